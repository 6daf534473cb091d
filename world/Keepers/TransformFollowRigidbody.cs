using System.Numerics;
using Platform;

/// <summary>Takes chosen axes of a rigid body's position onto a transform every physics step (a marker riding
/// alongside a body, say).</summary>
public class TransformFollowRigidbody : Behaviour
{
    public enum FollowAxes
    {
        X = 0,
        Y = 1,
        Z = 2,
        XY = 3,
        XZ = 4,
        YZ = 5,
        XYZ = 6,
    }

    public Transform? MyTransform;
    public Rigidbody? RBTarget;
    public FollowAxes CurrentFollowAxes = FollowAxes.Z;

    protected override void FixedUpdate()
    {
        if (!Alive(MyTransform) || !Alive(RBTarget)) return;
        var p = MyTransform!.Position;
        var b = RBTarget!.Position;
        var axes = CurrentFollowAxes;
        if (axes is FollowAxes.X or FollowAxes.XY or FollowAxes.XZ or FollowAxes.XYZ) p.X = b.X;
        if (axes is FollowAxes.Y or FollowAxes.XY or FollowAxes.YZ or FollowAxes.XYZ) p.Y = b.Y;
        if (axes is FollowAxes.Z or FollowAxes.XZ or FollowAxes.YZ or FollowAxes.XYZ) p.Z = b.Z;
        MyTransform.Position = p;
    }
}
