/*
 * Drives the repeating, restartable and two-phase tween components frame by frame in a headless
 * scene and checks the values they write. Make builds one configured component for a class name
 * and returns a Member, whose Start and Read delegates let one test body handle components with
 * different start methods and outputs. A test opens a Fixture, creates its objects, starts the
 * tween, steps frames and compares the value read. A step lasts Dt seconds unless the test passes
 * its own length, so most expectations come from frames times Dt over the duration. The fixture
 * also collects the warnings and errors that some tests count.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class RepeatableTweenTests
{
    /// <summary>
    /// Eight frames make one second. An eighth is exact in binary, so adding up frames brings no
    /// rounding error and a one-second period ends exactly on frame 8.
    /// </summary>
    private const float Dt = 0.125f;

    private static AnimationCurve Linear => AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Rises to 1.5 at the middle and ends at 1.</summary>
    private static AnimationCurve Overshooting => new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));

    private static HeadlessFixture Fixture()
    {
        var f = new HeadlessFixture { FrameDelta = Dt };
        f.BuildScene(_ => { });
        f.Step();
        return f;
    }

    private static Image NewImage(Color color)
    {
        var o = new SceneObject("Image", true);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static BlendShapeRenderer Face() =>
        Mannequin.CreateFace("Face").GetComponent<BlendShapeRenderer>()!;

    /// <summary>The tweened value of a member, read as one number.</summary>
    private sealed class Member
    {
        /// <summary>
        /// Make fills all three fields. For a kind without a case they stay null, and the test
        /// fails at its first use of Start or Read.
        /// </summary>
        public Behaviour Component = null!;
        public Func<float> Read = null!;
        public Action Start = null!;
    }

    /// <summary>
    /// The duration reaches the component unchecked, so a test can pass zero, a negative number or
    /// NaN. Read looks at the live object at each call. Scale tweens from 1 to 3 read 1 + 2u at
    /// curve value u; the restartable one reads 2u, its base scale times the curve.
    /// </summary>
    private static Member Make(string kind, AnimationCurve curve, float duration = 1f)
    {
        var m = new Member();
        switch (kind)
        {
            case "RepeatableScaleTween":
            {
                var c = new SceneObject("Heart").AddComponent<RepeatableScaleTween>();
                c.TargetTransform = c.Transform;
                c.StartScale = Vector3.One;
                c.EndScale = new Vector3(3f);
                c.Curve = curve;
                c.Duration = duration;
                m.Component = c; m.Read = () => c.Transform.LocalScale.X; m.Start = c.StartScaling;
                break;
            }
            case "RestartableScaleTween":
            {
                var c = new SceneObject("Coin").AddComponent<RestartableScaleTween>();
                c.EditorReset();
                c.BaseScale = new Vector3(2f);
                c.Curve = curve;
                c.Duration = duration;
                m.Component = c; m.Read = () => c.Transform.LocalScale.X; m.Start = c.StartScale;
                break;
            }
            case "TwoPhaseScaleTween":
            {
                var c = new SceneObject("Badge").AddComponent<TwoPhaseScaleTween>();
                c.TargetTransform = c.Transform;
                // The intro lasts a single frame, so a test reaches the loop after one step and
                // counts the loop's frames from there.
                c.InitialDuration = Dt;
                c.StartScale = Vector3.One;
                c.EndScale = new Vector3(3f);
                c.Curve = curve;
                c.Duration = duration;
                m.Component = c; m.Read = () => c.Transform.LocalScale.X; m.Start = c.StartScaling;
                break;
            }
            case "RepeatableImageAlphaTween":
            {
                // Red, green and blue differ from each other, so a tween that wrote more than
                // alpha shows up when a test compares the whole colour.
                var image = NewImage(new Color(0.2f, 0.4f, 0.6f, 1f));
                var c = image.SceneObject.AddComponent<RepeatableImageAlphaTween>();
                c.EditorReset();
                c.Curve = curve;
                c.Duration = duration;
                m.Component = c; m.Read = () => image.Color.A; m.Start = c.StartTween;
                break;
            }
            case "RestartableImageAlphaTween":
            {
                var image = NewImage(new Color(0.2f, 0.4f, 0.6f, 1f));
                var c = image.SceneObject.AddComponent<RestartableImageAlphaTween>();
                c.EditorReset();
                c.Curve = curve;
                c.Duration = duration;
                m.Component = c; m.Read = () => image.Color.A; m.Start = c.StartTween;
                break;
            }
            case "RestartableImageColorTween":
            {
                var image = NewImage(Color.White);
                var c = image.SceneObject.AddComponent<RestartableImageColorTween>();
                c.EditorReset();
                c.Curve = curve;
                c.Duration = duration;
                m.Component = c; m.Read = () => image.Color.R; m.Start = c.StartTween;
                break;
            }
            case "RepetableTweenSkinnedMeshRendererBlendShapeEffect":
            {
                var face = Face();
                face.SceneObject.SetActive(false); // set up before it starts on enable
                var c = face.SceneObject.AddComponent<RepetableTweenSkinnedMeshRendererBlendShapeEffect>();
                c._skinnedMeshRenderer = face;
                c._blendShapeIndex = 2;
                c._startEndValue = new Vector2(0f, 50f);
                c._curve = curve;
                c._duration = duration;
                // Without a random phase the weight at a given frame is fixed, and with start on
                // enable off only m.Start sets the tween going.
                c.RandomTimeStart = false;
                c._startOnEnable = false;
                face.SceneObject.SetActive(true);
                m.Component = c; m.Read = () => face.GetBlendShapeWeight(2); m.Start = c.StartTween;
                break;
            }
        }
        return m;
    }

    /// <summary>
    /// Frames times 0.125 s gives the periods run. Frame 10 is 1.25 periods: mirrored, the second
    /// one runs backwards and stands at 1 - 0.25 = 0.75; not mirrored, it begins again and stands
    /// at 0.25. Frame 18 is 2.25 periods, in a third one that runs forwards again. At time scale 0
    /// the tween moves only on unscaled time.
    /// </summary>
    [Theory]
    // component, mirrored, use scaled time, time scale, frames, expected position in the period
    [InlineData("RepeatableScaleTween", true, true, 1f, 4, 0.5f)]
    [InlineData("RepeatableScaleTween", true, true, 1f, 8, 1f)] // start of the second period: runs backwards
    [InlineData("RepeatableScaleTween", true, true, 1f, 10, 0.75f)]
    [InlineData("RepeatableScaleTween", true, true, 1f, 18, 0.25f)]
    [InlineData("RepeatableScaleTween", false, true, 1f, 7, 0.875f)]
    [InlineData("RepeatableScaleTween", false, true, 1f, 8, 0f)] // jumps back to the start value
    [InlineData("RepeatableScaleTween", false, true, 1f, 10, 0.25f)]
    [InlineData("RepeatableScaleTween", true, true, 0f, 4, 0f)]
    [InlineData("RepeatableScaleTween", true, false, 0f, 4, 0.5f)]
    [InlineData("RepeatableImageAlphaTween", true, true, 1f, 10, 0.75f)]
    [InlineData("RepeatableImageAlphaTween", false, true, 1f, 10, 0.25f)]
    [InlineData("RepeatableImageAlphaTween", true, false, 0f, 4, 0.5f)]
    public void RepeatableMembersSampleEachPeriodMirroredOrNot(string kind, bool mirrored, bool scaled, float timeScale, int frames, float u)
    {
        using var f = Fixture();
        var m = Make(kind, Linear);
        if (m.Component is RepeatableScaleTween scale) { scale.UseMirroredSampling = mirrored; scale.UseScaledTime = scaled; }
        if (m.Component is RepeatableImageAlphaTween alpha) { alpha.UseMirroredSampling = mirrored; alpha.UseScaledTime = scaled; }
        Time.TimeScale = timeScale;
        // One frame under the new time scale passes before the start and is not among the frames
        // counted.
        f.Step();
        m.Start();
        f.Step(frames);
        float expected = kind == "RepeatableScaleTween" ? 1f + 2f * u : u;
        Assert.Equal(expected, m.Read(), 4);
        if (m.Component is RepeatableImageAlphaTween a) Assert.Equal(new Color(0.2f, 0.4f, 0.6f, u), a.Image!.Color);
    }

    /// <summary>
    /// Four frames reach t = 0.5, where this curve stands at 0.25: scale 2 x 0.25 = 0.5, alpha
    /// 0.25, red 1 - 0.25 = 0.75. The curve's end of 0.5 would leave the scale at 1 and red at 0.5,
    /// so the expected 2 and 0 are final values set apart from the curve.
    /// </summary>
    [Theory]
    // the curve rises to 0.5 only: halfway value, value at time 0, final value
    [InlineData("RestartableScaleTween", 0.5f, 0f, 2f)] // ends exactly at the base scale
    [InlineData("RestartableImageAlphaTween", 0.25f, 0f, 0.5f)] // ends at the alpha of the curve's end
    [InlineData("RestartableImageColorTween", 0.75f, 1f, 0f)] // ends exactly at the end colour
    public void RestartableMembersJumpBackWhenRestartedAndEndOnTheirFinalValue(string kind, float half, float atZero, float final)
    {
        using var f = Fixture();
        var m = Make(kind, AnimationCurve.Linear(0f, 0f, 1f, 0.5f));
        m.Start();
        f.Step(4);
        Assert.Equal(half, m.Read(), 4);
        // Restarted while still running. The value is read before any step, so the start itself
        // must write the value at time 0.
        m.Start();
        Assert.Equal(atZero, m.Read(), 4);
        f.Step(4);
        Assert.Equal(half, m.Read(), 4);
        f.Step(5);
        Assert.Equal(final, m.Read());
        f.Step(3);
        Assert.Equal(final, m.Read());
    }

    /// <summary>
    /// The curve peaks at 1.5 after 0.5 s. The restartable scale gives 2 x 1.5 = 3 and the
    /// two-phase one 1 + 2 x 1.5 = 4, both unclamped. The repeatable scale stops at its end scale 3
    /// instead of 4, alpha at 1, red at 0 instead of -0.5, and the weight at 50 instead of 75.
    /// </summary>
    [Theory]
    // component, frames to the curve's peak, value there (the overshoot shows where it is unclamped)
    [InlineData("RestartableScaleTween", 4, 3f)]
    [InlineData("TwoPhaseScaleTween", 5, 4f)] // one frame of intro, then the loop phase
    [InlineData("RepeatableScaleTween", 4, 3f)]
    [InlineData("RepeatableImageAlphaTween", 4, 1f)]
    [InlineData("RestartableImageAlphaTween", 4, 1f)]
    [InlineData("RestartableImageColorTween", 4, 0f)]
    [InlineData("RepetableTweenSkinnedMeshRendererBlendShapeEffect", 4, 50f)]
    public void AnOvershootingCurveOvershootsOnlyWhereTheInterpolationIsUnclamped(string kind, int frames, float expected)
    {
        using var f = Fixture();
        var m = Make(kind, Overshooting);
        m.Start();
        f.Step(frames);
        Assert.Equal(expected, m.Read(), 4);
    }

    /// <summary>
    /// Six frames cover 0.75 s, many periods of 0.01 s, and still only one warning may be logged.
    /// NaN has a row of its own because it fails every ordered comparison: a test for "&lt;= 0"
    /// lets it through, while "not above 0" catches it.
    /// </summary>
    [Theory]
    [InlineData("RepeatableScaleTween", 0f)]
    [InlineData("RestartableScaleTween", -1f)]
    [InlineData("TwoPhaseScaleTween", 0f)]
    [InlineData("RepeatableImageAlphaTween", -0.5f)]
    [InlineData("RestartableImageAlphaTween", 0f)]
    [InlineData("RestartableImageColorTween", 0f)]
    [InlineData("RepetableTweenSkinnedMeshRendererBlendShapeEffect", 0f)]
    [InlineData("RepetableTweenSkinnedMeshRendererBlendShapeEffect", float.NaN)]
    public void ADurationNotAboveZeroCountsAsOneHundredthOfASecondWithAWarning(string kind, float duration)
    {
        using var f = Fixture();
        var m = Make(kind, Linear, duration);
        m.Start();
        f.Step(6);
        Assert.True(float.IsFinite(m.Read()), kind + " produced " + m.Read());
        var warning = Assert.Single(f.Warnings);
        Assert.StartsWith(kind + " - ", warning);
        Assert.EndsWith("is not above zero; it counts as 0.01 s", warning);
        Assert.True(f.Errors.Length == 0, string.Join("\n", f.Errors));
    }

    [Fact]
    public void TheBlendShapeLoopPassesWholePeriodsInALongFrameAndRandomStartsAreOutOfPhase()
    {
        using var f = Fixture();
        var m = Make("RepetableTweenSkinnedMeshRendererBlendShapeEffect", Linear, 0.1f);
        var effect = (RepetableTweenSkinnedMeshRendererBlendShapeEffect)m.Component;
        effect._startEndValue = new Vector2(0f, 100f);
        // The frame before the start lasts 0.25 s as well, and none of it may count: the weight is
        // still 0 straight after the start.
        f.Step(1, 0.25f);
        m.Start();
        Assert.Equal(0f, m.Read());
        f.Step(1, 0.25f); // 2.5 periods: two whole ones pass, half of the third is left
        Assert.Equal(50f, m.Read(), 3);

        effect.StopTween();
        Assert.Equal(0f, m.Read());

        // Equal weights fall together in the set, so a count of 4 means four different phases.
        // They are read before any step, so the difference comes from the start alone.
        var weights = new HashSet<float>();
        for (int i = 0; i < 4; i++)
        {
            var other = Make("RepetableTweenSkinnedMeshRendererBlendShapeEffect", Linear, 1f);
            ((RepetableTweenSkinnedMeshRendererBlendShapeEffect)other.Component).RandomTimeStart = true;
            other.Start();
            weights.Add(other.Read());
        }
        Assert.Equal(4, weights.Count);
    }

    /// <summary>
    /// In frames of 0.125 s, the delay of 0.3 s ends on the third, at 0.375 s. The intro takes four
    /// frames from 0.2 to 1, so two of them give 0.2 + 0.8 x 0.5 = 0.6. The loop then needs four
    /// frames for each way between 1 and 2.
    /// </summary>
    [Fact]
    public void TheTwoPhaseTweenWaitsGrowsFromItsOwnScaleThenPulsesBackAndForth()
    {
        using var f = Fixture();
        var c = new SceneObject("Badge").AddComponent<TwoPhaseScaleTween>();
        c.TargetTransform = c.Transform;
        c.Transform.LocalScale = new Vector3(0.2f);
        c.InitialDelay = 0.3f;
        c.InitialDuration = 0.5f;
        c.InitialCurve = Linear;
        c.StartScale = Vector3.One;
        c.EndScale = new Vector3(2f);
        c.Curve = Linear;
        c.Duration = 0.5f;
        c.StartScaling();
        f.Step(2);
        Assert.Equal(0.2f, c.Transform.LocalScale.X); // still waiting
        f.Step(1); // the delay is over: the intro starts from the scale found now
        // The 0.075 s by which this frame overran the delay is not carried into the intro; if it
        // were, the scale would be 0.2 + 0.8 x 0.15 = 0.32.
        Assert.Equal(0.2f, c.Transform.LocalScale.X, 4);
        f.Step(2);
        Assert.Equal(0.6f, c.Transform.LocalScale.X, 4);
        f.Step(2);
        Assert.Equal(1f, c.Transform.LocalScale.X); // the start scale, exactly, then the loop from t = 0
        f.Step(2);
        Assert.Equal(1.5f, c.Transform.LocalScale.X, 4);
        f.Step(4);
        Assert.Equal(1.5f, c.Transform.LocalScale.X, 4); // on its way back
    }

    /// <summary>
    /// Half a loop period gives 1 + 0.5 = 1.5, which stays when there is no reset; with one, the
    /// scale returns to the 0.2 found when the intro began. During the delay no scale has been
    /// captured yet, so the stop must leave the object's own 0.2 alone.
    /// </summary>
    [Theory]
    [InlineData("during the first delay", true, 0.2f)]
    [InlineData("in the loop", true, 0.2f)]
    [InlineData("in the loop", false, 1.5f)]
    public void StoppingTheTwoPhaseTweenResetsOnlyToAScaleItCaptured(string when, bool reset, float expected)
    {
        using var f = Fixture();
        var c = new SceneObject("Badge").AddComponent<TwoPhaseScaleTween>();
        c.TargetTransform = c.Transform;
        c.Transform.LocalScale = new Vector3(0.2f);
        c.InitialDelay = 1f;
        c.InitialDuration = Dt;
        c.StartScale = Vector3.One;
        c.EndScale = new Vector3(2f);
        c.Curve = Linear;
        c.Duration = 1f;
        c.ResetToInitialScaleOnStop = reset;
        c.StartScaling();
        if (when == "in the loop")
        {
            // One second uses up the delay; the five frames after it are one of intro and four of
            // the loop.
            f.StepSeconds(1f);
            f.Step(5);
        }
        else f.Step(2);
        c.StopScaling();
        Assert.Equal(expected, c.Transform.LocalScale.X, 4);
        f.Step(4);
        Assert.Equal(expected, c.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// On for 0.5 s is four frames and off for 0.25 s is two, so the pattern repeats every six. Its
    /// first character is read before any step: the lamp was switched off beforehand, so that 1
    /// comes from the start itself.
    /// </summary>
    [Fact]
    public void TheActivationTweenBlinksWithTheTimesReadAtItsStart()
    {
        using var f = Fixture();
        var lamp = new SceneObject("Lamp Light");
        var c = new SceneObject("Lamp").AddComponent<RepeatableSceneObjectActivationTween>();
        c.ObjectToActivate = lamp;
        c.OnTime = 0.5f;
        c.OffTime = 0.25f;
        lamp.SetActive(false);
        c.StartScaling();
        var pattern = new List<bool> { lamp.ActiveSelf };
        c.OnTime = 5f; // applies at the next start only
        for (int i = 0; i < 12; i++)
        {
            f.Step();
            pattern.Add(lamp.ActiveSelf);
        }
        Assert.Equal("1111001111001", string.Concat(pattern.Select(on => on ? "1" : "0")));
        c.StopScaling();
        f.StepSeconds(1f);
        Assert.True(lamp.ActiveSelf); // stopped while on: it stays on
    }

    /// <summary>
    /// Four frames bring each tween halfway: scale 2, alpha 0.5, weight 25, red 0.5. The expected
    /// value is read straight after disabling, so any reset has to happen at that moment and not on
    /// a later frame.
    /// </summary>
    [Theory]
    [InlineData("RepeatableScaleTween", 1f)] // back to the start scale
    [InlineData("RepeatableImageAlphaTween", 0f)] // alpha to the start value, colour kept
    [InlineData("RepetableTweenSkinnedMeshRendererBlendShapeEffect", 0f)] // always, to the start weight
    [InlineData("RestartableImageColorTween", 0.5f)] // stops where it is
    public void DisablingStopsAndResetsAsEachMemberSays(string kind, float expected)
    {
        using var f = Fixture();
        var m = Make(kind, Linear);
        if (m.Component is RepeatableScaleTween scale) scale.StopOnDisable = true;
        if (m.Component is RepeatableImageAlphaTween alpha) alpha.StopOnDisable = true;
        m.Start();
        f.Step(4);
        m.Component.Enabled = false;
        Assert.Equal(expected, m.Read(), 4);
        f.Step(3);
        Assert.Equal(expected, m.Read(), 4);
        if (m.Component is RepeatableImageAlphaTween a) Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), a.Image!.Color);
    }
}
