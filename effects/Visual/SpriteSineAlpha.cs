using System.Numerics;
using Platform;

/// <summary>Makes a sprite breathe: its alpha swings between the ends of <see cref="MinMaxAlpha"/> on a
/// sine of real time, so it keeps going while the game is paused or slowed.</summary>
public class SpriteSineAlpha : Behaviour
{
    public SpriteRenderer? MySpriteRenderer;
    public float SinTimeScale = 1f;
    public Vector2 MinMaxAlpha = new(0.1f, 0.5f);
    public Color CachedColor;

    protected override void Start()
    {
        if (Alive(MySpriteRenderer)) CachedColor = MySpriteRenderer!.Color;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (!Alive(MySpriteRenderer)) return;
        float k = MathF.Sin(SinTimeScale * (float)Time.RealtimeSinceStartup * 2f * MathF.PI) * 0.5f + 0.5f;
        var color = CachedColor;
        color.A = Mathx.Lerp(MinMaxAlpha.X, MinMaxAlpha.Y, k);
        MySpriteRenderer!.Color = color;
    }
}
