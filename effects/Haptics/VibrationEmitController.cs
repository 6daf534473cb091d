using Platform;

/// <summary>The scene's table of named haptics, with an optional shortest time between two haptics (in scaled
/// game time).</summary>
public class VibrationEmitController : Behaviour
{
    internal const string MissingWarning = "No VibrationEmitController in scene!";

    /// <summary>One named haptic of the table.</summary>
    [Serializable]
    public class VibrationData
    {
        public string ID = "id";
        public HapticType HapticType = HapticType.LightImpact;
    }

    private static VibrationEmitController? _instance;
    private static bool s_warnedMissing;

    static VibrationEmitController()
    {
        Runtime.RegisterStaticReset(static () =>
        {
            _instance = null;
            s_warnedMissing = false;
        });
    }

    public bool UseGlobalTimeLimitBetweenVibrations;
    public float GlobalTimeLimitBetweenVibrations = 0.1f;
    internal float _lastVibrationTime = -1f;
    public List<VibrationData> VibrationDataList = new();

    /// <summary>The scene's table, found and cached; null when the scene has none.</summary>
    public static VibrationEmitController? Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = FindObjectOfType<VibrationEmitController>();
            return _instance;
        }
    }

    private static VibrationEmitController? Require()
    {
        var table = Instance;
        if (table != null) return table;
        if (!s_warnedMissing)
        {
            s_warnedMissing = true;
            Log.Warning(MissingWarning);
        }
        return null;
    }

    protected override void Awake() => s_warnedMissing = false;

    /// <summary>True when no time limit applies, or when the last haptic was at least the limit ago (which
    /// then uses up the gate).</summary>
    public bool CanVibrate()
    {
        if (!UseGlobalTimeLimitBetweenVibrations) return true;
        float now = Time.TimeSinceStart;
        if (!(_lastVibrationTime <= now - GlobalTimeLimitBetweenVibrations)) return false;
        _lastVibrationTime = now;
        return true;
    }

    /// <summary>Plays the table's first haptic named <paramref name="id"/>; an unknown ID plays nothing but has
    /// used up the time gate.</summary>
    public static void Vibrate(string id)
    {
        var table = Require();
        if (table == null || !table.CanVibrate()) return;
        var list = table.VibrationDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null || entry.ID != id) continue;
            VibrationManager.Require(table)?.Vibrate(entry.HapticType);
            return;
        }
    }

    public static void Vibrate(HapticType hapticType)
    {
        var table = Require();
        if (table == null || !table.CanVibrate()) return;
        VibrationManager.Require(table)?.Vibrate(hapticType);
    }
}
