/*
 * Checks tweens that blend colours along a curve, one for the two ends of a line renderer and one
 * for a list of sprites. A call applies its first step at once and later steps come with fixture
 * frames, so elapsed time is the number of steps times a FrameDelta of 0.05 s. The coroutine
 * fields tell a running tween from a finished one: they are null once it has ended.
 */
using Platform;
using Testing;

namespace Geometry.Tests.Gradients;

public class ColorTweenTests
{
    private static readonly Color A = new(1f, 0f, 0f, 1f);
    private static readonly Color B = new(0f, 1f, 0f, 1f);
    private static readonly Color C = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// For colours on the way, where the summed frame times bring rounding. End colours are
    /// compared exactly, because a finished tween has to land on its target.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            "expected " + expected + ", got " + actual);

    private static LineRendererColorTween LineTween(HeadlessFixture f)
    {
        LineRendererColorTween tween = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Line");
            var line = o.AddComponent<LineRenderer>();
            line.SetColors(Color.White, Color.White);
            tween = o.AddComponent<LineRendererColorTween>();
            // Comes before the curve is set, so the linear curve stays in use and half the time
            // means half the blend.
            tween.EditorReset();
            tween.ColorChangeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        f.Step(); // so that the frame time is set when a tween starts between frames
        return tween;
    }

    /// <summary>
    /// In RGB, the end is halfway from white to green after 0.5 s, at (0.5, 1, 0.5). The restart
    /// blends from there, so 0.5 s later it is halfway to blue, at (0.25, 0.5, 0.75), while the
    /// start reaches red on its first schedule.
    /// </summary>
    [Fact]
    public void The_two_ends_of_a_line_tween_run_independently()
    {
        using var f = new HeadlessFixture { FrameDelta = 0.05f };
        var tween = LineTween(f);
        var line = tween.MyLineRenderer!;

        tween.ChangeBothColors(A, B, 1f);
        Assert.Equal(Color.White, line.StartColor); // the first step blends by 0
        f.Step(10); // 0.5 s
        Near(Color.Lerp(Color.White, A, 0.5f), line.StartColor);
        var endHalfway = line.EndColor;
        Near(Color.Lerp(Color.White, B, 0.5f), endHalfway);

        tween.ChangeColor(C, false, 1f); // restarts only the end, from where it stood
        Assert.NotNull(tween._startCoroutine);
        f.Step(10); // 1 s after the first call
        Assert.Equal(A, line.StartColor);
        Assert.Null(tween._startCoroutine);
        Near(Color.Lerp(endHalfway, C, 0.5f), line.EndColor);
        f.Step(10);
        Assert.Equal(C, line.EndColor);
        Assert.Null(tween._endCoroutine);
    }

    [Fact]
    public void A_tween_of_no_time_sets_the_colour_in_the_call_and_stops_the_running_one()
    {
        using var f = new HeadlessFixture { FrameDelta = 0.05f };
        var tween = LineTween(f);
        var line = tween.MyLineRenderer!;
        tween.ChangeColor(A, false, 1f);
        f.Step(5);

        // Five frames have taken the end a quarter of the way to red, so a tween is still running
        // when this call replaces it.
        tween.ChangeColor(B, false, 0f);
        Assert.Equal(B, line.EndColor);
        Assert.Null(tween._endCoroutine);
        f.Step(5);
        Assert.Equal(B, line.EndColor); // the stopped tween writes nothing more
        Assert.Equal(Color.White, line.StartColor);
    }

    [Fact]
    public void A_sprite_tween_recolours_every_sprite_from_the_first_ones_colour_along_its_curve()
    {
        using var f = new HeadlessFixture { FrameDelta = 0.05f };
        MultipleSpriteColorTween tween = null!;
        f.BuildScene(_ =>
        {
            tween = new SceneObject("Sprites").AddComponent<MultipleSpriteColorTween>();
            for (int i = 0; i < 3; i++)
            {
                var sprite = new SceneObject("Sprite " + i).AddComponent<SpriteRenderer>();
                // The unequal colours show where the blend begins: the cyan sprites have to jump
                // to black within the call.
                sprite.Color = i == 0 ? Color.Black : Color.Cyan;
                tween.SpriteRendererList.Add(sprite);
            }
            // Eases in: a quarter of the way at half time.
            tween.ColorChangeCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f), new Keyframe(1f, 1f));
        });
        f.Step();

        tween.ChangeColor(Color.White, 1f);
        Assert.All(tween.SpriteRendererList, s => Assert.Equal(Color.Black, s.Color));
        f.Step(10);
        // Read from the curve, not written as a number. A blend that ignored the curve would stand
        // at 0.5 here and fail.
        var quarter = tween.ColorChangeCurve!.Evaluate(0.5f);
        Assert.All(tween.SpriteRendererList, s => Near(Color.Lerp(Color.Black, Color.White, quarter), s.Color));
        f.Step(10);
        Assert.All(tween.SpriteRendererList, s => Assert.Equal(Color.White, s.Color));
        Assert.Null(tween._startCoroutine);

        tween.ChangeColor(A, 0f);
        Assert.All(tween.SpriteRendererList, s => Assert.Equal(A, s.Color));
        Assert.Null(tween._startCoroutine);
    }
}
