using Platform;

/// <summary>Gives a world-space canvas the gameplay camera, so its buttons take the pointer.</summary>
public class WorldSpaceAssignCamera : Behaviour
{
    public Canvas? Canvas;

    protected override void Reset() => Canvas = GetComponent<Canvas>();

    protected override void OnEnable()
    {
        if (!EngineObject.Alive(Canvas) || Canvas!.WorldCamera != null) return;
        Canvas.WorldCamera = CameraManager.Instance?.Camera;
    }
}
