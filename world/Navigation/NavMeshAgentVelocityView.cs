using System.Numerics;
using Platform;

/// <summary>Reports each change of an agent's velocity (and its speed) as editor events, for walk animations
/// and footstep effects.</summary>
public class NavMeshAgentVelocityView : Behaviour
{
    [ContentField] internal NavMeshAgent? _navMeshAgent;
    private Vector3 _lastVelocity;
    public EngineEventVector3 OnVelocityChanged = new();
    public EngineEventFloat OnVelocityMagnitudeChanged = new();

    protected override void Start()
    {
        if (Alive(_navMeshAgent)) _lastVelocity = _navMeshAgent!.Velocity;
    }

    protected override void Update()
    {
        if (!Alive(_navMeshAgent)) return;
        var velocity = _navMeshAgent!.Velocity;
        if (Mathx.Approximately(velocity, _lastVelocity)) return;
        OnVelocityChanged.Invoke(velocity);
        OnVelocityMagnitudeChanged.Invoke(velocity.Length());
        _lastVelocity = velocity;
    }
}
