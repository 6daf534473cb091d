using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Shakes a transform (typically a camera holder) around its resting local position by the sum of its
/// running shakes. Managers may register under an ID so that other content can shake them by ID.
/// </summary>
public class ShakeManager : Behaviour
{
    internal const string RoutineName = "ShakeCRT";

    public Transform? TransformToShake;
    /// <summary>Register under <see cref="ID"/> in the map of managers while enabled.</summary>
    public bool RegisterToPool;
    public string ID = "";
    private static readonly Dictionary<string, ShakeManager> _shakeDict = new(StringComparer.Ordinal);
    private static ShakeManager? _lastUsedShakeManager;
    /// <summary>The manager's own preset is found by <see cref="ShakePresetDataID"/>; otherwise it is <see cref="ShakeDataSO"/>.</summary>
    public bool UseID = true;
    public string ShakePresetDataID = "";
    public ShakePresetDataSO? ShakeDataSO;
    /// <summary>The resting local position, taken each time the manager is enabled.</summary>
    public Vector3 InitialLocalPosition;
    [NonSerialized] public bool IsShaking;
    [NonSerialized] public List<ShakeRuntimeData> ShakeRuntimeDataList = new();

    static ShakeManager()
    {
        Runtime.RegisterStaticReset(static () =>
        {
            _shakeDict.Clear();
            _lastUsedShakeManager = null;
        });
    }

    protected override void Reset()
    {
        TransformToShake = Transform;
    }

    protected override void OnEnable()
    {
        if (Alive(TransformToShake)) InitialLocalPosition = TransformToShake!.LocalPosition;
        if (RegisterToPool) _shakeDict.TryAdd(ID ?? "", this); // a taken ID stays with its manager
    }

    protected override void OnDisable()
    {
        if (RegisterToPool && _shakeDict.TryGetValue(ID ?? "", out var registered) && registered == this) _shakeDict.Remove(ID ?? "");
        // A shake cut short by the disable would leave the displaced position as the next rest.
        if (IsShaking) Stop();
    }

    /// <summary>Adds a shake of <paramref name="preset"/> to the running sum.</summary>
    public void Shake(ShakePresetData? preset)
    {
        if (preset == null)
        {
            Log.Warning("ShakeManager - no shake preset for \"" + Name + "\", nothing shaken", this);
            return;
        }
        if (!IsActiveAndEnabled || !Alive(TransformToShake))
        {
            Log.Warning("ShakeManager - \"" + Name + "\" is disabled or has no transform to shake, nothing shaken", this);
            return;
        }
        _lastUsedShakeManager = this;
        ShakeRuntimeDataList.Add(new ShakeRuntimeData(preset, preset.GetVectorValue()));
        if (IsShaking) return;
        IsShaking = true;
        StartCoroutine(RoutineName, ShakeCRT());
    }

    /// <summary>Shakes with the manager's own preset.</summary>
    public void Shake()
    {
        if (!UseID)
        {
            if (!Alive(ShakeDataSO))
            {
                Log.Warning("ShakeManager - \"" + Name + "\" has no preset asset, nothing shaken", this);
                return;
            }
            Shake(ShakeDataSO!.ShakeData);
            return;
        }
        var asset = FindPreset(ShakePresetDataID, this);
        if (asset != null) Shake(asset.ShakeData);
    }

    /// <summary>Ends every running shake and puts the transform back at rest.</summary>
    public void Stop()
    {
        StopCoroutine(RoutineName);
        IsShaking = false;
        ShakeRuntimeDataList.Clear();
        if (Alive(TransformToShake)) TransformToShake!.LocalPosition = InitialLocalPosition;
    }

    /// <summary>Shakes the manager registered under <paramref name="managerID"/>; nothing when none is.</summary>
    public static void Shake(string managerID, ShakePresetData? preset)
    {
        if (_shakeDict.TryGetValue(managerID ?? "", out var manager)) manager.Shake(preset);
    }

    /// <summary>Shakes the registered manager with its own preset.</summary>
    public static void Shake(string managerID)
    {
        if (_shakeDict.TryGetValue(managerID ?? "", out var manager)) manager.Shake();
    }

    public static void Shake(string managerID, ShakePresetDataSO? presetAsset)
    {
        if (!Alive(presetAsset))
        {
            Log.Warning("ShakeManager - no preset asset to shake \"" + managerID + "\" with, nothing shaken");
            return;
        }
        Shake(managerID, presetAsset!.ShakeData);
    }

    /// <summary>Shakes the registered manager with the preset of <paramref name="presetID"/>.</summary>
    public static void Shake(string managerID, string presetID)
    {
        var asset = FindPreset(presetID, null);
        if (asset != null) Shake(managerID, asset);
    }

    /// <summary>Shakes the manager that shook last (or any manager of the scene).</summary>
    public static void ShakeLastManager(ShakePresetDataSO? presetAsset)
    {
        if (!Alive(_lastUsedShakeManager)) _lastUsedShakeManager = FindObjectOfType<ShakeManager>();
        if (_lastUsedShakeManager == null) return;
        if (!Alive(presetAsset))
        {
            Log.Warning("ShakeManager - no preset asset to shake the last manager with, nothing shaken", _lastUsedShakeManager);
            return;
        }
        _lastUsedShakeManager.Shake(presetAsset!.ShakeData);
    }

    private static ShakePresetDataSO? FindPreset(string presetID, EngineObject? context)
    {
        var runtime = ShakeRuntimeManager.Instance;
        if (runtime == null)
        {
            Log.Warning("ShakeManager - no ShakeRuntimeManager in the scene to find preset \"" + presetID + "\", nothing shaken", context);
            return null;
        }
        var asset = runtime.GetShakePresetByID(presetID);
        if (asset == null || asset.ShakeData == null)
        {
            Log.Warning("ShakeManager - unknown shake preset ID \"" + presetID + "\", nothing shaken", context);
            return null;
        }
        return asset;
    }

    private IEnumerator ShakeCRT()
    {
        while (true)
        {
            if (!Alive(TransformToShake))
            {
                IsShaking = false;
                ShakeRuntimeDataList.Clear();
                yield break;
            }
            var sum = Vector3.Zero;
            float dt = Time.DeltaTime;
            for (int i = ShakeRuntimeDataList.Count - 1; i >= 0; i--)
            {
                var running = ShakeRuntimeDataList[i];
                var preset = running.Data;
                sum += preset.UseRandomSphereEachFrame
                    ? preset.GetRandomVectorValueForTime(running.CurrentDuration)
                    : preset.GetCustomVectorValueForTime(running.CurrentDuration, running.Vector);
                running.CurrentDuration += dt;
                if (running.CurrentDuration >= preset.Duration) ShakeRuntimeDataList.RemoveAt(i);
            }
            TransformToShake!.LocalPosition = InitialLocalPosition + sum;
            if (ShakeRuntimeDataList.Count == 0) break;
            yield return null;
        }
        TransformToShake.LocalPosition = InitialLocalPosition;
        IsShaking = false;
    }
}
