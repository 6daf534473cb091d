/*
 * Times turning a grid mesh into OBJ text. Setup builds the grid for the current Vertices value,
 * hangs it on a scene object and calls the benchmark method once itself, to check the text and
 * print its length. The measured runs then export the same filter again and again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary><see cref="RuntimeObjExporter.MeshToString"/> of one grid mesh of 1,000, 100,000 and 1,000,000
/// vertices (positions, normals and UVs; two triangles per grid cell), on a turned, moved object so every
/// position and normal goes through its transform. The text's size is printed by the set-up, for MB/s.</summary>
[MemoryDiagnoser]
public class ObjExportBench
{
    [Params(1_000, 100_000, 1_000_000)]
    public int Vertices;

    private Runtime _runtime = null!;
    private MeshFilter _filter = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        // The grids are 100 x 10, 250 x 400 and 1,000 x 1,000. Any other count gets width 1,000,
        // so it must be a multiple of that and at least 2,000: the division drops a remainder, and
        // a single row makes the second UV coordinate 0 / 0.
        int width = Vertices == 1_000 ? 100 : Vertices == 100_000 ? 250 : 1_000;
        int rows = Vertices / width;
        var o = new SceneObject("Grid");
        o.Transform.Position = new Vector3(1.5f, -2f, 30f);
        o.Transform.Rotation = Rotations.Euler(10f, 35f, 0f);
        _filter = o.AddComponent<MeshFilter>();
        _filter.SharedMesh = Grid(width, rows);
        var text = Export();
        // Both the object and the mesh are named Grid, the name this header check expects.
        if (text.Length == 0 || !text.StartsWith("g Grid\n", StringComparison.Ordinal)) throw new InvalidOperationException("no OBJ text");
        Console.WriteLine("// OBJ text of " + Vertices + " vertices: " + text.Length + " characters (ASCII: as many bytes)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    /// <summary>
    /// PrepareFileWrite runs inside the call, so its cost is part of every measurement.
    /// </summary>
    [Benchmark(Description = "MeshToString")]
    public string Export() => RuntimeObjExporter.MeshToString(_filter, RuntimeObjExporter.PrepareFileWrite());

    private static Mesh Grid(int width, int rows)
    {
        var v = new Vector3[width * rows];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < width; c++)
            {
                int i = r * width + c;
                // Uneven heights and spacing, so the numbers have their full digits.
                v[i] = new Vector3(c * 0.137f, MathF.Sin(c * 0.31f + r * 0.17f) * 0.42f, r * 0.129f);
                // Scaled to unit length but not derived from the heights: it changes with the
                // column only.
                n[i] = Vector3.Normalize(new Vector3(-0.1f * MathF.Cos(c * 0.31f), 1f, -0.07f));
                uv[i] = new Vector2(c / (float)(width - 1), r / (float)(rows - 1));
            }
        // Six indices per cell, which the loops below fill exactly: 100 x 10 vertices make 99 x 9
        // cells and 5,346 indices.
        var tris = new int[(width - 1) * (rows - 1) * 6];
        int t = 0;
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < width; c++)
            {
                int i = r * width + c;
                // With width 100 the first cell gives 0, 100, 1 and 1, 100, 101: two triangles
                // sharing the diagonal from 1 to 100, wound the same way.
                tris[t++] = i; tris[t++] = i + width; tris[t++] = i + 1;
                tris[t++] = i + 1; tris[t++] = i + width; tris[t++] = i + width + 1;
            }
        var mesh = new Mesh("Grid");
        mesh.SetVertices(v);
        mesh.Normals = n;
        mesh.Uv = uv;
        mesh.SetTriangles(tris, 0);
        return mesh;
    }
}
