using Platform;

/// <summary>An effect component run by content or code through <see cref="Execute"/>.</summary>
public abstract class EffectBase : Behaviour
{
    public abstract void Execute();
}

/// <summary>An effect that runs itself at one moment of its life, chosen by <see cref="ActivationTriggerType"/>.
/// The disable and destroy moments stay silent while the application quits.</summary>
public abstract class EffectSelfActivatedBase : EffectBase
{
    public enum TriggerType
    {
        Awake = 0,
        Start = 1,
        OnEnable = 2,
        OnDisable = 3,
        OnDestroy = 4,
    }

    public TriggerType ActivationTriggerType = TriggerType.Awake;
    public List<SerializableConditionBase> ConditionList = new();

    protected override void Awake()
    {
        if (ActivationTriggerType == TriggerType.Awake) Execute();
    }

    protected override void Start()
    {
        if (ActivationTriggerType == TriggerType.Start) Execute();
    }

    protected override void OnEnable()
    {
        if (ActivationTriggerType == TriggerType.OnEnable) Execute();
    }

    protected override void OnDisable()
    {
        if (ActivationTriggerType == TriggerType.OnDisable && !Platform.Application.IsQuitting) Execute();
    }

    protected override void OnDestroy()
    {
        if (ActivationTriggerType == TriggerType.OnDestroy && !Platform.Application.IsQuitting) Execute();
    }
}

/// <summary>Raises its editor event at the moment its trigger names.</summary>
public class EffectConditionEventBase : EffectSelfActivatedBase
{
    public EngineEvent Event = new();

    public override void Execute() => Event.Invoke();
}
