/*
 * Builds a scene in which a cube runs over coins and gems, and wires the pickups to the counters
 * that show them. Build sets the view, floor and service objects, then the runner, the pickups and
 * finally the interface. Interface comes last because it adds the score collector to the finished
 * runner and hands the marker and hint line to the controls. The flying icons, sparks and pooled
 * texts are prepared as templates here and spawned later by the controllers that receive them.
 * Movement, steering and key handling happen in the behaviours attached along the way, which read
 * the constants declared here.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The soft currency at work: a cube runs along a floor by itself, steered with A/D or a horizontal drag,
/// over coins worth 1 and 5 and score gems. Coins fly as icons to a pulsing counter and count when they
/// land, every 2 units of ground covered pays a coin more, and gems stream blank items into the score.
/// T sends a pooled text that rides a marker sliding across the screen, C completes every pooled text, R
/// resets the total, Enter runs again; the total is saved, so it is back after a restart. CURRENCY_DEMO=1
/// plays it by itself.
/// </summary>
[SceneEntry(8)]
public sealed class CurrencyDemo : SceneBuilder
{
    /// <summary>
    /// At 9 units a second the 22 units of track take about 2.44 s, so with the start delay a run
    /// lasts roughly 2.7 s.
    /// </summary>
    public const float RunSpeed = 9f;
    /// <summary>
    /// The runner starts at z 0, is clamped to this z and counts as finished on reaching it. Keep
    /// it beyond the last coin, at z 17, or the end of the row cannot be collected.
    /// </summary>
    public const float TrackLength = 22f;
    public const float StartDelay = 0.25f;
    /// <summary>
    /// Steering is limited to this distance either side of the centre, so it has to stay above 1.5,
    /// the x of the outermost coins, for the cube to pass through their middle.
    /// </summary>
    public const float LaneHalfWidth = 2.2f;
    public const float IconFlightTime = 0.6f;
    /// <summary>
    /// Score for one gem; the three gems in the table give 15 when all are taken.
    /// </summary>
    public const int GemScore = 5;
    /// <summary>
    /// Seconds one pooled text lives. The curves in PooledTextTemplate are fractions of it, so
    /// changing it stretches the growth and the fade as well.
    /// </summary>
    public const float PooledTextTime = 1.8f;

    public override string Name => "currency-demo";
    public override string Description => "Soft currency: a running cube collects coins (1 and 5) that fly to a pulsing counter, distance payouts every 2 units, score gems streaming to the score; A/D or drag steer, T pooled texts on a moving marker, C completes them, R resets, Enter runs again";

    private static readonly Color Back = new(0.1f, 0.12f, 0.2f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f);
    private static readonly Color Soft = new(0.7f, 0.74f, 0.86f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Orange = new(1f, 0.55f, 0.15f);
    private static readonly Color Cyan = new(0.35f, 0.95f, 1f);

    // Coins along the track: (x, z, amount).
    private static readonly (float X, float Z, int Amount)[] s_coins =
    {
        (0f, 3f, 1), (0f, 4f, 1), (0f, 5f, 1), (-1.5f, 6.5f, 1), (1.5f, 6.5f, 1), (0f, 8f, 5),
        (0f, 10f, 1), (0f, 11f, 1), (-1.5f, 12.5f, 5), (0f, 13f, 1), (1.5f, 14f, 1), (0f, 15.5f, 5), (0f, 17f, 1),
    };

    // Score gems: (x, z).
    private static readonly (float X, float Z)[] s_gems = { (0f, 7f), (0.8f, 9.5f), (0f, 14.5f) };

    /// <summary>
    /// Both sprites are filled by Build before Interface runs; the icon and spark templates read
    /// them, so those methods must not be called earlier.
    /// </summary>
    private Sprite _circle = null!;
    private Sprite _rounded = null!;

    public override void Build(Scene scene)
    {
        // The driver goes first, so its clean start happens before the total is loaded.
        if (CurrencyScriptedDemo.IsRequested) new SceneObject("Scripted Demo").AddComponent<CurrencyScriptedDemo>();
        _circle = UiKit.CircleSprite();
        _rounded = UiKit.RoundedSprite(64, 20, "Rounded");
        RenderSettings.SkyColor = Back;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.55f);

        // The position equals the runner's default CameraOffset, so the view does not jump when
        // the runner takes over the camera in its first update. The runner only writes the
        // position, so the viewing angle set here lasts the whole run.
        var camera = SceneKit.MainCamera(Back, new Vector3(0f, 4.2f, -5.5f), new Vector3(0f, 0.5f, 3f));
        camera.FieldOfView = 60f;
        camera.SceneObject.AddComponent<CameraManager>().Camera = camera;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.1f);
        var ground = SceneKit.CheckerGround(new Color(0.32f, 0.36f, 0.48f), new Color(0.26f, 0.29f, 0.4f), new Vector2(5f, 16f), new Vector3(0.6f, 1f, 3.2f));
        // With a track of 22 the centre lies at z 13, two units past the middle of the run, which
        // leaves more floor beyond the finish than behind the start.
        ground.Transform.Position = new Vector3(0f, 0f, TrackLength / 2f + 2f);
        RemoveCollider(ground);
        // The strip begins at z 22.45 (22.6 less half of 0.3), while the front of the 0.8 cube
        // stops at 22.4, so the runner halts right at its edge.
        var finish = SceneKit.Primitive(PrimitiveType.Cube, "Finish", SceneKit.Lit(Ink, "Finish"), null, new Vector3(0f, 0.02f, TrackLength + 0.6f), new Vector3(5f, 0.04f, 0.3f));
        RemoveCollider(finish);

        var services = new SceneObject("Services");
        services.AddComponent<CurrencyController>();
        services.AddComponent<ScoreManager>();
        services.AddComponent<TransformCacheController>();

        var runner = Runner(camera);
        // The table holds ten coins of 1 and three of 5, so a run that takes them all earns 25
        // before the distance payouts.
        foreach (var (x, z, amount) in s_coins) Coin(new Vector3(x, 0.45f, z), amount);
        foreach (var (x, z) in s_gems) Gem(new Vector3(x, 0.5f, z));

        var controls = new SceneObject("Currency Demo").AddComponent<CurrencyDemoControls>();
        controls.Runner = runner;
        Interface(controls, runner);
    }

    // ---------------------------------------------------------------- the run

    private static CurrencyDemoRunner Runner(Camera camera)
    {
        // The centre at 0.45 with a half height of 0.4 leaves the cube 0.05 above the floor.
        var cube = SceneKit.Primitive(PrimitiveType.Cube, "Runner", SceneKit.Lit(new Color(0.3f, 0.6f, 1f), "Runner"), null,
            new Vector3(0f, 0.45f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
        RemoveCollider(cube);
        cube.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = cube.AddComponent<Rigidbody>();
        // The runner script sets the position itself each frame, so physics must not push or drop
        // the cube. The coins and gems have no body of their own; this one is what lets their
        // triggers report the contact.
        body.IsKinematic = true;
        body.UseGravity = false;

        var steer = cube.AddComponent<HorizontalPositionInput>();
        steer.MinMaxXLimits = new Vector2(-LaneHalfWidth, LaneHalfWidth);
        steer.UseKeyboardAxisRaw = true;
        // CurrentValue becomes the cube's x directly, so these speeds are in lane units: the full
        // 4.4 units take about 367 pixels of drag, or 0.88 s with a key held.
        steer.TouchInputSpeed = 0.012f;
        steer.KeyboardInputSpeed = 5f;
        var runner = cube.AddComponent<CurrencyDemoRunner>();
        runner.Steering = steer;
        runner.Camera = camera.Transform;

        // Gems also depend on this component: CurrencyDemoGem looks for it on whatever touches
        // them and stays in place when it is missing.
        cube.AddComponent<CurrencyPickupTrigger>();

        var tracker = new SceneObject("Distance");
        tracker.Transform.SetParent(cube.Transform, false);
        var distance = tracker.AddComponent<DistancePassedTriggerController>();
        distance.TargetTransform = cube.Transform;
        distance.TargetDistance = 2f;
        // Height is left out, but sideways movement counts too. A straight run of 22 units holds
        // eleven steps of 2, and steering can add to that.
        distance.DistanceAxisScale = new Vector3(1f, 0f, 1f);
        var payout = cube.AddComponent<CurrencyDistancePassedController>();
        // EditorReset is called before the settings, so that the values it puts in place cannot
        // replace the ones chosen below. The same order is kept wherever it is used here.
        payout.EditorReset();
        payout.CurrencyAmountPerDistance = 1;
        payout.DisplayCurrencyAmountTextIfSingle = false;
        payout.UseCustomCurrencySpawnOffset = true;
        payout.CustomCurrencySpawnOffset = new Vector3(0f, -40f, 0f);
        return runner;
    }

    private static void Coin(Vector3 position, int amount)
    {
        bool big = amount > 1;
        float size = big ? 0.75f : 0.55f;
        var coin = SceneKit.Primitive(PrimitiveType.Cylinder, big ? "Coin 5" : "Coin 1", SceneKit.Lit(big ? Orange : Gold, big ? "Coin 5" : "Coin 1"), null,
            position, new Vector3(size, 0.06f, size));
        coin.Transform.EulerAngles = new Vector3(0f, 0f, 90f); // standing on its edge
        RemoveCollider(coin);
        var box = coin.AddComponent<BoxCollider>();
        // The size is local and is multiplied by the flat coin's scale: 8 x 0.06 gives 0.48, and
        // 1.4 x 0.55 gives 0.77 for a small coin or 1.05 for a big one. Since the coin is tipped
        // over, the 0.48 lies across the lane.
        box.Size = new Vector3(1.4f, 8f, 1.4f);
        box.IsTrigger = true;
        var pickup = coin.AddComponent<CurrencyPickupController>();
        pickup.EditorReset();
        pickup.CurrencyAmount = amount;
        pickup.DisplayCurrencyAmountTextIfSingle = false;
        var spin = coin.AddComponent<CurrencyDemoSpin>();
        spin.DegreesPerSecond = new Vector3(0f, 160f, 0f);
        // The coin's own Y axis lies flat after the tilt, and turning about it would only roll the
        // disc in place. The world axis makes it turn upright, once every 2.25 s.
        spin.WorldSpace = true;
    }

    private static void Gem(Vector3 position)
    {
        var gem = SceneKit.Primitive(PrimitiveType.Cube, "Gem", SceneKit.Lit(Cyan, "Gem"), null, position, new Vector3(0.4f, 0.4f, 0.4f));
        gem.Transform.EulerAngles = new Vector3(45f, 0f, 45f);
        RemoveCollider(gem);
        var box = gem.AddComponent<BoxCollider>();
        // Scaled by 0.4 this is a box of 0.64, a little larger than the gem itself, so a near
        // touch counts.
        box.Size = new Vector3(1.6f, 1.6f, 1.6f);
        box.IsTrigger = true;
        gem.AddComponent<PickupScoreComponent>().ScoreAmount = GemScore;
        gem.AddComponent<CurrencyDemoGem>();
        var spin = gem.AddComponent<CurrencyDemoSpin>();
        spin.DegreesPerSecond = new Vector3(0f, 120f, 0f);
        spin.WorldSpace = true;
    }

    /// <summary>
    /// Takes the collider off at once, so that a box added on the next line is the only one left on
    /// the object. Only the first collider found is removed, and an object without one is left
    /// alone.
    /// </summary>
    private static void RemoveCollider(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }

    // ---------------------------------------------------------------- interface

    private void Interface(CurrencyDemoControls controls, CurrencyDemoRunner runner)
    {
        var canvas = UiKit.Canvas("Canvas");
        var root = (RectTransform)canvas.Transform;

        // Score, top left: the registered end of every score item.
        UiKit.Label("Score Caption", root, new Vector2(0f, 1f), new Vector2(190f, -70f), new Vector2(300f, 50f), "SCORE", 34f, Soft,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        var score = UiKit.Label("Score", root, new Vector2(0f, 1f), new Vector2(190f, -145f), new Vector2(300f, 110f), "0", 88f, Ink,
            TextAnchor.MiddleLeft, FontStyle.Bold);
        var scoreView = root.SceneObject.AddComponent<ScoreView>();
        scoreView.CurrentScoreGameplay = score;
        var scoreTarget = UiKit.Rect("Score Target", root, new Vector2(0f, 1f), new Vector2(110f, -145f), new Vector2(20f, 20f));
        var element = scoreTarget.SceneObject.AddComponent<TransformCacheElement>();
        element.EditorReset();
        // The ID is the key under which this rectangle is registered as the place score items fly
        // to; it has to stay the controller's own constant.
        element.ID = PickupScoreController.ScoreFloatingTextRootID;

        // Currency counter, top right: a coin that pulses and the total.
        var counterPanel = UiKit.Panel("Counter Panel", root, new Vector2(1f, 1f), new Vector2(-220f, -110f), new Vector2(360f, 120f), new Color(0f, 0f, 0f, 0.4f));
        counterPanel.Sprite = _rounded;
        counterPanel.Type = Image.ImageType.Sliced;
        counterPanel.RaycastTarget = false;
        // The coin is a child of the root and not of the panel, so the pulse scales the coin
        // alone.
        var coinIcon = UiKit.Rect("Counter Coin", root, new Vector2(1f, 1f), new Vector2(-340f, -110f), new Vector2(90f, 90f));
        var coinImage = coinIcon.SceneObject.AddComponent<Image>();
        coinImage.Sprite = _circle;
        coinImage.Color = Gold;
        coinImage.RaycastTarget = false;
        var pulse = coinIcon.SceneObject.AddComponent<RestartableScaleTween>();
        pulse.TargetTransform = coinIcon;
        pulse.Duration = 0.35f;
        // The coin swells to 1.6 times its size about 0.1 s in (0.3 of 0.35 s) and ends at exactly
        // 1, so repeated pulses leave no change in size.
        pulse.Curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.6f), new Keyframe(1f, 1f));
        var amount = UiKit.Label("Currency", root, new Vector2(1f, 1f), new Vector2(-170f, -110f), new Vector2(220f, 100f), "0", 76f, Gold,
            TextAnchor.MiddleLeft, FontStyle.Bold);

        // Created after the panel and the counter coin, so the flying icons are drawn over them.
        var icons = UiKit.Stretch("Currency Icons", root);
        var visual = root.SceneObject.AddComponent<CurrencyVisualController>();
        visual.RootRectTransform = icons;
        visual.TargetRectTransform = coinIcon;
        visual.CurrencyAmountText = amount;
        visual.RestartableScaleTweenCurrencyImage = pulse;
        visual.CurrencyFloatingTemplate = CoinIconTemplate(false);
        visual.CurrencyWithNumberFloatingTemplate = CoinIconTemplate(true);

        // Score items: blank cyan sparks from the gem to the score.
        var items = UiKit.Stretch("Score Items", root);
        var scoreItem = ScoreItemTemplate();
        var floating = root.SceneObject.AddComponent<FloatingTextUI>();
        floating.FloatingTextWordTemplate = scoreItem;
        floating.FloatingTextScreenMiddleRoot = items;
        // The collector sits on the runner because that is the object whose collider enters the
        // gems' triggers. It shares its template and its container with FloatingTextUI above.
        var collector = runner.SceneObject.AddComponent<PickupScoreController>();
        collector.UseOnTriggerEnter = true;
        collector.UseCollisionScreenPoint = true;
        collector.PickupTemplate = scoreItem;
        collector.PickupTweenTargetTransform = items;
        collector.SpawnTime = 0.4f;

        // Pooled texts riding a marker that slides across the screen.
        var markerRt = UiKit.Rect("Marker", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(70f, 70f));
        markerRt.LocalRotation = Rotations.Euler(0f, 0f, 45f);
        var marker = markerRt.SceneObject.AddComponent<Image>();
        marker.Sprite = _rounded;
        marker.Type = Image.ImageType.Sliced;
        marker.Color = new Color(1f, 0.45f, 0.75f, 0.9f);
        marker.RaycastTarget = false;
        // The marker takes its resting x of 0 on its first update, then swings between -330 and
        // 330; at the default speed of 1.3 one full swing takes about 4.8 s.
        markerRt.SceneObject.AddComponent<CurrencyDemoMarker>().Swing = 330f;
        // The texts get an upright parent of their own; as children of the marker they would
        // inherit its 45 degree turn.
        var pooledRoot = UiKit.Stretch("Pooled Texts", root);
        var pooled = new SceneObject("Pooled Floating Texts").AddComponent<FloatingTextController>();
        pooled.ScreenSpaceCanvasRectTransform = root;
        pooled.DefaultScreenSpaceFloatingTextTemplate = PooledTextTemplate();
        pooled.DefaultScreenSpaceParentRectTransform = pooledRoot;
        pooled.DefaultScreenSpaceStartRectTransform = markerRt;
        pooled.DefaultScreenSpaceStartPositionOffsetNormalized = new Vector3(0f, 0.03f, 0f);
        pooled.DefaultScreenSpaceEndPositionOffsetNormalized = new Vector3(0f, 0.3f, 0f);
        // Without the marker the T key does nothing, as SendText returns early when it is null.
        controls.Marker = markerRt;

        UiKit.Label("Keys", root, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1040f, 60f),
            "A/D or drag steer   T text   C complete   R reset   Enter again", 34f, Soft);
        controls.Hint = UiKit.Label("Hint", root, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1000f, 60f), "", 38f, Ink);
    }

    /// <summary>A coin that flies to the counter: pops, shrinks a little as it lands, then goes.</summary>
    private SceneObject CoinIconTemplate(bool numbered)
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = new SceneObject(numbered ? "Coin Icon Number" : "Coin Icon", true);
            ((RectTransform)o.Transform).SizeDelta = new Vector2(80f, 80f);
            var image = o.AddComponent<Image>();
            image.Sprite = _circle;
            image.Color = Gold;
            image.RaycastTarget = false;
            var floating = o.AddComponent<FloatingText>();
            // Disabled in the template, so that the flight does not run until a spawned copy is
            // enabled.
            floating.Enabled = false;
            floating.Duration = IconFlightTime;
            // The flat start and the steep end make the icon speed up towards the counter: halfway
            // through the time it has covered only about 0.23 of the way.
            floating.PositionCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 0f));
            floating.ScaleCurve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.2f, 1.25f), new Keyframe(1f, 0.7f));
            // Only the numbered version has a label and sets Text; the plain icon leaves it unset.
            if (numbered)
            {
                var label = UiKit.Label("Amount", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 62f), new Vector2(160f, 70f), "", 58f, Ink,
                    TextAnchor.MiddleCenter, FontStyle.Bold);
                var outline = label.SceneObject.AddComponent<Outline>();
                outline.EffectColor = new Color(0.35f, 0.18f, 0f, 1f);
                outline.EffectDistance = new Vector2(3f, -3f);
                floating.Text = label;
            }
            var destroy = o.AddComponent<DestroyEffect>();
            // Icons are not pooled: each one destroys itself when its flight completes, and
            // without this binding landed icons would pile up on the counter.
            floating.OnCompleted.Bind(destroy.DestroyThisSceneObject);
            return o;
        }
    }

    /// <summary>A blank spark for one point of score.</summary>
    private SceneObject ScoreItemTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = new SceneObject("Score Spark", true);
            ((RectTransform)o.Transform).SizeDelta = new Vector2(46f, 46f);
            var image = o.AddComponent<Image>();
            image.Sprite = _circle;
            image.Color = Cyan;
            image.RaycastTarget = false;
            var label = UiKit.Label("Label", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 60f), "", 44f, Ink,
                TextAnchor.MiddleCenter, FontStyle.Bold);
            var floating = o.AddComponent<FloatingText>();
            floating.Enabled = false;
            floating.Duration = 0.55f;
            floating.Text = label;
            floating.PositionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            // The spark is largest, 1.3, about 0.17 s into its 0.55 s flight and shrinks to 0.8 as
            // it arrives.
            floating.ScaleCurve = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.3f, 1.3f), new Keyframe(1f, 0.8f));
            var destroy = o.AddComponent<DestroyEffect>();
            floating.OnCompleted.Bind(destroy.DestroyThisSceneObject);
            return o;
        }
    }

    /// <summary>A pooled text: grows in, then fades out near its end, both following its progress.</summary>
    private static SceneObject PooledTextTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = new SceneObject("Pooled Text", true);
            ((RectTransform)o.Transform).SizeDelta = new Vector2(420f, 90f);
            var label = o.AddComponent<Text>();
            label.FontSize = 64f;
            label.FontStyle = FontStyle.Bold;
            label.Alignment = TextAnchor.MiddleCenter;
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            label.Color = new Color(1f, 0.8f, 0.92f);
            label.RaycastTarget = false;
            var outline = o.AddComponent<Outline>();
            outline.EffectColor = new Color(0.3f, 0.05f, 0.2f, 1f);
            outline.EffectDistance = new Vector2(3f, -3f);
            o.AddComponent<TextDisplayProviderEngineUI>().EditorReset();
            o.AddComponent<CanvasGroup>();
            var item = o.AddComponent<GenericPositioningController>();
            item.EditorReset();
            item.Enabled = false;
            item.Duration = PooledTextTime;
            item.PositionLerpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            var scale = o.AddComponent<ScaleNormalizedController>();
            scale.EditorReset();
            scale.ValueRange = new Vector2(0.5f, 1.1f);
            // The curve picks a point within ValueRange: 0 gives scale 0.5 and 1 gives 1.1. Full
            // size is reached at 0.15 of the life, 0.27 s, and then held.
            scale.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(1f, 1f));
            var fade = o.AddComponent<CanvasGroupNormalizedController>();
            fade.EditorReset();
            // The range runs backwards, so a curve value of 0 means fully opaque and 1 means
            // invisible. The text stays solid until 0.7 of its life, 1.26 s, and fades over the
            // remaining 0.54 s.
            fade.ValueRange = new Vector2(1f, 0f);
            fade.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 0f), new Keyframe(1f, 1f));
            // The positioning item publishes its progress from 0 to 1, and these two bindings are
            // what drive scale and fade; neither controller is given a clock of its own here.
            item.OnCurrentNormalizedDurationFactorChanged.BindDynamic(scale.UpdateValueByNormalizedFactor);
            item.OnCurrentNormalizedDurationFactorChanged.BindDynamic(fade.UpdateValueByNormalizedFactor);
            return o;
        }
    }
}
