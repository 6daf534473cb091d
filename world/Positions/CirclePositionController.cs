using System.Numerics;
using Platform;

/// <summary>Slots on rings around a centre: slot 0 is the centre, ring k holds k times the first ring's count,
/// each slot nudged by a fresh random offset along one axis.</summary>
public class CirclePositionController : PositionController
{
    [ContentField] internal Transform? _transform;
    /// <summary>Slots on the first ring; counted as 1 when below 1.</summary>
    [ContentField] internal int _countPerRadius = 6;
    [ContentField] internal Vector3 _axis1 = new(1f, 0f, 0f);
    [ContentField] internal Vector3 _axis2 = new(0f, 1f, 0f);
    [ContentField] internal Vector3 _randomOffsetAxis = new(0f, 0f, 1f);
    [ContentField] internal Vector2 _randomOffsetAxisRange = new(-0.5f, 0.5f);
    [ContentField] internal float _radiusIncrease = 0.2f;
    [ContentField] internal float _radiusIncrease2 = 0.125f;
    [ContentField] internal bool _useRadius2;
    [ContentField] internal bool _addTransformPosition = true;
    [ContentField] internal bool _canDrawGizmos;
    [ContentField] internal int _debugCount;
    [ContentField] internal Vector3 _gizmoBoxSize = new(0.1f, 0.5f, 0.1f);

    public override Vector3 GetPositionForIndex(int index)
    {
        var center = _addTransformPosition && Alive(_transform) ? _transform!.Position : Vector3.Zero;
        if (index == 0) return center;

        // A count below 1 would never leave the ring search.
        int perRing = _countPerRadius < 1 ? 1 : _countPerRadius;
        int i = index - 1;
        int ring = 1;
        int slots = perRing;
        while (i >= slots)
        {
            ring++;
            i -= slots;
            slots += perRing;
        }
        float angle = i * 2f * MathF.PI / slots;
        float radius1 = ring * _radiusIncrease;
        float radius2 = ring * (_useRadius2 ? _radiusIncrease2 : _radiusIncrease);
        return center + _axis1 * (MathF.Cos(angle) * radius1) + _axis2 * (MathF.Sin(angle) * radius2)
            + _randomOffsetAxis * _randomOffsetAxisRange.Random();
    }

    // The running game has no selection: the preview shows only while the debug overlay is on.
    protected override void LateUpdate()
    {
        if (_canDrawGizmos && DebugDraw.OverlayVisible) DrawGizmos();
    }

    /// <summary>Boxes at the first <see cref="_debugCount"/> slots.</summary>
    public void DrawGizmos()
    {
        for (int i = 0; i < _debugCount; i++) Gizmos.DrawWireCube(GetPositionForIndex(i), _gizmoBoxSize);
    }
}
