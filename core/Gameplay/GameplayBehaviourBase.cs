using System.Collections;
using Platform;

/// <summary>The lifecycle contract of a component that takes part in a level.</summary>
public abstract class GameplayBehaviourBase : Behaviour
{
    public abstract void Setup();

    public virtual void Pause()
    {
    }

    public virtual void Resume()
    {
    }

    public virtual void Stop()
    {
    }

    /// <param name="isQuittingGameplay">true when play is left for the menu, false when a level ends normally</param>
    public abstract void Unsetup(bool isQuittingGameplay);
}

/// <summary>A gameplay behaviour with a per-frame <see cref="CustomUpdate"/> behind an update gate that the
/// lifecycle opens and closes.</summary>
public abstract class GameplayBehaviourBaseUpdateable : GameplayBehaviourBase
{
    internal const string UpdateRoutine = "UpdateCRT";

    public bool ChangeInPause = true;
    public bool DisableInPause;
    public bool IsSelfUpdating = true;
    public bool WaitFrameBeforeUpdating;
    [ContentField] internal bool _isUpdatingInGameplay;
    private bool _wasSetUp;

    public bool IsUpdatingInGameplay => _isUpdatingInGameplay;

    public abstract void CustomUpdate();

    // Disabled until Setup; a Setup that came before the first frame has already enabled it for play.
    protected override void Start()
    {
        if (DisableInPause && !_wasSetUp) Enabled = false;
    }

    protected override void Update()
    {
        if (_isUpdatingInGameplay && IsSelfUpdating) CustomUpdate();
    }

    public override void Setup()
    {
        _wasSetUp = true;
        if (DisableInPause) Enabled = true;
        if (WaitFrameBeforeUpdating)
        {
            StopCoroutine(UpdateRoutine);
            StartCoroutine(UpdateRoutine, UpdateCRT());
        }
        else
        {
            _isUpdatingInGameplay = true;
        }
    }

    public override void Pause()
    {
        if (ChangeInPause) CloseGate();
        if (DisableInPause) Enabled = false;
    }

    public override void Resume()
    {
        if (ChangeInPause) _isUpdatingInGameplay = true;
        if (DisableInPause) Enabled = true;
    }

    public override void Stop() => ShutGate();

    public override void Unsetup(bool isQuittingGameplay) => ShutGate();

    /// <summary>Closes the gate and disables the component when it is disabled outside play.</summary>
    protected void ShutGate()
    {
        CloseGate();
        if (DisableInPause) Enabled = false;
    }

    // A pending delayed opening is cancelled too, so a close in the frame of the setup sticks.
    private void CloseGate()
    {
        _isUpdatingInGameplay = false;
        StopCoroutine(UpdateRoutine);
    }

    private IEnumerator UpdateCRT()
    {
        yield return null;
        _isUpdatingInGameplay = true;
    }
}

/// <summary>Drives a list of updateable children; its own gate follows setup, stop and unsetup only.</summary>
public class GameplayBehaviourBaseUpdateableComposite : GameplayBehaviourBaseUpdateable
{
    public bool AllowSelfUpdate;
    public List<GameplayBehaviourBaseUpdateable> GameplayBehaviourList = new();

    public override void Setup()
    {
        base.Setup();
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Setup();
    }

    public override void Pause()
    {
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Pause();
    }

    public override void Resume()
    {
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Resume();
    }

    public override void Stop()
    {
        ShutGate();
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Stop();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        ShutGate();
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].Unsetup(isQuittingGameplay);
    }

    /// <summary>Updates every child, whatever the child's own gate.</summary>
    public override void CustomUpdate()
    {
        var list = GameplayBehaviourList;
        for (int i = 0; i < list.Count; i++)
            if (Usable(list[i])) list[i].CustomUpdate();
    }

    protected override void Update()
    {
        if (AllowSelfUpdate && _isUpdatingInGameplay && IsSelfUpdating) CustomUpdate();
    }

    internal static bool Usable(EngineObject? o) => o != null && o.IsAlive;
}

/// <summary>One phase of a <see cref="GameplayBehaviourBaseStateMachine"/>.</summary>
public class GameplayBehaviourBaseState : GameplayBehaviourBaseUpdateableComposite
{
    public string ID = "";
    public GameplayBehaviourBaseStateMachine? MyStateMachine;
    public GameplayBehaviourBaseStateNextEvaluator? NextEvaluator;

    public virtual void Initialize()
    {
    }

    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
    }

    public virtual void StartState()
    {
        Setup();
        Show();
    }

    public virtual void EndState()
    {
        Hide();
        Stop();
    }

    public override void Stop()
    {
        base.Stop();
        Hide();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        Hide();
    }
}

/// <summary>A phase shown and hidden through a view.</summary>
public class GameplayBehaviourBaseStateWithView : GameplayBehaviourBaseState
{
    public UIViewBase? View;

    public override void Initialize()
    {
        Hide();
        if (View == null)
        {
            Log.Error("GameplayBehaviourBaseStateWithView - no View set on \"" + ID + "\"", this);
            return;
        }
        View.Initialize();
    }

    public override void Show() => View?.Show();

    public override void Hide() => View?.Hide();
}

/// <summary>A small machine of gameplay phases, entered at setup and cleared at unsetup.</summary>
public class GameplayBehaviourBaseStateMachine : GameplayBehaviourBaseUpdateable
{
    public GameplayBehaviourBaseState? InitialState;
    public readonly SafeEvent<GameplayBehaviourBaseState?> OnStateChanged = new();
    public List<GameplayBehaviourBaseState> StateList = new();

    public GameplayBehaviourBaseState? CurrentState { get; private set; }

    private bool _statesInitialized;

    protected override void Start()
    {
        InitializeStates();
        base.Start();
    }

    // Once, before the first frame or before the first phase starts, whichever comes first: a Setup
    // in the frame the machine was made must not see its first phase hidden again by the initialization.
    private void InitializeStates()
    {
        if (_statesInitialized) return;
        _statesInitialized = true;
        var list = StateList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!GameplayBehaviourBaseUpdateableComposite.Usable(list[i])) continue;
            list[i].MyStateMachine = this;
            list[i].Initialize();
        }
    }

    public override void Setup()
    {
        InitializeStates();
        base.Setup();
        CustomSetup();
    }

    public virtual void CustomSetup() => ChangeToState(InitialState);

    public override void CustomUpdate()
    {
        if (CurrentState != null && CurrentState.IsAlive) CurrentState.CustomUpdate();
    }

    public override void Pause()
    {
        base.Pause();
        if (CurrentState != null && CurrentState.IsAlive) CurrentState.Pause();
    }

    public override void Resume()
    {
        base.Resume();
        if (CurrentState != null && CurrentState.IsAlive) CurrentState.Resume();
    }

    public override void Stop()
    {
        ShutGate();
        if (CurrentState != null && CurrentState.IsAlive) CurrentState.Stop();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        ShutGate();
        var list = StateList;
        for (int i = 0; i < list.Count; i++)
            if (GameplayBehaviourBaseUpdateableComposite.Usable(list[i])) list[i].Unsetup(isQuittingGameplay);
        ChangeToState(null);
    }

    public void ChangeToState(GameplayBehaviourBaseState? state)
    {
        if (state != null && state == CurrentState)
            Log.Error("GameplayBehaviourBaseStateMachine - Changing to the same state \"" + state.ID + "\"", SceneObject);
        if (CurrentState != null && CurrentState.IsAlive) CurrentState.EndState();
        CurrentState = state;
        if (state != null) state.StartState();
        OnStateChanged.Invoke(CurrentState);
    }

    public virtual void ChangeToNextState()
    {
        var list = StateList;
        int index = CurrentState == null ? -1 : list.IndexOf(CurrentState);
        if (index + 1 >= list.Count)
        {
            if (list.Count == 0)
                Log.Error("GameplayBehaviourBaseStateMachine - StateList is empty", SceneObject);
            return;
        }
        ChangeToState(list[index + 1]);
    }

    public void ChangeToStateWithID(string id)
    {
        var list = StateList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != null && string.Equals(list[i].ID, id, StringComparison.Ordinal))
            {
                ChangeToState(list[i]);
                return;
            }
        }
        Log.Error("GameplayBehaviourBaseStateMachine - state with id = \"" + id + "\" not found", SceneObject);
    }
}

/// <summary>Advances a phase machine when content asks it to evaluate a phase.</summary>
public class GameplayBehaviourBaseStateNextEvaluator : Behaviour
{
    public virtual void EvaluateState(GameplayBehaviourBaseState state)
    {
        if (state == null || state.MyStateMachine == null)
        {
            Log.Error("GameplayBehaviourBaseStateNextEvaluator - the state has no machine", this);
            return;
        }
        state.MyStateMachine.ChangeToNextState();
    }
}
