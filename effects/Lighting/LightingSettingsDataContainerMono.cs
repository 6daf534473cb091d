using Platform;

/// <summary>
/// Switches the scene to a lighting environment while enabled and, by default, back to the one it found
/// when disabled. The first <see cref="Apply"/> remembers the settings it replaces; later ones keep that
/// memory, so disabling always returns to what was there before the container. A container that never
/// applied writes nothing when disabled.
/// </summary>
public class LightingSettingsDataContainerMono : Behaviour
{
    public bool ApplyOnEnable = true;
    public bool CacheBeforeApply = true;
    public bool ApplyCachedOnDisable = true;
    internal readonly LightingSettingsDataSerializable _cached = new();
    public LightingSettingsDataSO? Data;

    private bool _hasCache;

    protected override void OnEnable()
    {
        if (ApplyOnEnable) Apply();
    }

    protected override void OnDisable()
    {
        if (!CacheBeforeApply || !ApplyCachedOnDisable || !_hasCache) return;
        _cached.Apply();
        _hasCache = false;
    }

    public void Apply()
    {
        if (Data == null)
        {
            Log.Error("LightingSettingsDataContainerMono - no Data on \"" + SceneObject.Name + "\"; nothing applied", this);
            return;
        }
        if (CacheBeforeApply && !_hasCache)
        {
            _cached.Cache();
            _hasCache = true;
        }
        Data.Apply();
    }
}
