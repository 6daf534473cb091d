using System.Numerics;
using Platform;

/// <summary>
/// Eases a character's figure (the object this sits on) toward the transform it follows, its navigation agent:
/// each frame 10 % of the way, turned to look at it.
/// </summary>
public class Quibbleton_EnemyMovement : Behaviour
{
    public const float FollowFactor = 0.1f;

    public Rigidbody? MyRigidbody;
    public Transform? FollowTrans;

    protected override void Update()
    {
        if (!Alive(FollowTrans)) return;
        var body = Transform;
        var target = FollowTrans!.Position;
        body.Position = Vector3.Lerp(body.Position, target, FollowFactor);
        body.LookAt(target);
    }

    /// <summary>The figure's body stops drifting: it is kinematic again.</summary>
    public void FollowPlayer()
    {
        if (Alive(MyRigidbody)) MyRigidbody!.IsKinematic = true;
    }

    /// <summary>The figure's body drifts on by itself at 1 unit/s along its forward direction.</summary>
    public void ContinueDrift()
    {
        if (!Alive(MyRigidbody)) return;
        MyRigidbody!.IsKinematic = false;
        MyRigidbody.Velocity = MyRigidbody.Transform.Forward;
    }
}
