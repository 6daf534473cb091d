using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>One feature's developer options: a page of the panel, listened to by the feature's bridges.</summary>
public class DeveloperOptionsDataSO : DataAsset
{
    public string ID = "ID";
    /// <summary>Not read.</summary>
    public string ViewID = "Default";
    public string TitleText = "";
    public string DescriptionText = "";
    public List<DeveloperOptionsDataSerializableBase> PropertyList = new();

    /// <summary>Puts every property back to its default; nobody is told.</summary>
    public void ResetAllProperties()
    {
        var list = PropertyList;
        for (int i = 0; i < list.Count; i++) list[i]?.ResetToDefault();
    }

    /// <summary>The first property whose ID is <paramref name="id"/> (exact), or null.</summary>
    public DeveloperOptionsDataSerializableBase? GetPropertyByID(string id)
    {
        var list = PropertyList;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p != null && string.Equals(p.ID, id, StringComparison.Ordinal)) return p;
        }
        return null;
    }

    /// <summary>Stores <paramref name="value"/> in the property <paramref name="id"/> when there is one; nobody is told.</summary>
    public void SetPropertyValue(string id, object? value) => GetPropertyByID(id)?.SetCurrentValueFromObject(value);
}
