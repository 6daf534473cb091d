using System.Collections;
using Platform;

/// <summary>One state of a <see cref="StateMachine"/>. Found by its exact class or by its ID.</summary>
public class State : Behaviour
{
    internal const string FrameAfterStartRoutine = "FrameAfterStartCRT";

    [ContentField] internal string _id = "";
    public SceneObject? ObjectToActivate;
    internal StateMachine? _myStateMachine;

    public EngineEvent OnStart = new();
    public EngineEvent OnFrameAfterStart = new();
    public EngineEvent OnEnd = new();

    /// <summary>The state's ID; the class name (with its namespace, if any) when none was set.</summary>
    public string ID => string.IsNullOrEmpty(_id) ? ClassName : _id;

    public StateMachine? MyStateMachine => _myStateMachine;

    private string ClassName => GetType().FullName ?? GetType().Name;

    public void Initialize(StateMachine stateMachine)
    {
        if (string.IsNullOrEmpty(_id)) _id = ClassName;
        _myStateMachine = stateMachine;
        CustomInitialize();
    }

    public virtual void CustomInitialize()
    {
    }

    public virtual void OnStateStart(State? lastState)
    {
        if (ObjectToActivate != null) ObjectToActivate.SetActive(true);
        OnStart.Invoke();
        // Routines cannot run on an inactive object; such a state simply gets no frame-after call.
        if (IsAlive && SceneObject.ActiveInHierarchy)
            StartCoroutine(FrameAfterStartRoutine, FrameAfterStartCRT());
    }

    public virtual void OnStateUpdate(float deltaTime)
    {
    }

    public virtual void OnStateEnd(State? nextState)
    {
        if (ObjectToActivate != null) ObjectToActivate.SetActive(false);
        OnEnd.Invoke();
    }

    public virtual void ChangeToThisState()
    {
        if (_myStateMachine == null || !_myStateMachine.IsAlive)
        {
            Log.Error("State - " + ID + " is not registered with a state machine", this);
            return;
        }
        _myStateMachine.ChangeState(this);
    }

    private IEnumerator FrameAfterStartCRT()
    {
        yield return null;
        OnFrameAfterStart.Invoke();
    }
}
