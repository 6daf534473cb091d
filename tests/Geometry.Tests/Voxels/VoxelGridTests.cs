/*
 * Tests a controller that fills a box of cells with chunks made from a template, and the chunk's
 * own show and hide switch. The box stands on the anchor: centred in x and z, rising from it in y.
 * Setup creates the chunks as children of the grid and lists them in x, y, z order; Unsetup
 * empties the list and destroys them. The grid helper applies defaults, anchor and template before
 * a test's own settings, and Setup is left for the test to call.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

public class VoxelGridTests
{
    /// <summary>
    /// EditorReset comes first because it writes defaults that later lines replace. Tests that
    /// leave the size alone rely on those defaults giving 50 chunks.
    /// </summary>
    private static VoxelGrid3DController Grid(HeadlessFixture f, Vector3 anchor, Action<VoxelGrid3DController>? setup = null, bool withChunk = true)
    {
        VoxelGrid3DController grid = null!;
        f.BuildScene(_ =>
        {
            grid = new SceneObject("Grid").AddComponent<VoxelGrid3DController>();
            grid.EditorReset();
            grid.Transform.Position = anchor;
            grid.VoxelTemplate = Template(f, withChunk);
            setup?.Invoke(grid);
        });
        return grid;
    }

    private static SceneObject Template(HeadlessFixture f, bool withChunk)
    {
        // The template is built inside this scope, which is closed on return, before the grid
        // receives the object.
        using (f.Runtime.BeginTemplateBuild())
        {
            var t = new SceneObject("Chunk");
            if (withChunk) t.AddComponent<VoxelGrid3DChunk>();
            return t;
        }
    }

    /// <summary>
    /// In the second row, two cells of 2 around x = 10 span 8 to 12, with centres at 9 and 11.
    /// Three cells of 0.5 rise from y = -1 to 0.5, with centres from -0.75 to 0.25. With zero cells
    /// along x the bounds go flat in x but keep their y and z extent; the first and last positions
    /// of that row are not compared.
    /// </summary>
    public static IEnumerable<object[]> Layouts()
    {
        // anchor, cell size, cells, chunk count, first and last chunk, low and high corner
        yield return new object[] { Vector3.Zero, Vector3.One, new Vector3Int(5, 2, 5), 50,
            new Vector3(-2f, 0.5f, -2f), new Vector3(2f, 1.5f, 2f), new Vector3(-2.5f, 0f, -2.5f), new Vector3(2.5f, 2f, 2.5f) };
        yield return new object[] { new Vector3(10f, -1f, 3f), new Vector3(2f, 0.5f, 1f), new Vector3Int(2, 3, 1), 6,
            new Vector3(9f, -0.75f, 3f), new Vector3(11f, 0.25f, 3f), new Vector3(8f, -1f, 2.5f), new Vector3(12f, 0.5f, 3.5f) };
        yield return new object[] { Vector3.Zero, Vector3.One, new Vector3Int(0, 2, 5), 0,
            Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, -2.5f), new Vector3(0f, 2f, 2.5f) };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Setup_fills_the_region_on_the_anchor_x_outermost_and_z_innermost(Vector3 anchor, Vector3 cell, Vector3Int cells, int count,
        Vector3 first, Vector3 last, Vector3 min, Vector3 max)
    {
        using var f = new HeadlessFixture();
        var grid = Grid(f, anchor, g =>
        {
            g.VoxelChunkSize = cell;
            g.VoxelGridSize = cells;
        });
        Assert.Equal(min, grid.GetMinContentBound);
        Assert.Equal(max, grid.GetMaxContentBound);
        grid.Setup();
        var list = grid.ChunkInstanceList;
        Assert.Equal(count, list.Count);
        // Holds for an empty grid too, which is why it is checked before the early return.
        Assert.True(grid.IsUpdatingInGameplay);
        if (count == 0) return;
        ParticleRig.Near(first, list[0].Transform.Position);
        ParticleRig.Near(last, list[^1].Transform.Position);
        // The second chunk is the next one up z (z innermost); the chunk after a whole column of y and z is one along x.
        if (cells.Z > 1) ParticleRig.Near(first + new Vector3(0f, 0f, cell.Z), list[1].Transform.Position);
        // One step in x skips a whole slice of Y × Z chunks: index 10 for 5 × 2 × 5 cells, index 3
        // for 2 × 3 × 1. Code that finds a chunk by index depends on this order.
        if (cells.X > 1) ParticleRig.Near(first + new Vector3(cell.X, 0f, 0f), list[cells.Y * cells.Z].Transform.Position);
        foreach (var chunk in list)
        {
            Assert.Same(grid.Transform, chunk.Transform.Parent);
            Assert.Equal(Quaternion.Identity, chunk.Transform.Rotation);
        }
    }

    [Fact]
    public void Unsetup_removes_every_chunk_and_a_second_setup_makes_a_fresh_set()
    {
        using var f = new HeadlessFixture();
        var grid = Grid(f, Vector3.Zero);
        grid.Setup();
        // Copied to an array because Unsetup empties the list, and the old chunks are needed
        // afterwards for comparison.
        var firstSet = grid.ChunkInstanceList.ToArray();
        firstSet[3].SetVisible(false); // a hidden chunk goes too
        grid.Unsetup(false);
        Assert.Empty(grid.ChunkInstanceList);
        Assert.False(grid.IsUpdatingInGameplay);
        // The list is empty at once, but the objects and the child count are checked after a step.
        f.Step();
        Assert.All(firstSet, c => Assert.False(c.SceneObject.IsAlive));
        Assert.Equal(0, grid.Transform.ChildCount);

        grid.Setup();
        Assert.Equal(50, grid.ChunkInstanceList.Count);
        Assert.All(grid.ChunkInstanceList, c => Assert.DoesNotContain(c, firstSet));
        f.Step();
        Assert.Equal(50, grid.Transform.ChildCount);
    }

    [Fact]
    public void A_template_without_a_chunk_or_no_template_makes_nothing_and_says_so()
    {
        using var f = new HeadlessFixture();
        var grid = Grid(f, Vector3.Zero, withChunk: false);
        grid.Setup();
        Assert.Empty(grid.ChunkInstanceList);
        // The failed attempt must not leave a chunkless copy of the template under the grid.
        Assert.Equal(0, grid.Transform.ChildCount);
        Assert.Contains(f.Errors, e => e.Contains("has no VoxelGrid3DChunk", StringComparison.Ordinal));
        grid.VoxelTemplate = null;
        grid.Setup();
        Assert.Contains(f.Errors, e => e.Contains("no VoxelTemplate", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gizmo_draws_one_wire_cube_per_cell_and_the_region()
    {
        using var f = new HeadlessFixture();
        var grid = Grid(f, Vector3.Zero, g => g.VoxelGridSize = new Vector3Int(2, 1, 3));
        var sink = f.Runtime.GetModule<RenderingModule>();
        sink.Selected = grid.SceneObject;
        sink.DrawComponentGizmos();
        // Each wire cube has 12 edges: 2 × 1 × 3 cells give 72 lines, and the box round the region
        // adds 12, making 84. Setup was not called, so the cubes come from the settings and not
        // from chunk instances.
        Assert.Equal(6 * 12 + 12, sink.DebugDraw.Lines.Length);
    }

    // Showing used to hide the chunk as well; hiding still tells the content.
    [Theory]
    [InlineData(true, true, true, 0)]
    [InlineData(false, true, false, 1)]
    [InlineData(true, false, true, 0)]
    [InlineData(false, false, false, 1)]
    public void SetVisible_shows_or_hides_the_chunk_and_hiding_raises_OnInvisible(bool value, bool activeBefore, bool activeAfter, int raised)
    {
        using var f = new HeadlessFixture();
        VoxelGrid3DChunk chunk = null!;
        f.BuildScene(_ => chunk = new SceneObject("Chunk").AddComponent<VoxelGrid3DChunk>());
        int count = 0;
        // Listening starts before SetActive, so the count also covers the deactivation. The row
        // that starts inactive and is then shown expects 0, so switching the object off directly
        // raises nothing. Hiding a chunk that is already hidden still raises the event once.
        chunk.OnInvisible.AddListener(() => count++);
        chunk.SceneObject.SetActive(activeBefore);
        chunk.SetVisible(value);
        Assert.Equal(activeAfter, chunk.SceneObject.ActiveSelf);
        Assert.Equal(raised, count);
    }
}
