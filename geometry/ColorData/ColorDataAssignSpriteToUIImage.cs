using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a UI image the palette sprite of its ID.</summary>
public class ColorDataAssignSpriteToUIImage : ColorDataAssignSpriteBase
{
    public Image? Image;

    protected override void Reset() => Image = GetComponent<Image>();

    public override Sprite? GetSprite() => Alive(Image) ? Image!.Sprite : null;

    public override void SetSprite(Sprite? s)
    {
        if (Alive(Image)) Image!.Sprite = s;
    }
}
