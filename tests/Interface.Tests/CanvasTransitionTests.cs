/*
 * Checks components that show, hide or fade canvases over time, and a service that reports the
 * aspect ratio of a rectangle. The fixture is stepped with chosen frame lengths, so elapsed time
 * is known and the visible state can be compared with a worked value. The flip-book tests build
 * their views with FlipBook and read them back as a short string through Shown. The fade and blink
 * tests read the alpha of a canvas group instead.
 */
using Platform;
using Testing;

namespace Interface.Tests;

public class CanvasTransitionTests
{
    private static Canvas NewCanvas(string name)
    {
        var o = new SceneObject(name, true);
        return o.AddComponent<Canvas>();
    }

    /// <summary>
    /// Makes one new canvas for each time given, in that order. With no times the view has an empty
    /// list, which the controller test uses on purpose.
    /// </summary>
    private static CanvasEnablingAnimationView FlipBook(string id, params float[] times)
    {
        var view = new SceneObject("Flip-book " + id).AddComponent<CanvasEnablingAnimationView>();
        view.ID = id;
        for (int i = 0; i < times.Length; i++)
            view.DataList.Add(new CanvasEnablingAnimationData { Canvas = NewCanvas(id + " " + i), Time = times[i] });
        return view;
    }

    /// <summary>
    /// Gives one character per canvas in list order, x for enabled and a dot for disabled, so "x."
    /// means that the first of two is showing.
    /// </summary>
    private static string Shown(CanvasEnablingAnimationView view)
    {
        var s = "";
        foreach (var d in view.DataList) s += d.Canvas!.Enabled ? "x" : ".";
        return s;
    }

    [Fact]
    public void A_flip_book_starts_hidden_shows_its_canvases_in_turn_and_loops()
    {
        using var f = new HeadlessFixture();
        CanvasEnablingAnimationView view = null!;
        f.BuildScene(_ => view = FlipBook("a", 1f, 1f));
        Assert.Equal("..", Shown(view));
        f.Step(1, 0.1f);
        view.Show();
        Assert.Equal("x.", Shown(view));
        f.Step(10, 0.1f);                   // 1.1 s
        Assert.Equal(".x", Shown(view));
        f.Step(14, 0.1f);                   // 2.5 s
        // Two pages of one second make a loop of two seconds. This is 24 frames of 0.1 s after
        // Show, or 2.4 s, which falls 0.4 s into the second round and so on the first page.
        Assert.Equal("x.", Shown(view));
        Assert.Equal(0, view.CurrentIndex);
        view.Hide();
        Assert.Equal("..", Shown(view));
        f.Step(20, 0.1f);
        Assert.Equal("..", Shown(view));
    }

    /// <summary>
    /// The frame lasts 0.1 s, so a time scale of 0.5 gives a scaled sample of 0.05. Both differs
    /// from Scaled when the scale is zero: it then gives 0.1 where Scaled gives 0.
    /// </summary>
    [Theory]
    [InlineData(TimeSampling.Both, 0f, 0.1f)]     // paused: the unscaled time stands in
    [InlineData(TimeSampling.Both, 0.5f, 0.05f)]
    [InlineData(TimeSampling.Scaled, 0f, 0f)]
    [InlineData(TimeSampling.Scaled, 0.5f, 0.05f)]
    [InlineData(TimeSampling.Unscaled, 0.5f, 0.1f)]
    public void The_time_sample_follows_the_sampling_and_the_time_scale(TimeSampling sampling, float timeScale, float expected)
    {
        using var f = new HeadlessFixture();
        CanvasEnablingAnimationView view = null!;
        f.BuildScene(_ => view = FlipBook("a", 1f));
        view.CurrentTimeSampling = sampling;
        Time.TimeScale = timeScale;
        f.Step(1, 0.1f);
        Assert.Equal(expected, view.GetTimeSample(), 5);
    }

    [Fact]
    public void The_controller_shows_the_views_with_the_ID_and_hides_the_others_and_an_empty_view_logs()
    {
        using var f = new HeadlessFixture();
        CanvasEnablingAnimationController controller = null!;
        CanvasEnablingAnimationView a = null!, b = null!, empty = null!;
        f.BuildScene(_ =>
        {
            controller = new SceneObject("Flip-books").AddComponent<CanvasEnablingAnimationController>();
            a = FlipBook("a", 1f, 1f);
            b = FlipBook("b", 1f);
            // This view shares the ID "a" but has no canvases, so showing "a" reaches two views:
            // one shows its first page and the other logs the single error expected below.
            empty = FlipBook("a");
            foreach (var v in new[] { a, b, empty }) v.Transform.SetParent(controller.Transform, false);
            // The reset fills ViewList from the children, so the views have to be parented before
            // it runs.
            controller.EditorReset();
        });
        Assert.Equal(3, controller.ViewList.Count);
        controller.ShowAnimationWithID("b");
        Assert.Equal(("..", "x"), (Shown(a), Shown(b)));
        controller.ShowAnimationWithID("a");
        Assert.Equal(("x.", "."), (Shown(a), Shown(b)));
        Assert.Single(f.Errors);
        Assert.Contains("no canvases", f.Errors[0]);
        f.Step(30, 0.1f);
        controller.HideAll();
        Assert.Equal(("..", "."), (Shown(a), Shown(b)));
    }

    [Fact]
    public void A_fade_follows_its_curve_stops_the_others_and_ends_on_the_curves_end()
    {
        using var f = new HeadlessFixture();
        CanvasGroupAlphaFade fadeIn = null!, fadeOut = null!;
        CanvasGroup group = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Panel", true);
            group = o.AddComponent<CanvasGroup>();
            fadeIn = o.AddComponent<CanvasGroupAlphaFade>();
            fadeIn.EditorReset();
            fadeIn.Duration = 1f;
            fadeOut = o.AddComponent<CanvasGroupAlphaFade>();
            fadeOut.CanvasGroup = group;
            fadeOut.Duration = 1f;
            fadeOut.UseUnscaledTime = true;
            fadeOut.AlphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            // Both lists hold both fades, so one list suits either of them: a fade that starts
            // must not be stopped by finding itself in it.
            fadeIn.AllFadesToStop.AddRange(new[] { fadeIn, fadeOut });
            fadeOut.AllFadesToStop.AddRange(new[] { fadeIn, fadeOut });
        });
        Assert.Same(group, fadeIn.CanvasGroup);
        fadeIn.StartTween();
        f.Step(2, 0.25f);
        Assert.Equal(0.5f, group.Alpha, 5);
        fadeOut.StartTween();               // the fade-in stops: only the fade-out writes now
        Time.TimeScale = 0f;                // it runs on unscaled time
        f.Step(2, 0.25f);
        Assert.Equal(0.5f, group.Alpha, 5);
        f.Step(3, 0.25f);
        // Five frames of 0.25 s make 1.25 s, past the one second duration. The last value is
        // compared exactly, so the fade must finish on the end of its curve and not on the last
        // sample before it.
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Four blinks in 2 s give a period of 0.5 s, or 32 frames. A quarter of that is shown, 8
    /// frames, and the other 24 are hidden.
    /// </summary>
    [Fact]
    public void A_blink_shows_and_hides_for_its_shares_of_the_period_and_ends_hidden()
    {
        using var f = new HeadlessFixture();
        CanvasGroupBlink blink = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Blinker", true);
            blink = o.AddComponent<CanvasGroupBlink>();
            blink.CanvasGroup = o.AddComponent<CanvasGroup>();
            blink.Duration = 2f;
            blink.DelayBeforeBlink = 0.25f;
            blink.BlinkDataList.Add(new BlinkData { BlinkCount = 4, OnTimeFactor = 0.25f });
        });
        const float dt = 1f / 64f;
        f.Step(1, dt);
        // Half alpha is neither the shown nor the hidden value, so the frames of the delay form a
        // run of their own.
        blink.CanvasGroup!.Alpha = 0.5f;
        blink.StartBlink();
        // Runs of the same alpha, in frames of 1/64 s: the delay, then 0.125 s on and 0.375 s off, four times.
        var runs = new List<string>();
        // No alpha equals -1, so the first frame always opens a run, and the zero length keeps
        // this made-up value out of the list.
        float last = -1f;
        int length = 0;
        for (int i = 0; i < 200; i++)
        {
            f.Step(1, dt);
            float alpha = blink.CanvasGroup!.Alpha;
            if (alpha == last) { length++; continue; }
            if (length > 0) runs.Add(last.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + length);
            last = alpha;
            length = 1;
        }
        // The loop stores a run when the next one begins, so the last run has to be added here.
        runs.Add(last.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + length);
        // The delay is 16 frames and the sixteenth already shows, which leaves 15. The runs before
        // the last add up to 119 of the 200 frames, so 81 remain: the 24 hidden frames of the
        // fourth blink and 57 in which it stays hidden.
        Assert.Equal(new[] { "0.5x15", "1x8", "0x24", "1x8", "0x24", "1x8", "0x24", "1x8", "0x81" }, runs);
    }

    [Fact]
    public void The_screen_size_service_reports_its_rectangles_aspect_ratio()
    {
        using var f = new HeadlessFixture();
        CustomScreenSizeController screen = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Safe Area", true);
            ((RectTransform)o.Transform).SizeDelta = new System.Numerics.Vector2(1080f, 1920f);
            screen = o.AddComponent<CustomScreenSizeController>();
            screen._rectTransform = (RectTransform)o.Transform;
        });
        Assert.Same(screen, CustomScreenSizeController.Instance);
        // 1080 / 1920 is 0.5625, width over height. Without a rectangle the ratio is 0 and one
        // error is logged.
        Assert.Equal(0.5625f, screen.AspectRatio, 5);
        screen._rectTransform = null;
        Assert.Equal(0f, screen.AspectRatio);
        Assert.Single(f.Errors);
    }
}
