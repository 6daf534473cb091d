using System.Globalization;
using Platform;

public enum LevelSourceType
{
    LoopData = 0,
    DataThenGenerator = 1,
    Generator = 2,
}

/// <summary>The saved current level index, the current level's data and the next-level rules.</summary>
public class LevelManager : Behaviour
{
    public const string PPKey_CurrentLevel = "PPKey_CurrentLevel";

    private static LevelManager? s_instance;

    static LevelManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public LevelSourceType LevelSourceType = LevelSourceType.LoopData;
    public LevelDataManager? LevelDataManager;
    public LevelGeneratorBaseSO? LevelGenerator;
    public bool RestartLevelOnLose = true;
    public int MaxLevelIndexToPreventGameOver = -1;
    public readonly SafeEvent<int> OnCurrentLevelIndexChanged = new();
    public LevelDataBaseSerializable? CurrentLevelData;
    public LevelDataBaseSO? LevelDataSOSource;
    [ContentField] internal int _currentLevelIndex = -1;
    public int OverrideNextLevelIndex = -1;
    public bool UseBonusLevels;
    public int BonusLevelMod = 5;

    /// <summary>The cached instance, or the scene's single LevelManager while none is cached.</summary>
    public static LevelManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<LevelManager>();
            return s_instance;
        }
    }

    /// <summary>Loads the saved index, picks its data and announces it.</summary>
    public void Initialize() => CurrentLevelIndex = LoadSavedLevelIndex();

    /// <summary>Setting saves the index, picks the level's data and raises <see cref="OnCurrentLevelIndexChanged"/>.</summary>
    public int CurrentLevelIndex
    {
        get => _currentLevelIndex;
        set
        {
            if (value < 0)
            {
                Log.Error("LevelManager - refused level index " + value.ToString(CultureInfo.InvariantCulture) + ", using 0", this);
                value = 0;
            }
            _currentLevelIndex = value;
            SaveLevelIndex(value);
            CurrentLevelData = FetchLevelData(value);
            OnCurrentLevelIndexChanged.Invoke(value);
        }
    }

    public void SaveLevelIndex(int levelIndex) => Prefs.SetInt(PPKey_CurrentLevel, levelIndex);

    /// <summary>The level number shown to the player for an index (index + 1, counted in a wider type so the
    /// last index does not wrap to a negative number); negative indices show as the first level.</summary>
    public static string LevelNumberText(int levelIndex) =>
        ((long)Math.Max(0, levelIndex) + 1L).ToString(CultureInfo.InvariantCulture);

    /// <summary>Chooses the index of the level to set up next and sets it.</summary>
    public void SetNewCurrentLevelIndex(bool isNextLevel)
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial != null)
        {
            bool wasPlayingTutorial = tutorial.IsPlayingTutorial && _currentLevelIndex == 0;
            if (tutorial.ShouldPlayTutorial)
            {
                tutorial.IsPlayingTutorial = true;
                CurrentLevelIndex = 0;
                return;
            }
            tutorial.IsPlayingTutorial = false;
            if (wasPlayingTutorial)
            {
                CurrentLevelIndex = 0;
                return;
            }
        }
        if (OverrideNextLevelIndex >= 0)
        {
            CurrentLevelIndex = OverrideNextLevelIndex;
            OverrideNextLevelIndex = -1;
            return;
        }
        if (isNextLevel)
        {
            if (_currentLevelIndex == int.MaxValue)
            {
                // There is no index after the last one: stay on it rather than wrap around to the first level.
                Log.Error("LevelManager - there is no level after index " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + "; staying on it", this);
                CurrentLevelIndex = int.MaxValue;
            }
            else CurrentLevelIndex = Math.Max(0, _currentLevelIndex + 1);
        }
        else if (RestartLevelOnLose) CurrentLevelIndex = Math.Max(0, _currentLevelIndex);
        else CurrentLevelIndex = 0;
    }

    public bool IsBonusLevel => IsIndexBonusLevel(_currentLevelIndex);

    /// <summary>Every BonusLevelMod-th level is a bonus level while bonus levels are on; a modulus of 0 makes none.</summary>
    public bool IsIndexBonusLevel(int levelIndex) =>
        UseBonusLevels && BonusLevelMod != 0 && levelIndex >= 0 && (levelIndex + 1) % BonusLevelMod == 0;

    public bool CanLoseByLevelIndex => MaxLevelIndexToPreventGameOver < _currentLevelIndex;

    /// <summary>Goes back to the first level and moves the game on from where it stands.</summary>
    public void ResetCurrentLevelIndexTo0()
    {
        CurrentLevelIndex = 0;
        var logic = GameLogic.Instance;
        if (!Application.IsPlaying || logic == null || logic.CurrentState == null) return;
        var state = logic.CurrentState;
        if (state is GameStateMenu)
        {
            logic.ChangeState<GameStateSetup>();
        }
        else if (state is GameStatePaused or GameStateGameplay or GameStateGameOver)
        {
            logic.ChangeState<GameStatePostOver>();
        }
        else if (state is GameStateLevelWon)
        {
            logic.ChangeState<GameStateMenu>();
            logic.ChangeState<GameStateSetup>();
        }
    }

    private LevelDataBaseSerializable? FetchLevelData(int index)
    {
        switch (LevelSourceType)
        {
            case LevelSourceType.DataThenGenerator:
                if (LevelDataManager != null && index < LevelDataManager.LevelData.Count) return FromList(index);
                return FromGenerator(index);
            case LevelSourceType.Generator:
                return FromGenerator(index);
            default:
                return FromList(index);
        }
    }

    private LevelDataBaseSerializable? FromList(int index)
    {
        LevelDataSOSource = null;
        if (LevelDataManager == null || !LevelDataManager.IsAlive)
        {
            Log.Error("LevelManager - no LevelDataManager set", this);
            return null;
        }
        var data = LevelDataManager.GetLevelDataForIndex(index, out var source);
        LevelDataSOSource = source;
        return data;
    }

    private LevelDataBaseSerializable? FromGenerator(int index)
    {
        LevelDataSOSource = null;
        if (LevelGenerator == null || !LevelGenerator.IsAlive)
        {
            Log.Error("LevelManager - no LevelGenerator set", this);
            return null;
        }
        return LevelGenerator.GenerateLevel(index);
    }

    // A saved index that is negative or not a number starts from the first level.
    private int LoadSavedLevelIndex()
    {
        if (!Prefs.HasKey(PPKey_CurrentLevel)) return 0;
        int saved = Prefs.GetInt(PPKey_CurrentLevel, int.MinValue);
        if (saved == int.MinValue)
        {
            var text = Prefs.GetString(PPKey_CurrentLevel, "");
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out saved)) saved = int.MinValue;
        }
        if (saved >= 0) return saved;
        Log.Error("LevelManager - saved level index is not a valid index, starting from 0", this);
        return 0;
    }
}

/// <summary>Shows or hides an object by the current level index.</summary>
public class ChangeActiveAfterLevelX : Behaviour
{
    public bool VisibleBeforeLevelIndex = true;
    public int LevelIndexThreshold = 2;
    public SceneObject? Go;

    protected override void OnEnable()
    {
        var manager = LevelManager.Instance;
        if (manager != null) Apply(manager.CurrentLevelIndex);
    }

    protected override void Start()
    {
        LevelManager.Instance?.OnCurrentLevelIndexChanged.AddListener(Apply);
    }

    private void Apply(int levelIndex)
    {
        if (!IsAlive || Go == null || !Go.IsAlive) return;
        Go.SetActive(levelIndex < LevelIndexThreshold ? VisibleBeforeLevelIndex : !VisibleBeforeLevelIndex);
    }
}

/// <summary>Editor tool for text-level assets; it does nothing in the running game.</summary>
public class LevelDataParsingManager : Behaviour
{
    public string FileNameSuffix = "LevelData_Tintforge_Morvel_";
    public string PathRelativeToAssets = "";
    public string LevelText = "";
    public int TextLinesPerData = 4;
    public string ClassName = "LevelDataFromTextBaseSOClassName";

    public void ParseCreateFiles()
    {
    }

    public void ReparseAllLevelData()
    {
    }
}
