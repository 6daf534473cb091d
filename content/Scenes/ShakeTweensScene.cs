/*
 * Builds a 3D set and a canvas that show camera shakes, looping pulses and controlled tweens, plus
 * the behaviour that ties them to input. Build creates that behaviour first and passes it to the
 * builder methods, which store in its fields the objects it has to drive. BuildWorld must run
 * before BuildShakes, because the shake manager goes on the camera holder stored there. At run
 * time the panel buttons call their tween controller directly, while the behaviour's Update
 * handles the number keys, the timed screenshot actions and the state text. Keys and the timed
 * quake reach the shake manager through a shared ID, not a reference.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content;

/// <summary>
/// Feedback motion: preset shakes summed on the camera holder (keys 1-3, and a button that shakes it by the
/// manager's ID), a side panel driven by a tween controller's buttons with its states shown, a run under the
/// input block, and small pulses: a heart, a blinking lamp, a breathing face, a title and a coin counter.
/// </summary>
[SceneEntry(65)]
public sealed class ShakeTweensScene : SceneBuilder
{
    /// <summary>
    /// Shared by the manager, the Shake By ID button and the key handling; a shake finds its target
    /// by this string.
    /// </summary>
    public const string CameraManagerID = "camera";

    public override string Name => "shake-tweens";
    public override string Description => "Shakes on the camera holder, a tween-controlled side panel, a blocked run and small pulsing tweens";

    private static readonly Color Ink = new(0.11f, 0.1f, 0.17f);
    private static readonly Color Plate = new(0.2f, 0.18f, 0.3f, 0.92f);
    private static readonly Color Accent = new(0.98f, 0.55f, 0.25f);
    private static readonly Color Violet = new(0.45f, 0.35f, 0.95f);

    public override void Build(Scene scene)
    {
        var demo = new SceneObject("Shake Tweens Demo").AddComponent<ShakeTweensDemo>();
        BuildWorld(demo);
        BuildShakes(demo);

        var canvas = UiKit.Canvas("Canvas");
        UiKit.EventSystem();
        BuildBlockOverlay();
        BuildTitle(canvas);
        BuildCoinCounter(canvas, demo);
        BuildPanel(canvas, demo);
        BuildBlockedRun(canvas, demo);

        var help = UiKit.Label("Help", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1040f, 70f),
            "keys 1 / 2 / 3: soft, hit, quake (together they add up)", 36f, new Color(0.8f, 0.8f, 0.92f));
        help.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }

    // ---------------------------------------------------------------- the 3D set

    private static void BuildWorld(ShakeTweensDemo demo)
    {
        // The shakes act on this holder and the camera hangs below it at local zero, so the
        // camera's own aim is not touched by them.
        var holder = new SceneObject("Camera Holder");
        holder.Transform.Position = new Vector3(0f, 2.5f, -9.5f);
        var cam = SceneKit.MainCamera(new Color(0.16f, 0.14f, 0.24f));
        cam.Transform.SetParent(holder.Transform, false);
        cam.Transform.LocalPosition = Vector3.Zero;
        // The aim is taken after parenting and placing, because it depends on where the camera
        // finally stands.
        cam.Transform.LookAt(new Vector3(0f, 1.3f, 0f));
        demo.Holder = holder.Transform;
        SceneKit.Sun(new Vector3(45f, -30f, 0f), 1.05f);
        SceneKit.CheckerGround(new Color(0.32f, 0.3f, 0.42f), new Color(0.26f, 0.24f, 0.36f), new Vector2(6f, 6f), new Vector3(3f, 1f, 3f));

        // A heart of two spheres and a turned cube, pulsing back and forth.
        var red = SceneKit.Lit(new Color(0.9f, 0.18f, 0.3f), "Heart");
        var heart = new SceneObject("Heart");
        heart.Transform.Position = new Vector3(-1.7f, 1.6f, 0f);
        // The part positions include the heart's own position, so the heart must be placed before
        // its parts are created.
        SceneKit.Primitive(PrimitiveType.Sphere, "Left Lobe", red, heart.Transform, heart.Transform.Position + new Vector3(-0.28f, 0.22f, 0f), new Vector3(0.72f));
        SceneKit.Primitive(PrimitiveType.Sphere, "Right Lobe", red, heart.Transform, heart.Transform.Position + new Vector3(0.28f, 0.22f, 0f), new Vector3(0.72f));
        var point = SceneKit.Primitive(PrimitiveType.Cube, "Point", red, heart.Transform, heart.Transform.Position + new Vector3(0f, -0.12f, 0f), new Vector3(0.72f));
        // Turned by 45 degrees, the cube stands on an edge and forms the tip. Half its diagonal is
        // about 0.51, so the tip lies near height 0.97.
        point.Transform.LocalRotation = Rotations.Euler(0f, 0f, 45f);
        // The tween scales the parent, so the three parts grow together around the heart's centre
        // and keep their relative places.
        var pulse = heart.AddComponent<RepeatableScaleTween>();
        pulse.TargetTransform = heart.Transform;
        pulse.StartScale = Vector3.One;
        pulse.EndScale = new Vector3(1.2f);
        pulse.Duration = 0.45f;
        pulse.StartOnEnable = true;

        // A lamp whose bulb blinks on and off.
        var post = SceneKit.Primitive(PrimitiveType.Cylinder, "Lamp", SceneKit.Lit(new Color(0.35f, 0.35f, 0.42f)), null, new Vector3(0f, 0.9f, 1.6f), new Vector3(0.16f, 0.9f, 0.16f));
        SceneKit.Primitive(PrimitiveType.Sphere, "Lamp Glass", SceneKit.Lit(new Color(0.4f, 0.38f, 0.3f)), null, new Vector3(0f, 2f, 1.6f), new Vector3(0.5f));
        // The bulb, 0.56 across, encloses the 0.5 glass at the same spot. While it is on it hides
        // the glass, and when it goes off the dull glass is left to see.
        var bulb = SceneKit.Primitive(PrimitiveType.Sphere, "Lamp Bulb", SceneKit.Lit(new Color(1f, 0.92f, 0.45f)), null, new Vector3(0f, 2f, 1.6f), new Vector3(0.56f));
        EngineObject.DestroyImmediate(bulb.GetComponent<Collider>()); // blinking must not add and remove a physics body
        var glow = new SceneObject("Lamp Light");
        // As a child of the bulb the light goes on and off with it and needs no tween of its own.
        glow.Transform.SetParent(bulb.Transform, false);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.85f, 0.5f);
        light.Intensity = 1.6f;
        light.Range = 4f;
        // The tween sits on the post, not on the bulb: on the bulb it would switch off its own
        // object and could not switch it back on. One cycle takes 0.6 + 0.4 = 1 second.
        var blink = post.AddComponent<RepeatableSceneObjectActivationTween>();
        blink.ObjectToActivate = bulb;
        blink.OnTime = 0.6f;
        blink.OffTime = 0.4f;
        blink.StartOnEnable = true;

        // A face that breathes: its open-mouth shape rises and falls.
        var head = SceneKit.Primitive(PrimitiveType.Sphere, "Head", SceneKit.Lit(new Color(1f, 0.82f, 0.62f)), null, new Vector3(1.7f, 1.6f, 0f), new Vector3(1.2f, 1.35f, 1.2f));
        var face = Mannequin.CreateFace("Breathing Face");
        // The head is 1.2 deep, so 0.6 towards the camera puts the face on its front surface.
        face.Transform.Position = head.Transform.Position + new Vector3(0f, 0f, -0.6f);
        face.Transform.Rotation = Rotations.Euler(0f, 180f, 0f); // towards the camera
        face.Transform.LocalScale = new Vector3(6.5f);
        var shapes = face.GetComponent<BlendShapeRenderer>()!;
        var breath = face.AddComponent<RepetableTweenSkinnedMeshRendererBlendShapeEffect>();
        breath._skinnedMeshRenderer = shapes;
        // The index is looked up by name, so it does not depend on the order of the shapes in the
        // mesh.
        breath._blendShapeIndex = shapes.GetBlendShapeIndex("SmileOpenMouth");
        breath._startEndValue = new Vector2(0f, 90f);
        breath._duration = 2.2f;
        // The curve ends at the value it started from, so repeating it shows no jump: the weight
        // goes from 0 to 90 at half time, 1.1 seconds, and back to 0.
        breath._curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    }

    private static void BuildShakes(ShakeTweensDemo demo)
    {
        // Arguments are ID, duration, amplitude, turns and axes. The soft shake and the quake
        // leave out the depth axis; the hit uses all three.
        var soft = Preset("soft", 0.6f, 0.12f, 3f, new Vector3(1f, 1f, 0f));
        var hit = Preset("hit", 0.35f, 0.35f, 2f, Vector3.One);
        var quake = Preset("quake", 1.6f, 0.7f, 9f, new Vector3(1f, 1f, 0f));
        var presets = DataAsset.Create<ShakePresetDataManagerSO>("Shake Presets");
        presets.ShakePresetDataSOList.Add(soft);
        presets.ShakePresetDataSOList.Add(hit);
        presets.ShakePresetDataSOList.Add(quake);
        // Holds the list in which the preset IDs are looked up, so an ID used by a key or a
        // manager must belong to an asset added above.
        new SceneObject("Shake Presets").AddComponent<ShakeRuntimeManager>().DataManager = presets;

        // Holder is set by BuildWorld; calling this method earlier would fail here.
        var manager = demo.Holder!.SceneObject.AddComponent<ShakeManager>();
        // Called before the fields are assigned, so the values set below are the ones that remain.
        // The other EditorReset calls in this class also come before the settings of their
        // component.
        manager.EditorReset();
        manager.RegisterToPool = true;
        manager.ID = CameraManagerID;
        // The preset for callers that give just the manager's ID, as the Shake By ID button does.
        // The number keys name their preset themselves.
        manager.ShakePresetDataID = "hit";
        demo.Shake = manager;
    }

    /// <summary>
    /// The ID becomes both part of the asset's name and the key stored in its data; the key is what
    /// a shake request has to match.
    /// </summary>
    private static ShakePresetDataSO Preset(string id, float duration, float amplitude, float turns, Vector3 axes)
    {
        var asset = DataAsset.Create<ShakePresetDataSO>("Shake " + id);
        asset.ShakeData = new ShakePresetData
        {
            ID = id,
            Duration = duration,
            AmplitudeScale = amplitude,
            FrequencyBase = turns,
            Axes = axes,
        };
        return asset;
    }

    // ---------------------------------------------------------------- interface

    /// <summary>The input-blocking service with its dimming canvas, shown while a run is blocked.</summary>
    private static void BuildBlockOverlay()
    {
        // The sorting order of 100 puts this canvas above the main one, so the dimming covers the
        // whole interface.
        var canvas = UiKit.Canvas("UIBlockManager", 100);
        var dim = UiKit.Stretch("Dim", canvas.Transform).SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.04f, 0.1f, 0.45f);
        var banner = UiKit.Panel("Blocked Banner", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(620f, 110f), Accent);
        banner.RaycastTarget = false;
        UiKit.Label("Label", banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 110f), "INPUT BLOCKED", 50f, Ink, style: FontStyle.Bold);
        var flash = banner.SceneObject.AddComponent<RepeatableImageAlphaTween>();
        flash.EditorReset();
        flash.StartEndAlphaValue = new Vector2(0.55f, 1f);
        flash.Duration = 0.35f;
        flash.StartOnEnable = true;
        var block = canvas.SceneObject.AddComponent<UIBlockManager>();
        block.BlockCanvas = canvas;
        // Disables the canvas component and not its object, so the block manager on the same
        // object stays active and can show the canvas when a run begins.
        canvas.Enabled = false;
    }

    private static void BuildTitle(Canvas canvas)
    {
        var plate = UiKit.Panel("Title", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(860f, 130f), Violet);
        plate.RaycastTarget = false;
        UiKit.Label("Label", plate.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 130f), "SHAKES & TWEENS", 64f, Color.White, style: FontStyle.Bold);
        // Scale zero hides the plate during the 0.2 second delay. It then grows to 1 in 0.6
        // seconds and afterwards pulses between 1 and 1.05.
        plate.Transform.LocalScale = Vector3.Zero;
        var grow = plate.SceneObject.AddComponent<TwoPhaseScaleTween>();
        grow.TargetTransform = plate.Transform;
        grow.InitialDelay = 0.2f;
        grow.InitialDuration = 0.6f;
        grow.StartScale = Vector3.One;
        grow.EndScale = new Vector3(1.05f);
        grow.Duration = 0.9f;
        grow.StartOnEnable = true;
    }

    private static void BuildCoinCounter(Canvas canvas, ShakeTweensDemo demo)
    {
        var counter = UiKit.Panel("Coin Counter", canvas.Transform, new Vector2(0f, 1f), new Vector2(200f, -280f), new Vector2(320f, 110f), Plate);
        counter.RaycastTarget = false;
        var coin = UiKit.Panel("Coin", counter.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f), new Color(1f, 0.8f, 0.2f));
        coin.Sprite = UiKit.CircleSprite();
        coin.RaycastTarget = false;
        demo.CoinLabel = UiKit.Label("Count", counter.Transform, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(200f, 100f), "0", 60f, Color.White, style: FontStyle.Bold);
        var pulse = counter.SceneObject.AddComponent<RestartableScaleTween>();
        pulse.EditorReset();
        pulse.BaseScale = Vector3.One;
        // The values are factors of the base scale, and the curve ends at 1 again, so the counter
        // returns to its normal size. The peak of 1.3 comes at 35 % of 0.35 seconds, about 0.12
        // seconds after the start.
        pulse.Curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 1.3f), new Keyframe(1f, 1f));
        pulse.Duration = 0.35f;
        demo.CoinPulse = pulse;
        var flash = counter.SceneObject.AddComponent<RestartableImageColorTween>();
        flash.EditorReset();
        flash.StartColor = new Color(1f, 0.85f, 0.35f, 0.95f);
        // The end colour must equal the colour the panel was created with, or the counter would
        // keep a different tint after its first flash.
        flash.EndColor = Plate;
        flash.Duration = 0.4f;
        demo.CoinFlash = flash;

        var add = UiKit.Button("Add Coin", canvas.Transform, new Vector2(1f, 1f), new Vector2(-200f, -280f), new Vector2(320f, 110f), "+1 COIN", Accent);
        add.OnClick.Bind(demo.AddCoin);
    }

    private static void BuildPanel(Canvas canvas, ShakeTweensDemo demo)
    {
        const float width = 560f;
        var panel = UiKit.Panel("Side Panel", canvas.Transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(width, 720f), Plate);
        var rt = panel.RectTransform;
        // With the pivot on the panel's left edge and the anchor on the right edge of the screen,
        // x 0 hides the panel completely and x -560 shows it in full. The position is set after
        // the pivot because it refers to it.
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(0f, 190f); // just off the right edge
        UiKit.Label("Heading", rt, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(520f, 90f), "SIDE PANEL", 54f, Accent, style: FontStyle.Bold);
        string[] rows = { "Level 7", "Coins x 120", "Stars 3 / 3", "Best 4,200" };
        for (int i = 0; i < rows.Length; i++)
        {
            var row = UiKit.Panel("Row " + i, rt, new Vector2(0.5f, 1f), new Vector2(0f, -180f - i * 120f), new Vector2(480f, 96f), new Color(1f, 1f, 1f, 0.1f));
            row.RaycastTarget = false;
            UiKit.Label("Label", row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 96f), rows[i], 42f, Color.White, TextAnchor.MiddleLeft);
        }
        var slide = panel.SceneObject.AddComponent<TweenComponent>();
        slide.AnimationType = TweenAnimationType.AnchoredPosition;
        // The end value covers the whole anchored position, so it repeats the height of 190;
        // another value there would make the panel drift up or down while it slides.
        slide.EndValue = new Vector3(-width, 190f, 0f);
        slide.Duration = 0.8f;
        slide.Ease = Ease.InOutSine;

        // The tab on the panel's left edge turns round as the panel comes out.
        var tab = UiKit.Panel("Tab", rt, new Vector2(0f, 0.5f), new Vector2(-45f, 0f), new Vector2(90f, 160f), Accent);
        tab.RaycastTarget = false;
        UiKit.Label("Arrow", tab.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 160f), "<", 70f, Ink, style: FontStyle.Bold);
        var turn = tab.SceneObject.AddComponent<TweenComponent>();
        turn.EditorReset();
        turn.AnimationType = TweenAnimationType.LocalRotate;
        // Half a turn makes the "<" point the other way, towards the edge the panel goes back to.
        turn.EndValue = new Vector3(0f, 0f, 180f);
        // Same duration and ease as the slide, so that both motions stay in step and end together.
        turn.Duration = 0.8f;
        turn.Ease = Ease.InOutSine;

        var controller = panel.SceneObject.AddComponent<TrvTweenControllerSequence>();
        controller.MyTweenAnimationList.Add(slide);
        controller.MyTweenAnimationList.Add(turn);
        // Join lets the two tweens run at the same time; played one after the other, the tab would
        // turn when the panel has already stopped.
        controller.SequenceType = TrvTweenListToSequenceType.Join;
        demo.Panel = controller;

        demo.StateLabel = UiKit.Label("Panel State", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 680f), new Vector2(1040f, 70f), "", 40f, new Color(1f, 0.85f, 0.5f));
        var bottom = new Vector2(0.5f, 0f);
        Button(canvas, "Forward", "FORWARD", bottom, new Vector2(-390f, 570f), 240f).OnClick.Bind(controller.PlayForward);
        Button(canvas, "Back", "BACK", bottom, new Vector2(-130f, 570f), 240f).OnClick.Bind(controller.PlayBackward);
        Button(canvas, "Pause", "PAUSE", bottom, new Vector2(130f, 570f), 240f).OnClick.Bind(controller.Pause);
        Button(canvas, "Resume", "RESUME", bottom, new Vector2(390f, 570f), 240f).OnClick.Bind(controller.Resume);
        Button(canvas, "Reverse", "REVERSE", bottom, new Vector2(-340f, 445f), 320f).OnClick.Bind(controller.ReverseAnyStateAndPlay);
        Button(canvas, "To Start", "START", bottom, new Vector2(0f, 445f), 320f).OnClick.Bind(controller.SetToStart);
        Button(canvas, "To End", "END", bottom, new Vector2(340f, 445f), 320f).OnClick.Bind(controller.SetToEnd);

        var byID = Button(canvas, "Shake By ID", "SHAKE BY ID", bottom, new Vector2(-265f, 300f), 480f, Accent);
        // The invoker is given just the manager's ID and no reference, so it relies on the manager
        // being registered under that ID.
        var invoker = byID.SceneObject.AddComponent<ShakeInvoker>();
        invoker.ManagerID = CameraManagerID;
        byID.OnClick.Bind(invoker.Execute);
    }

    /// <summary>A comet that crosses the whole screen and back while all input is blocked.</summary>
    private static void BuildBlockedRun(Canvas canvas, ShakeTweensDemo demo)
    {
        var comet = UiKit.Panel("Comet", canvas.Transform, new Vector2(0f, 0.5f), new Vector2(0f, -200f), new Vector2(130f, 130f), new Color(0.5f, 0.95f, 1f));
        comet.Sprite = UiKit.CircleSprite();
        comet.RaycastTarget = false;
        // With the pivot on its right side and the anchor at the screen's left edge, the comet
        // starts wholly out of view.
        comet.RectTransform.Pivot = new Vector2(1f, 0.5f); // just off the left edge
        var cross = comet.SceneObject.AddComponent<TweenComponent>();
        cross.AnimationType = TweenAnimationType.AnchoredPosition;
        // No end value is set here, because the distance depends on the canvas width; that is the
        // task of the canvas size preprocessor linked to this tween below.
        cross.IsRelative = true;
        cross.Duration = 1.1f;
        cross.Ease = Ease.InOutQuad;
        // Two loops in yoyo mode are one trip out and one back, 1.1 seconds each, so the comet
        // ends where it started.
        cross.Loops = 2;
        cross.LoopType = LoopType.Yoyo;
        var width = comet.SceneObject.AddComponent<TrvTweenPreprocessorCanvasSize>();
        width.EditorReset();
        width.TweenAnimation = cross;
        var controller = comet.SceneObject.AddComponent<TrvTweenControllerTween>();
        controller.MyTweenAnimation = cross;
        controller.PrepareLocation = TrvTweenControllerBase.TrvTweenPrepareLocation.BeforeFirstFrame;
        controller.PreprocessorList.Add(width);

        var button = Button(canvas, "Blocked Run", "BLOCKED RUN", new Vector2(0.5f, 0f), new Vector2(265f, 300f), 480f, Accent);
        // The run starts on pointer down through this component, so the button's OnClick stays
        // unbound. The demo behaviour uses the same component to start the run without a press.
        var down = button.SceneObject.AddComponent<TrvTweenButtonDown>();
        down.TrvTweenController = controller;
        down.IsStoppableOnClickWhileProcessing = false;
        demo.BlockedRun = down;
    }

    /// <summary>
    /// Places a button of the common height of 95; without a colour it takes the violet one.
    /// </summary>
    private static Button Button(Canvas canvas, string name, string text, Vector2 anchor, Vector2 position, float width, Color? color = null) =>
        UiKit.Button(name, canvas.Transform, anchor, position, new Vector2(width, 95f), text, color ?? Violet);
}

/// <summary>
/// Drives the shake-tweens scene: keys 1-3 shake the camera holder by preset ID, the coin button counts and
/// pulses, and the panel's location and playback states are shown. With SHAKE_TWEENS_SHOT holding "shake",
/// "panel" and/or "block" it starts a quake, the panel's slide or the blocked run by itself, timed for a
/// screenshot at frame 240.
/// </summary>
public sealed class ShakeTweensDemo : Behaviour
{
    public const string ShotVariable = "SHAKE_TWEENS_SHOT";

    /// <summary>
    /// Pairs a key with a preset ID. The IDs must match those created in BuildShakes.
    /// </summary>
    private static readonly (KeyCode Key, string Preset)[] s_keys =
    {
        (KeyCode.Alpha1, "soft"), (KeyCode.Alpha2, "hit"), (KeyCode.Alpha3, "quake"),
    };

    /// <summary>
    /// The builder methods fill these references. They are nullable, and the methods below skip
    /// whatever part is missing.
    /// </summary>
    public Transform? Holder;
    public ShakeManager? Shake;
    public TrvTweenControllerSequence? Panel;
    public TrvTweenButtonDown? BlockedRun;
    public Text? StateLabel;
    public Text? CoinLabel;
    public RestartableScaleTween? CoinPulse;
    public RestartableImageColorTween? CoinFlash;
    public int Coins;

    private string[] _stateTexts = Array.Empty<string>();
    /// <summary>
    /// Index of the state text on show. -1 matches no state, so the first Update writes the label.
    /// </summary>
    private int _shownState = -1;
    /// <summary>
    /// Start times in seconds for the screenshot actions; a negative value means not planned or
    /// already done.
    /// </summary>
    private float _shotShakeAt = -1f, _shotPanelAt = -1f, _shotBlockAt = -1f;

    protected override void Awake()
    {
        var locations = new[] { TrvTweenStateLocation.Start, TrvTweenStateLocation.Between, TrvTweenStateLocation.End };
        var playbacks = new[] { TrvTweenStatePlayback.NotPlaying, TrvTweenStatePlayback.Playing, TrvTweenStatePlayback.Paused };
        // The nine texts are built once, so showing a state needs no new string. The index is
        // location times 3 plus playback, which relies on both enums having the values 0 to 2:
        // location 2 with playback 1 gives 7.
        _stateTexts = new string[9];
        foreach (var l in locations)
            foreach (var p in playbacks)
                _stateTexts[(int)l * 3 + (int)p] = "panel  location: " + l + "   playback: " + p;
        // An unset variable plans nothing. The words are searched for one by one, so "shake,panel"
        // plans both actions in any order.
        var shot = Environment.GetEnvironmentVariable(ShotVariable) ?? "";
        if (shot.Contains("shake", StringComparison.Ordinal)) _shotShakeAt = 3.7f; // near a crest of the quake at frame 240
        // At 60 frames a second frame 240 falls at 4 seconds, which is 0.4 seconds after this
        // start.
        if (shot.Contains("panel", StringComparison.Ordinal)) _shotPanelAt = 3.6f; // half of its 0.8 s at frame 240
        if (shot.Contains("block", StringComparison.Ordinal)) _shotBlockAt = 3.45f; // the comet near the right edge
    }

    protected override void Update()
    {
        // There is no early exit, so keys pressed in the same frame start a shake each.
        for (int i = 0; i < s_keys.Length; i++)
            if (Input.GetKeyDown(s_keys[i].Key)) ShakeManager.Shake(ShakeTweensScene.CameraManagerID, s_keys[i].Preset);
        float now = Time.TimeSinceStart;
        if (_shotShakeAt >= 0f && now >= _shotShakeAt)
        {
            // Cleared before the action starts, so it runs once although the time condition stays
            // true. The next two blocks do the same.
            _shotShakeAt = -1f;
            ShakeManager.Shake(ShakeTweensScene.CameraManagerID, "quake");
        }
        if (_shotPanelAt >= 0f && now >= _shotPanelAt)
        {
            _shotPanelAt = -1f;
            Panel?.PlayForward();
        }
        if (_shotBlockAt >= 0f && now >= _shotBlockAt)
        {
            _shotBlockAt = -1f;
            // Goes through the button's own component with a made-up pointer event, so the run
            // takes the same path as after a real press.
            BlockedRun?.OnPointerDown(new PointerEventData(null));
        }
        ShowState();
    }

    /// <summary>
    /// Bound to the +1 COIN button. The count goes up even if the label or a tween is missing, and
    /// quick presses start both tweens again.
    /// </summary>
    public void AddCoin()
    {
        Coins++;
        if (CoinLabel != null) CoinLabel.Text = Coins.ToString(CultureInfo.InvariantCulture);
        CoinPulse?.StartScale();
        CoinFlash?.StartTween();
    }

    private void ShowState()
    {
        if (Panel == null || StateLabel == null) return;
        // Must use the same formula as the table built in Awake. The label is written when the
        // number changes and is left alone in other frames.
        int state = (int)Panel.LocationState * 3 + (int)Panel.PlaybackState;
        if (state == _shownState) return;
        _shownState = state;
        StateLabel.Text = _stateTexts[state];
    }
}
