using Platform;

/// <summary>One upgrade of the shop as a data asset: its ID (also the key of its saved level), the title and
/// icon its row shows, and a table of levels priced in soft currency. Every upgrade starts at level index 0.</summary>
public abstract class UpgradeDataSO : DataAsset
{
    public string ID = "";
    public string DisplayTitle = "";
    public Sprite? SpriteIcon;

    /// <summary>The price of reaching <paramref name="levelIndex"/>: 0 below the first level, −1 past the last.</summary>
    public abstract int GetPriceForLevelIndex(int levelIndex);

    /// <summary>The highest level index (−1 for an upgrade without levels).</summary>
    public abstract int GetMaxLevelIndex();
}
