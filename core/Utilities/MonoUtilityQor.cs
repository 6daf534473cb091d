using Platform;

/// <summary>Component lookups on scene objects.</summary>
public static class MonoUtilityQor
{
    /// <summary>The object's component of type T, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>The same on the component's own object.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetOrAddComponent<T>();

    /// <summary>The first T on the objects, in array order, each searched with its descendants
    /// (inactive ones included); null when none has one.</summary>
    public static T? FindComponentInObjects<T>(this SceneObject?[]? objects) where T : class
    {
        if (objects == null) return null;
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (!EngineObject.Alive(o)) continue;
            var found = o!.GetComponentInChildren<T>(true);
            if (found != null) return found;
        }
        return null;
    }
}
