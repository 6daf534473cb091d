/*
 * Connects the colour assigner to a sprite renderer, which SetColor writes and GetColor reads.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a sprite renderer the palette colour of its ID.</summary>
public class ColorDataAssignColorToSpriteRenderer : ColorDataAssignColorBase
{
    public SpriteRenderer? SpriteRenderer;

    protected override void Reset() => SpriteRenderer = GetComponent<SpriteRenderer>();

    public override void SetColor(Color c)
    {
        if (Alive(SpriteRenderer)) SpriteRenderer!.Color = c;
    }

    /// <summary>
    /// White stands in when there is no live renderer, and Cache then stores it.
    /// </summary>
    public override Color GetColor() => Alive(SpriteRenderer) ? SpriteRenderer!.Color : Color.White;
}
