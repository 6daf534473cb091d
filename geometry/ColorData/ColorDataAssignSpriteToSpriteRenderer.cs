/*
 * Supplies the base class's refresh and cache with the sprite of one renderer; without a live
 * renderer a write does nothing and a read gives null, which Cache then stores.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a sprite renderer the palette sprite of its ID.</summary>
public class ColorDataAssignSpriteToSpriteRenderer : ColorDataAssignSpriteBase
{
    public SpriteRenderer? SpriteRenderer;

    protected override void Reset() => SpriteRenderer = GetComponent<SpriteRenderer>();

    public override Sprite? GetSprite() => Alive(SpriteRenderer) ? SpriteRenderer!.Sprite : null;

    public override void SetSprite(Sprite? s)
    {
        if (Alive(SpriteRenderer)) SpriteRenderer!.Sprite = s;
    }
}
