/*
 * Tests keyframed animation curves and colour gradients. Curve tests build keys through the
 * factories or by hand, then check Evaluate inside the key span, outside it under the wrap modes,
 * and after edits, which must keep the keys sorted by time. Gradient tests do the same for colour
 * and alpha keys, which are evaluated as two separate tracks. HeadlessFixture is used where a
 * scene or captured warnings are needed, namely for cloning and for surplus gradient keys.
 */
using Testing;

namespace Platform.Tests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // 3u^2 - 2u^3
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void EaseInOutFollowsSmoothStepAndHoldsItsEnds(float t, float expected) =>
        MathAssert.Near(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 1e-5f);

    [Fact]
    public void EaseInOutScalesToItsSpan()
    {
        var c = AnimationCurve.EaseInOut(2f, 10f, 6f, 20f);
        // Time 3 lies a quarter of the way from 2 to 6. The eased fraction there is 0.15625, so
        // the value is 10 + 1.5625.
        MathAssert.Near(10f + 10f * 0.15625f, c.Evaluate(3f));
        Assert.Equal(10f, c.Evaluate(0f));
        Assert.Equal(20f, c.Evaluate(100f));
    }

    [Fact]
    public void EmptyIsZeroAndOneKeyIsConstant()
    {
        var c = new AnimationCurve();
        Assert.Equal(0f, c.Evaluate(0.5f));
        c.AddKey(2f, 7f);
        Assert.Equal(7f, c.Evaluate(-100f));
        Assert.Equal(7f, c.Evaluate(2f));
        Assert.Equal(7f, c.Evaluate(100f));
        // With one key the span has no length, so looping has nothing to wrap into and the value
        // must stay constant.
        c.PostWrapMode = WrapMode.Loop;
        Assert.Equal(7f, c.Evaluate(100f));
    }

    /// <summary>
    /// The curve climbs from 0 at time 1 to 10 at time 2. Loop at 4.25 is 3.25 past the start,
    /// wraps to 0.25 and gives 2.5. PingPong at 2.25 is 1.25 past the start, reflects to 0.75 and
    /// gives 7.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 2.5f, 10f)]
    [InlineData(WrapMode.ClampForever, 2.5f, 10f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.Loop, 4.25f, 2.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 5f)]
    [InlineData(WrapMode.PingPong, 2.25f, 7.5f)]
    [InlineData(WrapMode.PingPong, 3f, 0f)]
    public void PostWrapModes(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(1f, 0f, 2f, 10f);
        c.PostWrapMode = mode;
        MathAssert.Near(expected, c.Evaluate(t));
    }

    /// <summary>
    /// Same curve, now read before its first key at time 1. Loop at 0.75 is -0.25 from the start
    /// and wraps to 0.75, giving 7.5; PingPong reflects it to 0.25, giving 2.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 0.5f, 0f)]
    [InlineData(WrapMode.Loop, 0.75f, 7.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 5f)]
    [InlineData(WrapMode.PingPong, 0.75f, 2.5f)]
    [InlineData(WrapMode.PingPong, 0f, 10f)]
    public void PreWrapModes(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(1f, 0f, 2f, 10f);
        c.PreWrapMode = mode;
        MathAssert.Near(expected, c.Evaluate(t));
    }

    [Fact]
    public void HermiteUsesTangentsAndSteppedKeysHold()
    {
        // 0 -> 0 with slope 1 at both ends: 2u^3 - 3u^2 + u
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 0, 1, 0));
        // With u = 0.25 the cubic gives 0.03125 - 0.1875 + 0.25 = 0.09375.
        MathAssert.Near(0.09375f, c.Evaluate(0.25f), 1e-6f);
        MathAssert.Near(0f, c.Evaluate(0.5f), 1e-6f);
        // tangents are per unit time: scaled by the segment length of 2
        var d = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, 0, 0));
        // At the midpoint the value part gives 0.5, and the out tangent gives 0.125 * 2 * 2 = 0.5.
        // Without the scaling by length the sum would be 0.75.
        MathAssert.Near(1f, d.Evaluate(1f), 1e-6f);
        var linear = AnimationCurve.Linear(0, 0, 4, 8);
        MathAssert.Near(3f, linear.Evaluate(1.5f));
        // Infinite tangents mark the segment as stepped: it holds 1 right up to the next key, then
        // jumps to 5.
        var stepped = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5, float.PositiveInfinity, 0));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(5f, stepped.Evaluate(1f));
    }

    [Fact]
    public void KeysStaySortedThroughEdits()
    {
        var c = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0));
        // The constructor was given the keys in reverse, so this order proves that it sorts them.
        Assert.Equal(new[] { 0f, 2f }, Array.ConvertAll(c.Keys, k => k.Time));
        Assert.Equal(1, c.AddKey(1f, 10f));
        Assert.Equal(-1, c.AddKey(1f, 99f)); // a key already has that time
        Assert.Equal(3, c.Length);
        // MoveKey returns the key's new index. Moving time 0 to time 3 puts the key behind those
        // at 1 and 2, hence 2.
        Assert.Equal(2, c.MoveKey(0, new Keyframe(3, 30)));
        Assert.Equal(new[] { 1f, 2f, 3f }, Array.ConvertAll(c.Keys, k => k.Time));
        // A refused move returns the old index, not -1 as AddKey does, so the result alone does
        // not tell the caller that nothing changed.
        Assert.Equal(1, c.MoveKey(1, new Keyframe(3, -1))); // collides: unchanged
        Assert.Equal(20f, c[1].Value);
        c.RemoveKey(0);
        Assert.Equal(2, c.Length);
        Assert.Equal(2f, c[0].Time);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.RemoveKey(5));
        var keys = c.Keys;
        keys[0].Value = 1000f; // a copy
        Assert.Equal(20f, c[0].Value);
    }

    [Fact]
    public void ConstantAndDegenerateFactories()
    {
        var k = AnimationCurve.Constant(0f, 1f, 4f);
        Assert.Equal(4f, k.Evaluate(0.3f));
        Assert.Equal(4f, k.Evaluate(-1f));
        // Start and end share one time, so there is no span to interpolate over. The end value
        // wins, both before that time and after it.
        Assert.Equal(9f, AnimationCurve.EaseInOut(1f, 3f, 1f, 9f).Evaluate(0f));
        Assert.Equal(9f, AnimationCurve.Linear(1f, 3f, 1f, 9f).Evaluate(5f));
        Assert.Equal(0f, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN));
    }

    /// <summary>
    /// Component with two mutable reference-type fields. If cloning copied only the references,
    /// editing the clone would change the source.
    /// </summary>
    public class CurveHolder : Behaviour
    {
        public AnimationCurve Curve = AnimationCurve.Linear(0, 0, 1, 1);
        public Gradient Colors = new();
    }

    [Fact]
    public void CloningCopiesCurvesAndGradients()
    {
        using var f = new HeadlessFixture();
        CurveHolder holder = null!;
        f.BuildScene(_ =>
        {
            holder = new SceneObject("Holder").AddComponent<CurveHolder>();
            holder.Curve = AnimationCurve.EaseInOut(0, 5, 2, 9);
            holder.Curve.PostWrapMode = WrapMode.PingPong;
            holder.Colors.SetKeys(new[] { new GradientColorKey(Color.Red, 0), new GradientColorKey(Color.Blue, 1) }, null);
            holder.Colors.Mode = GradientMode.Fixed;
        });
        var clone = EngineObject.Instantiate(holder);
        Assert.NotSame(holder.Curve, clone.Curve);
        Assert.Equal(holder.Curve.Keys, clone.Curve.Keys);
        Assert.Equal(WrapMode.PingPong, clone.Curve.PostWrapMode);
        Assert.NotSame(holder.Colors, clone.Colors);
        Assert.Equal(GradientMode.Fixed, clone.Colors.Mode);
        // In Fixed mode 0.5 takes the next key, blue at 1. Blending would have given a mix of red
        // and blue.
        Assert.Equal(Color.Blue, clone.Colors.Evaluate(0.5f));
        // Editing the clone must leave the source with its two keys, which shows that the key
        // storage is not shared.
        clone.Curve.AddKey(1f, 100f);
        Assert.Equal(2, holder.Curve.Length);
    }
}

public class GradientTests
{
    /// <summary>
    /// Builds red at 0.2, green at 0.6 and blue at 1, with alpha falling from 1 to 0. The colour
    /// keys are passed out of order, so the tests that use it also rely on SetKeys sorting them.
    /// </summary>
    private static Gradient RedGreenBlue(GradientMode mode)
    {
        var g = new Gradient { Mode = mode };
        g.SetKeys(
            new[] { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0.2f), new GradientColorKey(Color.Green, 0.6f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// At 0.4 the colour is halfway between red (0.2) and green (0.6), while alpha runs over its
    /// own keys and is 1 - 0.4 = 0.6. Times outside the keys take the nearest key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.2f, 1f, 0f, 0f, 0.8f)]
    [InlineData(0.4f, 0.5f, 0.5f, 0f, 0.6f)]
    [InlineData(0.6f, 0f, 1f, 0f, 0.4f)]
    [InlineData(0.8f, 0f, 0.5f, 0.5f, 0.2f)]
    [InlineData(5f, 0f, 0f, 1f, 0f)]
    public void BlendInterpolatesAndClamps(float t, float r, float g, float b, float a) =>
        MathAssert.Near(new Color(r, g, b, a), RedGreenBlue(GradientMode.Blend).Evaluate(t));

    [Theory]
    [InlineData(0.1f, 1f, 0f, 0f)]
    [InlineData(0.2f, 1f, 0f, 0f)]
    [InlineData(0.3f, 0f, 1f, 0f)] // a key's colour holds back to the previous key
    [InlineData(0.6f, 0f, 1f, 0f)]
    [InlineData(0.61f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f)]
    public void FixedTakesTheNextKey(float t, float r, float g, float b)
    {
        var c = RedGreenBlue(GradientMode.Fixed).Evaluate(t);
        // Alpha is zeroed on the actual side so that this line compares colour only; the next one
        // checks alpha.
        MathAssert.Near(new Color(r, g, b, 0f), c with { A = 0f });
        Assert.Equal(t <= 0f ? 1f : 0f, c.A); // alpha keys at 0 and 1: fixed is 0 after the first
    }

    [Fact]
    public void DefaultsAndEmptyKeys()
    {
        var g = new Gradient();
        Assert.Equal(Color.White, g.Evaluate(0.5f));
        // An empty array and null are both accepted and leave the gradient opaque white.
        g.SetKeys(Array.Empty<GradientColorKey>(), null);
        Assert.Equal(Color.White, g.Evaluate(0.5f));
    }

    [Fact]
    public void KeysBeyondEightAreIgnoredWithAWarning()
    {
        using var f = new HeadlessFixture();
        var colors = new GradientColorKey[10];
        // Ten keys are spread from 0 to 1 with red rising by 0.1. The first eight are kept, so the
        // last has red 0.7 at time 7/9, and evaluating at 1 holds it.
        for (int i = 0; i < colors.Length; i++) colors[i] = new GradientColorKey(new Color(i / 10f, 0, 0), i / 9f);
        var g = new Gradient();
        g.SetKeys(colors, new[] { new GradientAlphaKey(0.5f, 0.5f) });
        Assert.Equal(8, g.ColorKeys.Length);
        Assert.Single(g.AlphaKeys);
        // A lone alpha key applies at times before its own as well.
        Assert.Equal(0.5f, g.Evaluate(0f).A);
        MathAssert.Near(0.7f, g.Evaluate(1f).R); // the last kept key
        Assert.Single(f.Warnings);
        Assert.Contains("colour keys", f.Warnings[0]);
    }
}
