using Platform;

/// <summary>A state machine made of <see cref="State"/> components. Subclasses call <see cref="Initialize"/>.</summary>
public class StateMachine : Behaviour
{
    public bool UpdateMachineInMonoUpdate = true;
    public bool ResetToInitialStateInInitialize = true;
    public State? InitialState;
    public List<State> States = new();

    public readonly SafeEvent<State?, State?> OnStateChanged = new();
    public readonly SafeEvent<State?, State?> OnPostStateChanged = new();

    private readonly Dictionary<Type, State> _typeToStateDict = new();
    private readonly Dictionary<string, State> _idToStateDict = new(StringComparer.Ordinal);

    /// <summary>The state left by the latest change.</summary>
    public State? LastState { get; private set; }

    /// <summary>The state entered by the latest change.</summary>
    public State? CurrentState { get; private set; }

    /// <summary>Registers the states by class and ID, then enters the initial state if so set.</summary>
    public void Initialize()
    {
        for (int i = 0; i < States.Count; i++)
        {
            var state = States[i];
            if (state == null || !state.IsAlive)
            {
                Log.Error("StateMachine - missing state at index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
                continue;
            }
            var type = state.GetType();
            if (_typeToStateDict.TryGetValue(type, out var sameClass))
            {
                if (sameClass != state)
                    Log.Error("StateMachine - refused a second state of class " + type.Name, state);
                continue;
            }
            if (_idToStateDict.ContainsKey(state.ID))
            {
                Log.Error("StateMachine - refused a second state with ID \"" + state.ID + "\"", state);
                continue;
            }
            _typeToStateDict.Add(type, state);
            _idToStateDict.Add(state.ID, state);
            state.Initialize(this);
        }
        if (ResetToInitialStateInInitialize) ChangeState(InitialState);
    }

    public void ResetToInitialState() => ChangeState(InitialState);

    /// <summary>Ends the current state, starts the new one, then raises both change events.
    /// Each step reads the machine's states afresh, so nested changes are announced as they stand.</summary>
    public void ChangeState(State? newState)
    {
        if (newState == CurrentState)
        {
            if (newState != null)
                Log.Warning("Discarded attempt to change to the same state: " + newState.GetType().Name, this);
            return;
        }
        if (newState == null)
        {
            Log.Error("StateMachine - refused a change to no state from " + CurrentState!.GetType().Name, this);
            return;
        }
        CurrentState?.OnStateEnd(newState);
        LastState = CurrentState;
        CurrentState = newState;
        var last = LastState;
        newState.OnStateStart(last);
        OnStateChanged.Invoke(LastState, CurrentState);
        OnPostStateChanged.Invoke(LastState, CurrentState);
    }

    public void ChangeState(string stateID)
    {
        if (stateID != null && _idToStateDict.TryGetValue(stateID, out var state))
        {
            ChangeState(state);
            return;
        }
        Log.Error("No State with ID \"" + stateID + "\"", this);
    }

    public void ChangeState<T>() where T : State
    {
        if (_typeToStateDict.TryGetValue(typeof(T), out var state))
        {
            ChangeState(state);
            return;
        }
        Log.Error("No State of type " + typeof(T).Name, this);
    }

    /// <summary>The first listed state whose class is exactly T.</summary>
    public T? GetState<T>() where T : State
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i] != null && States[i].GetType() == typeof(T)) return (T)States[i];
        return null;
    }

    public void MachineUpdate(float deltaTime)
    {
        CurrentState?.OnStateUpdate(deltaTime);
    }

    protected override void Update()
    {
        if (UpdateMachineInMonoUpdate) MachineUpdate(Time.DeltaTime);
    }
}
