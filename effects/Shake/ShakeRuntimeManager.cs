using Platform;

/// <summary>Makes the game's shake presets searchable by preset ID for the scene.</summary>
public class ShakeRuntimeManager : Behaviour
{
    private static ShakeRuntimeManager? s_instance;

    static ShakeRuntimeManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public ShakePresetDataManagerSO? DataManager;

    /// <summary>The scene's manager (found and cached while none is), with its preset map rebuilt on every
    /// access; null when the scene has none.</summary>
    public static ShakeRuntimeManager? Instance
    {
        get
        {
            if (!Alive(s_instance)) s_instance = FindObjectOfType<ShakeRuntimeManager>();
            var instance = s_instance;
            if (instance != null && Alive(instance.DataManager)) instance.DataManager!.Initialize();
            return instance;
        }
    }

    /// <summary>The preset asset of <paramref name="id"/>, or null.</summary>
    public ShakePresetDataSO? GetShakePresetByID(string id)
    {
        if (!Alive(DataManager)) return null;
        return DataManager!.Dict.TryGetValue(id ?? "", out var asset) ? asset : null;
    }
}
