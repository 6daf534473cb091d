using Platform;

/// <summary>Ends the level as won or lost through the game flow, then finishes. Outside play the flow ignores it.</summary>
public class SimulationSequenceEndLevelEffect : SimulationSequenceEffectBase
{
    [ContentField] internal bool _win;

    protected override void CustomExecute()
    {
        var flow = GameplayManager.Instance;
        if (flow == null) Log.Error("SimulationSequenceEndLevelEffect - no game flow in the scene for step \"" + SceneObject.Name + "\": the level does not end", this);
        else if (_win) flow.GameWon();
        else flow.GameOver();
        OnExecuted.Invoke(this);
    }
}
