/*
 * Checks CanvasesAdjuster, which moves overlay canvases to a given camera and later puts their
 * former settings back. Rig builds one scene with overlay, nested, inactive, camera-drawn and
 * world canvases, and State turns a canvas into a short text so that mode, camera and distance are
 * compared together. The adjuster is called through static methods and remembers its forced state
 * between calls, so the order of force and restore is what the tests vary.
 */
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>Switching the scene's overlay canvases to one camera and back: which canvases are touched, what comes
/// back, a restore with nothing forced and a second force before the restore.</summary>
public class CanvasesAdjusterTests
{
    /// <summary>
    /// Owns the fixture, so disposing the rig ends the scene. The canvases that are not overlays
    /// get their own camera and distances of 7 and 9, which makes an unwanted change visible.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessFixture F = new();
        public Camera Main = null!, Other = null!, Own = null!;
        public Canvas Overlay = null!, Hidden = null!, CameraDrawn = null!, World = null!, Nested = null!;

        public Rig()
        {
            F.BuildScene(_ =>
            {
                Main = Cam("Main Camera", 0.3f);
                Other = Cam("Other Camera", 2f);
                Own = Cam("Own Camera", 0.5f);
                Overlay = New("Overlay", RenderMode.ScreenSpaceOverlay);
                // Differs from the 100 that the untouched overlay canvases report, so a restore
                // that merely reset the distance would be caught.
                Overlay.PlaneDistance = 40f;
                Nested = New("Nested", RenderMode.ScreenSpaceOverlay);
                // Parented without keeping the world position. This canvas sits under another
                // overlay canvas, so it covers the case of a canvas that is not a root.
                Nested.Transform.SetParent(Overlay.Transform, false);
                var holder = new SceneObject("Inactive Holder");
                Hidden = New("Hidden", RenderMode.ScreenSpaceOverlay);
                Hidden.Transform.SetParent(holder.Transform, false);
                // Hidden stays active itself but is inactive through its parent. A search limited
                // to active objects would miss it.
                holder.SetActive(false);
                CameraDrawn = New("Camera Drawn", RenderMode.ScreenSpaceCamera);
                CameraDrawn.WorldCamera = Own;
                CameraDrawn.PlaneDistance = 7f;
                World = New("World", RenderMode.WorldSpace);
                World.WorldCamera = Own;
                World.PlaneDistance = 9f;
            });
            // One frame passes before a test touches the canvases, so they are past their start.
            F.Step();
        }

        private static Camera Cam(string name, float near)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.NearClipPlane = near;
            return c;
        }

        private static Canvas New(string name, RenderMode mode)
        {
            var c = new SceneObject(name, rectTransform: true).AddComponent<Canvas>();
            c.RenderMode = mode;
            return c;
        }

        /// <summary>
        /// Gives mode, camera name and plane distance, for example "ScreenSpaceCamera Main Camera
        /// 0.33". The invariant culture keeps the decimal point the same on any machine.
        /// </summary>
        public string State(Canvas c) =>
            c.RenderMode + " " + (c.WorldCamera?.SceneObject.Name ?? "none") + " " + c.PlaneDistance.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_force_draws_every_overlay_canvas_through_the_camera_and_a_restore_puts_them_back()
    {
        using var rig = new Rig();
        Assert.True(CanvasesAdjuster.AnyOverlayCameras());
        CanvasesAdjuster.ForceCameraRenderMode(rig.Main);
        Assert.True(CanvasesAdjuster.IsForced);
        Assert.False(CanvasesAdjuster.AnyOverlayCameras());
        // The plane distance follows the camera's near clip plane: 0.3 gives 0.33 here, and 2
        // gives 2.2 in the second-force test, both 1.1 times the near plane. The canvas therefore
        // lies just beyond the near plane.
        Assert.Equal("ScreenSpaceCamera Main Camera 0.33", rig.State(rig.Overlay));
        Assert.Equal("ScreenSpaceCamera Main Camera 0.33", rig.State(rig.Hidden));
        Assert.Equal("ScreenSpaceCamera Own Camera 7", rig.State(rig.CameraDrawn));
        Assert.Equal("WorldSpace Own Camera 9", rig.State(rig.World));

        CanvasesAdjuster.RestoreOriginalRenderModes();
        Assert.False(CanvasesAdjuster.IsForced);
        Assert.Equal("ScreenSpaceOverlay none 40", rig.State(rig.Overlay));
        Assert.Equal("ScreenSpaceOverlay none 100", rig.State(rig.Hidden));
        Assert.Equal("ScreenSpaceOverlay none 100", rig.State(rig.Nested));
        // Canvases already drawn by a camera or placed in the world are untouched by both.
        Assert.Equal("ScreenSpaceCamera Own Camera 7", rig.State(rig.CameraDrawn));
        Assert.Equal("WorldSpace Own Camera 9", rig.State(rig.World));
        Assert.Empty(rig.F.Errors);
    }

    [Fact]
    public void A_restore_with_nothing_forced_changes_nothing()
    {
        using var rig = new Rig();
        CanvasesAdjuster.RestoreOriginalRenderModes();
        Assert.Equal("ScreenSpaceCamera Own Camera 7", rig.State(rig.CameraDrawn));
        Assert.Equal("ScreenSpaceOverlay none 40", rig.State(rig.Overlay));

        // Nor does a second restore after a force: the canvas switched to a camera since then stays so.
        CanvasesAdjuster.ForceCameraRenderMode(rig.Main);
        CanvasesAdjuster.RestoreOriginalRenderModes();
        // Changed by hand after the restore. If the saved originals were still held, the next
        // restore would turn this canvas back into an overlay.
        rig.Overlay.RenderMode = RenderMode.ScreenSpaceCamera;
        CanvasesAdjuster.RestoreOriginalRenderModes();
        Assert.Equal(RenderMode.ScreenSpaceCamera, rig.Overlay.RenderMode);
        Assert.Empty(rig.F.Errors);
    }

    [Fact]
    public void A_second_force_before_the_restore_keeps_the_first_originals_and_moves_to_the_new_camera()
    {
        using var rig = new Rig();
        CanvasesAdjuster.ForceCameraRenderMode(rig.Main);
        // The overlay canvases are already camera-drawn at this point. Saving their state again
        // would record the forced values, and the restore below could not return to overlay with
        // distance 40.
        CanvasesAdjuster.ForceCameraRenderMode(rig.Other);
        Assert.Equal("ScreenSpaceCamera Other Camera 2.2", rig.State(rig.Overlay));
        Assert.Equal("ScreenSpaceCamera Own Camera 7", rig.State(rig.CameraDrawn));
        CanvasesAdjuster.RestoreOriginalRenderModes();
        Assert.Equal("ScreenSpaceOverlay none 40", rig.State(rig.Overlay));
        Assert.Equal("ScreenSpaceOverlay none 100", rig.State(rig.Hidden));
        Assert.Equal("ScreenSpaceCamera Own Camera 7", rig.State(rig.CameraDrawn));
    }

    [Fact]
    public void A_canvas_destroyed_between_force_and_restore_is_skipped_and_the_others_come_back()
    {
        using var rig = new Rig();
        CanvasesAdjuster.ForceCameraRenderMode(rig.Main);
        // The step after this lets the destruction finish, so both the second force and the
        // restore meet a remembered canvas that no longer exists.
        EngineObject.Destroy(rig.Hidden.SceneObject);
        rig.F.Step();
        CanvasesAdjuster.ForceCameraRenderMode(rig.Other);
        CanvasesAdjuster.RestoreOriginalRenderModes();
        Assert.Equal("ScreenSpaceOverlay none 40", rig.State(rig.Overlay));
        Assert.Empty(rig.F.Errors);
    }

    [Fact]
    public void A_force_without_a_camera_is_refused()
    {
        using var rig = new Rig();
        // A null camera leaves the forced flag and the canvases as they were and logs exactly one
        // error.
        CanvasesAdjuster.ForceCameraRenderMode(null);
        Assert.False(CanvasesAdjuster.IsForced);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, rig.Overlay.RenderMode);
        Assert.Single(rig.F.Errors);
    }

    [Fact]
    public void Combine_with_keeps_the_order_of_both_arrays()
    {
        Assert.Equal(new[] { 1, 2, 3 }, CanvasesAdjuster.CombineWith(new[] { 1 }, new[] { 2, 3 }));
        // Two empty inputs give an empty array, not null.
        Assert.Empty(CanvasesAdjuster.CombineWith(Array.Empty<int>(), Array.Empty<int>()));
    }
}
