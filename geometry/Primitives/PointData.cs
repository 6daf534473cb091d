using System.Numerics;

/// <summary>One typed-in vertex of <see cref="GenerateMeshFromPoints"/>: its position and texture coordinate.</summary>
[Serializable]
public class PointData
{
    public Vector3 Position;
    public Vector2 Uv;

    public PointData()
    {
    }

    public PointData(Vector3 position, Vector2 uv)
    {
        Position = position;
        Uv = uv;
    }
}
