/*
 * Listens to the drag manager from Awake to OnDestroy and passes each new position, with the
 * manager's previous one, to the pan controller.
 */
using System.Numerics;
using Platform;

/// <summary>Pans a camera with the drags of the drag input manager.</summary>
public class TestCameraDragPanController : Behaviour
{
    [ContentField] internal GameplayBehaviourInputManagerDraggable? _inputManager;
    [ContentField] internal CameraDragPanController? _cameraDragPanController;

    protected override void Awake()
    {
        if (EngineObject.Alive(_inputManager)) _inputManager!.OnDragChangedNewPosition.AddListener(OnDrag);
    }

    protected override void OnDestroy()
    {
        // Takes off the listener added in Awake, so a manager that outlives this object does not
        // go on calling it.
        if (EngineObject.Alive(_inputManager)) _inputManager!.OnDragChangedNewPosition.RemoveListener(OnDrag);
    }

    public void OnDrag(Vector3 newPosition)
    {
        // Either object may be gone by the time a drag is reported; the drag is then dropped.
        if (!EngineObject.Alive(_inputManager) || !EngineObject.Alive(_cameraDragPanController)) return;
        _cameraDragPanController!.Drag(_inputManager!.PreviousDraggedPosition, newPosition);
    }
}
