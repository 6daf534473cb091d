/*
 * Loads the lines-and-polygons scene headless and checks the meshes and lines it builds at the
 * start and how they change with pointer and keys. Load returns the scene's driver, through which
 * the tests reach each shape, and Screen turns world points into the pixels that the simulated
 * pointer needs. Input is queued with frame delays and takes effect only as the fixture steps, so
 * each gesture is followed by enough steps to play it out.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class LinesAndPolygonsSceneTests
{
    private static LinesAndPolygonsDriver Load(HeadlessFixture f)
    {
        f.Runtime.Scenes.LoadSceneNow("lines-and-polygons");
        f.Step(3);
        return EngineObject.FindObjectOfType<LinesAndPolygonsDriver>()!;
    }

    /// <summary>
    /// Within this class the name hides the platform's Screen type, which would have to be written
    /// with its namespace.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Every_shape_is_built_at_start()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        int n = LinesAndPolygonsScene.PolygonPath.Length;
        var polygon = d.Polygon!;
        // A polygon of n corners splits into n - 2 triangles of three indices each: 6 corners give
        // 4 triangles and 12 indices.
        Assert.Equal(3 * (n - 2), polygon.MeshFilterFill!.SharedMesh!.GetIndexCount(0));
        Assert.Equal(12 * n, polygon.MeshFilterOutline!.SharedMesh!.VertexCount);
        Assert.Same(polygon.MeshColliderFill!.SharedMesh, d.PrismView!.SharedMesh);
        Assert.True(d.PolygonArea > 5f);
        Assert.Equal(80, d.Terrain!.LineRenderer!.PositionCount);
        Assert.NotNull(d.Terrain.MeshFilter!.SharedMesh);
        Assert.Equal(63, d.RoundedRectangle!.LR!.PositionCount);
        Assert.Equal(90, d.Circle!.LR!.PositionCount);
        Assert.Equal(50, d.Cable!.LineRenderer!.PositionCount);
        Assert.Equal(2, d.Ray!.LR!.PositionCount);
        Assert.Equal(1, d.CornerLinks!.Transform.ChildCount);
        // One point more than there are corners, because the line comes back to the first corner
        // to close the loop.
        Assert.Equal(n + 1, d.CornerLinks.GetComponentInChildren<LineRenderer>()!.PositionCount);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void The_pointer_leaves_a_trail_and_the_buttons_draw_separate_strokes_until_C()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var line = d.Trail!.CLR!;
        f.Input().MoveTo(Screen(new Vector3(-1f, 0f, -1f)));
        f.Step(2);
        int before = line.PointCount;
        // The second argument is the delay in frames, so the ten moves come one per frame, 0.3
        // units apart, from x = -0.7 to x = 2.
        for (int i = 1; i <= 10; i++) f.Input().MoveTo(Screen(new Vector3(-1f + 0.3f * i, 0f, -1f)), i - 1);
        f.Step(12);
        Assert.True(line.PointCount >= before + 9, "trail points " + line.PointCount);
        var points = new Vector3[line.PointCount];
        line.GetPositions(points);
        Assert.All(points, p => Assert.Equal(0.04f, p.Y));

        var strokes = d.Strokes!;
        f.Drag(new Vector2(150f, 600f), new Vector2(250f, 640f), 10);
        f.Step(13);
        Assert.True(strokes.LineRendererList[0].PositionCount > 5);
        // This click lies between two drags and makes the next one go into the second line of the
        // list instead of extending the first.
        f.Click(new Vector2(300f, 600f), 1);
        f.Step(3);
        f.Drag(new Vector2(150f, 500f), new Vector2(250f, 520f), 10);
        f.Step(13);
        Assert.Equal(1, strokes.CurrentIndex);
        Assert.True(strokes.LineRendererList[1].PositionCount > 5);

        f.Press(KeyCode.C);
        f.Step(2);
        // Clearing empties the lines but leaves them in the list, and drawing starts again at
        // index 0.
        Assert.All(strokes.LineRendererList, l => Assert.Equal(0, l.PositionCount));
        Assert.Equal(0, strokes.CurrentIndex);
    }

    [Fact]
    public void A_dragged_corner_moves_at_once_and_the_polygon_follows_on_Enter()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var corner = d.Corners[4];
        var fill = d.Polygon!.MeshFilterFill!.SharedMesh!;
        float area = d.PolygonArea;
        // The drag runs through screen pixels and back into the world, so the corner is compared
        // with this point within 0.05 and not exactly.
        var to = corner.Position + new Vector3(1.2f, 0f, -0.4f);
        f.Drag(Screen(corner.Position), Screen(to), 15);
        f.Step(18);
        Assert.True(Vector3.Distance(to, corner.Position) < 0.05f, "corner at " + corner.Position);
        Assert.Equal(corner.Position + new Vector3(0f, 0.06f, 0f), d.CornerLinks!.GetComponentInChildren<LineRenderer>()!.GetPosition(4));
        // Moving a corner updates the link line at once but leaves the fill mesh alone; the
        // rebuild waits for Enter.
        Assert.Same(fill, d.Polygon.MeshFilterFill.SharedMesh);
        Assert.Equal(0, d.Strokes!.LineRendererList[0].PositionCount); // dragging a corner draws no stroke

        f.Press(KeyCode.Return);
        f.Step(3);
        Assert.NotSame(fill, d.Polygon.MeshFilterFill.SharedMesh);
        // The rebuild makes a new mesh and destroys the old one, so repeated rebuilds do not pile
        // up meshes.
        Assert.False(fill.IsAlive);
        // Twice the signed area, summed over the edges, with the modulo joining the last corner to
        // the first. A unit square (0,0), (1,0), (1,1), (0,1) sums to 2, hence the half below.
        float shoelace = 0f;
        for (int i = 0; i < d.Corners.Count; i++)
        {
            var a = d.Corners[i].Position;
            var b = d.Corners[(i + 1) % d.Corners.Count].Position;
            shoelace += a.X * b.Z - b.X * a.Z;
        }
        Assert.NotEqual(area, d.PolygonArea);
        Assert.Equal(shoelace * 0.5f, d.PolygonArea, 3);
        var rebuilt = d.Polygon.MeshFilterFill.SharedMesh!.Vertices;
        // The mesh is flat in its own X and Y, and its Y stands for the world's Z, so the corner
        // is made relative to the polygon and compared as X and Z.
        var local = corner.Position - d.Polygon.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(local.X, local.Z), new Vector2(rebuilt[4].X, rebuilt[4].Y)) < 1e-4f);
    }

    [Fact]
    public void The_arrows_reshape_the_terrain_and_K_combines_the_cubes_once()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var terrain = d.Terrain!;
        var mesh = terrain.MeshFilter!.SharedMesh!;
        float amplitude = terrain.Amplitude, frequency = terrain.Frequency;
        f.Input().Tap(KeyCode.UpArrow).Tap(KeyCode.LeftArrow, 3);
        f.Step(6);
        // A step of 0.25 is exact in binary and can be compared exactly; 0.05 is not, so the
        // frequency is compared to five decimals.
        Assert.Equal(amplitude + 0.25f, terrain.Amplitude);
        Assert.Equal(frequency - 0.05f, terrain.Frequency, 5);
        Assert.NotSame(mesh, terrain.MeshFilter.SharedMesh);
        Assert.Contains("amplitude 1.75", d.Status!.Text);

        var group = d.CubeGroup!;
        f.Press(KeyCode.K);
        f.Step(2);
        Assert.True(d.Combined);
        Assert.Equal(9 * PrimitiveMeshes.Cube.VertexCount, group.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        // The single cubes are switched off once their geometry is in the combined mesh, or they
        // would be drawn twice.
        for (int i = 0; i < group.Transform.ChildCount; i++) Assert.False(group.Transform.GetChild(i).SceneObject.ActiveSelf);
        var combined = group.GetComponent<MeshFilter>()!.SharedMesh;
        f.Press(KeyCode.K);
        f.Step(2);
        Assert.Same(combined, group.GetComponent<MeshFilter>()!.SharedMesh);
        // The cube mesh is shared by all cubes, so combining must not destroy it.
        Assert.True(PrimitiveMeshes.Cube.IsAlive);
        Assert.Empty(f.Errors);
    }
}
