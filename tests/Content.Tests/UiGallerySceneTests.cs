using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class UiGallerySceneTests
{
    /// <summary>The turning cube under the interface is whole on screen through a quarter turn, and its
    /// world-space label sits below the fading panel, not under it.</summary>
    [Fact]
    public void The_cube_and_its_world_label_stay_on_screen_clear_of_the_interface()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("ui-gallery");
        f.Step(3);
        var camera = Camera.Main!;
        var cube = SceneObject.Find("Cube")!;
        var vertices = cube.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        // A quarter turn at 40 degrees a second: every corner comes nearest the camera once.
        for (int frame = 0; frame < 140; frame++)
        {
            f.Step();
            foreach (var v in vertices)
            {
                var s = camera.WorldToScreenPoint(cube.Transform.TransformPoint(v));
                Assert.True(s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height, $"a corner of the cube is off screen at ({s.X}, {s.Y})");
            }
        }

        var panel = (RectTransform)EngineObject.FindObjectOfType<GalleryFader>()!.Transform;
        panel.GetWorldCorners(out var panelBottomLeft, out _, out _, out _);
        var label = (RectTransform)SceneObject.Find("World Label")!.Transform;
        label.GetWorldCorners(out _, out var labelTopLeft, out var labelTopRight, out _);
        float labelTop = MathF.Max(camera.WorldToScreenPoint(labelTopLeft).Y, camera.WorldToScreenPoint(labelTopRight).Y);
        Assert.True(labelTop <= panelBottomLeft.Y, $"the label's top ({labelTop}) is above the panel's bottom ({panelBottomLeft.Y})");
        Assert.Empty(f.Errors);
    }
}
