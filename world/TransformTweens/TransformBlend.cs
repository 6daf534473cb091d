using System.Numerics;

/// <summary>Clamped blends of positions and rotations that land exactly on their ends at 0 and 1.</summary>
internal static class TransformBlend
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return a + (b - a) * t;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return Quaternion.Slerp(a, b, t);
    }
}
