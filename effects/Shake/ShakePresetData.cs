using System.Numerics;
using Platform;

/// <summary>
/// A designer's shake: how long it lasts, how strong it is over its life, how fast it swings and on which
/// axes. Time enters only through the two curves, over normalised time 0..1.
/// </summary>
[Serializable]
public class ShakePresetData
{
    /// <summary>Durations below this count as this (seconds).</summary>
    internal const float MinimumDuration = 0.01f;

    private const float TwoPi = 6.2831855f;

    public string ID = "";
    public float Duration = 1f;
    public float AmplitudeScale = 1f;
    public AnimationCurve AmplitudeCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    /// <summary>The axes to shake on, each 1 (on) or 0 (off).</summary>
    public Vector3 Axes = Vector3.One;
    /// <summary>The phase in turns (scaled by <see cref="FrequencyBase"/>) over normalised time.</summary>
    public AnimationCurve FrequencyCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public float FrequencyBase = 1f;
    /// <summary>Draw a new direction every frame instead of one per shake.</summary>
    public bool UseRandomSphereEachFrame;

    /// <summary>The signed offset at <paramref name="t"/> seconds into the shake.</summary>
    public float GetValueForTime(float t)
    {
        float u = t / MathF.Max(MathF.Abs(Duration), MinimumDuration);
        float a = AmplitudeCurve.Evaluate(u);
        float f = FrequencyCurve.Evaluate(u);
        return MathF.Sin(FrequencyBase * TwoPi * f) * (AmplitudeScale * a);
    }

    /// <summary>A direction for the preset's axes: inside the unit sphere for three axes, inside the unit
    /// circle of the chosen plane for two, the axes themselves otherwise.</summary>
    public Vector3 GetVectorValue()
    {
        float s = Axes.X + Axes.Y + Axes.Z;
        if (s >= 3f) return Rng.InsideUnitSphere;
        if (s >= 2f)
        {
            var c = Rng.InsideUnitCircle;
            if (Axes.X + Axes.Z >= 2f) return new Vector3(c.X, 0f, c.Y);
            if (Axes.X + Axes.Y >= 2f) return new Vector3(c.X, c.Y, 0f);
            return new Vector3(0f, c.X, c.Y);
        }
        return Axes;
    }

    /// <summary>A new direction on every call, times the offset at <paramref name="t"/>.</summary>
    public Vector3 GetRandomVectorValueForTime(float t) => GetVectorValue() * GetValueForTime(t);

    public Vector3 GetCustomVectorValueForTime(float t, Vector3 v) => v * GetValueForTime(t);
}
