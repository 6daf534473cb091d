/*
 * Pairs a sprite, which may be null, with the inherited ID; the parameterless constructor leaves
 * both at their defaults.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A palette sprite under an ID.</summary>
[Serializable]
public class CDSpriteID : CDIDBase
{
    public Sprite? Sprite;

    public CDSpriteID()
    {
    }

    public CDSpriteID(string id, Sprite? sprite)
    {
        ID = id;
        Sprite = sprite;
    }
}
