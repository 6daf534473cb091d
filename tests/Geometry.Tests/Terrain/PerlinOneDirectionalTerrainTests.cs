/*
 * Checks the mesh, line and collider that GenerateTerrain builds from noise sampled along one
 * axis. Each test wires the component in a headless scene, sets its fields before generating, then
 * reads back the shared mesh, the LineRenderer and Points, whose samples have to agree. Vertex
 * indices are written in terms of the sample count P: 2P for the top, then the wall and
 * bottom-edge copies up to 6P, then four corners of the bottom face.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class PerlinOneDirectionalTerrainTests
{
    /// <summary>
    /// The setup callback runs last, so a test can override the wiring as well as the settings.
    /// BuildScene has to run its callback before it returns, because terrain stays null until then.
    /// </summary>
    private static PerlinOneDirectionalTerrain Terrain(HeadlessFixture f, Action<PerlinOneDirectionalTerrain>? setup = null)
    {
        PerlinOneDirectionalTerrain terrain = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Dunes");
            terrain = o.AddComponent<PerlinOneDirectionalTerrain>();
            terrain.MeshFilter = o.AddComponent<MeshFilter>();
            terrain.LineRenderer = o.AddComponent<LineRenderer>();
            terrain.MeshCollider = o.AddComponent<MeshCollider>();
            setup?.Invoke(terrain);
        });
        return terrain;
    }

    // Vertices 6P + 4 and indices 18P − 12; a count below 2 samples as 2.
    [Theory]
    [InlineData(2, 2, 16, 24)]
    [InlineData(1, 2, 16, 24)]
    [InlineData(0, 2, 16, 24)]
    [InlineData(-5, 2, 16, 24)]
    [InlineData(3, 3, 22, 42)]
    [InlineData(100, 100, 604, 1788)]
    public void The_strip_has_a_top_two_walls_and_a_bottom(int pointCount, int samples, int vertices, int indices)
    {
        using var f = new HeadlessFixture();
        var terrain = Terrain(f, t => t.PointCount = pointCount);
        terrain.GenerateTerrain();
        var mesh = terrain.MeshFilter!.SharedMesh!;
        Assert.Equal("Terrain_Dunes", mesh.Name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.GetIndexCount(0));
        Assert.Equal(samples, terrain.LineRenderer!.PositionCount);
        Assert.Equal(samples, terrain.Points!.Length);
        Assert.Same(mesh, terrain.MeshCollider!.SharedMesh);
        Assert.Equal(mesh.VertexCount, terrain.MeshCollider.Vertices.Length);
        // Samples sit at k / (count - 1), so a lone sample would compute 0 / 0, which is NaN in
        // floats. Taking at least two keeps every height a number.
        Assert.All(mesh.Vertices, v => Assert.False(float.IsNaN(v.Y)));
    }

    [Fact]
    public void Two_samples_start_at_height_zero_under_the_envelope_and_close_the_bottom()
    {
        using var f = new HeadlessFixture();
        var terrain = Terrain(f, t => t.PointCount = 2);
        terrain.GenerateTerrain();
        var v = terrain.MeshFilter!.SharedMesh!.Vertices;
        Assert.Equal(new Vector3(-2.5f, 0f, 0f), v[0]);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), v[1]);
        Assert.Equal(Platform.Noise.Perlin(25f, 0f), v[2].Y, 5); // t = 1: the full envelope over the noise at 0.25 × 100
        Assert.Equal(v[2], v[2 * 2 + 2]);                        // the wall copy of the top
        Assert.Equal(new Vector3(-2.5f, 0f, 100f), v[4 * 2 + 2]); // the bottom edge under it
        Assert.Equal(v[4 * 2], v[6 * 2]);                         // bottom face corners
        Assert.Equal(v[6 * 2 - 1], v[6 * 2 + 3]);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, terrain.MeshFilter.SharedMesh.GetTriangles(0)[..6]);
        // For P = 2 the 24 indices are 6 for the top, 12 for the walls and 6 for the bottom, hence
        // the slice from 18. The bottom runs 12, 13, 14 where the top runs 0, 2, 1: the opposite
        // winding, so it faces down.
        Assert.Equal(new[] { 12, 13, 14, 14, 13, 15 }, terrain.MeshFilter.SharedMesh.GetTriangles(0)[18..]);
    }

    [Fact]
    public void Heights_follow_the_noise_through_both_curves_and_offsets_and_the_line_takes_the_axis()
    {
        using var f = new HeadlessFixture();
        var terrain = Terrain(f, t =>
        {
            t.PointCount = 5;
            t.Length = 8f;
            t.Frequency = 0.7f;
            t.FrequencyOffset = 0.3f;
            t.Amplitude = 2f;
            t.Offset = 1f;
            t.OffsetAfterScaleCurve = -0.5f;
            t.OffsetScaleCurve = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
            t.ValueScalingCurve = AnimationCurve.Linear(0f, 0f, 1f, 3f);
            t.LengthAxis = new Vector3(0.6f, 0f, 0.8f);
        });
        terrain.GenerateTerrain();
        var v = terrain.MeshFilter!.SharedMesh!.Vertices;
        var line = new Vector3[5];
        terrain.LineRenderer!.GetPositions(line);
        for (int k = 0; k < 5; k++)
        {
            // For k = 2, t is 0.5 and the sample lies 4 along the axis, at x = 2.4 and z = 3.2.
            // The noise n is read at 0.3 + 0.7 × 5.6 = 4.22, and the height is -0.5 + 0.75 × (1 +
            // 6n). Offset is scaled by the envelope; OffsetAfterScaleCurve is not.
            float t = k / 4f;
            var a = new Vector3(0.6f, 0f, 0.8f) * (t * 8f);
            float n = Platform.Noise.Perlin(0.3f + 0.7f * (a.Z + a.X), 0f);
            float y = -0.5f + (0.5f + 0.5f * t) * (1f + 3f * n * 2f);
            Assert.Equal(y, v[2 * k].Y, 4);
            Assert.Equal(new Vector3(-2.5f, v[2 * k].Y, a.Z), v[2 * k]); // the mesh keeps to ±w across x
            Assert.Equal(new Vector3(a.X, v[2 * k].Y, a.Z), line[k]);
            Assert.Equal(line[k], terrain.Points![k]);
        }
    }

    [Fact]
    public void A_rebuild_destroys_the_old_mesh_points_can_be_cached_from_the_line_and_no_filter_is_an_error()
    {
        using var f = new HeadlessFixture();
        var terrain = Terrain(f, t => t.PointCount = 4);
        terrain.GenerateTerrain();
        var first = terrain.MeshFilter!.SharedMesh!;
        terrain.Amplitude = 3f;
        terrain.GenerateTerrain();
        // Destruction is checked after a step, not straight after the rebuild.
        f.Step();
        Assert.False(first.IsAlive);

        terrain.LineRenderer!.SetPositions(new[] { Vector3.One, Vector3.UnitX });
        terrain.CachePointsFromLineRenderer();
        Assert.Equal(new[] { Vector3.One, Vector3.UnitX }, terrain.Points);

        // Points now holds two cached positions while PointCount is 4, so a run that sampled
        // before checking the filter would show up as four points.
        terrain.MeshFilter = null;
        terrain.GenerateTerrain();
        Assert.Single(f.Errors);
        Assert.Equal(new[] { Vector3.One, Vector3.UnitX }, terrain.Points); // nothing touched
    }
}
