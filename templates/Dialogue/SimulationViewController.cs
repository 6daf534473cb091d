using Platform;

/// <summary>
/// Keeps the dialogue views below it in step with the game: every level's setup and unsetup closes them, their
/// canvases are shown from the game's start to its stop and hidden while the game is paused.
/// </summary>
public class SimulationViewController : GameplayBehaviourBase
{
    [ContentField] internal SimulationView[] _initializables = Array.Empty<SimulationView>();
    private GameplayManager? _flow;

    public IReadOnlyList<SimulationView> Views => _initializables;

    protected override void Awake()
    {
        _initializables = GetComponentsInChildren<SimulationView>(true);
        ReInitialize();
    }

    protected override void Start()
    {
        _flow = GameplayManager.Instance;
        if (_flow == null) return;
        _flow.OnGameStart.AddListener(ShowUI);
        _flow.OnGameStop.AddListener(HideUI);
    }

    protected override void OnDestroy()
    {
        if (!Alive(_flow)) return;
        _flow!.OnGameStart.RemoveListener(ShowUI);
        _flow.OnGameStop.RemoveListener(HideUI);
        _flow = null;
    }

    public override void Setup() => ReInitialize();

    public override void Unsetup(bool isQuittingGameplay) => ReInitialize();

    public override void Pause() => HideUI();

    public override void Resume() => ShowUI(0);

    /// <summary>Initialises (and so closes) every view, in order.</summary>
    public void ReInitialize()
    {
        for (int i = 0; i < _initializables.Length; i++)
            if (Alive(_initializables[i])) _initializables[i].Initialize();
    }

    /// <summary>Shows every view's canvas; the argument (the level index of a game start) is not used.</summary>
    public void ShowUI(int x) => SetCanvasesEnabled(true);

    public void HideUI() => SetCanvasesEnabled(false);

    private void SetCanvasesEnabled(bool enabled)
    {
        for (int i = 0; i < _initializables.Length; i++)
        {
            var view = _initializables[i];
            if (Alive(view) && Alive(view.Canvas)) view.Canvas!.Enabled = enabled;
        }
    }
}
