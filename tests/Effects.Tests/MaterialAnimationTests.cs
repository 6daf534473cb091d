/*
 * Checks components that change materials over time: a colour tween, a timed material swap, and
 * stepped, continuous and random texture offsets. Each test builds its component in a
 * HeadlessFixture, advances time with fixed frame lengths and reads the material or renderer after
 * chosen frames, so the expected values follow from frame count times frame length. Besides the
 * motion, most tests check what stays behind when the component is disabled or destroyed. The
 * tween tests share the Tween helper and read the colour through the Tint property.
 */
using System.Numerics;
using Platform;
using Testing;
using static Effects.Tests.MaterialSwitchTests;

namespace Effects.Tests;

public class MaterialAnimationTests
{
    private static readonly Color Black = new(0f, 0f, 0f, 1f);
    /// <summary>
    /// The helper below sets no property name on the tween, so these tests rely on _TintColor being
    /// the one it writes by default.
    /// </summary>
    private static readonly int Tint = Shader.PropertyToID("_TintColor");

    /// <summary>
    /// Turns StartOnEnable off so that a test decides when the run begins. Black to white on a
    /// linear curve makes the red channel equal to the elapsed share of the run: 0.25 s of 1 s
    /// gives 0.25. AnimationTime keeps its default.
    /// </summary>
    private static MaterialColorPropertyTween Tween(Material material, bool loop)
    {
        var tween = new SceneObject("Tween").AddComponent<MaterialColorPropertyTween>();
        tween.StartOnEnable = false;
        tween.Material = material;
        tween.StartColor = Black;
        tween.EndColor = Color.White;
        tween.AnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        tween.LoopTime = loop;
        return tween;
    }

    // Frames of 0.25 s over an AnimationTime of 1 s: the first value is set inside Execute.
    [Theory]
    [InlineData(false, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f })]
    [InlineData(true, new[] { 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f })]
    public void TheColourTweenEndsExactlyAtTheEndOrRestartsFromTheStart(bool loop, float[] reds)
    {
        using var f = new HeadlessFixture();
        var material = M("m");
        MaterialColorPropertyTween tween = null!;
        f.BuildScene(_ => tween = Tween(material, loop));
        // Lets a frame pass before the start, so the run's time has to count from Execute and not
        // from the building of the scene.
        f.Step(1, 0.25f);
        tween.Execute();
        // Entry 0 is read right after Execute with no step, and entry i after i steps. At i = 4
        // the full second has passed: the single run shows exactly 1, while the loop is already
        // back at 0 and does not show the end colour on that frame.
        for (int i = 0; i < reds.Length; i++)
        {
            if (i > 0) f.Step(1, 0.25f);
            Assert.Equal(reds[i], material.GetColor(Tint).R, 4);
        }
        if (!loop)
        {
            material.SetColor(Tint, Black); // the routine has ended: nothing writes over this
            f.Step(3, 0.25f);
            Assert.Equal(Black, material.GetColor(Tint));
        }
    }

    /// <summary>
    /// Stops a looping tween halfway, after two frames of 0.25 s. Disabling writes StartColor, and
    /// not the colour the material had before the run; the four further frames show that the loop
    /// does not go on.
    /// </summary>
    [Fact]
    public void DisablingTheColourTweenMidRunLeavesTheStartColour()
    {
        using var f = new HeadlessFixture();
        var material = M("m");
        MaterialColorPropertyTween tween = null!;
        f.BuildScene(_ => tween = Tween(material, loop: true));
        f.Step(1, 0.25f);
        tween.Execute();
        f.Step(2, 0.25f);
        Assert.Equal(0.5f, material.GetColor(Tint).R, 4);
        tween.Enabled = false;
        Assert.Equal(Black, material.GetColor(Tint));
        f.Step(4, 0.25f);
        Assert.Equal(Black, material.GetColor(Tint));
    }

    /// <summary>
    /// A loop with no length would never reach a point where it can wait for the next frame. The
    /// tween writes the end colour and logs one error instead, and no frame is stepped because this
    /// must be done when Execute returns.
    /// </summary>
    [Fact]
    public void ALoopOfNoLengthEndsAtTheEndColourInsteadOfHanging()
    {
        using var f = new HeadlessFixture();
        var material = M("m");
        MaterialColorPropertyTween tween = null!;
        f.BuildScene(_ => tween = Tween(material, loop: true));
        tween.AnimationTime = 0f;
        tween.Execute();
        Assert.Equal(Color.White, material.GetColor(Tint));
        Assert.Single(f.Errors);
        Assert.StartsWith("MaterialColorPropertyTween - LoopTime with an AnimationTime of 0", f.Errors[0]);
    }

    /// <summary>
    /// Covers the path where the tween gets its material from a renderer slot and works on a copy.
    /// </summary>
    [Fact]
    public void TheTweensCopyReplacesOnlyTheSlotsThatHeldTheSourceAndIsMadeOnce()
    {
        using var f = new HeadlessFixture();
        Material source = M("src"), other = M("other");
        MaterialColorPropertyTween tween = null!;
        MeshRenderer r = null!;
        f.BuildScene(_ =>
        {
            // The source fills slots 0 and 2 with another material between them, so the test can
            // see both that each slot with the source is replaced and that slot 1 is left alone.
            r = RendererWith("R", source, other, source);
            tween = Tween(source, loop: false);
            // Clears the material set by the helper, so the tween has to take it from slot 2 of
            // the renderer.
            tween.Material = null;
            tween.Renderer = r;
            tween.UseMaterialIndex = true;
            tween.MaterialIndex = 2;
            tween.CreateMaterialInstance = true;
        });
        // Red is neither the start nor the end colour, so any tween write that reached the source
        // would be noticed.
        source.SetColor(Tint, Color.Red);
        tween.Execute();
        var copy = tween._materialInstance!;
        Assert.NotSame(source, copy);
        Assert.Equal("src (Instance),other,src (Instance)", Names(r));
        Assert.Same(copy, r.GetSharedMaterial(0));
        Assert.Same(copy, r.GetSharedMaterial(2));
        // Eight frames of 0.25 s make 2 s, well past the end of the run, so the copy must rest at
        // white.
        f.Step(8, 0.25f);
        Assert.Equal(Color.White, copy.GetColor(Tint));
        Assert.Equal(Color.Red, source.GetColor(Tint)); // the asset is untouched

        // Running again must reuse the same copy. SetToStart then has to act on that copy too, as
        // it is what the renderer shows.
        tween.Execute();
        Assert.Same(copy, tween._materialInstance);
        tween.SetToStart();
        Assert.Equal(Black, copy.GetColor(Tint));
    }

    /// <summary>
    /// Two renderers start with different materials, so the restore must remember one for each;
    /// going back to a single shared material would fail on R2.
    /// </summary>
    [Fact]
    public void TheTimedChangeShowsEntryOneFirstAlternatesAndRestoresOnDisable()
    {
        using var f = new HeadlessFixture();
        Material initial = M("initial"), a = M("A"), b = M("B");
        MaterialChangeTimedController timed = null!;
        MeshRenderer r1 = null!, r2 = null!;
        f.BuildScene(_ =>
        {
            r1 = RendererWith("R1", initial);
            r2 = RendererWith("R2", M("second"));
            timed = new SceneObject("Timed").AddComponent<MaterialChangeTimedController>();
            timed.DataList.Add(new MaterialChangeTimedController.Data { RendererList = { r1, r2 }, MaterialList = { a, b } });
            // This entry has a renderer but no materials to switch to. It must be passed over: its
            // renderer keeps "idle", and the checks at the end allow no error or exception.
            timed.DataList.Add(new MaterialChangeTimedController.Data { RendererList = { RendererWith("Idle", M("idle")) } });
        });
        var seen = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            f.Step(1, 0.125f);
            // Entry i holds the state after i + 1 frames. Swaps on frames 4, 8, 12, 16 and 20
            // therefore first show at i = 3, 7, 11, 15 and 19, which is why index 2 is still
            // initial and index 19 is B again.
            seen.Add(Names(r1) + Names(r2));
        }
        // Every 0.5 s (four frames): B first, then A, then B...
        Assert.Equal("initialsecond", seen[2]);
        Assert.Equal("BB", seen[4]);
        Assert.Equal("BB", seen[6]);
        Assert.Equal("AA", seen[8]);
        Assert.Equal("BB", seen[12]);
        Assert.Equal("AA", seen[16]);
        Assert.Equal("BB", seen[19]);
        Assert.Equal("idle", Names(SceneObject.Find("Idle")!.GetComponent<MeshRenderer>()!));

        // Disabling puts the initial materials back at once, and the second of frames after it
        // must bring no further swap.
        timed.Enabled = false;
        Assert.Equal("initial", Names(r1));
        Assert.Equal("second", Names(r2));
        f.Step(8, 0.125f);
        Assert.Equal("initial", Names(r1));

        timed.Enabled = true; // the index carries on from where it stopped (B shown last: A next)
        // 0.6 s is longer than one interval of 0.5 s and shorter than two, so exactly one swap is
        // expected.
        f.StepSeconds(0.6f, 0.125f);
        Assert.Equal("A", Names(r1));
        Assert.Empty(f.Errors);
        Assert.Empty(f.Log.Messages(LogLevel.Exception));
    }

    /// <summary>
    /// The offset is the step count times Offset. Starting from the 0.3 it found, the first step
    /// would give 0.425 in X; the expected 0.125 shows that it counts from zero.
    /// </summary>
    [Fact]
    public void TheDiscretePanStepsFromZeroIgnoringTheOffsetItFoundAndPutsThatBack()
    {
        using var f = new HeadlessFixture();
        var material = M("m");
        material.MainTextureOffset = new Vector2(0.3f, 0f);
        MaterialDiscretePan pan = null!;
        f.BuildScene(_ =>
        {
            pan = new SceneObject("Pan").AddComponent<MaterialDiscretePan>();
            pan.Material = material;
            // Both numbers are exact in binary, so their multiples are too and the assertions need
            // no tolerance.
            pan.Offset = new Vector2(0.125f, 0.5f);
        });
        f.StepSeconds(0.3f, 0.125f);
        Assert.Equal(new Vector2(0.125f, 0.5f), material.MainTextureOffset);
        // The total is now 0.55 s and two steps have been made: 2 x (0.125, 0.5) = (0.25, 1).
        f.StepSeconds(0.25f, 0.125f);
        Assert.Equal(new Vector2(0.25f, 1f), material.MainTextureOffset);
        pan.Enabled = false;
        Assert.Equal(new Vector2(0.3f, 0f), material.MainTextureOffset);
        pan.Enabled = true;
        f.StepSeconds(0.3f, 0.125f);
        // Disabling restored the old offset but did not reset the count. The next step is the
        // third, 3 x (0.125, 0.5), and the 1.5 shows that the offset is not wrapped at 1.
        Assert.Equal(new Vector2(0.375f, 1.5f), material.MainTextureOffset);
    }

    // The three continuous pans: one second at speed (0.5, 0.25) x 2, then the stored value comes back on destroy.
    [Theory]
    [InlineData("Main")]
    [InlineData("Texture")]
    [InlineData("Vector")]
    public void ContinuousPansMoveWithTimeAndRestoreTheirValueWhenDestroyed(string kind)
    {
        using var f = new HeadlessFixture();
        var material = M("m");
        int detail = Shader.PropertyToID("_DetailTex");
        int wind = Shader.PropertyToID("_Wind");
        // The three properties start from different values, so each restore can be told apart and
        // a pan that writes to the wrong property is caught.
        material.MainTextureOffset = new Vector2(0.1f, 0f);
        material.SetTextureOffset(detail, new Vector2(0.2f, 0f));
        material.SetVector(wind, new Vector4(0.3f, 0f, 0f, 1f));
        Behaviour pan = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Pan");
            switch (kind)
            {
                case "Main":
                    var main = o.AddComponent<MaterialPan>();
                    (main.MaterialToPan, main.PanSpeed, main.SpeedFactor) = (material, new Vector2(0.5f, 0.25f), 2f);
                    pan = main;
                    break;
                case "Texture":
                    var tex = o.AddComponent<MaterialPanCustomTexture>();
                    (tex.MaterialToPan, tex.PanSpeed, tex.SpeedFactor, tex.TextureIDToPan) = (material, new Vector2(0.5f, 0.25f), 2f, "_DetailTex");
                    pan = tex;
                    break;
                case "Vector":
                    var vec = o.AddComponent<MaterialPanCustomVector>();
                    (vec.MaterialToPan, vec.PanSpeed, vec.SpeedFactor, vec.VectorIDToPan) = (material, new Vector4(0.5f, 0.25f, 0f, 0f), 2f, "_Wind");
                    pan = vec;
                    break;
        }
        });
        f.Step(8, 0.125f);
        // Subtracts the starting value, because these pans move on from what they find. Eight
        // frames of 0.125 s make one second: 0.5 x 2 = 1 in X and 0.25 x 2 = 0.5 in Y.
        Vector2 moved = kind switch
        {
            "Main" => material.MainTextureOffset - new Vector2(0.1f, 0f),
            "Texture" => material.GetTextureOffset(detail) - new Vector2(0.2f, 0f),
            _ => new Vector2(material.GetVector(wind).X - 0.3f, material.GetVector(wind).Y),
        };
        Assert.Equal(1f, moved.X, 4);
        Assert.Equal(0.5f, moved.Y, 4);
        if (kind != "Main") Assert.Equal(new Vector2(0.1f, 0f), material.MainTextureOffset);

        // The step after Destroy gives the removal a frame to take effect. All three properties
        // are then checked: the panned one must be back, and the other two must not have changed.
        EngineObject.Destroy(pan.SceneObject);
        f.Step();
        Assert.Equal(new Vector2(0.1f, 0f), material.MainTextureOffset);
        Assert.Equal(new Vector2(0.2f, 0f), material.GetTextureOffset(detail));
        Assert.Equal(new Vector4(0.3f, 0f, 0f, 1f), material.GetVector(wind));
    }

    [Fact]
    public void TheRandomUVOffsetJumpsInsideItsRangesAndPutsTheOffsetBack()
    {
        using var f = new HeadlessFixture();
        var material = M("m");
        // Lies outside both ranges set below, so a component that left the offset alone would fail
        // the range checks on the first frame.
        material.MainTextureOffset = new Vector2(0.05f, 0.05f);
        MaterialRandomUVOffset random = null!;
        f.BuildScene(_ =>
        {
            random = new SceneObject("Random").AddComponent<MaterialRandomUVOffset>();
            random.Material = material;
            random.OffsetXRange = new Vector2(2f, 3f);
            random.OffsetYRange = new Vector2(-1f, -0.5f);
            random.TimeBetweenOffsetsFactor = 0f; // a new offset every frame
        });
        var offsets = new HashSet<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            f.Step();
            var o = material.MainTextureOffset;
            Assert.InRange(o.X, 2f, 3f);
            Assert.InRange(o.Y, -1f, -0.5f);
            offsets.Add(o);
        }
        // Ten random draws should nearly all differ; asking for more than five distinct offsets
        // proves that it keeps jumping while leaving room for chance repeats.
        Assert.True(offsets.Count > 5);
        // The old offset must return at once, and the three further frames show that no new jump
        // follows.
        random.Enabled = false;
        Assert.Equal(new Vector2(0.05f, 0.05f), material.MainTextureOffset);
        f.Step(3);
        Assert.Equal(new Vector2(0.05f, 0.05f), material.MainTextureOffset);
    }
}
