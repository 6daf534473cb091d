using Platform;

/// <summary>
/// A sequence step: does one thing when executed and reports that it is done by raising
/// <see cref="OnExecuted"/> with itself. A step holds no running state and may be executed again at any time.
/// </summary>
public abstract class SequenceEffectBase : Behaviour
{
    [ContentField] internal bool _executeInEnable;
    [ContentField] internal string _id = "";
    [ContentField] internal bool _register;
    [ContentField] internal bool _shouldSkip;

    /// <summary>Raised at the start of every execution, skipped or not.</summary>
    public EngineEvent OnPreExecute = new();

    /// <summary>Raised after each completion, once the step has had its first frame.</summary>
    public EngineEvent OnExecute = new();

    /// <summary>The completion event; its argument is the step itself.</summary>
    public readonly SafeEvent<SequenceEffectBase> OnExecuted = new();

    public string ID => _id;

    protected override void OnEnable()
    {
        if (_register)
        {
            var registry = ProxyIDEffectController.Instance;
            registry?.Register(this);
        }
        if (_executeInEnable)
        {
            Setup();
            Execute();
        }
    }

    protected override void OnDisable()
    {
        var registry = ProxyIDEffectController.Instance;
        registry?.Unregister(this);
    }

    protected override void Start() => OnExecuted.AddListener(RelayExecuted);

    private void RelayExecuted(SequenceEffectBase _) => OnExecute.Invoke();

    /// <summary>Runs the step: raises <see cref="OnPreExecute"/>, then completes at once when skipped,
    /// otherwise runs <see cref="CustomExecute"/>.</summary>
    public void Execute()
    {
        OnPreExecute.Invoke();
        if (_shouldSkip)
        {
            OnExecuted.Invoke(this);
            return;
        }
        CustomExecute();
    }

    public void SetShouldSkip(bool value) => _shouldSkip = value;

    /// <summary>Preparation before a run.</summary>
    public virtual void Setup()
    {
    }

    /// <summary>The step's own work; it ends, now or later, by raising <see cref="OnExecuted"/> with itself.</summary>
    protected abstract void CustomExecute();

    public virtual void Stop()
    {
    }

    /// <summary>Raises the completion event; for steps that finish.</summary>
    protected void Complete() => OnExecuted.Invoke(this);
}
