using Platform;

/// <summary>A shared list of runner pieces; when a runner builder names one, it takes its pieces from here.</summary>
public class GenericStraightRunnerLevelContainerDataSO : DataAsset
{
    public List<GenericStraightRunnerLevelSerializableData> DataList = new();

    /// <summary>The template of the first record whose ID is <paramref name="id"/> (ordinal), or none.</summary>
    public SceneObject? GetObjectForID(string id)
    {
        for (int i = 0; i < DataList.Count; i++)
        {
            var record = DataList[i];
            if (record != null && string.Equals(record.ID, id, StringComparison.Ordinal)) return record.Template;
        }
        return null;
    }
}
