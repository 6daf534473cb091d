using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a UI graphic (image, text, ...) the palette colour of its ID.</summary>
public class ColorDataAssignColorToUIGraphic : ColorDataAssignColorBase
{
    public Graphic? Graphic;

    protected override void Reset() => Graphic = GetComponent<Graphic>();

    public override void SetColor(Color c)
    {
        if (Alive(Graphic)) Graphic!.Color = c;
    }

    public override Color GetColor() => Alive(Graphic) ? Graphic!.Color : Color.White;
}
