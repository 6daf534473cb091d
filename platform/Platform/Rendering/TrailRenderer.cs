using System.Numerics;

namespace Platform;

/// <summary>
/// A ribbon left behind a moving object. While <see cref="Emitting"/>, the object's world position is
/// recorded after LateUpdate whenever it moved at least <see cref="MinVertexDistance"/> from the last
/// point; points older than <see cref="Time"/> seconds fall off the tail. Width and colour run by age:
/// t = 0 at the object, 1 at points <see cref="Time"/> seconds old.
/// </summary>
public sealed class TrailRenderer : LineRendererBase
{
    public float Time = 5f;
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;
    /// <summary>Destroys the object once the trail has emptied after having points.</summary>
    public bool Autodestruct;

    private Vector3[] _pts = new Vector3[32];
    private float[] _times = new float[32];
    private int _count;
    private float _now;
    private bool _hadPoints;

    public int PositionCount => _count;

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _pts[index] : Vector3.Zero;

    /// <summary>Adds a point at the current time.</summary>
    public void AddPosition(Vector3 position)
    {
        var rt = SceneObject.Runtime ?? Runtime.Current;
        Add(position, rt?.Clock.Time ?? _now);
    }

    public void Clear()
    {
        _count = 0;
        _hadPoints = false;
    }

    private void Add(Vector3 p, float time)
    {
        if (_count == _pts.Length)
        {
            Array.Resize(ref _pts, _count * 2);
            Array.Resize(ref _times, _count * 2);
        }
        _pts[_count] = p;
        _times[_count] = time;
        _count++;
        _hadPoints = true;
    }

    internal void Record(float now)
    {
        _now = now;
        int drop = 0;
        while (drop < _count && now - _times[drop] > Time) drop++;
        if (drop > 0)
        {
            Array.Copy(_pts, drop, _pts, 0, _count - drop);
            Array.Copy(_times, drop, _times, 0, _count - drop);
            _count -= drop;
        }
        if (Emitting)
        {
            var p = Transform.Position;
            if (_count == 0 || Vector3.DistanceSquared(_pts[_count - 1], p) >= MinVertexDistance * MinVertexDistance)
                Add(p, now);
        }
        if (Autodestruct && _hadPoints && _count == 0 && !Emitting) Destroy(SceneObject);
    }

    internal override void GetWorldPoints(List<Vector3> into, out bool loop)
    {
        loop = false;
        for (int i = 0; i < _count; i++) into.Add(_pts[i]);
        if (Emitting && _count > 0) into.Add(Transform.Position);
    }

    internal override float PointT(int index, int count, float byLength)
    {
        if (Time <= 0f) return byLength;
        // The optional head point (the object itself) comes after the stored points.
        if (index >= _count) return 0f;
        return Mathx.Clamp01((_now - _times[index]) / Time);
    }

    internal override bool HasContent => _count > 0;
}
