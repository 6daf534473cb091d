using Platform;

/// <summary>The cross-promotion hook: shown in the menu and at game over, hidden in every other state.</summary>
public class TarvelBriscoCrossPromo : Behaviour
{
    private static TarvelBriscoCrossPromo? s_instance;

    static TarvelBriscoCrossPromo()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool OverrideIsPremium;
    public bool OverrideIsPremiumValue;

    private GameplayManager? _manager;

    /// <summary>The cached instance, or the scene's single cross-promotion hook while none is cached.</summary>
    public static TarvelBriscoCrossPromo? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<TarvelBriscoCrossPromo>();
            return s_instance;
        }
    }

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        if (_manager == null) Log.Error("TarvelBriscoCrossPromo - no GameplayManager in the scene; the cross-promotion follows no state", this);
        else _manager.OnGameStateChanged.AddListener(OnGameStateChanged);
        // The state the scene is already in counts as just entered.
        OnGameStateChanged(null, GameLogic.Instance?.CurrentState);
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _manager.IsAlive) _manager.OnGameStateChanged.RemoveListener(OnGameStateChanged);
        _manager = null;
    }

    public void OnGameStateChanged(State? oldState, State? newState)
    {
        if (newState is GameStateMenu or GameStateGameOver) ShowCrossPromo();
        else HideCrossPromo();
    }

    public void ShowCrossPromo() => Log.Warning("TRV - Show Cross Promo", this);

    public void HideCrossPromo() => Log.Warning("TRV - Hide Cross Promo", this);

    /// <summary>Told by a cross-promotion service when it could not show.</summary>
    public void OnShowCrossPromoFailure() => Log.Warning("TRV - Show Cross Promo - Failure", this);
}
