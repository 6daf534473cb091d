/*
 * Builds the agency game's sound and haptic services, its settings and pause panels, and an
 * optional driver that photographs the running game. A cue is tied together only by its string ID:
 * the build step registers a sound and a haptic under it, and a cue component later asks both
 * services for that ID. The two panels are assembled from UI pieces, with buttons bound to view
 * components or to the game flow. The screenshot driver wraps the input source, works out a label
 * for the current screen on each update, and queues key presses and clicks that reach the game on
 * the next input poll.
 */
using System.Numerics;
using Platform;

namespace Content.Agency;

/// <summary>
/// The agency game's sounds and haptics: every cue is a synthesised sound and a haptic of the same ID, played
/// together by <see cref="AgencyCue"/>; the level's start and win play through the game-event bridges.
/// </summary>
public static class AgencyCues
{
    /// <summary>
    /// These IDs are the only link between a cue's sound and its haptic. A new one needs both a
    /// Sound call and a row in the haptics table in Build, or playing it finds just one half.
    /// </summary>
    public const string Click = "click";
    public const string Swipe = "swipe";
    public const string Accept = "accept";
    public const string Correct = "correct";
    public const string Incorrect = "incorrect";
    public const string Won = "minigame-won";
    public const string Lost = "minigame-lost";
    public const string Snap = "snap";

    /// <summary>The audio and haptic services of the scene with every cue's sound and haptic.</summary>
    public static void Build(Camera camera)
    {
        camera.SceneObject.AddComponent<AudioListener>();
        AudioSourcePooledMono template;
        // Only the pooled source is made inside this scope. It closes before the Audio object is
        // created, so the live services below are not part of the template build.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var pooled = new SceneObject("Pooled Source");
            pooled.AddComponent<AudioSource>().PlayOnAwake = false;
            template = pooled.AddComponent<AudioSourcePooledMono>();
            template.EditorReset();
        }

        var audio = new SceneObject("Audio");
        var effects = audio.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        audio.AddComponent<AudioManager>().AudioSourceEffects = effects;
        var bridge = audio.AddComponent<AudioBridge>();
        bridge.SFXGameStart.Clip = AudioSynth.Chirp("job-start", 420f, 880f, 0.3f, Waveform.Triangle);
        bridge.SFXGameWon.Clip = AudioSynth.Chirp("job-done", 520f, 1040f, 0.5f, Waveform.Square, 0.3f);
        // Shares the clip made on the line before, so that assignment has to come first.
        bridge.SFXGameWonPerfect.Clip = bridge.SFXGameWon.Clip;

        // The last number of each of these calls becomes that cue's minimum gap between clips:
        // 0.03 lets clicks follow each other quickly, while 0.2 spaces out the win, lose and snap
        // sounds.
        Sound(audio, Click, AudioSynth.Chirp(Click, 1200f, 700f, 0.06f, Waveform.Sine, 0.5f), template, 0.03f);
        Sound(audio, Swipe, AudioSynth.NoiseBurst(Swipe, 0.22f, 0.45f, seed: 5, decay: 12f, brightness: 0.7f), template, 0.1f);
        Sound(audio, Accept, AudioSynth.Chirp(Accept, 300f, 120f, 0.18f, Waveform.Square, 0.4f), template, 0.1f);
        Sound(audio, Correct, AudioSynth.Chirp(Correct, 880f, 1320f, 0.14f, Waveform.Triangle, 0.5f), template, 0.05f);
        Sound(audio, Incorrect, AudioSynth.Chirp(Incorrect, 220f, 140f, 0.22f, Waveform.Saw, 0.35f), template, 0.05f);
        Sound(audio, Won, AudioSynth.Chirp(Won, 660f, 1760f, 0.45f, Waveform.Square, 0.3f), template, 0.2f);
        Sound(audio, Lost, AudioSynth.Chirp(Lost, 440f, 150f, 0.5f, Waveform.Saw, 0.3f), template, 0.2f);
        Sound(audio, Snap, AudioSynth.NoiseBurst(Snap, 0.12f, 0.7f, seed: 9, decay: 30f, brightness: 0.95f), template, 0.2f);

        var haptics = new SceneObject("Haptics");
        haptics.AddComponent<VibrationManager>();
        haptics.AddComponent<VibrationBridge>();
        var table = haptics.AddComponent<VibrationEmitController>();
        // Haptics get one limit for the whole table, whereas sounds carry a gap per cue.
        table.UseGlobalTimeLimitBetweenVibrations = true;
        table.GlobalTimeLimitBetweenVibrations = 0.05f;
        // Pairs the eight IDs registered as sounds above with their haptic types; keep the two
        // lists in step.
        foreach (var (id, type) in new[]
                 {
                     (Click, HapticType.Selection), (Swipe, HapticType.LightImpact), (Accept, HapticType.MediumImpact),
                     (Correct, HapticType.LightImpact), (Incorrect, HapticType.Warning), (Won, HapticType.Success),
                     (Lost, HapticType.Failure), (Snap, HapticType.HeavyImpact),
                 })
            table.VibrationDataList.Add(new VibrationEmitController.VibrationData { ID = id, HapticType = type });
    }

    private static void Sound(SceneObject parent, string id, AudioClip clip, AudioSourcePooledMono template, float gap)
    {
        var o = new SceneObject("Sound " + id);
        o.Transform.SetParent(parent.Transform, false);
        var player = o.AddComponent<AudioSingleEffectPitchBridge>();
        // The reset comes before the assignments, so whatever it writes to these fields is
        // replaced by the cue's own values.
        player.EditorReset();
        player.MyID = id;
        player.Clip = clip;
        // Every cue shares this spread around normal pitch, from 5% below to 8% above, so repeats
        // need not sound identical.
        player.PitchRange = new Vector2(0.95f, 1.08f);
        player.MinTimeBetweenClip = gap;
        player.AudioSourceTemplate = template;
    }

    /// <summary>A cue component on <paramref name="holder"/> playing <paramref name="id"/> (one per holder and ID).</summary>
    public static AgencyCue On(SceneObject holder, string id)
    {
        // A holder may carry several cues with different IDs, so the match is made on ID and not
        // on the first component found. A component is added only when none matches.
        var list = new List<AgencyCue>();
        holder.GetComponents(list);
        foreach (var c in list)
            if (c.ID == id) return c;
        var cue = holder.AddComponent<AgencyCue>();
        cue.ID = id;
        return cue;
    }

    /// <summary>Every button under <paramref name="root"/> (inactive ones too) clicks when pressed.</summary>
    public static void ClickOnButtons(SceneObject root)
    {
        // Only buttons that exist at the time of the call are covered, so call this after the
        // hierarchy under the root is complete.
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons, true);
        foreach (var b in buttons) b.OnClick.Bind(On(b.SceneObject, Click).Play);
    }
}

/// <summary>Plays one cue: the sound and the haptic registered under <see cref="ID"/>.</summary>
public sealed class AgencyCue : Behaviour
{
    /// <summary>
    /// Stays empty until On fills it in straight after adding the component.
    /// </summary>
    public string ID = "";

    /// <summary>
    /// Looks both halves up by ID at the moment of playing, so the component needs no reference to
    /// the services, and taking no arguments lets it be bound directly to a button's click.
    /// </summary>
    public void Play()
    {
        AudioSingleEffectPitchBridge.Play(ID);
        VibrationEmitController.Vibrate(ID);
    }
}

/// <summary>
/// The menu's settings (a cog that opens a panel with the sound and haptics switches and the volume, all kept across
/// restarts) and the pause panel that Esc opens during a job (resume, or back to the menu).
/// </summary>
public static class AgencyPanels
{
    /// <summary>The settings button at the menu's top right and its panel on a canvas of its own.</summary>
    public static GameplaySettingsView Settings(AgencyArt art, RectTransform menu)
    {
        // Left of the corner where the desktop shows its haptics ring.
        var button = art.ButtonAt(menu, "SettingsButton", "", 790, 1750, 140, 130, AgencyArt.Hex(0x3D2A7A, 0.85f));
        // Both icons occupy the same rectangle, and the settings view receives them as its closed
        // and opened images. They ignore raycasts so that the press lands on the button beneath.
        var closed = UiKit.ImageAt(button.Transform, "Closed Icon", 30, 25, 80, 80, Cog(), Color.White);
        closed.RaycastTarget = false;
        var opened = UiKit.ImageAt(button.Transform, "Opened Icon", 30, 25, 80, 80, art.Cross, Color.White);
        opened.RaycastTarget = false;

        var canvas = UiKit.Canvas("Settings Canvas", 25);
        var dim = UiKit.ImageAt(canvas.Transform, "Settings Dim", 0, 0, 1080, 1920, null, new Color(0.1f, 0.05f, 0.2f, 0.55f));
        // Stretching overrides the 1080 by 1920 size given above, so the dim follows the whole
        // canvas while the card stays inside the framed area.
        UiKit.Stretch(dim.RectTransform);
        var card = art.CardAt(UiKit.Framed(canvas), "Settings Card", 90, 560, 900, 820);
        UiKit.RichLabelAt(card, "<b>SETTINGS</b>", 84, TextAnchor.MiddleCenter, AgencyArt.Purple, 0, 680, 900, 120);

        var sound = art.ButtonAt(card, "SoundButton", "", 80, 500, 740, 130, AgencyArt.Hex(0xEFEAFF));
        var soundView = sound.SceneObject.AddComponent<GameplaySettingsVolumeView>();
        // Reset first, then assign: the images, label and texts set below must be the last values
        // written.
        soundView.EditorReset();
        (soundView.VolumeImageOn, soundView.VolumeImageOff) = OnOff(art, (RectTransform)sound.Transform);
        soundView.VolumeText = UiKit.RichLabelAt(sound.Transform, "", 52, TextAnchor.MiddleLeft, AgencyArt.Ink, 150, 0, 560, 130, "Sound Label");
        soundView.VolumeTextOn = "<b>SOUND ON</b>";
        soundView.VolumeTextOff = "<b>SOUND OFF</b>";

        var haptics = art.ButtonAt(card, "HapticsButton", "", 80, 330, 740, 130, AgencyArt.Hex(0xEFEAFF));
        var hapticsView = haptics.SceneObject.AddComponent<GameplaySettingsVibrationView>();
        hapticsView.EditorReset();
        (hapticsView.VibrationImageOn, hapticsView.VibrationImageOff) = OnOff(art, (RectTransform)haptics.Transform);
        hapticsView.VibrationText = UiKit.RichLabelAt(haptics.Transform, "", 52, TextAnchor.MiddleLeft, AgencyArt.Ink, 150, 0, 560, 130, "Haptics Label");
        hapticsView.VibrationTextOn = "<b>HAPTICS ON</b>";
        hapticsView.VibrationTextOff = "<b>HAPTICS OFF</b>";

        UiKit.RichLabelAt(card, "<b>VOLUME</b>", 48, TextAnchor.MiddleLeft, AgencyArt.Ink, 80, 170, 300, 90);
        var slider = VolumeSlider(art, card, 350, 185, 470);
        // Added to the object that already carries the Slider, which VolumeSlider builds first.
        slider.SceneObject.AddComponent<VolumeSlider>().EditorReset();
        UiKit.RichLabelAt(card, "Kept for next time. Esc closes.", 40, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 50, 900, 80);

        // Added last, when the pieces it is given exist. The canvas is handed over as built;
        // unlike the pause canvas, it is not switched off here.
        var view = button.SceneObject.AddComponent<GameplaySettingsView>();
        view.SettingsButton = button;
        view.SettingsImageOpened = opened;
        view.SettingsImageClosed = closed;
        view.Canvas = canvas;
        return view;
    }

    /// <summary>The pause panel: shown while the game is paused; Resume goes back to the job, Menu leaves it.</summary>
    public static SceneObject Pause(AgencyArt art)
    {
        var canvas = UiKit.Canvas("Pause Canvas", 40);
        var dim = UiKit.ImageAt(canvas.Transform, "Pause Dim", 0, 0, 1080, 1920, null, new Color(0.1f, 0.05f, 0.2f, 0.6f));
        UiKit.Stretch(dim.RectTransform);
        var card = art.CardAt(UiKit.Framed(canvas), "Pause Card", 140, 640, 800, 640);
        UiKit.RichLabelAt(card, "<b>PAUSED</b>", 96, TextAnchor.MiddleCenter, AgencyArt.Purple, 0, 480, 800, 130);
        var resume = art.ButtonAt(card, "ResumeButton", "RESUME", 140, 300, 520, 150, AgencyArt.Lime, 72f);
        // This line also adds the actions component that the menu button fetches below, so the
        // resume button has to be bound first.
        resume.OnClick.Bind(canvas.SceneObject.AddComponent<AgencyPauseActions>().Resume);
        var menu = art.ButtonAt(card, "MenuButton", "MENU", 140, 110, 520, 150, AgencyArt.Pink, 72f);
        menu.OnClick.Bind(canvas.SceneObject.GetComponent<AgencyPauseActions>()!.ToMenu);
        UiKit.RichLabelAt(card, "Esc: back to the menu", 38, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 20, 800, 70);
        // Built hidden; the returned object is what the caller switches on and off.
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    /// <summary>
    /// Places tick and cross in the same rectangle and returns both, leaving the choice of which
    /// one shows to the settings view that receives them.
    /// </summary>
    private static (Image On, Image Off) OnOff(AgencyArt art, RectTransform button)
    {
        var on = UiKit.ImageAt(button, "On", 40, 25, 80, 80, art.Tick, Color.White);
        on.RaycastTarget = false;
        var off = UiKit.ImageAt(button, "Off", 40, 25, 80, 80, art.Cross, Color.White);
        off.RaycastTarget = false;
        return (on, off);
    }

    private static Slider VolumeSlider(AgencyArt art, Transform parent, float x, float y, float w)
    {
        var rt = UiKit.CornerRect("Volume Slider", parent, new Vector2(x, y), new Vector2(w, 60));
        var hit = rt.SceneObject.AddComponent<Image>();
        // An invisible image over the full 60-unit height takes the pointer, so a drag can start
        // above or below the 24-unit bar.
        hit.Color = Color.Clear;
        var slider = rt.SceneObject.AddComponent<Slider>();
        UiKit.ImageAt(rt, "Back", 0, 18, w, 24, art.Pill, AgencyArt.Hex(0xE6E3F5)).RaycastTarget = false;
        var fillArea = UiKit.CornerRect("Fill Area", rt, new Vector2(0, 18), new Vector2(w, 24));
        var fill = UiKit.ImageAt(fillArea, "Fill", 0, 0, 0, 0, art.Pill, AgencyArt.Purple);
        fill.RaycastTarget = false;
        // The area is inset by half the handle's 60-unit width at both ends, so the handle stops
        // flush with the bar. With w = 470 its centre runs from 30 to 440 and its edges from 0 to
        // 470. Change the handle width and the inset together.
        var handleArea = UiKit.CornerRect("Handle Area", rt, new Vector2(30, 0), new Vector2(w - 60, 60));
        var handle = UiKit.ImageAt(handleArea, "Handle", 0, 0, 60, 0, art.Circle, AgencyArt.Pink);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(60, 0);
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    // A white cog: a toothed ring round a hole.
    private static Sprite Cog()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "Cog" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1 on both axes: x = 0 gives about -0.992
                // and x = 127 about 0.992, which keeps the cog centred.
                float px = (x + 0.5f) / size * 2f - 1f, py = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(px * px + py * py);
                float a = MathF.Atan2(py, px);
                // The cosine peaks eight times round the circle, giving eight teeth that reach
                // 0.95, with gaps at 0.74. Raising the 0.2 threshold narrows the teeth.
                float outer = MathF.Cos(a * 8f) > 0.2f ? 0.95f : 0.74f;
                // The first factor fades out at the rim and the second fades in at the hole's
                // edge, 0.32. Each ramp is 1/60 wide, about one pixel, which smooths the edges: r
                // = 0.5 gives 1, r = 0.33 gives 0.6, and r = 0.3 gives 0.
                float cover = Mathx.Clamp01((outer - r) * 60f) * Mathx.Clamp01((r - 0.32f) * 60f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }
}

/// <summary>The pause panel's buttons, through the game flow.</summary>
public sealed class AgencyPauseActions : Behaviour
{
    public void Resume()
    {
        // The type test is false when there is no game logic, so the second access is reached only
        // with an instance. In any state other than paused the press does nothing.
        if (GameLogic.Instance?.CurrentState is GameStatePaused) GameLogic.Instance.ChangeState<GameStateGameplay>();
    }

    public void ToMenu()
    {
        if (GameLogic.Instance?.CurrentState is GameStatePaused) GameplayManager.Instance?.GoToMenu();
    }
}

/// <summary>
/// Takes a screenshot of each screen the game shows when the environment variable AGENCY_SHOTS is set: the menu, the
/// offers, each stage (each choice panel of the photoshoot, each minigame a few seconds in) and the result, by
/// pressing the host's screenshot key (F12) once a screen has settled, and logs what each shot shows. With the value
/// "panels" it also opens the settings from the menu, closes them with Esc, plays, and pauses the offers with Esc.
/// Not part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class AgencyShots : Behaviour
{
    public const string EnvironmentVariable = "AGENCY_SHOTS";

    /// <summary>
    /// Any non-empty value turns the screenshots on; "panels" adds the tour on top.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private readonly KeyPress _key = new();
    private readonly List<ZembrookMinigameBaseController> _stages = new();
    /// <summary>
    /// Labels already photographed. Nothing is removed, so a screen that comes back, such as the
    /// menu after the settings, is not shot twice.
    /// </summary>
    private readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    private string _label = "";
    /// <summary>
    /// Unscaled seconds the current label has been showing; restarted by a label change and by each
    /// step of the panels tour.
    /// </summary>
    private float _for;
    private bool _panels;
    private int _panelStep;

    protected override void Awake()
    {
        var input = Runtime.Require().Input;
        // The current source must be saved before it is replaced, otherwise the wrapper would poll
        // itself and the host's input would be lost.
        _key.Inner = input.Source;
        input.Source = _key;
        _panels = Environment.GetEnvironmentVariable(EnvironmentVariable) == "panels";
    }

    // The panels tour: the settings from the menu, Esc, Play, and Esc on the offers for the pause.
    private void Panels(string label)
    {
        // Acts only once the screen has been shot and half a second more has passed. The menu
        // settles at 0.5, so its shot comes first and the click follows from 1.0.
        if (!_taken.Contains(label) || _for < Settle(label) + 0.5f) return;
        if (_panelStep == 0 && label == "menu") Click("SettingsButton");
        else if (_panelStep == 1 && label == "settings") _key.Key = KeyCode.Escape;
        else if (_panelStep == 2 && label == "menu") Click("PlayButton");
        else if (_panelStep == 3 && label == "offers") _key.Key = KeyCode.Escape;
        else return;
        // The step tells the two menu visits apart: at step 0 the menu opens the settings, at step
        // 2 it starts play. After step 3 no branch matches and the tour is over.
        _panelStep++;
        _for = 0f;
    }

    private void Click(string name)
    {
        var button = SceneObject.Find(name)?.GetComponent<Button>();
        if (button == null) return;
        ((RectTransform)button.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        // Aims at the midpoint of two opposite corners: (100, 40) and (300, 120) give (200, 80).
        // The click is only queued here and is sent by the next poll.
        _key.ClickAt = new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }

    protected override void Update()
    {
        string label = Label();
        // A new label restarts the wait, so a screen is shot only after showing without
        // interruption for its settling time.
        if (label != _label)
        {
            _label = label;
            _for = 0f;
            return;
        }
        _for += Time.UnscaledDeltaTime;
        // Must run before the check below, which returns for labels already taken, the very ones
        // the tour waits for.
        if (_panels) Panels(label);
        if (label.Length == 0 || _taken.Contains(label) || _for < Settle(label)) return;
        _taken.Add(label);
        _key.Press = true;
        Log.Info("AgencyShots - " + label + " at frame " + Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Minigames are matched by prefix because their label also carries the type name. Casting,
    /// posing, photoshoot panels, offers, settings and pause fall through to 1.2 seconds.
    /// </summary>
    private static float Settle(string label) => label.StartsWith("minigame", StringComparison.Ordinal) ? 4f
        : label is "intro" or "scoring" ? 3.5f : label is "menu" ? 0.5f : label is "result" ? 1.3f : 1.2f;

    private string Label()
    {
        // The game state is tested before the stages, so a stage still active under the pause or
        // the result does not decide the label. An empty result means there is nothing to shoot.
        var state = GameLogic.Instance?.CurrentState;
        if (state is GameStateMenu)
        {
            var settings = FindObjectOfType<GameplaySettingsView>();
            return settings != null && settings.IsOpened ? "settings" : "menu";
        }
        if (state is GameStateLevelWon) return "result";
        if (state is GameStatePaused) return "pause";
        FindObjectsOfType(_stages);
        foreach (var stage in _stages)
        {
            if (!stage.IsActive) continue;
            switch (stage)
            {
                case ZembrookProductIntroductionMainController: return "intro";
                case ZembrookModelSelectionMainController: return "casting";
                case ZembrookModelPosingMainController: return "posing";
                case ZembrookLevelEndScoringMainController: return "scoring";
                case ZembrookPhotoshootMainController:
                    var views = new List<ZembrookPhotoshootSelectionView>();
                    FindObjectsOfType(views);
                    // The visible panel's name is part of the label, so differently named panels
                    // get a shot each. With none visible the label is empty and the wait starts
                    // again.
                    foreach (var v in views)
                        if (v.SceneObject.ActiveInHierarchy) return "photoshoot " + v.SceneObject.Name;
                    return "";
                case ZembrookMinigameGenericController:
                    var game = FindObjectOfType<ZembrookMinigameCustomControllerBase>();
                    return game != null ? "minigame " + game.GetType().Name : "";
            }
        }
        var selection = FindObjectOfType<ZembrookJobSelectionController>();
        // Swiping counts as no screen, so the offers are shot only after they have come to rest.
        return selection != null && selection.IsInSelection && !selection.IsInSwiping ? "offers" : "";
    }

    /// <summary>Adds a press of the screenshot key (or another key, or a click) after whatever the host reports.</summary>
    private sealed class KeyPress : IInputSource
    {
        public IInputSource? Inner;
        public bool Press;
        public KeyCode? Key;
        public Vector2? ClickAt;
        private KeyCode? _releaseKey;
        private bool _releaseButton;
        private Vector2 _at;

        /// <summary>
        /// Host input goes first, then releases of what the previous poll pressed, then new
        /// presses. A synthetic press is thus held from one poll to the next, giving the game a
        /// separate down and up.
        /// </summary>
        public void Poll(InputFeed feed)
        {
            Inner?.Poll(feed);
            if (_releaseKey is { } up) feed.KeyUp(up);
            _releaseKey = null;
            if (_releaseButton)
            {
                // The position is sent again so that the release lands where the press did, even
                // if the host has just reported the pointer elsewhere.
                feed.MousePosition(_at);
                feed.MouseButtonUp(0);
            }
            _releaseButton = false;
            // The screenshot key takes the single key slot. Within one update this cannot displace
            // the tour's Esc, since the tour acts only on labels already shot and the screenshot
            // only on new ones.
            if (Press) Key = KeyCode.F12;
            Press = false;
            if (Key is { } down)
            {
                feed.KeyDown(down);
                _releaseKey = down;
                Key = null;
            }
            if (ClickAt is { } at)
            {
                _at = at;
                feed.MousePosition(at);
                feed.MouseButtonDown(0);
                _releaseButton = true;
                ClickAt = null;
            }
        }
    }
}
