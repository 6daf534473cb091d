using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Pulses a UI image's alpha between two values, period after period, until stopped; red, green
/// and blue stay as they were when the pulse started.</summary>
public class RepeatableImageAlphaTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public Image? Image;
    public Vector2 StartEndAlphaValue = new(0f, 1f);
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.25f;
    public bool UseMirroredSampling = true;
    public bool UseScaledTime = true;
    public bool StartOnEnable;
    public bool StopOnDisable;

    protected override void Reset()
    {
        Image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        if (StartOnEnable) StartTween();
    }

    protected override void OnDisable()
    {
        if (!StopOnDisable) return;
        StopCoroutine(RoutineName);
        if (!Alive(Image)) return;
        var c = Image!.Color;
        c.A = StartEndAlphaValue.X;
        Image.Color = c;
    }

    public void StartTween()
    {
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    private IEnumerator CRT()
    {
        if (!Alive(Image))
        {
            TweenTiming.MissingTarget(this, nameof(Image));
            yield break;
        }
        float duration = TweenTiming.Checked(Duration, nameof(Duration), this);
        var color = Image!.Color;
        float t = 0f;
        while (Alive(Image))
        {
            float u = TweenTiming.Sample(t, duration, UseMirroredSampling);
            color.A = Mathx.Lerp(StartEndAlphaValue.X, StartEndAlphaValue.Y, Curve.Evaluate(u));
            Image!.Color = color;
            t += TweenTiming.FrameTime(UseScaledTime);
            yield return null;
        }
    }
}
