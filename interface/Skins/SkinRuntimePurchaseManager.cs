using System.Globalization;
using System.Text;
using Platform;

/// <summary>
/// The skin shop: builds the grid of skin buttons in columns, buys skins with the soft currency, selects the
/// skin to wear, and keeps both the purchases and the selection in the saved preferences. The reward screen
/// grants skins through <see cref="ExternalPurchaseOverrideID"/>.
/// </summary>
public class SkinRuntimePurchaseManager : Behaviour
{
    private static SkinRuntimePurchaseManager? s_instance;

    static SkinRuntimePurchaseManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public SkinPurchaseDataManagerSO? SkinPurchaseDataManager;
    public bool ShowOnlyOwnedSkins;
    public bool UseComingSoonTemplate = true;
    public Canvas? SkinCanvas;
    public RectTransform? RootScrollTransform;
    public RectTransform? VerticalGroupTemplate;
    public int VerticalItemCount = 2;
    public SkinButtonUI? SkinButtonUITemplate;
    public SceneObject? SkinButtonUIDummyComingSoonTemplate;
    public AudioSFXData SFXClick = new();
    public AudioSFXData SFXPurchaseSuccess = new();
    public AudioSFXData SFXPurchaseFail = new();
    public int SelectedIndex = -1;
    public readonly SafeEvent<int> OnSelectedIndexChanged = new();
    public List<SkinButtonUI> SkinButtonUIList = new();
    public List<RectTransform> SkinButtonParentTransformList = new();
    public const string PPKeySelectedIndex = "SkinSelectedIndex";
    public const string PPKeyPurchasedIndices = "SkinPurchasedIndices";

    // Returned by the store only when the key holds no text: a stored value is never this very instance.
    private static readonly string s_notText = new('\u0001', 1);

    private CurrencyController? _currency;

    /// <summary>The cached shop, else the scene's single one (cached); never created.</summary>
    public static SkinRuntimePurchaseManager? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = Runtime.Current == null ? null : FindObjectOfType<SkinRuntimePurchaseManager>();
            return s_instance;
        }
    }

    private List<SkinData>? Skins => SkinPurchaseDataManager?.SkinDataList;

    private int SkinCount => Skins?.Count ?? 0;

    // A column of fewer than one button cannot be built; it counts as one (reported once, at setup).
    private int ItemsPerColumn => Math.Max(1, VerticalItemCount);

    protected override void Start() => Setup();

    protected override void OnDestroy()
    {
        if (Alive(_currency)) _currency!.OnCurrencyChanged.RemoveListener(HandleCurrencyChanged);
        _currency = null;
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Hides the shop, builds the grid, loads the saved purchases and selection, and follows the currency.</summary>
    public void Setup()
    {
        HideUI();
        if (SkinPurchaseDataManager == null)
        {
            Log.Error("SkinRuntimePurchaseManager - no SkinPurchaseDataManager set; the shop stays empty", this);
            return;
        }
        BuildGrid();
        LoadData();
        _currency = CurrencyController.Instance;
        if (_currency == null)
        {
            Log.Error("SkinRuntimePurchaseManager - no CurrencyController in the scene; prices are shown without the total", this);
            return;
        }
        _currency.OnCurrencyChanged.AddListener(HandleCurrencyChanged);
        RefreshCurrencyDisplay(_currency.CurrentCurrency, false);
    }

    private void HandleCurrencyChanged(int value) => RefreshCurrencyDisplay(value, false);

    private void BuildGrid()
    {
        if (VerticalItemCount < 1)
            Log.Error("SkinRuntimePurchaseManager - VerticalItemCount " + VerticalItemCount.ToString(CultureInfo.InvariantCulture) +
                      " is below 1; columns of 1 are built", this);
        if (!Alive(RootScrollTransform) || !Alive(VerticalGroupTemplate) || !Alive(SkinButtonUITemplate))
        {
            Log.Error("SkinRuntimePurchaseManager - RootScrollTransform, VerticalGroupTemplate or SkinButtonUITemplate is not set; no buttons are built", this);
            return;
        }
        bool filler = UseComingSoonTemplate;
        if (filler && !Alive(SkinButtonUIDummyComingSoonTemplate))
        {
            Log.Error("SkinRuntimePurchaseManager - UseComingSoonTemplate is on without SkinButtonUIDummyComingSoonTemplate; no filler is built", this);
            filler = false;
        }
        var skins = Skins!;
        int count = skins.Count;
        int perColumn = ItemsPerColumn;
        RectTransform? column = null;
        for (int i = 0; i <= count; i++)
        {
            if (i == count && !filler) break;
            if (i % perColumn == 0)
            {
                column = Instantiate(VerticalGroupTemplate!, RootScrollTransform);
                SkinButtonParentTransformList.Add(column);
            }
            if (i < count)
            {
                var button = Instantiate(SkinButtonUITemplate!, column);
                SkinButtonUIList.Add(button);
                button.Setup(i, skins[i]);
            }
            else Instantiate(SkinButtonUIDummyComingSoonTemplate!, column, false);
        }
    }

    // ---------------------------------------------------------------- queries

    public bool IsSkinDataAtIndexOwned(int index) => IsValidIndex(index) && Skins![index] is { IsOwned: true };

    public int GetPriceOfSkinDataAtIndex(int index) => IsValidIndex(index) && Skins![index] is { } skin ? skin.Price : 0;

    /// <summary>True while at least one skin of the purchase list is not owned.</summary>
    public bool HasAvailableRewards()
    {
        var skins = Skins;
        if (skins == null) return false;
        for (int i = 0; i < skins.Count; i++)
            if (skins[i] != null && !skins[i].IsOwned) return true;
        return false;
    }

    private bool IsValidIndex(int index) => index >= 0 && index < SkinCount;

    private bool RequireIndex(int index, string operation)
    {
        if (IsValidIndex(index) && Skins![index] != null) return true;
        Log.Error("SkinRuntimePurchaseManager - " + operation + " refused index " + index.ToString(CultureInfo.InvariantCulture) +
                  ": the list holds " + SkinCount.ToString(CultureInfo.InvariantCulture) + " skins", this);
        return false;
    }

    // ---------------------------------------------------------------- buying and selecting

    /// <summary>Buys the skin when the total covers its price (the total goes down, the skin is owned, saved,
    /// selected and worn); otherwise only the fail sound plays. Ownership is checked by the button, not here.</summary>
    public void ExternalAttemptToPurchaseAtIndex(int index)
    {
        if (!RequireIndex(index, "a purchase")) return;
        var currency = CurrencyController.Instance;
        if (currency == null)
        {
            Log.Error("SkinRuntimePurchaseManager - no CurrencyController in the scene; nothing is bought", this);
            return;
        }
        var skin = Skins![index];
        if (currency.CurrentCurrency < skin.Price)
        {
            SFXPurchaseFail?.Play();
            return;
        }
        // The skin is saved before the charge: a game killed between the two saves keeps both the coins and
        // the skin rather than losing the coins.
        skin.IsPurchased = true;
        SaveData(false, true);
        currency.CurrentCurrency -= skin.Price;
        SFXPurchaseSuccess?.Play();
        ExternalSetSelectedIndex(index, false);
    }

    /// <summary>Selects and wears the skin at the index and saves the choice; the selected skin again only clicks.</summary>
    public void ExternalSetSelectedIndex(int index, bool shouldAddFXToSelection)
    {
        if (!RequireIndex(index, "a selection")) return;
        if (index == SelectedIndex)
        {
            SFXClick?.Play();
            return;
        }
        int previous = SelectedIndex;
        SelectedIndex = index;
        if (previous != -1) ButtonAt(previous)?.UpdateDisplay();
        ButtonAt(index)?.UpdateDisplay();
        if (shouldAddFXToSelection) SFXClick?.Play();
        SaveData(true, false);
        var runtime = SkinRuntimeManager.Instance;
        if (runtime != null) runtime.SetSkinID(Skins![index].ID);
        else Log.Error("SkinRuntimePurchaseManager - no SkinRuntimeManager in the scene; the selected skin is not put on", this);
        OnSelectedIndexChanged.Invoke(SelectedIndex);
    }

    /// <summary>Grants the first skin with this ID without charge, sound, selection or refresh, and saves it.
    /// An ID the list does not hold changes nothing.</summary>
    public void ExternalPurchaseOverrideID(string id)
    {
        var skin = SkinPurchaseDataManager?.GetSkinDataForID(id);
        if (skin == null) return;
        skin.IsPurchased = true;
        SaveData(false, true);
    }

    private SkinButtonUI? ButtonAt(int index)
    {
        var buttons = SkinButtonUIList;
        return index >= 0 && index < buttons.Count && Alive(buttons[index]) ? buttons[index] : null;
    }

    // ---------------------------------------------------------------- saved preferences

    /// <summary>Restores the purchases from "SkinPurchasedIndices" and selects the skin of "SkinSelectedIndex".
    /// Pieces that are empty, not numbers or outside the list are skipped with a warning; a selected index
    /// outside the list selects the first skin.</summary>
    public void LoadData()
    {
        var skins = Skins;
        if (skins == null)
        {
            Log.Error("SkinRuntimePurchaseManager - no SkinPurchaseDataManager set; nothing to load", this);
            return;
        }
        LoadPurchases(skins);
        if (skins.Count == 0)
        {
            Log.Warning("SkinRuntimePurchaseManager - the purchase list is empty; no skin is selected", this);
            return;
        }
        ExternalSetSelectedIndex(LoadSelectedIndex(skins.Count), false);
    }

    private void LoadPurchases(List<SkinData> skins)
    {
        string saved = Prefs.GetString(PPKeyPurchasedIndices, s_notText);
        if (ReferenceEquals(saved, s_notText))
        {
            if (Prefs.HasKey(PPKeyPurchasedIndices))
                Log.Error("SkinRuntimePurchaseManager - the saved \"" + PPKeyPurchasedIndices + "\" is not text; read as no purchases", this);
            saved = "";
        }
        if (saved.Length == 0)
        {
            for (int i = 0; i < skins.Count; i++)
                if (skins[i] != null) skins[i].IsPurchased = false;
            return;
        }
        var pieces = saved.Split('_');
        for (int p = 0; p < pieces.Length; p++)
        {
            string piece = pieces[p];
            string where = "piece " + (p + 1).ToString(CultureInfo.InvariantCulture) + " of the saved \"" + PPKeyPurchasedIndices + "\"";
            if (piece.Length == 0)
                Log.Warning("SkinRuntimePurchaseManager - " + where + " is empty; skipped", this);
            else if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index))
                Log.Warning("SkinRuntimePurchaseManager - " + where + " is not a number; skipped", this);
            else if (index < 0 || index >= skins.Count || skins[index] == null)
                Log.Warning("SkinRuntimePurchaseManager - " + where + ", index " + index.ToString(CultureInfo.InvariantCulture) +
                            ", is outside the " + skins.Count.ToString(CultureInfo.InvariantCulture) + " skins; skipped", this);
            else skins[index].IsPurchased = true;
        }
    }

    private int LoadSelectedIndex(int count)
    {
        int saved = Prefs.GetInt(PPKeySelectedIndex, int.MinValue);
        if (saved == int.MinValue)
        {
            if (Prefs.HasKey(PPKeySelectedIndex))
                Log.Warning("SkinRuntimePurchaseManager - the saved \"" + PPKeySelectedIndex + "\" is not a whole number; the first skin is selected", this);
            return 0;
        }
        if (saved >= 0 && saved < count) return saved;
        Log.Warning("SkinRuntimePurchaseManager - the saved \"" + PPKeySelectedIndex + "\" " + saved.ToString(CultureInfo.InvariantCulture) +
                    " is outside the " + count.ToString(CultureInfo.InvariantCulture) + " skins; the first skin is selected", this);
        return 0;
    }

    /// <summary>Writes the selected index and/or the purchased indices ("0_2_5"; pre-purchased skins only when
    /// also purchased). The purchases are flushed to disk at once: they are what the player paid for.</summary>
    public void SaveData(bool saveSelected, bool savePurchased)
    {
        if (saveSelected) Prefs.SetInt(PPKeySelectedIndex, SelectedIndex);
        if (!savePurchased) return;
        Prefs.SetString(PPKeyPurchasedIndices, PurchasedIndicesText());
        Prefs.Save();
    }

    private string PurchasedIndicesText()
    {
        var skins = Skins;
        if (skins == null) return "";
        var text = new StringBuilder();
        for (int i = 0; i < skins.Count; i++)
        {
            if (skins[i] is not { IsPurchased: true }) continue;
            if (text.Length > 0) text.Append('_');
            text.Append(i.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>Forgets the saved purchases and selection (flushed) and clears every skin's purchase; the
    /// selection and the buttons stay as they are.</summary>
    public void ResetSaveData()
    {
        Prefs.DeleteKey(PPKeySelectedIndex);
        Prefs.DeleteKey(PPKeyPurchasedIndices);
        Prefs.Save();
        var skins = Skins;
        if (skins == null) return;
        for (int i = 0; i < skins.Count; i++)
            if (skins[i] != null) skins[i].IsPurchased = false;
    }

    // ---------------------------------------------------------------- screen

    public void ShowUI()
    {
        var currency = CurrencyController.Instance;
        RefreshCurrencyDisplay(currency?.CurrentCurrency ?? 0, true);
        if (Alive(SkinCanvas)) SkinCanvas!.Enabled = true;
        else Log.Error("SkinRuntimePurchaseManager - no SkinCanvas set", this);
    }

    public void HideUI()
    {
        if (Alive(SkinCanvas)) SkinCanvas!.Enabled = false;
    }

    /// <summary>Shows which skins the total can buy; with <see cref="ShowOnlyOwnedSkins"/> also hides the
    /// unowned buttons and packs the owned ones to the front columns. Nothing while the shop is hidden,
    /// unless forced.</summary>
    public void RefreshCurrencyDisplay(int currentCurrency, bool force)
    {
        if (!force && Alive(SkinCanvas) && !SkinCanvas!.Enabled) return;
        var buttons = SkinButtonUIList;
        for (int i = 0; i < buttons.Count; i++)
            if (Alive(buttons[i])) buttons[i].RefreshPurchaseable(currentCurrency);
        if (ShowOnlyOwnedSkins) PackOwnedButtons();
    }

    // The owned buttons, in list order, fill the columns from the front; the columns after the one holding
    // the last owned button's successor slot are hidden. The filler stays where it was built.
    private void PackOwnedButtons()
    {
        var buttons = SkinButtonUIList;
        var columns = SkinButtonParentTransformList;
        int perColumn = ItemsPerColumn;
        int owned = 0;
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!Alive(button)) continue;
            bool isOwned = IsSkinDataAtIndexOwned(button.MyIndex);
            button.SceneObject.SetActive(isOwned);
            if (!isOwned) continue;
            int c = owned / perColumn;
            if (c < columns.Count && Alive(columns[c]))
            {
                button.Transform.SetParent(columns[c], false);
                columns[c].SceneObject.SetActive(true);
            }
            owned++;
        }
        for (int c = owned / perColumn + 1; c < columns.Count; c++)
            if (Alive(columns[c])) columns[c].SceneObject.SetActive(false);
    }
}
