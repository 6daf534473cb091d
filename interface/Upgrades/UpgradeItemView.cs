using System.Globalization;
using Platform;

/// <summary>One row of the upgrade shop: the upgrade's icon and title, its level ("Level 2" or "MAX"), the
/// price of the next level (or "FREE") beside a coin icon, the purchase button (interactable while the player
/// can afford it) and the highlight the panel switches.</summary>
public class UpgradeItemView : Behaviour
{
    public Button? PurchaseButton;
    public Image? IconImage;
    public RichText? DisplayTitleText;
    public RichText? NextIndexPriceText;
    public RichText? CurrentUpgradeIndexText;
    /// <summary>The coin icon beside the price.</summary>
    public SceneObject? PriceCoinObject;
    /// <summary>The highlight.</summary>
    public SceneObject? UpgradeRoot;
    internal Action<string>? _purchaseCallback;
    public string FreePriceText = "FREE";
    public string MaxLevelText = "MAX";
    public string LevelPrefixText = "Level ";
    public string ID = "";

    public void Setup(string id, string displayTitle, Sprite? icon, int currentIndex, int nextIndexPrice, Action<string>? purchaseCallback,
        int currentCurrency)
    {
        _purchaseCallback = purchaseCallback;
        ID = id;
        if (Alive(DisplayTitleText)) DisplayTitleText!.Text = displayTitle;
        if (Alive(IconImage)) IconImage!.Sprite = icon;
        UpdateData(currentIndex, nextIndexPrice, currentCurrency);
    }

    /// <summary>Shows the level and the next price; −1 means the last level is reached, 0 a free level.</summary>
    public void UpdateData(int currentIndex, int nextIndexPrice, int currentCurrency)
    {
        if (nextIndexPrice == -1)
        {
            SetText(NextIndexPriceText, "");
            SetText(CurrentUpgradeIndexText, MaxLevelText);
            SetInteractable(false);
            SetCoinShown(false);
            return;
        }
        string level = LevelPrefixText + (currentIndex + 1).ToString(CultureInfo.InvariantCulture);
        SetText(CurrentUpgradeIndexText, level);
        if (nextIndexPrice == 0)
        {
            SetText(NextIndexPriceText, FreePriceText);
            SetInteractable(true);
            SetCoinShown(false);
            return;
        }
        SetText(NextIndexPriceText, nextIndexPrice.ToString(CultureInfo.InvariantCulture));
        SetInteractable(currentCurrency >= nextIndexPrice);
        SetCoinShown(true);
    }

    /// <summary>Asks the panel to buy this row's upgrade (the content binds the purchase button here).</summary>
    public void Purchase() => _purchaseCallback?.Invoke(ID);

    private static void SetText(RichText? label, string text)
    {
        if (Alive(label)) label!.Text = text;
    }

    private void SetInteractable(bool value)
    {
        if (Alive(PurchaseButton)) PurchaseButton!.Interactable = value;
    }

    private void SetCoinShown(bool value)
    {
        if (Alive(PriceCoinObject)) PriceCoinObject!.SetActive(value);
    }
}
