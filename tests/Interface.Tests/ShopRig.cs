using System.Globalization;
using Content;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>A prefs store that keeps a journal of its writes ("set key=value") and saves ("save").</summary>
public sealed class JournalPrefs : IPrefsStore
{
    private readonly MemoryPrefsStore _inner = new();
    public readonly List<string> Journal = new();

    public bool HasKey(string key) => _inner.HasKey(key);
    public int GetInt(string key, int d) => _inner.GetInt(key, d);
    public float GetFloat(string key, float d) => _inner.GetFloat(key, d);
    public string GetString(string key, string d) => _inner.GetString(key, d);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();

    public void SetInt(string key, int value)
    {
        _inner.SetInt(key, value);
        Journal.Add("set " + key + "=" + value.ToString(CultureInfo.InvariantCulture));
    }

    public void SetFloat(string key, float value)
    {
        _inner.SetFloat(key, value);
        Journal.Add("set " + key + "=" + value.ToString(CultureInfo.InvariantCulture));
    }

    public void SetString(string key, string value)
    {
        _inner.SetString(key, value);
        Journal.Add("set " + key + "=" + value);
    }

    public void Save() => Journal.Add("save");

    /// <summary>The journal entries of one key.</summary>
    public List<string> WritesOf(string key) => Journal.FindAll(e => e.StartsWith("set " + key + "=", StringComparison.Ordinal));
}

/// <summary>
/// An upgrade shop in the menu: the seven-state game flow (in the menu), the currency service, an upgrade
/// controller over the given definitions and a panel with one row per definition (or <c>rows</c> rows), each
/// with a purchase button bound to the row's purchase, labels, a coin icon and a highlight.
/// </summary>
public sealed class ShopRig
{
    public GameFlowKit.Flow Flow = null!;
    public CurrencyController Currency = null!;
    public UpgradeController Controller = null!;
    public UpgradeView View = null!;
    public Canvas Canvas = null!;
    public readonly List<UpgradeItemView> Rows = new();
    public readonly List<string> Purchases = new();

    /// <summary>A float upgrade with one level per price; level i has the factor 1 + i / 4.</summary>
    public static UpgradeDataSOFloat Upgrade(string id, params int[] prices)
    {
        var upgrade = DataAsset.Create<UpgradeDataSOFloat>(id);
        upgrade.ID = id;
        upgrade.DisplayTitle = "Title " + id;
        for (int i = 0; i < prices.Length; i++) upgrade.DataList.Add(new UpgradeDataFloat { Price = prices[i], Factor = 1f + i * 0.25f });
        return upgrade;
    }

    public static ShopRig Build(HeadlessFixture f, IEnumerable<UpgradeDataSO?> upgrades, int rows = -1, Action<ShopRig>? more = null)
    {
        var rig = new ShopRig();
        var data = DataAsset.Create<UpgradeDataManager>("Shop");
        data.UpgradeDataList.AddRange(upgrades!);
        if (rows < 0) rows = data.UpgradeDataList.Count;
        f.BuildScene(_ =>
        {
            rig.Flow = GameFlowKit.Build("Shop", null, startPlaying: false);
            rig.Currency = new SceneObject("Currency").AddComponent<CurrencyController>();
            rig.Controller = new SceneObject("Upgrades").AddComponent<UpgradeController>();
            rig.Controller.Data = data;
            var canvasObject = new SceneObject("Shop Canvas", true);
            rig.Canvas = canvasObject.AddComponent<Canvas>();
            rig.View = canvasObject.AddComponent<UpgradeView>();
            rig.View.Controller = rig.Controller;
            rig.View.Canvas = rig.Canvas;
            for (int i = 0; i < rows; i++) rig.Rows.Add(Row(canvasObject.Transform, i));
            rig.View.ItemViewList.AddRange(rig.Rows);
            more?.Invoke(rig);
        });
        rig.Controller.OnUpgradePurchased.AddListener((id, level, next) =>
            rig.Purchases.Add(id + " " + level.ToString(CultureInfo.InvariantCulture) + " " + next.ToString(CultureInfo.InvariantCulture)));
        f.Step();
        return rig;
    }

    private static UpgradeItemView Row(Transform parent, int i)
    {
        var holder = Ui("Row " + i.ToString(CultureInfo.InvariantCulture), parent);
        var row = holder.AddComponent<UpgradeItemView>();
        var buy = Ui("Buy", holder.Transform);
        buy.AddComponent<Image>();
        row.PurchaseButton = buy.AddComponent<Button>();
        row.PurchaseButton.OnClick.Bind(row.Purchase);
        row.IconImage = Ui("Icon", holder.Transform).AddComponent<Image>();
        row.DisplayTitleText = Ui("Title", holder.Transform).AddComponent<RichText>();
        row.NextIndexPriceText = Ui("Price", holder.Transform).AddComponent<RichText>();
        row.CurrentUpgradeIndexText = Ui("Level", holder.Transform).AddComponent<RichText>();
        row.PriceCoinObject = Ui("Coin", holder.Transform);
        row.UpgradeRoot = Ui("Highlight", holder.Transform);
        row.UpgradeRoot.SetActive(false);
        return row;
    }

    private static SceneObject Ui(string name, Transform parent)
    {
        var o = new SceneObject(name, true);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>What row i shows: price, level, interactable, coin shown.</summary>
    public string Shown(int i)
    {
        var r = Rows[i];
        return r.NextIndexPriceText!.Text + " | " + r.CurrentUpgradeIndexText!.Text + " | " + (r.PurchaseButton!.Interactable ? "buyable" : "locked")
               + " | " + (r.PriceCoinObject!.ActiveSelf ? "coin" : "no coin");
    }

    /// <summary>The IDs of the highlighted rows, in row order.</summary>
    public string Highlighted()
    {
        var ids = new List<string>();
        foreach (var r in Rows)
            if (r.UpgradeRoot!.ActiveSelf) ids.Add(r.ID);
        return string.Join(" ", ids);
    }

    /// <summary>Leaves the menu for play, then comes back through the pause (which raises the menu's entry).</summary>
    public void PlayAndBack(HeadlessFixture f)
    {
        Flow.Logic.ChangeState<GameStateSetup>();
        f.Step();
        Flow.Logic.ChangeState<GameStatePaused>();
        Flow.Manager.GoToMenu();
        f.Step();
    }
}
