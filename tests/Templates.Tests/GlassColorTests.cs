/*
 * Checks how a colour theme travels: from a ColorDataSO_Lumenhop through ColorRuntimeManager into
 * the scene's materials, line, trail and label, and back again into an asset. Build makes a small
 * scene for this, Theme supplies the values, and SameBlock compares material blocks by content.
 * Two further tests fix which parts of a theme are shared by reference and which are copied, which
 * matters to anyone who edits one theme and expects another to stay as it was. The last test
 * builds its own scene with a camera and checks what each capture mode switches.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Templates.Tests;

public class GlassColorTests
{
    /// <summary>
    /// Holds the scene objects a theme is written to, so a test can look at them directly. The
    /// null! fields are filled by Build before it returns; Changes counts the OnColorDataChanged
    /// events raised since then.
    /// </summary>
    private sealed class Set
    {
        public ColorRuntimeManager Manager = null!;
        public SceneColorInfoMono_Lumenhop Holder = null!;
        public LineRenderer Background = null!;
        public TrailRenderer Trail = null!;
        public Text Label = null!;
        public int Changes;
    }

    /// <summary>
    /// Every target starts with a colour other than the one Theme gives it, so a target the manager
    /// skipped would show up in the assertions.
    /// </summary>
    private static Set Build(HeadlessFixture f)
    {
        var set = new Set();
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Colours");
            set.Manager = o.AddComponent<ColorRuntimeManager>();
            set.Holder = o.AddComponent<SceneColorInfoMono_Lumenhop>();
            set.Manager.SceneColorInfoBaseMono = set.Holder;
            set.Background = new SceneObject("Background").AddComponent<LineRenderer>();
            set.Holder.BackgroundLineRenderer = set.Background;
            // The ball is made inside a template scope because the holder refers to the trail on
            // the ball template, not on a ball in play.
            using (f.Runtime.BeginTemplateBuild())
            {
                var ball = new SceneObject("Ball");
                set.Trail = ball.AddComponent<TrailRenderer>();
                var setter = ball.AddComponent<SetTrailColor>();
                setter.Trail = set.Trail;
                set.Holder.BallTemplateTrailRenderer = setter;
            }
            set.Holder.BallMaterial = SceneKit.Lit(Color.White, "Ball");
            set.Holder.CannonMaterial = SceneKit.Lit(Color.White, "Cannon");
            // The cannon top and the floor track get an unlit shader, as the theme holds a plain
            // colour for each of them and not a block with glossiness and emission.
            set.Holder.CannonTopMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Cannon Top" };
            set.Holder.FloorTrackMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Floor Track" };
            set.Holder.GlassMaterial = SceneKit.Lit(Color.White, "Glass");
            set.Holder.RingMaterial = SceneKit.Lit(Color.White, "Ring");
            set.Label = UiKit.Label("Score", UiKit.Canvas("HUD").Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f), "0", 30f, Color.White);
            set.Holder.UIGraphicsList.Add(set.Label);
        });
        // The listener is added after BuildScene has run, so an event raised while the scene was
        // being built is not counted and a test's first theme gives exactly 1.
        set.Manager.OnColorDataChanged.AddListener(() => set.Changes++);
        return set;
    }

    /// <summary>
    /// The emissive colour is black unless emission is on, so a block without emission carries no
    /// leftover glow.
    /// </summary>
    private static ColorDataStandardShader Block(Color diffuse, float gloss, bool emissive = false) =>
        new() { DiffuseColor = diffuse, Glossiness = gloss, UseEmissive = emissive, EmissiveColor = emissive ? new Color(0.2f, 0.1f, 0f) : Color.Black };

    /// <summary>
    /// The colours all differ, and so do the glossiness values (0.8, 0.4, 0.9 and 0.3), so a value
    /// written to the wrong target can't pass by luck. The ball alone is emissive, which covers
    /// both settings of the keyword, and the glass has an alpha of 0.45 to show that transparency
    /// survives.
    /// </summary>
    private static ColorDataSO_Lumenhop Theme()
    {
        var theme = DataAsset.Create<ColorDataSO_Lumenhop>("Night");
        var v = theme.ColorData;
        v.BackgroundGradient = GradientUtilityQor.GradFromColors(new Color(0.05f, 0.05f, 0.2f), new Color(0.4f, 0.1f, 0.5f), 0f, 1f);
        v.CDSS_Ball = Block(new Color(1f, 0.3f, 0.5f), 0.8f, true);
        v.CDSS_Cannon = Block(new Color(0.2f, 0.2f, 0.3f), 0.4f);
        v.CannonTopUnlitColor = new Color(1f, 0.8f, 0.2f);
        v.FloorTrackColor = new Color(0.3f, 0.3f, 0.5f);
        v.CDSS_Glass = Block(new Color(0.6f, 0.9f, 1f, 0.45f), 0.9f);
        v.CDSS_Ring = Block(new Color(0.25f, 0.25f, 0.35f), 0.3f);
        v.UIColor = new Color(0.95f, 0.95f, 1f);
        return theme;
    }

    /// <summary>
    /// Compares by content, since a block read back from a material is a different object. The
    /// emissive colour counts only when emission is on; with it off, the two colours may differ
    /// without failing.
    /// </summary>
    private static void SameBlock(ColorDataStandardShader expected, ColorDataStandardShader actual)
    {
        Assert.Equal(expected.DiffuseColor, actual.DiffuseColor);
        Assert.Equal(expected.Glossiness, actual.Glossiness);
        Assert.Equal(expected.UseEmissive, actual.UseEmissive);
        if (expected.UseEmissive) Assert.Equal(expected.EmissiveColor, actual.EmissiveColor);
    }

    [Fact]
    public void A_theme_goes_to_the_scene_and_comes_back_the_same()
    {
        using var f = new HeadlessFixture();
        var set = Build(f);
        var theme = Theme();
        var v = theme.ColorData;
        // No frame is stepped after this call: the scene must hold the theme as soon as it
        // returns.
        set.Manager.SetColorDataInstant(theme, true);

        Assert.Equal(1, set.Changes);
        // The line must have its own gradient, or a later edit of the scene's gradient would
        // change the theme asset. Equal colours at the middle show that it is a true copy.
        Assert.NotSame(v.BackgroundGradient, set.Background.ColorGradient);
        Assert.Equal(v.BackgroundGradient!.Evaluate(0.5f), set.Background.ColorGradient.Evaluate(0.5f));
        Assert.Equal(v.UIColor, set.Label.Color);
        Assert.Equal(v.CDSS_Ball.DiffuseColor, set.Holder.BallMaterial!.GetColor("_Color"));
        Assert.True(set.Holder.BallMaterial.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(v.CDSS_Glass.DiffuseColor, set.Holder.GlassMaterial!.Color);
        Assert.Equal(0.3f, set.Holder.RingMaterial!.GetFloat("_Glossiness"));
        Assert.Equal(v.CannonTopUnlitColor, set.Holder.CannonTopMaterial!.Color);
        Assert.Equal(v.FloorTrackColor, set.Holder.FloorTrackMaterial!.Color);
        // The trail has no colour of its own in the theme: it starts in the ball's diffuse colour
        // and fades to an alpha of 0.
        Assert.Equal(v.CDSS_Ball.DiffuseColor, set.Trail.StartColor);
        Assert.Equal(0f, set.Trail.EndColor.A);

        // The way back reads the scene into an empty asset, so a field the manager forgot to read
        // would keep its default and fail the comparison with the theme.
        var back = DataAsset.Create<ColorDataSO_Lumenhop>("Read back");
        set.Manager.CacheColorsToColorDataSO(back);
        var r = back.ColorData;
        // The gradient is copied on the way back as well, so the asset doesn't change with the
        // scene afterwards.
        Assert.NotSame(set.Background.ColorGradient, r.BackgroundGradient);
        Assert.Equal(v.BackgroundGradient.Evaluate(0.25f), r.BackgroundGradient!.Evaluate(0.25f));
        SameBlock(v.CDSS_Ball, r.CDSS_Ball);
        SameBlock(v.CDSS_Cannon, r.CDSS_Cannon);
        SameBlock(v.CDSS_Glass, r.CDSS_Glass);
        SameBlock(v.CDSS_Ring, r.CDSS_Ring);
        Assert.Equal(v.CannonTopUnlitColor, r.CannonTopUnlitColor);
        Assert.Equal(v.FloorTrackColor, r.FloorTrackColor);
        Assert.Equal(v.UIColor, r.UIColor);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// An attribute argument must be a constant, so a word stands for the case and the asset is
    /// made inside the test. The word none passes a null theme, which is refused with the same
    /// error as an authoring asset.
    /// </summary>
    [Theory]
    [InlineData("authoring")]
    [InlineData("none")]
    public void A_theme_of_another_kind_is_refused_and_the_scene_keeps_its_colours(string kind)
    {
        using var f = new HeadlessFixture();
        var set = Build(f);
        // A valid theme goes in first. Without it, unchanged colours would only be the ones from
        // Build and would not show that a refused theme leaves the previous one in place.
        set.Manager.SetColorDataInstant(Theme(), true);
        var gradient = set.Background.ColorGradient;
        ColorDataBaseSO? other = kind == "none" ? null : DataAsset.Create<ColorDataSO>("Authoring");
        set.Manager.SetColorDataInstant(other, true);

        Assert.Contains(f.Errors, e => e.Contains("is not a glass-game theme", StringComparison.Ordinal));
        // The same gradient object, and not merely an equal one, shows that the refusal comes
        // before anything is written to the line.
        Assert.Same(gradient, set.Background.ColorGradient);
        Assert.Equal(new Color(1f, 0.3f, 0.5f), set.Holder.BallMaterial!.Color);
        Assert.Equal(new Color(0.95f, 0.95f, 1f), set.Label.Color);
        Assert.Equal(new Color(1f, 0.3f, 0.5f), set.Trail.StartColor);
        if (other != null)
        {
            set.Manager.CacheColorsToColorDataSO(other);
            // One error comes from the refused set and one from the refused read-back, which makes
            // two. The null case skips this part.
            Assert.Equal(2, f.Errors.Count(e => e.Contains("is not a glass-game theme", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// DeepCopy is deep for the ball and cannon blocks and the gradients, but hands over the glass
    /// and ring blocks by reference. Code that changes a glass colour on a copy therefore changes
    /// it on the source too.
    /// </summary>
    [Fact]
    public void A_deep_copy_shares_only_the_glass_and_ring_blocks()
    {
        var source = new ColorData
        {
            BackgroundGradient = GradientUtilityQor.GradFromColors(Color.Red, Color.Blue, 0f, 1f),
            CDSS_Ball = Block(Color.Red, 0.5f),
            CDSS_Cannon = Block(Color.Black, 0.2f),
            CannonTopUnlitColor = Color.Yellow,
            FloorTrackColor = Color.Green,
            UIColor = Color.Cyan,
        };
        var copy = source.DeepCopy();
        // The source leaves glass and ring unset, so these compare the references that a new
        // ColorData starts with.
        Assert.Same(source.CDSS_Glass, copy.CDSS_Glass);
        Assert.Same(source.CDSS_Ring, copy.CDSS_Ring);
        Assert.NotSame(source.CDSS_Ball, copy.CDSS_Ball);
        Assert.NotSame(source.CDSS_Cannon, copy.CDSS_Cannon);
        SameBlock(source.CDSS_Ball, copy.CDSS_Ball);
        SameBlock(source.CDSS_Cannon, copy.CDSS_Cannon);
        Assert.NotSame(source.BackgroundGradient, copy.BackgroundGradient);
        Assert.Equal(source.BackgroundGradient.Evaluate(0.3f), copy.BackgroundGradient!.Evaluate(0.3f));
        Assert.NotSame(source.BlinkMultiplyTextureGradient, copy.BlinkMultiplyTextureGradient);
        Assert.Equal((Color.Yellow, Color.Green, Color.Cyan), (copy.CannonTopUnlitColor, copy.FloorTrackColor, copy.UIColor));
        // A missing gradient stays null in the copy, so DeepCopy must check for it before copying.
        Assert.Null(new ColorData().DeepCopy().BackgroundGradient);
    }

    /// <summary>
    /// Apply carries the sharing of DeepCopy into saved themes: after it, the theme and its
    /// authoring asset hold one and the same glass block.
    /// </summary>
    [Fact]
    public void A_theme_made_by_Apply_shares_its_glass_block_with_the_authoring_asset_but_not_its_ball_block()
    {
        using var f = new HeadlessFixture();
        var theme = DataAsset.Create<ColorDataSO_Lumenhop>("Theme");
        var authoring = DataAsset.Create<ColorDataSO>("Authoring");
        authoring.ColorDataLumenhop = theme;
        authoring.ColorData.CDSS_Glass.DiffuseColor = Color.Cyan;
        authoring.ColorData.CDSS_Ball.DiffuseColor = Color.Red;
        authoring.Apply();

        // Both edits are made on the theme after Apply. The magenta glass shows up in the
        // authoring asset, while its ball stays red although the theme's is now blue.
        theme.ColorData.CDSS_Glass.DiffuseColor = Color.Magenta;
        theme.ColorData.CDSS_Ball.DiffuseColor = Color.Blue;
        Assert.Equal(Color.Magenta, authoring.ColorData.CDSS_Glass.DiffuseColor);
        Assert.Equal(Color.Red, authoring.ColorData.CDSS_Ball.DiffuseColor);

        // An authoring asset with no theme bound to it logs an error and Apply returns without
        // throwing.
        DataAsset.Create<ColorDataSO>("Unbound").Apply();
        Assert.Contains(f.Errors, e => e.Contains("no ColorDataLumenhop", StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are mode, expected list, effects active, ball bobbing and camera mount. Modes 4 and
    /// 5 leave the effects on, 1 and 5 let the ball bob, and 3 differs from 1 in the shifted mount
    /// and the still ball. 0 and 6 lie just outside the range 1 to 5 and expect the scene as it was
    /// built, with null for no mount.
    /// </summary>
    public static IEnumerable<object?[]> Modes() => new[]
    {
        new object?[] { 1, "Default", false, true, "Default Mount" },
        new object?[] { 2, "Dark", false, false, "Default Mount" },
        new object?[] { 3, "Default", false, false, "Shifted Mount" },
        new object?[] { 4, "NonTransparent", true, false, "Default Mount" },
        new object?[] { 5, "DarkNonTransparent", true, true, "Default Mount" },
        new object?[] { 0, "Initial", true, false, null },
        new object?[] { 6, "Initial", true, false, null },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_capture_mode_picks_the_theme_list_the_effects_the_ball_bobbing_and_the_camera_mount(
        int mode, string list, bool effects, bool bobbing, string? mount)
    {
        using var f = new HeadlessFixture();
        ColorRuntimeManager manager = null!;
        LumenhopTestVideoFeaturesManager features = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            camera = SceneKit.MainCamera(Color.Black, new Vector3(0f, 3f, 5f), Vector3.Zero);
            var flow = GameFlowKit.Build("Capture", camera, startPlaying: false);
            var o = new SceneObject("Colours");
            manager = o.AddComponent<ColorRuntimeManager>();
            manager.SceneColorInfoBaseMono = o.AddComponent<SceneColorInfoMono_Lumenhop>();
            // This list is in place before the switch runs; it must be replaced for modes 1 to 5
            // and remain for 0 and 6.
            manager.ColorDataManager = List("Initial");
            o.AddComponent<ColorRuntimeBridgeLevels>();

            features = new SceneObject("Capture Switch").AddComponent<LumenhopTestVideoFeaturesManager>();
            features.FeatureMode = mode;
            features.CDMDefault = List("Default");
            features.CDMDark = List("Dark");
            features.CDMNonTransparent = List("NonTransparent");
            features.CDMDarkNonTransparent = List("DarkNonTransparent");
            features.VFXBallFire = new SceneObject("Fire Effect");
            features.VFXGlassKnock = new SceneObject("Knock Effect");
            using (f.Runtime.BeginTemplateBuild())
            {
                features.BallTemplate = new SceneObject("Ball");
                var visual = new SceneObject("Visual");
                visual.Transform.SetParent(features.BallTemplate.Transform, false);
                // Bobbing starts disabled, so the modes that expect it must turn it on in the
                // template.
                visual.AddComponent<ChangeYByTime>().Enabled = false;
            }
            features.CameraTransformRootDefault = Mount("Default Mount", new Vector3(0f, 5f, 9f));
            features.CameraTransformRootShifted = Mount("Shifted Mount", new Vector3(4f, 4f, 8f));
        });
        // The switch and the level bridge do their work during this step. The switch has to come
        // first, or the bridge would take its theme from the initial list.
        f.Step();

        Assert.Equal(list, manager.ColorDataManager!.Name);
        // The level bridge's first theme came from the list the switch chose.
        Assert.Equal(list + " Theme", manager.CurrentColorData!.Name);
        Assert.Equal(effects, features.VFXBallFire!.ActiveSelf);
        Assert.Equal(effects, features.VFXGlassKnock!.ActiveSelf);
        Assert.Equal(bobbing, features.BallTemplate!.GetComponentInChildren<ChangeYByTime>(true)!.Enabled);
        if (mount == null)
        {
            // An unknown mode leaves the camera without a parent at the position it was built
            // with, and says so in a warning.
            Assert.Null(camera.Transform.Parent);
            Assert.Equal(new Vector3(0f, 3f, 5f), camera.Transform.Position);
            Assert.Contains(f.Warnings, w => w.Contains("nothing is switched", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(mount, camera.Transform.Parent!.Name);
            // Equal world position and rotation mean that the camera sits exactly on its mount,
            // with no offset kept from where it stood before.
            Assert.Equal(camera.Transform.Parent.Position, camera.Transform.Position);
            Assert.Equal(camera.Transform.Parent.Rotation, camera.Transform.Rotation);
        }
    }

    /// <summary>
    /// The list has a single theme named after it, so the name of the current theme tells which
    /// list it was taken from.
    /// </summary>
    private static ColorDataManager List(string name)
    {
        var list = DataAsset.Create<ColorDataManager>(name);
        list.ColorDataSOList.Add(DataAsset.Create<ColorDataSO_Lumenhop>(name + " Theme"));
        return list;
    }

    /// <summary>
    /// The rotation is not the identity, so a camera that took only the position of its mount would
    /// fail the comparison.
    /// </summary>
    private static Transform Mount(string name, Vector3 position)
    {
        var mount = new SceneObject(name).Transform;
        mount.Position = position;
        mount.Rotation = Rotations.Euler(25f, 180f, 0f);
        return mount;
    }
}
