using System.Numerics;
using Platform;

/// <summary>
/// Emits a flat field of cube particles on a regular x-y grid: the whole rectangle, or only the cells whose
/// centres fall inside an area given as triangles (the surface a cut or a slice took away), in which case the
/// grid can also be fitted to the area's own bounds.
/// </summary>
public class ParticleSystemSpawnInGrid : Behaviour
{
    public Vector2 MinXYLimits = new(-10f, -10f);
    public Vector2 MaxXYLimits = new(10f, 10f);
    public int ParticleCountPerAxis = 10;
    /// <summary>Read by nothing.</summary>
    public int FloorCountPerAxis = 9;
    public bool UseMinMaxOfDiscardedArea;
    public float MinCubeSize = 1f;
    public int MaxCubesInAxis = 20;
    public ParticleSystem? PS;

    /// <summary>Emits every cell of the grid over the limits; the cell size comes from the x range and serves both axes.</summary>
    public void SpawnInFullArea()
    {
        if (!EngineObject.Alive(PS)) return;
        float c = (MaxXYLimits.X - MinXYLimits.X) / ParticleCountPerAxis;
        var emit = new EmitParams { StartSize = c };
        for (int i = 0; i < ParticleCountPerAxis; i++)
        for (int j = 0; j < ParticleCountPerAxis; j++)
        {
            emit.Position = new Vector3(MinXYLimits.X + c * i + c / 2f, MinXYLimits.Y + c * j + c / 2f, 0f);
            PS!.Emit(emit, 1);
        }
    }

    /// <summary>Emits the grid cells whose centres lie inside the triangles given by consecutive index triples
    /// into <paramref name="vertices"/>.</summary>
    public void OnSurfaceDiscardedListener(List<Vector2> vertices, int[] indices)
    {
        if (!EngineObject.Alive(PS) || vertices == null || vertices.Count == 0 || indices == null) return;
        for (int t = 0; t < indices.Length; t++)
        {
            if ((uint)indices[t] < (uint)vertices.Count) continue;
            Log.Error("ParticleSystemSpawnInGrid - index " + indices[t].ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is outside the " + vertices.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " vertices of the area; nothing is emitted", this);
            return;
        }
        if (UseMinMaxOfDiscardedArea)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(-float.MaxValue);
            for (int v = 0; v < vertices.Count; v++)
            {
                min = Vector2.Min(min, vertices[v]);
                max = Vector2.Max(max, vertices[v]);
            }
            float s = MathF.Max(max.X - min.X, max.Y - min.Y);
            int n = Math.Min(MaxCubesInAxis, Mathx.CeilToInt(s / MinCubeSize));
            EmitInside(vertices, indices, min, s / n, n);
        }
        else
        {
            EmitInside(vertices, indices, MinXYLimits, (MaxXYLimits.X - MinXYLimits.X) / ParticleCountPerAxis, ParticleCountPerAxis);
        }
    }

    private void EmitInside(List<Vector2> vertices, int[] indices, Vector2 min, float c, int n)
    {
        var emit = new EmitParams { StartSize = c };
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            var centre = new Vector2(min.X + c * i + c / 2f, min.Y + c * j + c / 2f);
            if (!MeshUtilityQor.IsPositionInArea(centre, vertices, indices)) continue;
            emit.Position = new Vector3(centre, 0f);
            PS!.Emit(emit, 1);
        }
    }

    protected override void OnDrawGizmosSelected()
    {
        var centre = (MinXYLimits + MaxXYLimits) / 2f;
        var size = MaxXYLimits - MinXYLimits;
        Gizmos.DrawWireCube(new Vector3(centre, 0f), new Vector3(size, 0f));
    }
}
