using Platform;

/// <summary>Sets a camera's near clipping plane (the main camera's when none is set).</summary>
public class SetCameraNearPlaneEffect : Behaviour
{
    public Camera? Camera;
    public float NearClipPlaneValue = 0.3f;

    public void Execute()
    {
        var cam = Alive(Camera) ? Camera : Platform.Camera.Main;
        if (cam == null)
        {
            Log.Error("SetCameraNearPlaneEffect - no camera", this);
            return;
        }
        cam.NearClipPlane = NearClipPlaneValue;
    }
}
