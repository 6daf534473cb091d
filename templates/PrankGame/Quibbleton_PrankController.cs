using Platform;

/// <summary>
/// The prank game's wanted level, from 0 to 3. Pranks raise it, a guard that starts chasing sets it to 3 and the
/// cabin clears it; every change that matters is announced through <see cref="OnChangeWantedLevel"/>, a clear
/// through <see cref="OnResetWantedLevel"/>. A won, lost or torn-down level resets it silently.
/// </summary>
public class Quibbleton_PrankController : Behaviour
{
    /// <summary>An editor-bindable event with the wanted level.</summary>
    [Serializable]
    public class PrankEventInt : EngineEvent<int>
    {
    }

    public const int MaxWantedLvl = 3;

    private static Quibbleton_PrankController? s_instance;

    static Quibbleton_PrankController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public PrankEventInt OnChangeWantedLevel = new();
    public EngineEvent OnResetWantedLevel = new();

    /// <summary>The controller that took over last, or the scene's one while none did.</summary>
    public static Quibbleton_PrankController? Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<Quibbleton_PrankController>();
            return s_instance;
        }
    }

    [ContentField] internal int _wantedLvl;
    [ContentField] internal bool _hasMainPrankDone;

    private GameplayManager? _manager;

    public int WantedLvl => _wantedLvl;

    /// <summary>Whether a main prank was played in this level.</summary>
    public bool HasMainPrankDone => _hasMainPrankDone;

    protected override void Awake()
    {
        if (Alive(s_instance) && !ReferenceEquals(s_instance, this)) Destroy(s_instance);
        s_instance = this;
    }

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        if (_manager == null) return;
        _manager.OnGameWon.AddListener(HandleLevelEnd);
        _manager.OnGameOver.AddListener(HandleLevelEnd);
        _manager.OnUnsetup.AddListener(HandleUnsetup);
    }

    protected override void OnDestroy()
    {
        if (Alive(_manager))
        {
            _manager!.OnGameWon.RemoveListener(HandleLevelEnd);
            _manager.OnGameOver.RemoveListener(HandleLevelEnd);
            _manager.OnUnsetup.RemoveListener(HandleUnsetup);
        }
        _manager = null;
    }

    /// <summary>Adds a prank step (<paramref name="addLvl"/>: one for a step below 2, else the step) or sets the level
    /// to <paramref name="lvl"/>, kept within 0..3. The change is announced when <paramref name="lvl"/> differs from
    /// the old level or the new level is above <paramref name="lvl"/>.</summary>
    public void ChangePrankLvl(bool addLvl, int lvl)
    {
        int old = _wantedLvl;
        int raw = addLvl ? old + (lvl < 2 ? 1 : lvl) : lvl;
        _wantedLvl = Math.Clamp(raw, 0, MaxWantedLvl);
        if (lvl != old || _wantedLvl > lvl) OnChangeWantedLevel.Invoke(_wantedLvl);
    }

    /// <summary>A prank of step <paramref name="lvl"/> was played: its stage is completed and the level rises.</summary>
    public void ActivatePrank(int lvl, bool isMiniPrank)
    {
        if (!isMiniPrank) _hasMainPrankDone = true;
        Quibbleton_LvlProgresTracker.Instance?.CompletteStage(isMiniPrank ? Stages.MiniPrank : Stages.MainPrank);
        ChangePrankLvl(true, lvl);
    }

    /// <summary>The player escaped: with a main prank done and a level above 1 an escape stage is completed; then
    /// the clear is announced and the level drops to 0.</summary>
    public void RemoveWantedStatus()
    {
        if (_wantedLvl > 1 && _hasMainPrankDone) Quibbleton_LvlProgresTracker.Instance?.CompletteStage(Stages.Escape);
        OnResetWantedLevel.Invoke();
        ChangePrankLvl(false, 0);
    }

    /// <summary>Sets the level to 0 without announcing it.</summary>
    public void ResetLvl() => _wantedLvl = 0;

    private void HandleLevelEnd(int levelIndex) => SilentReset();

    private void HandleUnsetup(bool isQuittingGameplay) => SilentReset();

    private void SilentReset()
    {
        _hasMainPrankDone = false;
        _wantedLvl = 0;
    }
}
