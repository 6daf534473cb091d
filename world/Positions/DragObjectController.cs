using System.Numerics;
using Platform;

/// <summary>Moves a rigid body inside a box around a centre by screen drags: horizontal and vertical drag
/// pixels over the screen width, times the speed, along two world directions. It follows the drag manager's
/// events whenever they come, whatever its own update gate.</summary>
public class DragObjectController : GameplayBehaviourBaseUpdateable
{
    public GameplayBehaviourInputManagerDraggable? InputDraggable;
    /// <summary>The centre of the allowed box.</summary>
    public Transform? InitialPositionTransform;
    public Vector3 MinLimit = new(-1f, -1f, -1f);
    public Vector3 MaxLimit = new(1f, 1f, 1f);
    public float DragSpeed = 1f;
    private Vector3 _lastScreenPosition;
    public Vector3 InputXAxisOffset = new(1f, 0f, 0f);
    public Vector3 InputYAxisOffset = new(0f, 1f, 0f);
    public Rigidbody? RigidbodyToMove;
    public bool CanMove = true;
    /// <summary>Raised with the applied displacement, zero too.</summary>
    public readonly SafeEvent<Vector3> OnPositionChanged = new();

    private GameplayBehaviourInputManagerDraggable? _subscribed;
    // Where the body was last sent; it reaches it at the next physics step, so a drag before that step
    // starts from there rather than from the body's old position.
    private Vector3 _pendingPosition;
    private bool _hasPendingPosition;

    protected override void Awake()
    {
        if (!Alive(InputDraggable)) return;
        _subscribed = InputDraggable;
        _subscribed!.OnDragPressed.AddListener(OnDragPressed);
        _subscribed.OnDragChangedNewPosition.AddListener(OnDragChangedNewPosition);
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.OnDragPressed.RemoveListener(OnDragPressed);
        _subscribed.OnDragChangedNewPosition.RemoveListener(OnDragChangedNewPosition);
        _subscribed = null;
    }

    public override void CustomUpdate()
    {
    }

    // The physics step that follows takes the pending move.
    protected override void FixedUpdate() => _hasPendingPosition = false;

    private void OnDragPressed(Vector3 screenPosition)
    {
        if (CanMove) _lastScreenPosition = screenPosition;
    }

    private void OnDragChangedNewPosition(Vector3 screenPosition)
    {
        if (!CanMove) return;
        var d = screenPosition - _lastScreenPosition;
        _lastScreenPosition = screenPosition;
        float width = Screen.Width;
        if (width <= 0f) return;
        // Both axes over the screen width, so a pixel moves as far either way.
        var displacement = InputXAxisOffset * (DragSpeed * d.X / width) + InputYAxisOffset * (d.Y * DragSpeed / width);
        Move(displacement);
    }

    private void Move(Vector3 displacement)
    {
        if (!Alive(RigidbodyToMove) || !Alive(InitialPositionTransform)) return;
        var from = _hasPendingPosition ? _pendingPosition : RigidbodyToMove!.Position;
        var center = InitialPositionTransform!.Position;
        var min = center + MinLimit;
        var max = center + MaxLimit;
        var to = from + displacement;
        // The maximum goes last, so it wins when the limits cross.
        to = Vector3.Min(Vector3.Max(to, min), max);
        RigidbodyToMove!.MovePosition(to);
        _pendingPosition = to;
        _hasPendingPosition = true;
        OnPositionChanged.Invoke(to - from);
    }
}
