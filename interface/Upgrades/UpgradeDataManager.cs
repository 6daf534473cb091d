using Platform;

/// <summary>The shop's upgrades in display order.</summary>
public class UpgradeDataManager : DataAsset
{
    public List<UpgradeDataSO> UpgradeDataList = new();

    /// <summary>The first upgrade whose ID equals <paramref name="id"/> exactly, or null.</summary>
    public UpgradeDataSO? GetUpgradeDataByID(string id)
    {
        var list = UpgradeDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data != null && string.Equals(data.ID, id, StringComparison.Ordinal)) return data;
        }
        return null;
    }
}
