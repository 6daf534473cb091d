/*
 * Moves a sprite between the current palette and one target, which subclasses reach through
 * GetSprite and SetSprite. RefreshColors pushes the entry under this ID to the target and leaves
 * it alone when there is none; Cache pulls the target's sprite into the palette.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>An assigner of a palette sprite.</summary>
public abstract class ColorDataAssignSpriteBase : ColorDataAssignBaseMono
{
    public abstract Sprite? GetSprite();
    public abstract void SetSprite(Sprite? s);

    public override void RefreshColors()
    {
        var palette = CurrentPalette;
        if (palette != null && palette.SpriteDict.TryGetValue(ID ?? "", out var entry)) SetSprite(entry.Sprite);
    }

    public override void Cache(ColorDataGenericSerializable palette)
    {
        var s = GetSprite();
        var id = ID ?? "";
        if (!palette.SpriteDict.TryGetValue(id, out var entry))
        {
            entry = new CDSpriteID(id, s);
            palette.SpriteDict.Add(id, entry);
            palette.SpriteList.Add(entry);
            return;
        }
        entry.Sprite = s;
        // The table is rebuilt only when the counts differ, so its entry may not be the listed
        // object; the first listed match is therefore updated too.
        for (int i = 0; i < palette.SpriteList.Count; i++)
        {
            var listed = palette.SpriteList[i];
            if (listed != null && string.Equals(listed.ID, id, StringComparison.Ordinal))
            {
                listed.Sprite = s;
                break;
            }
        }
    }
}
