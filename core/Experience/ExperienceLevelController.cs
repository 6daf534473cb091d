using System.Globalization;
using Platform;

/// <summary>The player's experience track: points fill the current level and carry over into the next
/// ones. Level and points are saved at every level-up.</summary>
public class ExperienceLevelController : Behaviour
{
    public const string PPKEY_LEVEL = "ExperienceLevel_Level";
    public const string PPKEY_EXPERIENCE = "ExperienceLevel_Experience";

    private static ExperienceLevelController? s_instance;

    static ExperienceLevelController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    [ContentField] internal int _currentLevelIndex;
    [ContentField] internal int _currentExperience;
    public ExperienceLevelDataManagerSOBase? DataManager;

    /// <summary>Raised with (new level index, experience factor) for every level passed.</summary>
    public readonly SafeEvent<int, float> OnCurrentLevelChanged = new();
    /// <summary>Raised with the experience factor after every addition.</summary>
    public readonly SafeEvent<float> OnCurrentExperienceChanged = new();

    /// <summary>The cached controller, or the scene's controller while none is cached.</summary>
    public static ExperienceLevelController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ExperienceLevelController>();
            return s_instance;
        }
    }

    public int CurrentLevelIndex { get => _currentLevelIndex; set => _currentLevelIndex = value; }

    /// <summary>The points gathered inside the current level.</summary>
    public int CurrentExperience { get => _currentExperience; set => _currentExperience = value; }

    public int CurrentLevelExperienceEnd => Requirement(_currentLevelIndex);

    public int CurrentLevelExperienceStart => Requirement(_currentLevelIndex - 1);

    /// <summary>The fill of the current level, from 0 to below 1 between additions; 0 while the level has
    /// no usable requirement.</summary>
    public float CurrentExperienceFactor
    {
        get
        {
            int requirement = Requirement(_currentLevelIndex);
            return requirement > 0 ? _currentExperience / (float)requirement : 0f;
        }
    }

    protected override void Awake() => LoadData();

    public void LoadData()
    {
        _currentLevelIndex = Prefs.GetInt(PPKEY_LEVEL, 0);
        _currentExperience = Prefs.GetInt(PPKEY_EXPERIENCE, 0);
        if (_currentLevelIndex < 0)
        {
            Log.Error("ExperienceLevelController - saved level " + _currentLevelIndex.ToString(CultureInfo.InvariantCulture) + " is negative; using 0", this);
            _currentLevelIndex = 0;
        }
    }

    public void SaveData()
    {
        Prefs.SetInt(PPKEY_EXPERIENCE, _currentExperience);
        Prefs.SetInt(PPKEY_LEVEL, _currentLevelIndex);
        Prefs.Save();
    }

    public void ResetSavedData()
    {
        _currentLevelIndex = 0;
        _currentExperience = 0;
        SaveData();
        LoadData();
    }

    /// <summary>Adds points; every level passed is saved and announced on its own. A level without a
    /// positive requirement stops the level-ups (logged).</summary>
    public void AddExperience(int experience)
    {
        _currentExperience += experience;
        while (true)
        {
            int requirement = Requirement(_currentLevelIndex);
            if (requirement <= 0)
            {
                Log.Error("ExperienceLevelController - level " + _currentLevelIndex.ToString(CultureInfo.InvariantCulture)
                          + " needs " + requirement.ToString(CultureInfo.InvariantCulture) + " points; thresholds must be above 0", this);
                break;
            }
            if (_currentExperience < requirement) break;
            _currentExperience -= requirement;
            _currentLevelIndex++;
            SaveData();
            OnCurrentLevelChanged.Invoke(_currentLevelIndex, CurrentExperienceFactor);
        }
        OnCurrentExperienceChanged.Invoke(CurrentExperienceFactor);
    }

    private int Requirement(int levelIndex)
    {
        if (DataManager != null) return DataManager.GetExperienceRequiredToReachLevel(levelIndex);
        Log.Error("ExperienceLevelController - no DataManager set on " + Name, this);
        return 0;
    }
}
