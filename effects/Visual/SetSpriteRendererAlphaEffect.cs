using System.Numerics;
using Platform;

/// <summary>Sets a sprite's alpha to a point of <see cref="AlphaRange"/> given as a factor from 0 to 1.</summary>
public class SetSpriteRendererAlphaEffect : Behaviour
{
    public SpriteRenderer? SpriteRenderer;
    public Vector2 AlphaRange = new(0f, 1f);

    protected override void Reset() => SpriteRenderer = GetComponentInChildren<SpriteRenderer>(true);

    public void SetFactor(float factor)
    {
        if (!Alive(SpriteRenderer)) return;
        var color = SpriteRenderer!.Color;
        color.A = AlphaRange.Lerp(factor);
        SpriteRenderer.Color = color;
    }

    public void SetFactorInverse(float factor) => SetFactor(1f - factor);
}
