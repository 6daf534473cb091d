/*
 * Drives the driving minigame headlessly and checks its traffic layout, hit counting, losing and
 * retrying, progress and winning, the roll after the win, and steering by drag. Every test makes
 * its own HeadlessFixture and a rig from MinigameRigs.BuildDriving, changes the rig's fields, and
 * only then calls CustomStart, because the start reads lanes, spacing ranges and the hit
 * allowance. Frames are then stepped by hand, so distances follow from speed times stepped time.
 * Results are read from the game's state, the rig's transforms and UI, and its Journal, a list of
 * event names in the order they were raised.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class DrivingMinigameTests
{
    /// <summary>
    /// Sets each spacing range to a single value (minimum equal to maximum), so random draws cannot
    /// change a gap and the expected positions can be written out by hand. It must run before
    /// CustomStart, which lays out the traffic.
    /// </summary>
    private static MinigameRigs.Driving Rig(HeadlessFixture f, float goalZ, float initial, float delta, float queue)
    {
        var rig = MinigameRigs.BuildDriving(f);
        rig.Goal.Position = new Vector3(0f, 0f, goalZ);
        rig.Game._carInitialSpacingRange = new Vector2(initial, initial);
        rig.Game._carDeltaSpacingRange = new Vector2(delta, delta);
        rig.Game._carQueueSpacingRange = new Vector2(queue, queue);
        return rig;
    }

    /// <summary>
    /// Writes the cars as x:z pairs in list order, so a comparison checks the order of placement as
    /// well as the positions. The invariant culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    private static string Layout(MinigameRigs.Driving rig) =>
        string.Join(" ", rig.Game.CarInstanceList.Select(c => c.Transform.Position.X.ToString(CultureInfo.InvariantCulture) + ":"
            + c.Transform.Position.Z.ToString(CultureInfo.InvariantCulture)));

    // Gaps drawn from one-value ranges (initial 10, single 10, queue 5), so the layout is the algorithm's alone: lanes
    // are walked in order in each pass, a queue comes when a lane's countdown runs out, a lane stops below goal - 10,
    // a queue of 0 places nothing, and the passes end with the first one that places nothing.
    [Theory]
    [InlineData("one lane, a queue of 2 every 3 passes", 60f, "-2:10 -2:20 -2:25 -2:30 -2:40 -2:50")]
    [InlineData("a queue of 3 every pass", 50f, "-2:10 -2:15 -2:20 -2:25 -2:30 -2:35 -2:40")]
    [InlineData("two lanes, the second queues nothing", 35f, "-2:10 -2:20 -2:30")]
    [InlineData("two lanes side by side", 35f, "-2:10 2:10 -2:20 2:20 -2:25 2:30")]
    [InlineData("a goal closer than a single gap", 9.9f, "")]
    [InlineData("a goal behind the start", -5f, "")]
    public void Traffic_is_laid_out_lane_by_lane_up_to_the_goal(string lanes, float goalZ, string layout)
    {
        // Trace of the first case: goal 60 gives a limit of 50. Passes 1 and 2 place single cars
        // at 10 and 20, pass 3 ends the countdown and queues 25 and 30, and passes 4 and 5 place
        // 40 and 50. Since 50 is no longer below the limit, pass 6 places nothing and the layout
        // ends.
        using var f = new HeadlessFixture();
        var rig = Rig(f, goalZ, 10f, 10f, 5f);
        var list = rig.Game._laneDataList;
        switch (lanes)
        {
            case "one lane, a queue of 2 every 3 passes":
                list.Add(MinigameRigs.Driving.Lane(-2f, 1.5f, 3, 3, 2, 2));
                break;
            // The limit is checked inside a queue too: with goal 50 the passes give 10 15 20, then
            // 25 30 35, and the third queue is cut after 40, which has reached the limit of 40.
            case "a queue of 3 every pass":
                list.Add(MinigameRigs.Driving.Lane(-2f, 1.5f, 1, 1, 3, 3));
                break;
            // The second lane draws a queue of 0 in each pass and stays empty, but the passes go
            // on as long as the first lane still places a car.
            case "two lanes, the second queues nothing":
                list.Add(MinigameRigs.Driving.Lane(-2f, 1.5f, 9, 9, 1, 1));
                list.Add(MinigameRigs.Driving.Lane(2f, 2.5f, 1, 1, 0, 0));
                break;
            // With a limit of 25 the first lane's queue of 2 in pass 3 is cut to the one car at
            // 25, while the second lane, still at 20, places its single car at 30.
            case "two lanes side by side":
                list.Add(MinigameRigs.Driving.Lane(-2f, 1.5f, 3, 3, 2, 2));
                list.Add(MinigameRigs.Driving.Lane(2f, 2.5f, 9, 9, 1, 1));
                break;
            // Both remaining cases put the limit below the start (9.9 - 10 and -5 - 10), so
            // whatever lane is given here must stay empty.
            default:
                list.Add(MinigameRigs.Driving.Lane(-2f, 1.5f, 2, 2, 2, 2));
                break;
        }
        rig.Game.CustomStart();

        Assert.Equal(layout, Layout(rig));
        // Every laid-out car hangs under the Cars transform and takes its lane's speed; the lanes
        // at negative x were given 1.5 and the one at positive x 2.5.
        foreach (var car in rig.Game.CarInstanceList)
        {
            Assert.Same(rig.Cars, car.Transform.Parent);
            Assert.Equal(car.Transform.Position.X < 0f ? 1.5f : 2.5f, car.SpeedForward);
        }
        // Won at once when the goal lies behind the start.
        f.Step();
        Assert.Equal(goalZ < 0f ? StateType.Won : StateType.Playing, rig.Game.CurrentState);
    }

    [Fact]
    public void A_seeded_layout_repeats_with_its_seed_and_keeps_its_gaps_in_their_ranges()
    {
        // Builds and lays out a whole game in a fixture of its own, so nothing random carries over
        // from one call to the next. The positions are copied into tuples because the fixture is
        // disposed on return.
        string Play(int seed, out List<(float X, float Z)> cars)
        {
            using var f = new HeadlessFixture(seed: seed);
            var rig = MinigameRigs.BuildDriving(f);
            rig.Goal.Position = new Vector3(0f, 0f, 120f);
            rig.Game._laneDataList.Add(MinigameRigs.Driving.Lane(-2f, 1f, 2, 4, 2, 3));
            rig.Game._laneDataList.Add(MinigameRigs.Driving.Lane(0f, 1.5f, 1, 3, 1, 2));
            rig.Game._laneDataList.Add(MinigameRigs.Driving.Lane(2f, 2f, 3, 5, 0, 4));
            rig.Game.CustomStart();
            cars = rig.Game.CarInstanceList.Select(c => (c.Transform.Position.X, c.Transform.Position.Z)).ToList();
            return Layout(rig);
        }

        string first = Play(7, out var cars);
        Assert.Equal(first, Play(7, out _));
        // A different seed must give a different layout, otherwise the repeat above would also
        // pass for a layout that ignores the seed.
        Assert.NotEqual(first, Play(8, out _));
        foreach (float lane in new[] { -2f, 0f, 2f })
        {
            var z = cars.Where(c => c.X == lane).Select(c => c.Z).ToList();
            Assert.NotEmpty(z);
            Assert.InRange(z[0], 10f, 15f);
            for (int i = 1; i < z.Count; i++)
            {
                // The bounds cover gaps inside a queue and single gaps together, since the
                // positions alone do not tell which kind a gap is.
                Assert.InRange(z[i] - z[i - 1], 5f, 15f);
                // A car may stand beyond 110, that is goal 120 less 10, but only as the last one
                // of its lane: the car before it must still have been below the limit.
                Assert.True(z[i - 1] < 110f, "a car placed from " + z[i - 1]);
            }
            // Lanes that always place while below the limit end past it (the third may end early on a queue of 0).
            if (lane < 1f) Assert.True(z[^1] >= 110f, "lane " + lane + " stopped early at " + z[^1]);
        }
    }

    // The player drives at 4 per second into traffic standing in its lane; each car counts at most once, however
    // long the two touch. Without losing on, hits change nothing.
    [Theory]
    [InlineData("passes a slow car", 4f, new[] { 4f }, 0.5f, true, 9, 1)]
    [InlineData("creeps through a car", 0.5f, new[] { 1.5f }, 0.2f, true, 9, 1)]
    [InlineData("two cars in its lane", 4f, new[] { 4f, 10f }, 0.5f, true, 8, 2)]
    [InlineData("losing off", 4f, new[] { 4f }, 0.5f, false, 10, 1)]
    public void A_car_is_counted_once_however_long_it_touches(string script, float speed, float[] carZ, float carSpeed, bool canLose,
        int left, int hits)
    {
        // At 4 against 0.5 the gap closes at 3.5 per second, so a car at 4 is level after about
        // 1.1 s and one at 10 after about 2.9 s, well inside the 6 s run. The creeping player
        // closes 1.5 units at 0.3 per second, taking 5 s, and so overlaps the car for many frames,
        // which is where a count per frame would show.
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDriving(f);
        rig.Game._playerSpeedForward = speed;
        rig.Game._canLose = canLose;
        rig.Game._useEndTween = false;
        // These cars are placed by hand and are not in the game's own list, so CustomStart leaves
        // them standing.
        var cars = carZ.Select(z => rig.CarAt(new Vector3(0f, 0f, z), carSpeed)).ToList();
        rig.Game.CustomStart();
        f.StepSeconds(script == "creeps through a car" ? 12f : 6f);

        Assert.Equal(left, rig.Game.CurrentRemainingCarHitCount);
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture), rig.Text.Text);
        Assert.Equal(hits, rig.Journal.Count(e => e == "car hit"));
        // The car reports its hit whether or not the game can be lost; the game shows the hit, and
        // takes it off the count, only when losing is on.
        Assert.Equal(canLose ? hits : 0, rig.Journal.Count(e => e == "hit shown"));
        Assert.All(cars, c => Assert.True(c.IsHit));
        // Creeping at 0.5 for 12 s covers just 6 units, which is short of the goal, so that run is
        // still playing.
        Assert.Equal(script == "creeps through a car" ? StateType.Playing : StateType.Won, rig.Game.CurrentState);
    }

    [Fact]
    public void The_last_allowed_hit_loses_and_the_retry_drives_again_on_new_traffic()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDriving(f);
        rig.Game._canLose = true;
        rig.Game._initialRemainingCarHitCount = 1;
        // An initial gap of 4 and single gaps of 8 put the two cars at 4 and 12. The countdown of
        // 9 is too long for a queue to come up.
        rig.Game._carInitialSpacingRange = new Vector2(4f, 4f);
        rig.Game._carDeltaSpacingRange = new Vector2(8f, 8f);
        rig.Game._laneDataList.Add(MinigameRigs.Driving.Lane(0f, 0.5f, 9, 9, 1, 1));
        rig.Game.CustomStart();
        Assert.Equal("1", rig.Text.Text);
        var first = rig.Game.CarInstanceList.ToList();
        Assert.Equal(2, first.Count);
        f.StepSeconds(2f);

        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.Equal(0f, rig.Game.Score);
        Assert.Equal("0", rig.Text.Text);
        // The hit is shown before the loss is raised. Laid-out cars do not journal a hit of their
        // own here, unlike those made with CarAt.
        Assert.Equal(new[] { "hit shown", "lost" }, rig.Journal);
        Assert.True(rig.RetryRoot.ActiveSelf);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        // Losing disables the cars, and the second of stepping below proves that neither they nor
        // the player move any more.
        Assert.All(first, c => Assert.False(c.Enabled));
        var player = rig.Player.Position;
        var car = first[1].Transform.Position;
        f.StepSeconds(1f);
        Assert.Equal(player, rig.Player.Position);
        Assert.Equal(car, first[1].Transform.Position);

        rig.Retry.OnClick.Invoke();
        f.Step();
        Assert.False(rig.RetryRoot.ActiveSelf);
        Assert.False(rig.ContinueHolder.ActiveSelf);
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        Assert.Equal("1", rig.Text.Text);
        // The retry puts the player back at the start; the one frame since then can move it by
        // only 4 / 60, about 0.07.
        Assert.True(rig.Player.Position.Z < 0.1f);
        // The retry lays out traffic afresh: the old cars are destroyed, and the child count shows
        // that none of them is left under the parent.
        Assert.All(first, c => Assert.False(c.IsAlive));
        Assert.Equal(2, rig.Game.CarInstanceList.Count);
        Assert.Equal(2, rig.Cars.ChildCount);
    }

    // The player drives at 4 per second in frames of 0.25 s (1 unit each): it must pass the goal's z, not reach it.
    // A goal on the start line reads as reached (as written the progress divided by zero).
    [Theory]
    [InlineData(0f, 1, 1f)]
    [InlineData(-3f, 1, 0f)]
    [InlineData(1f, 2, 1f)]
    [InlineData(2.5f, 3, 1f)]
    public void The_goal_is_won_once_the_car_is_past_its_line(float goalZ, int frames, float progress)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDriving(f);
        rig.Goal.Position = new Vector3(0f, 0f, goalZ);
        rig.Game._useEndTween = false;
        rig.Game.CustomStart();
        var values = new List<float>();
        // Listening begins after CustomStart, so the list holds one value per stepped frame and
        // none from the start itself.
        rig.Game.OnCurrentProgressValueChanged.AddListener(values.Add);

        // For a single expected frame this steps zero frames, which shows that the start alone
        // does not win, even with the goal behind the car. For goal 1 the first frame ends exactly
        // on the line and must still be playing.
        f.Step(frames - 1, 0.25f);
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        f.Step(1, 0.25f);

        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(1f, rig.Game.Score);
        Assert.Equal(frames, values.Count);
        Assert.All(values, v => Assert.True(v >= 0f && v <= 1f, "progress " + v));
        // The last step overshoots, so the raw ratio leaves the range: 3 / 2.5 reads as 1, and 1 /
        // -3 for a goal behind the start reads as 0 although the game is won.
        Assert.Equal(progress, values[^1]);
        Assert.Equal(progress, rig.Slider.Value);
        Assert.True(rig.ContinueHolder.ActiveSelf);
    }

    // As written a frame that moves nothing (paused) computed 0 / 0 for a goal on the start line.
    [Fact]
    public void A_goal_on_the_start_line_reads_as_reached_in_a_frame_that_moves_nothing()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDriving(f);
        rig.Goal.Position = Vector3.Zero;
        rig.Game.CustomStart();
        // With time stopped the car stays at z 0, on the line but not past it: progress is full
        // while the game is still playing.
        Time.TimeScale = 0f;
        f.Step();

        Assert.Equal(1f, rig.Game.CurrentProgressValue);
        Assert.Equal(1f, rig.Slider.Value);
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        // The time scale is static and has to be set back before the next step, or the car would
        // never cross the line.
        Time.TimeScale = 1f;
        f.Step();
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
    }

    [Fact]
    public void After_the_win_the_car_rolls_to_its_spot_with_the_camera_and_cars_past_the_line_drive_on()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDriving(f);
        rig.Game._endTweenCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both cars stand at x 3, beside the player's path, so they cannot be hit; they differ in
        // which side of the goal they are on when the game is won.
        var behind = rig.CarAt(new Vector3(3f, 0f, 10f), 1f);
        var ahead = rig.CarAt(new Vector3(3f, 0f, 30f), 1f);
        rig.Game.CustomStart();
        // As if laid out (the restart has cleared the layout's list).
        rig.Game._carInstanceList.Add(behind);
        rig.Game._carInstanceList.Add(ahead);
        Assert.Equal(new Vector3(0f, 4f, -5f), rig.Camera.Transform.Position);

        // The car covers 20.8 units at 4 per second, just past the goal. By then the cars are near
        // 15.2 and 35.2, and only the one short of the line is stopped.
        f.StepSeconds(5.2f, 0.05f);
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.False(behind.Enabled);
        Assert.True(ahead.Enabled);
        Assert.DoesNotContain("parked", rig.Journal);
        f.StepSeconds(1.2f, 0.05f);

        Assert.Equal(new[] { "won", "parked" }, rig.Journal);
        Assert.Equal(rig.EndSpot.Position, rig.Player.Position);
        // The camera started 4 up and 5 behind the car; z 19 is that same offset from a car at z
        // 24, so it has followed the roll to its end.
        Assert.Equal(new Vector3(0f, 4f, 19f), rig.Camera.Transform.Position);
    }

    // Drags in pixels, at 0.01 units per pixel, within x -4..4; a drag while not playing moves nothing.
    [Theory]
    [InlineData(100f, true, 1f)]
    [InlineData(-250f, true, -2.5f)]
    [InlineData(900f, true, 4f)]
    [InlineData(-900f, true, -4f)]
    [InlineData(100f, false, 0f)]
    public void Dragging_steers_sideways_within_the_range(float pixels, bool playing, float x)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildDriving(f);
        rig.Game.CustomStart();
        if (!playing) rig.Game.CustomStop();
        // The drag is centred on Middle, so the 900 pixel cases run 450 to either side. At 0.01
        // per pixel that would be 9 units, which the range cuts to 4.
        var start = MinigameRigs.Middle - new Vector2(pixels / 2f, 0f);
        f.Input().MoveTo(start).PressButton(0);
        // This frame lets the press register at the start point; without it there would be no
        // earlier position to measure the drag from.
        f.Step();
        f.Input().MoveTo(start + new Vector2(pixels, 0f));
        f.Step();

        Assert.Equal(x, rig.Player.Position.X, 3);
        Assert.Equal(0f, rig.Player.Position.Y);
        // The camera does not follow sideways steering.
        Assert.Equal(0f, rig.Camera.Transform.Position.X);
    }
}
