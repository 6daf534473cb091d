/*
 * Holds the particle settings that may be fixed, random or time-varying, as two value types, one
 * for numbers and one for colours. Mode selects which fields count, and the constructors and
 * implicit conversions set it to match their arguments. Evaluate then turns a normalised time and
 * a blend into one value. The types draw no random numbers themselves: the caller supplies the
 * blend, fresh for start values but fixed per particle for over-lifetime ones, so a particle keeps
 * its place between the two ends as it ages.
 */
namespace Platform;

public enum ParticleSystemCurveMode { Constant, Curve, TwoCurves, TwoConstants }
public enum ParticleSystemGradientMode { Color, Gradient, TwoColors, TwoGradients, RandomColor }

/// <summary>A number that is a constant, a random value between two constants, a curve over the
/// normalised time, or a random blend of two curves.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode Mode;
    public float ConstantMin;
    public float ConstantMax;
    public AnimationCurve? CurveMin;
    /// <summary>
    /// Also holds the single curve of Curve mode; CurveMin is read only for TwoCurves.
    /// </summary>
    public AnimationCurve? CurveMax;
    /// <summary>
    /// Scales the curve modes only; the constant modes ignore it.
    /// </summary>
    public float CurveMultiplier;

    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        ConstantMin = constant;
        ConstantMax = constant;
        CurveMin = null;
        CurveMax = null;
        CurveMultiplier = 1f;
    }

    /// <summary>
    /// Two plain numbers mean a random range, not a multiplier and a value. Chaining sets both ends
    /// to min, then the upper one is replaced.
    /// </summary>
    public MinMaxCurve(float min, float max) : this(min)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        ConstantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve) : this(0f)
    {
        Mode = ParticleSystemCurveMode.Curve;
        CurveMax = curve;
        CurveMultiplier = multiplier;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max) : this(0f)
    {
        Mode = ParticleSystemCurveMode.TwoCurves;
        CurveMin = min;
        CurveMax = max;
        CurveMultiplier = multiplier;
    }

    /// <summary>The constant (or the upper constant).</summary>
    public float Constant
    {
        readonly get => ConstantMax;
        // Sets both ends but leaves Mode alone, so in a curve mode the new number has no effect on
        // Evaluate.
        set { ConstantMax = value; ConstantMin = value; }
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at normalised time <paramref name="t"/> with blend <paramref name="random"/> (0..1)
    /// between the two ends of a two-value setting.</summary>
    public readonly float Evaluate(float t, float random = 0.5f)
    {
        switch (Mode)
        {
            case ParticleSystemCurveMode.Constant: return ConstantMax;
            // Not clamped: 2 to 6 with a blend of 0.25 gives 3, and a blend outside 0..1 would
            // leave the range.
            case ParticleSystemCurveMode.TwoConstants: return ConstantMin + (ConstantMax - ConstantMin) * random;
            case ParticleSystemCurveMode.Curve: return (CurveMax?.Evaluate(t) ?? 0f) * CurveMultiplier;
            default:
            {
                // A missing curve counts as 0. Curve values 1 and 3, blend 0.5 and multiplier 2
                // give 4.
                float a = CurveMin?.Evaluate(t) ?? 0f, b = CurveMax?.Evaluate(t) ?? 0f;
                return (a + (b - a) * random) * CurveMultiplier;
            }
        }
    }

    /// <summary>The largest value the setting can give (for bounds).</summary>
    public readonly float MaxValue
    {
        get
        {
            switch (Mode)
            {
                case ParticleSystemCurveMode.Constant: return ConstantMax;
                case ParticleSystemCurveMode.TwoConstants: return MathF.Max(ConstantMin, ConstantMax);
                default:
                {
                    float m = 0f;
                    // Samples nine times, 0, 0.125 up to 1, at both blend ends because either
                    // curve may be the higher. Starting from 0 keeps the result from going
                    // negative.
                    for (int i = 0; i <= 8; i++) m = MathF.Max(m, MathF.Max(Evaluate(i / 8f, 0f), Evaluate(i / 8f, 1f)));
                    return m;
                }
            }
        }
    }
}

/// <summary>A colour that is fixed, random between two colours, a gradient over the normalised time,
/// a random blend of two gradients, or a random pick from a gradient.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemGradientMode Mode;
    public Color ColorMin;
    public Color ColorMax;
    public Gradient? GradientMin;
    public Gradient? GradientMax;

    public MinMaxGradient(Color color)
    {
        Mode = ParticleSystemGradientMode.Color;
        ColorMin = color;
        ColorMax = color;
        GradientMin = null;
        GradientMax = null;
    }

    public MinMaxGradient(Color min, Color max) : this(max)
    {
        Mode = ParticleSystemGradientMode.TwoColors;
        ColorMin = min;
    }

    public MinMaxGradient(Gradient gradient) : this(Color.White)
    {
        Mode = ParticleSystemGradientMode.Gradient;
        GradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max) : this(Color.White)
    {
        Mode = ParticleSystemGradientMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
    }

    /// <summary>The colour (or the upper colour).</summary>
    public Color Color
    {
        readonly get => ColorMax;
        set { ColorMax = value; ColorMin = value; }
    }

    public Gradient? Gradient
    {
        readonly get => GradientMax;
        // Mode stays as it was, so the gradient shows only if a gradient mode is already set.
        set => GradientMax = value;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    public readonly Color Evaluate(float t, float random = 0.5f)
    {
        switch (Mode)
        {
            case ParticleSystemGradientMode.Color: return ColorMax;
            case ParticleSystemGradientMode.TwoColors: return Color.LerpUnclamped(ColorMin, ColorMax, random);
            case ParticleSystemGradientMode.Gradient: return GradientMax?.Evaluate(t) ?? Color.White;
            // The blend, not the time, is the position in the gradient, so a fixed blend keeps one
            // colour for life.
            case ParticleSystemGradientMode.RandomColor: return GradientMax?.Evaluate(random) ?? Color.White;
            default:
            {
                // A missing gradient counts as white, which leaves a colour multiplied by it
                // unchanged.
                var a = GradientMin?.Evaluate(t) ?? Color.White;
                var b = GradientMax?.Evaluate(t) ?? Color.White;
                return Color.LerpUnclamped(a, b, random);
            }
        }
    }
}
