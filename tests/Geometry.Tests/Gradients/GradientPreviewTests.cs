/*
 * Checks how CustomGradientLRDisplay lays out gradients as line renderers, and how long the
 * preview data and the display live. RegisterPreviewData puts a template line behind
 * CustomGradientPreviewData.ResourcePath and must run before a layout that is expected to show
 * lines; Gradients supplies the input. The loader counts its calls in the static s_loads, which
 * each registration resets, so the count belongs to the test that registered last.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests.Gradients;

public class GradientPreviewTests
{
    private static int s_loads;

    private static void RegisterPreviewData(HeadlessFixture f)
    {
        s_loads = 0;
        SceneObject template;
        // The template is built in its own scope and then captured by the loader, so repeated
        // loads return new data objects that share this one template.
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("Gradient Preview");
            template.AddComponent<LineRenderer>().UseWorldSpace = false;
        }
        f.Content.AddAsset(CustomGradientPreviewData.ResourcePath, () =>
        {
            s_loads++;
            var data = DataAsset.Create<CustomGradientPreviewData>();
            data.GradientPreviewTemplate = template;
            return data;
        });
    }

    private static List<Gradient> Gradients(int n)
    {
        var list = new List<Gradient>();
        // Runs from hue i * 0.1 to white with keys at 0 and 1, so gradient 3 starts at hue 0.3.
        // Two keys are too few for a line to get points of its own.
        for (int i = 0; i < n; i++) list.Add(GradientUtilityQor.GradFromColors(Color.HSVToRGB(i * 0.1f, 1f, 1f), Color.White, 0f, 1f));
        return list;
    }

    [Fact]
    public void Five_gradients_fill_a_three_by_three_grid_from_the_top_left_and_the_camera_frames_it()
    {
        using var f = new HeadlessFixture();
        RegisterPreviewData(f);
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.SceneObject.AddComponent<CameraManager>().Camera = camera;
        });
        var gradients = Gradients(5);
        var three = new Gradient();
        three.SetKeys(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Green, 0.5f), new GradientColorKey(Color.Blue, 1f) }, three.AlphaKeys);
        gradients[2] = three;

        var display = CustomGradientLRDisplay.Instance!;
        Assert.Equal(CustomGradientLRDisplay.ObjectName, display.SceneObject.Name);
        display.PreviewGradientsInScene(gradients);

        var lines = display.GetComponentsInChildren<LineRenderer>();
        Assert.Equal(5, lines.Length);
        // Five items need three columns, as two by two holds only four. Cells are 1.5 apart and
        // centred on the origin: index 4 is row 1, column 1, hence zero.
        var expected = new[] { new Vector3(-1.5f, 1.5f, 0f), new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 1.5f, 0f), new Vector3(-1.5f, 0f, 0f), Vector3.Zero };
        for (int i = 0; i < 5; i++)
        {
            Assert.True(Vector3.Distance(expected[i], lines[i].Transform.Position) < 1e-5f, "preview " + i + " at " + lines[i].Transform.Position);
            Assert.NotSame(gradients[i], lines[i].ColorGradient); // each line gets a copy
            Assert.Equal(gradients[i].Evaluate(0f), lines[i].ColorGradient.Evaluate(0f));
        }
        // More than two keys: one point per key from y -0.5 to 0.5; otherwise the template's points stay.
        Assert.Equal(3, lines[2].PositionCount);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), lines[2].GetPosition(0));
        Assert.Equal(new Vector3(0f, 0.5f, 0f), lines[2].GetPosition(2));
        Assert.Equal(new Vector3(0f, 0f, 1f), lines[0].GetPosition(1));

        Assert.True(camera.Orthographic);
        // Three cells of 1.5 make 4.5, rounded up to 5; the orthographic size is half the height,
        // so 2.5.
        Assert.Equal(2.5f, camera.OrthographicSize); // ceiling(1.5 x 3) / 2
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.Equal(Color.Black, camera.BackgroundColor);
    }

    [Fact]
    public void The_preview_data_is_loaded_for_one_layout_and_a_cleared_display_is_made_anew()
    {
        using var f = new HeadlessFixture();
        RegisterPreviewData(f);
        // The scene has no CameraManager, so the layouts must go ahead with only a warning about
        // the camera.
        f.BuildScene(_ => { });

        var display = CustomGradientLRDisplay.Instance!;
        display.PreviewGradientsInScene(Gradients(2));
        display.PreviewGradientsInScene(Gradients(1));
        Assert.Equal(2, s_loads); // unloaded after each layout, so the second one loads it afresh
        Assert.Contains(f.Warnings, w => w.Contains("no camera service camera", StringComparison.Ordinal));

        display.ClearPreview();
        f.Step();
        Assert.False(display.IsAlive);
        Assert.Contains("OnDestroy CustomGradientLRDisplay", f.Log.Messages(LogLevel.Info));
        // Instance does not hand back the destroyed display: reading it makes a new one without
        // lines.
        var again = CustomGradientLRDisplay.Instance!;
        Assert.NotSame(display, again);
        Assert.Empty(again.GetComponentsInChildren<LineRenderer>());
    }

    [Fact]
    public void Without_the_preview_resource_nothing_is_laid_out()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        // Nothing was registered, so the lookup gives null and the layout call logs an error
        // instead of throwing.
        Assert.Null(CustomGradientPreviewData.Instance);
        CustomGradientLRDisplay.Instance!.PreviewGradientsInScene(Gradients(3));
        Assert.Empty(CustomGradientLRDisplay.Instance!.GetComponentsInChildren<LineRenderer>());
        Assert.Contains(f.Errors, e => e.Contains("no CustomGradientPreviewData resource", StringComparison.Ordinal));
    }
}
