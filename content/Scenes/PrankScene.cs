/*
 * Assembles the whole game once, in Build, and leaves play to the components it attaches and wires
 * together. Build sets layers, view and scenery first, then the game flow with its level
 * templates, the display, the player rig, and last the loader, navigation and input that tie them
 * together. The private helpers are static, keep no state between calls and pass on what others
 * need through return values or out parameters. The order in Build therefore follows the wiring:
 * the stars, the knob and the figure must exist before the loader is given them.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The prank game: three levels (a backyard tutorial, a street, a park) of victims and a guard on patrol routes over
/// a grid navigation mesh. The stick figure walks by a drag anywhere on the screen (the joystick follows the press) or
/// by WASD and carries a mini prank (a fart, a push, a bucket or a burp) that goes off on whoever comes close; levels
/// also hold a wet floor, a foil strip and the parts of a main prank (a punch box, a balloon bunch) to collect and set
/// up on a marked spot. Pranks pay coins and raise the wanted level (stars); pranked victims follow, then chase; a
/// guard chases on sight at level 2 and above, and an arrow points to the changing cabin, which swaps the outfit and
/// clears the wanted level. A chaser that reaches the player loses the level; completing the level's stages wins it.
/// Keys 0 to 3 set the wanted level. PRANK_SCRIPT=win or lose plays by itself; PRANK_LEVEL=n starts at level index n.
/// </summary>
[SceneEntry(93)]
public sealed class PrankScene : SceneBuilder
{
    /// <summary>
    /// Both variables are read while the scene is built, so they must be set before it starts.
    /// </summary>
    public const string ScriptVariable = "PRANK_SCRIPT";
    public const string LevelVariable = "PRANK_LEVEL";
    public const float PlayerSpeed = 4.5f;
    public const int JoystickRange = 60;
    /// <summary>The layer of the floor's collider: only loose bodies (knocked-out figures, a jumping box) land on it.</summary>
    public const int GroundLayer = 8;
    public const string GroundLayerName = "Ground";
    /// <summary>The layer of loose bodies; they touch nothing but the ground.</summary>
    public const int LooseLayer = 9;
    public const string LooseLayerName = "NonPlayer";
    public const float PunchForce = 2600f;
    /// <summary>
    /// Used twice, for the camera's first position and for the rig's camera holder; a change here
    /// moves both together, so the view does not jump when the camera starts to follow.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0f, 12.5f, -8.6f);
    /// <summary>
    /// Goes with CameraOffset: from 12.5 up, a 56 degree pitch meets the ground about 8.4 ahead,
    /// close to the 8.6 the camera stands behind the player. Change one without the other and the
    /// player drifts from the middle of the view.
    /// </summary>
    public const float CameraPitch = 56f;

    private static readonly Color Sky = new(0.62f, 0.8f, 0.96f);
    private static readonly Color Accent = new(1f, 0.62f, 0.2f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    /// <summary>
    /// Copied in this order into the star controller's LvlColor: yellow, orange, red. There are
    /// three, as there are three star images in the row.
    /// </summary>
    public static readonly Color[] StarColors = { new(1f, 0.86f, 0.25f), new(1f, 0.55f, 0.15f), new(1f, 0.25f, 0.22f) };

    public override string Name => "prank";
    public override string Description => "Prank game: three levels of patrolling victims and a guard; walk by drag or WASD, carry a fart, push, bucket or burp, collect parts for a punch box or balloons and set them on the marked spot, slip people on wet floors and foil; pranks pay coins and raise the wanted stars, chasers catch you, the cabin swaps your outfit and clears the stars";

    public override void Build(Scene scene)
    {
        // The collision rules go in first, before any body or collider of the game is made.
        Layers();
        RenderSettings.SkyColor = Sky;
        RenderSettings.AmbientLight = new Color(0.58f, 0.6f, 0.64f);
        var camera = SceneKit.MainCamera(Sky, PrankLevels.StartSpot + CameraOffset, PrankLevels.StartSpot + new Vector3(0f, 0f, 0.4f));
        // Replaces the rotation that came from the look-at point above, so the pitch matches the
        // camera holder's exactly.
        camera.Transform.Rotation = Rotations.Euler(CameraPitch, 0f, 0f);
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 200f;
        SceneKit.Sun(new Vector3(55f, -35f, 0f), 1.05f);
        var ground = SceneKit.CheckerGround(new Color(0.34f, 0.56f, 0.3f), new Color(0.32f, 0.53f, 0.28f), new Vector2(12f, 12f), new Vector3(8f, 1f, 8f));
        // Sits slightly below zero, so flat things laid at height zero do not flicker against it.
        ground.Transform.Position = new Vector3(0f, -0.03f, 8f);
        // The checkered ground is for looks only. Its colliders go at once rather than at the end
        // of the frame, so nothing built after this can meet them.
        foreach (var c in ground.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        Surroundings();

        var services = new SceneObject("Services");
        services.AddComponent<CurrencyController>();

        // The flow starts out not playing, which leaves room to add the levels, screens and
        // controllers below before a level runs.
        var flow = GameFlowKit.Build("Prank", camera, startPlaying: false);
        var kit = new PrankLevels();
        // Kept in a variable because the same object is used twice: as the first level in the list
        // and as the loader's TutorialLvl. Building a second tutorial for the loader would give it
        // a different object from the one in the list.
        var tutorial = kit.Tutorial();
        // The argument order is the level index: 0 is the tutorial, 1 the street, 2 the park.
        // PRANK_LEVEL counts the same way.
        flow.Levels.LevelDataManager = Levels(tutorial, kit.Street(), kit.Park());
        // Writes the saved level index, so it belongs here, before the flow begins to play.
        StartLevelFromEnvironment();

        var screens = LevelScreens.Build(flow, "Prankster",
            "Drag anywhere or use WASD to walk.\nSneak up on people to prank them\nand earn coins. Pranked people get mad\nand chase you: don't get caught!\nChange clothes in the cabin to escape.",
            Accent, progressBar: false);
        // The display's root is taken from the parent of the level label, so the pieces made here
        // become siblings of that label. The label must have a parent, or the helpers below
        // receive null.
        var hud = screens.Level.Transform.Parent!;
        var stars = Stars(hud);
        var bar = StageBar(hud);
        var joystickManager = Joystick(hud, out var knob);
        var levelName = UiKit.Label("Level Name", hud, new Vector2(0f, 1f), new Vector2(200f, -124f), new Vector2(360f, 50f), "", 34f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft, FontStyle.Bold);
        CoinCounter(services, hud, screens.Score);

        var tracker = new SceneObject("Stage Tracker").AddComponent<Quibbleton_LvlProgresTracker>();
        tracker.ProgressBar = bar;
        new SceneObject("Prank Controller").AddComponent<Quibbleton_PrankController>();

        // The out value is the visible stick figure (child 1 of the rig), not the kinematic body
        // that the joystick moves, in spite of the variable's name.
        var rig = PlayerRig(out var playerBody);
        var loader = new SceneObject("Level Loader").AddComponent<Quibbleton_LvlLoader>();
        loader.StarsController = stars;
        loader.Player = playerBody;
        loader.Joystick = knob;
        loader.TutorialLvl = tutorial;
        // The speed is handed to the loader only; PlayerRig sets none on the movement component.
        loader.PlayerSpeed = PlayerSpeed;

        var navigation = new SceneObject("Level Navigation").AddComponent<NavMeshSurfaceGameplayBehaviour>();
        navigation.GetNavMeshDataFromCurrentLevelData = true;
        // The navigation data goes in before the level's characters awake on it.
        flow.Add(navigation, loader, joystickManager);

        var keys = new SceneObject("Keys");
        keys.AddComponent<PrankDebugKeys>();
        var joystickKeys = keys.AddComponent<PrankKeyboardJoystick>();
        joystickKeys.Joystick = knob;
        joystickKeys.Manager = joystickManager;
        // Shares the Keys object with the two key components, and gets the rig so that it can
        // reach the player's parts.
        var status = keys.AddComponent<PrankHud>();
        status.Screens = screens;
        status.LevelName = levelName;
        status.Rig = rig;

        // Without a valid request no autoplay object exists at all, and the game waits for real
        // input.
        if (PrankAutoplay.Requested(out bool win)) new SceneObject("Autoplay").AddComponent<PrankAutoplay>().Win = win;
    }

    // The floor's collider catches only loose bodies, and loose bodies touch nothing else (not even each other).
    private static void Layers()
    {
        var layers = Runtime.Require().GetModule<Platform.Layers>();
        layers.SetLayerName(GroundLayer, GroundLayerName);
        layers.SetLayerName(LooseLayer, LooseLayerName);
        // Leaves one pair switched on, ground with loose. Layer 8 passes only the first test and
        // turns off ground against ground; layer 9 passes only the second and turns off loose
        // against loose; any other layer passes both. Platform.Layers is written in full because a
        // plain Layers in this expression would mean the method itself.
        for (int layer = 0; layer < Platform.Layers.Count; layer++)
        {
            if (layer != LooseLayer) Physics.IgnoreLayerCollision(GroundLayer, layer);
            if (layer != GroundLayer) Physics.IgnoreLayerCollision(LooseLayer, layer);
        }
    }

    private static LevelDataManager Levels(params SceneObject[] templates)
    {
        var data = DataAsset.Create<LevelDataManager>("Prank Levels");
        foreach (var template in templates)
        {
            // Each template is wrapped in its own data asset named after it, and the list keeps
            // the order of the arguments.
            var level = DataAsset.Create<LevelDataTemplateSO>(template.Name);
            level.LevelData.Template = template;
            data.LevelData.Add(level);
        }
        return data;
    }

    // PRANK_LEVEL=n starts at level index n (for a look at a later level); a scripted run starts at the tutorial.
    private static void StartLevelFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(LevelVariable);
        if (string.IsNullOrEmpty(value))
        {
            // A scripted run must not depend on the level saved by an earlier session, so the
            // index goes back to 0. In normal play the saved index is left alone.
            if (PrankAutoplay.Requested(out _)) Prefs.SetInt(LevelManager.PPKey_CurrentLevel, 0);
            return;
        }
        // Parsed without regard to the machine's language settings. "2" stores 2; "-1" or "abc"
        // stores nothing, logs an error and keeps the saved index. A valid value also wins over
        // the scripted run's start at the tutorial, because that reset happens only when the
        // variable is empty.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && index >= 0)
            Prefs.SetInt(LevelManager.PPKey_CurrentLevel, index);
        else Log.Error("PrankScene - " + LevelVariable + " is not a level index: " + LogText.Escape(value));
    }

    // Trees and bushes beyond the fence, the same for every level.
    private static void Surroundings()
    {
        var trunk = SceneKit.Lit(new Color(0.42f, 0.3f, 0.2f), "Trunk");
        var crown = SceneKit.Lit(new Color(0.2f, 0.48f, 0.24f), "Far Crown");
        // A root of its own, outside the level templates, so a change of level does not touch the
        // trees.
        var root = new SceneObject("Surroundings").Transform;
        var spots = new[]
        {
            new Vector3(-7.5f, 0f, 0f), new Vector3(-8.2f, 0f, 5f), new Vector3(-7.4f, 0f, 10.5f), new Vector3(-8.4f, 0f, 15f), new Vector3(-7.6f, 0f, 20.5f),
            new Vector3(7.6f, 0f, 1.5f), new Vector3(8.3f, 0f, 7f), new Vector3(7.5f, 0f, 12f), new Vector3(8.2f, 0f, 17.5f), new Vector3(7.4f, 0f, 22f),
            new Vector3(-3f, 0f, 22.5f), new Vector3(2.5f, 0f, 23.2f), new Vector3(-5f, 0f, -6f), new Vector3(5.5f, 0f, -5.5f),
        };
        foreach (var at in spots)
        {
            // The trunk is centred at the same height as its vertical scale, 0.7, so that it
            // stands on the ground, and the crown sits low enough to cover its top.
            PrankLevels.Visual(root, PrimitiveType.Cylinder, "Trunk", trunk, at + new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 0.7f, 0.35f));
            PrankLevels.Visual(root, PrimitiveType.Sphere, "Crown", crown, at + new Vector3(0f, 2f, 0f), new Vector3(2f, 1.7f, 2f));
        }
    }

    // ---- the head-up display

    private static Quibbleton_StarsController Stars(Transform hud)
    {
        // One sprite serves all six images, the three dark slots and the three lit stars; only
        // size and colour differ.
        var star = StarSprite();
        var row = UiKit.Rect("Stars", hud, new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(390f, 120f));
        var stars = row.SceneObject.AddComponent<Quibbleton_StarsController>();
        for (int i = 0; i < 3; i++)
        {
            // Centres the row on the middle star: the offsets are -128, 0 and 128. With slots 112
            // wide that leaves gaps of 16 and a total of 368, inside the row's 390.
            var at = new Vector2((i - 1) * 128f, 0f);
            var slot = UiKit.Rect("Slot " + (i + 1).ToString(CultureInfo.InvariantCulture), row, new Vector2(0.5f, 0.5f), at, new Vector2(112f, 112f)).SceneObject.AddComponent<Image>();
            slot.Sprite = star;
            slot.Color = new Color(0f, 0f, 0f, 0.3f);
            slot.RaycastTarget = false;
            var lit = UiKit.Rect("Star " + (i + 1).ToString(CultureInfo.InvariantCulture), row, new Vector2(0.5f, 0.5f), at, new Vector2(104f, 104f)).SceneObject.AddComponent<Image>();
            lit.Sprite = star;
            lit.RaycastTarget = false;
            // Only the image is switched off, not its object, so the dark slot behind shows until
            // the star is lit.
            lit.Enabled = false;
            // Added from left to right, so an index into Images is also the star's place in the
            // row.
            stars.Images.Add(lit);
        }
        stars.LvlColor.AddRange(StarColors);
        // The Animator sits on the row and not on single stars, so the pulse scales slots and
        // stars together.
        stars.Blink = row.SceneObject.AddComponent<Animator>();
        stars.Blink.Controller = BlinkController();
        return stars;
    }

    // "Blink" on: the star row pulses; off: it rests at its own size.
    private static AnimatorController BlinkController()
    {
        var controller = new AnimatorController("Star Blink");
        controller.AddBool(Quibbleton_StarsController.BlinkParameter);
        var layer = controller.AddLayer("Base Layer");
        var rest = new AnimationClip("Stars Rest") { WrapMode = WrapMode.Loop };
        // Both keys hold a scale of one. Having a real clip here brings the row back to its own
        // size after a pulse instead of leaving it wherever the pulse stopped.
        rest.AddScaleKey("", 0f, Vector3.One).AddScaleKey("", 1f, Vector3.One);
        var pulse = new AnimationClip("Stars Blink") { WrapMode = WrapMode.Loop };
        // Grows by 14 percent at 0.25 seconds and is back at 0.5, so the loop beats twice a second
        // and joins without a jump. Depth stays at 1 because the row is flat.
        pulse.AddScaleKey("", 0f, Vector3.One).AddScaleKey("", 0.25f, new Vector3(1.14f, 1.14f, 1f)).AddScaleKey("", 0.5f, Vector3.One);
        var still = layer.AddState("Still", rest);
        var blink = layer.AddState("Blinking", pulse);
        // The two transitions test the same bool in opposite ways, so the state follows the
        // parameter whichever way it changes. The short blends, 0.05 in and 0.1 out, soften the
        // change.
        still.AddTransition(blink).AddCondition(AnimatorConditionMode.If, 0f, Quibbleton_StarsController.BlinkParameter).WithDuration(0.05f);
        blink.AddTransition(still).AddCondition(AnimatorConditionMode.IfNot, 0f, Quibbleton_StarsController.BlinkParameter).WithDuration(0.1f);
        return controller;
    }

    /// <summary>
    /// Returns the fill and not the panel behind it, because the tracker drives progress through
    /// the fill's FillAmount. It starts at 0, empty, and grows from the left.
    /// </summary>
    private static Image StageBar(Transform hud)
    {
        var round = UiKit.RoundedSprite(32, 12, "Bar Round");
        var back = UiKit.Panel("Stage Bar", hud, new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(620f, 36f), new Color(0f, 0f, 0f, 0.4f));
        back.Sprite = round;
        back.Type = Image.ImageType.Sliced;
        // Display pieces take no raycasts, here and in the helpers around, so a drag that begins
        // on top of them still counts as walking.
        back.RaycastTarget = false;
        var fill = UiKit.Stretch("Fill", back.Transform).SceneObject.AddComponent<Image>();
        UiKit.Stretch(fill.RectTransform, 5f);
        fill.Color = new Color(0.45f, 0.95f, 0.5f);
        fill.Type = Image.ImageType.Filled;
        fill.FillMethod = Image.FillMethodType.Horizontal;
        fill.FillOrigin = (int)Image.OriginHorizontal.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Builds the picture of the joystick and the manager that drives it. The manager is returned
    /// for the flow and the keyboard input; the knob goes out separately because the loader and the
    /// keyboard need it too.
    /// </summary>
    private static GameplayBehaviourInputManagerJoystick Joystick(Transform hud, out JoystickController knob)
    {
        var circle = UiKit.CircleSprite();
        var baseImage = UiKit.Rect("Joystick", hud, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(300f, 300f)).SceneObject.AddComponent<Image>();
        baseImage.Sprite = circle;
        baseImage.Color = new Color(1f, 1f, 1f, 0.22f);
        baseImage.RaycastTarget = false;
        var knobImage = UiKit.Rect("Knob", baseImage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f)).SceneObject.AddComponent<Image>();
        knobImage.Sprite = circle;
        knobImage.Color = new Color(1f, 1f, 1f, 0.85f);
        knobImage.RaycastTarget = false;
        knob = knobImage.SceneObject.AddComponent<JoystickController>();
        knob.MovementRange = JoystickRange;
        // The knob takes its movement from the manager's drag and not from presses on itself,
        // which fits a joystick that appears wherever the press lands and whose images ignore
        // raycasts.
        knob.UseOnlyCustomDrag = true;

        // Lives on its own object, apart from the joystick it shows and hides. On the base it
        // would be switched off together with it.
        var manager = new SceneObject("Joystick Input").AddComponent<GameplayBehaviourInputManagerJoystick>();
        manager.Joystick = knob;
        manager.JoystickRoot = baseImage.SceneObject;
        manager.JoystickBaseTransform = baseImage.RectTransform;
        manager.KeepJoystickVisibleInGameplay = true;
        manager.ResetJoystickRootOnTouchEnd = true;
        manager.ShouldWaitForUpSetup = false;
        // Hidden last, once all is wired. The knob is a child of the base, so it disappears with
        // it until the root is shown again.
        baseImage.SceneObject.SetActive(false);
        return manager;
    }

    // The coins, top right where the score would be: a coin that pulses at every pay-out and the total.
    private static void CoinCounter(SceneObject services, Transform hud, Text score)
    {
        // The score text is hidden, not destroyed, since the level screens still hold a reference
        // to it.
        score.SceneObject.SetActive(false);
        var panel = UiKit.Panel("Coin Panel", hud, new Vector2(1f, 1f), new Vector2(-175f, -70f), new Vector2(300f, 96f), new Color(0f, 0f, 0f, 0.35f));
        panel.Sprite = UiKit.RoundedSprite(48, 20, "Coin Panel Round");
        panel.Type = Image.ImageType.Sliced;
        panel.RaycastTarget = false;
        var coin = UiKit.Rect("Coin", panel.Transform, new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(70f, 70f));
        var image = coin.SceneObject.AddComponent<Image>();
        image.Sprite = UiKit.CircleSprite();
        image.Color = Gold;
        image.RaycastTarget = false;
        UiKit.Label("Mark", coin, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f), "$", 44f, new Color(0.75f, 0.5f, 0.05f), TextAnchor.MiddleCenter, FontStyle.Bold);
        var pulse = coin.SceneObject.AddComponent<RestartableScaleTween>();
        pulse.TargetTransform = coin;
        pulse.Duration = 0.35f;
        // Starts and ends at 1, with the peak of 1.5 early on, so the coin jumps up fast, settles
        // slowly and finishes at its own size.
        pulse.Curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.5f), new Keyframe(1f, 1f));
        var amount = UiKit.Label("Coins", panel.Transform, new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(180f, 90f), "0", 56f, Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Joins the CurrencyController on the services object, so Build must have made that object
        // before this call.
        var visual = services.AddComponent<CurrencyVisualController>();
        // The cast requires the display root to be a RectTransform; any other transform throws
        // here.
        visual.RootRectTransform = (RectTransform)hud;
        visual.TargetRectTransform = coin;
        visual.CurrencyAmountText = amount;
        visual.RestartableScaleTweenCurrencyImage = pulse;
    }

    /// <summary>A white five-pointed star with soft edges.</summary>
    public static Sprite StarSprite()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "Star" };
        // Ten corners, outer and inner in turn, 36 degrees apart. The first points straight up:
        // for i = 0 the angle is 90 degrees and the radius 0.49, which gives (64, 122.88) in
        // pixels. The centre is at 0.47 rather than 0.5 because a star reaches further up than
        // down, and this evens out the margins.
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? 0.49f : 0.2f;
            corners[i] = new Vector2(0.5f + MathF.Cos(angle) * radius, 0.47f + MathF.Sin(angle) * radius) * size;
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measures from the middle of the pixel, not its corner, so the shape is not
                // shifted by half a pixel.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = SignedDistance(p, corners);
                // Turns distance into coverage over a one pixel band: half a pixel inside gives
                // alpha 1, on the outline 0.5, half a pixel outside 0. The colour stays white
                // everywhere, so an image's tint decides the colour and no dark rim appears.
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathx.Clamp01(0.5f - d)));
            }
        tex.Apply();
        // Clamping keeps filtering at one border from picking up pixels of the opposite one.
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }

    // Distance to the polygon's outline, negative inside.
    private static float SignedDistance(Vector2 p, Vector2[] polygon)
    {
        float best = float.MaxValue;
        bool inside = false;
        // Starting j at the last corner includes the edge that closes the outline. Corners may run
        // either way round, but neighbours must differ: an edge of no length would divide by zero
        // below.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var b = polygon[i];
            var ab = b - a;
            // Projects the point onto the edge and clamps to its ends, so beyond an end the
            // distance is to the corner and not to the endless line.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // Counts crossings of a ray going right from the point; an odd count means inside. The
            // first test skips level edges, so the division never meets zero, and counts a shared
            // corner only once. In a square from 0 to 10, the point (5, 5) crosses just the right
            // edge, so it is inside and the result is -5.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -best : best;
    }

    // ---- the player

    // The rig: child 0 is the body the joystick moves (its trigger's name holds "Player", which guards and the trap
    // spot look for; it picks up parts and enters the cabin), child 1 the stick figure that eases after it, in one of
    // three outfits, with the arrow to the cabin at its feet.
    private static SceneObject PlayerRig(out Transform figure)
    {
        var rig = new SceneObject("Player Rig");
        var position = new SceneObject("PlayerPosition");
        // Parented before the figure, which is what makes it child 0; swapping the two would swap
        // the roles described above.
        position.Transform.SetParent(rig.Transform, false);
        position.Transform.Position = PrankLevels.StartSpot;
        var body = position.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, so only the movement code places it. It still needs a
        // Rigidbody for its trigger to be reported against colliders that have none.
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = position.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half the height, so the capsule stands on the ground and reaches from 0 to 1.8.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.IsTrigger = true;
        position.AddComponent<Quibbleton_PlayerTrigger>();
        var holder = new SceneObject("Camera Holder").Transform;
        // A child of the moving body and not of the figure, so the camera's mark is not tied to
        // the figure's easing.
        holder.SetParent(position.Transform, false);
        holder.LocalPosition = CameraOffset;
        holder.LocalRotation = Rotations.Euler(CameraPitch, 0f, 0f);

        figure = new SceneObject("Player").Transform;
        figure.SetParent(rig.Transform, false);
        figure.Position = PrankLevels.StartSpot;
        var stickman = Mannequin.Create("Player Stickman", new Color(1f, 0.85f, 0.15f), MannequinController.CreateStickman());
        stickman.Transform.SetParent(figure, false);
        // Relies on the mannequin having its Animator on the top object; the animation controller
        // and the outfits both use this one.
        var animator = stickman.GetComponent<Animator>()!;
        stickman.AddComponent<Quibbleton_StickmanAnimationController>().MyAnimator = animator;
        Outfits(figure.SceneObject, animator);
        Arrow(figure);

        var movement = rig.AddComponent<Quibbleton_PlayerMovement>();
        movement.PlayerPosition = body;
        movement.PlayerBody = figure;
        movement.CameraHolder = holder;
        movement.IsControllable = true;
        movement.IsCameraFollowing = true;
        var bounds = rig.AddComponent<PrankPlayerBounds>();
        bounds.Body = body;
        bounds.Movement = movement;
        return rig;
    }

    // Three outfits on the chest, each a shirt and a hat over the head: a red beanie, a blue cap, a green top hat.
    private static void Outfits(SceneObject figure, Animator animator)
    {
        // Outfits hang on the chest bone and so move with the animation. The hats hang there too,
        // about half a unit higher, which means they follow the chest and not turns of the head.
        var chest = animator.GetBoneTransform(HumanBone.Chest)!;
        var swapper = figure.AddComponent<Quibbleton_ChlotesSwaper>();
        var looks = new (string Name, Color Shirt, Color Hat, int Kind)[]
        {
            ("Beanie Outfit", new Color(0.95f, 0.95f, 0.95f), new Color(0.9f, 0.25f, 0.3f), 0),
            ("Cap Outfit", new Color(0.25f, 0.5f, 0.95f), new Color(0.15f, 0.25f, 0.6f), 1),
            ("Top Hat Outfit", new Color(0.3f, 0.7f, 0.35f), new Color(0.12f, 0.12f, 0.14f), 2),
        };
        foreach (var (name, shirtColor, hatColor, kind) in looks)
        {
            var outfit = new SceneObject(name);
            outfit.Transform.SetParent(chest, false);
            var shirt = SceneKit.Lit(shirtColor, name + " Shirt");
            var hat = SceneKit.Lit(hatColor, name + " Hat");
            PrankPranks.Visual(outfit.Transform, PrimitiveType.Capsule, "Shirt", shirt, new Vector3(0f, 0.12f, 0f), new Vector3(0.39f, 0.16f, 0.24f));
            switch (kind)
            {
                case 0:
                    PrankPranks.Visual(outfit.Transform, PrimitiveType.Sphere, "Beanie", hat, new Vector3(0f, 0.52f, 0f), new Vector3(0.27f, 0.17f, 0.27f));
                    break;
                case 1:
                    PrankPranks.Visual(outfit.Transform, PrimitiveType.Sphere, "Cap", hat, new Vector3(0f, 0.53f, 0f), new Vector3(0.25f, 0.13f, 0.25f));
                    PrankPranks.Visual(outfit.Transform, PrimitiveType.Cube, "Peak", hat, new Vector3(0f, 0.5f, 0.14f), new Vector3(0.2f, 0.025f, 0.14f));
                    break;
                default:
                    PrankPranks.Visual(outfit.Transform, PrimitiveType.Cylinder, "Brim", hat, new Vector3(0f, 0.53f, 0f), new Vector3(0.34f, 0.012f, 0.34f));
                    PrankPranks.Visual(outfit.Transform, PrimitiveType.Cylinder, "Crown", hat, new Vector3(0f, 0.64f, 0f), new Vector3(0.21f, 0.11f, 0.21f));
                    // Slightly wider than the crown, 0.215 against 0.21, so the band shows outside
                    // it instead of being hidden within.
                    PrankPranks.Visual(outfit.Transform, PrimitiveType.Cylinder, "Band", SceneKit.Lit(new Color(0.9f, 0.2f, 0.2f), "Hat Band"), new Vector3(0f, 0.56f, 0f), new Vector3(0.215f, 0.02f, 0.215f));
                    break;
            }
            // Must come before the outfit is added: the count is then 0, 1 and 2 in turn, so just
            // the first outfit starts visible. After the add, the count would never be 0 and the
            // player would start with none.
            outfit.SetActive(swapper.Chlotes.Count == 0);
            swapper.Chlotes.Add(outfit);
        }
    }

    // A yellow arrow on the ground round the figure, shown while the player is wanted.
    private static void Arrow(Transform figure)
    {
        var arrow = new SceneObject("Cabin Arrow").Transform;
        arrow.SetParent(figure, false);
        // Centred on the figure with its parts set forward along Z, so turning this one transform
        // swings the arrow round the player. The small height keeps it clear of the ground.
        arrow.LocalPosition = new Vector3(0f, 0.06f, 0f);
        var paint = SceneKit.Lit(new Color(1f, 0.85f, 0.2f), "Arrow");
        var shaft = PrankPranks.Visual(arrow, PrimitiveType.Cube, "Shaft", paint, new Vector3(0f, 0f, 1.05f), new Vector3(0.16f, 0.04f, 0.5f));
        _ = shaft;
        foreach (float side in new[] { -1f, 1f })
        {
            var head = PrankPranks.Visual(arrow, PrimitiveType.Cube, "Head", paint, new Vector3(side * 0.12f, 0f, 1.3f), new Vector3(0.14f, 0.04f, 0.42f));
            // The bars turn in opposite ways so that their front ends meet. The left one, side -1,
            // sits at x = -0.12 and turns by +40 degrees, which moves its front end about 0.135
            // inwards, almost to the middle; the right one mirrors it.
            head.Transform.LocalEulerAngles = new Vector3(0f, -side * 40f, 0f);
        }
        // Attached to the figure and not to the arrow, so it stays active while the arrow is
        // hidden and can show it again.
        var pointer = figure.SceneObject.AddComponent<Quibbleton_PlayerArrowPointer>();
        pointer.Arrow = arrow;
        arrow.SceneObject.SetActive(false);
    }
}
