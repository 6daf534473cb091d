using Platform;

/// <summary>
/// The root of a dialogue level template: it starts the level's script through the sequencer on the same object
/// before the level's first frame, and relays the level's end as won or lost to its editor events.
/// </summary>
public class SimulationLevelController : Behaviour
{
    private static SimulationLevelController? s_instance;

    static SimulationLevelController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The most recently created level controller, while it exists.</summary>
    public static SimulationLevelController? Instance => Alive(s_instance) ? s_instance : null;

    /// <summary>The step that starts the script.</summary>
    public GoToSequenceStepIDEffect? Sequencer { get; private set; }

    [ContentField] internal bool _executeOnStart = true;
    [ContentField] internal EngineEvent _onLevelSuccess = new();
    [ContentField] internal EngineEvent _onLevelFail = new();

    public EngineEvent OnLevelSuccess => _onLevelSuccess;
    public EngineEvent OnLevelFail => _onLevelFail;

    private GameplayManager? _flow;

    protected override void Awake()
    {
        s_instance = this;
        Sequencer = GetComponent<GoToSequenceStepIDEffect>();
        _flow = GameplayManager.Instance;
        if (_flow == null) return;
        _flow.OnGameWon.AddListener(OnGameWonEventHandler);
        _flow.OnGameOver.AddListener(OnGameOverEventHandler);
    }

    protected override void Start()
    {
        if (!_executeOnStart) return;
        if (Sequencer == null)
        {
            Log.Error("SimulationLevelController - no GoToSequenceStepIDEffect on \"" + SceneObject.Name + "\": the script does not start", this);
            return;
        }
        Sequencer.Execute();
    }

    protected override void OnDestroy()
    {
        if (!Alive(_flow)) return;
        _flow!.OnGameWon.RemoveListener(OnGameWonEventHandler);
        _flow.OnGameOver.RemoveListener(OnGameOverEventHandler);
        _flow = null;
    }

    public void OnGameWonEventHandler(int levelIndex) => _onLevelSuccess.Invoke();

    public void OnGameOverEventHandler(int levelIndex) => _onLevelFail.Invoke();
}
