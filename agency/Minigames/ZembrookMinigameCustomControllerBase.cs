using System.Collections;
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
    /// <summary>The minigame's result; greater than 0 counts as a success. Minigames that do not keep a score of
    /// their own (<see cref="WritesOwnScore"/>) score 1 when they win and 0 when they lose or restart.</summary>
    public float Score;
    public EngineEvent OnSetup = new();
    public EngineEvent OnWin = new();
    public EngineEvent OnLose = new();
    public EngineEvent OnContinue = new();
    /// <summary>true from <see cref="Win"/>, false from <see cref="Lose"/>.</summary>
    public readonly SafeEvent<bool> OnEnd = new();

    private const string ContentFaultRoutine = "ContentFaultCRT";

    /// <summary>True for minigames that write <see cref="Score"/> themselves (a share of their goal).</summary>
    protected virtual bool WritesOwnScore => false;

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
        StopCoroutine(ContentFaultRoutine);
        if (!WritesOwnScore) Score = 0f;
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
        if (!WritesOwnScore) Score = 1f;
        CurrentState = StateType.Won;
        OnWin.Invoke();
        OnEnd.Invoke(true);
    }

    public virtual void Lose()
    {
        CustomStop();
        if (!WritesOwnScore) Score = 0f;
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

    /// <summary>Ends a play whose content cannot be played: logs <paramref name="error"/> now and loses one frame
    /// later, after the restart has raised <see cref="OnSetup"/> (so the views show the loss), unless the minigame
    /// was restarted or ended meanwhile.</summary>
    protected void LoseForContentFault(string error)
    {
        Log.Error(error, this);
        StopCoroutine(ContentFaultRoutine);
        StartCoroutine(ContentFaultRoutine, ContentFaultCRT());
    }

    private IEnumerator ContentFaultCRT()
    {
        yield return null;
        if (CurrentState == StateType.Playing) Lose();
    }
}
