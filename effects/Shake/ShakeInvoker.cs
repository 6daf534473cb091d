using Platform;

/// <summary>The front that editor events call to shake a manager by its ID, with a given preset or the
/// manager's own.</summary>
public class ShakeInvoker : Behaviour
{
    public string ManagerID = "";
    /// <summary>Optional: without it the manager shakes with its own preset.</summary>
    public ShakePresetDataSO? ShakePresetDataSO;

    public void Execute()
    {
        if (Alive(ShakePresetDataSO)) ShakeManager.Shake(ManagerID, ShakePresetDataSO!);
        else ShakeManager.Shake(ManagerID);
    }
}
