using Platform;

/// <summary>Moves the script to another step by executing it; the step itself never finishes.</summary>
public class SimulationSequenceNextEffect : SimulationSequenceEffectBase
{
    [ContentField] internal SequenceEffectBase? _nextEffect;

    protected override void CustomExecute()
    {
        if (!Alive(_nextEffect))
        {
            Log.Error("SimulationSequenceNextEffect - no next step on \"" + SceneObject.Name + "\": the script waits", this);
            return;
        }
        _nextEffect!.Execute();
    }
}
