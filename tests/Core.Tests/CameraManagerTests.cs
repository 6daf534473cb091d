/*
 * Tests CameraManager: how it finds the main camera, the world borders it works out, its
 * projection of screen points onto z = 0, and which instance is published. Build makes the small
 * scene that each test starts from. The published instance is shared state, so the order in which
 * managers are enabled and disabled matters in the last test.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class CameraManagerTests
{
    /// <summary>
    /// Adds the camera before the manager, so a main camera exists by the time the manager looks
    /// for one. With withManager false the returned manager is null.
    /// </summary>
    private static (CameraManager manager, Camera camera) Build(HeadlessFixture f, bool withManager = true)
    {
        CameraManager manager = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            var c = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera = c.AddComponent<Camera>();
            if (withManager) manager = new SceneObject("CameraManager").AddComponent<CameraManager>();
        });
        return (manager, camera);
    }

    [Fact]
    public void Fills_the_camera_and_its_transform_from_the_main_camera()
    {
        using var f = new HeadlessFixture();
        var (manager, camera) = Build(f);
        Assert.Same(manager, CameraManager.Instance);
        Assert.Same(camera, manager.Camera);
        Assert.Same(camera.Transform, manager.CameraTransform);
    }

    [Fact]
    public void Orthographic_borders_follow_the_screen_aspect()
    {
        using var f = new HeadlessFixture();
        // The screen is given its portrait shape before the scene is built, so the borders are
        // worked out from known numbers.
        var screen = f.Runtime.GetModule<RenderingModule>().Screen;
        screen.Width = 1080;
        screen.Height = 1920;
        var (manager, camera) = Build(f);
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // The orthographic size is half the height, so half the width is 5 * 1080 / 1920 = 2.8125.
        Assert.Equal(new Vector2(-2.8125f, 2.8125f), manager.GetHorizontalScreenBorders());
        Assert.Equal(new Vector2(-5f, 5f), manager.GetVerticalScreenBorders());
    }

    [Fact]
    public void The_ray_through_a_screen_point_meets_the_plane_z0()
    {
        using var f = new HeadlessFixture();
        var (manager, camera) = Build(f);
        camera.Transform.Position = new Vector3(1f, 2f, -10f);
        // The centre pixel looks straight along the camera's forward axis, so the hit keeps the
        // camera's x and y of 1 and 2.
        var p = manager.GetZ0WorldPosition(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f));
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Empty(f.Errors);

        // Looking down, the ray never meets the plane: its origin (on the near plane) put on z = 0, with an error.
        camera.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        // The camera now looks along -y, so the near plane lies NearClipPlane below y = 2. The z
        // of -10 is replaced by 0, which is why it is compared without a tolerance.
        var parallel = manager.GetZ0WorldPosition(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f));
        Assert.Equal(1f, parallel.X, 3);
        Assert.Equal(2f - camera.NearClipPlane, parallel.Y, 3);
        Assert.Equal(0f, parallel.Z);
        // Exactly one error: the first projection logged none and this one logs its own.
        Assert.Single(f.Errors);
        Assert.StartsWith("CameraManager - the camera's ray is parallel", f.Errors[0]);
    }

    [Fact]
    public void Publishes_itself_when_enabled_and_withdraws_when_disabled()
    {
        using var f = new HeadlessFixture();
        var (first, _) = Build(f);
        var second = new SceneObject("Second").AddComponent<CameraManager>();
        Assert.Same(first, CameraManager.Instance); // a second one enabled while the first is published is not

        // The second manager is still enabled but doesn't move up into the free place. Only
        // enabling a manager publishes it.
        first.Enabled = false; // withdraws: the next one enabled publishes itself
        var third = new SceneObject("Third").AddComponent<CameraManager>();
        Assert.Same(third, CameraManager.Instance);
        // Frees the place first, because enabling a manager while another is published changes
        // nothing.
        third.Enabled = false;
        first.Enabled = true; // published again
        Assert.Same(first, CameraManager.Instance);
    }
}
