using System.Collections;
using Platform;

/// <summary>Pulses a UI image's alpha between two values, period after period, until stopped; red, green
/// and blue stay as they were when the pulse started.</summary>
public class RepeatableImageAlphaTween : ImageAlphaTweenBase
{
    public bool UseMirroredSampling = true;
    public bool UseScaledTime = true;
    public bool StopOnDisable;

    protected override void OnDisable()
    {
        if (!StopOnDisable) return;
        StopCoroutine(RoutineName);
        if (!Alive(Image)) return;
        var c = Image!.Color;
        c.A = StartEndAlphaValue.X;
        Image.Color = c;
    }

    protected override IEnumerator CRT()
    {
        if (!TryBegin(out float duration, out var color)) yield break;
        float t = 0f;
        while (Alive(Image))
        {
            float u = TweenTiming.Sample(t, duration, UseMirroredSampling);
            SetAlpha(ref color, Curve.Evaluate(u));
            t += TweenTiming.FrameTime(UseScaledTime);
            yield return null;
        }
    }
}
