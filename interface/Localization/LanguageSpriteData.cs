using Platform;

/// <summary>The sprite one language shows for a localized image.</summary>
[Serializable]
public class LanguageSpriteData
{
    public string LanguageID = "";
    public Sprite? Sprite;
}
