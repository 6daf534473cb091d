using System.Globalization;
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace World.Tests;

public class PatrolTests
{
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // A guard at world x = startX facing +z, so its right is +x; a kinematic body on the same object.
    private static LocalRightPatrolMovementController Guard(float startX, Action<LocalRightPatrolMovementController>? configure = null)
    {
        var o = new SceneObject("Guard");
        o.Transform.Position = new Vector3(startX, 0f, 0f);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var patrol = o.AddComponent<LocalRightPatrolMovementController>();
        patrol._myRigidbody = body;
        patrol._transform = o.Transform;
        configure?.Invoke(patrol);
        return patrol;
    }

    // The x of every turn (the frames where the walk changes direction), as the guard stood there.
    private static List<float> Turns(HeadlessFixture f, Transform guard, int frames)
    {
        var turns = new List<float>();
        float last = guard.Position.X;
        float direction = 0f;
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            float x = guard.Position.X;
            float d = MathF.Sign(x - last);
            if (d != 0f && direction != 0f && d != direction) turns.Add(last);
            if (d != 0f) direction = d;
            last = x;
        }
        return turns;
    }

    // Each leg ends exactly on its end point, however the last step falls in time, and the legs never creep.
    // Per physics step with the kinematic move too (a moved body only shows the move at the next step).
    [Theory]
    [InlineData(false, false, true, 0f, "4 0 4 0 4")] // defaults: 4 units each way from where it stands
    [InlineData(true, false, true, 0f, "4 0 4 0 4")]
    [InlineData(true, false, false, 0f, "4 0 4 0 4")]
    [InlineData(false, false, false, 0f, "4 0 4 0 4")]
    [InlineData(false, true, true, 1f, "2 -2 2 -2 2")] // cached x at 1: a first leg of 1 unit, then 4
    [InlineData(true, true, false, 1f, "2 -2 2 -2 2")]
    public void Legs_go_the_full_distance_and_end_on_their_end_points(bool fixedWait, bool cacheX, bool useTransform, float startX, string expected)
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(startX, p =>
        {
            p._useFixedUpdateWait = fixedWait;
            p._cacheInitialX = cacheX;
            p._useTransform = useTransform;
        }));
        var turns = Turns(f, patrol.Transform, 60 * 10 + 30);
        Assert.Equal(expected, string.Join(" ", turns.ConvertAll(x => x.ToString("0.#####", CultureInfo.InvariantCulture))));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_leg_of_4_units_at_2_units_a_second_lasts_2_seconds_and_turns_the_guard()
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(0f));
        var t = patrol.Transform;
        f.StepSeconds(1f);
        Assert.InRange(t.Position.X, 1.9f, 2.1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-4f, "faces along its right on the way out");
        f.StepSeconds(2f);
        Assert.InRange(t.Position.X, 1.9f, 2.1f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, t.Forward) < 1e-4f, "faces back on the way back");
    }

    // Frames of 0.01 s against physics steps of 0.02 s: per physics step, every other frame moves nothing.
    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 10)]
    public void The_routine_advances_once_per_frame_or_once_per_physics_step(bool fixedWait, int moves)
    {
        using var f = new HeadlessFixture { FrameDelta = 0.01f };
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(0f, p => p._useFixedUpdateWait = fixedWait));
        f.Step(4);
        int count = 0;
        float last = patrol.Transform.Position.X;
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            if (patrol.Transform.Position.X != last) count++;
            last = patrol.Transform.Position.X;
        }
        Assert.Equal(moves, count);
    }

    [Fact]
    public void A_rest_at_each_end_holds_the_guard_there()
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(0f, p => p._pauseDelay = 1f));
        f.StepSeconds(2.5f);
        Assert.Equal(4f, patrol.Transform.Position.X);
        f.StepSeconds(1f);
        Assert.True(patrol.Transform.Position.X < 3.5f, "walks back after the rest");
    }

    // Losing stops it where it stands; winning does not; a disable stops it and an enable starts it again.
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_loss_stops_a_patrol_set_to_stop(bool stopOnWin, bool lose, bool stops)
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ =>
        {
            GameFlowKit.Build("Patrol", null);
            patrol = Guard(0f, p => p._stopOnWin = stopOnWin);
        });
        f.StepSeconds(0.5f);
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        if (lose) GameplayManager.Instance!.GameOver();
        else GameplayManager.Instance!.GameWon();
        float x = patrol.Transform.Position.X;
        f.StepSeconds(0.5f);
        Assert.Equal(stops, patrol.Transform.Position.X == x);
    }

    // The right direction is taken anew at every enable: on its first leg the guard faces +x, so its right is
    // then -z, and the new first leg runs that way from where it stood.
    [Fact]
    public void A_disable_stops_the_routine_and_an_enable_starts_it_again_from_its_first_leg()
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(0f));
        f.StepSeconds(0.5f);
        patrol.Enabled = false;
        var stood = patrol.Transform.Position;
        f.StepSeconds(0.5f);
        Assert.Equal(stood, patrol.Transform.Position);
        patrol.Enabled = true;
        f.StepSeconds(1f);
        var p = patrol.Transform.Position;
        Assert.Equal(F(stood.X), F(p.X));
        Assert.InRange(stood.Z - p.Z, 1.9f, 2.1f); // half of the 4-unit first leg in 1 s
    }

    // Without _stopOnWin nothing was added, and the removal at disable is reported by the event as absent.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_disable_removes_the_loss_listener_whether_or_not_it_was_added(bool stopOnWin, int warnings)
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ =>
        {
            GameFlowKit.Build("Patrol", null);
            patrol = Guard(0f, p => p._stopOnWin = stopOnWin);
        });
        f.Step();
        Assert.Equal(stopOnWin ? 1 : 0, GameplayManager.Instance!.OnGameOver.GetListenerCount());
        patrol.Enabled = false;
        Assert.Equal(0, GameplayManager.Instance.OnGameOver.GetListenerCount());
        Assert.Equal(warnings, Array.FindAll(f.Warnings, w => w == "Prevented removing non-existant listener.").Length);
    }

    [Fact]
    public void Without_a_gameplay_manager_the_patrol_walks_and_listens_to_nothing()
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(0f)); // _stopOnWin is on by default
        f.StepSeconds(1f);
        Assert.True(patrol.Transform.Position.X > 1.5f);
        patrol.Enabled = false;
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    // Legs that take no time: the routine still yields a step per leg, so frames go on and the guard stays put
    // (equal ends) or jumps between its ends (a negative speed); a speed of 0 leaves it at its start.
    [Theory]
    [InlineData(0f, 0f, 0f, 2f, "0")]
    [InlineData(0f, 0f, 0f, 0f, "0")]
    [InlineData(-2f, -2f, 2f, -1f, "0 4")]
    [InlineData(-2f, -2f, 2f, 0f, "0")]
    public void Legs_that_take_no_time_still_wait_a_step(float initialX, float minX, float maxX, float speed, string places)
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(0f, p =>
        {
            p._initialX = initialX;
            p._minX = minX;
            p._maxX = maxX;
            p._speed = speed;
            p._useFixedUpdateWait = true;
        }));
        var seen = new SortedSet<float>();
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            seen.Add(patrol.Transform.Position.X);
        }
        Assert.Equal(places, string.Join(" ", seen.Select(F)));
    }

    [Fact]
    public void Without_a_rigid_body_the_patrol_reports_and_does_not_start()
    {
        using var f = new HeadlessFixture();
        LocalRightPatrolMovementController patrol = null!;
        f.BuildScene(_ => patrol = Guard(0f, p => p._myRigidbody = null));
        f.StepSeconds(0.5f);
        Assert.Equal(0f, patrol.Transform.Position.X);
        Assert.Equal(new[] { "LocalRightPatrolMovementController - a rigid body and a transform are required: the patrol does not start" }, f.Errors);
    }
}
