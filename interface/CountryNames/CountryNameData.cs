using Platform;

/// <summary>One country: its flag and its names.</summary>
[Serializable]
public class CountryNameData
{
    public Sprite? CountrySprite;
    public List<string> CountryNames = new();
}
