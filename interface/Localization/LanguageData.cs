using Platform;

/// <summary>One supported language: its identifier (also what is saved), its text folder, its name in itself,
/// its fonts, and what the device reports when it is set to this language.</summary>
[Serializable]
public class LanguageData
{
    public string LanguageID = "";
    public string RootFolderLocation = "";
    public string NativeLanguageName = "";
    public int NativeFontIndex;
    public List<LanguageFontData> FontDataAssetList = new();
    public SystemLanguage SystemLanguage = SystemLanguage.English;
    public List<string> LanguageIDsList = new();
}
