/*
 * Assembles the colour-themes scene from code. Build makes the palettes, the components that
 * choose a theme by level, and a driver; BuildSet and BuildHud then create the objects and hand
 * the driver the references it animates, tweens or hides. Colours reach the objects by string ID:
 * Theme stores palette entries under the ID constants, and Assign puts a component carrying the
 * same ID on the object to be coloured. The order in Build matters, because the blink setup needs
 * materials that BuildSet stores on the driver. GradientPreviewContent registers the line template
 * and spacing data for the gradient preview.
 */
using System.Numerics;
using Platform;
using Tarvel.QorcasualFramework.ColorData;

namespace Content.Scenes;

/// <summary>
/// Colour themes and the palette by ID: a small set (backdrop, ground, a ball trailing a ribbon and sparks, a row of
/// badges, a glowing arc) and a head-up panel, every colour of which comes from the current theme through assigners.
/// N and P step the level and every five levels bring the next of three themes; B toggles bonus colouring (every
/// fifth level then takes the bonus theme); L loses one of three lives and the ball and ground blink; G shows the
/// themes' gradients as a preview; T tweens the arc's ends and the badges to the opposite hue.
/// </summary>
[SceneEntry(84)]
public sealed class ColourThemesScene : SceneBuilder
{
    public override string Name => "colour-themes";
    public override string Description => "Colour themes: three themes and a bonus one switched by level from a palette by ID (N/P level, B bonus colouring, L lose a life and blink, G gradient preview, T tween the arc and badges)";

    /// <summary>
    /// These IDs are the keys shared by the palettes in Theme, the assigners and the driver's
    /// dictionary lookups. Background, Ground and Player key colours, Ground and Player also key
    /// shader entries, Glow keys a gradient and Badge a sprite. A new ID needs an entry in Theme,
    /// otherwise there is nothing under it to find.
    /// </summary>
    public const string Background = "Background";
    public const string Ground = "Ground";
    public const string Player = "Player";
    public const string Glow = "Glow";
    public const string Badge = "Badge";

    /// <summary>Everything of the set hangs under one root well below the origin, so the gradient preview (laid out
    /// around the origin) has the view to itself.</summary>
    public static readonly Vector3 SetOrigin = new(0f, -50f, 0f);

    /// <summary>
    /// Creates the driver before the set and the panel, since both helpers write into its fields,
    /// and adds the lives last, since they use materials made by BuildSet.
    /// </summary>
    public override void Build(Scene scene)
    {
        // The array order is the order in the theme list: Day, Dusk, Night. The bonus theme goes
        // into its own field and not into the list, so it takes no turn in the normal sequence.
        var themes = Themes(out var bonus);
        var list = DataAsset.Create<ColorDataManager>("Colour Themes");
        list.ColorDataSOList.AddRange(themes);
        list.ColorDataSOForBonusLevel = bonus;

        RenderSettings.AmbientLight = new Color(0.55f, 0.55f, 0.6f);
        // Both the eye and the target are offset by SetOrigin, so the camera stands at (0, -44,
        // -9.5) and looks at (0, -49.1, 1.4). Changing SetOrigin moves the view along with the
        // set.
        var cam = SceneKit.MainCamera(new Color(0.05f, 0.05f, 0.07f), SetOrigin + new Vector3(0f, 6f, -9.5f), SetOrigin + new Vector3(0f, 0.9f, 1.4f));
        cam.FieldOfView = 55f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1f);

        // The theme service, its holder, the level service and the level bridge.
        var colours = new SceneObject("Colours");
        var manager = colours.AddComponent<ColorRuntimeManager>();
        var holder = colours.AddComponent<SceneColorInfoGenericMono>();
        manager.SceneColorInfoBaseMono = holder;
        manager.ColorDataManager = list;
        var levels = colours.AddComponent<LevelManager>();
        levels.LevelDataManager = DataAsset.Create<LevelDataManager>("Colour Levels");
        // One level template is registered, although StepLevel lets the index run from 0 up to
        // int.MaxValue.
        levels.LevelDataManager.LevelData.Add(DataAsset.Create<LevelDataTemplateSO>("Colour Level"));
        levels.UseBonusLevels = true;
        var bridge = colours.AddComponent<ColorRuntimeBridgeLevels>();
        var test = colours.AddComponent<ColorRuntimeBridgeLevelsEditorTestBridge>();
        test.EditorReset();

        var driverObject = new SceneObject("Colour Themes");
        var driver = driverObject.AddComponent<ColourThemesDriver>();
        driver.Themes = themes;
        driver.BonusTheme = bonus;
        // The driver's Awake reads Levels and StartAtFirstLevel, and returns without choosing a
        // level when Levels is null, so both must be set before it runs.
        driver.Levels = levels;
        driver.Bridge = bridge;
        driver.Manager = manager;
        // True for any non-empty value of the environment variable, even "0". The scripted run
        // taps N five times, so it must start at index 0 to end at index 5.
        driver.StartAtFirstLevel = ColourThemesScriptedDemo.IsRequested;

        // The preview camera is the camera service's: the gradient preview turns it into a black orthographic view.
        var previewCam = new SceneObject("Preview Camera").AddComponent<Camera>();
        // Placed 10 units in front of the origin, where the gradients are laid out, and 50 units
        // above the set's root.
        previewCam.Transform.Position = new Vector3(0f, 0f, -10f);
        previewCam.Depth = 1f;
        // Starts disabled to match IsPreviewing, which is false at first; TogglePreview switches
        // both together.
        previewCam.Enabled = false;
        previewCam.SceneObject.AddComponent<CameraManager>().Camera = previewCam;
        driver.PreviewCamera = previewCam;

        BuildSet(driver);
        BuildHud(driver);

        var lifeObject = new SceneObject("Lives");
        driver.Lives = lifeObject.AddComponent<LivesController>();
        var blink = lifeObject.AddComponent<ColorRuntimeBridgeLives>();
        blink.BlinkingDuration = 0.6f;
        // White is only a first end colour. On a theme change RefreshColors replaces the gradient
        // with one from Danger to the theme's own colour. It recognises the player's set by
        // material reference and treats any other set as ground, so a third set would take the
        // ground colour.
        blink.AddExtraBlinkSet(driver.PlayerMaterial!, ColourThemesDriver.Danger, Color.White);
        blink.AddExtraBlinkSet(driver.GroundMaterial!, ColourThemesDriver.Danger, Color.White);
        driver.Blink = blink;

        if (ColourThemesScriptedDemo.IsRequested) new SceneObject("Scripted Demo").AddComponent<ColourThemesScriptedDemo>();
    }

    /// <summary>
    /// Adds an assigner of type T and binds it to a palette ID. The ID is written after
    /// EditorReset, so it stands whatever the reset does to that field. One object can hold several
    /// assigners, as the ball does for its material and its trail.
    /// </summary>
    private static T Assign<T>(SceneObject o, string id) where T : ColorDataAssignBaseMono, new()
    {
        var a = o.AddComponent<T>();
        a.EditorReset();
        a.ID = id;
        return a;
    }

    /// <summary>
    /// Fills the driver's GroundMaterial, PlayerMaterial, Ball, ArcTween and BadgeTween while it
    /// creates the objects.
    /// </summary>
    private static void BuildSet(ColourThemesDriver driver)
    {
        var set = new SceneObject("Set");
        set.Transform.Position = SetOrigin;

        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.SetParent(set.Transform, false);
        backdrop.Transform.LocalPosition = new Vector3(0f, 4f, 7f);
        backdrop.Transform.LocalScale = new Vector3(34f, 20f, 1f);
        // A 4-pixel texture at 4 pixels per unit gives a sprite one unit wide, so the local scale
        // of 34 by 20 is also its size in units. The texture is white so that a tint shows
        // unchanged.
        backdrop.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture2D.Solid(4, 4, Color.White), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
        Assign<ColorDataAssignColorToSpriteRenderer>(backdrop, Background);

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        ground.Transform.SetParent(set.Transform, false);
        ground.Transform.LocalScale = new Vector3(1.2f, 1f, 1.6f);
        driver.GroundMaterial = SceneKit.Paint(ground, Color.White, "Ground");
        Assign<ColorDataAssignStandardShaderAlbedoEmissive>(ground, Ground);

        var ball = Primitives.CreatePrimitive(PrimitiveType.Sphere);
        ball.Name = "Ball";
        ball.Transform.SetParent(set.Transform, false);
        // Only a starting position: the driver's Update overwrites it with x between -2.3 and 2.3,
        // y between 0.6 and 1.1, and z at -1.2.
        ball.Transform.LocalPosition = new Vector3(0f, 0.6f, -0.5f);
        ball.Transform.LocalScale = new Vector3(1.2f);
        // The driver keeps this very material, because the blink set is built on it and
        // RefreshColors later compares references to tell player from ground.
        driver.PlayerMaterial = SceneKit.Paint(ball, Color.White, "Player");
        Assign<ColorDataAssignStandardShaderAlbedoEmissive>(ball, Player);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.9f;
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = 0.7f;
        trail.EndWidth = 0f;
        Assign<ColorDataAssignGradientToTrailRenderer>(ball, Glow);
        driver.Ball = ball.Transform;

        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(ball.Transform, false);
        // A turn of -90 degrees about X carries the local Z axis to point straight up.
        sparks.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.6f, 1f);
        ps.Main.StartSpeed = new MinMaxCurve(1.5f, 2.5f);
        ps.Main.StartSize = new MinMaxCurve(0.08f, 0.16f);
        ps.Main.GravityModifier = 0.6f;
        // In world space the sparks already emitted stay where they are while the ball moves on,
        // instead of being dragged along with it.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // At 30 a second and a lifetime of 0.6 to 1 second, about 24 sparks are alive at once.
        ps.Emission.RateOverTime = 30f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 25f;
        ps.Shape.Radius = 0.2f;
        Assign<ColorDataAssignColorToParticleSystemStartColor>(sparks, Player);

        // The glowing arc over the set: its colours follow the theme's gradient; T tweens its two ends.
        var arc = new SceneObject("Arc");
        arc.Transform.SetParent(set.Transform, false);
        var line = arc.AddComponent<LineRenderer>();
        const int points = 25;
        line.PositionCount = points;
        for (int i = 0; i < points; i++)
        {
            // Dividing by points - 1 makes u reach exactly 1 at the last point, so the arc ends at
            // x = 3.3, mirroring its start at -3.3.
            float u = i / (float)(points - 1);
            // SetOrigin is added here because the points are given in world coordinates, unlike
            // the local positions of the other pieces. At i = 12, u is 0.5 and the offset is (0,
            // 3.4, 3.2), the top of the arc.
            line.SetPosition(i, SetOrigin + new Vector3(-3.3f + 6.6f * u, 2.3f + 1.1f * MathF.Sin(u * MathF.PI), 3.2f));
        }
        line.StartWidth = 0.28f;
        line.EndWidth = 0.28f;
        line.NumCapVertices = 3;
        Assign<ColorDataAssignGradientToLineRenderer>(arc, Glow);
        var lineTween = arc.AddComponent<LineRendererColorTween>();
        lineTween.EditorReset();
        lineTween.ColorChangeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        driver.ArcTween = lineTween;

        // A row of badges: their shape and colour come from the palette; T tweens them all.
        var row = new SceneObject("Badges");
        row.Transform.SetParent(set.Transform, false);
        var spriteTween = row.AddComponent<MultipleSpriteColorTween>();
        spriteTween.ColorChangeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        for (int i = 0; i < 5; i++)
        {
            var badge = new SceneObject("Badge " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            badge.Transform.SetParent(row.Transform, false);
            // The badges stand at x = -2.5, -1.25, 0, 1.25 and 2.5, centred on the set.
            badge.Transform.LocalPosition = new Vector3(-2.5f + 1.25f * i, 1.05f, 2.2f);
            badge.Transform.LocalScale = new Vector3(0.75f);
            // The first renderer in this list has a special role: TweenToOppositeHue reads its
            // colour, shifts the hue by half a turn and sends the whole list to that one result.
            spriteTween.SpriteRendererList.Add(badge.AddComponent<SpriteRenderer>());
            Assign<ColorDataAssignColorToSpriteRenderer>(badge, Player);
            Assign<ColorDataAssignSpriteToSpriteRenderer>(badge, Badge);
        }
        driver.BadgeTween = spriteTween;
    }

    /// <summary>
    /// Creates the panel, labels, life icons, help strip and preview caption, and stores on the
    /// driver the ones it updates or hides.
    /// </summary>
    private static void BuildHud(ColourThemesDriver driver)
    {
        var canvas = UiKit.Canvas("HUD");
        var top = new Vector2(0.5f, 1f);
        var panel = UiKit.Panel("Panel", canvas.Transform, top, new Vector2(0f, -190f), new Vector2(1000f, 300f), Color.White);
        panel.Sprite = UiKit.RoundedSprite(64, 24, "Panel");
        panel.Type = Image.ImageType.Sliced;
        var outline = panel.SceneObject.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(6f, -6f);
        Assign<ColorDataAssignColorToUIGraphic>(panel.SceneObject, Ground);
        Assign<ColorDataAssignColorToUIEffect>(panel.SceneObject, Player);
        // Hud is the panel and not the canvas. The preview caption hangs on the canvas too, so
        // hiding the panel for the preview leaves the caption visible.
        driver.Hud = panel.SceneObject;

        var icon = UiKit.Panel("Badge Icon", panel.Transform, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(160f, 160f), Color.White);
        icon.RaycastTarget = false;
        Assign<ColorDataAssignColorToUIGraphic>(icon.SceneObject, Player);
        Assign<ColorDataAssignSpriteToUIImage>(icon.SceneObject, Badge);

        // The text starts empty because the driver's ShowLevel writes it, as it does for the two
        // labels below.
        var title = UiKit.Label("Level", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 62f), new Vector2(700f, 90f), "", 64f, Color.White,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        var titleShadow = title.SceneObject.AddComponent<Shadow>();
        titleShadow.EffectDistance = new Vector2(4f, -4f);
        Assign<ColorDataAssignColorToUIEffect>(title.SceneObject, Background);
        driver.LevelLabel = title;
        driver.ThemeLabel = UiKit.Label("Theme", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(70f, -10f), new Vector2(700f, 60f), "", 40f,
            Color.White, TextAnchor.MiddleLeft);
        driver.BonusLabel = UiKit.Label("Bonus", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(70f, -80f), new Vector2(700f, 60f), "", 36f,
            new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft);

        // Three lives in the top-right corner of the panel; a lost one is switched off (and its assigners with it).
        var heart = UiKit.CircleSprite();
        // Slots run from right to left, at -70, -150 and -230. ShowLives turns on the icons whose
        // index is below the life count, so with two lives left the leftmost one goes dark. More
        // than three lives would show no further icon.
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Panel("Life Slot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Transform, new Vector2(1f, 1f),
                new Vector2(-70f - 80f * i, -60f), new Vector2(64f, 64f), new Color(0f, 0f, 0f, 0.25f));
            slot.Sprite = heart;
            slot.RaycastTarget = false;
            var life = UiKit.Panel("Life", slot.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f), Color.White);
            life.Sprite = heart;
            life.RaycastTarget = false;
            Assign<ColorDataAssignColorToUIGraphic>(life.SceneObject, Player);
            // Only the inner disc is listed, so the dim slot behind it stays visible after a life
            // is lost.
            driver.LifeIcons.Add(life.SceneObject);
        }

        var strip = UiKit.Panel("Help Strip", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1080f, 150f), new Color(0f, 0f, 0f, 0.45f));
        strip.RaycastTarget = false;
        var help = UiKit.Label("Help", strip.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040f, 130f),
            "N / P: level    B: bonus colouring    L: lose a life\nG: gradient preview    T: tween arc and badges", 36f, Color.White);
        Assign<ColorDataAssignColorToUIGraphic>(help.SceneObject, Player);
        driver.Help = strip.SceneObject;

        driver.PreviewCaption = UiKit.Label("Preview Caption", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1040f, 140f),
            "Gradient preview: each theme's glow, then its background, ground and player\nG: back to the set", 36f, Color.White).SceneObject;
        driver.PreviewCaption.SetActive(false);
    }

    // ---------------------------------------------------------------- themes

    private static ColorDataGenericSO[] Themes(out ColorDataGenericSO bonus)
    {
        var circle = UiKit.CircleSprite();
        var rounded = UiKit.RoundedSprite(128, 34, "Rounded Badge");
        var diamond = DiamondSprite();
        var star = StarSprite();
        var themes = new[]
        {
            Theme("Day", new Color(0.55f, 0.8f, 0.96f), new Color(0.42f, 0.72f, 0.33f), new Color(1f, 0.55f, 0.15f), circle,
                new Color(1f, 0.95f, 0.35f), new Color(1f, 0.6f, 0.15f), new Color(0.95f, 0.2f, 0.15f)),
            Theme("Dusk", new Color(0.98f, 0.62f, 0.48f), new Color(0.5f, 0.3f, 0.5f), new Color(1f, 0.86f, 0.3f), rounded,
                new Color(1f, 0.45f, 0.65f), new Color(0.65f, 0.3f, 0.85f), new Color(0.25f, 0.35f, 0.9f)),
            Theme("Night", new Color(0.07f, 0.09f, 0.24f), new Color(0.16f, 0.22f, 0.38f), new Color(0.4f, 0.95f, 1f), diamond,
                new Color(0.4f, 1f, 0.9f), new Color(0.3f, 0.45f, 1f), new Color(0.9f, 0.3f, 1f)),
        };
        // Four glow colours here, against three for the others, put the gradient keys at 0, 1/3,
        // 2/3 and 1.
        bonus = Theme("Bonus", new Color(0.3f, 0.06f, 0.36f), new Color(0.86f, 0.66f, 0.16f), Color.White, star,
            new Color(1f, 0.25f, 0.25f), new Color(1f, 0.9f, 0.2f), new Color(0.25f, 0.9f, 0.4f), new Color(0.3f, 0.5f, 1f));
        return themes;
    }

    /// <summary>
    /// Builds one palette. The ground and player colours are stored twice: as plain colours for
    /// sprites, interface, particles and the driver, and as shader entries for the two painted
    /// materials. A change to one of them must reach both lists, which passing a single argument
    /// ensures.
    /// </summary>
    private static ColorDataGenericSO Theme(string name, Color background, Color ground, Color player, Sprite badge, params Color[] glow)
    {
        var theme = DataAsset.Create<ColorDataGenericSO>(name);
        var palette = theme.ColorData;
        palette.ColorList.Add(new CDColorID(Background, background));
        palette.ColorList.Add(new CDColorID(Ground, ground));
        palette.ColorList.Add(new CDColorID(Player, player));
        var keys = new GradientColorKey[glow.Length];
        // Spreads the colours evenly from 0 to 1, so three land at 0, 0.5 and 1. Pass at least
        // two: a single colour would divide zero by zero and get NaN as its position.
        for (int i = 0; i < glow.Length; i++) keys[i] = new GradientColorKey(glow[i], i / (float)(glow.Length - 1));
        var gradient = new Gradient();
        gradient.SetKeys(keys, gradient.AlphaKeys);
        palette.GradientList.Add(new CDGradientID(Glow, gradient));
        palette.SpriteList.Add(new CDSpriteID(Badge, badge));
        palette.StandardShaderList.Add(new CDSSAEID(Ground, new ColorDataStandardShaderAlbedoEmissive { DiffuseColor = ground, EmissiveColor = Color.Black }));
        // The player glows with 30 percent of its own colour, so Day's (1, 0.55, 0.15) emits (0.3,
        // 0.165, 0.045), while the ground emits nothing.
        palette.StandardShaderList.Add(new CDSSAEID(Player, new ColorDataStandardShaderAlbedoEmissive { DiffuseColor = player, EmissiveColor = player * 0.3f }));
        return theme;
    }

    /// <summary>
    /// Positive where |x| + |y| is below 1, a square standing on its corner: (0.5, 0.25) gives 0.25
    /// and is inside, (0.75, 0.5) gives -0.25 and is outside.
    /// </summary>
    private static Sprite DiamondSprite() => ShapeSprite("Diamond Badge", (x, y) => 1f - (MathF.Abs(x) + MathF.Abs(y)));

    private static Sprite StarSprite() => ShapeSprite("Star Badge", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        // The radius limit swings between 0.24 and 1 five times around the circle. Subtracting a
        // quarter turn puts one peak at x = 0 on the positive y side, and the 0.98 below keeps the
        // tips just inside the square.
        float edge = 0.62f + 0.38f * MathF.Cos(5f * (a - MathF.PI / 2f));
        return edge * 0.98f - r;
    });

    // A white shape on a transparent square: inside where the function of the centred coordinates (-1..1) is positive.
    private static Sprite ShapeSprite(string name, Func<float, float, float> inside)
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, so the range is symmetric: x = 0 gives about -0.996 and x
                // = 127 about 0.996.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                // One pixel spans 2 / 128 of the coordinate range, so multiplying by 64 turns the
                // value into pixels. Alpha then ramps from 0 to 1 instead of jumping, which
                // softens the edge: a value of 1/128 gives 0.5, and a negative one gives 0.
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(inside(u, v) * size * 0.5f)));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }
}

/// <summary>The template and spacing of the gradient preview, as a resource loaded by path.</summary>
public sealed class GradientPreviewContent : IContentPackage
{
    /// <summary>
    /// Registers two factories that depend on each other by name: the asset loads its template as
    /// "Gradient Preview", so that string must match the one given to AddTemplate.
    /// </summary>
    public void Register(ContentRegistry registry)
    {
        registry.AddTemplate("Gradient Preview", () =>
        {
            var o = new SceneObject("Gradient Preview");
            var line = o.AddComponent<LineRenderer>();
            // Local space lets each copy of the line follow its own transform; with world-space
            // points, copies would be drawn on top of each other at the origin.
            line.UseWorldSpace = false;
            line.SetPositions(new[] { new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f) });
            line.StartWidth = 0.55f;
            line.EndWidth = 0.55f;
            return o;
        });
        registry.AddAsset(CustomGradientPreviewData.ResourcePath, () =>
        {
            var data = DataAsset.Create<CustomGradientPreviewData>();
            data.GradientPreviewTemplate = Resources.LoadTemplate("Gradient Preview");
            // Larger on both axes than the line, which is 0.55 wide and 1 tall; keep that in mind
            // when resizing either.
            data.Spacing = new Vector2(1f, 1.5f);
            return data;
        });
    }
}
