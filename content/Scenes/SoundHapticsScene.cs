/*
 * Builds the sound and haptics scene in code and runs it. SoundHapticsScene.Build creates the game
 * services, synthesised sounds, haptic table, balls and settings panel, and hands the parts that
 * are needed later to one SoundHapticsController. From then on the controller turns keys and
 * button clicks into calls on those parts, and its Refresh reads their state back each frame to
 * keep the texts current. Sounds and haptics are joined to their users by string IDs such as
 * "pop", "clack" and "start", so both ends must be renamed together. SoundHapticsDemoDriver, added
 * on request, finds objects by name and clicks them through a scripted pointer.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The game's sound and haptics: a settings panel (master volume, sound and haptics switches, all
/// kept across restarts), the game events G, W, L and X with their sounds and haptics (the desktop's haptic
/// indicator shows them), a "pop" that sounds at most every 0.1 s, a major scale on keys 1-8, balls that
/// clack on the floor (B drops them again) and a music loop at the master volume.</summary>
[SceneEntry(45)]
public sealed class SoundHapticsScene : SceneBuilder
{
    /// <summary>
    /// The floor object's layer and also the bit in each ball's collision mask; both read this
    /// constant so that they cannot drift apart.
    /// </summary>
    public const int FloorLayer = 8;

    public override string Name => "sound-haptics";
    public override string Description => "Sound and haptics: saved volume, sound and haptics switches, event sounds and haptics (G/W/L/X), a gated pop, a scale on 1-8, clacking balls (B), music";

    private static readonly Color Back = new(0.13f, 0.12f, 0.2f);
    private static readonly Color Card = new(1f, 1f, 1f, 0.08f);
    private static readonly Color Ink = new(0.95f, 0.95f, 1f);
    private static readonly Color Soft = new(0.75f, 0.75f, 0.88f);
    private static readonly Color Accent = new(0.55f, 0.45f, 1f);

    /// <summary>
    /// Both sprites are assigned at the top of Build. The button, slider and toggle helpers read
    /// them, so none of those may run earlier.
    /// </summary>
    private Sprite _rounded = null!;
    private Sprite _circle = null!;

    /// <summary>
    /// The order of the steps matters. Audio must set controller.Scale before Interface binds the
    /// note buttons to it, and Flow must return the GameLogic that Interface finally stores in the
    /// controller.
    /// </summary>
    public override void Build(Scene scene)
    {
        _rounded = UiKit.RoundedSprite(64, 20, "Rounded");
        _circle = UiKit.CircleSprite();
        RenderSettings.SkyColor = Back;

        var cam = SceneKit.MainCamera(Back, new Vector3(0f, 9f, -11f), new Vector3(0f, 5.2f, 0f));
        cam.FieldOfView = 50f;
        cam.SceneObject.AddComponent<AudioListener>();
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.1f);

        var controller = new SceneObject("Sound And Haptics").AddComponent<SoundHapticsController>();
        var flow = Flow(controller);
        Audio(controller);
        Haptics();
        Floor(controller);
        Interface(controller, flow);
        // The variable is read while the scene is being built, so setting it later adds no driver.
        if (SoundHapticsDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<SoundHapticsDemoDriver>();
    }

    // ---------------------------------------------------------------- services

    private static GameLogic Flow(SoundHapticsController controller)
    {
        // Each state is a component on its own child object, named after its type, and is also
        // listed in logic.States. The menu state becomes the initial one, which is why the first
        // press of G has to leave the menu.
        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        foreach (var t in new[] { typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
                     typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver) })
        {
            var child = new SceneObject(t.Name);
            child.Transform.SetParent(logicObject.Transform, false);
            var state = (State)child.AddComponent(t);
            logic.States.Add(state);
            if (state is GameStateMenu) logic.InitialState = state;
        }
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameplayManager>();
        var levels = managers.AddComponent<LevelManager>();
        levels.LevelDataManager = DataAsset.Create<LevelDataManager>("SoundHapticsLevels");
        // The game has a single level entry, "Round", with nothing set on it here; play consists
        // of the events alone.
        levels.LevelDataManager.LevelData.Add(DataAsset.Create<LevelDataTemplateSO>("Round"));
        controller.Lives = managers.AddComponent<LivesController>();
        controller.Lives.InitialLives = 3;
        managers.AddComponent<LivesBridge>();
        return logic;
    }

    private static void Audio(SoundHapticsController controller)
    {
        // One pooled source template serves both pitched players, pop and clack, so a change to it
        // affects both.
        var template = AudioKit.PooledSourceTemplate();

        var audio = new SceneObject("Audio");
        AudioKit.EffectsManager(audio);

        var bridge = audio.AddComponent<AudioBridge>();
        bridge.SFXGameStart.Clip = AudioSynth.Chirp("start", 420f, 880f, 0.3f, Waveform.Triangle);
        bridge.SFXGameWon.Clip = AudioSynth.Chirp("won", 520f, 1040f, 0.5f, Waveform.Square, 0.3f);
        bridge.SFXGameWonPerfect.Clip = AudioSynth.Chirp("perfect", 660f, 1760f, 0.6f, Waveform.Square, 0.3f);
        bridge.SFXGameOver.Clip = AudioSynth.Chirp("over", 440f, 150f, 0.6f, Waveform.Saw, 0.3f);
        bridge.SFXOnLifeLost.Clip = AudioSynth.NoiseBurst("life", 0.3f, 0.6f, seed: 3, decay: 9f, brightness: 0.3f);
        bridge.SFXOnLifeLost.OverrideVolume = 1.5f;

        // No MinTimeBetweenClip is set here, unlike for the clack, so the pop keeps the
        // component's own value. The status text written in Refresh names 0.1 s as a literal and
        // has to be kept in step by hand.
        var pop = Pitched("pop", AudioSynth.Chirp("pop", 900f, 500f, 0.08f, Waveform.Sine, 0.7f), template);
        pop.PitchRange = new Vector2(0.9f, 1.2f);
        controller.Pop = pop;

        // The clip is null because this player draws on ClipList instead. It is not stored in the
        // controller: the balls reach it through the ID "clack".
        var clack = Pitched("clack", null, template);
        clack.UseClipList = true;
        clack.ClipList.Add(AudioSynth.NoiseBurst("clack-a", 0.09f, 0.7f, seed: 11, decay: 40f, brightness: 0.9f));
        clack.ClipList.Add(AudioSynth.NoiseBurst("clack-b", 0.09f, 0.7f, seed: 12, decay: 45f, brightness: 0.8f));
        clack.PitchRange = new Vector2(0.8f, 1.3f);
        clack.UseVolumeScaleRange = true;
        clack.VolumeScaleRange = new Vector2(0.6f, 1f);
        // Four balls can strike the floor close together, so this keeps a short minimum gap
        // between clacks.
        clack.MinTimeBetweenClip = 0.03f;

        var piano = new SceneObject("Scale");
        var pianoSource = piano.AddComponent<AudioSource>();
        pianoSource.PlayOnAwake = false;
        piano.AddComponent<AudioSourceScaleVolumeBySettings>().EditorReset();
        var scale = piano.AddComponent<PlayAudioCustomPitchEffect>();
        scale.AudioSource = pianoSource;
        // A single tone serves all eight notes. Keys and buttons differ only in the offset, 0 to
        // 7, that they pass to PlayScaleOffset.
        scale.AudioClip = AudioSynth.Tone("note", 261.63f, 0.45f, Waveform.Triangle, 0.6f);
        controller.Scale = scale;

        var music = new SceneObject("Music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Clip = AudioSynth.MusicLoop("loop", 104f, 4, 196f, 0.3f);
        musicSource.Loop = true;
        var follow = music.AddComponent<AudioLoopedStandaloneVolume>();
        follow.EditorReset();
        // Set after EditorReset, so nothing that call assigns can replace it.
        follow.VolumeScale = 0.8f;
    }

    /// <summary>
    /// Makes a player that others address by its ID. The fields are filled after EditorReset so
    /// that these values stand. The clip may be null if the caller then switches to a clip list, as
    /// the clack does.
    /// </summary>
    private static AudioSingleEffectPitchBridge Pitched(string id, AudioClip? clip, AudioSourcePooledMono template)
    {
        var player = new SceneObject("Pitched " + id).AddComponent<AudioSingleEffectPitchBridge>();
        player.EditorReset();
        player.MyID = id;
        player.Clip = clip;
        player.AudioSourceTemplate = template;
        return player;
    }

    private static void Haptics()
    {
        var haptics = new SceneObject("Haptics");
        haptics.AddComponent<VibrationManager>();
        haptics.AddComponent<VibrationBridge>();
        var table = haptics.AddComponent<VibrationEmitController>();
        table.UseGlobalTimeLimitBetweenVibrations = true;
        // These IDs are the ones used elsewhere: "pop" by the POP button's invoker and "start" by
        // StartRound.
        table.VibrationDataList.Add(new VibrationEmitController.VibrationData { ID = "pop", HapticType = HapticType.LightImpact });
        table.VibrationDataList.Add(new VibrationEmitController.VibrationData { ID = "start", HapticType = HapticType.MediumImpact });
    }

    private static void Floor(SoundHapticsController controller)
    {
        // Centred at y -0.25 and 0.5 high, the floor has its top surface at y 0, so the balls'
        // start heights are measured from the surface.
        var floor = SceneKit.Primitive(PrimitiveType.Cube, "Floor", SceneKit.Lit(new Color(0.3f, 0.32f, 0.42f)), null,
            new Vector3(0f, -0.25f, 0f), new Vector3(6f, 0.5f, 2f));
        floor.Layer = FloorLayer;
        var bounce = new PhysicMaterial("Bouncy") { Bounciness = 0.45f };
        floor.GetComponent<Collider>()!.SharedMaterial = bounce;

        var colors = new[] { new Color(1f, 0.55f, 0.3f), new Color(0.4f, 0.85f, 0.55f), new Color(0.4f, 0.65f, 1f), new Color(0.95f, 0.85f, 0.3f) };
        for (int i = 0; i < colors.Length; i++)
        {
            // Each ball starts 1.4 further right and 0.7 higher than the one before: the first at
            // (-2.1, 2.2), the fourth at (2.1, 4.3). The different heights make them land one
            // after another, and all stay within the floor's half width of 3.
            var start = new Vector3(-2.1f + i * 1.4f, 2.2f + i * 0.7f, 0f);
            var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball " + (i + 1).ToString(CultureInfo.InvariantCulture), SceneKit.Lit(colors[i]), null,
                start, new Vector3(0.6f, 0.6f, 0.6f));
            ball.GetComponent<Collider>()!.SharedMaterial = bounce;
            ball.AddComponent<Rigidbody>();
            var sound = ball.AddComponent<AudioOnCollision>();
            sound.PitchBridgeID = "clack";
            // The mask is a bit set, not a layer number: 1 << 8 is 256, which selects the floor's
            // layer alone.
            sound.CollisionLayerMask = 1 << FloorLayer;
            controller.Balls.Add(ball.Transform);
            // Balls and BallStarts are parallel lists. DropBalls pairs them by index, so add to
            // both together.
            controller.BallStarts.Add(start);
        }
    }

    // ---------------------------------------------------------------- interface

    private void Interface(SoundHapticsController controller, GameLogic logic)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        // Everything is placed straight on the canvas by x, y, width and height, with y growing
        // upwards. The settings panel, for instance, spans y 1330 to 1770, just below the title at
        // 1790. Panels are only backdrops and not parents, so moving one means moving its contents
        // too.
        var root = canvas.Transform;

        Text(root, "Title", 40, 1790, 1000, 100, "Sound & haptics", 64, Ink, FontStyle.Bold);

        // Settings.
        Panel(root, "Settings", 40, 1330, 1000, 440);
        Text(root, "Settings Title", 80, 1680, 600, 70, "Settings", 44, Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        Text(root, "Settings Hint", 560, 1680, 440, 70, "kept across restarts", 30, Soft, FontStyle.Normal, TextAnchor.MiddleRight);
        Text(root, "Volume Label", 80, 1570, 220, 80, "Volume", 38, Ink, FontStyle.Normal, TextAnchor.MiddleLeft);
        var slider = Slider(root, 300, 1585, 560);
        // The VolumeSlider component links the slider to the volume. The controller only reads the
        // volume back for the text beside it.
        slider.SceneObject.AddComponent<VolumeSlider>().EditorReset();
        controller.Volume = slider;
        // Status texts start empty; the controller's Refresh fills them.
        controller.VolumeText = Text(root, "Volume Value", 880, 1570, 140, 80, "", 38, Ink, FontStyle.Bold, TextAnchor.MiddleRight);
        controller.SoundToggle = Toggle(root, "Sound", 80, 1440);
        // The sound switch goes through the controller, which passes the new value to the
        // AudioManager. The haptics switch below gets no listener here and relies on its
        // VibrationToggle component.
        controller.SoundToggle.OnValueChanged.BindDynamic(controller.SetSoundOn);
        var haptics = Toggle(root, "Haptics", 560, 1440);
        haptics.SceneObject.AddComponent<VibrationToggle>().EditorReset();
        controller.HapticsToggle = haptics;
        controller.SettingsText = Text(root, "Settings Status", 80, 1350, 920, 60, "", 30, Soft, FontStyle.Normal, TextAnchor.MiddleLeft);

        // Game events.
        Panel(root, "Events", 40, 990, 1000, 310);
        Text(root, "Events Title", 80, 1210, 500, 70, "Game events", 44, Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        controller.FlowText = Text(root, "Flow Status", 500, 1210, 500, 70, "", 32, Soft, FontStyle.Normal, TextAnchor.MiddleRight);
        EventButton(root, "Start G", 0, new Color(0.3f, 0.6f, 0.95f)).OnClick.Bind(controller.StartRound);
        EventButton(root, "Win W", 1, new Color(0.3f, 0.72f, 0.42f)).OnClick.Bind(controller.Win);
        EventButton(root, "Lose L", 2, new Color(0.85f, 0.35f, 0.35f)).OnClick.Bind(controller.Lose);
        EventButton(root, "Life X", 3, new Color(0.9f, 0.6f, 0.25f)).OnClick.Bind(controller.LoseLife);

        // Pop and scale.
        Panel(root, "Play", 40, 610, 1000, 350);
        var pop = Button(root, "Pop", 80, 800, 300, 130, "POP", Accent, 50);
        var popPlayer = pop.SceneObject.AddComponent<PlayAudioPitched>();
        popPlayer.PitchBridgeID = "pop";
        pop.OnClick.Bind(popPlayer.Play);
        var popHaptic = pop.SceneObject.AddComponent<VibrationEmitInvoker>();
        popHaptic.ID = "pop";
        // Sound and haptic are two separate bindings, so a click asks for the haptic even when the
        // pop itself is refused for coming too soon.
        pop.OnClick.Bind(popHaptic.Vibrate);
        controller.PopText = Text(root, "Pop Status", 410, 800, 610, 130, "", 30, Soft, FontStyle.Normal, TextAnchor.MiddleLeft);
        Text(root, "Scale Label", 80, 720, 920, 60, "Major scale: keys 1-8", 30, Soft, FontStyle.Normal, TextAnchor.MiddleLeft);
        for (int i = 0; i < 8; i++)
        {
            // The displayed number runs from 1 to 8 while the bound offset is i, 0 to 7. The demo
            // script finds a key by its full name, such as "Note 5".
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var key = Button(root, "Note " + n, 80 + i * 117, 630, 105, 90, n, new Color(0.92f, 0.92f, 0.98f), 40);
            // The keys are nearly white, so the label gets a dark colour to stay readable.
            key.SceneObject.GetComponentInChildren<Text>()!.Color = new Color(0.15f, 0.12f, 0.25f);
            // The listener is bound to the player held in controller.Scale at this moment;
            // assigning another one later would not redirect the buttons. The offset is passed by
            // value, so each button keeps its own.
            key.OnClick.Bind(controller.Scale!.PlayScaleOffset, i);
        }

        var drop = Button(root, "Drop Balls", 370, 480, 340, 90, "DROP BALLS  B", new Color(0.35f, 0.32f, 0.5f), 32);
        drop.OnClick.Bind(controller.DropBalls);
        controller.Logic = logic;
    }

    /// <summary>
    /// The name must be a word, a space and a key letter: "Start G" gives an object called "Start"
    /// with the label START over G. Without the space, parts[1] throws. The demo script searches
    /// for the first word. Slots are 235 apart and buttons 215 wide, which leaves gaps of 20, and
    /// slot 3 ends at x 1000.
    /// </summary>
    private Button EventButton(Transform root, string name, int slot, Color color)
    {
        string[] parts = name.Split(' ');
        return Button(root, parts[0], 80 + slot * 235, 1030, 215, 140, parts[0].ToUpperInvariant() + "\n" + parts[1], color, 36);
    }

    /// <summary>
    /// Call this before creating what sits on the panel: later siblings are drawn over earlier
    /// ones.
    /// </summary>
    private static void Panel(Transform parent, string name, float x, float y, float w, float h) =>
        UiKit.PlainImage(name + " Panel", parent, new Vector2(x, y), new Vector2(w, h), Card);

    private static Text Text(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color color,
        FontStyle style, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        UiKit.LabelAt(parent, name, x, y, w, h, text, size, color, style, anchor);

    private Button Button(Transform parent, string name, float x, float y, float w, float h, string text, Color color, float size) =>
        UiKit.ButtonAt(parent, name, x, y, w, h, _rounded, text, color, size);

    private Toggle Toggle(Transform parent, string text, float x, float y)
    {
        var rt = UiKit.CornerRect(text + " Toggle", parent, new Vector2(x, y), new Vector2(420, 100));
        var hit = rt.SceneObject.AddComponent<Image>();
        // Invisible, but still hit by the pointer, so the full 420 by 100 area switches the
        // toggle. Box and check ignore the pointer and leave the clicks to this image.
        hit.Color = Color.Clear;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        var box = UiKit.ImageAt(rt, "Box", 0, 10, 80, 80, _rounded, new Color(0.9f, 0.92f, 0.98f));
        box.RaycastTarget = false;
        var check = UiKit.ImageAt(box.RectTransform, "Check", 16, 16, 48, 48, _circle, Accent);
        check.RaycastTarget = false;
        toggle.TargetGraphic = box;
        // The toggle shows this graphic only while it is on; the box stays visible as the target
        // graphic.
        toggle.Graphic = check;
        Text(rt, "Label", 100, 0, 320, 100, text, 40, Ink, FontStyle.Normal, TextAnchor.MiddleLeft);
        return toggle;
    }

    private Slider Slider(Transform parent, float x, float y, float w) =>
        UiKit.SliderAt(parent, "Volume Slider", x, y, w, _rounded, _circle, Accent);
}

/// <summary>Runs the sound and haptics scene: the keys, the round of play behind the event buttons, the balls
/// and the status texts (rewritten only when what they show changes).</summary>
public sealed class SoundHapticsController : Behaviour
{
    public GameLogic? Logic;
    public LivesController? Lives;
    public AudioSingleEffectPitchBridge? Pop;
    public PlayAudioCustomPitchEffect? Scale;
    public Slider? Volume;
    public Toggle? SoundToggle;
    public Toggle? HapticsToggle;
    public Text? VolumeText, SettingsText, FlowText, PopText;
    public List<Transform> Balls = new();
    public List<Vector3> BallStarts = new();

    /// <summary>
    /// A key's position in this array is the scale offset it plays, so the order matters.
    /// </summary>
    private static readonly KeyCode[] s_noteKeys =
    {
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8,
    };

    /// <summary>
    /// The _shown fields hold what the texts last displayed. The -1 values cannot match a real
    /// volume, settings code, life count or pop count, so the first Refresh writes the texts.
    /// </summary>
    private float _shownVolume = -1f;
    private int _shownSettings = -1;
    private State? _shownState;
    private int _shownLives = -1;
    private double _lastPop = -1;
    private int _pops;
    private int _shownPops = -1;

    protected override void Start()
    {
        var audio = AudioManager.Instance;
        // The switch takes on the current sound state without raising its change event, which
        // would send the same value back through SetSoundOn.
        if (audio != null) SoundToggle?.SetIsOnWithoutNotify(audio.IsUnmuted);
        Refresh();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.G)) StartRound();
        if (Input.GetKeyDown(KeyCode.W)) Win();
        if (Input.GetKeyDown(KeyCode.L)) Lose();
        if (Input.GetKeyDown(KeyCode.X)) LoseLife();
        if (Input.GetKeyDown(KeyCode.B)) DropBalls();
        for (int i = 0; i < s_noteKeys.Length; i++)
            if (Input.GetKeyDown(s_noteKeys[i])) Scale?.PlayScaleOffset(i);
        // Runs after the keys, so a change they make at once is shown in the same frame.
        Refresh();
    }

    public void SetSoundOn(bool on) => AudioManager.Instance?.SetIsUnmuted(on);

    /// <summary>From the menu into play; from a result, on to the next round.</summary>
    public void StartRound()
    {
        // Only the menu and the two result states are accepted. In any other state, or without a
        // GameLogic, the method returns before the haptic, so a press that does nothing is not
        // felt either.
        var state = Logic?.CurrentState;
        if (state is GameStateMenu) Logic!.ChangeState<GameStateSetup>();
        else if (state is GameStateLevelWon or GameStateGameOver) Logic!.ChangeState<GameStatePostOver>();
        else return;
        VibrationEmitController.Vibrate("start");
    }

    public void Win() => GameplayManager.Instance?.GameWon();

    public void Lose() => GameplayManager.Instance?.GameOver();

    public void LoseLife()
    {
        // A life can be lost only during play; in the menu or on a result the press is ignored.
        if (Logic?.CurrentState is GameStateGameplay) Lives?.LoseALife();
    }

    public void DropBalls()
    {
        // Stops at the end of the shorter list, so a ball without a recorded start is left alone.
        for (int i = 0; i < Balls.Count && i < BallStarts.Count; i++)
        {
            var ball = Balls[i];
            if (!ball.IsAlive) continue;
            var body = ball.SceneObject.GetComponent<Rigidbody>();
            // The transform is moved first so that a ball without a rigidbody still returns.
            // Otherwise the body gets the same position, and its speeds are cleared so that it
            // falls from rest.
            ball.Position = BallStarts[i];
            if (body == null) continue;
            body.Position = BallStarts[i];
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // A ball that has come to rest may be asleep in the physics and would hang at its
            // start position if it were not woken.
            body.WakeUp();
        }
    }

    private void Refresh()
    {
        var audio = AudioManager.Instance;
        var vm = VibrationManager.Instance;
        // Exact comparison is fine here because _shownVolume is a copy of the same value, not a
        // calculated one.
        if (audio != null && VolumeText != null && audio.CurrentVolumeScale != _shownVolume)
        {
            _shownVolume = audio.CurrentVolumeScale;
            VolumeText.Text = Percent(_shownVolume);
        }
        // Packs both switches into one number so that a single comparison notices either change:
        // sound adds 1 and haptics 2, so sound on with haptics off gives 1 and both on gives 3.
        // The ?? binds tighter than the ?:, so a missing manager counts as off.
        int settings = (audio?.IsUnmuted ?? false ? 1 : 0) + (vm?.CanUseVibration ?? false ? 2 : 0);
        if (settings != _shownSettings && SettingsText != null)
        {
            _shownSettings = settings;
            SettingsText.Text = "Sound " + ((settings & 1) != 0 ? "on" : "off") + ", haptics " + ((settings & 2) != 0 ? "on" : "off");
        }
        var state = Logic?.CurrentState;
        int lives = Lives?.CurrentLives ?? 0;
        // State and lives share one text, so a change in either rewrites it. The remembered values
        // are updated only when the text exists.
        if ((state != _shownState || lives != _shownLives) && FlowText != null)
        {
            _shownState = state;
            _shownLives = lives;
            // The life count is left out in the menu and when there is no state.
            FlowText.Text = state is GameStateMenu or null ? StateName(state) : StateName(state) + ", lives " + lives.ToString(CultureInfo.InvariantCulture);
        }
        // A pop is recognised by its changed play time, not by the click, so refused clicks do not
        // count. A change to a negative time is remembered but not counted.
        if (Pop != null && Pop.LastTime != _lastPop)
        {
            _lastPop = Pop.LastTime;
            if (_lastPop >= 0) _pops++;
        }
        if (_pops != _shownPops && PopText != null)
        {
            _shownPops = _pops;
            PopText.Text = "Pops played: " + _pops.ToString(CultureInfo.InvariantCulture) + "\nclicks within 0.1 s are refused";
        }
    }

    /// <summary>
    /// Rounds to whole percent, with exact halves going to the even number: 0.3 gives "30%" and
    /// 0.125 gives "12%".
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// States without a text of their own, such as setup, paused and post-over, show "...".
    /// </summary>
    private static string StateName(State? s) => s switch
    {
        GameStateMenu => "Menu: press G",
        GameStateGameplay => "Playing",
        GameStateLevelWon => "Won: G for more",
        GameStateGameOver => "Lost: G for more",
        null => "",
        _ => "...",
    };
}

/// <summary>Sets the panel once by itself when the environment variable SOUND_HAPTICS_DEMO is set: plays a round
/// (a life lost, then a win), pops twice (the second inside the gate), plays a note, then clicks the volume
/// slider at 30 % and switches sound and haptics off, with a scripted pointer. Not part of the game: only the
/// scene builder adds it, and only when asked.</summary>
public sealed class SoundHapticsDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "SOUND_HAPTICS_DEMO";

    /// <summary>
    /// An empty value counts as not set; any other text starts the demo, whatever it says.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    // Object to click, where on it (0..1 across), and frames to wait before.
    private static readonly (string Target, float Across, int Wait)[] s_script =
    {
        ("Start", 0.5f, 30),
        ("Life", 0.5f, 20),
        ("Pop", 0.5f, 20),
        ("Pop", 0.5f, 2),
        ("Win", 0.5f, 30),
        ("Note 5", 0.5f, 20),
        ("Handle Area", 0.3f, 20),
        ("Sound Toggle", 0.1f, 20),
        ("Haptics Toggle", 0.1f, 20),
    };

    private readonly ScriptedPointer _pointer = new();
    private int _step;
    private int _wait;
    /// <summary>
    /// 0 waits and then places the pointer, 1 presses, 2 releases. Each takes its own frame, so the
    /// pointer is already in place when the press arrives.
    /// </summary>
    private int _phase;

    protected override void Awake()
    {
        _pointer.Attach();
        Log.Info("SoundHapticsDemo - setting the panel by clicks");
    }

    protected override void Update()
    {
        if (_phase == 1)
        {
            // The gap between two clicks follows from these phases. The second "Pop" waits 2
            // frames, so its press comes 4 frames after the first one: about 0.07 s at 60 frames a
            // second, inside the 0.1 s gate. At a much lower frame rate both pops could sound.
            _pointer.Down = true;
            _phase = 2;
            return;
        }
        if (_phase == 2)
        {
            _pointer.Up = true;
            _phase = 0;
            _step++;
            _wait = 0;
            return;
        }
        if (_step >= s_script.Length) return;
        var (target, across, wait) = s_script[_step];
        // The count includes the current frame, so a wait of 30 acts on the 30th update.
        if (++_wait < wait) return;
        var o = SceneObject.Find(target);
        // A target that is missing or has no rectangle is passed over, so the script does not get
        // stuck on it.
        if (o == null || o.Transform is not RectTransform rt)
        {
            _step++;
            return;
        }
        // Toggles are only switched off, so a second demo run leaves them as they are.
        if (o.GetComponent<Toggle>() is { IsOn: false })
        {
            _step++;
            _wait = 0;
            return;
        }
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        // Across runs from the left edge to the right, at mid height: with edges at x 200 and 700,
        // 0.3 gives 350. For the toggles, 0.1 of their width of 420 is 42, which falls on the box.
        _pointer.Position = new Vector2(bl.X + (tr.X - bl.X) * across, (bl.Y + tr.Y) * 0.5f);
        _pointer.HasPosition = true;
        _phase = 1;
        Log.Info("SoundHapticsDemo - clicked " + target);
    }
}
