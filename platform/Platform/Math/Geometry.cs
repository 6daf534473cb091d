using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
[Serializable]
public struct Ray
{
    public Vector3 Origin;
    private Vector3 _direction;

    /// <param name="direction">Normalised; a zero direction stays zero.</param>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Mathx.NormalizeSafe(direction);
    }

    /// <summary>Unit length (zero only when set from a zero vector); setting normalises.</summary>
    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = Mathx.NormalizeSafe(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    public override readonly string ToString() => "Origin: " + GeometryText.V(Origin) + ", Dir: " + GeometryText.V(_direction);
}

/// <summary>A 2D half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
[Serializable]
public struct Ray2D
{
    public Vector2 Origin;
    private Vector2 _direction;

    public Ray2D(Vector2 origin, Vector2 direction)
    {
        Origin = origin;
        _direction = Mathx.NormalizeSafe(direction);
    }

    public Vector2 Direction
    {
        readonly get => _direction;
        set => _direction = Mathx.NormalizeSafe(value);
    }

    public readonly Vector2 GetPoint(float distance) => Origin + _direction * distance;

    public override readonly string ToString() => "Origin: " + GeometryText.V(Origin) + ", Dir: " + GeometryText.V(_direction);
}

/// <summary>An axis-aligned box by centre and half-size. Containment and intersection include the faces.</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    /// <summary>Half the size.</summary>
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    /// <summary>Grows the box to include <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to include <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    }

    /// <summary>Grows the size by <paramref name="amount"/> on every axis (half on each side).</summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public void Expand(Vector3 amount) => Extents += amount * 0.5f;

    public readonly bool Contains(Vector3 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        Vector3 aMin = Min, aMax = Max, bMin = o.Min, bMax = o.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Squared distance from the box to <paramref name="point"/>; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Whether the ray hits the box; <paramref name="distance"/> is the distance along the ray to
    /// the entry point, 0 when the ray starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        Vector3 min = Min, max = Max, o = ray.Origin, d = ray.Direction;
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (lo - oa) * inv, t2 = (hi - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => "Center: " + GeometryText.V(Center) + ", Extents: " + GeometryText.V(Extents);
}

/// <summary>The plane dot(Normal, p) + Distance = 0 with a unit normal; the positive side is the one the normal points to.</summary>
[Serializable]
public struct Plane
{
    private Vector3 _normal;
    public float Distance;

    /// <summary>The plane through <paramref name="point"/> with the given normal (normalised).</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        _normal = Mathx.NormalizeSafe(normal);
        Distance = -Vector3.Dot(_normal, point);
    }

    public Plane(Vector3 normal, float distance)
    {
        _normal = Mathx.NormalizeSafe(normal);
        Distance = distance;
    }

    /// <summary>Unit length; setting normalises.</summary>
    public Vector3 Normal
    {
        readonly get => _normal;
        set => _normal = Mathx.NormalizeSafe(value);
    }

    public void SetNormalAndPosition(Vector3 normal, Vector3 point)
    {
        _normal = Mathx.NormalizeSafe(normal);
        Distance = -Vector3.Dot(_normal, point);
    }

    /// <summary>Signed distance: positive on the normal's side.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + Distance;

    /// <summary>True on the side the normal points to.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>Where the ray's line crosses the plane. Returns true when it does so ahead of the origin;
    /// a crossing behind gives false with a negative <paramref name="enter"/>; a parallel ray gives false and 0.</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.Direction, _normal);
        float ndot = -Vector3.Dot(ray.Origin, _normal) - Distance;
        if (MathF.Abs(vdot) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        return enter > 0f;
    }

    public override readonly string ToString() =>
        "(normal:" + GeometryText.V(_normal) + ", distance:" + Distance.ToString("F2", CultureInfo.InvariantCulture) + ")";
}

internal static class GeometryText
{
    public static string V(Vector3 v)
    {
        var ci = CultureInfo.InvariantCulture;
        return "(" + v.X.ToString("F2", ci) + ", " + v.Y.ToString("F2", ci) + ", " + v.Z.ToString("F2", ci) + ")";
    }

    public static string V(Vector2 v)
    {
        var ci = CultureInfo.InvariantCulture;
        return "(" + v.X.ToString("F2", ci) + ", " + v.Y.ToString("F2", ci) + ")";
    }
}
