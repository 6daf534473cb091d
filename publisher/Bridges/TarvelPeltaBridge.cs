using System.Globalization;
using Platform;

/// <summary>One publisher's bridge: it marks the first launch in the saved preferences and follows the
/// sessions, levels and menu entries it would report; nothing it builds leaves the component.</summary>
public class TarvelPeltaBridge : Behaviour
{
    public const string PPKEY_LAUNCHED = "PeltaLaunched";
    private const int MaxSessionCount = 100;

    [ContentField] internal bool _isInSession;
    [ContentField] internal int _sessionIndex;
    [ContentField] internal DateTime _dateTimeSinceLastSessionEnded;
    [ContentField] internal DateTime _dateTimeSinceLastSessionStarted;

    private GameplayManager? _manager;
    internal string _lastProgressText = "";

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        if (_manager != null)
        {
            _manager.OnGameStart.AddListener(OnGameStart);
            _manager.OnGameWon.AddListener(OnGameWon);
            _manager.OnGameOver.AddListener(OnGameOver);
            _manager.OnSessionStart.AddListener(OnSessionStart);
            _manager.OnMenuEntered.AddListener(OnMenuEntered);
        }
        if (Prefs.GetInt(PPKEY_LAUNCHED, 0) == 0) Prefs.SetInt(PPKEY_LAUNCHED, 1);
    }

    protected override void OnDestroy()
    {
        if (!EngineObject.Alive(_manager)) return;
        _manager!.OnGameStart.RemoveListener(OnGameStart);
        _manager.OnGameWon.RemoveListener(OnGameWon);
        _manager.OnGameOver.RemoveListener(OnGameOver);
        _manager.OnSessionStart.RemoveListener(OnSessionStart);
        _manager.OnMenuEntered.RemoveListener(OnMenuEntered);
    }

    /// <summary>Forgets the first launch, so the next start counts as one again.</summary>
    public void DeleteLaunchedKey() => Prefs.DeleteKey(PPKEY_LAUNCHED);

    public void EditorDebugWarning(string log) { }

    private void OnSessionStart()
    {
        if (_sessionIndex < MaxSessionCount) _sessionIndex++;
        _isInSession = true;
        _dateTimeSinceLastSessionStarted = Time.LocalNow;
    }

    private void OnMenuEntered(bool fromGameplay)
    {
        if (!_isInSession) return;
        _isInSession = false;
        _dateTimeSinceLastSessionEnded = Time.LocalNow;
    }

    private void OnGameStart(int levelIndex) => _lastProgressText = Progress("Start", levelIndex);

    private void OnGameWon(int levelIndex) => _lastProgressText = Progress("Complete", levelIndex);

    private void OnGameOver(int levelIndex) => _lastProgressText = Progress("Fail", levelIndex);

    // The text the publisher's service would receive; it goes nowhere.
    private string Progress(string what, int levelIndex) =>
        what + "_Level_" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture) + "_Session_" + _sessionIndex.ToString(CultureInfo.InvariantCulture);
}
