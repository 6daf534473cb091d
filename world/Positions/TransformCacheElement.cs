using Platform;

/// <summary>Registers its object's rectangle (or plain transform) in the scene's <see cref="TransformCacheController"/>
/// under an ID before its first frame, and takes its own entry out again when destroyed.</summary>
public class TransformCacheElement : Behaviour
{
    public string ID = "";
    public new Transform? Transform;
    public RectTransform? RectTransform;

    private Transform? _registered;

    protected override void Reset()
    {
        Transform = base.Transform;
        RectTransform = base.Transform as RectTransform;
    }

    protected override void Start()
    {
        var controller = TransformCacheController.Instance;
        if (controller == null)
        {
            Log.Error("TransformCacheElement - no TransformCacheController in the scene: \"" + ID + "\" is not registered", this);
            return;
        }
        if (Alive(RectTransform))
        {
            controller.Register(ID, RectTransform!);
            _registered = RectTransform;
        }
        else if (Alive(Transform))
        {
            controller.Register(ID, Transform!);
            _registered = Transform;
        }
    }

    // Only this element's own entries go: a refused duplicate leaves the first element's entry in place.
    protected override void OnDestroy()
    {
        if (_registered == null) return;
        var controller = TransformCacheController.Instance;
        controller?.UnregisterOwn(ID, _registered);
    }
}
