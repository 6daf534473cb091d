using Platform;

/// <summary>A step that adds its message to the scene's message log (left for the client, right for the
/// agency), or clears the log, and completes at once.</summary>
public class ZembrookMessageLogShowEffect : SequenceEffectBase
{
    public string Message = "";
    public bool IsLeft = true;
    public bool ShouldClear;

    protected override void CustomExecute()
    {
        var log = ZembrookMessageLogController.Instance;
        if (log == null) Log.Error("ZembrookMessageLogShowEffect - no ZembrookMessageLogController in the scene; step \"" + SceneObject.Name + "\" shows nothing", this);
        else if (ShouldClear) log.Clear();
        else log.AddMessage(Message, IsLeft);
        Complete();
    }
}
