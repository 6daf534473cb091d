using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// A repeating scale pulse on a button (a "tap me" Play button): cycle after cycle between two scales,
/// every second cycle backwards when mirrored. Pressing the button freezes the pulse where it is; releasing
/// it starts the pulse again from its start.
/// </summary>
public class ButtonRepeatableScaleTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public Button? Button;
    public Transform? TargetTransform;
    public Vector3 StartScale = Vector3.One;
    public Vector3 EndScale = Vector3.One;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>One cycle (seconds).</summary>
    public float Duration = 0.25f;
    public bool UseMirroredSampling = true;
    public bool UseScaledTime = true;
    public bool StartOnEnable;
    public bool StopOnDisable;
    public bool StopScalingOnClicked;
    /// <summary>With <see cref="StopScalingOnClicked"/>: a click disables this component instead of pausing the pulse.</summary>
    public bool DisableOnClicked = true;
    /// <summary>With <see cref="StopOnDisable"/>: the scale goes back to <see cref="StartScale"/>.</summary>
    public bool ResetScaleOnDisable;
    /// <summary>The pulse ran before a press paused it.</summary>
    public bool WasScaling;
    public bool IsScaling;

    protected override void Awake()
    {
        if (!Alive(Button))
        {
            Log.Error("ButtonRepeatableScaleTween - no Button on \"" + SceneObject.Name + "\"; presses do not pause the pulse", this);
            return;
        }
        var trigger = Button!.SceneObject.GetOrAddComponent<EventTrigger>();
        trigger.AddEventType(EventTriggerType.PointerDown, StopScaling);
        trigger.AddEventType(EventTriggerType.PointerUp, ContinueScaling);
        if (!StopScalingOnClicked) return;
        if (DisableOnClicked) Button.OnClick.AddListener(DisableSelf);
        else Button.OnClick.AddListener(StopScaling);
    }

    protected override void OnEnable()
    {
        if (StartOnEnable) StartScaling();
    }

    // Without StopOnDisable the pulse runs on while the component is disabled.
    protected override void OnDisable()
    {
        if (!StopOnDisable) return;
        StopCoroutine(RoutineName);
        if (ResetScaleOnDisable && Alive(TargetTransform)) TargetTransform!.LocalScale = StartScale;
    }

    protected override void Reset()
    {
        Button = GetComponent<Button>();
        TargetTransform = Transform;
    }

    private void DisableSelf() => Enabled = false;

    /// <summary>Starts the pulse from the beginning of its first cycle.</summary>
    public void StartScaling()
    {
        IsScaling = true;
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    /// <summary>Freezes the pulse where it is.</summary>
    public void StopScaling()
    {
        if (IsScaling) WasScaling = true;
        StopCoroutine(RoutineName);
        IsScaling = false;
    }

    /// <summary>Starts the pulse again when it has run before (every release after the first run does).</summary>
    public void ContinueScaling()
    {
        if (WasScaling) StartScaling();
    }

    private IEnumerator CRT()
    {
        float t = 0f;
        bool warned = false;
        while (true)
        {
            var target = TargetTransform;
            if (!Alive(target))
            {
                Log.Error("ButtonRepeatableScaleTween - no TargetTransform on \"" + SceneObject.Name + "\", nothing pulses", this);
                yield break;
            }
            float duration = Duration;
            if (duration > 0f) target!.LocalScale = Vector3.Lerp(StartScale, EndScale, Sample(t, duration));
            else
            {
                // A cycle of no length has no position in it (t mod 0): the scale holds its start.
                if (!warned)
                {
                    warned = true;
                    Log.Warning("ButtonRepeatableScaleTween - Duration " + duration.ToString("0.###", CultureInfo.InvariantCulture) + " on \""
                        + SceneObject.Name + "\" is not above zero; the scale holds StartScale", this);
                }
                target!.LocalScale = StartScale;
            }
            yield return null;
            t += UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        }
    }

    private float Sample(float t, float duration)
    {
        float cycles = MathF.Floor(t / duration);
        float u = (t - duration * cycles) / duration;
        if (UseMirroredSampling && ((long)cycles & 1L) == 1L) u = 1f - u;
        return Curve != null ? Curve.Evaluate(u) : u;
    }
}
