/*
 * Checks that joints hold bodies at their anchors while the scene is stepped, and that an
 * overloaded joint disappears. Both tests build bodies and joints in BuildScene, then step by 0.02
 * s and compare positions with the geometry that the anchors imply.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class JointTests
{
    [Fact]
    public void A_socket_joint_to_the_world_keeps_a_pendulum_on_its_circle()
    {
        using var f = new HeadlessFixture();
        Rigidbody bob = null!;
        f.BuildScene(_ =>
        {
            var o = Make.Ball("Bob", new Vector3(2, 5, 0), 0.25f);
            bob = o.GetComponent<Rigidbody>()!;
            // The anchor is relative to the bob: (2, 5, 0) + (-2, 0, 0) puts the pivot at (0, 5,
            // 0), 2 units away. No connected body is set, so the world holds it.
            o.AddComponent<SocketJoint>().Anchor = new Vector3(-2, 0, 0);
        });
        float maxDev = 0f, minY = 5f;
        for (int i = 0; i < 100; i++)
        {
            f.Step(1, 0.02f);
            maxDev = MathF.Max(maxDev, MathF.Abs(Vector3.Distance(bob.Transform.Position, new Vector3(0, 5, 0)) - 2f));
            minY = MathF.Min(minY, bob.Transform.Position.Y);
        }
        Assert.True(maxDev < 0.05f, "deviation " + maxDev);
        // The circle's lowest point is 5 - 2 = 3, so 3.1 asks for nearly the full swing.
        Assert.True(minY < 3.1f, "it swung down to the bottom: " + minY);
    }

    [Fact]
    public void Connected_bodies_hang_together_and_a_weak_joint_breaks()
    {
        using var f = new HeadlessFixture();
        SceneObject upper = null!, lower = null!;
        CharacterJoint limb = null!;
        f.BuildScene(_ =>
        {
            upper = Make.Box("Upper", new Vector3(0, 5, 0), new Vector3(0.3f, 1, 0.3f));
            upper.AddComponent<HingeJoint>().Anchor = new Vector3(0, 0.5f, 0);
            lower = Make.Box("Lower", new Vector3(0, 4, 0), new Vector3(0.3f, 0.8f, 0.3f));
            limb = lower.AddComponent<CharacterJoint>();
            limb.ConnectedBody = upper.GetComponent<Rigidbody>();
            // This anchor is at y = 4.5, the bottom face of the upper box, which keeps the two
            // centres 1 unit apart.
            limb.Anchor = new Vector3(0, 0.5f, 0);
            limb.Axis = Vector3.UnitY;
        });
        f.Step(50, 0.02f);
        Assert.True(limb.IsFormed);
        Assert.InRange(Vector3.Distance(upper.Transform.Position, lower.Transform.Position), 0.95f, 1.05f);
        Assert.InRange(upper.Transform.Position.Y, 4.9f, 5.1f);

        // The limit is lowered on a joint already under load; the hanging weight must exceed it
        // within three steps and remove the component.
        limb.BreakForce = 1f;
        f.Step(3, 0.02f);
        Assert.False(limb.IsAlive);
        f.Step(50, 0.02f);
        Assert.True(lower.Transform.Position.Y < 0f, "the lower part fell once the joint broke");
    }
}
