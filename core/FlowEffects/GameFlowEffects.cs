/*
 * Connects GameplayManager with editor events and content. GameOverEffect and GameWinLoseEndEffect
 * listen to the manager while enabled, and GameplayBehaviourEventEffect adds the lifecycle calls
 * that the manager makes to the behaviours in its list. The remaining classes work the other way:
 * they look up the manager or GameLogic at the moment of the call and end the level or change the
 * state. GameWon and GameOver act during GameStateGameplay and are ignored in other states.
 */
using Platform;

/// <summary>Raises an editor event when a level is lost (while enabled).</summary>
public class GameOverEffect : Behaviour
{
    public EngineEvent OnGameOverEvent = new();

    /// <summary>
    /// The manager found in OnEnable, kept so that OnDisable detaches from that same one even if
    /// another has been published since.
    /// </summary>
    private GameplayManager? _manager;
    private Action<int>? _onGameOver;

    protected override void OnEnable()
    {
        _manager = GameplayManager.Instance;
        // Without a manager the effect stays silent until it is enabled again.
        if (_manager == null) return;
        _onGameOver ??= HandleGameOver;
        _manager.OnGameOver.AddListener(_onGameOver);
    }

    protected override void OnDisable()
    {
        // The delegate is set whenever _manager is, because OnEnable creates it right after the
        // null check.
        if (_manager != null && _manager.IsAlive) _manager.OnGameOver.RemoveListener(_onGameOver!);
        _manager = null;
    }

    private void HandleGameOver(int levelIndex) => OnGameOverEvent.Invoke();
}

/// <summary>Raises editor events when a level is won or lost, and at either end (while enabled).</summary>
public class GameWinLoseEndEffect : Behaviour
{
    public EngineEvent OnGameWonEvent = new();
    public EngineEvent OnGameOverEvent = new();
    public EngineEvent OnGameEndEvent = new();

    private GameplayManager? _manager;
    private Action<int>? _onGameWon;
    private Action<int>? _onGameOver;

    protected override void OnEnable()
    {
        _manager = GameplayManager.Instance;
        if (_manager == null) return;
        _onGameWon ??= HandleGameWon;
        _onGameOver ??= HandleGameOver;
        _manager.OnGameWon.AddListener(_onGameWon);
        _manager.OnGameOver.AddListener(_onGameOver);
    }

    protected override void OnDisable()
    {
        if (_manager != null && _manager.IsAlive)
        {
            _manager.OnGameWon.RemoveListener(_onGameWon!);
            _manager.OnGameOver.RemoveListener(_onGameOver!);
        }
        _manager = null;
    }

    private void HandleGameWon(int levelIndex)
    {
        // The specific event goes out before the common end event. GameplayManager raises
        // OnGameWon before it changes the state, so both run while the game is still in gameplay.
        OnGameWonEvent.Invoke();
        OnGameEndEvent.Invoke();
    }

    private void HandleGameOver(int levelIndex)
    {
        OnGameOverEvent.Invoke();
        OnGameEndEvent.Invoke();
    }
}

/// <summary>A gameplay behaviour that turns its lifecycle calls and the level's end into editor events.</summary>
public class GameplayBehaviourEventEffect : GameplayBehaviourBase
{
    public EngineEvent OnSetup = new();
    public EngineEvent OnStop = new();
    public EngineEvent OnWin = new();
    public EngineEvent OnLose = new();
    public EngineEvent OnUnsetup = new();

    /// <summary>
    /// Win and loss come from the manager's events and don't depend on its behaviour list, unlike
    /// the calls to Setup, Stop and Unsetup.
    /// </summary>
    protected override void Awake()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) return;
        manager.OnGameWon.AddListener(HandleGameWon);
        manager.OnGameOver.AddListener(HandleGameOver);
    }

    public override void Setup() => OnSetup.Invoke();

    /// <summary>
    /// Follows OnWin or OnLose at the end of a level, since the manager stops its behaviours after
    /// it has announced the result.
    /// </summary>
    public override void Stop() => OnStop.Invoke();

    public override void Unsetup(bool isQuittingGameplay) => OnUnsetup.Invoke();

    private void HandleGameWon(int levelIndex) => OnWin.Invoke();

    private void HandleGameOver(int levelIndex) => OnLose.Invoke();
}

/// <summary>Ends the level from content: bind <see cref="WinGame"/> or <see cref="LoseGame"/> to buttons and effects.</summary>
public class WinLoseGameEffect : Behaviour
{
    /// <summary>
    /// A second press after the level has ended has no effect, as the manager has left gameplay by
    /// then.
    /// </summary>
    public void WinGame()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) { Log.Error("WinLoseGameEffect - no GameplayManager in the scene", this); return; }
        manager.GameWon();
    }

    /// <summary>
    /// The loss can be refused: GameOver returns without a state change when OverridePreventLose is
    /// set or a listed condition vetoes it.
    /// </summary>
    public void LoseGame()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) { Log.Error("WinLoseGameEffect - no GameplayManager in the scene", this); return; }
        manager.GameOver();
    }
}

/// <summary>Changes the game state, to a state by ID or to a given state.</summary>
public class EffectChangeGameState : Behaviour
{
    public bool UseStateID;
    public string GameStateID = "";
    public State? GameState;

    public void Execute()
    {
        // UseStateID decides alone; a GameState that is also set is ignored.
        if (UseStateID)
        {
            var logic = GameLogic.Instance;
            if (logic == null) { Log.Error("EffectChangeGameState - no GameLogic in the scene", this); return; }
            logic.ChangeState(GameStateID);
            return;
        }
        if (GameState == null || !GameState.IsAlive)
        {
            Log.Error("EffectChangeGameState - no GameState set", this);
            return;
        }
        GameState.ChangeToThisState();
    }
}

/// <summary>A phase evaluator that wins the level whatever the phase.</summary>
public class GameplayBehaviourBaseStateWinEvaluator : GameplayBehaviourBaseStateNextEvaluator
{
    /// <summary>
    /// The given state isn't read, so reaching this evaluator is enough to win, provided the game
    /// is in gameplay.
    /// </summary>
    public override void EvaluateState(GameplayBehaviourBaseState state)
    {
        var manager = GameplayManager.Instance;
        if (manager == null) { Log.Error("GameplayBehaviourBaseStateWinEvaluator - no GameplayManager in the scene", this); return; }
        manager.GameWon();
    }
}
