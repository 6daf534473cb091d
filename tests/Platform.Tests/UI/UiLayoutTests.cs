/*
 * Checks the rectangle arithmetic of UI layout: anchors and pivots, canvas scaling, and the
 * vertical, horizontal and grid groups with their fitters and layout elements. Tests build a small
 * tree, then compare computed rects, local positions or world corners with numbers worked out by
 * hand. Plain RectTransform values are read straight after building, while the canvas scaler and
 * layout groups get a frame from Step, or a forced rebuild, first. Most group tests place their
 * panel at the screen origin, so world corners double as panel coordinates with y pointing up.
 */
using System.Numerics;
using Platform;
using Testing;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

/// <summary>
/// The last integer passed to the float assertions is a number of decimal places, not a tolerance.
/// </summary>
public class UiLayoutTests
{
    // Parent 200x100 with a centred pivot: its rect runs from (-100, -50) to (100, 50).
    [Theory]
    //          aMinX aMinY aMaxX aMaxY pivX pivY  posX posY  sizeX sizeY   rect x, y, w, h          local x, y
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, -20f, -10f, 40f, 20f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 0f, 0f, 40f, 20f, -90f, -45f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, -40f, -20f, 40f, 20f, 90f, 45f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -100f, -50f, 200f, 100f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -90f, -45f, 180f, 90f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 30f, -100f, 0f, 200f, 30f, 0f, -50f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 1f, 5f, 0f, 10f, 0f, 0f, -100f, 110f, 100f, -45f, 50f)]
    public void Anchors_pivot_and_size_give_the_rect(float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float rx, float ry, float rw, float rh, float lx, float ly)
    {
        // Size is the anchor span plus SizeDelta, and the pivot is placed from the anchors plus
        // AnchoredPosition. In the last row, anchors 0.25 to 0.75 of 200 give 100, plus 10 makes
        // 110 wide; the left anchor is at x -50, and with pivot x 0 and position 5 the local x is
        // -45.
        using var f = NewFixture();
        RectTransform child = null!;
        f.BuildScene(_ =>
        {
            // The cast holds because the object is created with rectTransform: true.
            var parent = (RectTransform)new SceneObject("Parent", rectTransform: true).Transform;
            parent.SizeDelta = new Vector2(200, 100);
            child = (RectTransform)new SceneObject("Child", rectTransform: true).Transform;
            child.SetParent(parent, false);
            child.AnchorMin = new Vector2(aMinX, aMinY);
            child.AnchorMax = new Vector2(aMaxX, aMaxY);
            child.Pivot = new Vector2(pivX, pivY);
            child.SizeDelta = new Vector2(sizeX, sizeY);
            child.AnchoredPosition = new Vector2(posX, posY);
        });
        // Rect is measured from the child's own pivot, which is why a pivot of (0, 1) gives a rect
        // starting at y -100 for a height of 100.
        Assert.Equal(new Rect(rx, ry, rw, rh), child.Rect);
        Assert.Equal(new Vector3(lx, ly, 0), child.LocalPosition);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right. The parent sits at the origin,
        // so a world corner is the local position plus the rect's edge.
        Assert.Equal(new Vector3(lx + rx, ly + ry, 0), corners[0]);
        Assert.Equal(new Vector3(lx + rx + rw, ly + ry + rh, 0), corners[2]);
    }

    /// <summary>
    /// The child stretches along the parent's bottom edge, so its width follows the parent while
    /// its height comes from the offsets alone.
    /// </summary>
    [Fact]
    public void Parent_resize_moves_and_stretches_children_and_offsets_round_trip()
    {
        using var f = NewFixture();
        RectTransform parent = null!, child = null!;
        f.BuildScene(_ =>
        {
            parent = (RectTransform)new SceneObject("Parent", rectTransform: true).Transform;
            parent.SizeDelta = new Vector2(200, 100);
            child = (RectTransform)new SceneObject("Child", rectTransform: true).Transform;
            child.SetParent(parent, false);
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = new Vector2(1, 0);
            // Offsets are distances of the corners from their anchors: the width is 200 - 10 - 10
            // = 180 and the height 25 - 5 = 20.
            child.OffsetMin = new Vector2(10, 5);
            child.OffsetMax = new Vector2(-10, 25);
        });
        Assert.Equal(new Vector2(180, 20), child.Rect.Size);
        parent.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(380, 20), child.Rect.Size);
        // The bottom edge of the 300 high parent is at y -150, and the centred pivot lies halfway
        // between the offsets 5 and 25, which is 15 above it.
        Assert.Equal(new Vector3(0, -150 + 15, 0), child.LocalPosition);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        Assert.Equal(new Vector2(-10, 25), child.OffsetMax);

        // A position written as a plain transform reads back as the anchored position.
        child.LocalPosition = new Vector3(7, -100, 0);
        Assert.Equal(new Vector2(7, 50), child.AnchoredPosition);
    }

    /// <summary>
    /// A row built with no parent must keep its anchors, size and position as written when cloned,
    /// and resolve them against the rect it is put into.
    /// </summary>
    [Fact]
    public void Clones_keep_their_layout_values_in_a_new_parent()
    {
        using var f = NewFixture();
        RectTransform target = null!;
        f.BuildScene(_ => target = Rect("Target", Canvas("Canvas").Transform, new Vector2(100, 200), new Vector2(300, 300)));
        SceneObject template;
        // The template is built inside this scope, which closes before the clone is made, so
        // Instantiate runs outside template building.
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("Row", rectTransform: true);
            var rt = (RectTransform)template.Transform;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(-20, 40);
            rt.AnchoredPosition = new Vector2(0, -10);
            var label = new SceneObject("Label", rectTransform: true);
            var lrt = (RectTransform)label.Transform;
            lrt.SetParent(rt, false);
            lrt.AnchorMin = Vector2.Zero;
            lrt.AnchorMax = Vector2.One;
            lrt.SizeDelta = Vector2.Zero;
        }
        // Passing false keeps the layout values relative to the new parent instead of preserving
        // the world position.
        var clone = EngineObject.Instantiate(template, target, false);
        var crt = (RectTransform)clone.Transform;
        Assert.Equal(new Vector2(0, -10), crt.AnchoredPosition);
        // The width is 300 - 20 = 280 from the stretched anchors; the height is 40, because both y
        // anchors are at the top.
        Assert.Equal(new Vector2(280, 40), crt.Rect.Size);
        // Top-stretched in a 300x300 parent whose pivot is its lower-left corner.
        Assert.Equal(new Vector3(150, 300 - 10, 0), crt.LocalPosition);
        var lr = (RectTransform)crt.GetChild(0);
        // The label fills its row, so matching sizes show that the child's anchors were cloned
        // along with the parent's.
        Assert.Equal(new Vector2(280, 40), lr.Rect.Size);
    }

    /// <summary>
    /// The scale blends the width and height ratios on a logarithmic scale. For 1080x960 against
    /// 1080x1920 the ratios are 1 and 0.5, and match 0.5 gives the square root of 1 x 0.5, about
    /// 0.7071, where a plain average would give 0.75.
    /// </summary>
    [Theory]
    // screen w, h, reference w, h, match, expected scale
    [InlineData(1080, 1920, 1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 1080, 1920, 0f, 0.5f)]
    [InlineData(540, 960, 1080, 1920, 1f, 0.5f)]
    [InlineData(1080, 960, 1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 1080, 1920, 1f, 0.5f)]
    [InlineData(1080, 960, 1080, 1920, 0.5f, 0.70710677f)]
    [InlineData(2160, 1920, 1080, 1920, 0.5f, 1.4142135f)]
    public void Canvas_scaler_matches_width_or_height(int sw, int sh, int rw, int rh, float match, float expected)
    {
        using var f = NewFixture();
        // Replaces the default headless resolution before the canvas exists, so the scaler sees
        // the case's screen size from its first frame.
        Screen.SetResolution(sw, sh);
        Canvas canvas = null!;
        f.BuildScene(_ =>
        {
            canvas = Canvas("Canvas");
            var s = canvas.SceneObject.AddComponent<CanvasScaler>();
            s.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(rw, rh);
            s.MatchWidthOrHeight = match;
        });
        f.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var rt = canvas.RectTransform!;
        // The canvas is measured in its own units, so it grows as the scale shrinks: 540 pixels at
        // scale 0.5 are 1080 units.
        Assert.Equal(sw / expected, rt.Rect.Width, 2);
        Assert.Equal(sh / expected, rt.Rect.Height, 2);
        // World space under the canvas is screen pixels.
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        Assert.Equal(0f, bl.X, 2);
        Assert.Equal(0f, bl.Y, 2);
        Assert.Equal(sw, tr.X, 2);
        Assert.Equal(sh, tr.Y, 2);
    }

    /// <summary>
    /// In the first case each top is the previous top plus height plus spacing: 5, then 5 + 30 + 10
    /// = 45, then 45 + 50 + 10 = 105. In the second, 300 - 80 = 220 is split evenly, so 30 and 50
    /// become 140 and 160.
    /// </summary>
    [Theory]
    // Children's preferred heights, spacing, padding top, control+expand: expected y tops (from the top) and heights
    [InlineData(new[] { 30f, 50f, 20f }, 10f, 5, false, new[] { 5f, 45f, 105f }, new[] { 30f, 50f, 20f })]
    [InlineData(new[] { 30f, 50f }, 0f, 0, true, new[] { 0f, 140f }, new[] { 140f, 160f })] // 300 high: 220 extra shared
    public void Vertical_group_stacks_children(float[] heights, float spacing, int padTop, bool expand, float[] tops, float[] sizes)
    {
        using var f = NewFixture();
        RectTransform panel = null!;
        var children = new List<RectTransform>();
        f.BuildScene(_ =>
        {
            var c = Canvas("Canvas");
            panel = Rect("Panel", c.Transform, new Vector2(0, 0), new Vector2(200, 300));
            var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            g.Spacing = spacing;
            g.Padding.Top = padTop;
            g.ChildForceExpandHeight = expand;
            g.ChildForceExpandWidth = true;
            foreach (var h in heights)
            {
                // The 10x10 size is a dummy: the group overwrites it with the preferred height and
                // the forced width.
                var child = Rect("C", panel, Vector2.Zero, new Vector2(10, 10));
                child.SceneObject.AddComponent<LayoutElement>().PreferredHeight = h;
                children.Add(child);
            }
        });
        f.Step();
        for (int i = 0; i < heights.Length; i++)
        {
            children[i].GetWorldCorners(out _, out var tl, out var tr, out var br);
            // The expected tops count down from the panel's top edge while world y counts up,
            // hence the subtraction from the panel height of 300.
            Assert.Equal(300 - tops[i], tl.Y, 3);
            Assert.Equal(sizes[i], tl.Y - br.Y, 3);
            Assert.Equal(200, tr.X - tl.X, 3); // width forced to the panel
        }
    }

    /// <summary>
    /// The children are 40 and 60 wide, leaving 100 of the 200 free. Centring puts half of that on
    /// the left, so they start at 50 and 50 + 40 = 90.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, new[] { 0f, 40f })]
    [InlineData(TextAnchor.UpperCenter, new[] { 50f, 90f })] // 200 wide, 100 used
    [InlineData(TextAnchor.UpperRight, new[] { 100f, 140f })]
    public void Horizontal_group_aligns_fixed_size_children(TextAnchor alignment, float[] lefts)
    {
        using var f = NewFixture();
        var children = new List<RectTransform>();
        f.BuildScene(_ =>
        {
            var c = Canvas("Canvas");
            var panel = Rect("Panel", c.Transform, new Vector2(0, 0), new Vector2(200, 100));
            var g = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
            // With control and expansion off, the group moves the children but leaves their sizes
            // alone, so free space remains for the alignment to distribute.
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            g.Spacing = 0;
            g.ChildAlignment = alignment;
            for (int i = 0; i < 2; i++) children.Add(Rect("C", panel, Vector2.Zero, new Vector2(i == 0 ? 40 : 60, 20)));
        });
        f.Step();
        for (int i = 0; i < 2; i++)
        {
            children[i].GetWorldCorners(out var bl, out var tl, out _, out _);
            Assert.Equal(lefts[i], bl.X, 3);
            // The three alignments are all upper ones, so the children touch the top of the 100
            // high panel in each case.
            Assert.Equal(100, tl.Y, 3);
        }
    }

    /// <summary>
    /// Children fill row by row: with 3 columns, index 4 is column 4 % 3 = 1, row 4 / 3 = 1.
    /// Starting at the right mirrors the columns, so index 0 lands in column 2; starting at the
    /// bottom flips the rows, so it lands in row 1 of two.
    /// </summary>
    [Theory]
    // constraint, count, start corner, child index -> column, row
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperLeft, 4, 1, 1)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperRight, 0, 2, 0)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, 2, 2, 0)] // 5 in 2 rows: 3 columns
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.LowerLeft, 0, 0, 1)]
    public void Grid_places_children_in_cells(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, int index, int column, int row)
    {
        using var f = NewFixture();
        var children = new List<RectTransform>();
        f.BuildScene(_ =>
        {
            var c = Canvas("Canvas");
            // A width of 330 holds three 100 wide cells with two 10 gaps (320) but not a fourth,
            // so the flexible case also ends up with 3 columns and 2 rows.
            var panel = Rect("Panel", c.Transform, new Vector2(0, 0), new Vector2(330, 400));
            var g = panel.SceneObject.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(100, 50);
            g.Spacing = new Vector2(10, 10);
            g.ConstraintMode = constraint;
            // The flexible case passes 0 and leaves the group's count untouched.
            if (count > 0) g.ConstraintCount = count;
            g.StartCorner = corner;
            for (int i = 0; i < 5; i++) children.Add(Rect("C" + i, panel, Vector2.Zero, new Vector2(1, 1)));
        });
        f.Step();
        children[index].GetWorldCorners(out var bl, out var tl, out _, out _);
        // The pitch is cell plus spacing: 100 + 10 across and 50 + 10 down, with rows counted from
        // the panel's top at y 400.
        Assert.Equal(column * 110f, bl.X, 3);
        Assert.Equal(400 - row * 60f, tl.Y, 3);
        Assert.Equal(50f, tl.Y - bl.Y, 3);
    }

    /// <summary>
    /// The list's height must be the rows' preferred heights plus the gaps between active rows, and
    /// must be recomputed when a row is switched off or its preferred height changes.
    /// </summary>
    [Fact]
    public void Content_size_fitter_follows_a_group_and_activation_relayouts()
    {
        using var f = NewFixture();
        RectTransform list = null!;
        var rows = new List<RectTransform>();
        f.BuildScene(_ =>
        {
            var c = Canvas("Canvas");
            list = Rect("List", c.Transform, new Vector2(0, 0), new Vector2(200, 10));
            var g = list.SceneObject.AddComponent<VerticalLayoutGroup>();
            g.Spacing = 5;
            g.ChildForceExpandHeight = false;
            // The fitter takes its height from the group on the same object, replacing the 10
            // given to Rect.
            list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
            for (int i = 0; i < 4; i++)
            {
                var r = Rect("Row", list, Vector2.Zero, new Vector2(10, 10));
                r.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
                rows.Add(r);
            }
        });
        f.Step();
        Assert.Equal(4 * 40 + 3 * 5, list.Rect.Height, 3);
        rows[1].SceneObject.SetActive(false);
        f.Step();
        // Hiding a row removes its 40 and one gap of 5, taking the height from 175 to 130.
        Assert.Equal(3 * 40 + 2 * 5, list.Rect.Height, 3);
        rows[3].SceneObject.AddComponent<LayoutElement>(); // a second element of lower priority changes nothing
        rows[3].SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 100;
        // Lays the list out within the call, so the next check needs no frame. Row 1 is still
        // inactive, which leaves two rows of 40, one of 100 and two gaps: 190.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(2 * 40 + 100 + 2 * 5, list.Rect.Height, 3);
    }

    /// <summary>
    /// A is the first child, so if it still counted it would take the top slot and push B down. B
    /// touching the panel's top at 200 shows that it takes no space, and A's unchanged position
    /// shows that the group does not move it.
    /// </summary>
    [Fact]
    public void Layout_element_ignore_layout_removes_the_child()
    {
        using var f = NewFixture();
        RectTransform a = null!, b = null!;
        f.BuildScene(_ =>
        {
            var c = Canvas("Canvas");
            var panel = Rect("Panel", c.Transform, new Vector2(0, 0), new Vector2(200, 200));
            var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            g.ChildForceExpandHeight = false;
            a = Rect("A", panel, new Vector2(50, 50), new Vector2(10, 10));
            a.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            b = Rect("B", panel, Vector2.Zero, new Vector2(10, 10));
            b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        });
        f.Step();
        Assert.Equal(new Vector2(50, 50), a.AnchoredPosition);
        b.GetWorldCorners(out _, out var tl, out _, out _);
        Assert.Equal(200, tl.Y, 3);
    }
}
