using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The glass-and-cannon game played: glasses stand in rings on a round platform, a cannon behind the camera fires a
/// ball along -z every two seconds, and a drag (or Left/Right) turns the rings so glasses come into the balls' path.
/// Every glass knocked off the platform scores a point; with none left the level is won in slow motion, with a bonus
/// for few balls. Three levels, the menu with Play, the 3-2-1 countdown, four colour themes; keys 1 to 5 reload the
/// scene in that capture mode. GLASS_SCRIPT=1 plays it by itself; GLASS_CAPTURE_MODE=N starts in mode N.
/// </summary>
[SceneEntry(94)]
public sealed class GlassScene : SceneBuilder
{
    public const string SceneName = "glass";
    public const string CaptureModeVariable = "GLASS_CAPTURE_MODE";
    /// <summary>Ring degrees per screen pixel of horizontal drag.</summary>
    public const float DragDegreesPerPixel = 0.5f;
    /// <summary>Ring degrees per second while Left or Right is held.</summary>
    public const float KeyDegreesPerSecond = 120f;
    public static readonly Vector3 CannonSpawn = new(1.5f, 0.8f, 28f);
    public static readonly Vector3 RingCentre = new(0f, 0.1f, 0f);

    private static int s_captureMode = -1;

    static GlassScene()
    {
        Runtime.RegisterStaticReset(static () => s_captureMode = -1);
    }

    public override string Name => SceneName;
    public override string Description => "Glass-and-cannon game: turn the rings of glasses (drag or Left/Right) into the cannon's path, knock every glass off the platform, win in slow motion with a par bonus; three levels, four themes, keys 1-5 reload in a capture mode";

    /// <summary>The capture mode the scene is built in: the one asked for by the keys 1 to 5, else
    /// GLASS_CAPTURE_MODE, else 1.</summary>
    public static int CaptureMode
    {
        get
        {
            if (s_captureMode < 0) s_captureMode = ModeFromEnvironment();
            return s_captureMode;
        }
        set => s_captureMode = value;
    }

    private static int ModeFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(CaptureModeVariable);
        if (string.IsNullOrEmpty(text)) return 1;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) && mode is >= 1 and <= 5) return mode;
        Log.Error("GlassScene - " + CaptureModeVariable + " is \"" + LogText.Escape(text) + "\", not a mode from 1 to 5: mode 1");
        return 1;
    }

    /// <summary>The three levels: two rings at a par of 2, then two bigger sets.</summary>
    public static LevelDataSO_Lumenhop[] LevelAssets()
    {
        return new[]
        {
            Level("Glass Level 1", 2, new GlassSpawnData(1.5f, 0f, 8, 0f), new GlassSpawnData(1f, 0f, 6, 30f)),
            Level("Glass Level 2", 4, new GlassSpawnData(1.9f, 0f, 12, 0f), new GlassSpawnData(1.3f, 0f, 8, 22.5f)),
            Level("Glass Level 3", 5, new GlassSpawnData(2.05f, 0f, 14, 0f), new GlassSpawnData(1.5f, 0f, 10, 18f), new GlassSpawnData(0.95f, 0f, 6, 30f)),
        };
    }

    private static LevelDataSO_Lumenhop Level(string name, int par, params GlassSpawnData[] rings)
    {
        var level = DataAsset.Create<LevelDataSO_Lumenhop>(name);
        level.LevelDataSerializable.IdealBallCount = par;
        level.LevelDataSerializable.GlassSpawnDataList.AddRange(rings);
        return level;
    }

    public override void Build(Scene scene)
    {
        // The scripted player goes first, so its clean start happens before the level index is loaded.
        if (GlassAutoplay.IsRequested) new SceneObject("Autoplay").AddComponent<GlassAutoplay>();

        var themes = new GlassThemes();
        var parts = new GlassParts(themes);
        RenderSettings.AmbientLight = new Color(0.55f, 0.56f, 0.62f);
        SceneKit.Sun(new Vector3(48f, -30f, 0f), 1.05f);

        // The camera sits on a mount; the capture switch may move it to the shifted one.
        var camera = SceneKit.MainCamera(new Color(0.6f, 0.75f, 0.95f));
        camera.FieldOfView = 42f;
        camera.FarClipPlane = 150f;
        var defaultMount = Mount("Camera Mount Default", new Vector3(0f, 7.4f, 11.8f), new Vector3(0f, 0.1f, 3.4f));
        var shiftedMount = Mount("Camera Mount Shifted", new Vector3(6.2f, 4.6f, 9.4f), new Vector3(0.3f, 0f, 1.4f));
        camera.Transform.SetParent(defaultMount, false);
        var background = parts.Background(camera.Transform);

        var flow = GameFlowKit.Build("Glass", camera, startPlaying: false);
        var levels = DataAsset.Create<LevelDataManager>("Glass Levels");
        levels.LevelData.AddRange(LevelAssets());
        flow.Levels.LevelDataManager = levels;
        var services = flow.Manager.SceneObject;
        services.AddComponent<ScoreManager>();
        services.AddComponent<ScoreBridge>().CanGiveScoreOnWin = false;
        services.AddComponent<VibrationManager>();

        parts.Platform();
        var ringCentre = new SceneObject("Ring Centre").Transform;
        ringCentre.Position = RingCentre;
        parts.Hub(ringCentre);
        var muzzle = parts.Cannon();
        var fireEffect = parts.FireEffect(muzzle.Position);
        var knockEffect = parts.KnockEffect();
        var ballTemplate = parts.BallTemplate(out var trail);
        var glassTemplate = parts.GlassTemplate(knockEffect);

        var game = new SceneObject("Glass Game");
        var glasses = game.AddComponent<LumenhopGlassManager>();
        glasses.GlassTemplate = glassTemplate;
        glasses.RingCenterTransform = ringCentre;
        glasses.TimeScaleSlowCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        glasses.TimeScaleSlowDuration = 0.35f;
        var cannon = game.AddComponent<LumenhopCannonManager>();
        cannon.BallTemplate = ballTemplate;
        cannon.SpawnPositionTransform = muzzle;
        cannon.InitialDelay = 0.4f;
        cannon.OnBallFired.Bind(fireEffect.Burst);
        var input = game.AddComponent<HorizontalPositionInput>();
        input.CanUseInput = false;
        input.UseKeyboardAxisRaw = true;
        // The camera looks along -z, so the screen's right is the world's -x: the ring turns the other way round
        // to keep the front glasses under the finger.
        input.Speed = -1f;
        input.TouchInputSpeed = DragDegreesPerPixel;
        input.KeyboardInputSpeed = KeyDegreesPerSecond;
        var inputManager = game.AddComponent<LumenhopInputManager>();
        inputManager.HorizontalPositionInput = input;
        var ring = game.AddComponent<LumenhopRingController>();
        ring.Input = input;
        ring.TransformToRotate = ringCentre;
        game.AddComponent<LumenhopVibrationBridge>();
        var scoreBridge = game.AddComponent<ScoreBridgeLumenhop>();
        flow.Add(glasses, cannon, inputManager);

        var ui = GlassUi.Build(flow);
        scoreBridge.ScreenCenterPositionReferenceTransform = ui.ScorePopupPoint;

        var colours = new SceneObject("Colours");
        var colourManager = colours.AddComponent<ColorRuntimeManager>();
        var holder = colours.AddComponent<SceneColorInfoMono_Lumenhop>();
        colourManager.SceneColorInfoBaseMono = holder;
        colourManager.ColorDataManager = themes.Default;
        holder.BackgroundLineRenderer = background;
        holder.BallTemplateTrailRenderer = trail;
        holder.BallMaterial = themes.Ball;
        holder.CannonMaterial = themes.Cannon;
        holder.CannonTopMaterial = themes.CannonTop;
        holder.FloorTrackMaterial = themes.FloorTrack;
        holder.GlassMaterial = themes.Glass;
        holder.RingMaterial = themes.Ring;
        holder.UIGraphicsList.AddRange(ui.ThemedGraphics);
        colours.AddComponent<ColorRuntimeBridgeLevels>();

        var capture = new SceneObject("Capture Switch").AddComponent<LumenhopTestVideoFeaturesManager>();
        capture.FeatureMode = CaptureMode;
        capture.CDMDefault = themes.Default;
        capture.CDMDark = themes.Dark;
        capture.CDMNonTransparent = themes.NonTransparent;
        capture.CDMDarkNonTransparent = themes.DarkNonTransparent;
        capture.VFXBallFire = fireEffect.SceneObject;
        capture.VFXGlassKnock = knockEffect.SceneObject;
        capture.BallTemplate = ballTemplate;
        capture.CameraTransformRootDefault = defaultMount;
        capture.CameraTransformRootShifted = shiftedMount;
        game.AddComponent<GlassCaptureKeys>();
    }

    private static Transform Mount(string name, Vector3 position, Vector3 lookAt)
    {
        var mount = new SceneObject(name).Transform;
        mount.Position = position;
        mount.Rotation = Rotations.LookRotation(lookAt - position, Vector3.UnitY);
        return mount;
    }
}

/// <summary>Keys 1 to 5 reload the glass scene in that capture mode (the level and score stay saved).</summary>
public sealed class GlassCaptureKeys : Behaviour
{
    private static readonly KeyCode[] s_keys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5 };

    protected override void Update()
    {
        for (int i = 0; i < s_keys.Length; i++)
        {
            if (!Input.GetKeyDown(s_keys[i])) continue;
            GlassScene.CaptureMode = i + 1;
            Log.Info("GlassScene - reloading in capture mode " + (i + 1).ToString(CultureInfo.InvariantCulture));
            SceneManager.LoadScene(GlassScene.SceneName);
            return;
        }
    }
}
