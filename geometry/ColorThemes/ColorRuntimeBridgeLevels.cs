using Platform;

/// <summary>Switches the theme with the level: the theme of the current level at start, and a new one every time
/// the level service sets its index. Runs of <see cref="ColorDataPerLevelsCount"/> levels share a theme.</summary>
public class ColorRuntimeBridgeLevels : Behaviour
{
    private static ColorRuntimeBridgeLevels? s_instance;

    static ColorRuntimeBridgeLevels()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool UsedInRuntime = true;
    public bool SetupColorDataInStart = true;
    /// <summary>How many consecutive levels share one theme.</summary>
    public int ColorDataPerLevelsCount = 5;
    public bool UseBonusLevelColoring;

    private LevelManager? _subscribed;

    /// <summary>The cached instance, or the scene's single bridge while none is cached.</summary>
    public static ColorRuntimeBridgeLevels? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<ColorRuntimeBridgeLevels>();
            return s_instance;
        }
    }

    protected override void Start()
    {
        if (!UsedInRuntime)
        {
            Log.Error("ColorRuntimeBridgeLevels active, but not used in runtime", this);
            return;
        }
        var levels = LevelManager.Instance;
        if (levels != null)
        {
            levels.OnCurrentLevelIndexChanged.AddListener(OnCurrentLevelNumberChangedListener);
            _subscribed = levels;
        }
        if (SetupColorDataInStart) SetupColorByLevel();
    }

    protected override void OnDestroy()
    {
        _subscribed?.OnCurrentLevelIndexChanged.RemoveListener(OnCurrentLevelNumberChangedListener);
        _subscribed = null;
    }

    /// <summary>Applies the theme of the current level, counted as a regular level even when it is a bonus one.</summary>
    public void SetupColorByLevel()
    {
        if (!UsedInRuntime) return;
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Warning("ColorRuntimeBridgeLevels - no LevelManager in the scene; no theme was picked", this);
            return;
        }
        Apply(levels.CurrentLevelIndex, false, levels.BonusLevelMod);
    }

    /// <summary>Applies the theme of <paramref name="level"/>, a bonus level when the level service says so.</summary>
    public void OnCurrentLevelNumberChangedListener(int level)
    {
        var levels = LevelManager.Instance;
        Apply(level, levels != null && levels.IsBonusLevel, levels?.BonusLevelMod ?? 5);
    }

    private void Apply(int level, bool isBonusLevel, int bonusLevelMod)
    {
        var manager = ColorRuntimeManager.Instance;
        if (manager == null)
        {
            Log.Warning("ColorRuntimeBridgeLevels - no ColorRuntimeManager in the scene; no theme was applied", this);
            return;
        }
        var list = manager.ColorDataManager;
        var theme = Alive(list)
            ? list!.GetColorDataForLevelIndex(level, isBonusLevel, UseBonusLevelColoring, ColorDataPerLevelsCount, bonusLevelMod)
            : null;
        manager.SetColorDataInstant(theme, true);
    }
}
