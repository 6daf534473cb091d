using System.Numerics;
using Platform;

/// <summary>Small vector conversions and range helpers. A 2D vector used as a range holds (min, max).</summary>
public static class VectorUtilityQor
{
    private const float Deg2Rad = 0.017453292f;

    public static Vector3 ToVector3XZ(this Vector2Int v) => new(v.X, 0f, v.Y);

    public static Vector2 ToVector2(this Vector2Int v) => new(v.X, v.Y);

    /// <summary>A random int from x to y, y included when <paramref name="isEndRangeInclusive"/>.</summary>
    public static int Random(this Vector2Int v, bool isEndRangeInclusive) =>
        isEndRangeInclusive ? Rng.Range(v.X, v.Y + 1) : Rng.Range(v.X, v.Y);

    /// <summary>A random float from x to y, both ends possible.</summary>
    public static float Random(this Vector2 v) => Rng.Range(v.X, v.Y);

    /// <summary>The unit direction in the XZ plane for an angle in degrees: (cos, 0, -sin).</summary>
    public static Vector3 AngleTOXZVector(this float angle)
    {
        float r = angle * Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    /// <summary>x + (y - x) * t with t clamped to 0..1.</summary>
    public static float Lerp(this Vector2 v, float t) => v.X + (v.Y - v.X) * Mathx.Clamp01(t);

    /// <summary>a + (b - a) * t with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Mathx.Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between x and y, clamped to 0..1; 0 when x equals y.</summary>
    public static float InverseLerp(this Vector2 v, float value)
    {
        if (v.X == v.Y) return 0f;
        return Mathx.Clamp01((value - v.X) / (v.Y - v.X));
    }
}
