/*
 * Measures and places UI rectangles. LayoutRebuilder walks the RectTransform tree four times: it
 * gathers widths from the leaves up, sets widths from the root down, then does the same for
 * heights, so a height may depend on a finished width. Elements report sizes, LayoutUtility merges
 * the reports of one rectangle's components, and groups and fitters turn them into rectangles.
 * Groups collect their children in the horizontal calculation and keep them with the totals for
 * the three later steps, so those steps rely on that call having run first. Property setters and
 * enable or disable events queue the affected layout root with UIModule; they place nothing
 * themselves.
 */
using System.Numerics;

namespace Platform;

/// <summary>Something that reports minimum, preferred and flexible sizes to layout.</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Runs before the vertical counterpart, with the rectangle's width being set in between, so
    /// implementations may build shared state here and read the final width in the vertical call.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>
    /// LayoutUtility takes the value of the highest priority among those that are not negative.
    /// Groups report 0 and LayoutElement starts at 1, so a LayoutElement beside a group overrides
    /// the group's values.
    /// </summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangles during layout (its children's or its own).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element that asks its layout group to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Insets from the four sides of a rectangle.</summary>
[Serializable]
public sealed class RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>
/// The numbers are part of the contract: value % 3 is the column (left, center, right) and value /
/// 3 is the row (upper, middle, lower). GetAlignmentOnAxis computes with them, so reordering the
/// members breaks alignment.
/// </summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

internal enum LayoutProperty { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

/// <summary>Reads the layout sizes of a rectangle from its layout elements (highest priority wins,
/// ties take the largest value; negative values mean "not set").</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Throughout layout, axis 0 means width and any other value means height; callers pass 0 or 1.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, LayoutProperty.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, LayoutProperty.MinHeight, 0f);
    /// <summary>
    /// The preferred size is lifted to the minimum, so min 50 with preferred 30 gives 50. Each Get
    /// picks its winner separately, so the two numbers may come from different components. Group
    /// code relies on preferred never being below min.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, LayoutProperty.MinWidth, 0f), Get(rect, LayoutProperty.PreferredWidth, 0f));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, LayoutProperty.MinHeight, 0f), Get(rect, LayoutProperty.PreferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, LayoutProperty.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, LayoutProperty.FlexibleHeight, 0f);

    /// <summary>
    /// Scans the components once, keeping the best priority seen so far. With a group (priority 0,
    /// min 120) and a LayoutElement (priority 1), an element min of 80 wins although it is smaller,
    /// while an element min of -1 is skipped and 120 stands. A null or dead rect yields 0;
    /// defaultValue is for a live rect where nothing supplies a value.
    /// </summary>
    internal static float Get(RectTransform? rect, LayoutProperty property, float defaultValue)
    {
        if (rect == null || !rect.IsAlive) return 0f;
        var so = rect.SceneObject;
        float result = defaultValue;
        int maxPriority = int.MinValue;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.ComponentAt(i);
            if (c is not ILayoutElement e) continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            int priority = e.LayoutPriority;
            if (priority < maxPriority) continue;
            float v = property switch
            {
                LayoutProperty.MinWidth => e.MinWidth,
                LayoutProperty.PreferredWidth => e.PreferredWidth,
                LayoutProperty.FlexibleWidth => e.FlexibleWidth,
                LayoutProperty.MinHeight => e.MinHeight,
                LayoutProperty.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // This test must come before maxPriority is raised; otherwise an unset value of high
            // priority would block a set value of lower priority.
            if (v < 0f) continue;
            if (priority > maxPriority)
            {
                result = v;
                maxPriority = priority;
            }
            else if (v > result) result = v;
        }
        return result;
    }
}

/// <summary>Runs layout: sizes are calculated bottom-up and rectangles set top-down, first horizontally,
/// then vertically.</summary>
public static class LayoutRebuilder
{
    /// <summary>Rebuilds the layout of <paramref name="layoutRoot"/> and its controlled descendants now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        // Starts at the given rectangle and does not climb to enclosing groups, unlike
        // MarkLayoutForRebuild. Does nothing when there is no UIModule.
        if (layoutRoot == null || !layoutRoot.IsAlive) return;
        var m = UIModule.Get();
        if (m == null) return;
        Rebuild(layoutRoot, m);
    }

    /// <summary>Queues the layout that <paramref name="rect"/> belongs to for the next layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || !rect.IsAlive) return;
        var m = Runtime.Current?.FindModule<UIModule>();
        // Requests made while a rebuild runs are dropped, so size changes that layout itself
        // causes do not queue another pass.
        if (m == null || m.InLayoutRebuild) return;
        // Climbs for as long as the direct parent has an enabled group, because a size change can
        // shift siblings at each of those levels. A label in a column inside a row, whose parent
        // panel has no group, queues the row.
        var root = rect;
        while (root.Parent is RectTransform p && HasEnabled<ILayoutGroup>(p)) root = p;
        // With no group above and no controller of its own, nothing would act on the rectangle's
        // sizes, so there is nothing to queue.
        if (ReferenceEquals(root, rect) && !HasEnabled<ILayoutController>(rect)) return;
        m.MarkLayoutRoot(root);
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state and count as enabled, as they do in
    /// the other component scans here.
    /// </summary>
    private static bool HasEnabled<T>(RectTransform rt) where T : class
    {
        var so = rt.SceneObject;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.ComponentAt(i);
            if (c is T && (c is not Behaviour b || b.IsActiveAndEnabled)) return true;
        }
        return false;
    }

    internal static void Rebuild(RectTransform root, UIModule module)
    {
        // The old flag is put back rather than cleared, so a forced rebuild nested in a running
        // one leaves the outer one still marked. The finally block restores it when a step throws.
        bool was = module.InLayoutRebuild;
        module.InLayoutRebuild = true;
        try
        {
            // The order is essential: heights are calculated after widths are set, because
            // GridLayoutGroup reads its final width to count its rows.
            Calculate(root, 0);
            Control(root, 0);
            Calculate(root, 1);
            Control(root, 1);
        }
        finally { module.InLayoutRebuild = was; }
    }

    /// <summary>
    /// Depth first, children before the rectangle's own components, because a group adds up values
    /// that its children must already have refreshed for this axis.
    /// </summary>
    private static void Calculate(RectTransform rect, int axis)
    {
        var so = rect.SceneObject;
        if (!so.ActiveInHierarchy) return;
        bool any = false;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.ComponentAt(i);
            if ((c is ILayoutElement || c is ILayoutGroup) && (c is not Behaviour b || b.IsActiveAndEnabled)) { any = true; break; }
        }
        // A rectangle with no enabled element or group ends the descent, so layout components
        // below such a gap are not reached from this root.
        if (!any) return;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) Calculate(child, axis);
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.ComponentAt(i);
            if (c is not ILayoutElement e || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            // A failing component is logged and the walk goes on, so one bad element keeps
            // whatever values it had and does not stop the layout of the others.
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    /// <summary>
    /// Parent before children: a group gives its children their sizes, then each child divides its
    /// own. A fitter on a child therefore runs after the parent's group and can replace the size
    /// that group set on this axis.
    /// </summary>
    private static void Control(RectTransform rect, int axis)
    {
        var so = rect.SceneObject;
        if (!so.ActiveInHierarchy) return;
        bool any = false;
        // Pass 0 runs the self controllers and pass 1 the rest. A fitter must resize the rectangle
        // before a group on the same object reads that size to share it out.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < so.ComponentCount; i++)
            {
                var c = so.ComponentAt(i);
                if (c is not ILayoutController lc || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                try
                {
                    if (axis == 0) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
        }
        // Without an enabled controller here, the children are not visited, even if they hold
        // controllers of their own.
        if (!any) return;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) Control(child, axis);
    }
}

/// <summary>Overrides the layout sizes of its rectangle, or takes it out of its group's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [ContentField] private bool _ignoreLayout;
    /// <summary>
    /// Negative means not set: LayoutUtility skips the value and falls back to other components.
    /// Zero is a real value and overrides lower priorities.
    /// </summary>
    [ContentField] private float _minWidth = -1f, _minHeight = -1f;
    [ContentField] private float _preferredWidth = -1f, _preferredHeight = -1f;
    [ContentField] private float _flexibleWidth = -1f, _flexibleHeight = -1f;
    [ContentField] private int _layoutPriority = 1;

    /// <summary>
    /// The setters mark layout even when the value is unchanged; repeated writes cost another climb
    /// to the layout root.
    /// </summary>
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; SetDirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; SetDirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; SetDirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; SetDirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; SetDirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; SetDirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; SetDirty(); } }
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; SetDirty(); } }

    /// <summary>
    /// The sizes are plain fields, so there is nothing to gather before they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void SetDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();
    /// <summary>
    /// Layout is also queued on disabling, since the parent group has to stop using these
    /// overrides, and a child that was ignored takes part again.
    /// </summary>
    protected override void OnDisable() => SetDirty();
}

/// <summary>Base of the layout groups: padding, child alignment and the list of laid-out children.</summary>
public abstract class LayoutGroupBase : Behaviour, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// A plain field: replacing it or changing its numbers queues no rebuild, unlike the properties
    /// of the groups.
    /// </summary>
    public RectOffset Padding = new();
    [ContentField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = new();
    /// <summary>
    /// X holds the width total and Y the height total. Both include padding, except in the flexible
    /// vector, which carries weights and not lengths.
    /// </summary>
    private readonly Vector2[] _totalMin = new Vector2[1], _totalPreferred = new Vector2[1], _totalFlexible = new Vector2[1];
    /// <summary>
    /// Hash of the active children at the last CheckChildren; 0 after enabling, to force a
    /// difference.
    /// </summary>
    private int _childSignature;

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); }
    }

    /// <summary>
    /// Shares its name with its type, so RectTransform.Get binds to the static method while
    /// RectTransform.Rect reads this object's rectangle. The cast throws if the object has another
    /// kind of transform, which SetDirty tolerates.
    /// </summary>
    protected RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The active children that take part in layout, in sibling order.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    /// <summary>
    /// Refills the child list for the whole rebuild. Overrides must call this before they measure,
    /// or they would work on the children of the previous rebuild.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.SceneObject.ActiveInHierarchy) continue;
            if (Ignores(rt)) continue;
            _rectChildren.Add(rt);
        }
    }

    /// <summary>
    /// One enabled ignorer that says yes is enough. A disabled LayoutElement does not take its
    /// rectangle out of the group.
    /// </summary>
    private static bool Ignores(RectTransform rt)
    {
        var so = rt.SceneObject;
        for (int i = 0; i < so.ComponentCount; i++)
        {
            var c = so.ComponentAt(i);
            if (c is ILayoutIgnorer ig && (c is not Behaviour b || b.IsActiveAndEnabled) && ig.IgnoreLayout) return true;
        }
        return false;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin[0].X;
    public float PreferredWidth => _totalPreferred[0].X;
    public float FlexibleWidth => _totalFlexible[0].X;
    public float MinHeight => _totalMin[0].Y;
    public float PreferredHeight => _totalPreferred[0].Y;
    public float FlexibleHeight => _totalFlexible[0].Y;
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => RectTransform.Get(_totalMin[0], axis);
    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(_totalPreferred[0], axis);
    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(_totalFlexible[0], axis);

    /// <summary>
    /// Stores the result of one axis and leaves the other untouched. A flexible total of -1 makes
    /// LayoutUtility treat it as not set.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        RectTransform.Set(ref _totalMin[0], axis, totalMin);
        RectTransform.Set(ref _totalPreferred[0], axis, totalPreferred);
        RectTransform.Set(ref _totalFlexible[0], axis, totalFlexible);
    }

    /// <summary>Alignment of the children along an axis: 0 (left/top), 0.5 or 1 (right/bottom).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // MiddleRight is 5: 5 % 3 = 2 gives 1 on the horizontal axis, and 5 / 3 = 1 gives 0.5 on
        // the vertical one.
        int a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>
    /// Finds where a content block starts, measured from the left or top edge. With width 300,
    /// padding 10 + 10 and content 200, the surplus is 80, so centered content starts at 10 + 40 =
    /// 50. If the content is too large the surplus is negative, and centered content sticks out
    /// equally beyond both paddings.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = RectTransform.Get(RectTransform.Rect.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child from the top-left corner of this rectangle: <paramref name="pos"/> from the
    /// left (axis 0) or from the top (axis 1), with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places a child without changing its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        float size = RectTransform.Get(child.SizeDelta, axis);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    protected void SetDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    internal void CheckChildren()
    {
        // Multiplying by 31 makes the hash depend on order, so reordering is noticed as well as
        // adding, removing or toggling. Ids 1, 2 give 16370 and ids 2, 1 give 16400. With no
        // active child it stays 17, which still differs from the reset value 0.
        int sig = 17;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            // ActiveSelf is used, so switching an ancestor on or off does not alter the hash.
            if (c.SceneObject.ActiveSelf) sig = sig * 31 + c.InstanceId;
        }
        if (sig == _childSignature) return;
        _childSignature = sig;
        SetDirty();
    }

    protected override void OnEnable()
    {
        UIModule.Get()?.Register(this);
        _childSignature = 0;
        SetDirty();
    }

    protected override void OnDisable()
    {
        UIModule.Get()?.Unregister(this);
        SetDirty();
    }
}

/// <summary>Lays its children out in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroupBase
{
    [ContentField] private float _spacing;
    /// <summary>
    /// Force expand raises each child's flexible weight to at least 1, so spare space is shared
    /// even among children that ask for none.
    /// </summary>
    [ContentField] private bool _childForceExpandWidth = true;
    [ContentField] private bool _childForceExpandHeight = true;
    /// <summary>
    /// When off, children keep their own SizeDelta on this axis and the group only positions them.
    /// </summary>
    [ContentField] private bool _childControlWidth = true;
    [ContentField] private bool _childControlHeight = true;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; SetDirty(); } }
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; SetDirty(); } }

    /// <summary>
    /// Computes the group's totals for one axis from its children. SetChildrenAlongAxis later reads
    /// them back, so both must get the same isVertical and use the same child sizes.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the line of children: the height of a row or the width of
        // a column. Across, the largest child decides; along, the sizes add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds one spacing per child, but n children have n - 1 gaps. Three children of
        // 50 with spacing 10 and padding 10 in total give 10 + 180 - 10 = 180. With no children
        // nothing was added, so nothing is taken off.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Get(RectTransform.Rect.Size, axis);
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // none goes below its minimum. With size 200 and padding 10 + 10, a child
                // preferring 60 gets 60, or 180 if flexible; a flexible child with minimum 190
                // gets 190 and overlaps the padding.
                float required = Mathx.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // Here required is the cell and not the child's size. A child of 60 centered
                    // in a cell of 180 moves by (180 - 60) * 0.5 = 60.
                    float offsetInCell = (required - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        // Spare space beyond the preferred total goes to flexible children by weight. With size
        // 400, preferred 300 and weights 1 and 3, the multiplier is 25 and the children grow by 25
        // and 75.
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With no flexible child, the whole line is aligned as a block. Padding is taken off
            // first because GetStartOffset adds it again.
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlexible > 0f) itemFlexibleMultiplier = surplus / totalFlexible;
        }
        float totalMin = GetTotalMinSize(axis);
        float minMaxLerp = 0f;
        // Short of space, children shrink together between preferred and minimum: size 250 between
        // totals 200 and 300 gives 0.5. Below the minimum it stays 0 and the line overflows at its
        // end. The test avoids dividing by zero when the totals are equal.
        if (totalMin != totalPreferred) minMaxLerp = Mathx.Clamp01((size - totalMin) / (totalPreferred - totalMin));
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            // The two adjustments do not mix: the flexible multiplier is above 0 only when size
            // exceeds the preferred total, and the preferred sizes are then already reached in
            // full.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float offsetInCell = (childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell and not by the child's own size, so children that are not
            // resized still keep to their cells.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too. Their weight then enlarges the cell around them
        // while their own size stays as it is.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: it fills the child list that the measurement, and later the vertical
        // calls, loop over.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>
/// Passes isVertical as true, so the width becomes that of the widest child and the heights add up.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Lays its children out in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroupBase
{
    /// <summary>
    /// The numbers encode the position: value % 2 is 1 for the right side and value / 2 is 1 for
    /// the lower side. SetCellsAlongAxis decodes them that way.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [ContentField] private Corner _startCorner = Corner.UpperLeft;
    [ContentField] private Axis _startAxis = Axis.Horizontal;
    [ContentField] private Vector2 _cellSize = new(100f, 100f);
    [ContentField] private Vector2 _spacing;
    [ContentField] private Constraint _constraint = Constraint.Flexible;
    [ContentField] private int _constraintCount = 2;

    public Corner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        // Rounds up the columns needed for a fixed row count: 7 children in 3 rows need 3. The
        // small subtraction keeps a quotient that lands a hair above a whole number from adding an
        // empty column.
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else
        {
            // Without a constraint the grid can shrink to one column but prefers a roughly square
            // shape: 10 children prefer 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // This is the width set by the horizontal pass. Before that pass has run, the row
            // count would follow from an old width.
            float width = RectTransform.Rect.Width;
            // One spacing is added to the width because the last column has no gap after it. With
            // no padding, width 320, cells of 100 and spacing 10, 330 / 110 gives 3 columns. At
            // least one column is used, however narrow the grid.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        // Once the columns are known the row count is settled, so minimum and preferred height are
        // the same.
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int count = children.Count;
        // Sizes cannot wait for the vertical pass, since the horizontal walk goes on into the
        // children next and nested groups divide the width set here.
        if (axis == 0)
        {
            // Only the size is set in the horizontal pass; positions need the final height.
            for (int i = 0; i < count; i++)
            {
                var c = children[i];
                c.AnchorMin = new Vector2(0f, 1f);
                c.AnchorMax = new Vector2(0f, 1f);
                c.SizeDelta = _cellSize;
            }
            return;
        }
        var size = RectTransform.Rect.Size;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell plus spacing of zero or less cannot be divided by, so the line counts as
            // unlimited. The clamps below bring the number back to what the child count needs.
            cellCountX = _cellSize.X + _spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        // cellsPerMainAxis is the capacity of a line and drives wrapping; actualX and actualY are
        // the cells in use and drive alignment. Two children in a row with room for 5 give actualX
        // = 2, so the block is centered as two cells. The inner Math.Max keeps the upper limit at
        // 1 for an empty grid, as Math.Clamp throws when it is below the lower one.
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int posX, posY;
            // Fills one line along the start axis before moving on. With 3 cells per line, child 5
            // lands at column 2, row 1, or with a vertical start axis at column 1, row 2.
            if (_startAxis == Axis.Horizontal) { posX = i % cellsPerMainAxis; posY = i / cellsPerMainAxis; }
            else { posX = i / cellsPerMainAxis; posY = i % cellsPerMainAxis; }
            // Starting from the right or the bottom mirrors the index within the used cells: with
            // 3 columns in use, column 0 becomes 2.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * posX, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * posY, _cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [ContentField] private FitMode _horizontalFit = FitMode.Unconstrained;
    [ContentField] private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    /// <summary>
    /// Reads sizes that the calculation for this axis has just refreshed, usually from a group on
    /// the same object. If that group totals min 180 and preferred 240, MinSize gives 180 and
    /// PreferredSize 240.
    /// </summary>
    private void Fit(int axis)
    {
        var fit = axis == 0 ? _horizontalFit : _verticalFit;
        if (fit == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on RectTransform.Axis numbering the axes as layout does, 0 for
        // horizontal and 1 for vertical.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void SetDirty()
    {
        // An enabled fitter is itself a controller, so the request is accepted even when no group
        // surrounds the rectangle.
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}
