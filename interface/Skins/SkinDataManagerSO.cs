using Platform;

/// <summary>The scene-side skin descriptions, looked up by the ID that joins them to the shop's list.</summary>
public class SkinDataManagerSO : DataAsset
{
    public List<SkinDataBaseSO> SkinDataList = new();

    /// <summary>The first description with an equal ID; null, with an error, when none matches.</summary>
    public SkinDataBaseSO? GetSkinDataForID(string? id)
    {
        var list = SkinDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && string.Equals(list[i].ID, id, StringComparison.Ordinal)) return list[i];
        Log.Error("SkinDataManagerSO - no skin found for ID = \"" + id + "\"", this);
        return null;
    }
}
