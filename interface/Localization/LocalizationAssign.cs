using Platform;

/// <summary>What the localization assign components share: putting a language's font on a label.</summary>
internal static class LocalizationAssign
{
    /// <summary>Gives the label the entry's font (an empty entry: the shipped default) and, when the entry has
    /// one, its material; a label already in that font is left as it is, material included.</summary>
    public static void ApplyFont(RichText? label, LanguageFontData? entry)
    {
        if (!EngineObject.Alive(label) || entry == null) return;
        var font = entry.FontAsset is { IsAlive: true } f ? f : Font.Default;
        if (ReferenceEquals(label!.Font, font)) return;
        label.Font = font;
        if (entry.Material != null) label.FontSharedMaterial = entry.Material;
    }

    /// <summary>Each parameter replaced by its own value in the current language (a missing one stays as it is).</summary>
    public static string[] LocalizedParameters(LocalizationRuntimeManager service, string[] parameters, EngineObject source)
    {
        var localized = new string[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) localized[i] = service.GetCurrentLanguageValueForKey(parameters[i], source);
        return localized;
    }
}
