using Platform;

/// <summary>The check the rigid-body effects share before they touch their body.</summary>
internal static class BodyEffects
{
    /// <summary>True when <paramref name="body"/> is set and alive; otherwise logs that the effect did nothing.</summary>
    public static bool HasBody(Rigidbody? body, Behaviour effect, string className)
    {
        if (EngineObject.Alive(body)) return true;
        Log.Error(className + " - no Rigidbody set on \"" + effect.SceneObject.Name + "\", nothing done", effect);
        return false;
    }
}
