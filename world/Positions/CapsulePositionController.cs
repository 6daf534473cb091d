using System.Numerics;
using Platform;

/// <summary>Random points in a capsule, shown only as a preview of sample points (small boxes) while the debug
/// overlay is on. The caps are weighted by 4r/3 against the height, and radial distances are drawn uniformly,
/// so points crowd toward the axis.</summary>
public class CapsulePositionController : Behaviour
{
    [ContentField] internal Transform? _transform;
    [ContentField] internal float _radius = 0.5f;
    [ContentField] internal float _height = 1f;
    [ContentField] internal Vector3 _axis1 = new(1f, 0f, 0f);
    [ContentField] internal Vector3 _axis2 = new(0f, 1f, 0f);
    [ContentField] internal Vector3 _heightAxis = new(0f, 0f, 1f);
    [ContentField] internal bool _debugDrawCapsule = true;
    [ContentField] internal int _debugSampleCount = 100;
    [ContentField] internal List<Vector3> _debugSampleList = new();
    [ContentField] internal float _debugRadius = 0.01f;
    private float _cachedRadius;
    private float _cachedHeight;
    private float _sphereVolume;
    private float _cylinderVolume;

    protected override void Reset() => _transform = base.Transform;

    protected override void LateUpdate()
    {
        if (_debugDrawCapsule && DebugDraw.OverlayVisible) DrawGizmos();
    }

    /// <summary>Refills the preview list when its size is off, then draws each sample as a small box.</summary>
    public void DrawGizmos()
    {
        if (!_debugDrawCapsule) return;
        int count = _debugSampleCount < 0 ? 0 : _debugSampleCount;
        if (_debugSampleList.Count != count)
        {
            _debugSampleList.Clear();
            for (int i = 0; i < count; i++) _debugSampleList.Add(GetRandomPoint());
        }
        var origin = Alive(_transform) ? _transform!.Position : Vector3.Zero;
        var size = new Vector3(_debugRadius);
        for (int i = 0; i < _debugSampleList.Count; i++) Gizmos.DrawCube(origin + _debugSampleList[i], size);
    }

    /// <summary>A random point relative to the capsule's centre.</summary>
    internal Vector3 GetRandomPoint()
    {
        if (_radius != _cachedRadius || _height != _cachedHeight)
        {
            _cachedRadius = _radius;
            _cachedHeight = _height;
            _sphereVolume = 4f * _radius / 3f;
            _cylinderVolume = _height;
        }
        float r = Rng.Value;
        if (_sphereVolume > r * (_sphereVolume + _cylinderVolume))
        {
            var p = Rng.InsideUnitSphere;
            float half = _height * 0.5f;
            if (Vector3.Dot(p, _heightAxis) <= 0f) half = -half;
            return _heightAxis * half + p * _radius;
        }
        float angle = Rng.Value * 360f * Rotations.Deg2Rad;
        float along = (Rng.Value - 0.5f) * _height;
        float radial = Rng.Value * _radius;
        return _heightAxis * along + _axis1 * (radial * MathF.Cos(angle)) + _axis2 * (radial * MathF.Sin(angle));
    }
}
