/*
 * Provides integer vectors of two and three components for grid-like coordinates. Arithmetic works
 * component by component and stays in integers; lengths and distances go through an integer sum of
 * squares and become floats only at the square root. Conversion to the float vectors is implicit,
 * whereas going back requires choosing a rounding method. Equality in each type is defined once in
 * its == operator, which the other comparisons call.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// A mutable value type: assigning it copies both components, so changing the copy leaves the
/// source alone.
/// </summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>
    /// A new value is made on each read, so a caller that modifies its copy cannot alter the
    /// constant.
    /// </summary>
    public static Vector2Int Zero => new(0, 0);
    public static Vector2Int One => new(1, 1);
    public static Vector2Int Up => new(0, 1);
    public static Vector2Int Down => new(0, -1);
    public static Vector2Int Left => new(-1, 0);
    public static Vector2Int Right => new(1, 0);

    /// <summary>
    /// Computed in int, so the sum must fit: a lone component of 46340 does, 46341 does not.
    /// Comparing squared lengths avoids the square root.
    /// </summary>
    public readonly int SqrMagnitude => X * X + Y * Y;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>
    /// Subtracts in integers first, so both the difference and its square have to fit in int.
    /// </summary>
    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).Magnitude;
    /// <summary>
    /// Works per component, so the result may be neither input: (1, 5) and (3, 2) give (1, 2).
    /// </summary>
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));

    /// <summary>
    /// Each component is rounded on its own by Mathx, which also decides how halves are treated.
    /// </summary>
    public static Vector2Int RoundToInt(Vector2 v) => new(Mathx.RoundToInt(v.X), Mathx.RoundToInt(v.Y));
    /// <summary>
    /// For negative coordinates, flooring differs from a cast: -0.5 floors to -1, whereas a cast
    /// gives 0.
    /// </summary>
    public static Vector2Int FloorToInt(Vector2 v) => new(Mathx.FloorToInt(v.X), Mathx.FloorToInt(v.Y));
    public static Vector2Int CeilToInt(Vector2 v) => new(Mathx.CeilToInt(v.X), Mathx.CeilToInt(v.Y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);
    /// <summary>
    /// Scales component by component; this is not a dot product.
    /// </summary>
    public static Vector2Int operator *(Vector2Int a, Vector2Int b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2Int operator *(Vector2Int a, int s) => new(a.X * s, a.Y * s);
    public static Vector2Int operator *(int s, Vector2Int a) => new(a.X * s, a.Y * s);
    /// <summary>Integer division, truncating towards zero.</summary>
    public static Vector2Int operator /(Vector2Int a, int s) => new(a.X / s, a.Y / s);
    /// <summary>
    /// The single definition of equality for this type; != and both Equals methods rely on it.
    /// </summary>
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    /// <summary>
    /// Implicit for convenience, though integers beyond 2^24 in magnitude may be rounded in a
    /// float.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
    /// <summary>
    /// The new z is 0. The cast is explicit, so a change of dimension is visible at the call.
    /// </summary>
    public static explicit operator Vector3Int(Vector2Int v) => new(v.X, v.Y, 0);

    public readonly bool Equals(Vector2Int o) => this == o;
    /// <summary>
    /// Null or a boxed value of another type gives false, without converting between vector types.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && this == v;
    /// <summary>
    /// HashCode.Combine uses a seed chosen per process, so do not store these hashes or compare
    /// them between runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() =>
        "(" + X.ToString(CultureInfo.InvariantCulture) + ", " + Y.ToString(CultureInfo.InvariantCulture) + ")";
}

/// <summary>
/// Follows the same rules as Vector2Int with a third component, so a change to the behaviour of one
/// usually belongs in both.
/// </summary>
[Serializable]
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X;
    public int Y;
    public int Z;

    /// <summary>
    /// z may be left out, which places the vector in the z = 0 plane.
    /// </summary>
    public Vector3Int(int x, int y, int z = 0)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Vector3Int Zero => new(0, 0, 0);
    public static Vector3Int One => new(1, 1, 1);
    public static Vector3Int Up => new(0, 1, 0);
    public static Vector3Int Down => new(0, -1, 0);
    public static Vector3Int Left => new(-1, 0, 0);
    public static Vector3Int Right => new(1, 0, 0);
    /// <summary>
    /// Forward is +z, matching the direction LookRotation aligns.
    /// </summary>
    public static Vector3Int Forward => new(0, 0, 1);
    public static Vector3Int Back => new(0, 0, -1);

    /// <summary>
    /// Three squares share the int range, so with equal components the largest that fits is 26754.
    /// </summary>
    public readonly int SqrMagnitude => X * X + Y * Y + Z * Z;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).Magnitude;
    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
    /// <summary>
    /// With Min, this yields the corners of the box around two points, whichever way round they are
    /// given.
    /// </summary>
    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));

    public static Vector3Int RoundToInt(Vector3 v) => new(Mathx.RoundToInt(v.X), Mathx.RoundToInt(v.Y), Mathx.RoundToInt(v.Z));
    /// <summary>
    /// Sends each point to the lower corner of its unit cell, including below zero.
    /// </summary>
    public static Vector3Int FloorToInt(Vector3 v) => new(Mathx.FloorToInt(v.X), Mathx.FloorToInt(v.Y), Mathx.FloorToInt(v.Z));
    public static Vector3Int CeilToInt(Vector3 v) => new(Mathx.CeilToInt(v.X), Mathx.CeilToInt(v.Y), Mathx.CeilToInt(v.Z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3Int operator -(Vector3Int a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3Int operator *(Vector3Int a, Vector3Int b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static Vector3Int operator *(Vector3Int a, int s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vector3Int operator *(int s, Vector3Int a) => new(a.X * s, a.Y * s, a.Z * s);
    /// <summary>Integer division, truncating towards zero.</summary>
    public static Vector3Int operator /(Vector3Int a, int s) => new(a.X / s, a.Y / s, a.Z / s);
    /// <summary>
    /// Equality for this type is decided here; a new component would have to be added here and in
    /// GetHashCode.
    /// </summary>
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);

    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Drops z, so converting to two dimensions and back loses it; that is why the cast must be
    /// written out.
    /// </summary>
    public static explicit operator Vector2Int(Vector3Int v) => new(v.X, v.Y);

    public readonly bool Equals(Vector3Int o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Vector3Int v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString()
    {
        // The invariant culture keeps digits and the minus sign the same under every regional
        // setting.
        var ci = CultureInfo.InvariantCulture;
        return "(" + X.ToString(ci) + ", " + Y.ToString(ci) + ", " + Z.ToString(ci) + ")";
    }
}
