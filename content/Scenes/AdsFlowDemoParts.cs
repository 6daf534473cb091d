using System.Numerics;
using System.Text;
using Platform;
using Tarvel;

namespace Content.Scenes;

/// <summary>The stand-in level: at each setup it hands the skip button its start entry and leaves the obstacles
/// out while a skip video's period runs.</summary>
public sealed class AdsFlowDemoLevel : GameplayBehaviourBase
{
    public GameplayRVPlacementManager? Skip;
    public SceneObject? Obstacles;

    public override void Setup()
    {
        if (Skip == null) return;
        Obstacles?.SetActive(!Skip.AreObstaclesDisabledByLastWatch);
        Skip.OnGameSetupBeforeCarving();
    }

    public override void Unsetup(bool isQuittingGameplay) { }
}

/// <summary>Runs the ads-flow demo: the keys, the block's colour per game state, the level line and the info lines
/// (rewritten only when what they show changes).</summary>
public sealed class AdsFlowDemoController : Behaviour
{
    public GameLogic? Logic;
    public GameplayManager? Manager;
    public LevelManager? Levels;
    public TutorialManager? Tutorial;
    public LevelScreens.Screens? Screens;
    public TarvelBriscoAdsManager? Ads;
    public GameplayRVPlacementManager? Skip;
    public TarvelBriscoCohortManager? Cohorts;
    public ABTestingManager? AB;
    public AdsFlowDemoLevel? LevelContent;
    public Button? Replay, SkipLevel;
    public SceneObject? Block;
    public Text? InfoText;

    private readonly StringBuilder _text = new();
    private State? _shownState;
    private (int level, bool tutorial, int cohort, bool ready, string watch, bool period) _shown = (-2, false, -2, false, "?", false);

    // The demo's saved record choice becomes the cohort manager's saved override before the cohort is decided.
    protected override void Awake()
    {
        if (Cohorts != null) Cohorts.OverrideSavedCohortIndexValue = Prefs.GetInt(AdsFlowDemo.PPKey_CohortOverride, -1);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.W)) Manager?.GameWon();
        if (Input.GetKeyDown(KeyCode.L)) Manager?.GameOver();
        if (Input.GetKeyDown(KeyCode.B)) SwitchCohort();
        if (Block != null && Logic?.CurrentState is GameStateGameplay)
            Block.Transform.Rotate(new Vector3(0f, 70f * Time.DeltaTime, 0f));
        Refresh();
    }

    /// <summary>Saves the other record as the cohort override and loads the scene again, so the cohort is decided
    /// anew at start-up.</summary>
    public void SwitchCohort()
    {
        int next = (Cohorts?.FinalCohortIndex ?? 0) == 1 ? -1 : 1;
        Prefs.SetInt(AdsFlowDemo.PPKey_CohortOverride, next);
        Prefs.Save();
        SceneManager.LoadScene(AdsFlowDemo.SceneName);
    }

    private void Refresh()
    {
        var state = Logic?.CurrentState;
        if (state != _shownState && Block != null)
            SceneKit.Tint(Block, state switch
            {
                GameStateGameplay => new Color(0.3f, 0.55f, 0.95f),
                GameStateLevelWon => new Color(0.3f, 0.8f, 0.45f),
                GameStateGameOver => new Color(0.9f, 0.35f, 0.3f),
                _ => new Color(0.5f, 0.5f, 0.55f),
            });
        var shown = (Levels?.CurrentLevelIndex ?? -1, Tutorial?.IsPlayingTutorial ?? false, Cohorts?.CohortIndex == -1 ? -1 : Cohorts?.FinalCohortIndex ?? -1,
            Ads?.IsRewardVideoAvailableFlag ?? false, Skip?.LastWatchedDateTimeString ?? "", Skip?.AreObstaclesDisabledByLastWatch ?? false);
        if (state == _shownState && shown.Equals(_shown)) return;
        _shownState = state;
        _shown = shown;
        if (Screens != null) Screens.Level.Text = shown.Item2 ? "Tutorial" : "Level " + LevelManager.LevelNumberText(shown.Item1);
        if (Screens != null && state is GameStateGameOver)
        {
            Screens.LossTitle.Text = shown.Item2 ? "Tutorial lost" : "Level lost";
            Screens.LossScore.Text = shown.Item2 ? "no ads in the tutorial" : "watch an ad to replay or skip it";
        }
        if (Screens != null && state is GameStateLevelWon) Screens.WinTitle.Text = shown.Item2 ? "Tutorial done" : "Level won";
        if (InfoText != null) InfoText.Text = InfoLines(state, shown.Item3, shown.Item4, shown.Item5, shown.Item6);
    }

    private string InfoLines(State? state, int cohort, bool ready, string watch, bool period)
    {
        _text.Clear();
        _text.Append(StateName(state));
        _text.Append("\ncohort record: ");
        var record = cohort < 0 ? null : AB != null && cohort < AB.SetupableDataPerCohortList.Count ? AB.SetupableDataPerCohortList[cohort] : null;
        _text.Append(record?.Name ?? "-").Append("   (B switches)");
        _text.Append("\nrewarded video: ").Append(ready ? "ready" : "loading");
        _text.Append("\nlast skip watch: ").Append(watch.Length == 0 || watch == GameplayRVPlacementManager.DateTime1970s ? "none" : watch);
        if (period) _text.Append("   obstacles off");
        return _text.ToString();
    }

    private static string StateName(State? s) => s switch
    {
        GameStateMenu => "menu: Play",
        GameStateGameplay => "playing: W wins, L loses",
        GameStateLevelWon => "won",
        GameStateGameOver => "lost",
        GameStatePaused => "paused",
        null => "",
        _ => "...",
    };
}

/// <summary>Plays the ads-flow demo by itself when the environment variable ADS_FLOW_DEMO is set, for screenshots,
/// from a clean start: "overlay" loses the tutorial, retries and wins it, loses the next level and asks for the
/// skip-level video (the overlay waits for its answer); "shake" starts a level after the tutorial and waits for the
/// skip button to shake; "b" does the same with the cohort record B. Not part of the game: only the scene builder adds it, and only when asked.</summary>
public sealed class AdsFlowDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "ADS_FLOW_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private static string Mode => Environment.GetEnvironmentVariable(EnvironmentVariable) ?? "";

    private readonly ScriptedInputSource _script = new();

    protected override void Awake()
    {
        Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
        Prefs.DeleteKey(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime);
        if (Mode == "b") Prefs.SetInt(AdsFlowDemo.PPKey_CohortOverride, 1);
        else Prefs.DeleteKey(AdsFlowDemo.PPKey_CohortOverride);
        if (Mode is "shake" or "b") Prefs.SetInt(TutorialManager.PPKey_DidPlayTutorial, 1);
        else Prefs.DeleteKey(TutorialManager.PPKey_DidPlayTutorial);
        Log.Info("AdsFlowDemo - playing the ads-flow demo by itself (" + LogText.Escape(Mode) + ")");
    }

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        var button = LevelScreens.ButtonOnScreen();
        Click(button, 10);
        if (Mode is "shake" or "b") return;
        _script.Tap(KeyCode.L, 40);
        Click(button, 60);
        _script.Tap(KeyCode.W, 90);
        Click(button, 110);
        _script.Tap(KeyCode.L, 140);
        Click(button + Reference(AdsFlowDemo.SkipLevelOffset), 160);
    }

    // The host reports the real pointer every frame: the script holds its own through the release frame.
    private void Click(Vector2 at, int frame) => _script.Click(at, 0, frame).MoveTo(at, frame + 1);

    /// <summary>A distance in reference pixels as screen pixels.</summary>
    public static Vector2 Reference(Vector2 offset) => offset * (Platform.Screen.Height / 1920f);
}
