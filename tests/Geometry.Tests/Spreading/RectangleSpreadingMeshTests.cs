using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class RectangleSpreadingMeshTests
{
    private static RectangleSpreadingMeshController Slab(HeadlessFixture f, Vector3 extents, int perSide, Vector3? limits = null)
    {
        var slab = MeshChecks.Make<RectangleSpreadingMeshController>(f, s =>
        {
            if (limits is { } l) s.LocalExtentLimits = l;
        });
        slab.GenerateMesh(Vector3.Zero, extents, perSide);
        return slab;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    [Theory]
    [InlineData(4, 4, 65, 108)]
    [InlineData(3, 3, 45, 72)]
    [InlineData(2, 2, 25, 36)]
    [InlineData(1, 2, 25, 36)]
    [InlineData(0, 2, 25, 36)]
    [InlineData(-3, 2, 25, 36)]
    public void The_slab_has_a_top_fan_and_a_wall_quad_per_outline_segment(int asked, int n, int vertices, int indices)
    {
        using var f = new HeadlessFixture();
        var slab = Slab(f, new Vector3(1f, 0f, 0.5f), asked);
        var mesh = MeshChecks.FilterMesh(slab);
        Assert.Same(slab.MyMesh, mesh);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.GetIndexCount(0));
        Assert.Equal(4 * n, slab.OutlinePoints.Length);
        MeshChecks.FrontsAgreeWithNormals(mesh);

        var v = mesh.VertexSpan;
        Assert.Equal(new Vector3(0f, 0.1f, 0f), v[0]);
        Assert.Equal(Vector3.UnitY, mesh.NormalSpan[1]);
        // Walls face out: the first wall (side 0, at -z) faces -z; no bottom, so nothing faces down.
        Assert.Equal(-Vector3.UnitZ, mesh.NormalSpan[4 * n + 1]);
        foreach (var normal in mesh.NormalSpan) Assert.True(normal.Y > -0.5f);
        // The sides meet at the corners, and each point has its limit on the limit rectangle.
        var outline = slab.OutlinePoints;
        var limits = slab.OutlineLimits;
        for (int k = 0; k < 4; k++) Assert.Equal(outline[k * n + n - 1], outline[(k + 1) % 4 * n]);
        Assert.Equal(new Vector3(-1f, 0f, -0.5f), outline[0]);
        Assert.Equal(new Vector3(-2f, 0f, -2f), limits[0]);
        Assert.Equal(new Vector3(2f, 0f, 2f), limits[2 * n]);
        // UVs span the start rectangle; wall vertices keep (0, 0).
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.UvSpan[0]);
        Assert.Equal(new Vector2(0f, 0f), mesh.UvSpan[1]);
        Assert.Equal(new Vector2(1f, 1f), mesh.UvSpan[1 + 2 * n]);
        Assert.Equal(Vector2.Zero, mesh.UvSpan[vertices - 1]);
    }

    // One corner of a 2 x 2 slab (limits 4 x 4), brushed alone: the brush centre lies on the diagonal
    // beyond the corner, out of reach of the other corners. Both outline points at that corner move alike.
    [Theory]
    [InlineData(0f, 0.1f, 0f)]      // at the brush centre the default falloff is 0
    [InlineData(1f, 0.1f, 0f)]      // exactly on the brush edge: reached, but the falloff is 0 again
    [InlineData(0.5f, 0.1f, 0.1f)]  // the strongest push, at half the radius
    [InlineData(0.25f, 0.1f, 0.05f)] // halfway up the falloff
    [InlineData(0.5f, 10f, 1.4142135f)] // strength 10 is capped by the distance left: onto the limit
    [InlineData(1.01f, 10f, 0f)]    // out of reach
    public void A_brush_step_pushes_a_point_toward_its_limit_by_the_falloff(float distance, float strength, float expectedMove)
    {
        using var f = new HeadlessFixture();
        var slab = Slab(f, new Vector3(1f, 0f, 1f), 2);
        var corner = new Vector3(1f, 0f, -1f);
        var outward = Vector3.Normalize(corner);
        slab.UpdateMesh(corner + outward * distance, 1f, strength, slab.DebugBrushAnimationCurveFalloff);
        var points = slab.OutlinePoints;
        Near(corner + outward * expectedMove, points[1], 1e-4f);
        Assert.Equal(points[1], points[2]);
        Assert.Equal(new Vector3(-1f, 0f, -1f), points[0]);
        if (expectedMove > 1.4f) Assert.Equal(slab.OutlineLimits[1], points[1]); // exactly, not nearly
    }

    [Fact]
    public void The_event_comes_once_on_the_step_that_brings_the_last_point_home()
    {
        using var f = new HeadlessFixture();
        var slab = Slab(f, new Vector3(1f, 0f, 1f), 2);
        int raised = 0;
        slab.OnAllVerticesMovedToLimit.AddListener(() => raised++);
        var mesh = slab.MyMesh!;
        var corners = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f) };
        for (int i = 0; i < corners.Length; i++)
        {
            slab.UpdateMesh(corners[i] * 1.3535534f, 1f, 10f, slab.DebugBrushAnimationCurveFalloff); // half the radius out
            Assert.Equal(i == 3 ? 1 : 0, raised);
        }
        Near(new Vector3(2f, 0.1f, 2f), mesh.VertexSpan[1 + 4], 1e-5f); // the mesh was rebuilt after the event
        int version = mesh.Version;
        slab.UpdateMesh(corners[0] * 1.3535534f, 1f, 10f, slab.DebugBrushAnimationCurveFalloff);
        slab.UpdateMeshWithDefaultParameters(new Vector3(2f, 0f, 2f), Vector3.Zero);
        Assert.Equal(1, raised);
        Assert.Equal(version, mesh.Version); // nothing moved: no rebuild
    }

    [Fact]
    public void A_start_rectangle_equal_to_the_limit_never_finishes()
    {
        using var f = new HeadlessFixture();
        var slab = Slab(f, new Vector3(2f, 0f, 2f), 4);
        int raised = 0;
        slab.OnAllVerticesMovedToLimit.AddListener(() => raised++);
        int version = slab.MyMesh!.Version;
        foreach (var p in slab.OutlinePoints.ToArray())
            slab.UpdateMesh(p * 0.9f, 1f, 10f, slab.DebugBrushAnimationCurveFalloff);
        Assert.Equal(0, raised);
        Assert.Equal(version, slab.MyMesh.Version);
    }

    // The joystick modes, told apart by which outline points a tiny flat brush moves (n = 4: side 1 at x = 1
    // holds z = -1, -1/3, 1/3, 1; points 3 and 4 are the corner (1, -1), point 2 is (1/3, -1)).
    [Theory]
    [InlineData(JoystickType.ClosestVertexByAngle, 1f, 0f, 0.15f, 10f, "5")]            // ties keep the first: z = -1/3
    [InlineData(JoystickType.ClosestVertexByAngle, 1f, -1f, 0.15f, 10f, "3,4")]         // the corner, both of its points
    [InlineData(JoystickType.ClosestVertexByAngle_ClosestNeighbourByDistance, 1f, -1f, 0.15f, 10f, "2")] // its nearer neighbour
    [InlineData(JoystickType.ClosestVertexByDistanceWithinAngle, 1f, -1f, 0.15f, 10f, "3,4")]  // only the corner within 10°
    [InlineData(JoystickType.ClosestVertexByDistanceWithinAngle, 1f, -1f, 0.15f, 30f, "")]     // the nearest within 30° pulls it inside
    [InlineData(JoystickType.ClosestVertexByDistanceWithinAngle, 1f, -1f, 0.5f, 30f, "2,3,4,5")]
    [InlineData(JoystickType.ClosestVertexByDistanceWithinAngle, 1f, -0.2f, 0.5f, 1f, "")]     // nothing within 1°
    [InlineData((JoystickType)7, 1f, 0f, 0.5f, 10f, "")]
    public void The_joystick_modes_place_the_brush_on_the_outline(JoystickType mode, float dx, float dz, float radius, float range, string moved)
    {
        using var f = new HeadlessFixture();
        var slab = Slab(f, new Vector3(1f, 0f, 1f), 4);
        slab.CurrentJoystickType = mode;
        slab.DebugBrushRadius = radius;
        slab.DebugBrushStrength = 0.01f;
        slab.DebugBrushAnimationCurveFalloff = AnimationCurve.Constant(0f, 1f, 1f);
        slab.JoystickClosestVertexByDistanceWithinAngleRange = range;
        var before = slab.OutlinePoints.ToArray();
        slab.UpdateMeshWithDefaultParameters(new Vector3(5f + dx, 3f, 5f + dz), new Vector3(5f, 0f, 5f));
        var after = slab.OutlinePoints;
        var changed = new List<int>();
        for (int i = 0; i < before.Length; i++)
            if (before[i] != after[i]) changed.Add(i);
        Assert.Equal(moved, string.Join(",", changed));
        Assert.Equal(0f, slab.DebugSpreadDirection.Y);
    }

    [Fact]
    public void Bad_brushes_and_early_calls_move_nothing()
    {
        using var f = new HeadlessFixture();
        var early = MeshChecks.Make<RectangleSpreadingMeshController>(f);
        early.RegenerateMesh();
        early.UpdateMeshWithDefaultParameters(Vector3.One);
        early.UpdateMeshWithDefaultParameters(Vector3.One, Vector3.Zero);
        Assert.Equal(3, f.Errors.Count(e => e.Contains("before GenerateMesh", StringComparison.Ordinal)));
        Assert.Null(early.MyMesh);
        Assert.Null(early.GetComponent<MeshFilter>()!.SharedMesh);

        var slab = Slab(f, new Vector3(1f, 0f, 1f), 2);
        var before = slab.OutlinePoints.ToArray();
        int version = slab.MyMesh!.Version;
        var corner = new Vector3(1f, 0f, -1f);
        slab.UpdateMesh(corner, 0f, 1f, slab.DebugBrushAnimationCurveFalloff);        // radius 0: would be 0 / 0
        slab.UpdateMesh(corner, -1f, 1f, AnimationCurve.Constant(-1f, 1f, 1f));       // negative radius
        slab.UpdateMesh(corner, float.NaN, 1f, slab.DebugBrushAnimationCurveFalloff);
        slab.UpdateMeshWithDefaultParameters(new Vector3(3f, 0f, 3f), new Vector3(3f, 0f, 3f)); // no drag
        slab.UpdateMeshWithDefaultParameters(new Vector3(0f, 4f, 0f), Vector3.Zero);            // straight up: no direction
        Assert.Equal(before, slab.OutlinePoints.ToArray());
        Assert.Equal(version, slab.MyMesh.Version);
        Assert.Equal(Vector3.Zero, slab.DebugSpreadDirection);
        Assert.True(MeshChecks.AllFinite(slab.MyMesh));
    }

    [Fact]
    public void Clearing_keeps_the_outline_and_the_next_rebuild_starts_where_spreading_stopped()
    {
        using var f = new HeadlessFixture();
        var slab = Slab(f, new Vector3(1f, 0f, 1f), 2);
        var corner = new Vector3(1f, 0f, -1f);
        slab.UpdateMesh(corner * 1.3535534f, 1f, 10f, slab.DebugBrushAnimationCurveFalloff);
        var old = slab.MyMesh!;
        slab.ClearMesh();
        Assert.Null(slab.MyMesh);
        Assert.Null(slab.GetComponent<MeshFilter>()!.SharedMesh);
        f.Step();
        Assert.False(old.IsAlive);

        slab.RegenerateMesh();
        var mesh = slab.MyMesh!;
        Assert.NotSame(old, mesh);
        Assert.Same(mesh, slab.GetComponent<MeshFilter>()!.SharedMesh);
        Near(new Vector3(2f, 0.1f, -2f), mesh.VertexSpan[2]);
        Assert.Equal(new Vector2(1f, 0f), mesh.UvSpan[2]); // fresh UVs, clamped to the start rectangle
    }

    [Fact]
    public void Brush_steps_allocate_nothing()
    {
        using var f = new HeadlessFixture();
        var slab = Slab(f, new Vector3(0.5f, 0f, 0.5f), 16);
        slab.UpdateMeshWithDefaultParameters(new Vector3(1f, 0f, 0.2f), Vector3.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            float a = i * 0.4f;
            slab.UpdateMeshWithDefaultParameters(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), Vector3.Zero);
            slab.UpdateMeshWithDefaultParameters(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.8f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
