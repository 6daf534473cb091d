using Platform;

/// <summary>One camera-angle option of the scene choice: its ID, its name and where the camera goes.</summary>
[Serializable]
public class CameraAngleData
{
    public string ID = "";
    public string DisplayText = "";
    public Transform? Transform;
}
