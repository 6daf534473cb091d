/*
 * Tests the assigners that carry a theme's entries (colours, gradients, sprites, shader colours)
 * to scene components by ID. ColorRuntimeManager passes a theme to the scene's holder; enabled
 * assigners then look up their ID in it and write the value to their target. Build lays out a
 * scene of targets with their assigners, and Theme makes a palette with matching IDs. The last two
 * tests go the other way: CacheColorsFromScene walks the assigners and stores their targets'
 * present values in the palette.
 */
using Platform;
using Tarvel.QorcasualFramework.ColorData;
using Testing;

namespace Geometry.Tests.Palette;

public class AssignerTests
{
    /// <summary>
    /// Separate instances let Assert.Same tell which theme's sprite arrived.
    /// </summary>
    private static Sprite MakeSprite(string name) => Sprite.Create(new Texture2D(4, 4) { Name = name });

    private sealed class Scene
    {
        public ColorRuntimeManager Manager = null!;
        public SceneColorInfoGenericMono Holder = null!;
        public SpriteRenderer Sprite = null!;
        /// <summary>
        /// The same renderer as Sprite, kept under a second name for checks on its shape; Build
        /// assigns both.
        /// </summary>
        public SpriteRenderer SpriteShape = null!;
        public ParticleSystem Particles = null!;
        public Image Image = null!;
        public Shadow Outline = null!;
        public LineRenderer Line = null!;
        public TrailRenderer Trail = null!;
        public Material Material = null!;
        public ColorDataAssignColorToSpriteRenderer SpriteAssigner = null!;
    }

    /// <summary>
    /// Adds an assigner as the editor would, calling EditorReset by hand. Callers add the target
    /// component first, because nothing else here links the assigner to it. The ID is set after the
    /// reset, so the reset cannot overwrite it.
    /// </summary>
    private static T Assigner<T>(SceneObject o, string id) where T : ColorDataAssignBaseMono, new()
    {
        var a = o.AddComponent<T>();
        a.EditorReset();
        a.ID = id;
        return a;
    }

    private static Scene Build(HeadlessFixture f)
    {
        var s = new Scene();
        f.BuildScene(_ =>
        {
            var colours = new SceneObject("Colours");
            s.Manager = colours.AddComponent<ColorRuntimeManager>();
            s.Holder = colours.AddComponent<SceneColorInfoGenericMono>();
            // The assigners are given no holder, so they depend on this link: with neither manager
            // nor holder in the scene they warn and do nothing.
            s.Manager.SceneColorInfoBaseMono = s.Holder;

            var sprite = new SceneObject("Sprite");
            s.Sprite = sprite.AddComponent<SpriteRenderer>();
            s.SpriteAssigner = Assigner<ColorDataAssignColorToSpriteRenderer>(sprite, "Player");
            Assigner<ColorDataAssignSpriteToSpriteRenderer>(sprite, "Shape");
            s.SpriteShape = s.Sprite;

            var particles = new SceneObject("Particles");
            s.Particles = particles.AddComponent<ParticleSystem>();
            Assigner<ColorDataAssignColorToParticleSystemStartColor>(particles, "Player");

            var canvas = new SceneObject("Canvas", true);
            canvas.AddComponent<Canvas>();
            var image = new SceneObject("Image", true);
            image.Transform.SetParent(canvas.Transform, false);
            s.Image = image.AddComponent<Image>();
            s.Outline = image.AddComponent<Outline>();
            Assigner<ColorDataAssignColorToUIGraphic>(image, "Background");
            Assigner<ColorDataAssignColorToUIEffect>(image, "Ground");
            Assigner<ColorDataAssignSpriteToUIImage>(image, "Shape");

            var line = new SceneObject("Line");
            s.Line = line.AddComponent<LineRenderer>();
            // Line and trail share the ID Rainbow: one entry feeds both, and caching writes both
            // to the same entry.
            Assigner<ColorDataAssignGradientToLineRenderer>(line, "Rainbow");
            var trail = new SceneObject("Trail");
            s.Trail = trail.AddComponent<TrailRenderer>();
            Assigner<ColorDataAssignGradientToTrailRenderer>(trail, "Rainbow");

            var cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
            s.Material = new Material(Shader.Standard);
            // SharedMaterial keeps this very instance on the cube, so s.Material shows what the
            // assigner writes.
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = s.Material;
            Assigner<ColorDataAssignStandardShaderAlbedoEmissive>(cube, "Ground");
        });
        return s;
    }

    /// <summary>
    /// IDs here must match those given in Build. Ground occurs both as a colour and as a shader
    /// entry, which do not clash because each kind has its own list.
    /// </summary>
    private static ColorDataGenericSO Theme(string name, Color player, Color background, Color ground, Gradient rainbow, Sprite shape)
    {
        var theme = DataAsset.Create<ColorDataGenericSO>(name);
        var p = theme.ColorData;
        p.ColorList.Add(new CDColorID("Player", player));
        p.ColorList.Add(new CDColorID("Background", background));
        p.ColorList.Add(new CDColorID("Ground", ground));
        p.GradientList.Add(new CDGradientID("Rainbow", rainbow));
        p.SpriteList.Add(new CDSpriteID("Shape", shape));
        // Two different colours, so a swap of diffuse and emissive would show: by day green and
        // red.
        p.StandardShaderList.Add(new CDSSAEID("Ground", new ColorDataStandardShaderAlbedoEmissive { DiffuseColor = ground, EmissiveColor = player }));
        return theme;
    }

    [Fact]
    public void A_theme_change_gives_every_assigner_its_entry_and_gradients_go_out_as_copies()
    {
        using var f = new HeadlessFixture();
        var s = Build(f);
        var rainbow = GradientUtilityQor.GradFromColors(Color.Red, Color.Blue, 0f, 1f);
        var dusk = GradientUtilityQor.GradFromColors(Color.Magenta, Color.Black, 0f, 1f);
        var disc = MakeSprite("disc");
        var square = MakeSprite("square");
        var day = Theme("Day", Color.Red, Color.White, Color.Green, rainbow, disc);
        var night = Theme("Night", Color.Yellow, Color.Black, Color.Blue, dusk, square);

        // No frame is stepped between this call and the checks: the targets have to be written
        // before it returns.
        s.Manager.SetColorDataInstant(day, true);
        Assert.True(s.Holder.IsReady);
        Assert.Equal(Color.Red, s.Sprite.Color);
        Assert.Same(disc, s.SpriteShape.Sprite);
        Assert.Equal(Color.Red, s.Particles.GetStartColor());
        Assert.Equal(Color.White, s.Image.Color);
        Assert.Same(disc, s.Image.Sprite);
        Assert.Equal(Color.Green, s.Outline.EffectColor);
        Assert.Equal(Color.Red, s.Line.StartColor);
        Assert.Equal(Color.Blue, s.Trail.EndColor);
        // The line must hold its own copy; with a shared gradient the edit below would change the
        // theme for other users too.
        Assert.NotSame(rainbow, s.Line.ColorGradient);
        s.Line.StartColor = Color.Cyan; // editing the line's colours leaves the palette's gradient alone
        Assert.Equal(Color.Red, rainbow.Evaluate(0f));
        Assert.Equal((Color.Green, Color.Red), (s.Material.GetColor("_Color"), s.Material.GetColor("_EmissionColor")));

        s.Manager.SetColorDataInstant(night, true);
        Assert.Equal(Color.Yellow, s.Sprite.Color);
        Assert.Same(square, s.Image.Sprite);
        Assert.Equal(Color.Black, s.Image.Color);
        Assert.Equal(Color.Blue, s.Outline.EffectColor);
        Assert.Equal(Color.Magenta, s.Line.StartColor);
        Assert.Equal((Color.Blue, Color.Yellow), (s.Material.GetColor("_Color"), s.Material.GetColor("_EmissionColor")));

        // An ID the palette lacks leaves its target as it is, without a word.
        s.SpriteAssigner.ID = "Nobody";
        // Gray occurs in neither theme, so finding it afterwards means the assigner wrote nothing.
        s.Sprite.Color = Color.Gray;
        s.Manager.SetColorDataInstant(day, true);
        Assert.Equal(Color.Gray, s.Sprite.Color);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void An_assigner_follows_themes_only_while_enabled_and_reads_the_current_one_when_enabled_later()
    {
        using var f = new HeadlessFixture();
        var s = Build(f);
        s.Sprite.Color = Color.Gray;
        f.Step(3);
        Assert.Equal(Color.Gray, s.Sprite.Color); // enabled before any theme: nothing yet

        var day = Theme("Day", Color.Red, Color.White, Color.Green, new Gradient(), MakeSprite("disc"));
        s.Manager.SetColorDataInstant(day, true);
        Assert.Equal(Color.Red, s.Sprite.Color);

        // While disabled it misses the change to night, so the sprite keeps day's red; enabling it
        // again fetches the current theme without a step.
        s.SpriteAssigner.Enabled = false;
        var night = Theme("Night", Color.Yellow, Color.Black, Color.Blue, new Gradient(), MakeSprite("square"));
        s.Manager.SetColorDataInstant(night, true);
        Assert.Equal(Color.Red, s.Sprite.Color);
        s.SpriteAssigner.Enabled = true;
        Assert.Equal(Color.Yellow, s.Sprite.Color);
    }

    [Fact]
    public void An_assigner_without_a_holder_warns_and_does_nothing()
    {
        using var f = new HeadlessFixture();
        SpriteRenderer sprite = null!;
        ColorDataAssignColorToSpriteRenderer assigner = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Sprite");
            sprite = o.AddComponent<SpriteRenderer>();
            assigner = Assigner<ColorDataAssignColorToSpriteRenderer>(o, "Player");
        });
        f.Step();
        assigner.RefreshColors();
        // Refreshing, disabling and enabling all have to cope with the missing holder; the sprite
        // keeps its default white.
        assigner.Enabled = false;
        assigner.Enabled = true;
        Assert.Equal(Color.White, sprite.Color);
        Assert.Contains(f.Warnings, w => w.Contains("has no SceneColorInfoGenericMono", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_holder_set_by_hand_serves_an_assigner_and_disabling_it_after_the_manager_is_gone_does_not_fail()
    {
        using var f = new HeadlessFixture();
        var s = Build(f);
        s.Manager.SetColorDataInstant(Theme("Day", Color.Red, Color.White, Color.Green, new Gradient(), MakeSprite("disc")), true);
        // Destroys the manager component alone; the holder on the same object survives and still
        // has the Day theme.
        EngineObject.Destroy(s.Manager);
        f.Step();

        var o = new SceneObject("Late sprite");
        var late = o.AddComponent<SpriteRenderer>();
        var assigner = o.AddComponent<ColorDataAssignColorToSpriteRenderer>();
        assigner.SpriteRenderer = late;
        assigner.ID = "Player";
        // Switched off while the holder is handed over, so that the enabling below reads the theme
        // from it.
        assigner.Enabled = false;
        assigner.SetSceneColorInfo(s.Holder);
        assigner.Enabled = true;
        Assert.Equal(Color.Red, late.Color);
        // This one was enabled while the manager existed, the late one after it was gone; both
        // must switch off without an error.
        s.SpriteAssigner.Enabled = false;
        assigner.Enabled = false;
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Caching_appends_new_IDs_and_updates_present_ones_in_place()
    {
        using var f = new HeadlessFixture();
        var s = Build(f);
        var theme = DataAsset.Create<ColorDataGenericSO>("Authored");
        var p = theme.ColorData;
        // Kept in a variable so that the test can tell an entry changed in place from one that was
        // replaced.
        var player = new CDColorID("Player", Color.Black);
        p.ColorList.Add(player);
        // An entry without a sprite, to be filled from the scene; the sprite and the image both
        // cache to this ID, so the list stays at one.
        p.SpriteList.Add(new CDSpriteID("Shape", null));
        s.Sprite.Color = Color.Red;
        var disc = MakeSprite("disc");
        s.Sprite.Sprite = disc;
        s.Image.Sprite = disc;
        s.Line.ColorGradient = GradientUtilityQor.GradFromColors(Color.Green, Color.Blue, 0f, 1f);
        // Reaches the palette through the cube's assigner, as the diffuse colour of the shader
        // entry Ground.
        s.Material.SetColor("_Color", Color.Cyan);

        theme.CacheColorsFromScene();

        // "Player" was there: changed in place (by the sprite, then the particle system after it).
        Assert.Same(player, p.ColorList[0]);
        Assert.Equal(Color.White, player.Color); // the particle system's start colour, cached last
        // New IDs were appended at the end, in scene order: the image's background, then its outline.
        Assert.Equal(new[] { "Player", "Background", "Ground" }, p.ColorList.Select(e => e.ID));
        // The table has the two appended IDs as well, so it is brought up to date with the list.
        Assert.Equal(3, p.ColorDict.Count);
        Assert.Same(disc, p.SpriteList[0].Sprite);
        Assert.Single(p.SpriteList);
        Assert.Single(p.GradientList); // line and trail share the ID: the trail's gradient replaced the line's
        // The palette holds a copy, so later edits of the trail leave the theme alone.
        Assert.NotSame(s.Trail.ColorGradient, p.GradientList[0].Gradient);
        Assert.Equal(Color.Cyan, p.StandardShaderList.Single(e => e.ID == "Ground").CDSSData.DiffuseColor);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Caching_walks_every_assigner_of_the_scene_inactive_ones_included_parents_first()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            var colours = new SceneObject("Colours");
            var manager = colours.AddComponent<ColorRuntimeManager>();
            manager.SceneColorInfoBaseMono = colours.AddComponent<SceneColorInfoGenericMono>();
            var parent = new SceneObject("Parent");
            parent.AddComponent<SpriteRenderer>().Color = Color.Red;
            Assigner<ColorDataAssignColorToSpriteRenderer>(parent, "first");
            var child = new SceneObject("Child");
            child.Transform.SetParent(parent.Transform, false);
            child.AddComponent<SpriteRenderer>();
            Assigner<ColorDataAssignColorToSpriteRenderer>(child, "second");
            // Deactivated after its assigner is set up; caching must find it all the same.
            child.SetActive(false);
            var other = new SceneObject("Other root");
            other.AddComponent<SpriteRenderer>();
            Assigner<ColorDataAssignColorToSpriteRenderer>(other, "third");
        });
        var theme = DataAsset.Create<ColorDataGenericSO>();
        theme.CacheColorsFromScene();
        // Depth first: a root, then its child, then the next root, which also shows that the
        // inactive child keeps its place.
        Assert.Equal(new[] { "first", "second", "third" }, theme.ColorData.ColorList.Select(e => e.ID));
        Assert.Equal(Color.Red, theme.ColorData.ColorList[0].Color);
    }
}
