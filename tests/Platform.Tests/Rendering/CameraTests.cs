/*
 * Checks how a camera maps between world, viewport and screen space, how the main camera is
 * chosen, and when renderers are told that they came into or went out of view. The mapping tests
 * run a posed camera through a table of projections and viewport rectangles, converting a point
 * one way and back. The others build small scenes, change a camera or an object, and compare lists
 * or callback logs. Visibility is worked out during frames, so those checks step the fixture after
 * each change.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class CameraTests
{
    /// <summary>
    /// The field of view and the orthographic size are both set, and the projection flag decides
    /// which one counts. The camera is moved off the origin and turned about two axes, so a
    /// conversion that ignored its pose would not pass.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Rect rect)
    {
        var o = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 4f;
        c.FieldOfView = 50f;
        c.Rect = rect;
        o.Transform.Position = new Vector3(1f, 2f, -6f);
        o.Transform.EulerAngles = new Vector3(15f, 20f, 0f);
        return c;
    }

    public static IEnumerable<object[]> Setups()
    {
        // Yields four cases: each projection with the full screen and with a half-size rectangle
        // starting at (0.5, 0.25).
        foreach (bool ortho in new[] { false, true })
        {
            yield return new object[] { ortho, 0f, 0f, 1f, 1f };
            yield return new object[] { ortho, 0.5f, 0.25f, 0.5f, 0.5f };
        }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_and_world_points_round_trip(bool ortho, float rx, float ry, float rw, float rh)
    {
        using var f = new HeadlessFixture();
        var cam = MakeCamera(ortho, new Rect(rx, ry, rw, rh));
        var world = new Vector3(0.5f, 1.2f, 3f);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, world + " came back as " + back);

        var vp = cam.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(vp)) < 1e-3f);
        // Reaches the screen by way of the viewport, which must agree with the direct conversion.
        // The tolerance is wider here because the values are pixels and not world units.
        var viaViewport = cam.ViewportToScreenPoint(vp);
        Assert.True(Vector3.Distance(screen, viaViewport) < 1e-2f);

        // The viewport's centre is the middle of its pixel rectangle.
        var centre = cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 1f));
        // For the half-size rectangle this is 0.5 + 0.25 = 0.75 of the width, and the next line
        // gives 0.25 + 0.25 = 0.5 of the height.
        Assert.Equal(Screen.Width * (rx + rw / 2f), centre.X, 2);
        Assert.Equal(Screen.Height * (ry + rh / 2f), centre.Y, 2);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_ray_through_a_screen_point_passes_through_the_world_point(bool ortho, float rx, float ry, float rw, float rh)
    {
        using var f = new HeadlessFixture();
        var cam = MakeCamera(ortho, new Rect(rx, ry, rw, rh));
        var world = new Vector3(-0.7f, 0.4f, 4f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(world));
        var toPoint = world - ray.Origin;
        // Projects the point onto the ray to find the nearest place on it. The dot product is a
        // distance only if the ray's direction has unit length, so the test relies on that as
        // well.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f);
        // The ray starts on the near plane.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void A_default_camera_sees_plus_x_right_plus_y_up_and_plus_z_ahead()
    {
        using var f = new HeadlessFixture();
        var c = new SceneObject("cam").AddComponent<Camera>();
        var centre = c.WorldToScreenPoint(new Vector3(0, 0, 5));
        var right = c.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = c.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        // The z of a screen point is the depth along the view direction in world units: 5 for a
        // point 5 ahead, and negative for one behind the camera.
        Assert.Equal(5f, centre.Z, 3);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        Assert.True(c.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
        Assert.Equal(540f / 960f, c.Aspect, 4);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var f = new HeadlessFixture();
        var c = new SceneObject("cam").AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 3f;
        // Viewport y = 1 is the top edge. The camera is at the origin and unrotated, so the height
        // there equals the orthographic size, and the depth of 1 plays no part in it.
        var top = c.ViewportToWorldPoint(new Vector3(0.5f, 1f, 1f));
        Assert.Equal(3f, top.Y, 4);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            // The untagged camera comes first, so being first is not enough to become the main
            // one. Camera "a" also gets a higher depth than "b" and is still chosen, so a lower
            // depth does not win.
            new SceneObject("other").AddComponent<Camera>();
            var a = new SceneObject("a") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            new SceneObject("b") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            a.Depth = 5f;
        });
        Assert.Equal("a", Camera.Main!.Name);
        Camera.Main.Enabled = false;
        Assert.Equal("b", Camera.Main!.Name);
        // A disabled camera leaves the list. When "a" is enabled again below it joins at the end,
        // so the order follows enabling and not creation.
        Assert.Equal(new[] { "other", "b" }, Camera.AllCameras.Select(c => c.Name).ToArray());
        SceneObject.Find("a")!.GetComponent<Camera>()!.Enabled = true;
        Assert.Equal(new[] { "other", "b", "a" }, Camera.AllCameras.Select(c => c.Name).ToArray());
    }

    public sealed class VisibilityProbe : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// These two are private and override nothing, so they depend on being found by name.
        /// Renaming one would still compile, but its call would no longer be recorded.
        /// </summary>
        private void OnBecameVisible() => Calls.Add("visible");
        private void OnBecameInvisible() => Calls.Add("invisible");
    }

    [Fact]
    public void Renderers_hear_when_the_camera_starts_and_stops_seeing_them()
    {
        using var f = new HeadlessFixture();
        SceneObject cube = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("cam").AddComponent<Camera>();
            cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(0, 0, 5);
            cube.AddComponent<VisibilityProbe>();
        });
        var probe = cube.GetComponent<VisibilityProbe>()!;
        var r = cube.GetComponent<MeshRenderer>()!;
        f.Step(2);
        Assert.True(r.IsVisible);
        // Two frames with the cube in view give a single entry, because the callback marks the
        // change and not every visible frame.
        Assert.Equal(new[] { "visible" }, probe.Calls);
        cube.Transform.Position = new Vector3(0, 0, -5); // behind the camera
        f.Step(2);
        Assert.False(r.IsVisible);
        Assert.Equal(new[] { "visible", "invisible" }, probe.Calls);
        cube.Layer = 3;
        cube.Transform.Position = new Vector3(0, 0, 5);
        // The cube is in front of the camera again, but its layer 3 is cleared from the mask, so
        // the mask alone keeps it unseen.
        Camera.AllCameras[0].CullingMask = ~(1 << 3);
        f.Step();
        Assert.False(r.IsVisible);
    }
}
