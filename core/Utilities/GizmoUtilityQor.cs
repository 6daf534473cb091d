using System.Numerics;
using Platform;

/// <summary>Debug shapes drawn with the current gizmo colour. Angles are in degrees.</summary>
public static class GizmoUtilityQor
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>A line from <paramref name="position"/> along the angle in the XY plane.</summary>
    public static void DrawLine(Vector3 position, float angle, float length)
    {
        float a = angle * Deg2Rad;
        Gizmos.DrawLine(position, position + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * length);
    }

    /// <summary>A closed polygon in the horizontal plane; its first and last points coincide, so it has sides - 1 edges.</summary>
    public static void DrawCircleY(Vector3 position, float radius, int sides = 16)
    {
        if (sides <= 1) return;
        var previous = position + radius * CirclePointXZ(0, sides);
        for (int i = 1; i < sides; i++)
        {
            var p = position + radius * CirclePointXZ(i, sides);
            Gizmos.DrawLine(previous, p);
            previous = p;
        }
    }

    /// <summary>The same polygon in the XY plane.</summary>
    public static void DrawCircleXY(Vector3 position, float radius, int sides = 16)
    {
        if (sides <= 1) return;
        var previous = position + radius * CirclePointXY(0, sides);
        for (int i = 1; i < sides; i++)
        {
            var p = position + radius * CirclePointXY(i, sides);
            Gizmos.DrawLine(previous, p);
            previous = p;
        }
    }

    /// <summary>Two horizontal circles half the height above and below, joined by vertical lines.</summary>
    public static void DrawCylinderY(Vector3 position, float radius, float height, int sides = 16)
    {
        var half = new Vector3(0f, height / 2f, 0f);
        DrawCircleY(position + half, radius, sides);
        DrawCircleY(position - half, radius, sides);
        var lower = position - half;
        for (int i = 0; i < sides; i++)
        {
            var p = lower + radius * CirclePointXZ(i, sides);
            Gizmos.DrawLine(p, p + new Vector3(0f, height, 0f));
        }
    }

    // Point i of a circle whose last point closes on the first (a single point sits at angle 0).
    private static float CircleAngle(int i, int sides) => sides > 1 ? i * 360f / (sides - 1) * Deg2Rad : 0f;

    private static Vector3 CirclePointXZ(int i, int sides)
    {
        float a = CircleAngle(i, sides);
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static Vector3 CirclePointXY(int i, int sides)
    {
        float a = CircleAngle(i, sides);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }
}
