using System.Numerics;
using Platform;

/// <summary>
/// Spins an object by its Euler speed every frame, about its own axes (its local or its world rotation is
/// turned). With the position-based time offset, copies placed apart start as if they had been turning for a
/// time read from where they stand, so a row of pickups does not spin in step.
/// </summary>
public class ObjectRotator3D : Behaviour
{
    public bool IsLocal = true;
    /// <summary>Euler degrees per second.</summary>
    public Vector3 RotationSpeed;
    public bool UsePositionBasedTimeOffset;
    public Vector3 PositionBasedTimeOffset = new(0f, 0f, 1f);
    public float TimeOffset;
    [ContentField] protected internal Transform? _transform;

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(_transform)) _transform = Transform;
        if (!UsePositionBasedTimeOffset) return;
        TimeOffset = (PositionBasedTimeOffset * _transform!.Position).Length();
        Turn(Rotations.Euler(RotationSpeed * TimeOffset));
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(_transform)) return;
        Turn(Rotations.Euler(RotationSpeed * Time.DeltaTime));
    }

    private void Turn(Quaternion by)
    {
        var t = _transform!;
        if (IsLocal) t.LocalRotation = t.LocalRotation * by;
        else t.Rotation = t.Rotation * by;
    }
}
