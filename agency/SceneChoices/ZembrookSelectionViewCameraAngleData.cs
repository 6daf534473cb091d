using Platform;

/// <summary>The camera-angle options of a job's scene choice.</summary>
public class ZembrookSelectionViewCameraAngleData : Behaviour
{
    public List<CameraAngleData> CameraAngleDataList = new();
}
