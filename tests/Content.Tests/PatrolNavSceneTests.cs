/*
 * Plays the patrol-nav scene and checks how its guard, lane markers, runner, car and walkers move
 * over time. Load returns a fixture with the scene loaded and stepped once, and objects are then
 * looked up by name. Several tests sample positions inside a stepping loop, because a path, a wrap
 * or a turning point cannot be recovered from the final frame. The walker test also measures
 * distance to the drawn line, which has to exist before the walkers are followed.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class PatrolNavSceneTests
{
    private static HeadlessFixture Load()
    {
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("patrol-nav");
        f.Step();
        return f;
    }

    private static Transform Find(string name) => SceneObject.Find(name)!.Transform;

    [Fact]
    public void The_guard_patrols_until_L_loses_the_level_and_then_stands_still()
    {
        using var f = Load();
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        var guard = Find("Guard");
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            f.Step();
            min = MathF.Min(min, guard.Position.X);
            max = MathF.Max(max, guard.Position.X);
        }
        // The extremes of 300 samples must match both ends of the patrol to three decimals, so the
        // guard has to reach each end and not overshoot it.
        Assert.Equal(PatrolNavScene.GuardStart.X, min, 3);
        Assert.Equal(PatrolNavScene.GuardStart.X + 4f, max, 3);

        f.Press(KeyCode.L);
        f.Step(2);
        Assert.IsType<GameStateGameOver>(GameLogic.Instance.CurrentState);
        // Vector3 is a struct, so this is a snapshot that does not follow the guard.
        var stood = guard.Position;
        f.StepSeconds(1f);
        Assert.Equal(stood, guard.Position);
        Assert.Equal("Level lost: the guard has stopped", SceneObject.Find("State")!.GetComponent<Text>()!.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Lane_markers_wrap_past_the_end_and_the_runner_laps_its_waypoints()
    {
        using var f = Load();
        var marker = Find("Lane Marker 6");
        var runner = Find("Runner");
        var route = SceneObject.Find("Track")!.GetComponent<WaypointController>()!;
        Assert.Equal(4, route.WaypointList.Count);
        // A corner is added when its name differs from the last one recorded, so many frames spent
        // near the same waypoint count once.
        var aims = new List<string>();
        int wraps = 0;
        float last = marker.Position.X;
        for (int i = 0; i < 60 * 14; i++)
        {
            f.Step();
            float x = marker.Position.X;
            // Normal travel per frame is small, so a drop of more than 5 in X within one frame is
            // taken as a jump back to the start of the lane.
            if (x < last - 5f) wraps++;
            last = x;
            Assert.InRange(x, -5.6f, 5.6f);
            // The corner the runner passes (within a lane's reach of it), in order.
            foreach (var w in route.WaypointList)
                if (Vector3.Distance(new Vector3(runner.Position.X, 0f, runner.Position.Z), w.Transform.Position) < 1f && (aims.Count == 0 || aims[^1] != w.SceneObject.Name))
                    aims.Add(w.SceneObject.Name);
        }
        Assert.True(wraps >= 2, "the last marker wrapped " + wraps + " times");
        Assert.True(aims.Count >= 6, "corners passed: " + string.Join(", ", aims));
        // The remainder cycles through the four corners: i = 0 expects Waypoint (1), i = 3 expects
        // Waypoint (4) and i = 4 expects Waypoint (1) again. A skipped or reversed corner fails
        // here.
        for (int i = 0; i < aims.Count; i++) Assert.Equal("Waypoint (" + (i % 4 + 1) + ")", aims[i]);
        Assert.Equal(17, Find("Throw").ChildCount);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_drift_car_drives_on_W_and_turns_left_on_A()
    {
        using var f = Load();
        var car = Find("Drift Car");
        var start = car.Position;
        f.Hold(KeyCode.W);
        f.StepSeconds(0.6f);
        Assert.True(car.Position.Z - start.Z > 0.3f, "the car did not drive forward: " + car.Position);
        // The heading is checked before A goes down, so the turn measured later is due to
        // steering. W is not released, so the car is still driving while it turns.
        Assert.Equal(0f, car.EulerAngles.Y, 3);
        f.Hold(KeyCode.A);
        f.StepSeconds(0.4f);
        // Brings the angle into a signed range, so a left turn that reads as 340 becomes -20.
        float yaw = Mathx.DeltaAngle(0f, car.EulerAngles.Y);
        Assert.True(yaw < -10f, "the car should turn left: yaw " + yaw);
        Assert.Empty(f.Errors);
    }

    // The shortest distance from p to the drawn polyline, on the ground. (An agent turns within its acceleration,
    // so it rounds each corner by a little.)
    private static float DistanceToLine(LineRenderer line, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        // A line with fewer than two points leaves this value unchanged, and the caller's distance
        // check then fails.
        float best = float.MaxValue;
        for (int i = 1; i < line.PositionCount; i++)
        {
            var a = line.GetPosition(i - 1);
            var b = line.GetPosition(i);
            var a2 = new Vector2(a.X, a.Z);
            var ab = new Vector2(b.X, b.Z) - a2;
            // t is the position along the segment of the point nearest to q, held between the two
            // ends. From (0, 0) to (4, 0) with q at (5, 3), 20 / 16 = 1.25 is clamped to 1, so the
            // distance is measured to (4, 0). A segment of zero length uses t = 0 to avoid
            // dividing by zero.
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a2 + ab * t));
        }
        return best;
    }

    [Fact]
    public void A_click_on_the_floor_walks_every_walker_along_its_drawn_path_to_face_the_flag()
    {
        using var f = Load();
        Assert.Equal(1, f.Runtime.GetModule<NavigationModule>().DataCount);
        // The world point is projected through the camera, so the click lands on the same floor
        // spot whatever the view.
        var screen = Camera.Main!.WorldToScreenPoint(PatrolNavAutoplay.ClickPoint);
        f.Click(new Vector2(screen.X, screen.Y));
        f.Step(3);
        var walkers = new List<(Transform Walker, LineRenderer Line, NavMeshEntityController Controller)>();
        for (int i = 1; i <= 3; i++)
        {
            var w = SceneObject.Find("Walker " + i)!;
            var line = SceneObject.Find("Path " + i)!.GetComponent<LineRenderer>()!;
            var controller = w.GetComponent<NavMeshEntityController>()!;
            var corners = controller.GetPath()!;
            // A straight path has two corners, so three or more mean at least one bend.
            Assert.True(corners.Length >= 3, "walker " + i + " goes round a crate");
            Assert.Equal(corners.Length, line.PositionCount);
            walkers.Add((w.Transform, line, controller));
        }
        for (int frame = 0; frame < 90; frame++)
        {
            f.Step();
            foreach (var (walker, line, _) in walkers)
                Assert.True(DistanceToLine(line, walker.Position) < 0.15f, walker.SceneObject.Name + " left its path at " + walker.Position);
        }
        Assert.NotEqual("Middle walker: 0.0 m/s", SceneObject.Find("Speed")!.GetComponent<Text>()!.Text);

        f.StepSeconds(5f);
        var flag = PatrolNavScene.FlagPosition;
        foreach (var (walker, line, _) in walkers)
        {
            var end = line.GetPosition(line.PositionCount - 1);
            Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(walker.Position.X, walker.Position.Z)) <= 0.55f, walker.SceneObject.Name + " stopped short");
            // The direction is taken from the path's end and not from the walker, which may stop
            // up to 0.55 away from it. Height is zeroed so that the comparison with Forward is
            // about heading.
            var toFlag = Vector3.Normalize(new Vector3(flag.X - end.X, 0f, flag.Z - end.Z));
            Assert.True(Vector3.Dot(toFlag, walker.Forward) > 0.999f, walker.SceneObject.Name + " does not face the flag");
        }
        Assert.Equal("Middle walker: 0.0 m/s", SceneObject.Find("Speed")!.GetComponent<Text>()!.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_script_drives_the_car_and_clicks_the_floor()
    {
        using var f = Load();
        // The script component is added by hand after loading, so its input begins with the steps
        // below.
        new SceneObject("Autoplay").AddComponent<PatrolNavAutoplay>();
        var car = Find("Drift Car");
        var start = car.Position;
        // Running 60 frames past the scripted click leaves time for the walker to receive its
        // path.
        f.Step(PatrolNavAutoplay.ClickFrame + 60);
        Assert.NotEqual(start, car.Position);
        Assert.True(SceneObject.Find("Walker 2")!.GetComponent<NavMeshAgent>()!.HasPath);
        Assert.Empty(f.Errors);
    }
}
