/*
 * Runs the publisher demo from a controller and, when asked for, a driver that presses its keys.
 * Each Update reads the keys, passes them to the game flow, score, currency and bridges, and then
 * calls Refresh, which compares what is on screen with the current values and rewrites only what
 * differs. Service calls arrive through an event that merely sets a flag, and the list is rebuilt
 * from the module's own record. The driver takes no shortcut into the controller: it feeds
 * scripted key taps to the input, so both ways of playing run the same code.
 */
using System.Globalization;
using System.Text;
using Platform;

namespace Content.Scenes;

/// <summary>Runs the publisher demo: the keys, the block's colour per game state, the status lines and the list
/// of the last service calls (rewritten only when what they show changes).</summary>
public sealed class PublisherDemoController : Behaviour
{
    /// <summary>
    /// Only the newest calls are shown; the text box in the scene is sized for this many lines.
    /// </summary>
    public const int ShownCalls = 25;
    public const int ScorePerPress = 10;

    /// <summary>
    /// These references are filled in by the scene builder after the component is added. They may
    /// stay null: a missing one disables its keys or leaves its field at a neutral value.
    /// </summary>
    public GameLogic? Logic;
    public GameplayManager? Manager;
    public LevelManager? Levels;
    public ScoreManager? Score;
    public CurrencyController? Currency;
    public TarvelOrvexAnalyticsController? Analytics;
    public GameAnalyticsBridge? Progression;
    public SceneObject? Block;
    public SceneObject? HiddenOverlay;
    public Text? StatusText, CallsText;

    /// <summary>
    /// The position in this array is cast to the publisher format, so the order must follow the
    /// enum's values from 0: key 4 gives value 3.
    /// </summary>
    private static readonly KeyCode[] s_formatKeys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 };

    private ServicesModule? _services;
    /// <summary>
    /// Starts true so that the first Refresh fills the list, with "none yet" if nothing was
    /// recorded.
    /// </summary>
    private bool _callsDirty = true;
    private bool _hidden;
    /// <summary>
    /// One builder serves both texts. That works because each user clears it first and turns it
    /// into a string before the other starts.
    /// </summary>
    private readonly StringBuilder _text = new();
    private State? _shownState;
    /// <summary>
    /// The -1 values cannot match a real status, as an unknown attempt is 0, so the first
    /// comparison fails and the status is written.
    /// </summary>
    private (int index, int attempt, int score, int coins, int scoreType, int format, bool hidden) _shownStatus = (-1, -1, -1, -1, -1, -1, false);

    public bool IsHidden => _hidden;

    protected override void Start()
    {
        // Calls recorded before this point are not lost: the event only marks the list as stale,
        // and the rebuild reads the module's full record.
        _services = Runtime.Require().GetModule<ServicesModule>();
        _services.CallRecorded += OnCallRecorded;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // The module can outlive this component and would otherwise keep calling into it. The null
        // test covers a component destroyed before its Start ran.
        if (_services != null) _services.CallRecorded -= OnCallRecorded;
        _services = null;
    }

    /// <summary>
    /// Several calls in one frame set the same flag, so they cost a single rebuild.
    /// </summary>
    private void OnCallRecorded(ServiceCall call) => _callsDirty = true;

    protected override void Update()
    {
        // Read once, so the keys below are judged by the state at the start of the frame even if
        // one of them changes it.
        var state = Logic?.CurrentState;
        if (Input.GetKeyDown(KeyCode.R)) Replay(state);
        // The "or" belongs to the pattern, not to the condition: the key is needed for both a won
        // and a lost level.
        if (Input.GetKeyDown(KeyCode.N) && state is GameStateLevelWon or GameStateGameOver) Manager?.DoNextLevelKeepScore();
        if (Input.GetKeyDown(KeyCode.W)) Manager?.GameWon();
        if (Input.GetKeyDown(KeyCode.L)) Manager?.GameOver();
        // Reads as "not the menu, and not null": M does nothing in the menu or before there is a
        // state.
        if (Input.GetKeyDown(KeyCode.M) && state is not GameStateMenu and not null) Manager?.GoToMenu();
        if (Input.GetKeyDown(KeyCode.Space) && state is GameStateGameplay) Score?.AddToCurrentScore(ScorePerPress);
        if (Input.GetKeyDown(KeyCode.C) && Currency != null) Currency.CurrentCurrency += 1;
        if (Input.GetKeyDown(KeyCode.S) && Analytics != null)
            Analytics.ScoreTypeReported = (TarvelOrvexAnalyticsController.ScoreType)(((int)Analytics.ScoreTypeReported + 1) % 3);
        for (int i = 0; i < s_formatKeys.Length; i++)
            if (Input.GetKeyDown(s_formatKeys[i]) && Progression != null) Progression.LogPublisherType = (GameAnalyticsBridge.LogEventsPublisherType)i;
        // Requests the opposite of the present state but does not touch the flag; that changes
        // when the event comes back to GameHidden or GameShown.
        if (Input.GetKeyDown(KeyCode.H)) Services.SimulateSocialNetworkHide(!_hidden);

        // Reads the state afresh, since a key above may just have started or ended play. The turn
        // is 70 degrees per second of game time, so it halts while time is stopped.
        if (Block != null && Logic?.CurrentState is GameStateGameplay)
            Block.Transform.Rotate(new System.Numerics.Vector3(0f, 70f * Time.DeltaTime, 0f));
        // After the keys, so their effect shows in the same frame.
        Refresh();
    }

    /// <summary>From the menu into play; from a result, the same level again.</summary>
    private void Replay(State? state)
    {
        // Logic cannot be null here, because a non-null state was read from it. In states other
        // than the menu, won and lost, the key does nothing.
        if (state is GameStateMenu) Logic!.ChangeState<GameStateSetup>();
        else if (state is GameStateLevelWon or GameStateGameOver) Manager?.DoResetLevelKeepScore();
    }

    /// <summary>Bound to the social network's hide event.</summary>
    public void GameHidden()
    {
        // The flag is part of the status that Refresh compares, so the "(hidden)" mark follows
        // without further work here.
        _hidden = true;
        HiddenOverlay?.SetActive(true);
        _callsDirty = true;
    }

    /// <summary>Bound to the social network's show event.</summary>
    public void GameShown()
    {
        _hidden = false;
        HiddenOverlay?.SetActive(false);
        _callsDirty = true;
    }

    private void Refresh()
    {
        var state = Logic?.CurrentState;
        // Compares with the state last shown, which is updated only further down, after the tint.
        // Moving that update above this test would stop the block from changing colour.
        if (state != _shownState && Block != null)
            SceneKit.Tint(Block, state switch
            {
                GameStateGameplay => new Color(0.3f, 0.55f, 0.95f),
                GameStateLevelWon => new Color(0.3f, 0.8f, 0.45f),
                GameStateGameOver => new Color(0.9f, 0.35f, 0.3f),
                _ => new Color(0.5f, 0.5f, 0.55f),
            });
        int index = Levels?.CurrentLevelIndex ?? 0;
        int attempt = 0;
        // Yields 0 both when the level has no entry and when there is no analytics component, and
        // StatusLines leaves out an attempt of 0.
        Analytics?._levelIndexToAttemptNumberDict.TryGetValue(index, out attempt);
        // Collects what the status text depends on, apart from the state. A value added to
        // StatusLines must be added here too, or its changes will not reach the screen.
        var status = (index, attempt, Score?.CurrentScore ?? 0, Currency?.CurrentCurrency ?? 0,
            (int)(Analytics?.ScoreTypeReported ?? 0), (int)(Progression?.LogPublisherType ?? 0), _hidden);
        if ((state != _shownState || !status.Equals(_shownStatus)) && StatusText != null)
        {
            _shownState = state;
            _shownStatus = status;
            StatusText.Text = StatusLines(state, index, attempt);
        }
        if (_callsDirty) RefreshCalls();
    }

    private string StatusLines(State? state, int index, int attempt)
    {
        // Numbers are written the same way whatever the system's language.
        var inv = CultureInfo.InvariantCulture;
        _text.Clear();
        _text.Append("Level ").Append(LevelManager.LevelNumberText(index)).Append("   ").Append(StateName(state));
        if (attempt > 0) _text.Append("   attempt ").Append(attempt.ToString(inv));
        _text.Append("\nscore ").Append((Score?.CurrentScore ?? 0).ToString(inv))
            .Append("   coins ").Append((Currency?.CurrentCurrency ?? 0).ToString(inv));
        _text.Append("\nreported score: ").Append(Analytics?.ScoreTypeReported.ToString() ?? "-")
            .Append("   format: ").Append(Progression?.LogPublisherType.ToString() ?? "-");
        if (_hidden) _text.Append("   (hidden)");
        return _text.ToString();
    }

    private void RefreshCalls()
    {
        // Cleared before the early return as well, so without a text or a module no rebuild is
        // tried again until the next call arrives.
        _callsDirty = false;
        if (CallsText == null || _services == null) return;
        var calls = _services.Calls;
        _text.Clear();
        // Starts so that at most ShownCalls remain, oldest first: with 40 calls it runs from 15 to
        // 39, with 10 from 0 to 9.
        for (int i = Math.Max(0, calls.Count - ShownCalls); i < calls.Count; i++)
        {
            if (_text.Length > 0) _text.Append('\n');
            AppendCall(_text, calls[i]);
        }
        if (_text.Length == 0) _text.Append("none yet");
        CallsText.Text = _text.ToString();
    }

    /// <summary>One call as its service, its name and its argument values ("analytics ProgressionEvent Start 1.0.0 00003").</summary>
    internal static void AppendCall(StringBuilder sb, ServiceCall call)
    {
        // The line opens with the time to one decimal, so 2.04 becomes "2.0s".
        sb.Append(call.Time.ToString("0.0", CultureInfo.InvariantCulture)).Append("s  ")
            .Append(call.Service).Append("  ").Append(call.Call);
        foreach (var kv in call.Args)
        {
            // Tested before the space is added, so an empty argument leaves no gap.
            if (kv.Value == null) continue;
            sb.Append(' ');
            // A nested map is written out by hand, as {a=1, b=2}, since its own text form would be
            // only a type name.
            if (kv.Value is IReadOnlyDictionary<string, object> map)
            {
                sb.Append('{');
                bool first = true;
                foreach (var e in map)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(e.Key).Append('=').Append(Convert.ToString(e.Value, CultureInfo.InvariantCulture));
                }
                sb.Append('}');
            }
            else sb.Append(call.Arg(kv.Key));
        }
        // The usual status is left out so that the others stand out in brackets at the end.
        if (call.Status != ServiceCall.Sent) sb.Append("  [").Append(call.Status).Append(']');
    }

    /// <summary>
    /// The texts for menu, won and lost name the keys that Update accepts there, so the two must
    /// change together. No state gives an empty text, and one not listed gives "...".
    /// </summary>
    private static string StateName(State? s) => s switch
    {
        GameStateMenu => "menu: R plays",
        GameStateGameplay => "playing",
        GameStateLevelWon => "won: R replays, N next",
        GameStateGameOver => "lost: R replays, N next",
        GameStatePaused => "paused",
        null => "",
        _ => "...",
    };
}

/// <summary>Plays the publisher demo by itself when the environment variable PUBLISHER_DEMO is set, for
/// screenshots: level 1 scored and lost, replayed and won, level 2 lost in the fourth publisher's format and
/// won; with the value "hide" the social network then hides the game. Not part of the game: only the scene
/// builder adds it, and only when asked.</summary>
public sealed class PublisherDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "PUBLISHER_DEMO";

    /// <summary>
    /// Any non-empty value counts as a request; only the exact value "hide" adds the last step in
    /// Start.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    private readonly ScriptedInputSource _script = new();

    protected override void Awake()
    {
        // Start from the first level with no coins, whatever an earlier run saved.
        Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
        // Deleted in Awake, which runs ahead of Start, so an earlier run cannot change the level
        // or coins the script begins with.
        Prefs.DeleteKey(CurrencyController.PPKey_Currency);
        Log.Info("PublisherDemo - playing the publisher demo by itself");
    }

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        // The order matters because Update ignores keys that do not fit the state: the first R
        // leaves the menu, Space scores only during play, N and the later R need a finished level.
        // The rising second arguments leave gaps for the state to change; tapped too close
        // together, a key could fall into the state before and be lost.
        _script.Tap(KeyCode.R, 20).Tap(KeyCode.Space, 34).Tap(KeyCode.C, 44).Tap(KeyCode.L, 58)
            .Tap(KeyCode.R, 76).Tap(KeyCode.Space, 90).Tap(KeyCode.Space, 96).Tap(KeyCode.W, 110)
            .Tap(KeyCode.N, 128).Tap(KeyCode.Alpha4, 142).Tap(KeyCode.L, 156).Tap(KeyCode.R, 172).Tap(KeyCode.W, 190);
        // Placed after the final win at 190, so the game is hidden over a finished level.
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) == "hide") _script.Tap(KeyCode.H, 205);
    }
}
