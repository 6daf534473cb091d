using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Runs the paint-and-effects scene: the effect keys, the hue key, the ball's push and the level replay.
/// The status text changes only on input or when the level is set up again.</summary>
public sealed class PaintAndEffectsDriver : Behaviour
{
    public static readonly Color PaintColour = new(0.12f, 0.32f, 0.75f);
    public const float SaturationStep = 0.1f;

    public Camera? Camera;
    public PostProcessGrayscale? Grayscale;
    public PostProcessTextureFog? Fog;
    public PostProcessVisor? Visor;
    public SceneObject? VisorInset;
    public DrawOnCylinder? Painter;
    public GenericGrassPatchController? Grass;
    public ParticleSystem? Blades;
    public ParticleSystemPeriodicProximityKillController? Kill;
    public ParticleSystemPeriodicRotationController? Turn;
    public Rigidbody? Ball;
    public VoxelGrid3DController? Voxels;
    public GameplayManager? Flow;
    public Text? Status;

    /// <summary>How hard WASD push the ball (metres per second squared).</summary>
    public float Push = 7f;

    public float Saturation { get; private set; }

    /// <summary>Levels set up so far (the first one included).</summary>
    public int Setups { get; private set; }

    private bool _statusStale = true;

    protected override void Start()
    {
        // The patch starts grown; cut blades grow back.
        if (Blades != null) Blades.Emit(Blades.Main.MaxParticles);
        // The rotation controller works on the kill controller's buffer, so both see the same particles.
        if (Turn != null && Kill?.Particles != null) Turn.SetParticles(Kill.Particles);
        Grayscale?.SetSaturation(Saturation);
        Flow?.OnSetupGameplayDone.AddListener(OnLevelSetUp);
    }

    protected override void OnDestroy() => Flow?.OnSetupGameplayDone.RemoveListener(OnLevelSetUp);

    private void OnLevelSetUp(bool advanced, bool scoreKept)
    {
        Setups++;
        _statusStale = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.G)) Toggle(Grayscale);
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) StepSaturation(+1);
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) StepSaturation(-1);
        if (Input.GetKeyDown(KeyCode.F)) Toggle(Fog);
        if (Input.GetKeyDown(KeyCode.V))
        {
            Toggle(Visor);
            VisorInset?.SetActive(Visor != null && Visor.Enabled);
        }
        if (Input.GetKeyDown(KeyCode.H) && Painter != null)
        {
            Painter.UseHueColor = !Painter.UseHueColor;
            if (!Painter.UseHueColor) Painter.SetPaintColor(PaintColour);
            _statusStale = true;
        }
        // While the hue cycles, the brush tip shows the colour it paints now.
        if (Painter != null && Painter.UseHueColor && Painter.ToolMaterial != null)
            Painter.ToolMaterial.SetColor(Material.TintColorId, Painter.GetPaintColor() * 0.5f);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Replay();
        if (_statusStale) ShowStatus();
    }

    protected override void FixedUpdate()
    {
        if (Ball == null) return;
        var push = Vector3.Zero;
        if (Input.GetKey(KeyCode.D)) push.X += 1f;
        if (Input.GetKey(KeyCode.A)) push.X -= 1f;
        if (Input.GetKey(KeyCode.W)) push.Z += 1f;
        if (Input.GetKey(KeyCode.S)) push.Z -= 1f;
        if (push == Vector3.Zero) return;
        Ball.AddForce(Vector3.Normalize(push) * Push, ForceMode.Acceleration);
    }

    private void Toggle(Behaviour? effect)
    {
        if (effect == null) return;
        effect.Enabled = !effect.Enabled;
        _statusStale = true;
    }

    private void StepSaturation(int direction)
    {
        float next = Mathx.Clamp(MathF.Round((Saturation + direction * SaturationStep) * 10f) / 10f, 0f, 1f);
        if (next == Saturation) return;
        Saturation = next;
        Grayscale?.SetSaturation(Saturation);
        _statusStale = true;
    }

    /// <summary>Ends the level and sets it up again: the voxels go at unsetup and come back at setup.</summary>
    public void Replay()
    {
        if (Flow == null || !Flow.IsInGameplay) return;
        Flow.DoResetLevelKeepScore();
    }

    private void ShowStatus()
    {
        _statusStale = false;
        if (Status == null) return;
        Status.Text = "grayscale " + OnOff(Grayscale) + " (saturation " + Saturation.ToString("0.0", CultureInfo.InvariantCulture) + ")   fog "
            + OnOff(Fog) + "   visor " + OnOff(Visor) + "\nhue " + (Painter != null && Painter.UseHueColor ? "cycling" : "off")
            + "   voxel level set up " + Setups.ToString(CultureInfo.InvariantCulture) + (Setups == 1 ? " time" : " times");
    }

    private static string OnOff(Behaviour? b) => b != null && b.Enabled ? "on" : "off";
}

/// <summary>
/// Plays the paint-and-effects scene by itself when the environment variable PAINT_EFFECTS_DEMO is set: a wavy
/// stroke round the front of the vase, a second one in cycling hues, the ball rolled through the grass, one replay
/// of the voxel level, and then the effects the variable names ("gray", "fog", "visor", any mix, e.g.
/// "gray,fog"), switched on near the end so a screenshot shows them. Not part of the game: only the scene builder
/// adds it, and only when asked.
/// </summary>
public sealed class PaintAndEffectsScriptedDemo : Behaviour
{
    public const string EnvironmentVariable = "PAINT_EFFECTS_DEMO";
    public const int EffectsFrame = 200;

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public PaintAndEffectsDriver? Driver;

    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        var cam = Driver?.Camera;
        if (cam == null) return;
        Stroke(cam, 8, 50, 0.35f, 0f);
        _script.Tap(KeyCode.H, 62);
        Stroke(cam, 66, 44, -0.45f, 1.3f);

        _script.Press(KeyCode.W, 10).Press(KeyCode.A, 40).Release(KeyCode.A, 75).Release(KeyCode.W, 95);
        _script.Press(KeyCode.D, 110).Press(KeyCode.S, 150).Release(KeyCode.D, 190).Release(KeyCode.S, 185);
        _script.Tap(KeyCode.Return, 140);

        var wanted = Environment.GetEnvironmentVariable(EnvironmentVariable) ?? "";
        if (wanted.Contains("gray", StringComparison.OrdinalIgnoreCase))
            _script.Tap(KeyCode.G, EffectsFrame).Tap(KeyCode.Equals, EffectsFrame + 3).Tap(KeyCode.Equals, EffectsFrame + 6);
        if (wanted.Contains("fog", StringComparison.OrdinalIgnoreCase)) _script.Tap(KeyCode.F, EffectsFrame + 1);
        if (wanted.Contains("visor", StringComparison.OrdinalIgnoreCase)) _script.Tap(KeyCode.V, EffectsFrame + 2);
    }

    // A wave across the front of the vase, from one side to the other, with the pointer held.
    private void Stroke(Camera cam, int start, int frames, float height, float phase)
    {
        var centre = PaintAndEffectsScene.VaseCentre;
        float r = PaintAndEffectsScene.VaseRadius;
        for (int k = 0; k <= frames; k++)
        {
            float t = k / (float)frames;
            float angle = (-62f + 124f * t) * Rotations.Deg2Rad;
            float y = height + 0.28f * MathF.Sin(t * MathF.PI * 3f + phase);
            var world = centre + new Vector3(r * MathF.Sin(angle), y, -r * MathF.Cos(angle));
            var s = cam.WorldToScreenPoint(world);
            _script.MoveTo(new Vector2(s.X, s.Y), start + k);
        }
        _script.PressButton(0, start + 1).ReleaseButton(0, start + frames);
    }
}
