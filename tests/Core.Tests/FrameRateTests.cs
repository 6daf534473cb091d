/*
 * Checks how the frame rate is measured, displayed and limited. Display builds an object with a
 * canvas, the counter and the display, plus a child text label; the tests then step frames of a
 * chosen length and read the result from the counter or the label. Time scale, target frame rate
 * and vsync count are static runtime settings, so the tests change and read them directly and not
 * through the scene. The frame time label is a separate component that takes its size from the
 * screen.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class FrameRateTests
{
    /// <summary>
    /// The optional setup callback runs last inside the scene build, when canvas and label are
    /// already wired, so its settings hold from the first frame.
    /// </summary>
    private static (FPSCounter counter, FPSDisplayUI display) Display(HeadlessFixture f, Action<FPSDisplayUI>? setup = null)
    {
        FPSCounter counter = null!;
        FPSDisplayUI display = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("FPS", rectTransform: true);
            var canvas = o.AddComponent<Canvas>();
            counter = o.AddComponent<FPSCounter>();
            display = o.AddComponent<FPSDisplayUI>();
            display.Canvas = canvas;
            var label = new SceneObject("Text", rectTransform: true);
            label.Transform.SetParent(o.Transform, false);
            display.Text = label.AddComponent<Text>();
            setup?.Invoke(display);
        });
        return (counter, display);
    }

    [Theory]
    [InlineData(60f, "green")]
    [InlineData(59.5f, "green")]
    [InlineData(59f, "yellow")]
    [InlineData(30.5f, "yellow")]
    [InlineData(30f, "red")]
    [InlineData(5f, "red")]
    public void The_display_colour_follows_strict_thresholds(float fps, string expected)
    {
        using var f = new HeadlessFixture();
        var (counter, display) = Display(f);
        f.Step();
        // The rate is written by hand and the next frame must show it, so the counter must not
        // complete a measurement of its own in that single step.
        counter.FPS = fps;
        f.Step();
        // The cases pin the limits from both sides: 59 is already yellow and 30 already red, while
        // half a frame more lifts either one to the better colour.
        var want = expected == "green" ? display.GreenColor : expected == "yellow" ? display.YellowColor : display.RedColor;
        Assert.Equal(want, display.Text!.Color);
        Assert.Equal(fps.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), display.Text.Text);
    }

    [Fact]
    public void The_counter_averages_the_real_frame_rate_over_its_interval()
    {
        using var f = new HeadlessFixture();
        var (counter, display) = Display(f);
        f.Step(40, 1f / 40f);
        Assert.Equal(40f, counter.FPS, 2);
        Assert.Equal("40.00", display.Text!.Text);

        // The time scale cancels out of the measured rate.
        Time.TimeScale = 0.5f;
        // At half speed a frame of 1/80 s advances scaled time by only 1/160 s, so a rate taken
        // from scaled time alone would read 160.
        f.Step(100, 1f / 80f);
        Assert.Equal(80f, counter.FPS, 2);
    }

    [Fact]
    public void Frames_without_time_are_skipped_and_never_turn_the_rate_into_nan()
    {
        using var f = new HeadlessFixture();
        var (counter, _) = Display(f);
        f.Step(40, 1f / 40f);
        Time.TimeScale = 0f;
        // These frames have a scaled length of zero, and dividing by it would spoil the rate. The
        // last measured 40 has to stand.
        f.Step(30, 1f / 40f);
        Assert.Equal(40f, counter.FPS, 2);
        Time.TimeScale = 1f;
        f.Step(2, 1f / 40f);
        f.Step(30, 1f / 40f);
        Assert.False(float.IsNaN(counter.FPS));
        Assert.Equal(40f, counter.FPS, 2);
    }

    [Fact]
    public void The_toggle_key_hides_the_display_and_pauses_the_counter()
    {
        using var f = new HeadlessFixture();
        var (counter, display) = Display(f, d => d.ToggleKey = KeyCode.F4);
        f.Step(40, 1f / 40f);
        f.Press(KeyCode.F4);
        f.Step(2, 1f / 40f);
        Assert.False(counter.Enabled);
        Assert.False(display.Canvas!.Enabled);
        // Two seconds pass at 20 frames per second while the counter is off. The label keeps its
        // old text, so nothing is measured or redrawn.
        f.Step(40, 1f / 20f);
        Assert.Equal("40.00", display.Text!.Text);

        f.Press(KeyCode.F4);
        f.Step(2, 1f / 20f);
        Assert.True(counter.Enabled);
        Assert.True(display.Canvas.Enabled);
        f.Step(30, 1f / 20f);
        Assert.Equal("20.00", display.Text.Text);
    }

    [Fact]
    public void Frame_rate_settings_reach_the_runtime()
    {
        using var f = new HeadlessFixture();
        LimitTargetFramerate limit = null!;
        f.BuildScene(_ =>
        {
            // The rate is set after the component was added and still counts, so it is applied
            // later in the scene build.
            new SceneObject("Target").AddComponent<SetTargetFrameRate>().TargetFrameRate = 30;
        });
        Assert.Equal(30, Platform.Application.TargetFrameRate);
        var o = new SceneObject("Limit");
        // The object is inactive while it is configured, so activating it applies 45 and not the
        // component's default.
        o.SetActive(false);
        limit = o.AddComponent<LimitTargetFramerate>();
        limit.TargetFrameRate = 45;
        o.SetActive(true);
        Assert.Equal(45, Platform.Application.TargetFrameRate);
        Assert.Equal(0, QualitySettings.VSyncCount);

        // With the target rate switched off, Apply leaves the earlier 45 alone and writes only the
        // vsync count.
        limit.SetTargetFramerate = false;
        limit.VSyncValue = 2;
        limit.Apply();
        Assert.Equal(45, Platform.Application.TargetFrameRate);
        Assert.Equal(2, QualitySettings.VSyncCount);
    }

    [Fact]
    public void The_frame_time_label_smooths_the_frame_time()
    {
        using var f = new HeadlessFixture();
        FPSDisplayGUI gui = null!;
        f.BuildScene(_ => gui = new SceneObject("GUI").AddComponent<FPSDisplayGUI>());
        // Two hundred equal frames let the smoothed value settle at 0.02 s, which is 20.0 ms, or 1
        // / 0.02 = 50 frames per second.
        f.Step(200, 0.02f);
        Assert.Equal(0.02f, gui.deltaTime, 4);
        Assert.Equal("20.0ms 50fps", gui._label!.Text);
        Assert.Equal(Screen.Height * 2 / 100, (int)gui._label.FontSize);

        // The window changes size: the label follows on the next frame.
        var screen = f.Runtime.GetModule<RenderingModule>().Screen;
        screen.Width = 1080;
        screen.Height = 1920;
        f.Step();
        // The font size is two percent of the height in whole numbers: 1920 * 2 / 100 gives 38.
        // The label is as wide as the screen and one font size high.
        Assert.Equal(38, (int)gui._label.FontSize);
        Assert.Equal(new Vector2(1080, 38), ((RectTransform)gui._label.Transform).SizeDelta);
        Assert.Empty(f.Errors);
    }
}
