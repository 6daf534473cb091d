using System.Numerics;
using Platform;

/// <summary>Turns an object to face the way it moved (world up), plus an Euler offset, whenever it moved that
/// frame; standing still it keeps its heading.</summary>
public class RotateInMovementDirection : Behaviour
{
    public new Transform? Transform;
    /// <summary>Euler angles applied after the look.</summary>
    public Vector3 AngleOffset;
    internal Vector3 _lastPosition;

    protected override void Start()
    {
        if (EngineObject.Alive(Transform)) _lastPosition = Transform!.Position;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(Transform)) return;
        var t = Transform!;
        var position = t.Position;
        if (!Mathx.Approximately(position, _lastPosition))
            t.Rotation = Rotations.Euler(AngleOffset) * Rotations.LookRotation(position - _lastPosition, Vector3.UnitY);
        _lastPosition = position;
    }
}
