/*
 * Keeps the tutorial-played flag in Prefs and loads it on Awake. LevelManager reads
 * ShouldPlayTutorial when choosing a level and sets IsPlayingTutorial; a win while that is set
 * saves the flag, which ends the tutorial.
 */
using Platform;

/// <summary>Remembers whether the tutorial was played and whether the current level is the tutorial.</summary>
public class TutorialManager : Behaviour
{
    public const string PPKey_DidPlayTutorial = "PPKey_DidPlayTutorial";

    private static TutorialManager? s_instance;

    static TutorialManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool UseTutorial = true;
    public bool IsPlayingTutorial;
    public bool DidPlayTutorial;

    /// <summary>The cached instance, or the scene's single TutorialManager while none is cached.</summary>
    public static TutorialManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<TutorialManager>();
            return s_instance;
        }
    }

    /// <summary>
    /// Stays true after a lost tutorial, since only a win or SetDidPlayTutorial sets the flag, so
    /// the tutorial repeats at index 0.
    /// </summary>
    public bool ShouldPlayTutorial => UseTutorial && !DidPlayTutorial;

    protected override void Awake()
    {
        // Loaded before the manager check, so the saved flag counts even without a
        // GameplayManager.
        Load();
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("TutorialManager - no GameplayManager in the scene", this);
            return;
        }
        manager.OnGameWon.AddListener(HandleGameWon);
    }

    public void Load() => DidPlayTutorial = Prefs.GetInt(PPKey_DidPlayTutorial, 0) == 1;

    public void Save() => Prefs.SetInt(PPKey_DidPlayTutorial, DidPlayTutorial ? 1 : 0);

    public void SetDidPlayTutorial(bool value)
    {
        DidPlayTutorial = value;
        Save();
    }

    public void ClearSave()
    {
        DidPlayTutorial = false;
        Save();
    }

    private void HandleGameWon(int levelIndex)
    {
        if (!IsAlive || !IsPlayingTutorial) return;
        // IsPlayingTutorial stays set here: LevelManager needs it to replay index 0 as an ordinary
        // level, then clears it.
        DidPlayTutorial = true;
        Save();
    }
}
