using System.Globalization;
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>
/// The generic palette: seven lists of typed entries under string IDs, and a lookup table per list built at run
/// time from it (holding the same entry objects). A table is rebuilt only when its entry count differs from its
/// list's; within a list the first entry of an ID wins and every later one is reported on each rebuild.
/// </summary>
[Serializable]
public class ColorDataGenericSerializable
{
    public List<CDColorID> ColorList = new();
    public List<CDGradientID> GradientList = new();
    public List<CDSpriteID> SpriteList = new();
    public List<CDMaterialID> MaterialList = new();
    public List<CDTextureID> TextureList = new();
    public List<CDSSAEID> StandardShaderList = new();
    public List<CDShaderProp> ShaderPropList = new();

    [NonSerialized] public Dictionary<string, CDColorID> ColorDict = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, CDGradientID> GradientDict = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, CDSpriteID> SpriteDict = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, CDMaterialID> MaterialDict = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, CDTextureID> TextureDict = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, CDSSAEID> StandardShaderDict = new(StringComparer.Ordinal);
    [NonSerialized] public Dictionary<string, CDShaderProp> ShaderPropDict = new(StringComparer.Ordinal);

    /// <summary>Orders any entry kind by ID with a culture-aware comparison (the invariant culture, so the order
    /// does not depend on the machine's language).</summary>
    private static readonly IDComparer _comparer = new();

    /// <summary>Refreshes the seven lookup tables from their lists.</summary>
    public void CacheDicts()
    {
        RefreshTable(ColorList, ColorDict);
        RefreshTable(GradientList, GradientDict);
        RefreshTable(SpriteList, SpriteDict);
        RefreshTable(MaterialList, MaterialDict);
        RefreshTable(TextureList, TextureDict);
        RefreshTable(StandardShaderList, StandardShaderDict);
        RefreshTable(ShaderPropList, ShaderPropDict);
    }

    /// <summary>The keys of the seven tables, table after table, each in insertion order.</summary>
    public List<string> GetAllIDs()
    {
        var ids = new List<string>();
        ids.AddRange(ColorDict.Keys);
        ids.AddRange(GradientDict.Keys);
        ids.AddRange(SpriteDict.Keys);
        ids.AddRange(MaterialDict.Keys);
        ids.AddRange(TextureDict.Keys);
        ids.AddRange(StandardShaderDict.Keys);
        ids.AddRange(ShaderPropDict.Keys);
        return ids;
    }

    /// <summary>Sorts each list by ID; the tables are left as they are.</summary>
    public void SortIDs()
    {
        ColorList.Sort(_comparer);
        GradientList.Sort(_comparer);
        SpriteList.Sort(_comparer);
        MaterialList.Sort(_comparer);
        TextureList.Sort(_comparer);
        StandardShaderList.Sort(_comparer);
        ShaderPropList.Sort(_comparer);
    }

    /// <summary>Empties every list and table.</summary>
    public void ClearAllIDs()
    {
        ColorList.Clear();
        GradientList.Clear();
        SpriteList.Clear();
        MaterialList.Clear();
        TextureList.Clear();
        StandardShaderList.Clear();
        ShaderPropList.Clear();
        CacheDicts();
    }

    private static void RefreshTable<T>(List<T> list, Dictionary<string, T> table) where T : CDIDBase
    {
        if (list.Count == 0)
        {
            table.Clear();
            return;
        }
        if (table.Count == list.Count) return;
        table.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null) continue;
            var id = entry.ID ?? "";
            if (!table.TryAdd(id, entry))
                Log.Error("Existing ID for CDColorID \"" + id + "\" at index " + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    private sealed class IDComparer : IComparer<CDIDBase>
    {
        public int Compare(CDIDBase? x, CDIDBase? y) =>
            string.Compare(x?.ID, y?.ID, CultureInfo.InvariantCulture, CompareOptions.None);
    }
}
