using Platform;

/// <summary>The haptics switch (saved) in front of the engine's haptics: preset kinds, timing patterns and
/// continuous haptics reach the device only while the switch is on.</summary>
public class VibrationManager : Behaviour
{
    internal const string MissingWarning = "No vibration manager in scene!";

    private static VibrationManager? s_instance;
    private static bool s_warnedMissing;

    static VibrationManager()
    {
        Runtime.RegisterStaticReset(static () =>
        {
            s_instance = null;
            s_warnedMissing = false;
        });
    }

    public bool CanUseVibration = true;
    /// <summary>Logging switches kept for the editor; they change nothing in the game.</summary>
    public bool EditorLogVibrationsWhileEnabled;
    public bool EditorLogVibrationsWhileDisabled = true;
    internal bool _isVibratingContinuous;
    public const string PPKey_CanUseVibration = "PPKey_CanUseVibration";

    /// <summary>The published instance, or the scene's single VibrationManager while none is published.</summary>
    public static VibrationManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<VibrationManager>();
            return s_instance;
        }
        set => s_instance = value;
    }

    /// <summary>The manager, or null after a warning (given once until a manager appears) when the scene has none.</summary>
    internal static VibrationManager? Require(EngineObject? context)
    {
        var manager = Instance;
        if (manager != null) return manager;
        if (!s_warnedMissing)
        {
            s_warnedMissing = true;
            Log.Warning(MissingWarning, context);
        }
        return null;
    }

    /// <summary>True while a continuous haptic started here has not been stopped.</summary>
    public bool IsVibratingContinuous => _isVibratingContinuous;

    protected override void Awake()
    {
        s_instance = this;
        s_warnedMissing = false;
        Load();
    }

    public void Load() => CanUseVibration = Prefs.GetInt(PPKey_CanUseVibration, 1) == 1;

    public void Save() => Prefs.SetInt(PPKey_CanUseVibration, CanUseVibration ? 1 : 0);

    /// <summary>Sets and saves the switch; switching off also stops a running continuous haptic.</summary>
    public void SetCanUseVibration(bool canUse)
    {
        CanUseVibration = canUse;
        Save();
        if (!canUse) StopVibrateContinous();
    }

    public void Vibrate(HapticType hapticType)
    {
        if (CanUseVibration) Haptics.Play(hapticType);
    }

    public void VibrateWarning() => Vibrate(HapticType.Warning);

    /// <summary>Plays a timing pattern (milliseconds) with amplitudes (0..255), once. The pattern text meant for
    /// the other phone platform has no player here and is ignored; the fallback kind goes with the pattern.</summary>
    public void VibrateAdvancedHapticPattern(string? iosJson, long[] androidPattern, int[] androidAmplitudes, HapticType fallbackOldiOS)
    {
        if (!CanUseVibration) return;
        Haptics.PlayPattern(HapticPattern.FromTimings(androidPattern, androidAmplitudes, -1), fallbackOldiOS);
    }

    /// <summary>Starts a continuous haptic for <paramref name="duration"/> seconds.</summary>
    public void VibrateContinuous(float intensity, float sharpness, float duration, HapticType fallbackOldiOS)
    {
        if (!CanUseVibration) return;
        _isVibratingContinuous = true;
        Haptics.StartContinuous(intensity, sharpness, duration);
    }

    /// <summary>Stops the continuous haptic started here, whatever the switch says now.</summary>
    public void StopVibrateContinous()
    {
        if (!_isVibratingContinuous) return;
        _isVibratingContinuous = false;
        Haptics.StopContinuous();
    }
}
