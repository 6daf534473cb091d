using Platform;

/// <summary>A localized image: one sprite per language, found by the language's ID.</summary>
public class LocalizationSpriteData : DataAsset
{
    public string Key = "";
    public List<LanguageSpriteData> LanguageSpriteDataList = new();

    /// <summary>The sprite of the first entry for <paramref name="languageID"/> (exact match); else the first
    /// entry's sprite with an error, or none when the asset has no entries.</summary>
    public Sprite? GetSprite(string languageID)
    {
        var list = LanguageSpriteDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && string.Equals(list[i].LanguageID, languageID, StringComparison.Ordinal)) return list[i].Sprite;
        Log.Error("No sprite found for language \"" + LogText.Escape(languageID) + "\" in asset " + Name, this);
        if (list.Count == 0)
        {
            Log.Error("LocalizationSpriteData - asset " + Name + " has no sprites; showing none", this);
            return null;
        }
        return list[0]?.Sprite;
    }
}
