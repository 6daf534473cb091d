using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>The features the developer-options panel shows, in display order.</summary>
public class DeveloperOptionsDataManager : DataAsset
{
    public List<DeveloperOptionsDataSO> FeatureList = new();

    /// <summary>The first feature whose ID is <paramref name="id"/> (exact), or null.</summary>
    public DeveloperOptionsDataSO? GetFeatureByID(string id)
    {
        var list = FeatureList;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f != null && f.IsAlive && string.Equals(f.ID, id, StringComparison.Ordinal)) return f;
        }
        return null;
    }
}
