using Platform;

/// <summary>A font that can render a language, with the material to draw it with (optional).</summary>
[Serializable]
public class LanguageFontData
{
    public Font? FontAsset;
    public Material? Material;
}
