/// <summary>One piece of a composed label: a raw text, or a key looked up (and filled with its parameters).</summary>
[Serializable]
public class LocalizationPiece
{
    public string KeyOrRawValue = "";
    public string[] Params = Array.Empty<string>();
    public bool IsKey;
}
