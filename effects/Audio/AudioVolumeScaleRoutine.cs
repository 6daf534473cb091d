using System.Collections;
using Platform;

/// <summary>The shared volume fade of the scale-volume components: from one local scale to another over a
/// duration of scaled game time, along a curve whose value is clamped to 0..1.</summary>
internal static class AudioVolumeScaleRoutine
{
    internal const string Name = "CRT";

    public static IEnumerator Run(AudioSourceScaleVolumeBySettings target, float start, float end, float duration, AnimationCurve? curve)
    {
        float t = 0f;
        while (t < duration)
        {
            Set(target, start, end, curve, t / duration);
            t += Time.DeltaTime;
            yield return null;
        }
        Set(target, start, end, curve, 1f);
    }

    private static void Set(AudioSourceScaleVolumeBySettings target, float start, float end, AnimationCurve? curve, float u)
    {
        if (!target.IsAlive) return;
        float factor = Mathx.Clamp01(curve?.Evaluate(u) ?? u);
        target.SetLocalVolumeScale(start + (end - start) * factor);
    }
}
