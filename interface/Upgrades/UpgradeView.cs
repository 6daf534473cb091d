using System.Globalization;
using Platform;

/// <summary>
/// The upgrade shop's panel in the menu: row i shows upgrade i of the controller's data and buys it through
/// the controller. Until the player has bought a first upgrade (saved under "PPKey_DidShowUpgradeText"), the
/// rows the player can afford are highlighted while the menu is shown.
/// </summary>
public class UpgradeView : Behaviour
{
    public UpgradeController? Controller;
    /// <summary>The panel's canvas; rows follow the currency only while it is enabled.</summary>
    public Canvas? Canvas;
    public const string PPKEY_DID_SHOW_UPGRADES = "PPKey_DidShowUpgradeText";
    public bool AlwaysShowUpgradeText;
    /// <summary>Row i shows upgrade i of the data's list.</summary>
    public List<UpgradeItemView> ItemViewList = new();
    public bool DidShowUpgradeText;

    private Action<string>? _purchaseCallback;
    private GameplayManager? _manager;
    private UpgradeController? _subscribed;

    protected override void Awake()
    {
        _purchaseCallback = PurchaseCallback;
        Load();
    }

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        if (_manager == null) Log.Error("UpgradeView - no GameplayManager in the scene; the highlights follow no menu", this);
        else
        {
            _manager.OnMenuEntered.AddListener(HandleMenuEntered);
            _manager.OnMenuExited.AddListener(DisableUpgradeRoots);
        }
        if (!Alive(Controller))
        {
            Log.Error("UpgradeView - no UpgradeController on \"" + SceneObject.Name + "\"; the rows stay empty", this);
            return;
        }
        _subscribed = Controller;
        Controller!.OnRefresh.AddListener(UpdateForCurrency);
        Controller.OnUpgradePurchased.AddListener(OnUpgradePurchased);
        ReportMismatchedCounts();
        SetupRows();
        if (_manager != null && _manager.IsInMenu) EnableUpgradeRoots();
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _manager.IsAlive)
        {
            _manager.OnMenuEntered.RemoveListener(HandleMenuEntered);
            _manager.OnMenuExited.RemoveListener(DisableUpgradeRoots);
        }
        if (_subscribed != null && _subscribed.IsAlive)
        {
            _subscribed.OnRefresh.RemoveListener(UpdateForCurrency);
            _subscribed.OnUpgradePurchased.RemoveListener(OnUpgradePurchased);
        }
        _manager = null;
        _subscribed = null;
    }

    private void HandleMenuEntered(bool _) => EnableUpgradeRoots();

    /// <summary>Reads whether the player has bought an upgrade before; a saved value that is not a whole number
    /// counts as not yet.</summary>
    public void Load()
    {
        int saved = Prefs.GetInt(PPKEY_DID_SHOW_UPGRADES, 0);
        if (saved == 0 && Prefs.HasKey(PPKEY_DID_SHOW_UPGRADES) && Prefs.GetInt(PPKEY_DID_SHOW_UPGRADES, 1) == 1)
            Log.Error("UpgradeView - the saved \"" + PPKEY_DID_SHOW_UPGRADES + "\" is not a whole number; the highlights are shown", this);
        DidShowUpgradeText = saved == 1;
    }

    public void Save()
    {
        Prefs.SetInt(PPKEY_DID_SHOW_UPGRADES, DidShowUpgradeText ? 1 : 0);
        Prefs.Save();
    }

    public void ClearSave()
    {
        DidShowUpgradeText = false;
        Prefs.SetInt(PPKEY_DID_SHOW_UPGRADES, 0);
        Prefs.Save();
    }

    /// <summary>Highlights every row whose next level the player can afford (and every row at its last level),
    /// unless the player has already bought an upgrade and the highlights are not kept for ever.</summary>
    public void EnableUpgradeRoots()
    {
        if (DidShowUpgradeText && !AlwaysShowUpgradeText) return;
        int currency = CurrentCurrency;
        int count = RowCount;
        for (int i = 0; i < count; i++)
        {
            var row = ItemViewList[i];
            if (!Alive(row) || !Alive(row.UpgradeRoot)) continue;
            if (currency >= NextPrice(i)) row.UpgradeRoot!.SetActive(true);
        }
    }

    public void DisableUpgradeRoots()
    {
        var rows = ItemViewList;
        for (int i = 0; i < rows.Count; i++)
            if (Alive(rows[i]) && Alive(rows[i].UpgradeRoot)) rows[i].UpgradeRoot!.SetActive(false);
    }

    /// <summary>Shows every row's level and next price against the current currency, while the panel's canvas
    /// is enabled (always, without a canvas).</summary>
    public void UpdateForCurrency()
    {
        if (Canvas != null && Canvas.IsAlive && !Canvas.Enabled) return;
        int currency = CurrentCurrency;
        int count = RowCount;
        for (int i = 0; i < count; i++)
        {
            var row = ItemViewList[i];
            var record = Controller!.RuntimeDataList[i];
            if (!Alive(row) || record == null) continue;
            row.UpdateData(record.CurrentIndex, NextPrice(i), currency);
        }
    }

    /// <summary>A row's purchase: the highlights go, the controller buys, the highlights are worked out again.</summary>
    public void PurchaseCallback(string id)
    {
        DisableUpgradeRoots();
        if (Alive(Controller)) Controller!.Purchase(id);
        EnableUpgradeRoots();
    }

    public void OnUpgradePurchased(string id, int currentIndex, int nextIndexPrice)
    {
        if (!DidShowUpgradeText)
        {
            DidShowUpgradeText = true;
            Save();
        }
        SetupRows();
    }

    private void SetupRows()
    {
        int currency = CurrentCurrency;
        int count = RowCount;
        for (int i = 0; i < count; i++)
        {
            var row = ItemViewList[i];
            var record = Controller!.RuntimeDataList[i];
            var data = Controller.Data!.UpgradeDataList[i];
            if (!Alive(row) || record == null || data == null) continue;
            row.Setup(record.ID, data.DisplayTitle, data.SpriteIcon, record.CurrentIndex, data.GetPriceForLevelIndex(record.CurrentIndex + 1),
                _purchaseCallback, currency);
        }
    }

    // The next price of row i's upgrade (−1 at its last level, and for an empty definition).
    private int NextPrice(int i)
    {
        var record = Controller!.RuntimeDataList[i];
        var data = Controller.Data!.UpgradeDataList[i];
        if (record == null || data == null) return -1;
        return data.GetPriceForLevelIndex(record.CurrentIndex + 1);
    }

    private static int CurrentCurrency => CurrencyController.Instance?.CurrentCurrency ?? 0;

    // Rows, runtime records and definitions are matched by index, as far as all three go.
    private int RowCount
    {
        get
        {
            if (!Alive(Controller) || Controller!.Data == null) return 0;
            return Math.Min(ItemViewList.Count, Math.Min(Controller.RuntimeDataList.Count, Controller.Data.UpgradeDataList.Count));
        }
    }

    private void ReportMismatchedCounts()
    {
        int rows = ItemViewList.Count;
        int records = Controller!.RuntimeDataList.Count;
        int definitions = Controller.Data?.UpgradeDataList.Count ?? 0;
        if (rows == records && records == definitions) return;
        Log.Error("UpgradeView - \"" + SceneObject.Name + "\" has " + rows.ToString(CultureInfo.InvariantCulture) + " rows for "
            + definitions.ToString(CultureInfo.InvariantCulture) + " upgrades (" + records.ToString(CultureInfo.InvariantCulture)
            + " runtime records); only the first " + RowCount.ToString(CultureInfo.InvariantCulture) + " are shown", this);
    }
}
