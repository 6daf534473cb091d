using Platform;

/// <summary>The shop's list of purchasable skins, in shop order. Skins are addressed by their index in this
/// list (buttons, saved purchases) and by their ID.</summary>
public class SkinPurchaseDataManagerSO : DataAsset
{
    public List<SkinData> SkinDataList = new();

    /// <summary>The first skin whose ID equals <paramref name="id"/> exactly, or null.</summary>
    public SkinData? GetSkinDataForID(string? id)
    {
        var list = SkinDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && string.Equals(list[i].ID, id, StringComparison.Ordinal)) return list[i];
        return null;
    }
}
