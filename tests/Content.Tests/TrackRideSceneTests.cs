/*
 * Tests the "track-ride" scene, where a cube rides a Bezier track and a second mover walks a path
 * of its own. Each test gets a fresh fixture and calls Load, which returns the TrackRideDriver
 * that leads to the track, meshes and movers. Between them the tests cover mesh building, steering
 * by key and drag, mode changes, reshaping the track and the restart after the finish. Times are
 * counted in frames, 60 to the second.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;
using Mode = CurveAlignedMovementController.UpdateModeType;

namespace Content.Tests;

public class TrackRideSceneTests
{
    /// <summary>
    /// Steps two frames after loading, so the ride is already moving when a test gets the driver.
    /// </summary>
    private static TrackRideDriver Load(HeadlessFixture f)
    {
        f.Runtime.Scenes.LoadSceneNow("track-ride");
        f.Step(2);
        return EngineObject.FindObjectOfType<TrackRideDriver>()!;
    }

    /// <summary>
    /// Projects a world point to the pixel position that Drag takes. Its name hides the platform's
    /// Screen type within this class, which is why the width is read through the full name further
    /// down.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_scene_builds_its_meshes_and_starts_the_ride_and_the_walk()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var track = d.Track!;
        Assert.Equal(3, track.BezierSegmentList.Count);
        // Three segments, each with two vertices at every one of its PointCount points: 10 points
        // would give 60 vertices.
        Assert.Equal(3 * 2 * track.PointCount, track.MeshFilter!.SharedMesh!.VertexCount);
        Assert.True(d.Tube!.MyMesh!.VertexCount > 0);
        Assert.Same(d.Tube.MyMesh, d.Tube.MyMeshFilter!.SharedMesh);
        Assert.Equal(2 * d.Strip!.AnimationCurveSegment!.SampleCount, d.Strip.MyMesh!.VertexCount);
        Assert.Equal(track.GetPositionForT(0f), track.StartTransform!.Position);
        Assert.Equal(track.GetPositionForT(1f), track.EndTransform!.Position);
        Assert.True(d.Ride!.CanUpdate);
        Assert.True(d.Ride.TCurrent > 0f);
        Assert.True(d.Walk!.CanUpdate);
        Assert.Equal(Mode.PresampledDistance, d.Ride.UpdateMode);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Keys_steer_restart_and_cycle_the_mode()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var ride = d.Ride!;
        f.Hold(KeyCode.RightArrow);
        f.Step(30);
        f.Release(KeyCode.RightArrow);
        f.Step();
        // 30 frames are half a second, hence the factor 0.5. One decimal is enough precision for a
        // sum built up frame by frame.
        Assert.Equal(TrackRideDriver.KeySteer * 0.5f * ride.XDeltaFactor, ride.XCurrent, 1);
        f.Hold(KeyCode.LeftArrow);
        // Five seconds to the left is more than enough to reach the limit, where the position must
        // stop exactly.
        f.Step(300);
        f.Release(KeyCode.LeftArrow);
        f.Step();
        Assert.Equal(ride.XLimits.X, ride.XCurrent);

        float t = ride.TCurrent;
        // Makes sure the ride has got well away from the start, or the restart check below would
        // prove nothing.
        Assert.True(t > 0.1f);
        f.Press(KeyCode.Space);
        f.Step();
        Assert.True(ride.TCurrent < 0.05f);
        Assert.Equal(0f, ride.XCurrent);

        var seen = new List<Mode> { ride.UpdateMode };
        var texts = new HashSet<string> { d.Status!.Text };
        // Three presses go once round the modes, so four are seen but only three distinct status
        // texts. Each change also sends the ride back to the start.
        for (int i = 0; i < 3; i++)
        {
            f.Press(KeyCode.M);
            f.Step(2);
            seen.Add(ride.UpdateMode);
            texts.Add(d.Status.Text);
            Assert.True(ride.CanUpdate);
            Assert.True(ride.TCurrent < 0.05f);
        }
        Assert.Equal(new[] { Mode.PresampledDistance, Mode.TSpeed, Mode.TDistance, Mode.PresampledDistance }, seen);
        Assert.Equal(3, texts.Count);
    }

    [Fact]
    public void A_dragged_point_reshapes_the_track_only_when_R_rebuilds_it()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var control = d.Track!.BezierSegmentList[1].SegmentPoints![2];
        var mesh = d.Track.MeshFilter!.SharedMesh!;
        // The vertices are read now because the rebuild destroys this mesh.
        var vertices = mesh.Vertices;
        var tubeVertices = d.Tube!.MyMesh!.Vertices;
        var from = control.Position;
        string modeText = d.Status!.Text;
        // The drag is spread over 20 frames, and the 25 steps that follow leave room for it to
        // finish.
        f.Drag(Screen(from), Screen(from + new Vector3(4f, 0f, -3f)), 20);
        f.Step(25);
        Assert.True(Vector3.Distance(from + new Vector3(4f, 0f, -3f), control.Position) < 0.3f);
        // The point moves in its horizontal plane, so its height stays as it was.
        Assert.Equal(from.Y, control.Position.Y, 4);
        Assert.True(d.MeshesStale);
        Assert.NotEqual(modeText, d.Status.Text);
        // Moving the point only marks the meshes as stale and changes the status text. The old
        // mesh stays in use until R is pressed.
        Assert.Same(mesh, d.Track.MeshFilter.SharedMesh);
        Assert.Equal(0f, d.Ride!.XCurrent); // dragging a point does not steer

        f.Press(KeyCode.R);
        f.Step(2);
        var rebuilt = d.Track.MeshFilter.SharedMesh!;
        Assert.NotSame(mesh, rebuilt);
        // The rebuild must destroy the mesh it replaces, not just let go of it.
        Assert.False(mesh.IsAlive);
        Assert.NotEqual(vertices, rebuilt.Vertices);
        Assert.NotEqual(tubeVertices, d.Tube.MyMesh.Vertices);
        Assert.False(d.MeshesStale);
        Assert.Equal(modeText, d.Status.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_drag_away_from_the_points_steers_the_cube()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        f.Drag(new Vector2(200f, 300f), new Vector2(300f, 300f), 10);
        f.Step(12);
        // The 100 pixels count as a share of the screen width, so the same drag steers less on a
        // wider screen.
        Assert.Equal(100f / Platform.Screen.Width * TrackRideDriver.DragSteer * d.Ride!.XDeltaFactor, d.Ride.XCurrent, 2);
    }

    [Fact]
    public void The_ride_starts_again_after_the_finish_and_the_walk_keeps_going_round()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var ride = d.Ride!;
        bool finished = false;
        // Caps the wait at 1200 frames, or 20 seconds, so a ride that never finishes fails the
        // assertion instead of hanging the test.
        for (int i = 0; i < 60 * 20 && !finished; i++)
        {
            f.Step();
            finished = !ride.CanUpdate;
        }
        Assert.True(finished);
        Assert.Equal(1f, ride.TCurrent);
        // The extra 0.1 seconds take the ride just past its restart, which is why it must still be
        // near the start.
        f.StepSeconds(TrackRideDriver.RestartDelay + 0.1f);
        Assert.True(ride.CanUpdate);
        Assert.True(ride.TCurrent < 0.1f);
        Assert.True(d.Walk!.CanUpdate);
    }
}
