using System.Globalization;
using Platform;

/// <summary>One skin in the shop's grid: shows its preview and price, whether it is worn, owned or still for
/// sale, greys the price the total cannot pay, and on a click selects an owned skin or offers it for purchase.</summary>
public class SkinButtonUI : Behaviour
{
    public int MyIndex;
    public SceneObject? SelectedRoot;
    public SceneObject? PurchasedRoot;
    public SceneObject? UnpurchasedRoot;
    public Image? PreviewImage;
    public Text? PriceText;
    public Color PriceTextPurchaseableColor = Color.White;
    public Color PriceTextNonPurchaseableColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>The button whose click the content binds to <see cref="Click"/>.</summary>
    public Button? PurchaseButton;

    public void Setup(int index, SkinData skinData)
    {
        MyIndex = index;
        if (skinData != null)
        {
            if (Alive(PreviewImage)) PreviewImage!.Sprite = skinData.PreviewSprite;
            if (Alive(PriceText)) PriceText!.Text = skinData.Price.ToString(CultureInfo.InvariantCulture);
        }
        UpdateDisplay();
    }

    /// <summary>Shows the selected root for the worn skin, else the purchased or the unpurchased root.</summary>
    public void UpdateDisplay()
    {
        var shop = SkinRuntimePurchaseManager.Instance;
        bool selected = shop != null && shop.SelectedIndex == MyIndex;
        bool owned = shop != null && shop.IsSkinDataAtIndexOwned(MyIndex);
        SetActive(SelectedRoot, selected);
        SetActive(PurchasedRoot, !selected && owned);
        SetActive(UnpurchasedRoot, !selected && !owned);
    }

    /// <summary>Greys the price of an unowned skin the total cannot pay, then updates the display.</summary>
    public void RefreshPurchaseable(int currentCoins)
    {
        var shop = SkinRuntimePurchaseManager.Instance;
        if (shop != null && !shop.IsSkinDataAtIndexOwned(MyIndex) && Alive(PriceText))
            PriceText!.Color = currentCoins < shop.GetPriceOfSkinDataAtIndex(MyIndex) ? PriceTextNonPurchaseableColor : PriceTextPurchaseableColor;
        UpdateDisplay();
    }

    public void Click()
    {
        var shop = SkinRuntimePurchaseManager.Instance;
        if (shop == null)
        {
            Log.Error("SkinButtonUI - no SkinRuntimePurchaseManager in the scene", this);
            return;
        }
        if (shop.IsSkinDataAtIndexOwned(MyIndex)) shop.ExternalSetSelectedIndex(MyIndex, true);
        else shop.ExternalAttemptToPurchaseAtIndex(MyIndex);
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (Alive(o) && o!.ActiveSelf != value) o.SetActive(value);
    }
}
