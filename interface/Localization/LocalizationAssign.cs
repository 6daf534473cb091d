using Platform;

/// <summary>What the localization assign components share: putting a language's font on a label, and a key's text.</summary>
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

    /// <summary>The current language's value of <paramref name="key"/>, filled with the parameters unless
    /// <paramref name="paramsLength"/> is 0 (each parameter itself looked up when <paramref name="localizeParameters"/>).</summary>
    public static string KeyText(LocalizationRuntimeManager service, string key, string[]? parameters, int paramsLength,
        bool localizeParameters, EngineObject source)
    {
        if (paramsLength == 0) return service.GetCurrentLanguageValueForKey(key, source);
        var values = parameters ?? Array.Empty<string>();
        if (localizeParameters) values = LocalizedParameters(service, values, source);
        return service.GetCurrentLanguageValueForKey(key, source, values);
    }
}
