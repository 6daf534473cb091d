using System.Globalization;
using Platform;

/// <summary>Time helpers shared by the small repeatable and restartable tweens.</summary>
internal static class TweenTiming
{
    /// <summary>What a duration that is not above zero counts as (seconds).</summary>
    internal const float MinimumDuration = 0.01f;

    /// <summary><paramref name="duration"/> when above zero; otherwise 0.01 s, with a warning naming the field.</summary>
    internal static float Checked(float duration, string field, Component owner)
    {
        if (duration > 0f) return duration;
        Log.Warning(owner.GetType().Name + " - " + field + " " + duration.ToString("0.###", CultureInfo.InvariantCulture) + " on \""
            + owner.SceneObject.Name + "\" is not above zero; it counts as 0.01 s", owner);
        return MinimumDuration;
    }

    /// <summary>The position 0..1 of <paramref name="t"/> within its period; every second period runs
    /// backwards when <paramref name="mirrored"/>.</summary>
    internal static float Sample(float t, float duration, bool mirrored)
    {
        float periods = MathF.Floor(t / duration);
        float u = (t - duration * periods) / duration;
        if (mirrored && ((long)periods & 1L) == 1L) u = 1f - u;
        return u;
    }

    /// <summary>The frame's scaled or unscaled time.</summary>
    internal static float FrameTime(bool scaled) => scaled ? Time.DeltaTime : Time.UnscaledDeltaTime;

    /// <summary>Logs that <paramref name="owner"/> has nothing to animate; the routine then ends.</summary>
    internal static void MissingTarget(Component owner, string field) =>
        Log.Error(owner.GetType().Name + " - no " + field + " on \"" + owner.SceneObject.Name + "\", nothing animated", owner);
}
