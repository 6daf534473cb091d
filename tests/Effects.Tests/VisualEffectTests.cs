/*
 * Exercises small visual components in a headless runtime and checks what they leave behind:
 * pulsing or assigned colours on trails, lines, particles, sprites and materials, a material
 * float, trail emission, and which object is active for a level. Each test owns a HeadlessFixture,
 * configures its components inside the BuildScene callback, then calls them directly or steps
 * frames by hand. Expected values follow from the configured ranges and the time stepped so far,
 * so changing a step size means reworking the numbers asserted after it.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class VisualEffectTests
{
    // The cosine pulse of the trail and of the material alpha: it starts at AlphaRange.y, is at AlphaRange.x
    // half a period later, and a SinePeriod of 0 becomes 0.01 at the next frame.
    [Theory]
    [InlineData("Trail")]
    [InlineData("Material")]
    public void CosineAlphaStartsAtTheTopOfItsRangeAndAZeroPeriodBecomesTheMinimum(string kind)
    {
        using var f = new HeadlessFixture();
        var material = new Material(Shader.Find("Standard"));
        // The tint's own alpha of 0.9 lies outside the pulse range of 0.2 to 0.8, so the last
        // assertion can tell a restored colour from a pulsed one.
        material.SetColor("_TintColor", new Color(0.2f, 0.4f, 0.6f, 0.9f));
        TrailRenderer trail = null!;
        TrailGradientColorController trailPulse = null!;
        MaterialAlphaTween materialPulse = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Pulse");
            trail = o.AddComponent<TrailRenderer>();
            // The end colour has another hue and alpha 0, so a pulse leaking into it would show.
            trail.SetColors(new Color(1f, 0.5f, 0.25f, 1f), new Color(0f, 0f, 1f, 0f));
            if (kind == "Trail")
            {
                // No renderer is handed over: the controller has to find the TrailRenderer on its
                // own object.
                trailPulse = o.AddComponent<TrailGradientColorController>();
                trailPulse.EditorReset();
                (trailPulse.AlphaRange, trailPulse.SinePeriod) = (new Vector2(0.2f, 0.8f), 2f);
            }
            else
            {
                materialPulse = o.AddComponent<MaterialAlphaTween>();
                (materialPulse.Material, materialPulse.AlphaRange, materialPulse.SinePeriod) = (material, new Vector2(0.2f, 0.8f), 2f);
            }
        });
        // A function rather than a stored value, so that each assertion reads the colour the
        // latest frame left.
        Color Current() => kind == "Trail" ? trail.StartColor : material.GetColor("_TintColor");

        // A tiny step runs one frame while the cosine is still practically at its top; a longer
        // one would already have lowered the alpha.
        f.Step(1, 1e-4f);
        Assert.Equal(0.8f, Current().A, 3);
        f.Step(4, 0.25f); // one second: half a period
        Assert.Equal(0.2f, Current().A, 3);
        // 1.5 s into a 2 s period the cosine crosses zero, so the alpha is mid-range: 0.2 + 0.6 *
        // 0.5 = 0.5.
        f.Step(2, 0.25f);
        Assert.Equal(0.5f, Current().A, 3);
        var c = Current();
        if (kind == "Trail")
        {
            // The pulse may touch only the alpha of the start colour; its red, green and blue and
            // the whole end colour must come through unchanged.
            Assert.Equal((1f, 0.5f, 0.25f), (c.R, c.G, c.B));
            Assert.Equal(new Color(0f, 0f, 1f, 0f), trail.EndColor);
            trailPulse.Enabled = false;
            trailPulse.Enabled = true; // the pulse starts at the top again
            f.Step(1, 1e-4f);
            Assert.Equal(0.8f, Current().A, 3);
            trailPulse.SinePeriod = 0f;
            f.Step();
            Assert.Equal(0.01f, trailPulse.SinePeriod);
        }
        else
        {
            Assert.Equal((0.2f, 0.4f, 0.6f), (c.R, c.G, c.B));
            materialPulse.SinePeriod = 0f;
            f.Step();
            Assert.Equal(0.01f, materialPulse.SinePeriod);
            // Dividing by a period of 0 could turn the alpha into NaN, so the colour is checked as
            // well as the period.
            Assert.False(float.IsNaN(Current().A));
            // The material outlives the tween, so the tween has to put back the colour it found,
            // alpha 0.9 included.
            EngineObject.Destroy(materialPulse);
            f.Step();
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), Current());
        }
    }

    /// <summary>
    /// The setters are read back with no frame in between, so the colours must reach the renderers
    /// within the call itself.
    /// </summary>
    [Fact]
    public void ColourSettersForTrailsLinesAndParticles()
    {
        using var f = new HeadlessFixture();
        SetTrailColor trailColor = null!;
        SetLineRendererColor lineColor = null!;
        SetParticleSystemStartColorEffect particleColor = null!;
        f.BuildScene(_ =>
        {
            var t = new SceneObject("Trail");
            t.AddComponent<TrailRenderer>();
            trailColor = t.AddComponent<SetTrailColor>();
            trailColor.EditorReset();
            var l = new SceneObject("Line");
            l.AddComponent<LineRenderer>();
            lineColor = l.AddComponent<SetLineRendererColor>();
            lineColor.EditorReset();
            lineColor.Color = Color.Green;
            var p = new SceneObject("Particles");
            var child = new SceneObject("System");
            // The system sits on a child while the effect is on the parent, so the effect's lookup
            // has to reach down the hierarchy.
            child.Transform.SetParent(p.Transform, false);
            child.AddComponent<ParticleSystem>();
            particleColor = p.AddComponent<SetParticleSystemStartColorEffect>();
            particleColor.EditorReset();
        });
        // A fade keeps the hue and runs the alpha from 1 at the start to 0 at the end, which gives
        // 0.5 halfway along.
        trailColor.SetColorFade(Color.Red);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), trailColor.Trail!.StartColor);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), trailColor.Trail.EndColor);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), trailColor.Trail.EvaluateColor(0.5f));
        trailColor.SetColor(Color.Blue, Color.White);
        Assert.Equal((Color.Blue, Color.White), (trailColor.Trail.StartColor, trailColor.Trail.EndColor));

        // Without an argument the component's own Color, green here, goes to both ends of the
        // line.
        lineColor.SetColor();
        Assert.Equal((Color.Green, Color.Green), (lineColor.LineRenderer!.StartColor, lineColor.LineRenderer.EndColor));
        lineColor.SetColor(Color.Red);
        Assert.Equal((Color.Red, Color.Red), (lineColor.LineRenderer.StartColor, lineColor.LineRenderer.EndColor));

        Assert.NotNull(particleColor.ParticleSystem);
        particleColor.SetColor(Color.Blue);
        Assert.Equal(Color.Blue, particleColor.ParticleSystem!.GetStartColor());
        // The blue passed in the call before is not remembered: with nothing configured, the call
        // without an argument falls back to white.
        particleColor.SetColor();
        Assert.Equal(Color.White, particleColor.ParticleSystem.GetStartColor());
    }

    [Fact]
    public void SpriteAlphasFollowAFactorOrASineOfRealTime()
    {
        using var f = new HeadlessFixture();
        SetSpriteRendererAlphaEffect factor = null!;
        SpriteSineAlpha sine = null!;
        f.BuildScene(_ =>
        {
            var a = new SceneObject("A");
            a.AddComponent<SpriteRenderer>().Color = new Color(0.1f, 0.2f, 0.3f, 1f);
            factor = a.AddComponent<SetSpriteRendererAlphaEffect>();
            factor.EditorReset();
            factor.AlphaRange = new Vector2(0.2f, 0.6f);
            var b = new SceneObject("B");
            var sprite = b.AddComponent<SpriteRenderer>();
            sprite.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
            sine = b.AddComponent<SpriteSineAlpha>();
            sine.MySpriteRenderer = sprite;
            sine.SinTimeScale = 0.25f; // one swing every 4 s of real time
            sine.MinMaxAlpha = new Vector2(0.1f, 0.5f);
        });
        // A quarter of the way through the range: 0.2 + 0.4 * 0.25 = 0.3, with the sprite's hue
        // kept.
        factor.SetFactor(0.25f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.3f), factor.SpriteRenderer!.Color);
        // The inverse uses 1 - 0.25 = 0.75, so the alpha is 0.2 + 0.4 * 0.75 = 0.5.
        factor.SetFactorInverse(0.25f);
        Assert.Equal(0.5f, factor.SpriteRenderer.Color.A, 5);
        // Factors above 1 are held at 1. Unclamped, 3 would give an alpha of 1.4 instead of the
        // upper end, 0.6.
        factor.SetFactor(3f);
        Assert.Equal(0.6f, factor.SpriteRenderer.Color.A, 5);

        Time.TimeScale = 0f; // game time stands still, real time does not
        f.Step(1, 1e-4f);
        float start = (float)Time.RealtimeSinceStartup;
        f.StepSeconds(1f, 0.25f);
        // The phase comes from the absolute real time, so no fixed number can be asserted; the
        // formula is repeated with the clock of the last frame. The sine is first mapped from
        // -1..1 to 0..1, then onto the range 0.1 to 0.5.
        float k = MathF.Sin(0.25f * (float)Time.RealtimeSinceStartup * 2f * MathF.PI) * 0.5f + 0.5f;
        var color = sine.MySpriteRenderer!.Color;
        // Confirms that real time did advance under a time scale of 0, as the alpha check would
        // otherwise prove little.
        Assert.True(Time.RealtimeSinceStartup > start + 0.9f);
        Assert.Equal(0.1f + 0.4f * k, color.A, 4);
        Assert.Equal((0.5f, 0.5f, 0.5f), (color.R, color.G, color.B));
    }

    [Fact]
    public void TheFloatSineWaitsForCanUpdateThenFollowsGameOrCustomTime()
    {
        using var f = new HeadlessFixture();
        var material = new Material(Shader.Find("Standard"));
        // With offset 1 and amplitude 2 the sine stays between -1 and 3, so reading 7 later means
        // that the component has not written yet.
        material.SetFloat("_Wave", 7f);
        MaterialFloatSine sine = null!;
        f.BuildScene(_ =>
        {
            sine = new SceneObject("Sine").AddComponent<MaterialFloatSine>();
            (sine.Material, sine.ParamName, sine.Offset, sine.Amplitude, sine.TimeScale, sine.TimeOffset) = (material, "_Wave", 1f, 2f, 0.5f, 0.25f);
        });
        f.Step(10, 0.1f);
        Assert.Equal(7f, material.GetFloat("_Wave"));
        // Waiting does not shift the phase: the sine uses the time since the start, not since this
        // switch. There is no factor of 2 pi here, so TimeScale is in radians per second.
        sine.CanUpdate = true;
        f.Step(1, 0.1f);
        Assert.Equal(1f + 2f * MathF.Sin(Time.TimeSinceStart * 0.5f + 0.25f), material.GetFloat("_Wave"), 4);
        sine.UseEngineTime = false;
        // The custom clock replaces the engine's: sin(3 * 0.5 + 0.25) is about 0.984, so the value
        // is about 2.968.
        sine.CustomTime = 3f;
        f.Step();
        Assert.Equal(1f + 2f * MathF.Sin(3f * 0.5f + 0.25f), material.GetFloat("_Wave"), 4);
    }

    [Fact]
    public void TrailEmissionGoesOnAndOffAndMarksWhereEachDashEnds()
    {
        using var f = new HeadlessFixture();
        TrailRenderer trail = null!;
        TrailEmissionController emission = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Ball");
            trail = o.AddComponent<TrailRenderer>();
            // Emission starts off, so finding it on right after the build shows that the
            // controller turned it on before any step.
            trail.Emitting = false;
            trail.MinVertexDistance = 100f; // only the dash ends add points after the first
            emission = o.AddComponent<TrailEmissionController>();
            emission.EditorReset();
            (emission.TimeEnabled, emission.TimeDisabled) = (0.5f, 0.25f);
        });
        Assert.True(trail.Emitting);
        f.Step(2, 0.125f);
        // At 0.25 s the first dash is still running. A move of 3 is far below the vertex distance
        // of 100, so this position can enter the trail only as the mark of the dash's end.
        trail.Transform.Position = new Vector3(3f, 0f, 0f);
        // Brings the clock to 0.625 s, between the end of the dash at 0.5 s and the next start at
        // 0.75 s.
        f.StepSeconds(0.375f, 0.125f);
        Assert.False(trail.Emitting);
        Assert.Equal(new Vector3(3f, 0f, 0f), trail.GetPosition(trail.PositionCount - 1));
        // At 0.875 s the second dash, due from 0.75 s to 1.25 s, is under way.
        f.StepSeconds(0.25f, 0.125f);
        Assert.True(trail.Emitting);
        emission.Enabled = false;
        f.StepSeconds(1f, 0.125f);
        Assert.True(trail.Emitting); // the routine stopped with the component
    }

    // Levels 0 to 8 in blocks of EachLevelCount over two variants; fewer than 1 level per block counts as 1.
    [Theory]
    [InlineData(3, new[] { 0, 0, 0, 1, 1, 1, 0, 0, 0 })]
    [InlineData(1, new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0 })]
    [InlineData(0, new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0 })]
    [InlineData(-2, new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0 })]
    public void TheLevelVariantShowsOneVariantPerBlockOfLevels(int eachLevelCount, int[] expected)
    {
        using var f = new HeadlessFixture();
        LevelBasedEnableObject variants = null!;
        LevelManager levels = null!;
        SceneObject menu = null!, v0 = null!, v1 = null!;
        f.BuildScene(_ =>
        {
            var flow = new SceneObject("Flow");
            levels = flow.AddComponent<LevelManager>();
            levels.LevelSourceType = LevelSourceType.Generator;
            // The level index is set by hand below, so the generator may return null.
            levels.LevelGenerator = DataAsset.Create<EmptyLevels>();
            variants = flow.AddComponent<LevelBasedEnableObject>();
            variants.EachLevelCount = eachLevelCount;
            menu = new SceneObject("Menu");
            v0 = new SceneObject("Variant0");
            v1 = new SceneObject("Variant1");
            variants.MenuEnabledSceneObject = menu;
            variants.SceneObjectList.AddRange(new[] { v0, v1 });
        });
        // The variant is (level / block size) % 2 in whole numbers. With blocks of 3, level 7
        // gives 7 / 3 = 2 and 2 % 2 = 0, the first variant.
        for (int level = 0; level <= 8; level++)
        {
            levels.CurrentLevelIndex = level;
            variants.Setup();
            var shown = expected[level] == 0 ? v0 : v1;
            Assert.Same(shown, variants._enabledObject);
            Assert.Equal((false, expected[level] == 0, expected[level] == 1), (menu.ActiveSelf, v0.ActiveSelf, v1.ActiveSelf));
            // Undoing the setup brings the menu back and hides both variants, so each pass starts
            // from the same state.
            variants.Unsetup(false);
            Assert.Equal((true, false, false), (menu.ActiveSelf, v0.ActiveSelf, v1.ActiveSelf));
        }
        // An empty log also shows that the LevelManager was found without being assigned.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void WithoutALevelManagerTheVariantOfLevelZeroIsShownAndTheGapLogged()
    {
        using var f = new HeadlessFixture();
        LevelBasedEnableObject variants = null!;
        SceneObject v0 = null!, v1 = null!;
        f.BuildScene(_ =>
        {
            variants = new SceneObject("Variants").AddComponent<LevelBasedEnableObject>();
            (v0, v1) = (new SceneObject("V0"), new SceneObject("V1"));
            variants.SceneObjectList.AddRange(new[] { v0, v1 });
        });
        // The level counts as 0 without a manager, and no menu object is assigned either, so Setup
        // has to cope with both gaps.
        variants.Setup();
        Assert.Equal((true, false), (v0.ActiveSelf, v1.ActiveSelf));
        // The gap is logged once for the one Setup call, and the variant is shown all the same.
        Assert.Single(f.Errors);
        Assert.StartsWith("LevelBasedEnableObject - no LevelManager in the scene", f.Errors[0]);
    }

    /// <summary>Level data that is never needed.</summary>
    public sealed class EmptyLevels : LevelGeneratorBaseSO
    {
        public override LevelDataBaseSerializable? GenerateLevel(int levelIndex) => null;
    }
}
