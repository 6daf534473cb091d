using System.Numerics;

namespace Platform;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. The anchored position, anchors,
/// pivot and size delta are the truth; the local position (x, y) is derived from them and the parent's
/// rectangle, and kept in sync whenever either changes. A local position written directly (through
/// <see cref="Transform.LocalPosition"/> or <see cref="Transform.Position"/>) is read back into the
/// anchored position. A parent that is not a rect transform counts as a zero-size rectangle at its origin.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [ContentField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [ContentField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [ContentField] private Vector2 _pivot = new(0.5f, 0.5f);
    [ContentField] private Vector2 _anchoredPosition;
    [ContentField] private Vector2 _sizeDelta = new(100f, 100f);
    // The anchor reference point and the local x, y last written: a local position that differs from
    // _appliedLocal was moved from outside and is read back into the anchored position.
    [ContentField] private Vector2 _appliedRef;
    [ContentField] private Vector2 _appliedLocal;

    /// <summary>Bumped whenever this rectangle's size or placement inputs change.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; Sync(); _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; Sync(); _anchorMax = value; Changed(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; Sync(); _pivot = value; Changed(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); if (_anchoredPosition == value) return; _anchoredPosition = value; Changed(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { Sync(); return new Vector3(_anchoredPosition, LocalPosition.Z); }
        set
        {
            Sync();
            var lp = LocalPosition;
            if (lp.Z != value.Z) LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
            _anchoredPosition = new Vector2(value.X, value.Y);
            Changed();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; Sync(); _sizeDelta = value; Changed(); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in this transform's local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Fills four corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("RectTransform - GetLocalCorners needs an array of 4 corners", SceneObject);
            return;
        }
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.Y + r.Height, 0f);
        corners[2] = new Vector3(r.X + r.Width, r.Y + r.Height, 0f);
        corners[3] = new Vector3(r.X + r.Width, r.Y, 0f);
    }

    /// <summary>Fills four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4)
        {
            Log.Error("RectTransform - GetWorldCorners needs an array of 4 corners", SceneObject);
            return;
        }
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Allocation-free world corners: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(out Vector3 bl, out Vector3 tl, out Vector3 tr, out Vector3 br)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        bl = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        tl = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        tr = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        br = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along the axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().Size;
        var sd = _sizeDelta;
        float span = (i == 0 ? parentSize.X : parentSize.Y) * ((i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y));
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> away from it,
    /// and gives it <paramref name="size"/> along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchorValue = end ? 1f : 0f;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        Set(ref aMin, axis, anchorValue);
        Set(ref aMax, axis, anchorValue);
        Set(ref sd, axis, size);
        float p = Get(_pivot, axis);
        Set(ref ap, axis, end ? -inset - size * (1f - p) : inset + size * p);
        _anchorMin = aMin; _anchorMax = aMax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    /// <summary>Re-derives the local position of this rectangle and its descendants from their layout values.</summary>
    public void ForceUpdateRectTransforms() => Changed();

    // ---------------------------------------------------------------- internals

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private Rect ParentRect()
    {
        if (Parent is RectTransform p) return p.Rect;
        return default;
    }

    private Vector2 ComputeSize()
    {
        var parentSize = ParentRect().Size;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        return pr.Position + pr.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    // Reads a local position written from outside back into the anchored position.
    private void Sync()
    {
        var lp = LocalPosition;
        if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _appliedRef;
            _appliedLocal = new Vector2(lp.X, lp.Y);
        }
    }

    private void Changed()
    {
        Apply();
        UIModule.OnRectChanged(this);
    }

    // Writes the local position from the layout values, then re-derives the descendants.
    private void Apply()
    {
        RectVersion++;
        var r = AnchorReference();
        _appliedRef = r;
        var local = r + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) LocalPosition = new Vector3(local, lp.Z);
        _appliedLocal = local;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c) c.ParentRectChanged();
    }

    private void ParentRectChanged()
    {
        Sync();
        Apply();
        UIModule.OnRectChanged(this);
    }

    protected override void ParentChanged()
    {
        // With the world position kept, the local position moved: the anchored position follows it in
        // the new parent. Otherwise the layout values stay and the local position is derived again.
        var lp = LocalPosition;
        if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            _appliedLocal = new Vector2(lp.X, lp.Y);
        }
        Apply();
        UIModule.OnHierarchyChanged(this);
    }

    protected override void SiblingOrderChanged() => UIModule.OnHierarchyChanged(this);
}
