/*
 * Checks tweens that move a kinematic rigidbody, with the scene stepped by hand. Each test builds
 * a HeadlessFixture scene, starts a DoMove and advances a chosen number of frames, so the expected
 * position follows from frame count and delta. The tween hands its value to the body as a pending
 * move and the physics step then carries it out, which is why the tests read both
 * PendingMovePosition and the transform. Time.TimeScale and Physics.AutoSimulation are static, and
 * are changed only after the setup step has run.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class RigidbodyTweenTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. One 0.02 s frame has already
    /// run, so a tween started afterwards counts its time from the next frame.
    /// </summary>
    private static (HeadlessFixture f, Rigidbody body) Kinematic(Vector3 at)
    {
        var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            body = Make.Box("Body", at, Vector3.One).GetComponent<Rigidbody>()!;
            body.IsKinematic = true;
            body.UseGravity = false;
        });
        f.Step(1, 0.02f);
        return (f, body);
    }

    [Fact]
    public void A_body_tween_moves_the_body_by_fixed_steps_through_the_physics_and_completes_once_at_its_end()
    {
        using var f = new HeadlessFixture();
        Rigidbody paddle = null!;
        SceneObject crate = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            paddle = Make.Box("Paddle", new Vector3(-3f, 0.5f, 0f), new Vector3(0.5f, 1f, 2f)).GetComponent<Rigidbody>()!;
            paddle.IsKinematic = true;
            crate = Make.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        f.Step(20, 0.02f);
        int completes = 0;
        var seen = new List<float>();
        var tween = paddle.DoMove(new Vector3(1f, 0.5f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completes++;
            // The last value waits for this step's physics.
            seen.Add(paddle.PendingMovePosition?.X ?? float.NaN);
        });
        f.Step(25, 0.02f);
        // 25 of 50 steps is half the way: -3 + 4 * 0.5 = -1.
        Assert.InRange(paddle.Transform.Position.X, -1.01f, -0.99f);
        Assert.Equal(0, completes);
        f.Step(25, 0.02f);
        Assert.Equal(1, completes);
        Assert.Equal(new[] { 1f }, seen);
        Assert.Equal(1f, paddle.Transform.Position.X, 3);
        Assert.False(tween.IsActive);
        // Moved by the physics: it pushed the crate ahead of it.
        Assert.True(crate.Transform.Position.X > 1.3f, "the crate was pushed: " + crate.Transform.Position.X);
        f.Step(10, 0.02f);
        Assert.Equal(1, completes);
        Assert.Equal(1f, paddle.Transform.Position.X, 3);
    }

    // 0.1 s of frames: at 1/60 s per frame six frames hold five fixed steps of 0.02 s, whatever the frame time.
    [Theory]
    [InlineData(1f, true, 6, 1f / 60f, 0.5f, null)]
    [InlineData(1f, true, 5, 0.02f, 0.5f, null)]
    [InlineData(1f, true, 1, 0.1f, 0.5f, null)]
    [InlineData(0f, true, 5, 0.02f, 0f, null)] // no fixed steps at time scale 0
    [InlineData(1f, false, 5, 0.02f, 0f, 0.5f)] // set on the body, applied only by a physics step
    public void A_body_tween_follows_the_fixed_steps_and_leaves_the_move_to_the_physics(float timeScale, bool autoSimulation, int frames, float delta, float expectedX, float? pendingX)
    {
        var (f, body) = Kinematic(Vector3.Zero);
        using var _ = f;
        // Five fixed steps of 0.02 s are half of 0.2 s, hence 0.5. With simulation off the same
        // 0.5 stays in PendingMovePosition and the transform keeps 0.
        body.DoMove(new Vector3(1f, 0f, 0f), 0.2f).SetEase(Ease.Linear);
        Time.TimeScale = timeScale;
        Physics.AutoSimulation = autoSimulation;
        f.Step(frames, delta);
        Assert.Equal(expectedX, body.Transform.Position.X, 3);
        Assert.Equal(pendingX, body.PendingMovePosition is { } pending ? MathF.Round(pending.X, 3) : null);
    }

    [Fact]
    public void A_body_tween_starts_from_a_move_still_waiting_and_dies_with_its_body()
    {
        var (f, body) = Kinematic(Vector3.Zero);
        using var _ = f;
        body.MovePosition(new Vector3(0f, 0f, 2f));
        var tween = body.DoMove(new Vector3(0f, 0f, 4f), 0.04f).SetEase(Ease.Linear);
        f.Step(1, 0.02f);
        // Half of the 0.04 s has passed, so z = 2 + (4 - 2) * 0.5 = 3. A start taken from the
        // transform, still at 0, would have given 2.
        Assert.Equal(new Vector3(0f, 0f, 3f), body.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 2f), tween.StartValue);

        var second = body.DoMove(new Vector3(5f, 0f, 0f), 1f);
        EngineObject.Destroy(body.SceneObject);
        f.Step(3, 0.02f);
        Assert.False(second.IsActive);
        Assert.Empty(f.Errors);
    }
}
