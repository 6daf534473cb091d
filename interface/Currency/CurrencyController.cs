using Platform;

/// <summary>
/// The one store of the player's soft currency: a whole-number total kept in the saved preferences. Shops,
/// pickups, effects and payouts read <see cref="CurrentCurrency"/>, add or subtract and write it back; every
/// change is saved to disk at once and then announced by <see cref="OnCurrencyChanged"/>. It never refuses
/// a value, negative ones included.
/// </summary>
public class CurrencyController : Behaviour
{
    private static CurrencyController? s_instance;

    static CurrencyController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    private int _currentCurrency;
    /// <summary>Raised with the new total after every change.</summary>
    public readonly SafeEvent<int> OnCurrencyChanged = new();
    public const string PPKey_Currency = "PPKey_Currency";

    /// <summary>The cached service, else the scene's single one (cached); never created.</summary>
    public static CurrencyController? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = Runtime.Current == null ? null : FindObjectOfType<CurrencyController>();
            return s_instance;
        }
    }

    /// <summary>The total. Writing a new value saves it under <see cref="PPKey_Currency"/>, flushes the store
    /// and raises <see cref="OnCurrencyChanged"/>; writing the present value does nothing.</summary>
    public int CurrentCurrency
    {
        get => _currentCurrency;
        set
        {
            if (value == _currentCurrency) return;
            _currentCurrency = value;
            Prefs.SetInt(PPKey_Currency, value);
            Prefs.Save();
            OnCurrencyChanged.Invoke(value);
        }
    }

    protected override void Awake()
    {
        CurrentCurrency = LoadSavedTotal(this);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Sets the total to 0 and writes the key again, so it is saved even when the total was 0.</summary>
    public void ResetCurrency()
    {
        CurrentCurrency = 0;
        Prefs.SetInt(PPKey_Currency, _currentCurrency);
        Prefs.Save();
    }

    /// <summary>Adds to the total through the scene's service, or, while there is none (its scene is being torn
    /// down), straight to the saved total, which the next service loads: an amount earned is never dropped.</summary>
    internal static void Credit(int amount)
    {
        var service = Instance;
        if (service != null)
        {
            service.CurrentCurrency += amount;
            return;
        }
        if (Runtime.Current == null || amount == 0) return;
        Prefs.SetInt(PPKey_Currency, LoadSavedTotal(null) + amount);
        Prefs.Save();
    }

    // A saved value of another kind than a whole number is reported and read as 0; it stays in the store
    // until the first change replaces it.
    private static int LoadSavedTotal(EngineObject? context)
    {
        int saved = Prefs.GetInt(PPKey_Currency, 0);
        if (saved == 0 && Prefs.HasKey(PPKey_Currency) && Prefs.GetInt(PPKey_Currency, 1) == 1)
            Log.Error("CurrencyController - the saved \"" + PPKey_Currency + "\" is not a whole number; the total starts at 0", context);
        return saved;
    }
}
