namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Base of every palette entry: the string ID it is looked up by.</summary>
[Serializable]
public abstract class CDIDBase
{
    public string ID = "";
}
