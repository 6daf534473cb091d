using Platform;

/// <summary>The poses a model can be posed from and into, by name.</summary>
public class ZembrookModelPoseDataSO : DataAsset
{
    public List<PosekitCustomPoseData> PoseDataList = new();

    /// <summary>The first pose with this exact name; a missing one is logged and gives no pose.</summary>
    public PosekitCustomPoseData? GetPoseWithName(string name)
    {
        var list = PoseDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var pose = list[i];
            if (pose != null && string.Equals(pose.PoseName, name, StringComparison.Ordinal)) return pose;
        }
        Log.Error("Pose with name \"" + name + "\" not found!", this);
        return null;
    }
}
