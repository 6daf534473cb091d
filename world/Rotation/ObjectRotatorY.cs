using System.Numerics;
using Platform;

/// <summary>Spins an object about y after every frame's updates: about its own y, or about the world's.</summary>
public class ObjectRotatorY : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float YRotationSpeed;
    public bool IsRotationLocal = true;
    [ContentField] protected internal Transform? _transform;

    protected override void Awake() => _transform = Transform;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(_transform)) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, YRotationSpeed * Time.DeltaTime * Rotations.Deg2Rad);
        var t = _transform!;
        if (IsRotationLocal) t.LocalRotation = t.LocalRotation * turn;
        else t.Rotation = turn * t.Rotation;
    }
}
