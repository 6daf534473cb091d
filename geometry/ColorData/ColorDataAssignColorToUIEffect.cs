using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a UI shadow or outline effect the palette colour of its ID.</summary>
public class ColorDataAssignColorToUIEffect : ColorDataAssignColorBase
{
    /// <summary>The shadow or outline effect recoloured.</summary>
    public Shadow? BaseMeshEffect;

    protected override void Reset() => BaseMeshEffect = GetComponent<Shadow>();

    public override void SetColor(Color c)
    {
        if (Alive(BaseMeshEffect)) BaseMeshEffect!.EffectColor = c;
    }

    public override Color GetColor() => Alive(BaseMeshEffect) ? BaseMeshEffect!.EffectColor : Color.White;
}
