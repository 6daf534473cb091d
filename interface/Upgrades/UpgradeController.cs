using System.Globalization;
using Platform;

/// <summary>
/// The upgrade shop's service: holds every upgrade's current level, sells the next level for soft currency and
/// keeps the levels in the saved preferences ("Upgrade_" followed by the ID). Gameplay reads an upgrade's
/// effect through <see cref="GetCurrentFactorForID"/>.
/// </summary>
public class UpgradeController : Behaviour
{
    /// <summary>An upgrade's place in the run: its ID and current level index.</summary>
    [Serializable]
    public class UpgradeRuntimeData
    {
        public string ID = "";
        public int CurrentIndex;
    }

    public UpgradeDataManager? Data;
    public const string PPKEY_PREFIX = "Upgrade_";
    /// <summary>One record per upgrade, in the order of the data's list; built when the component is created.</summary>
    public List<UpgradeRuntimeData> RuntimeDataList = new();
    /// <summary>Raised before the first frame and after every change of the currency total.</summary>
    public readonly SafeEvent OnRefresh = new();
    /// <summary>(upgrade ID, new level index, price of the following level or −1) after every purchase.</summary>
    public readonly SafeEvent<string, int, int> OnUpgradePurchased = new();

    private CurrencyController? _currency;

    protected override void Awake()
    {
        RuntimeDataList = new List<UpgradeRuntimeData>();
        if (Data == null)
        {
            Log.Error("UpgradeController - no UpgradeDataManager on \"" + SceneObject.Name + "\"; the shop has no upgrades", this);
            return;
        }
        var list = Data.UpgradeDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data == null)
            {
                // Kept as an empty record, so rows and definitions stay in step.
                Log.Error("UpgradeController - entry " + i.ToString(CultureInfo.InvariantCulture) + " of \"" + Data.Name
                    + "\" is empty; it has no level and cannot be bought", this);
                RuntimeDataList.Add(new UpgradeRuntimeData());
                continue;
            }
            RuntimeDataList.Add(new UpgradeRuntimeData { ID = data.ID ?? "", CurrentIndex = LoadLevelIndex(data) });
        }
    }

    protected override void Start()
    {
        _currency = CurrencyController.Instance;
        if (_currency == null) Log.Error("UpgradeController - no CurrencyController in the scene; nothing can be bought", this);
        else _currency.OnCurrencyChanged.AddListener(HandleCurrencyChanged);
        OnRefresh.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_currency != null && _currency.IsAlive) _currency.OnCurrencyChanged.RemoveListener(HandleCurrencyChanged);
        _currency = null;
    }

    private void HandleCurrencyChanged(int _) => OnRefresh.Invoke();

    /// <summary>The runtime record of the upgrade, or null.</summary>
    public UpgradeRuntimeData? GetRuntimeDataByID(string id)
    {
        var list = RuntimeDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && string.Equals(list[i].ID, id, StringComparison.Ordinal)) return list[i];
        return null;
    }

    /// <summary>The factor of the upgrade's current level; 0 for an ID without a definition or an upgrade
    /// without levels.</summary>
    public float GetCurrentFactorForID(string id)
    {
        if (Data?.GetUpgradeDataByID(id) is not UpgradeDataSOFloat data) return 0f;
        var levels = data.DataList;
        if (levels.Count == 0) return 0f;
        int index = Math.Clamp(GetRuntimeDataByID(id)?.CurrentIndex ?? 0, 0, levels.Count - 1);
        return levels[index]?.Factor ?? 0f;
    }

    /// <summary>Buys the upgrade's next level when it has one and the currency covers its price; otherwise
    /// changes nothing and reports nothing.</summary>
    public void Purchase(string id)
    {
        var record = GetRuntimeDataByID(id);
        var data = Data?.GetUpgradeDataByID(id);
        if (record == null || data == null || record.CurrentIndex >= data.GetMaxLevelIndex()) return;
        int price = data.GetPriceForLevelIndex(record.CurrentIndex + 1);
        var currency = CurrencyController.Instance;
        if (currency == null)
        {
            Log.Error("UpgradeController - no CurrencyController in the scene; \"" + id + "\" was not bought", this);
            return;
        }
        if (currency.CurrentCurrency < price) return;
        int next = record.CurrentIndex + 1;
        // The level is written before the charge, whose save to disk then carries both: no moment on disk
        // holds the charge without the level.
        Prefs.SetInt(PPKEY_PREFIX + id, next);
        currency.CurrentCurrency -= price;
        record.CurrentIndex = next;
        Prefs.Save();
        OnUpgradePurchased.Invoke(id, next, data.GetPriceForLevelIndex(next + 1));
    }

    /// <summary>Writes level index 0 for every upgrade and saves to disk; the levels of this run stay as they are.</summary>
    public void ClearSave()
    {
        if (Data == null) return;
        var list = Data.UpgradeDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null) Prefs.SetInt(PPKEY_PREFIX + list[i].ID, 0);
        Prefs.Save();
    }

    // A saved level that is not a whole number reads as 0; one outside the upgrade's levels (an edited file, a
    // shortened table) is clamped for this run. The stored value stays until the next purchase replaces it.
    private int LoadLevelIndex(UpgradeDataSO data)
    {
        string key = PPKEY_PREFIX + data.ID;
        int saved = Prefs.GetInt(key, 0);
        if (saved == 0 && Prefs.HasKey(key) && Prefs.GetInt(key, 1) == 1)
        {
            Log.Error("UpgradeController - the saved \"" + LogText.Escape(key) + "\" is not a whole number; the upgrade starts at level index 0", this);
            return 0;
        }
        int max = data.GetMaxLevelIndex();
        if (max < 0)
        {
            Log.Error("UpgradeController - upgrade \"" + LogText.Escape(data.ID) + "\" has no level records; its factor reads 0 and it cannot be bought", this);
            return 0;
        }
        if (saved < 0 || saved > max)
        {
            int clamped = Math.Clamp(saved, 0, max);
            Log.Warning("UpgradeController - the saved level index " + saved.ToString(CultureInfo.InvariantCulture) + " of \"" + LogText.Escape(data.ID)
                + "\" lies outside 0.." + max.ToString(CultureInfo.InvariantCulture) + "; it counts as " + clamped.ToString(CultureInfo.InvariantCulture), this);
            return clamped;
        }
        return saved;
    }
}
