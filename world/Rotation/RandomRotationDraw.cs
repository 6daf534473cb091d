using System.Numerics;
using Platform;

/// <summary>The draw shared by the random rotation setters.</summary>
internal static class RandomRotationDraw
{
    /// <summary>A uniformly distributed rotation, or the rotation of Euler angles drawn per axis (x, then y,
    /// then z) between the limits.</summary>
    public static Quaternion Next(bool uniform, Vector3 min, Vector3 max)
    {
        if (uniform) return Rng.RotationUniform;
        float x = Rng.Range(min.X, max.X);
        float y = Rng.Range(min.Y, max.Y);
        float z = Rng.Range(min.Z, max.Z);
        return Rotations.Euler(x, y, z);
    }

    public static void Write(Transform target, Quaternion rotation, bool local)
    {
        if (local) target.LocalRotation = rotation;
        else target.Rotation = rotation;
    }
}
