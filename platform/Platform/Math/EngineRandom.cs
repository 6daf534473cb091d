using System.Numerics;

namespace Platform;

/// <summary>The runtime's seedable random source. Float ranges include both ends; int ranges exclude the maximum.</summary>
public sealed class EngineRandom
{
    private const int ValueSteps = 16777216; // 2^24: every step is exact in a float

    private System.Random _rng;

    public EngineRandom(int seed) => _rng = new System.Random(seed);

    /// <summary>A source over a given generator (tests use it to pin the raw draws).</summary>
    internal EngineRandom(System.Random source) => _rng = source;

    public void Reseed(int seed) => _rng = new System.Random(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void InitState(int seed) => Reseed(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(_rng.Next(0, ValueSteps + 1) / (double)ValueSteps);

    /// <summary>A float in [min, max], both ends included (the ends may be given in either order).</summary>
    public float Range(float min, float max)
    {
        float r = min + (max - min) * Value;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>An int in [min, max); min when min == max. With max below min the range is (max, min].</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (max < min) return (int)(max + 1L + _rng.NextInt64(0, (long)min - max));
        return _rng.Next(min, max);
    }

    /// <summary>A point uniformly distributed inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point uniformly distributed inside the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point uniformly distributed on the surface of the unit sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            double z = _rng.NextDouble() * 2.0 - 1.0;
            double phi = _rng.NextDouble() * 2.0 * Math.PI;
            double r = Math.Sqrt(Math.Max(0.0, 1.0 - z * z));
            return new Vector3((float)(r * Math.Cos(phi)), (float)(r * Math.Sin(phi)), (float)z);
        }
    }

    /// <summary>A rotation uniformly distributed over all orientations.</summary>
    public Quaternion Rotation
    {
        get
        {
            double u1 = _rng.NextDouble(), u2 = _rng.NextDouble() * 2.0 * Math.PI, u3 = _rng.NextDouble() * 2.0 * Math.PI;
            double a = Math.Sqrt(1.0 - u1), b = Math.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(
                (float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3))));
        }
    }

    /// <summary>Same as <see cref="Rotation"/>.</summary>
    public Quaternion RotationUniform => Rotation;

    public Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    public Color ColorHSV(float hueMin, float hueMax) => ColorHSV(hueMin, hueMax, 0f, 1f, 0f, 1f, 1f, 1f);

    public Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax) =>
        ColorHSV(hueMin, hueMax, saturationMin, saturationMax, 0f, 1f, 1f, 1f);

    public Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin, float valueMax) =>
        ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, 1f, 1f);

    /// <summary>A colour with hue, saturation, value and alpha each drawn from its range (all in [0, 1]).</summary>
    public Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax,
        float valueMin, float valueMax, float alphaMin, float alphaMax)
    {
        float h = Mathx.LerpUnclamped(hueMin, hueMax, Value);
        float s = Mathx.LerpUnclamped(saturationMin, saturationMax, Value);
        float v = Mathx.LerpUnclamped(valueMin, valueMax, Value);
        var c = Color.HSVToRGB(h, s, v, true);
        c.A = Mathx.LerpUnclamped(alphaMin, alphaMax, Value);
        return c;
    }

    private float Signed() => (float)(_rng.NextDouble() * 2.0 - 1.0);
}
