using Platform;

/// <summary>The game's shake presets, searchable by preset ID once <see cref="Initialize"/> has run.</summary>
public class ShakePresetDataManagerSO : DataAsset
{
    public List<ShakePresetDataSO> ShakePresetDataSOList = new();
    public Dictionary<string, ShakePresetDataSO> Dict = new(StringComparer.Ordinal);

    /// <summary>Rebuilds <see cref="Dict"/> from the list in list order; the first asset of an ID wins.</summary>
    public void Initialize()
    {
        var dict = new Dictionary<string, ShakePresetDataSO>(StringComparer.Ordinal);
        for (int i = 0; i < ShakePresetDataSOList.Count; i++)
        {
            var asset = ShakePresetDataSOList[i];
            if (!Alive(asset) || asset.ShakeData == null) continue; // an empty slot in the list
            dict.TryAdd(asset.ShakeData.ID ?? "", asset);
        }
        Dict = dict;
    }
}
