/// <summary>The base of the dialogue script's steps (speak, choice, camera, next, end level).</summary>
public abstract class SimulationSequenceEffectBase : SequenceEffectBase
{
    protected override void CustomExecute()
    {
    }
}
