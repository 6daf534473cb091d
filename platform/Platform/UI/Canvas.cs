using System.Numerics;

namespace Platform;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI hierarchy. A root canvas in screen space covers the screen: its rectangle is the
/// screen size divided by the scale factor, centred on the screen, so world positions under it are
/// screen pixels (origin bottom left). Screen-space camera canvases are laid out and hit like overlay
/// ones and drawn right after their camera; world-space canvases are placed by their own transform.
/// A canvas inside another canvas draws in place unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    [ContentField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [ContentField] private int _sortingOrder;
    [ContentField] private bool _overrideSorting;
    [ContentField] private float _planeDistance = 100f;
    [ContentField] private float _scaleFactor = 1f;
    [ContentField] private float _referencePixelsPerUnit = 100f;

    /// <summary>The camera of a screen-space camera canvas, and the event camera of a world-space one.</summary>
    public Camera? WorldCamera;

    public RenderMode RenderMode
    {
        get => IsRootCanvas ? _renderMode : RootCanvas._renderMode;
        set { if (_renderMode == value) return; _renderMode = value; UIModule.StructureChanged(); UIModule.CanvasLayoutChanged(this); }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; UIModule.StructureChanged(); }
    }

    /// <summary>A nested canvas with this set draws and sorts on its own, by its <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; UIModule.StructureChanged(); }
    }

    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    /// <summary>Canvas units to screen pixels (set by a <see cref="CanvasScaler"/> on root screen canvases).</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            value = value > 1e-4f ? value : 1e-4f;
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            UIModule.CanvasLayoutChanged(this);
        }
    }

    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value > 0f ? value : 100f;
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The top-most enabled canvas of this hierarchy (this one when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The order the canvas sorts by: its own when it is a root or overrides sorting, else its root's.</summary>
    public int RenderOrder
    {
        get
        {
            for (var c = this; c != null; c = c.FindParentCanvas())
                if (c.IsRootCanvasFast || c._overrideSorting) return c._sortingOrder;
            return _sortingOrder;
        }
    }

    private bool IsRootCanvasFast => FindParentCanvas() == null;

    internal Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled && t.SceneObject.ActiveInHierarchy) return c;
        }
        return null;
    }

    /// <summary>The canvas that draws this one's graphics as a batch: this one when it is a root or
    /// overrides sorting, else the nearest such canvas above.</summary>
    internal Canvas SortingCanvas
    {
        get
        {
            for (var c = this; c != null; c = c.FindParentCanvas())
                if (c._overrideSorting || c.FindParentCanvas() == null) return c;
            return this;
        }
    }

    /// <summary>Applies pending scaler and layout work of every canvas now.</summary>
    public static void ForceUpdateCanvases() => Runtime.Current?.GetModule<UIModule>().ForceUpdate();

    protected override void OnEnable()
    {
        var m = UIModule.Get();
        m?.Register(this);
        m?.ApplyCanvasRoot(this);
    }

    protected override void OnDisable() => UIModule.Get()?.Unregister(this);

    internal void ApplyScreenRoot(Vector2 screen)
    {
        if (Transform is not RectTransform rt || !IsRootCanvasFast) return;
        if (_renderMode == RenderMode.WorldSpace) return;
        float s = _scaleFactor;
        var size = screen / s;
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var scale = new Vector3(s, s, 1f);
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        var parent = rt.Parent;
        if (parent == null)
        {
            if (rt.LocalScale != scale) rt.LocalScale = scale;
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
            if (rt.LocalPosition != pos) rt.AnchoredPosition3D = pos;
            return;
        }
        // A screen canvas under a plain object (in a level template, say) still covers the screen:
        // its world placement is set, whatever its parent's transform.
        var ps = parent.LossyScale;
        var local = new Vector3(SafeDiv(s, ps.X), SafeDiv(s, ps.Y), SafeDiv(1f, ps.Z));
        if (Vector3.DistanceSquared(rt.LocalScale, local) > 1e-10f) rt.LocalScale = local;
        if (1f - MathF.Abs(Quaternion.Dot(rt.Rotation, Quaternion.Identity)) > 1e-7f) rt.Rotation = Quaternion.Identity;
        if (Vector3.DistanceSquared(rt.Position, pos) > 1e-6f) rt.Position = pos;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;
}

public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

/// <summary>Sets the scale factor of a root screen-space canvas from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>Scale factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight;
    public float ReferencePixelsPerUnit = 100f;

    protected override void OnEnable() => UIModule.Get()?.Register(this);
    protected override void OnDisable() => UIModule.Get()?.Unregister(this);

    /// <summary>The scale factor this scaler gives for a screen of the given size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 1e-4f ? ScaleFactor : 1e-4f;
        var refRes = ReferenceResolution;
        if (refRes.X <= 0f || refRes.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(screen.X / refRes.X, screen.Y / refRes.Y);
            case ScreenMatchMode.Shrink:
                return MathF.Max(screen.X / refRes.X, screen.Y / refRes.Y);
            default:
                float logW = MathF.Log2(screen.X / refRes.X);
                float logH = MathF.Log2(screen.Y / refRes.Y);
                float match = Mathx.Clamp01(MatchWidthOrHeight);
                return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    internal void Apply(Vector2 screen)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace) return;
        canvas.ScaleFactor = ComputeScaleFactor(screen);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}

/// <summary>Fades, disables and hides from the pointer a whole UI sub-hierarchy.</summary>
public sealed class CanvasGroup : Behaviour
{
    [ContentField] private float _alpha = 1f;
    [ContentField] private bool _interactable = true;
    [ContentField] private bool _blocksRaycasts = true;
    [ContentField] private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set { value = Mathx.Clamp01(value); if (_alpha == value) return; _alpha = value; UIModule.GroupChanged(); }
    }

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; UIModule.GroupChanged(); }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; UIModule.GroupChanged(); }
    }

    /// <summary>Groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; UIModule.GroupChanged(); }
    }

    protected override void OnEnable() => UIModule.GroupChanged();
    protected override void OnDisable() => UIModule.GroupChanged();

    /// <summary>The product of the alphas of the enabled groups on <paramref name="t"/> and above it.</summary>
    public static float InheritedAlpha(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.Parent)
        {
            var so = p.SceneObject;
            bool stop = false;
            for (int i = 0; i < so.ComponentCount; i++)
                if (so.ComponentAt(i) is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    a *= g._alpha;
                    if (g._ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return a;
    }

    /// <summary>Whether the groups on <paramref name="t"/> and above allow interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var so = p.SceneObject;
            bool stop = false;
            for (int i = 0; i < so.ComponentCount; i++)
                if (so.ComponentAt(i) is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g._interactable) return false;
                    if (g._ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Whether the groups on <paramref name="t"/> and above let the pointer hit graphics.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var so = p.SceneObject;
            bool stop = false;
            for (int i = 0; i < so.ComponentCount; i++)
                if (so.ComponentAt(i) is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g._blocksRaycasts) return false;
                    if (g._ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return true;
    }
}
