using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class WriteBackOrderTests
{
    private const float StartY = 10f;

    // Upper > Lower > Hand, each a falling ball 2 m to the side of its parent (no contacts between them).
    // Unnested, the three are built hand first as separate roots (nested later by the test).
    private static Rigidbody[] Chain(bool nestLate)
    {
        var names = new[] { "Upper", "Lower", "Hand" };
        var objs = new SceneObject[3];
        for (int k = 0; k < 3; k++)
        {
            int i = nestLate ? 2 - k : k;
            objs[i] = new SceneObject(names[i]);
            if (!nestLate && i > 0) objs[i].Transform.SetParent(objs[i - 1].Transform, false);
            objs[i].Transform.Position = new Vector3(2f * i, StartY, 0f);
            objs[i].AddComponent<SphereCollider>().Radius = 0.3f;
            objs[i].AddComponent<Rigidbody>();
        }
        var bodies = new Rigidbody[3];
        for (int i = 0; i < 3; i++) bodies[i] = objs[i].GetComponent<Rigidbody>()!;
        return bodies;
    }

    private static void AssertOnBodies(Rigidbody[] chain, int step)
    {
        foreach (var rb in chain)
        {
            rb.Transform.GetPositionAndRotation(out var p, out var r);
            float gap = Vector3.Distance(p, rb.Position);
            Assert.True(gap < 1e-4f, rb.SceneObject.Name + " is " + gap + " off its body after step " + step);
            Assert.True(MathF.Abs(Quaternion.Dot(r, rb.Rotation)) > 1f - 1e-6f, rb.SceneObject.Name + " turned off its body after step " + step);
        }
    }

    [Theory]
    [InlineData("destroy an earlier body")]
    [InlineData("take the top body out and put it back")]
    [InlineData("nest after the bodies exist")]
    [InlineData("frozen middle body")]
    public void Nested_bodies_end_each_step_on_their_own_poses(string setup)
    {
        using var f = new HeadlessFixture();
        Rigidbody[] chain = null!;
        SceneObject spare = null!;
        f.BuildScene(_ =>
        {
            spare = Make.Ball("Spare", new Vector3(-20f, 0.5f, 0f));
            chain = Chain(setup == "nest after the bodies exist");
            if (setup == "frozen middle body") chain[1].Constraints = RigidbodyConstraints.FreezeAll;
        });
        if (setup == "take the top body out and put it back")
        {
            var c = chain[0].GetComponent<SphereCollider>()!;
            c.Enabled = false;
            chain[0].Enabled = false;
            chain[0].Enabled = true;
            c.Enabled = true;
        }
        else if (setup == "nest after the bodies exist")
        {
            // Depths change while no body comes or goes.
            for (int i = 1; i < 3; i++) chain[i].Transform.SetParent(chain[i - 1].Transform, true);
        }
        else EngineObject.Destroy(spare);
        f.Step(1);
        // The world's list now holds the hand ahead of the lower arm (the case that went wrong).
        Assert.True(chain[2]._body!.Index < chain[1]._body!.Index, "setup did not put a child first");

        for (int step = 1; step <= 30; step++)
        {
            f.Step(1);
            AssertOnBodies(chain, step);
        }
        // Free fall is the same for all three: they keep level with each other (a carried child would fall
        // by its parent's steps on top of its own).
        float fell = StartY - chain[0].Position.Y;
        Assert.True(fell > 1f, "the chain fell " + fell);
        if (setup == "frozen middle body")
        {
            Assert.Equal(StartY, chain[1].Position.Y, 4);
            Assert.Equal(chain[0].Position.Y, chain[2].Position.Y, 3);
        }
        else
            for (int i = 1; i < 3; i++) Assert.Equal(chain[0].Position.Y, chain[i].Position.Y, 3);
        for (int i = 0; i < 3; i++) Assert.Equal(2f * i, chain[i].Position.X, 3);
        Assert.Empty(f.Errors);
    }
}
