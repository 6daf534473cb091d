using System.Collections;
using System.Globalization;
using Platform;

/// <summary>
/// The countdown that opens every level: the world stands still (time scale 0) while it shows 3, 2, 1 (or
/// its own entries) and "GO!", then runs again; the countdown then ends a moment later. It counts in real
/// time, so it goes on during a pause. An optional canvas swallows touches until the end.
/// </summary>
public class StartCountdownView : Behaviour
{
    internal const string CountdownRoutine = "CountdownCRT";

    private static StartCountdownView? s_instance;

    static StartCountdownView()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>Canvas of the countdown label (label mode only).</summary>
    public Canvas? CountdownCanvas;
    /// <summary>Enabled from the level start to the countdown's end to swallow touches.</summary>
    public Canvas? BlockInputCanvas;
    public float StartNumberTime = 0.75f;
    public float TimePerNumber = 0.5f;
    public float GoTimeBeforeUnscaleTime = 0.5f;
    public float GoTimeAfterUnscaleTime = 0.5f;
    public int StartNumber = 3;
    public int MinNumber = 1;
    public bool UseCustomTextList;
    public List<string> CustomTextList = new();
    public Text? Text;
    public RichText? Text_Rich;
    public string GoText = "GO!";
    /// <summary>Show each entry as a screen floating text instead of in the label.</summary>
    public bool UseFloatingText;
    public RectTransform? FloatingTextRoot;
    public SceneObject? FloatingTextTemplate;
    public EngineEvent OnCountdownStart = new();
    public EngineEvent OnCountdownEnd = new();
    public CountdownEvent OnTimerChanged = new();

    private readonly WaitForSecondsRealtime _wait = new(0f);
    private GameplayManager? _manager;
    // Set while this countdown holds the time scale at 0 (from the start until the go text's pause is over).
    private bool _holdsTimeFrozen;

    /// <summary>The scene's countdown (found and cached while none is cached).</summary>
    public static StartCountdownView? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<StartCountdownView>();
            return s_instance;
        }
    }

    /// <summary>Whether the countdown is holding the world still.</summary>
    public bool IsFrozen => _holdsTimeFrozen;

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        if (_manager == null)
        {
            Log.Error("StartCountdownView - no GameplayManager in the scene; no countdown runs", this);
            return;
        }
        _manager.OnGameStart.AddListener(HandleGameStart);
        _manager.OnGameStop.AddListener(HandleGameStop);
        _manager.OnUnsetup.AddListener(HandleUnsetup);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_manager))
        {
            _manager!.OnGameStart.RemoveListener(HandleGameStart);
            _manager.OnGameStop.RemoveListener(HandleGameStop);
            _manager.OnUnsetup.RemoveListener(HandleUnsetup);
        }
        _manager = null;
        ReleaseTimeScale();
    }

    public void SetText(string text) => LabelPair.Write(Text, Text_Rich, text);

    private void HandleGameStart(int levelIndex)
    {
        if (EngineObject.Alive(BlockInputCanvas)) BlockInputCanvas!.Enabled = true;
        StartCoroutine(CountdownRoutine, CountdownCRT());
    }

    private void HandleGameStop() => StopCountdown();

    private void HandleUnsetup(bool isQuittingGameplay) => StopCountdown();

    private void StopCountdown()
    {
        StopCoroutine(CountdownRoutine);
        if (EngineObject.Alive(BlockInputCanvas)) BlockInputCanvas!.Enabled = false;
        if (!UseFloatingText && EngineObject.Alive(CountdownCanvas)) CountdownCanvas!.Enabled = false;
        // A level ended while frozen must not leave menus and result screens frozen too.
        ReleaseTimeScale();
    }

    // Back to time scale 1, unless the game is paused: leaving the pause sets 1 then.
    private void ReleaseTimeScale()
    {
        if (!_holdsTimeFrozen) return;
        _holdsTimeFrozen = false;
        if (Runtime.Current == null || GameLogic.Instance?.CurrentState is GameStatePaused) return;
        Time.TimeScale = 1f;
    }

    private void Show(string entry)
    {
        if (UseFloatingText) FloatingTextUI.Require(this)?.SpawnScreenSpaceFloatingText(entry, FloatingTextRoot, FloatingTextTemplate);
        else SetText(entry);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private IEnumerator CountdownCRT()
    {
        OnCountdownStart.Invoke();
        Time.TimeScale = 0f;
        _holdsTimeFrozen = true;
        int counter = StartNumber - 1;

        bool custom = UseCustomTextList;
        if (custom && CustomTextList.Count == 0)
        {
            Log.Error("StartCountdownView - UseCustomTextList is set but CustomTextList is empty; counting numbers instead", this);
            custom = false;
        }

        Show(custom ? CustomTextList[0] : N(StartNumber));
        if (!UseFloatingText && EngineObject.Alive(CountdownCanvas)) CountdownCanvas!.Enabled = true;

        float t = 0f;
        yield return Realtime(StartNumberTime);
        OnTimerChanged.Invoke(counter);
        counter--;

        int entries = custom ? CustomTextList.Count - 1 : Math.Max(0, StartNumber - MinNumber);
        for (int i = 1; i <= entries; i++)
        {
            Show(custom ? CustomTextList[i] : N(StartNumber - i));
            while (t < TimePerNumber)
            {
                t += Time.UnscaledDeltaTime;
                yield return null;
            }
            // The excess of the frame that ran over carries into the next entry.
            t -= TimePerNumber;
            OnTimerChanged.Invoke(counter);
            counter--;
        }

        Show(GoText);
        if (GoTimeBeforeUnscaleTime > 0f) yield return Realtime(GoTimeBeforeUnscaleTime);
        ReleaseTimeScale();
        if (GoTimeAfterUnscaleTime > 0f) yield return Realtime(GoTimeAfterUnscaleTime);

        if (!UseFloatingText && EngineObject.Alive(CountdownCanvas)) CountdownCanvas!.Enabled = false;
        if (EngineObject.Alive(BlockInputCanvas)) BlockInputCanvas!.Enabled = false;
        OnCountdownEnd.Invoke();
    }

    // One reusable wait: the engine reads its length when the routine yields it.
    private WaitForSecondsRealtime Realtime(float seconds)
    {
        _wait.Seconds = seconds;
        return _wait;
    }
}
