using System.Numerics;

namespace Platform;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws a <see cref="Sprite"/> as a quad in the object's XY plane (facing -z), tinted by
/// <see cref="Color"/>, sorted with the transparent queue by sorting layer and order.</summary>
public sealed class SpriteRenderer : Renderer
{
    [ContentField] private Sprite? _sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;

    public Sprite? Sprite
    {
        get => _sprite is { IsAlive: true } s ? s : null;
        set => _sprite = value;
    }

    /// <summary>Size in local units (the sprite's own size).</summary>
    public Vector2 Size => Sprite?.WorldSize ?? Vector2.Zero;

    public override Bounds LocalBounds => Sprite?.Bounds ?? default;

    internal override bool HasContent => Sprite != null;

    protected override void Awake()
    {
        if (SharedMaterial == null) SharedMaterial = RenderingModule.For(this)?.DefaultSprite;
    }
}
