using Platform;

/// <summary>One background option of the scene choice: its ID, the tile's text and picture, and the material
/// the set takes.</summary>
[Serializable]
public class BackgroundData
{
    public string ID = "";
    public string DisplayText = "";
    public Sprite? Sprite;
    public Material? Material;
}
