using Platform;

/// <summary>What the scene-choice controllers share when they fill their option list and presentation.</summary>
internal static class SceneChoiceSetup
{
    /// <summary>The data component, looked up in the scene when unset; logs when there is none.</summary>
    public static T? ResolveData<T>(T? data, Component owner) where T : Component
    {
        if (data != null && data.IsAlive) return data;
        data = EngineObject.FindObjectOfType<T>();
        if (data == null)
            Log.Error(owner.GetType().Name + " - no " + typeof(T).Name + " for \"" + owner.SceneObject.Name + "\"; the choice has no option", owner);
        return data;
    }

    /// <summary>Checks the option-ID list and empties it; false (logged) when it is missing.</summary>
    public static bool ClearIDs(ZembrookIndexedDataIDController? ids, Component owner)
    {
        if (ids == null || !ids.IsAlive)
        {
            Log.Error(owner.GetType().Name + " - no ZembrookIndexedDataIDController set on \"" + owner.SceneObject.Name + "\"; the choice is not set up", owner);
            return false;
        }
        ids.ClearOptions();
        return true;
    }

    /// <summary>Logs a choice without options: it answers no requirement (no option is current).</summary>
    public static void ReportNoOption(Component owner) =>
        Log.Error(owner.GetType().Name + " - the choice on \"" + owner.SceneObject.Name + "\" has no option; it answers no requirement", owner);

    public static bool Missing(Component? component, string field, Component owner)
    {
        if (component != null && component.IsAlive) return false;
        Log.Error(owner.GetType().Name + " - no " + field + " set on \"" + owner.SceneObject.Name + "\"; it is not filled", owner);
        return true;
    }
}
