using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// A short-lived text or icon over the game (praise, a score gain, a countdown number, a flying coin):
/// each time the component is enabled it runs once, fading through its gradient, scaling along its curve
/// and moving from where it stands, then announces the end with itself, so the spawner can act on the
/// arrival (credit <see cref="Amount"/>, add to the score). Templates keep it disabled; the spawner fills
/// it and then enables it. Nothing here removes the item: the template binds that to <see cref="OnCompleted"/>.
/// </summary>
public class FloatingText : Behaviour
{
    internal const string RunRoutine = "CRT";

    public float Duration = 1f;
    public bool UseUnscaledTime;
    public RectTransform? RectTransform;
    public Vector3 PositionOffset = new(0f, 1f, 0f);
    public AnimationCurve PositionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float ScaleAmplitude = 1f;
    public AnimationCurve ScaleCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public Gradient Gradient = new();
    public AnimationCurve ColorCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public List<Graphic> GraphicsToColor = new();
    public List<Shadow> BaseMeshEffectToColorAlpha = new();
    public bool UseNormalJitter;
    public List<AnimationCurve> NormalJitterCurvesList = new();
    public Vector2 JitterAmplitudeRange = new(0.5f, 1.5f);
    public bool UseJitterAmplitudeAsScreenPercentage = true;
    public Text? Text;
    public RichText? RichText;
    public Canvas? MyCanvas;
    public bool ShouldTweenPosition = true;
    /// <summary>Template setting; nothing reads it.</summary>
    public bool CanUseOverrideEndPosition = true;
    public bool ShouldOverrideEndPosition;
    public Vector3 OverrideEndPosition;
    public EngineEvent OnStart = new();
    public EngineEvent OnCompleted = new();
    public readonly SafeEvent<FloatingText> OnCompletedSafe = new();
    /// <summary>What the item stands for, read by the completion listener (a currency amount, say).</summary>
    public int Amount;

    /// <summary>Raised once with the item when its object is deactivated or destroyed during a run, so a
    /// spawner whose payload must not be lost can settle it then; no completion follows for that run.</summary>
    internal readonly SafeEvent<FloatingText> OnRunAbandoned = new();

    private bool _running;

    /// <summary>True from the start of a run until its completion or abandonment.</summary>
    internal bool IsRunning => _running;

    /// <summary>The x and y of the item's local position; writing sets the local position to (x, y, 0).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Mover.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Mover.LocalPosition = new Vector3(value.X, value.Y, 0f);
    }

    private Transform Mover => EngineObject.Alive(RectTransform) ? RectTransform! : Transform;

    /// <summary>Writes the text to <see cref="Text"/>, or else to <see cref="RichText"/>; without either, nowhere.</summary>
    public void SetText(string text)
    {
        if (EngineObject.Alive(Text)) Text!.Text = text;
        else if (EngineObject.Alive(RichText)) RichText!.Text = text;
    }

    /// <summary>The graphics take the colour; the shadow effects keep their own colour and take its alpha.</summary>
    public void SetColor(Color c)
    {
        var graphics = GraphicsToColor;
        for (int i = 0; i < graphics.Count; i++)
            if (EngineObject.Alive(graphics[i])) graphics[i].Color = c;
        var shadows = BaseMeshEffectToColorAlpha;
        for (int i = 0; i < shadows.Count; i++)
        {
            if (!EngineObject.Alive(shadows[i])) continue;
            var own = shadows[i].EffectColor;
            own.A = c.A;
            shadows[i].EffectColor = own;
        }
    }

    /// <summary>Recolours every colour key of the gradient (times and alpha keys kept), then the item.</summary>
    public void SetStartingColors(Color c)
    {
        var keys = Gradient.ColorKeys;
        for (int i = 0; i < keys.Length; i++) keys[i].Color = c;
        Gradient.SetKeys(keys, Gradient.AlphaKeys);
        SetColor(c);
    }

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(RectTransform)) RectTransform = Transform as RectTransform;
        SetColor(Tint(0f));
        if (EngineObject.Alive(MyCanvas)) MyCanvas!.Enabled = true;
        // Disabling does not end a routine; a new enable starts the run afresh instead of running twice.
        StopCoroutine(RunRoutine);
        _running = true;
        StartCoroutine(RunRoutine, Run());
    }

    // Deactivation ends the run's routine; a disable of the component alone does not, so that one is ignored.
    protected override void OnDisable()
    {
        if (_running && !SceneObject.ActiveInHierarchy) Abandon();
    }

    protected override void OnDestroy()
    {
        if (_running) Abandon();
    }

    private void Abandon()
    {
        _running = false;
        OnRunAbandoned.Invoke(this);
    }

    private IEnumerator Run()
    {
        OnStart.Invoke();

        bool worldSpace = ShouldOverrideEndPosition;
        Vector3 start, end;
        if (worldSpace)
        {
            start = Transform.Position;
            end = OverrideEndPosition;
        }
        else
        {
            var p = Position;
            start = new Vector3(p.X, p.Y, 0f);
            end = start + PositionOffset;
        }

        float t = 0f;
        var normal = Vector3.Zero;
        float amplitude = 0f;
        AnimationCurve? jitter = null;
        if (UseNormalJitter)
        {
            if (NormalJitterCurvesList.Count == 0)
            {
                Log.Error("FloatingText - UseNormalJitter is set but NormalJitterCurvesList is empty; flying without wobble", this);
            }
            else
            {
                jitter = NormalJitterCurvesList[Rng.Range(0, NormalJitterCurvesList.Count)];
                amplitude = Rng.Range(JitterAmplitudeRange.X, JitterAmplitudeRange.Y);
                if (UseJitterAmplitudeAsScreenPercentage) amplitude *= Screen.Width;
                normal = JitterNormal(end - start);
            }
        }

        while (t < Duration)
        {
            float f = t / Duration;
            SetColor(Tint(Evaluate(ColorCurve, f)));
            SetUniformScale(ScaleAmplitude * Evaluate(ScaleCurve, f));
            if (ShouldTweenPosition)
            {
                var offset = jitter != null ? amplitude * Evaluate(jitter, f) * normal : Vector3.Zero;
                Place(offset + Vector3.Lerp(start, end, Mathx.Clamp01(Evaluate(PositionCurve, f))), worldSpace);
            }
            t += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            yield return null;
        }

        SetColor(Tint(1f));
        SetUniformScale(ScaleAmplitude * Evaluate(ScaleCurve, 1f));
        Place(Vector3.Lerp(start, end, Mathx.Clamp01(Evaluate(PositionCurve, 1f))), worldSpace);

        _running = false;
        OnCompletedSafe.Invoke(this);
        OnCompleted.Invoke();
    }

    /// <summary>The sideways direction of a flight along <paramref name="d"/>: the unit vector of (d.y, d.x, 0),
    /// the components exchanged and neither negated; zero for a flight without x and y extent.</summary>
    internal static Vector3 JitterNormal(Vector3 d)
    {
        var n = new Vector3(d.Y, d.X, 0f);
        float length = n.Length();
        return length > 1e-6f ? n / length : Vector3.Zero;
    }

    private void Place(Vector3 p, bool worldSpace)
    {
        if (worldSpace) Transform.Position = p;
        else Position = new Vector2(p.X, p.Y);
    }

    private void SetUniformScale(float s) => Transform.LocalScale = new Vector3(s, s, s);

    private Color Tint(float at) => Gradient != null ? Gradient.Evaluate(at) : Color.White;

    // A curve the content cleared reads as the identity, so the item still runs.
    private static float Evaluate(AnimationCurve? curve, float f) => curve != null ? curve.Evaluate(f) : f;
}
