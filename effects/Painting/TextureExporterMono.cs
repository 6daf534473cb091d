using Platform;

/// <summary>Holds the settings for writing a gradient out as a texture; the game itself never exports.</summary>
public class TextureExporterMono : Behaviour
{
    public Gradient Gradient = new();
    public int Width = 512;
    public int Height = 1;
    public bool UseMip;
    public TextureWrapMode WrapMode = TextureWrapMode.Clamp;
}
