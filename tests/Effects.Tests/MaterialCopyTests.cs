/*
 * Checks effects that give renderers their own copies of a material, a pool that lends copies out,
 * and an effect that renders a camera into a texture for a material. Each test creates objects and
 * sets their fields inside the BuildScene callback, then reads the result once BuildScene has
 * returned. Effects that run on enabling have done their first run by then, so a later Execute is
 * a repeat. The checks ask whether originals stay as they were, which renderers share a copy, and
 * which materials and textures die with their owner.
 */
using System.Numerics;
using Platform;
using Testing;
using static Effects.Tests.MaterialSwitchTests;

namespace Effects.Tests;

public class MaterialCopyTests
{
    /// <summary>
    /// Turns each copy's vertical offset back into its step number by multiplying with the range:
    /// an offset of 0.1875 at range 16 gives step 3. The step must be whole to three decimals. The
    /// caller passes a range of at least 1, since 0 would turn every step into 0.
    /// </summary>
    private static float[] OffsetSteps(List<Material> copies, int range)
    {
        var steps = new float[copies.Count];
        for (int i = 0; i < copies.Count; i++)
        {
            var o = copies[i].MainTextureOffset;
            Assert.Equal(0f, o.X);
            Assert.False(float.IsNaN(o.Y));
            steps[i] = o.Y * range;
            Assert.Equal(MathF.Round(steps[i]), steps[i], 3);
        }
        return steps;
    }

    // renderers, OffsetVectorRange, whether a warning about reused offsets is expected
    [Theory]
    [InlineData(4, 16, false)]
    [InlineData(16, 16, false)]
    [InlineData(5, 4, true)]
    [InlineData(3, 0, true)]
    public void RandomPanCopiesGetDistinctOffsetStepsUntilTheStepsRunOut(int renderers, int range, bool warns)
    {
        using var f = new HeadlessFixture();
        var shared = M("sheet");
        var list = new List<MeshRenderer>();
        SetMaterialInstancesRandomPan pan = null!;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Crowd");
            for (int i = 0; i < renderers; i++)
                RendererWith("R" + i, shared).Transform.SetParent(root.Transform, false);
            // The component is added after the renderers hang under the root. No renderer is
            // listed by hand here, so EditorReset has to collect them from the children.
            pan = root.AddComponent<SetMaterialInstancesRandomPan>();
            pan.EditorReset();
            pan.OffsetVectorRange = range;
            root.GetComponentsInChildren(list);
        });
        Assert.Equal(renderers, pan._materialInstanceList.Count);
        for (int i = 0; i < renderers; i++)
        {
            Assert.NotSame(shared, list[i].SharedMaterial);
            Assert.Same(pan._materialInstanceList[i], list[i].SharedMaterial);
        }
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);

        // Run 0 looks at what enabling did, and runs 1 and 2 call Execute again. With 5 renderers
        // and a range of 4 the steps are 0 to 3, so 4 distinct values are expected and one is used
        // twice. A range of 0 counts as 1, which leaves step 0 for all 3 renderers.
        for (int run = 0; run < 3; run++)
        {
            if (run > 0) pan.Execute();
            var steps = OffsetSteps(pan._materialInstanceList, Math.Max(1, range));
            foreach (var k in steps) Assert.InRange(k, 0f, Math.Max(1, range) - 1);
            int distinct = new HashSet<float>(steps).Count;
            Assert.Equal(Math.Min(renderers, Math.Max(1, range)), distinct);
        }
        Assert.Equal(renderers, pan._materialInstanceList.Count); // the same copies every run
        // One warning per run: the run on enabling and the two Execute calls make three.
        Assert.Equal(warns ? 3 : 0, f.Warnings.Length);
        if (warns) Assert.Contains("offsets are reused", f.Warnings[0]);
    }

    /// <summary>
    /// One copy is made per group, from the first renderer's material: A2 starts on "x" and still
    /// ends on "a (Instance)". A range of 2 offers just enough steps for the two groups, so their
    /// offsets must differ and no warning may appear.
    /// </summary>
    [Fact]
    public void SharedRendererGroupsShareOneCopyEachWithDistinctOffsets()
    {
        using var f = new HeadlessFixture();
        Material a = M("a"), b = M("b");
        MeshRenderer a1 = null!, a2 = null!, b1 = null!, b2 = null!;
        SetMaterialInstancesRandomPanSharedRenderer pan = null!;
        f.BuildScene(_ =>
        {
            (a1, a2, b1, b2) = (RendererWith("A1", a), RendererWith("A2", M("x")), RendererWith("B1", b), RendererWith("B2", b));
            pan = new SceneObject("Pan").AddComponent<SetMaterialInstancesRandomPanSharedRenderer>();
            pan.OffsetVectorRange = 2;
            pan.RendererList.Add(new SetMaterialInstancesRandomPanSharedRenderer.RendererData { RendererList = { a1, a2 } });
            pan.RendererList.Add(new SetMaterialInstancesRandomPanSharedRenderer.RendererData { RendererList = { b1, b2 } });
        });
        Assert.Equal(2, pan._materialInstanceList.Count);
        Assert.Same(a1.SharedMaterial, a2.SharedMaterial);
        Assert.Equal("a (Instance)", a2.SharedMaterial!.Name);
        Assert.Same(b1.SharedMaterial, b2.SharedMaterial);
        Assert.NotEqual(a1.SharedMaterial!.MainTextureOffset, b1.SharedMaterial!.MainTextureOffset);
        Assert.Empty(f.Warnings);
    }

    /// <summary>
    /// The copy is made from the slot named by the first entry, here slot 1 of R1, and that single
    /// copy goes into both listed slots. The neighbouring slots keep their materials, so R2 goes
    /// from b,c,d to b,c,src (Instance).
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(0)]
    public void TheIndexedRandomPanPutsOneNewCopyIntoEveryListedSlot(int range)
    {
        using var f = new HeadlessFixture();
        var source = M("src");
        MeshRenderer r1 = null!, r2 = null!;
        SetMaterialInstancesRandomPanIndexed pan = null!;
        f.BuildScene(_ =>
        {
            r1 = RendererWith("R1", M("a"), source);
            r2 = RendererWith("R2", M("b"), M("c"), M("d"));
            pan = new SceneObject("Pan").AddComponent<SetMaterialInstancesRandomPanIndexed>();
            pan.ExecuteOnEnable = false;
            pan.OffsetVector = new Vector2(2f, 0f);
            pan.OffsetVectorRange = range;
            pan.RendererDataList.Add(new SetMaterialInstancesRandomPanIndexed.RendererData { Renderer = r1, Index = 1 });
            pan.RendererDataList.Add(new SetMaterialInstancesRandomPanIndexed.RendererData { Renderer = r2, Index = 2 });
        });
        pan.Execute();
        var copy = r1.GetSharedMaterial(1)!;
        Assert.NotSame(source, copy);
        Assert.Same(copy, r2.GetSharedMaterial(2));
        Assert.Equal("a,src (Instance)", Names(r1));
        Assert.Equal("b,c,src (Instance)", Names(r2));
        var offset = copy.MainTextureOffset;
        // Equality with zero also fails on NaN, so this catches a division by the zero range as
        // well.
        if (range == 0) Assert.Equal(Vector2.Zero, offset);
        else Assert.InRange(offset.X, 0f, 2f);
        Assert.Equal(0f, offset.Y);

        pan.Execute();
        Assert.NotSame(copy, r1.GetSharedMaterial(1)); // a new copy on every run
        Assert.Same(r1.GetSharedMaterial(1), r2.GetSharedMaterial(2));
    }

    // (range x, range y) -> every offset is a whole step of the grid; a range of 0 keeps that axis at the base offset.
    [Theory]
    [InlineData(4, 1)]
    [InlineData(0, 2)]
    [InlineData(3, 0)]
    public void RandomMaterialsInstanceCopiesItsSlotsOntoGridStepsAndDestroysThemWithItself(int rx, int ry)
    {
        using var f = new HeadlessFixture();
        Material a = M("a"), b = M("b"), c = M("c");
        MeshRenderer r = null!;
        RandomMaterialsInstance instance = null!;
        f.BuildScene(_ =>
        {
            r = RendererWith("R", a, b, c);
            instance = r.SceneObject.AddComponent<RandomMaterialsInstance>();
            instance.EditorReset();
            instance.MaterialIndexList = new List<int> { 0, 2 };
            instance.OffsetVector = new Vector2(1f, 1f);
            instance.BaseOffsetVector = new Vector2(10f, 20f);
            instance.OffsetVectorRange = new Vector2Int(rx, ry);
        });
        Assert.Same(r, instance.Renderer);
        Assert.Equal("a (Instance),b,c (Instance)", Names(r));
        var copies = instance._materialInstanceList;
        Assert.Equal(2, copies.Length);
        foreach (var copy in copies)
        {
            // Taking off the base offset leaves the random part, a multiple of 1/range. At a range
            // of 4 an X offset of 10.75 leaves 0.75, and 0.75 * 4 = 3 is a whole step. A third
            // cannot be held exactly in a float, which is why the comparison rounds to three
            // decimals.
            var o = copy.MainTextureOffset - new Vector2(10f, 20f);
            Assert.False(float.IsNaN(o.X) || float.IsNaN(o.Y));
            if (rx == 0) Assert.Equal(0f, o.X);
            else { Assert.InRange(o.X * rx, 0f, rx); Assert.Equal(MathF.Round(o.X * rx), o.X * rx, 3); }
            if (ry == 0) Assert.Equal(0f, o.Y);
            else { Assert.InRange(o.Y * ry, 0f, ry); Assert.Equal(MathF.Round(o.Y * ry), o.Y * ry, 3); }
        }
        Assert.Equal(Vector2.Zero, a.MainTextureOffset);

        EngineObject.Destroy(r.SceneObject);
        f.Step();
        Assert.All(copies, m => Assert.False(m.IsAlive));
        Assert.True(a.IsAlive && b.IsAlive && c.IsAlive);
    }

    /// <summary>
    /// Follows two copies through the pool. Both are taken out, so returning the first leaves it as
    /// the one free copy and the next request gets it back. Then second and first are returned in
    /// that order, and the request that follows gets second.
    /// </summary>
    [Fact]
    public void PooledCopiesComeBackAfterBeingReturnedAndFreeOnesDieWithThePool()
    {
        using var f = new HeadlessFixture();
        var original = M("orig");
        MaterialPoolController pool = null!;
        f.BuildScene(_ =>
        {
            pool = new SceneObject("Pool").AddComponent<MaterialPoolController>();
            pool.MaterialList.Add(original);
        });
        Assert.True(pool._materialToPooledMaterialDict.ContainsKey(original));

        var first = pool.GetFreeMaterial(original)!;
        var second = pool.GetFreeMaterial(original)!;
        Assert.NotSame(first, second);
        Assert.NotSame(original, first);
        pool.ReturnUsedMaterial(original, first);
        Assert.Same(first, pool.GetFreeMaterial(original));
        pool.ReturnUsedMaterial(original, second);
        pool.ReturnUsedMaterial(original, first);
        Assert.Same(second, pool.GetFreeMaterial(original)); // first in, first out
        // Puts second back behind first, so both are free when the pool is destroyed and both must
        // die with it. handedOut is never returned, so it must live on.
        pool.ReturnUsedMaterial(original, second);

        var other = M("other");
        var handedOut = pool.GetFreeMaterial(other)!; // a pool made on first use
        Assert.True(pool._materialToPooledMaterialDict.ContainsKey(other));

        EngineObject.Destroy(pool.SceneObject);
        f.Step();
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.True(handedOut.IsAlive);
        Assert.True(original.IsAlive);
        Assert.Empty(pool._materialToPooledMaterialDict);
    }

    // Returns that would hand one material to two users, or destroy the original with the pool, are refused.
    [Fact]
    public void ThePoolRefusesTheOriginalAndACopyThatIsAlreadyFree()
    {
        using var f = new HeadlessFixture();
        var original = M("orig");
        MaterialPoolController pool = null!;
        f.BuildScene(_ => pool = new SceneObject("Pool").AddComponent<MaterialPoolController>());
        // The first return is accepted, and the next two each add a warning: the copy is already
        // free, and the original is no copy. Had the copy been queued twice, both requests below
        // would receive it, so the second one must yield a fresh material.
        var copy = pool.GetFreeMaterial(original)!;
        pool.ReturnUsedMaterial(original, copy);
        pool.ReturnUsedMaterial(original, copy);
        pool.ReturnUsedMaterial(original, original);
        Assert.Equal(2, f.Warnings.Length);
        Assert.Same(copy, pool.GetFreeMaterial(original));
        var fresh = pool.GetFreeMaterial(original)!;
        Assert.NotSame(copy, fresh);
        Assert.NotSame(original, fresh);

        EngineObject.Destroy(pool.SceneObject);
        f.Step();
        Assert.True(original.IsAlive);
    }

    // Target texture the camera has before the snapshot: none, or one of its own.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSnapshotRendersTheCameraIntoItsOwnTextureAndLeavesTheCamerasTargetAsItWas(bool cameraHasTarget)
    {
        using var f = new HeadlessFixture();
        var material = M("screen");
        var own = new RenderTexture(8, 8) { Name = "own" };
        Camera camera = null!;
        TakeScreenshotToMaterialEffect shot = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            // The camera is tagged and gets a CameraManager but is not handed to the effect, so
            // Execute has to find it.
            camera = new SceneObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // A solid red background in a scene with nothing to draw makes any red pixel a proof
            // that the camera rendered.
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Red;
            if (cameraHasTarget) camera.TargetTexture = own;
            camera.SceneObject.AddComponent<CameraManager>();
            shot = new SceneObject("Shot").AddComponent<TakeScreenshotToMaterialEffect>();
            shot.Material = material;
            shot.TextureName = "_Screen";
            shot.RenderTextureResolution = new Vector2Int(16, 8);
        });
        // The names are read when the events fire. Before rendering the camera must still have its
        // previous target, and by the second event the material must already hold the new texture.
        shot.OnPreRenderEvent.AddListener(() => journal.Add("pre:" + (camera.TargetTexture?.Name ?? "none")));
        shot.OnPostRenderEvent.AddListener(() => journal.Add("post:" + (material.GetTexture("_Screen")?.Name ?? "none")));
        shot.Execute();

        Assert.Same(camera, shot.Camera); // taken from the camera service
        var texture = Assert.IsType<RenderTexture>(material.GetTexture("_Screen"));
        Assert.Same(shot._renderTexture, texture);
        Assert.Equal((16, 8, 24), (texture.Width, texture.Height, texture.Depth));
        Assert.Equal(FilterMode.Bilinear, texture.FilterMode);
        Assert.Equal((Color32)Color.Red, Graphics.Device.ReadPixels(texture)[0]); // the camera drew into it
        Assert.Same(cameraHasTarget ? own : null, camera.TargetTexture);
        Assert.Equal(new[] { "pre:" + (cameraHasTarget ? "own" : "none"), "post:" + texture.Name }, journal);

        shot.Execute();
        Assert.Same(texture, shot._renderTexture); // made once

        EngineObject.Destroy(shot.SceneObject);
        f.Step();
        Assert.False(texture.IsAlive);
        Assert.True(own.IsAlive);
    }

    /// <summary>
    /// With no camera to be found, Execute creates no texture, logs one error with the object's
    /// name and leaves the material's texture as it was.
    /// </summary>
    [Fact]
    public void ASnapshotWithoutAnyCameraIsLoggedAndLeavesTheMaterialAlone()
    {
        using var f = new HeadlessFixture();
        var material = M("screen");
        var before = material.MainTexture;
        TakeScreenshotToMaterialEffect shot = null!;
        f.BuildScene(_ => (shot = new SceneObject("Shot").AddComponent<TakeScreenshotToMaterialEffect>()).Material = material);
        shot.Execute();
        Assert.Same(before, material.MainTexture);
        Assert.Null(shot._renderTexture);
        Assert.Equal(new[] { "TakeScreenshotToMaterialEffect - no camera to render on \"Shot\"" }, f.Errors);
    }

    /// <summary>
    /// With UseScreenshotTexture off, Execute puts the live texture straight into the material. The
    /// scene has no camera, so the empty error list shows that this path does not need one.
    /// </summary>
    [Fact]
    public void WithoutTheSnapshotTextureTheLiveTextureIsShown()
    {
        using var f = new HeadlessFixture();
        var material = M("screen");
        var live = new RenderTexture(4, 4) { Name = "live" };
        TakeScreenshotToMaterialEffect shot = null!;
        f.BuildScene(_ =>
        {
            shot = new SceneObject("Shot").AddComponent<TakeScreenshotToMaterialEffect>();
            (shot.Material, shot.UseScreenshotTexture, shot.LiveStreamingRenderTexture) = (material, false, live);
        });
        shot.Execute();
        Assert.Same(live, material.MainTexture);
        Assert.Null(shot._renderTexture);
        Assert.Empty(f.Errors);
    }
}
