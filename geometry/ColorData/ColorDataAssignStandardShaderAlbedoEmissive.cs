/*
 * Carries a colour pair between a palette entry and a material, leaving the property access to the
 * entry's data object. RefreshColors applies the pair under this ID, and Cache reads the material
 * into it, creating what is missing.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Writes the palette's diffuse and emission colour pair of its ID to a material.</summary>
public class ColorDataAssignStandardShaderAlbedoEmissive : ColorDataAssignBaseMono
{
    public Material? Material;

    protected override void Reset() => Material = GetComponent<MeshRenderer>()?.SharedMaterial;

    public override void RefreshColors()
    {
        var palette = CurrentPalette;
        if (palette != null && palette.StandardShaderDict.TryGetValue(ID ?? "", out var entry)) entry.CDSSData?.ApplyToMaterial(Material);
    }

    public override void Cache(ColorDataGenericSerializable palette)
    {
        var id = ID ?? "";
        if (palette.StandardShaderDict.TryGetValue(id, out var entry) && entry.CDSSData != null)
        {
            entry.CDSSData.CacheFromMaterial(Material);
            return;
        }
        var data = new ColorDataStandardShaderAlbedoEmissive();
        data.CacheFromMaterial(Material);
        // An entry found without data is filled in place, because adding its ID to the table again
        // would throw.
        if (entry != null)
        {
            entry.CDSSData = data;
            return;
        }
        entry = new CDSSAEID(id, data);
        // A new entry joins both list and table, so a lookup finds it without a rebuild.
        palette.StandardShaderList.Add(entry);
        palette.StandardShaderDict.Add(id, entry);
    }
}
