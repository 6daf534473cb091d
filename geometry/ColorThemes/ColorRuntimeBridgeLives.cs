using System.Collections;
using Platform;

/// <summary>Blinks materials when a life is lost: each blink set's material runs along its gradient over
/// <see cref="BlinkingDuration"/> seconds and ends at the gradient's end. A new loss restarts the blink.</summary>
public class ColorRuntimeBridgeLives : Behaviour
{
    public const string BlinkingRoutine = "BlinkingCRT";

    private static ColorRuntimeBridgeLives? s_instance;

    static ColorRuntimeBridgeLives()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public float BlinkingDuration = 0.25f;
    public List<ExtraBlinkSet> ExtraBlinkSetList = new();

    private LivesController? _subscribed;

    /// <summary>The cached instance, or the scene's single bridge while none is cached.</summary>
    public static ColorRuntimeBridgeLives? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<ColorRuntimeBridgeLives>();
            return s_instance;
        }
    }

    protected override void Start()
    {
        var lives = LivesController.Instance;
        if (lives == null) return;
        ResetBlinkingColor();
        lives.OnLifeLost.AddListener(OnLifeLost);
        _subscribed = lives;
    }

    protected override void OnDestroy()
    {
        _subscribed?.OnLifeLost.RemoveListener(OnLifeLost);
        _subscribed = null;
    }

    public void StartBlinking()
    {
        StopCoroutine(BlinkingRoutine);
        StartCoroutine(BlinkingRoutine);
    }

    /// <summary>Every blink set at the end of its gradient.</summary>
    public void ResetBlinkingColor() => ApplyAll(1f);

    public void OnLifeLost(int newLives) => StartBlinking();

    /// <summary>Adds a blink from <paramref name="dangerColor"/> (held up to 0.85 of the blink) to
    /// <paramref name="okColor"/> at its end.</summary>
    public void AddExtraBlinkSet(Material material, Color dangerColor, Color okColor) =>
        ExtraBlinkSetList.Add(new ExtraBlinkSet { Material = material, Gradient = GradientUtilityQor.GradFromColors(dangerColor, okColor, 0.85f, 1f) });

    private void ApplyAll(float t)
    {
        for (int i = 0; i < ExtraBlinkSetList.Count; i++) ExtraBlinkSetList[i]?.Apply(t);
    }

    private IEnumerator BlinkingCRT()
    {
        float t = 0f;
        while (t < BlinkingDuration)
        {
            ApplyAll(t / BlinkingDuration);
            t += Time.DeltaTime;
            yield return null;
        }
        ApplyAll(1f);
    }
}
