using System.Numerics;
using Platform;

/// <summary>One ring of glasses around the ring centre: its radius, its height above the centre, how many glasses
/// stand on it and the angle of the first one.</summary>
[Serializable]
public struct GlassSpawnData
{
    public float Radius;
    /// <summary>Height above the ring centre.</summary>
    public float Height;
    public int GlassCount;
    /// <summary>Degrees.</summary>
    public float AngleOffset;

    public GlassSpawnData(float radius, float height, int glassCount, float angleOffset)
    {
        Radius = radius;
        Height = height;
        GlassCount = glassCount;
        AngleOffset = angleOffset;
    }

    /// <summary>The angle in degrees of glass <paramref name="index"/>: 360 / count x index + offset.</summary>
    public readonly float GetAngle(int index) => 360f / GlassCount * index + AngleOffset;

    /// <summary>Where glass <paramref name="index"/> stands around <paramref name="center"/> (world axes).</summary>
    public readonly Vector3 GetPosition(Vector3 center, int index)
    {
        float a = GetAngle(index) * Rotations.Deg2Rad;
        return center + Vector3.UnitY * Height + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Radius;
    }

    /// <summary>Editor preview: an upright cylinder (radius 0.25, height 0.75, 16 segments) over each glass place.</summary>
    public readonly void DrawGizmos(Vector3 center)
    {
        for (int i = 0; i < GlassCount; i++)
            GizmoUtilityQor.DrawCylinderY(GetPosition(center, i) + new Vector3(0f, 0.375f, 0f), 0.25f, 0.75f, 16);
    }
}
