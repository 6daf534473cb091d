using System.Numerics;
using Platform;

/// <summary>Scrolls the offset of a named texture property of a material, as <see cref="MaterialPan"/> does
/// for the main texture.</summary>
public class MaterialPanCustomTexture : MaterialPan
{
    public string TextureIDToPan = "_MainTex";
    internal int _id = -1;

    protected override void Start()
    {
        _id = Shader.PropertyToID(TextureIDToPan);
        base.Start();
    }

    protected override Vector2 ReadOffset(Material material) => material.GetTextureOffset(_id);

    protected override void WriteOffset(Material material, Vector2 offset) => material.SetTextureOffset(_id, offset);
}
