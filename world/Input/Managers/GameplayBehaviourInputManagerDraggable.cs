using System.Numerics;

/// <summary>The drag input manager: a press, per-move deltas and a release, all in screen pixels.</summary>
public class GameplayBehaviourInputManagerDraggable : GameplayBehaviourInputManagerBase
{
    /// <summary>Touch began, with its position.</summary>
    public readonly SafeEvent<Vector3> OnDragPressed = new();
    /// <summary>Per move: the position minus the previous position.</summary>
    public readonly SafeEvent<Vector3> OnDragChangedDeltaFromLastMove = new();
    /// <summary>Per move: the position minus the press position.</summary>
    public readonly SafeEvent<Vector3> OnDragChangedDelta = new();
    /// <summary>Per move: the new position.</summary>
    public readonly SafeEvent<Vector3> OnDragChangedNewPosition = new();
    public readonly SafeEvent OnDragReleased = new();
    public readonly SafeEvent<Vector3> OnDragReleasedPosition = new();

    /// <summary>The last position minus the press position.</summary>
    public Vector3 DraggedVector { get; private set; }
    public Vector3 PressPosition { get; private set; }
    /// <summary>The position before the last move.</summary>
    public Vector3 PreviousDraggedPosition { get; private set; }
    /// <summary>The position after the last move.</summary>
    public Vector3 CurrentDraggedPosition { get; private set; }

    protected override void OnTouchBegan(Vector3 screenSpacePosition)
    {
        PressPosition = screenSpacePosition;
        PreviousDraggedPosition = screenSpacePosition;
        CurrentDraggedPosition = screenSpacePosition;
        OnDragPressed.Invoke(screenSpacePosition);
    }

    protected override void OnTouchMoved(Vector3 screenSpacePosition)
    {
        DraggedVector = screenSpacePosition - PressPosition;
        var step = screenSpacePosition - CurrentDraggedPosition;
        PreviousDraggedPosition = CurrentDraggedPosition;
        CurrentDraggedPosition = screenSpacePosition;
        OnDragChangedDeltaFromLastMove.Invoke(step);
        OnDragChangedDelta.Invoke(DraggedVector);
        OnDragChangedNewPosition.Invoke(screenSpacePosition);
    }

    // The stored positions stay as they are.
    protected override void OnTouchEnded(Vector3 screenSpacePosition)
    {
        OnDragReleased.Invoke();
        OnDragReleasedPosition.Invoke(screenSpacePosition);
    }
}
