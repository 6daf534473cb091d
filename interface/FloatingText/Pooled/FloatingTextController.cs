using System.Numerics;
using Platform;

/// <summary>
/// The pooled way of showing floating texts: takes an item from the object pool, places it between a start
/// and an end (fixed points, transforms followed while it moves, or a start plus a displacement), gives it
/// its text and lets it run; when the run completes the item goes back to the pool. Screen-space items take
/// their default offsets as fractions of the screen canvas, world-space items in world units.
/// </summary>
public class FloatingTextController : Behaviour
{
    private static FloatingTextController? s_instance;

    static FloatingTextController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The screen canvas; its size and scale turn normalised offsets into canvas units.</summary>
    public RectTransform? ScreenSpaceCanvasRectTransform;
    public SceneObject? DefaultScreenSpaceFloatingTextTemplate;
    public RectTransform? DefaultScreenSpaceParentRectTransform;
    public RectTransform? DefaultScreenSpaceStartRectTransform;
    /// <summary>Content setting; nothing reads it.</summary>
    public RectTransform? DefaultScreenSpaceEndRectTransform;
    public Vector3 DefaultScreenSpaceDeltaPositionOffsetNormalized = new(0f, 0.25f, 0f);
    public Vector3 DefaultScreenSpaceStartPositionOffsetNormalized;
    public Vector3 DefaultScreenSpaceEndPositionOffsetNormalized;
    public SceneObject? DefaultWorldSpaceFloatingTextTemplate;
    public Transform? DefaultWorldSpaceParentTransform;
    public Transform? DefaultWorldSpaceStartTransform;
    /// <summary>Content setting; nothing reads it.</summary>
    public Transform? DefaultWorldSpaceEndTransform;
    public Vector3 DefaultWorldSpaceDeltaPositionOffset = new(0f, 1f, 0f);
    public Vector3 DefaultWorldSpaceStartPositionOffset;
    public Vector3 DefaultWorldSpaceEndPositionOffset;
    public readonly SafeEvent<GenericPositioningController> OnFloatingTextStarted = new();
    /// <summary>Raised when a pooled item completes, before it goes back to the pool.</summary>
    public readonly SafeEvent<GenericPositioningController> OnFloatingTextCompleted = new();
    private readonly Dictionary<SceneObject, Transform> _templateObjectToTransform = new();

    private readonly List<GenericPositioningController> _clearScratch = new();

    /// <summary>The cached service, else the scene's single one (cached); never created.</summary>
    public static FloatingTextController? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = Runtime.Current == null ? null : FindObjectOfType<FloatingTextController>();
            return s_instance;
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    // ---------------------------------------------------------------- conversions

    /// <summary>(x × canvas width × scale x, y × canvas height × scale y, 0).</summary>
    public Vector3 ConvertFromNormalizedToCurrentScreenSpacePosition(Vector3 normalizedPosition)
    {
        if (!Alive(ScreenSpaceCanvasRectTransform)) return Vector3.Zero;
        var canvas = ScreenSpaceCanvasRectTransform!;
        var size = canvas.Rect.Size;
        var scale = canvas.LocalScale;
        return new Vector3(normalizedPosition.X * size.X * scale.X, normalizedPosition.Y * size.Y * scale.Y, 0f);
    }

    /// <summary>A position in the 1080x1920 reference space times the canvas's scale.</summary>
    public Vector3 ConvertFromHDToCurrentScreenSpacePosition(Vector3 position) =>
        Alive(ScreenSpaceCanvasRectTransform) ? position * ScreenSpaceCanvasRectTransform!.LocalScale.X : position;

    public Vector3 SampleRectTransformPosition(RectTransform rt) => rt.Position;

    public Vector3 _defaultScreenSpaceDeltaPositionOffset => ConvertFromNormalizedToCurrentScreenSpacePosition(DefaultScreenSpaceDeltaPositionOffsetNormalized);
    public Vector3 _defaultScreenSpaceStartPositionOffset => ConvertFromNormalizedToCurrentScreenSpacePosition(DefaultScreenSpaceStartPositionOffsetNormalized);
    public Vector3 _defaultScreenSpaceEndPositionOffset => ConvertFromNormalizedToCurrentScreenSpacePosition(DefaultScreenSpaceEndPositionOffsetNormalized);

    /// <summary>The template's transform, cached per template object.</summary>
    public Transform GetTemplateTransform(SceneObject template)
    {
        if (_templateObjectToTransform.TryGetValue(template, out var t) && Alive(t)) return t;
        t = template.Transform;
        _templateObjectToTransform[template] = t;
        return t;
    }

    // ---------------------------------------------------------------- screen space

    /// <summary>From the default start rectangle (where it is now) plus the start offset, by the default displacement.</summary>
    public GenericPositioningController? SpawnScreenSpaceFloatingText(string text, SceneObject? template = null)
    {
        if (!Alive(DefaultScreenSpaceStartRectTransform))
        {
            Log.Error("FloatingTextController - no DefaultScreenSpaceStartRectTransform; \"" + text + "\" is not shown", this);
            return null;
        }
        return SpawnScreenSpaceFloatingText(text, SampleRectTransformPosition(DefaultScreenSpaceStartRectTransform!), template);
    }

    /// <summary>From a point plus the start offset, by the default displacement.</summary>
    public GenericPositioningController? SpawnScreenSpaceFloatingText(string text, Vector3 startPosition, SceneObject? template = null) =>
        SpawnScreenSpaceFloatingTextFull(text, template, rootTransform: DefaultScreenSpaceParentRectTransform, startPosition: startPosition,
            startPositionOffset: _defaultScreenSpaceStartPositionOffset, useOffsetFromStart: true, deltaPositionOffset: _defaultScreenSpaceDeltaPositionOffset);

    /// <summary>From a point plus the start offset to the end point shifted by the same offset.</summary>
    public GenericPositioningController? SpawnScreenSpaceFloatingText(string text, Vector3 startPosition, Vector3 endPosition, SceneObject? template = null) =>
        SpawnScreenSpaceFloatingTextFull(text, template, rootTransform: DefaultScreenSpaceParentRectTransform, startPosition: startPosition,
            startPositionOffset: _defaultScreenSpaceStartPositionOffset, useOffsetFromStart: true, deltaPositionOffset: endPosition - startPosition);

    /// <summary>Between two rectangles, both followed.</summary>
    public GenericPositioningController? SpawnScreenSpaceFloatingText(string text, RectTransform startTransform, RectTransform endTransform, SceneObject? template = null) =>
        SpawnScreenSpaceFloatingTextFull(text, template, startTransform, endTransform, DefaultScreenSpaceParentRectTransform,
            startPositionOffset: _defaultScreenSpaceStartPositionOffset, endPositionOffset: _defaultScreenSpaceEndPositionOffset);

    /// <summary>From a point to a followed rectangle.</summary>
    public GenericPositioningController? SpawnScreenSpaceFloatingText(string text, Vector3 startPosition, RectTransform endTransform, SceneObject? template = null) =>
        SpawnScreenSpaceFloatingTextFull(text, template, endTransform: endTransform, rootTransform: DefaultScreenSpaceParentRectTransform,
            startPosition: startPosition, startPositionOffset: _defaultScreenSpaceStartPositionOffset, endPositionOffset: _defaultScreenSpaceEndPositionOffset);

    /// <summary>From a followed rectangle to a point.</summary>
    public GenericPositioningController? SpawnScreenSpaceFloatingText(string text, RectTransform startTransform, Vector3 endPosition, SceneObject? template = null) =>
        SpawnScreenSpaceFloatingTextFull(text, template, startTransform: startTransform, rootTransform: DefaultScreenSpaceParentRectTransform,
            startPositionOffset: _defaultScreenSpaceStartPositionOffset, endPosition: endPosition, endPositionOffset: _defaultScreenSpaceEndPositionOffset);

    // ---------------------------------------------------------------- world space

    public GenericPositioningController? SpawnWorldSpaceFloatingText(string text, SceneObject? template = null)
    {
        if (!Alive(DefaultWorldSpaceStartTransform))
        {
            Log.Error("FloatingTextController - no DefaultWorldSpaceStartTransform; \"" + text + "\" is not shown", this);
            return null;
        }
        return SpawnWorldSpaceFloatingText(text, DefaultWorldSpaceStartTransform!.Position, template);
    }

    public GenericPositioningController? SpawnWorldSpaceFloatingText(string text, Vector3 startPosition, SceneObject? template = null) =>
        SpawnWorldSpaceFloatingTextFull(text, template, rootTransform: DefaultWorldSpaceParentTransform, startPosition: startPosition,
            startPositionOffset: DefaultWorldSpaceStartPositionOffset, useOffsetFromStart: true, deltaPositionOffset: DefaultWorldSpaceDeltaPositionOffset);

    public GenericPositioningController? SpawnWorldSpaceFloatingText(string text, Vector3 startPosition, Vector3 endPosition, SceneObject? template = null) =>
        SpawnWorldSpaceFloatingTextFull(text, template, rootTransform: DefaultWorldSpaceParentTransform, startPosition: startPosition,
            startPositionOffset: DefaultWorldSpaceStartPositionOffset, useOffsetFromStart: true, deltaPositionOffset: endPosition - startPosition);

    public GenericPositioningController? SpawnWorldSpaceFloatingText(string text, Transform startTransform, Transform endTransform, SceneObject? template = null) =>
        SpawnWorldSpaceFloatingTextFull(text, template, startTransform, endTransform, DefaultWorldSpaceParentTransform,
            startPositionOffset: DefaultWorldSpaceStartPositionOffset, endPositionOffset: DefaultWorldSpaceEndPositionOffset);

    public GenericPositioningController? SpawnWorldSpaceFloatingText(string text, Vector3 startPosition, Transform endTransform, SceneObject? template = null) =>
        SpawnWorldSpaceFloatingTextFull(text, template, endTransform: endTransform, rootTransform: DefaultWorldSpaceParentTransform,
            startPosition: startPosition, startPositionOffset: DefaultWorldSpaceStartPositionOffset, endPositionOffset: DefaultWorldSpaceEndPositionOffset);

    public GenericPositioningController? SpawnWorldSpaceFloatingText(string text, Transform startTransform, Vector3 endPosition, SceneObject? template = null) =>
        SpawnWorldSpaceFloatingTextFull(text, template, startTransform: startTransform, rootTransform: DefaultWorldSpaceParentTransform,
            startPositionOffset: DefaultWorldSpaceStartPositionOffset, endPosition: endPosition, endPositionOffset: DefaultWorldSpaceEndPositionOffset);

    // ---------------------------------------------------------------- full spawns

    /// <summary>Where every screen-space spawn ends: an item from the pool under the root, from the start
    /// (the start rectangle's position, else the start point, else zero, plus the start offset) to the end (the
    /// end rectangle's position, else the end point, else zero, plus the end offset; or start + displacement).
    /// Without a root the item goes under the default screen parent, so it is on the canvas.</summary>
    public GenericPositioningController? SpawnScreenSpaceFloatingTextFull(string text, SceneObject? template = null, RectTransform? startTransform = null,
        RectTransform? endTransform = null, RectTransform? rootTransform = null, Vector3? startPosition = null, Vector3? startPositionOffset = null,
        Vector3? endPosition = null, Vector3? endPositionOffset = null, bool useOffsetFromStart = false, Vector3? deltaPositionOffset = null)
    {
        var root = Alive(rootTransform) ? rootTransform : DefaultScreenSpaceParentRectTransform;
        return Spawn(true, text, Alive(template) ? template : DefaultScreenSpaceFloatingTextTemplate, startTransform, endTransform, root, startPosition,
            startPositionOffset, endPosition, endPositionOffset, useOffsetFromStart, deltaPositionOffset);
    }

    /// <summary>The world-space twin of <see cref="SpawnScreenSpaceFloatingTextFull"/>; without a root the
    /// item stays under the pool.</summary>
    public GenericPositioningController? SpawnWorldSpaceFloatingTextFull(string text, SceneObject? template = null, Transform? startTransform = null,
        Transform? endTransform = null, Transform? rootTransform = null, Vector3? startPosition = null, Vector3? startPositionOffset = null,
        Vector3? endPosition = null, Vector3? endPositionOffset = null, bool useOffsetFromStart = false, Vector3? deltaPositionOffset = null) =>
        Spawn(false, text, Alive(template) ? template : DefaultWorldSpaceFloatingTextTemplate, startTransform, endTransform, rootTransform, startPosition,
            startPositionOffset, endPosition, endPositionOffset, useOffsetFromStart, deltaPositionOffset);

    private GenericPositioningController? Spawn(bool screenSpace, string text, SceneObject? template, Transform? startTransform, Transform? endTransform,
        Transform? rootTransform, Vector3? startPosition, Vector3? startPositionOffset, Vector3? endPosition, Vector3? endPositionOffset,
        bool useOffsetFromStart, Vector3? deltaPositionOffset)
    {
        if (!Alive(template))
        {
            Log.Error("FloatingTextController - no floating-text template (none given and no default); \"" + text + "\" is not shown", this);
            return null;
        }
        var pool = Pool.Instance;
        if (pool == null) return null;

        var d = deltaPositionOffset ?? Vector3.Zero;
        var so = startPositionOffset ?? Vector3.Zero;
        var eo = endPositionOffset ?? Vector3.Zero;
        bool followStart = Alive(startTransform);
        bool followEnd = Alive(endTransform);
        var s = (followStart ? startTransform!.Position : startPosition ?? Vector3.Zero) + so;
        var e = useOffsetFromStart ? s + d : (followEnd ? endTransform!.Position : endPosition ?? Vector3.Zero) + eo;

        var instance = pool.Spawn(GetTemplateTransform(template!), s, Quaternion.Identity, Alive(rootTransform) ? rootTransform : null);
        if (instance == null) return null;
        var item = instance.GetComponent<GenericPositioningController>();
        if (item == null)
        {
            Log.Error("FloatingTextController - the template " + template!.Name + " has no GenericPositioningController on its root", this);
            pool.Despawn(instance);
            return null;
        }

        if (screenSpace)
        {
            var rect = Alive(item.MyRectTransform) ? item.MyRectTransform! : instance as RectTransform;
            item.MyRectTransform = rect;
            if (rect != null) rect.LocalScale = Vector3.One;
            item.IsScreenSpace = true;
            item.StartRectTransform = followStart ? startTransform as RectTransform : null;
            item.StartTransform = null;
            item.EndRectTransform = followEnd ? endTransform as RectTransform : null;
            item.EndTransform = null;
        }
        else
        {
            var own = Alive(item.MyTransform) ? item.MyTransform! : instance;
            item.MyTransform = own;
            own.LocalScale = Vector3.One;
            item.IsScreenSpace = false;
            item.StartTransform = followStart ? startTransform : null;
            item.StartRectTransform = null;
            item.EndTransform = followEnd ? endTransform : null;
            item.EndRectTransform = null;
        }
        item.UseStartTransform = followStart;
        item.StartPosition = s;
        item.StartPositionOffset = so;
        item.UseEndTransform = followEnd;
        item.EndPosition = e;
        item.EndPositionOffset = eo;
        item.UseOffsetFromStart = useOffsetFromStart;
        item.DeltaPositionOffset = d;

        instance.GetComponentInChildren<TextDisplayProvider>(true)?.SetText(text);

        item.OnStartedWithSelfReference.AddListener(OnStarted);
        item.OnCompletedWithSelfReference.AddListener(OnCompleted);
        if (item.Enabled)
        {
            // An enabled template started its run when the pool activated it, before it was set up: start again.
            Log.Warning("FloatingTextController - the template " + template!.Name + " keeps its GenericPositioningController enabled; the run restarts now it is set up", item);
            item.Enabled = false;
        }
        item.Enabled = true;
        return item;
    }

    // ---------------------------------------------------------------- run events

    /// <summary>Completes every running item at once (pooled ones go back to the pool).</summary>
    public void ClearAllTexts()
    {
        FindObjectsOfType(_clearScratch);
        for (int i = 0; i < _clearScratch.Count; i++)
        {
            var item = _clearScratch[i];
            if (item.IsActiveAndEnabled) item.Complete();
        }
        _clearScratch.Clear();
    }

    public void OnStarted(GenericPositioningController item) => OnFloatingTextStarted.Invoke(item);

    /// <summary>Lets go of a completed item, announces it, and returns it to the pool.</summary>
    public void OnCompleted(GenericPositioningController item)
    {
        item.OnStartedWithSelfReference.RemoveListener(OnStarted);
        item.OnCompletedWithSelfReference.RemoveListener(OnCompleted);
        OnFloatingTextCompleted.Invoke(item);
        if (!item.IsAlive) return;
        item.Enabled = false;
        Pool.Instance?.Despawn(item.SceneObject);
    }
}
