using System.Numerics;
using Platform;

/// <summary>
/// Turns an object, when enabled, by an amount read from where it stands: the length of its scaled world
/// position times an Euler offset (optionally in whole steps), so a row of props fans out by position.
/// </summary>
public class ObjectInitialRotationByPosition : Behaviour
{
    public Vector3 SourcePositionScale = new(0f, 0f, 1f);
    public Vector3 TargetRotationOffsetScale = new(0f, 90f, 0f);
    public bool QuantizeSourceMagnitude;

    protected override void OnEnable()
    {
        var t = Transform;
        float m = (SourcePositionScale * t.Position).Length();
        if (QuantizeSourceMagnitude) m = MathF.Floor(m);
        t.Rotation = t.Rotation * Rotations.Euler(TargetRotationOffsetScale * m);
    }
}
