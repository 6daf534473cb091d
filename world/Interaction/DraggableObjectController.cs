using System.Numerics;
using Platform;

/// <summary>
/// Lets the player grab draggable objects: on a press it casts the camera's ray through the pointer, takes the
/// first interactable object among the hits in the order the cast reports them, and feeds it rays until the
/// release. An object that stops being interactable while grabbed is let go at once.
/// </summary>
public class DraggableObjectController : GameplayBehaviourBase
{
    [ContentField] internal GameplayBehaviourInputManagerDraggable? _inputManager;
    [ContentField] internal LayerMask _draggableObjectsCastLayerMask = Physics.AllLayers;
    internal DraggableObjectBase? _currentDraggableObject;

    // The object whose OnCanBeInteractedChanged is listened to (the current one while it is held).
    private DraggableObjectBase? _listenedObject;
    private GameplayBehaviourInputManagerDraggable? _subscribedManager;
    private readonly List<RaycastHit> _hits = new();
    private readonly Action<Vector3> _onPressed;
    private readonly Action<Vector3> _onMoved;
    private readonly Action<Vector3> _onReleased;
    private readonly Action<bool> _onCanBeInteractedChanged;
    private bool _reportedNoCamera;

    public DraggableObjectController()
    {
        _onPressed = OnDragPressed;
        _onMoved = OnDragMoved;
        _onReleased = OnDragReleased;
        _onCanBeInteractedChanged = OnCurrentCanBeInteractedChanged;
    }

    /// <summary>The object being dragged, if any.</summary>
    public DraggableObjectBase? CurrentDraggableObject => _currentDraggableObject;

    protected override void Start()
    {
        if (!EngineObject.Alive(_inputManager))
        {
            Log.Error("DraggableObjectController - no input manager on \"" + SceneObject.Name + "\": nothing can be dragged", this);
            return;
        }
        _subscribedManager = _inputManager;
        _inputManager!.OnDragPressed.AddListener(_onPressed);
        _inputManager.OnDragChangedNewPosition.AddListener(_onMoved);
        _inputManager.OnDragReleasedPosition.AddListener(_onReleased);
    }

    // A destroyed controller must not keep picking objects through the manager's events.
    protected override void OnDestroy()
    {
        var manager = _subscribedManager;
        _subscribedManager = null;
        if (!EngineObject.Alive(manager)) return;
        manager!.OnDragPressed.RemoveListener(_onPressed);
        manager.OnDragChangedNewPosition.RemoveListener(_onMoved);
        manager.OnDragReleasedPosition.RemoveListener(_onReleased);
    }

    public override void Setup()
    {
    }

    /// <summary>Forgets the current object without stopping its drag.</summary>
    public override void Unsetup(bool isQuittingGameplay) => Forget();

    private void OnDragPressed(Vector3 screenPosition)
    {
        if (!TryGetRay(screenPosition, out var ray)) return;
        var picked = Pick(ray);
        if (picked == null)
        {
            // An object still held from an earlier drag (normally none) gets the press.
            if (!EngineObject.Alive(_currentDraggableObject)) _currentDraggableObject = null;
            picked = _currentDraggableObject;
        }
        if (picked == null) return;
        Listen(picked);
        _currentDraggableObject = picked;
        picked.DragStart(ray);
    }

    private void OnDragMoved(Vector3 screenPosition)
    {
        var current = Current();
        if (current == null || !TryGetRay(screenPosition, out var ray)) return;
        current.DragUpdateCustom(ray);
    }

    private void OnDragReleased(Vector3 screenPosition)
    {
        var current = Current();
        if (current == null) return;
        Forget();
        if (TryGetRay(screenPosition, out var ray)) current.DragStop(ray);
        else current.DragStopInterrupt();
    }

    private void OnCurrentCanBeInteractedChanged(bool value)
    {
        if (value) return;
        var current = Current();
        if (current == null) return;
        Forget();
        current.DragStopInterrupt();
    }

    // The first hit, in the cast's order, whose draggable (on the collider's object or its nearest ancestor)
    // may be interacted with; hits without one, or with one that may not, are passed over.
    private DraggableObjectBase? Pick(Ray ray)
    {
        Physics.RaycastAll(ray.Origin, ray.Direction, _hits, float.PositiveInfinity, _draggableObjectsCastLayerMask);
        DraggableObjectBase? picked = null;
        for (int i = 0; i < _hits.Count; i++)
        {
            var collider = _hits[i].Collider;
            if (collider == null || !collider.IsAlive) continue;
            var draggable = collider.GetComponentInParent<DraggableObjectBase>();
            if (draggable != null && draggable.CanBeInteracted)
            {
                picked = draggable;
                break;
            }
        }
        _hits.Clear();
        return picked;
    }

    private DraggableObjectBase? Current()
    {
        if (_currentDraggableObject != null && !_currentDraggableObject.IsAlive) Forget();
        return _currentDraggableObject;
    }

    private void Listen(DraggableObjectBase target)
    {
        if (ReferenceEquals(_listenedObject, target)) return;
        StopListening();
        _listenedObject = target;
        target.OnCanBeInteractedChanged.AddListener(_onCanBeInteractedChanged);
    }

    private void StopListening()
    {
        var listened = _listenedObject;
        _listenedObject = null;
        if (listened != null) listened.OnCanBeInteractedChanged.RemoveListener(_onCanBeInteractedChanged);
    }

    private void Forget()
    {
        StopListening();
        _currentDraggableObject = null;
    }

    private bool TryGetRay(Vector3 screenPosition, out Ray ray)
    {
        var camera = CameraManager.Instance?.Camera;
        if (camera != null && camera.IsAlive)
        {
            ray = camera.ScreenPointToRay(screenPosition);
            return true;
        }
        if (!_reportedNoCamera)
        {
            _reportedNoCamera = true;
            Log.Error("DraggableObjectController - no camera from the camera service: touches cannot reach objects", this);
        }
        ray = default;
        return false;
    }
}
