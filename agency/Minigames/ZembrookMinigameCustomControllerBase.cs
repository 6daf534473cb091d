using Platform;

/// <summary>
/// The state machine shared by the custom minigames: a restart (stop, unsetup, setup), a playing state,
/// a win or a loss, a score, and a continue step that turns the score into a win or a loss.
/// </summary>
public abstract class ZembrookMinigameCustomControllerBase : Behaviour
{
    public enum StateType
    {
        Stopped = 0,
        Unsetup = 1,
        Playing = 2,
        Won = 3,
        Lost = 4,
    }

    [ContentField] internal StateType _currentState = StateType.Stopped;
    /// <summary>Raised with the new state on every write of <see cref="CurrentState"/>, changed or not.</summary>
    public readonly SafeEvent<StateType> OnCurrentStateChanged = new();
    /// <summary>The minigame's result; greater than 0 counts as a success.</summary>
    public float Score;
    public EngineEvent OnSetup = new();
    public EngineEvent OnWin = new();
    public EngineEvent OnLose = new();
    public EngineEvent OnContinue = new();
    /// <summary>true from <see cref="Win"/>, false from <see cref="Lose"/>.</summary>
    public readonly SafeEvent<bool> OnEnd = new();

    public StateType CurrentState
    {
        get => _currentState;
        set
        {
            _currentState = value;
            OnCurrentStateChanged.Invoke(value);
        }
    }

    /// <summary>Restarts the minigame from any state.</summary>
    public virtual void CustomStart()
    {
        CustomStop();
        CustomUnsetup();
        CustomSetup();
        OnSetup.Invoke();
    }

    /// <summary>Stops timed work and input.</summary>
    public virtual void CustomStop()
    {
    }

    public virtual void CustomSetup() => CurrentState = StateType.Playing;

    public virtual void CustomUnsetup() => CurrentState = StateType.Unsetup;

    public virtual void Win()
    {
        CustomStop();
        CurrentState = StateType.Won;
        OnWin.Invoke();
        OnEnd.Invoke(true);
    }

    public virtual void Lose()
    {
        CustomStop();
        CurrentState = StateType.Lost;
        OnLose.Invoke();
        OnEnd.Invoke(false);
    }

    /// <summary>While playing, wins with a positive <see cref="Score"/> and loses otherwise; always raises
    /// <see cref="OnContinue"/>.</summary>
    public virtual void Continue()
    {
        if (CurrentState == StateType.Playing)
        {
            if (Score > 0f) Win();
            else Lose();
        }
        OnContinue.Invoke();
    }
}
