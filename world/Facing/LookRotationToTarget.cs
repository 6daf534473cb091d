using System.Numerics;
using Platform;

/// <summary>
/// Turns a flat object (a sprite, a 2D arrow) toward a target every frame about one axis: the target is brought
/// into the source's plane across that axis, the source looks at it with the axis as up, and its local rotation
/// is then kept as a turn about z alone, plus an offset. A target straight along the axis leaves the turn as it is.
/// </summary>
public class LookRotationToTarget : Behaviour
{
    /// <summary>The axis the look is taken about.</summary>
    public enum AllignmentAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
        Custom = 3,
    }

    public AllignmentAxis AlignmentAxis = AllignmentAxis.Z;
    public Vector3 CustomAxis;
    public Transform? SourceTransform;
    public Transform? TargetTransform;
    /// <summary>Degrees added to the turn about z.</summary>
    public float RotationOffset = 90f;

    protected override void Update()
    {
        if (!EngineObject.Alive(SourceTransform) || !EngineObject.Alive(TargetTransform)) return;
        var source = SourceTransform!;
        var s = source.Position;
        var p = TargetTransform!.Position;
        Vector3 up;
        switch (AlignmentAxis)
        {
            case AllignmentAxis.X:
                p.X = s.X;
                up = Vector3.UnitX;
                break;
            case AllignmentAxis.Y:
                p.Y = s.Y;
                up = Vector3.UnitY;
                break;
            case AllignmentAxis.Z:
                p.Z = s.Z;
                up = Vector3.UnitZ;
                break;
            default:
                // The closest point on the plane through the source across the custom axis.
                p = s + Mathx.ProjectOnPlane(p - s, CustomAxis);
                up = CustomAxis;
                break;
        }
        // A target on the source's own axis gives no direction to look along; turning by the offset anyway
        // would spin the source a quarter every frame.
        if ((p - s).LengthSquared() < 1e-12f) return;
        source.LookAt(p, up);
        source.LocalRotation = Rotations.Euler(0f, 0f, source.LocalEulerAngles.Z + RotationOffset);
    }
}
