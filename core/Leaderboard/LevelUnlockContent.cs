using Platform;

/// <summary>Content that becomes available at an experience level.</summary>
public class LevelUnlockContentDataSO : DataAsset
{
    public string ID = "";
    /// <summary>The experience level at which the content unlocks.</summary>
    public int LevelRequirement;
}

/// <summary>Unlockable content with an icon and the template of the object it unlocks.</summary>
public class LevelUnlockContentDataSOTemplate : LevelUnlockContentDataSO
{
    public Sprite? Icon;
    public SceneObject? Template;
}

public class LevelUnlockContentDataManager : DataAsset
{
    public List<LevelUnlockContentDataSO> DataList = new();

    /// <summary>The first asset with exactly this ID, or none.</summary>
    public LevelUnlockContentDataSO? GetDataByID(string id)
    {
        for (int i = 0; i < DataList.Count; i++)
            if (DataList[i] != null && string.Equals(DataList[i].ID, id, StringComparison.Ordinal)) return DataList[i];
        return null;
    }
}

/// <summary>Republishes the experience level for the views of unlockable content.</summary>
public class LevelUnlockContentController : Behaviour
{
    public ExperienceLevelController? ExperienceLevelController;
    public LevelUnlockContentDataManager? Data;
    public readonly SafeEvent<int> OnExperienceLevelChanged = new();

    private Action<int, float>? _handler;

    protected override void Start()
    {
        var experience = ExperienceLevelController;
        if (experience == null || !experience.IsAlive)
        {
            Log.Error("LevelUnlockContentController - no ExperienceLevelController set on " + Name, this);
            return;
        }
        _handler ??= HandleLevelChanged;
        experience.OnCurrentLevelChanged.AddListener(_handler);
        HandleLevelChanged(experience.CurrentLevelIndex, experience.CurrentExperienceFactor);
    }

    private void HandleLevelChanged(int levelIndex, float experienceFactor) => OnExperienceLevelChanged.Invoke(levelIndex);
}
