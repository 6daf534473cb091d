/*
 * Runs a level's life cycle from the state changes of GameLogic. The public operations mostly just
 * request a state; HandleStateChanged then does the work for it, and HandlePostStateChanged moves
 * on. Setup leads directly to gameplay, a win or loss leads to its result state, and
 * GameStatePostOver tears the level down and continues one frame later. Flags set before a state
 * change tell the next SetupGameplay which level index and score rule to use, and they are cleared
 * when used.
 */
using System.Collections;
using Platform;

/// <summary>Turns the game state machine into a game: sets levels up, starts, pauses, ends and tears them
/// down, drives the gameplay behaviours and raises the game-wide events.</summary>
public class GameplayManager : Behaviour
{
    /// <summary>
    /// The key under which the coroutine is started and stopped.
    /// </summary>
    internal const string NextStateRoutine = "NextStateCRT";

    private static GameplayManager? s_instance;

    static GameplayManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>(isNextLevel, keepScore) after every level setup.</summary>
    public readonly SafeEvent<bool, bool> OnSetupGameplayDone = new();
    /// <summary>A setup that starts a new run of play.</summary>
    public readonly SafeEvent OnSessionStart = new();
    public readonly SafeEvent<int> OnGameStart = new();
    public readonly SafeEvent<int> OnGameOver = new();
    public readonly SafeEvent<int> OnGameWon = new();
    /// <summary>The behaviours were torn down; the argument is isQuittingGameplay.</summary>
    public readonly SafeEvent<bool> OnUnsetup = new();
    public readonly SafeEvent OnGameStop = new();
    public readonly SafeEvent<bool> OnMenuEntered = new();
    public readonly SafeEvent OnMenuExited = new();
    public readonly SafeEvent OnGameStateChangedStateless = new();
    public readonly SafeEvent<State?, State?> OnGameStateChanged = new();

    public List<GameplayBehaviourBase> GameplayBehaviourList = new();
    public List<GameOverPreventConditionBase> GameOverPreventConditionList = new();
    /// <summary>
    /// Sets the level up on entering the menu already; the later change from menu to setup then
    /// skips it.
    /// </summary>
    public bool ShouldSetupGameplayInMenu;
    public bool OverridePreventLose;
    /// <summary>
    /// When false, the game waits in GameStatePostOver until something calls ProgressToNextState.
    /// </summary>
    public bool ShouldAutoGoToNextState = true;
    public State? CustomStateAfterOver;

    /// <summary>
    /// The state that led to GameStatePostOver. SetupGameplay needs it to recognise a win, because
    /// its own argument is the post-result state by then.
    /// </summary>
    internal State? _stateBeforeOver;
    internal bool _shouldResetLevelKeepScore;
    internal bool _shouldNextLevelKeepScore;
    /// <summary>
    /// Stays true from a setup made in the menu until the next GameStart has set up the behaviours,
    /// so they can read it.
    /// </summary>
    internal bool _didCallSetupFromMenu;
    /// <summary>
    /// The level index has already been advanced, so the next setup must not advance it again.
    /// </summary>
    internal bool _didGoFromOverToMenuAndChangedLevel;
    internal bool _didSetupStateComeFromMenu;

    /// <summary>The published instance, or the scene's single GameplayManager while none is published.</summary>
    public static GameplayManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<GameplayManager>();
            return s_instance;
        }
    }

    /// <summary>
    /// Null without a GameLogic, which makes the state queries below false.
    /// </summary>
    private static State? Current => GameLogic.Instance?.CurrentState;

    public bool IsInMenu => Current is GameStateMenu;
    public bool IsInGameplay => Current is GameStateGameplay;
    public bool IsGameWon => Current is GameStateLevelWon;
    public bool IsGameLost => Current is GameStateGameOver;
    public bool WasGameWon => GameLogic.Instance?.LastState is GameStateLevelWon;
    public bool IsGameStateFinished => IsGameWon || IsGameLost;
    public bool DidCallSetupFromMenu => _didCallSetupFromMenu;
    public bool DidSetupStateComeFromMenu => _didSetupStateComeFromMenu;

    protected override void Awake()
    {
        s_instance = this;
    }

    protected override void Start()
    {
        var logic = GameLogic.Instance;
        if (logic == null)
        {
            Log.Error("GameplayManager - no GameLogic in the scene", this);
            return;
        }
        logic.OnStateChanged.AddListener(HandleStateChanged);
        // GameLogic enters its initial state in Awake, before this listener exists, so that state
        // is replayed here. The null for the previous state marks it as the first entry.
        HandleStateChanged(null, logic.CurrentState);
        logic.OnPostStateChanged.AddListener(HandlePostStateChanged);
    }

    // ---------------------------------------------------------------- operations

    public void GameWon()
    {
        var logic = GameLogic.Instance;
        // Accepts one result per level: once the state has left gameplay, a further win or loss is
        // ignored.
        if (logic == null || logic.CurrentState is not GameStateGameplay) return;
        // Announced before the state change, so listeners still find the game in gameplay; the
        // behaviours are stopped last.
        OnGameWon.Invoke(CurrentLevelIndex);
        logic.ChangeState<GameStateLevelWon>();
        Stop();
    }

    public void GameOver()
    {
        var logic = GameLogic.Instance;
        if (logic == null || logic.CurrentState is not GameStateGameplay) return;
        // A refused loss raises no event and leaves state and behaviours untouched, so play goes
        // on.
        if (OverridePreventLose || !CanLose())
        {
            Log.Error("GameOver() - OverridePreventLose is true", SceneObject);
            return;
        }
        OnGameOver.Invoke(CurrentLevelIndex);
        logic.ChangeState<GameStateGameOver>();
        Stop();
    }

    /// <summary>True unless a listed condition vetoes the loss (asked in order, the first veto ends it).</summary>
    public bool CanLose()
    {
        var list = GameOverPreventConditionList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c != null && c.IsAlive && c.IsGameOverPrevented()) return false;
        }
        return true;
    }

    public void GoToSetup() => GameLogic.Instance?.ChangeState<GameStateSetup>();

    public void GoToMenu()
    {
        // Torn down here because HandleStateChanged does that for GameStatePostOver, which this
        // path skips; true tells the behaviours that play is being quit.
        Unsetup(true);
        GameLogic.Instance?.ChangeState<GameStateMenu>();
    }

    public void DoResetLevelKeepScore()
    {
        // Set before the state change, since the setup that follows GameStatePostOver reads it.
        _shouldResetLevelKeepScore = true;
        GameLogic.Instance?.ChangeState<GameStatePostOver>();
    }

    public void DoNextLevelKeepScore()
    {
        _shouldNextLevelKeepScore = true;
        GameLogic.Instance?.ChangeState<GameStatePostOver>();
    }

    /// <summary>Leaves the post-result state for setup, or for the custom state (advancing the index after a win).</summary>
    public void ProgressToNextState()
    {
        var logic = GameLogic.Instance;
        if (logic == null) return;
        if (CustomStateAfterOver == null)
        {
            logic.ChangeState<GameStateSetup>();
            return;
        }
        // During GameStatePostOver, LastState is the result state. After a win the index is
        // advanced now, so the custom state already sees the new level, and the flag keeps the
        // later setup from advancing it a second time.
        if (logic.LastState is GameStateLevelWon)
        {
            RequireLevelManager()?.SetNewCurrentLevelIndex(true);
            _didGoFromOverToMenuAndChangedLevel = true;
        }
        logic.ChangeState(CustomStateAfterOver);
    }

    public void SetFromOverWonToMenuLevelFlag() => _didGoFromOverToMenuAndChangedLevel = true;

    // ---------------------------------------------------------------- state handling

    private void HandleStateChanged(State? last, State? next)
    {
        // Recorded before the setup below, so its listeners can already read it; the value then
        // holds until setup is entered again.
        if (next is GameStateSetup) _didSetupStateComeFromMenu = last is GameStateMenu;

        // The menu counts as entered at the first state or from these three states; from others,
        // such as gameplay, neither the setup nor OnMenuEntered runs.
        if (next is GameStateMenu && (last == null || last is GameStatePostOver or GameStateGameOver or GameStatePaused))
        {
            if (ShouldSetupGameplayInMenu)
            {
                _didCallSetupFromMenu = true;
                // Null keeps SetupGameplay out of its branch for a win; an index that was already
                // advanced is still respected through the flag.
                SetupGameplay(null);
            }
            OnMenuEntered.Invoke(ShouldSetupGameplayInMenu);
        }

        // Skipped when the menu has already prepared the level, as a second setup would choose the
        // index again.
        if (next is GameStateSetup && !(last is GameStateMenu && ShouldSetupGameplayInMenu)) SetupGameplay(last);

        // Coming back from pause continues the running level and must not start it anew.
        if (next is GameStateGameplay && last is not GameStatePaused) GameStart();

        if (next is GameStatePaused)
        {
            Time.TimeScale = 0f;
            Pause();
        }
        else
        {
            if (last is GameStatePaused)
            {
                // Time runs again whatever state follows, so a menu opened from pause isn't
                // frozen; the behaviours resume just for gameplay. The scale returns to 1, not to
                // an earlier value.
                Time.TimeScale = 1f;
                if (next is GameStateGameplay) Resume();
            }
            if (next is GameStatePostOver)
            {
                _stateBeforeOver = last;
                Unsetup(false);
            }
        }

        if (last is GameStateMenu && next is not GameStateMenu) OnMenuExited.Invoke();

        // Raised last, so listeners find the setup, start or teardown of this change done.
        OnGameStateChangedStateless.Invoke();
        OnGameStateChanged.Invoke(last, next);
    }

    private void HandlePostStateChanged(State? last, State? next)
    {
        if (next is GameStateSetup)
        {
            GameLogic.Instance?.ChangeState<GameStateGameplay>();
        }
        else if (next is GameStatePostOver)
        {
            // Drops a step that is still waiting, so that no two of them run at once. On an
            // inactive object none is started, and ProgressToNextState has to be called from
            // elsewhere.
            StopCoroutine(NextStateRoutine);
            if (SceneObject.ActiveInHierarchy) StartCoroutine(NextStateRoutine, NextStateCRT());
        }
    }

    // One frame after the post-result state was entered, move on unless that step was taken over or the
    // game already left the state.
    private IEnumerator NextStateCRT()
    {
        yield return null;
        if (ShouldAutoGoToNextState && Current is GameStatePostOver) ProgressToNextState();
    }

    /// <summary>Decides which index the level gets and announces the setup.</summary>
    private void SetupGameplay(State? last)
    {
        // The explicit requests come first, and the reset wins if both are set; the other one then
        // waits for the following setup.
        if (_shouldResetLevelKeepScore)
        {
            _shouldResetLevelKeepScore = false;
            SetupWith(false, true, false);
            return;
        }
        if (_shouldNextLevelKeepScore)
        {
            _shouldNextLevelKeepScore = false;
            SetupWith(true, true, false);
            return;
        }
        if (last is GameStatePostOver && _stateBeforeOver is GameStateLevelWon)
        {
            SetupWith(true, true, _didGoFromOverToMenuAndChangedLevel);
            _didGoFromOverToMenuAndChangedLevel = false;
            return;
        }
        // Reached at the first start and after a loss: the level is set up again without its
        // score, except that a bonus level moves on and keeps it.
        bool bonus = RequireLevelManager()?.IsBonusLevel ?? false;
        SetupWith(bonus, bonus, _didGoFromOverToMenuAndChangedLevel);
        _didGoFromOverToMenuAndChangedLevel = false;
    }

    /// <summary>
    /// An index that is already set is announced as a next level with its score kept. So (false,
    /// false, true) leaves the index alone and raises OnSetupGameplayDone(true, true), while
    /// (false, false, false) has the level manager set the index and raises (false, false) followed
    /// by OnSessionStart.
    /// </summary>
    private void SetupWith(bool isNextLevel, bool keepScore, bool indexAlreadySet)
    {
        if (!indexAlreadySet) RequireLevelManager()?.SetNewCurrentLevelIndex(isNextLevel);
        OnSetupGameplayDone.Invoke(indexAlreadySet || isNextLevel, indexAlreadySet || keepScore);
        if (!indexAlreadySet && !isNextLevel) OnSessionStart.Invoke();
    }

    private void GameStart()
    {
        OnGameStart.Invoke(CurrentLevelIndex);
        var list = GameplayBehaviourList;
        // Count is read on every pass, so a behaviour appended during the loop is set up too.
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Setup();
        // Cleared after the loop because a behaviour's Setup may still ask DidCallSetupFromMenu.
        _didCallSetupFromMenu = false;
    }

    private void Pause()
    {
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Pause();
    }

    private void Resume()
    {
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Resume();
    }

    private void Stop()
    {
        // Here the event precedes the behaviours; in Unsetup it follows them, so its listeners
        // find them torn down.
        OnGameStop.Invoke();
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Stop();
    }

    private void Unsetup(bool isQuittingGameplay)
    {
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Unsetup(isQuittingGameplay);
        OnUnsetup.Invoke(isQuittingGameplay);
    }

    private static bool Usable(GameplayBehaviourBase? b) => b != null && b.IsAlive;

    /// <summary>
    /// Events get index 0 when there is no level manager or its index is negative.
    /// </summary>
    private static int CurrentLevelIndex => Math.Max(0, LevelManager.Instance?.CurrentLevelIndex ?? 0);

    /// <summary>
    /// Logs a missing manager and returns null; the callers then skip the index change but still go
    /// on with their events or state change.
    /// </summary>
    private LevelManager? RequireLevelManager()
    {
        var manager = LevelManager.Instance;
        if (manager == null) Log.Error("GameplayManager - no LevelManager in the scene", this);
        return manager;
    }
}

/// <summary>A veto against losing the level.</summary>
public abstract class GameOverPreventConditionBase : Behaviour
{
    public virtual bool IsGameOverPrevented() => false;
}

/// <summary>Vetoes a loss while the level index is at or below the level manager's limit.</summary>
public class GameOverPreventConditionLevelIndex : GameOverPreventConditionBase
{
    public override bool IsGameOverPrevented()
    {
        var manager = LevelManager.Instance;
        // Without a level manager there is no limit to check, so the loss is allowed.
        return manager != null && !manager.CanLoseByLevelIndex;
    }
}
