using Platform;

/// <summary>One purchasable skin of the shop: its ID, price in soft currency, preview picture and whether
/// the player owns it (owned from the start, or bought or granted since).</summary>
[Serializable]
public class SkinData
{
    public string ID = "";
    /// <summary>Owned from the start; never written into the saved purchases.</summary>
    public bool IsPrepurchased;
    /// <summary>Bought or granted; restored from the saved purchases at every shop setup.</summary>
    public bool IsPurchased;
    public int Price = 1;
    public Sprite? PreviewSprite;

    public bool IsOwned => IsPrepurchased || IsPurchased;
}
