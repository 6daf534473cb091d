/*
 * Moves a colour between a palette entry and a target that subclasses reach through SetColor and
 * GetColor: RefreshColors writes to the target, Cache to the palette.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>An assigner of a palette colour.</summary>
public abstract class ColorDataAssignColorBase : ColorDataAssignBaseMono
{
    public abstract void SetColor(Color c);
    public abstract Color GetColor();

    public override void RefreshColors()
    {
        var palette = CurrentPalette;
        if (palette != null && palette.ColorDict.TryGetValue(ID ?? "", out var entry)) SetColor(entry.Color);
    }

    public override void Cache(ColorDataGenericSerializable palette)
    {
        var c = GetColor();
        var id = ID ?? "";
        if (palette.ColorDict.TryGetValue(id, out var entry))
        {
            entry.Color = c;
            return;
        }
        entry = new CDColorID(id, c);
        palette.ColorList.Add(entry);
        // The list and the dictionary hold the same entry object, so a later Cache under this ID
        // updates both.
        palette.ColorDict.Add(id, entry);
    }
}
