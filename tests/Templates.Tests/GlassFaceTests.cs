/*
 * Checks where the glasses' faces look, how fast they turn and when they open their mouths. A face
 * looks at the cannon point while no ball is alive and at the ball while one is; in the air, a
 * face chosen for it looks at the camera instead. The tests compare TargetPoint, which changes at
 * once, and then use LooksAt after some stepping, because the face needs time to turn. CheckWin is
 * called directly where a glass has been moved, as that count marks it attached or in the air.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class GlassFaceTests
{
    // The yaw the face's forward has in the world, and the yaw towards a point from the face.
    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg;

    /// <summary>
    /// Only the yaw is compared, so a height difference between face and target doesn't matter.
    /// DeltaAngle takes the short way round: yaws of 179 and -179 are 2 degrees apart, not 358.
    /// </summary>
    private static void LooksAt(LumenhopFaceController face, Vector3 point, float tolerance = 3f)
    {
        var t = face.MyTransform!;
        float delta = Mathx.DeltaAngle(Yaw(point - t.Position), Yaw(t.Forward));
        Assert.True(MathF.Abs(delta) < tolerance, "the face is " + delta + " degrees off its target " + point);
    }

    /// <summary>
    /// The rate is 30 up to a distance of 1 and 7.5 from 10 onwards, with a straight line between.
    /// At 5.5, halfway, it is (30 + 7.5) / 2 = 18.75.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, 30f)]
    [InlineData(5.5f, 18.75f)]
    [InlineData(10f, 7.5f)]
    [InlineData(25f, 7.5f)]
    public void Near_targets_are_followed_fast_and_far_ones_slowly(float distance, float rate)
    {
        using var f = new HeadlessFixture();
        LumenhopFaceController face = null!;
        f.BuildScene(_ => face = new SceneObject("Face").AddComponent<LumenhopFaceController>());
        Assert.Equal(rate, face.GetRotationRate(distance), 4);
    }

    [Fact]
    public void Without_a_ball_the_faces_watch_the_cannon_point_then_the_ball_and_again_the_point_once_it_is_gone()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 4, 90f)));
        rig.Play(f);
        var faces = rig.Glasses.GlassInstances.Select(g => g.RotateScript!).ToArray();
        var point = new Vector3(0f, 0f, 28f);
        // The point is farther away than 10, where the turning rate is lowest, so the faces get
        // 1.5 seconds to come round.
        f.StepSeconds(1.5f);
        foreach (var face in faces)
        {
            Assert.Equal(point, face.TargetPoint);
            LooksAt(face, point);
        }

        // A ball fired from the side: the faces turn to it while it flies.
        rig.Cannon.SpawnPositionTransform!.Position = new Vector3(8f, 0.8f, 4f);
        // The velocity is set on the template before firing, so the new ball starts with none and
        // stays near its spot at the side.
        rig.Cannon.BallTemplate!.GetComponent<LumenhopBall>()!.Velocity = Vector3.Zero;
        rig.Cannon.Fire();
        var ball = rig.Cannon.CurrentBall!;
        f.StepSeconds(1f);
        foreach (var face in faces)
        {
            Assert.Equal(ball.Transform.Position, face.TargetPoint);
            LooksAt(face, ball.Transform.Position);
        }
        // The ball has now had 3.5 seconds and is gone; the further 1.5 seconds are for the faces
        // to turn back.
        f.StepSeconds(2.5f);
        Assert.False(ball.IsAlive);
        f.StepSeconds(1.5f);
        foreach (var face in faces)
        {
            Assert.Equal(point, face.TargetPoint);
            LooksAt(face, point);
        }
    }

    [Fact]
    public void A_chosen_glass_in_flight_watches_the_camera_and_an_unchosen_one_the_ball()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 2, 90f)));
        rig.Play(f);
        var chosen = rig.Glasses.GlassInstances[0];
        var other = rig.Glasses.GlassInstances[1];
        // The choice is set by hand on both faces, so the outcome doesn't hang on a chance roll.
        chosen.RotateScript!.IsChanceRollToWatchInCamera = true;
        other.RotateScript!.IsChanceRollToWatchInCamera = false;
        // A ball that hangs still beside the platform.
        rig.Cannon.SpawnPositionTransform!.Position = new Vector3(-6f, 0.8f, 2f);
        rig.Cannon.BallTemplate!.GetComponent<LumenhopBall>()!.Velocity = Vector3.Zero;
        rig.Cannon.Fire();
        var ball = rig.Cannon.CurrentBall!;
        f.Step();
        // On the ring both watch the ball.
        Assert.Equal(ball.Transform.Position, chosen.RotateScript.TargetPoint);

        // Four units along z take both glasses off the platform; the step and the count after it
        // put them in the air, and only then does the choice make a difference.
        foreach (var glass in new[] { chosen, other }) GlassRig.Put(glass, glass.BodyPosition + new Vector3(0f, 0f, 4f));
        f.Step();
        rig.Glasses.CheckWin();
        Assert.True(chosen.RotateScript.IsInAir);
        Assert.Equal(rig.Camera.Transform.Position, chosen.RotateScript.TargetPoint);
        Assert.Equal(ball.Transform.Position, other.RotateScript.TargetPoint);
        f.StepSeconds(0.5f);
        LooksAt(chosen.RotateScript, rig.Camera.Transform.Position);
        LooksAt(other.RotateScript, ball.Transform.Position);
    }

    [Fact]
    public void A_count_that_detaches_a_glass_opens_its_mouth_wide_and_one_that_attaches_it_closes_it()
    {
        using var f = new HeadlessFixture();
        var rig = GlassRig.Build(f, levels: GlassRig.Level(1, new GlassSpawnData(1.5f, 0f, 2, 0f)));
        rig.Play(f);
        // The second glass stays on the platform, so the level is not won while this one is away.
        var glass = rig.Glasses.GlassInstances[0];
        var mouth = glass.RotateScript!.MouthTransform!;
        Assert.Equal(new Vector3(0.1f, 0f, 0.1f), mouth.LocalScale);

        var home = glass.BodyPosition;
        GlassRig.Put(glass, new Vector3(6f, 1f, 0f));
        f.Step();
        // The mouth has its full new size right after the count, doubled from 0.1 to 0.2, with no
        // frames needed to grow.
        rig.Glasses.CheckWin();
        Assert.Equal(new Vector3(0.2f, 0f, 0.2f), mouth.LocalScale);
        Assert.True(glass.RotateScript.IsInAir);

        // Back at its old place, the glass must be attached by the next count: parent, mouth and
        // air flag all return together.
        GlassRig.Put(glass, home);
        f.Step();
        rig.Glasses.CheckWin();
        Assert.Equal(new Vector3(0.1f, 0f, 0.1f), mouth.LocalScale);
        Assert.False(glass.RotateScript.IsInAir);
        Assert.Same(rig.RingCenter, glass.Transform.Parent);
    }
}
