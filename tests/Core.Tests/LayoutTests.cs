/*
 * Tests helpers that rearrange transforms: lining children up, rounding positions, spreading or
 * snapping children, and regrouping them by grid cell. Each test creates its objects, calls the
 * helper directly and compares the resulting transforms. No frames are stepped, so a helper must
 * finish its work within the call.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class LayoutTests
{
    /// <summary>
    /// Parents first and then sets the world position, so the child lands at the given point
    /// wherever the parent is.
    /// </summary>
    private static Transform Child(Transform parent, Vector3 position, string name = "Child")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        return o.Transform;
    }

    [Fact]
    public void Align_lines_children_up_behind_the_first()
    {
        using var f = new HeadlessFixture();
        PositionChildrenHelper h = null!;
        f.BuildScene(_ =>
        {
            h = new SceneObject("Row").AddComponent<PositionChildrenHelper>();
            // Makes the helper its own reference transform, which the first assertion checks.
            h.EditorReset();
        });
        Assert.Same(h.Transform, h.ReferenceTransform);
        Child(h.Transform, new Vector3(1, 2, 3));
        h.Align();
        Assert.Equal(new Vector3(1, 2, 3), h.Transform.GetChild(0).Position);

        Child(h.Transform, new Vector3(9, 9, 9));
        Child(h.Transform, new Vector3(-9, 0, 0));
        // The first child stays as the anchor. The others lose their own positions and go 45
        // further along z each: 3 + 45 = 48 and 3 + 2 * 45 = 93.
        h.Align();
        Assert.Equal(new Vector3(1, 2, 48), h.Transform.GetChild(1).Position);
        Assert.Equal(new Vector3(1, 2, 93), h.Transform.GetChild(2).Position);
    }

    /// <summary>
    /// A row gives the step, the axis flags, the start and the expected result. With step 0.5, 0.76
    /// / 0.5 = 1.52 rounds to 2 and gives 1, while -0.25 / 0.5 = -0.5 is a half and goes to the
    /// even 0. In the last row only y is flagged, so x and z keep their halves.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, true, 0.5f, 1.5f, 2.5f, 0f, 2f, 2f)]
    [InlineData(0.5f, true, true, true, 0.3f, 0.76f, -0.25f, 0.5f, 1f, 0f)]
    [InlineData(1f, false, true, false, 0.5f, 1.5f, 2.5f, 0.5f, 2f, 2.5f)]
    public void Rounding_snaps_flagged_coordinates_halves_to_even(float amount, bool x, bool y, bool z,
        float px, float py, float pz, float ex, float ey, float ez)
    {
        using var f = new HeadlessFixture();
        var h = new SceneObject("Snap").AddComponent<PositionRoundingSnapHelper>();
        h.RoundingAmount = amount;
        h.RoundXPosition = x;
        h.RoundYPosition = y;
        h.RoundZPosition = z;
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(px, py, pz);
        h.TransformList.Add(t);
        h.ApplyRounding();
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), t.Position) < 1e-4f, t.Position.ToString());
    }

    [Fact]
    public void A_zero_rounding_amount_is_refused()
    {
        using var f = new HeadlessFixture();
        var h = new SceneObject("Snap").AddComponent<PositionRoundingSnapHelper>();
        h.RoundingAmount = 0f;
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(0.3f, 0, 0);
        h.TransformList.Add(t);
        h.ApplyRounding();
        Assert.Equal(new Vector3(0.3f, 0, 0), t.Position);
        // A step of 0 cannot define a grid, so the helper logs one error and leaves the position
        // alone.
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Spacing_spreads_children_from_their_minimum_corner_and_snapping_rounds_them()
    {
        using var f = new HeadlessFixture();
        var s = new SceneObject("Spacing").AddComponent<ChangeObjectSpacing>();
        s.Parent = new SceneObject("Parent").Transform;
        s.ExecuteSpacing(); // no children: nothing happens
        var a = Child(s.Parent, new Vector3(0, 1, 0));
        var b = Child(s.Parent, new Vector3(1, 0, 2));
        // The minimum is taken per axis, here (0, 0, 0) with y coming from b. Offsets from it grow
        // 2.5 times, so a's y goes from 1 to 2.5 and b's z from 2 to 5.
        s.ExecuteSpacing();
        Assert.Equal(new Vector3(0, 2.5f, 0), a.Position);
        Assert.Equal(new Vector3(2.5f, 0, 5), b.Position);

        // Positions snap to tenths: 0.26 to 0.3, 1.04 to 1 and -0.35 to -0.4.
        b.Position = new Vector3(0.26f, 1.04f, -0.35f);
        s.ExecuteSnapPosition();
        Assert.True(Vector3.Distance(new Vector3(0.3f, 1f, -0.4f), b.Position) < 1e-4f, b.Position.ToString());

        b.Rotation = Rotations.Euler(0f, 52f, 0f);
        s.ExecuteSnapRotation();
        Assert.Equal(45f, b.EulerAngles.Y, 2);
    }

    [Fact]
    public void Reparenting_groups_children_by_cells_centred_on_multiples_of_the_cell_size()
    {
        using var f = new HeadlessFixture();
        var r = new SceneObject("Regroup").AddComponent<ReparentTransformsPerPosition>();
        r.ReferenceTransform = new SceneObject("Reference").Transform;
        r.TargetRoot = new SceneObject("Target").Transform;
        var rootA = new SceneObject("A").Transform;
        var rootB = new SceneObject("B").Transform;
        r.SourceRootList.Add(rootA);
        r.SourceRootList.Add(rootB);
        // With cell size 1, 0.4 and -0.4 both round to cell 0 while 0.6 falls in cell 1. Children
        // from both source roots share the groups.
        var c1 = Child(rootA, new Vector3(0.4f, 0, 0), "c1");
        var c2 = Child(rootA, new Vector3(0.6f, 0, 0), "c2");
        var c3 = Child(rootB, new Vector3(3.2f, 0.1f, -2.3f), "c3");
        var c4 = Child(rootB, new Vector3(-0.4f, 0, 0.2f), "c4");
        c3.LocalScale = new Vector3(2, 2, 2);
        r.Reparent();

        Assert.Equal(0, rootA.ChildCount);
        Assert.Equal(0, rootB.ChildCount);
        Assert.Equal(new[] { "(0, 0, 0)", "(1, 0, 0)", "(3, 0, -2)" },
            Enumerable.Range(0, r.TargetRoot.ChildCount).Select(i => r.TargetRoot.GetChild(i).SceneObject.Name));
        Assert.Equal("(0, 0, 0)", c1.Parent!.SceneObject.Name);
        Assert.Same(c1.Parent, c4.Parent);
        Assert.Equal("(1, 0, 0)", c2.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(3, 0, -2), c3.Parent!.Position);
        // The new parent sits at the cell's centre, yet the child keeps its world position and
        // scale.
        Assert.True(Vector3.Distance(new Vector3(3.2f, 0.1f, -2.3f), c3.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), c3.LossyScale) < 1e-4f);

        r.ShiftChildrenPosition(); // the sources are empty now
        // With a group as the source, its children move by the offset, so c1 rises from y 0 to 1.
        r.SourceRootList.Add(r.TargetRoot.GetChild(0));
        r.PositionOffset = new Vector3(0, 1, 0);
        r.ShiftChildrenPosition();
        Assert.Equal(new Vector3(0.4f, 1f, 0f), c1.Position);
    }

    [Fact]
    public void Reparenting_with_a_larger_cell_size_and_an_offset_origin()
    {
        using var f = new HeadlessFixture();
        var r = new SceneObject("Regroup").AddComponent<ReparentTransformsPerPosition>();
        r.ReferenceTransform = new SceneObject("Reference").Transform;
        r.ReferenceTransform.Position = new Vector3(10, 0, 0);
        r.ReferenceTransform.LocalScale = new Vector3(4, 1, 1);
        var root = new SceneObject("Root").Transform;
        r.SourceRootList.Add(root);
        var c = Child(root, new Vector3(12.5f, 0, -1.9f));
        r.Reparent();
        // Cells are counted from the reference's position: (12.5 - 10) / 4 = 0.625 rounds to 1.
        // The size 4 applies to z too, where -1.9 / 4 = -0.475 rounds to 0.
        Assert.Equal("(1, 0, 0)", c.Parent!.SceneObject.Name);
        // With no TargetRoot set, the group has no parent. Its position is index times size, 1 *
        // 4, without the reference's 10.
        Assert.Null(c.Parent.Parent);
        Assert.Equal(new Vector3(4, 0, 0), c.Parent.Position);
    }
}
