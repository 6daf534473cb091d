/*
 * Listens to the score service and the gameplay manager and turns their events into label text, a
 * scale pulse, a badge and floating texts. Start looks up both services, subscribes and writes the
 * best score once; from then on the handlers run only when an event fires. OnDestroy removes the
 * same listeners, so a subscription added in one needs its match in the other. The pulse is a
 * coroutine restarted on each change of the displayed score.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Shows the score during play and the best score in the menu and on the result screen, pulses the score
/// label on changes, shows the new-record badge, flies a "+N" text from where score was earned to the
/// score label, and praises a level won without losing a life with "Perfect!".
/// </summary>
public class ScoreView : Behaviour
{
    /// <summary>
    /// Key shared by the stop and start calls in ShowDisplayScore, so a new pulse replaces the
    /// running one.
    /// </summary>
    internal const string ScalingRoutine = "ScoreScalingCRT";
    public const string PerfectText = "Perfect!";

    public Text? HighScoreMenuText;
    public RichText? HighScoreMenuText_Rich;
    public Text? HighScoreGameOver;
    public RichText? HighScoreGameOver_Rich;
    public Text? CurrentScoreGameplay;
    public RichText? CurrentScoreGameplay_Rich;
    public bool UseGameplayScoreScalingOnChange;
    public Transform? CurrentScoreGameplayTransform;
    public AnimationCurve ScoreScalingCurve = AnimationCurve.EaseInOut(1f, 1f, 1f, 1f);
    /// <summary>
    /// Pulse length in seconds of Time.DeltaTime; at zero or below the loop is skipped and the
    /// scale goes straight to one.
    /// </summary>
    public float ScoreScalingTime = 0.25f;
    public float ScoreScalingAmplitude = 1f;
    public SceneObject? NewRecordGameOver;
    public SceneObject? FloatingTextScoreTemplate;
    public RectTransform? ScoreFloatingTextTargetTransform;
    public Vector3 FloatingTextStartOffset;
    public Vector3 FloatingTextEndOffset;

    private ScoreManager? _score;
    private GameplayManager? _manager;

    protected override void Start()
    {
        var score = ScoreManager.Instance;
        if (score == null)
        {
            // Without a score service nothing gets subscribed, the win handler included, and both
            // fields stay null for OnDestroy.
            Enabled = false;
            return;
        }
        _score = score;
        score.OnDisplayScoreChanged.AddListener(ShowDisplayScore);
        score.OnMaxScoreChanged.AddListener(ShowMaxScore);
        score.OnCurrentScoreChangedNewRecordReached.AddListener(ShowNewRecord);
        score.OnScoreAddedAtPosition.AddListener(ShowScoreAdded);
        // The event reports only later changes, so the present best score is written here by hand.
        ShowMaxScore(score.MaxScore);
        _manager = GameplayManager.Instance;
        _manager?.OnGameWon.AddListener(HandleGameWon);
    }

    // The services usually outlive a view only across a scene change; a view destroyed before them lets go.
    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_score))
        {
            _score!.OnDisplayScoreChanged.RemoveListener(ShowDisplayScore);
            _score.OnMaxScoreChanged.RemoveListener(ShowMaxScore);
            _score.OnCurrentScoreChangedNewRecordReached.RemoveListener(ShowNewRecord);
            _score.OnScoreAddedAtPosition.RemoveListener(ShowScoreAdded);
        }
        if (EngineObject.Alive(_manager)) _manager!.OnGameWon.RemoveListener(HandleGameWon);
        _score = null;
        _manager = null;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void ShowMaxScore(int value)
    {
        string text = N(value);
        LabelPair.Write(HighScoreMenuText, HighScoreMenuText_Rich, text);
        LabelPair.Write(HighScoreGameOver, HighScoreGameOver_Rich, text);
    }

    private void ShowDisplayScore(int value)
    {
        LabelPair.Write(CurrentScoreGameplay, CurrentScoreGameplay_Rich, N(value));
        // The text above is written even when the pulse is off or this object is inactive.
        if (!UseGameplayScoreScalingOnChange || !SceneObject.ActiveInHierarchy) return;
        StopCoroutine(ScalingRoutine);
        StartCoroutine(ScalingRoutine, ScoreScalingCRT());
    }

    private IEnumerator ScoreScalingCRT()
    {
        var target = CurrentScoreGameplayTransform;
        // With no transform assigned the pulse ends before touching anything.
        if (!EngineObject.Alive(target)) yield break;
        float t = 0f;
        while (t < ScoreScalingTime)
        {
            // The curve is read at the elapsed share of the time: 0.125 s of 0.25 s reads it at
            // 0.5, and a value of 1.2 with amplitude 1 gives scale 1.2. The scale is set outright,
            // so restarted pulses don't build up.
            float s = ScoreScalingAmplitude * ScoreScalingCurve.Evaluate(t / ScoreScalingTime);
            target!.LocalScale = new Vector3(s, s, s);
            yield return null;
            // The label may have been destroyed during the frame just waited.
            if (!EngineObject.Alive(target)) yield break;
            t += Time.DeltaTime;
        }
        // Ends at exactly one, whatever the curve's last value was.
        target!.LocalScale = Vector3.One;
    }

    private void ShowNewRecord(bool isNewRecord)
    {
        if (EngineObject.Alive(NewRecordGameOver)) NewRecordGameOver!.SetActive(isNewRecord);
    }

    private void ShowScoreAdded(int amount, Vector2 screenPosition)
    {
        FloatingTextUI.Require(this)?.SpawnScreenSpaceFloatingText("+" + N(amount), null, FloatingTextScoreTemplate,
            new Vector3(screenPosition.X, screenPosition.Y, 0f), FloatingTextStartOffset, FloatingTextEndOffset, ScoreFloatingTextTargetTransform);
    }

    // "Perfect!" needs the tutorial service to say the tutorial is not being played.
    private void HandleGameWon(int levelIndex)
    {
        var lives = LivesController.Instance;
        var tutorial = TutorialManager.Instance;
        // A missing lives service counts as no life lost, while a missing tutorial service blocks
        // the praise.
        if ((lives == null || lives.HasAllLives) && tutorial != null && !tutorial.IsPlayingTutorial)
            FloatingTextUI.Require(this)?.SpawnScreenSpaceFloatingText(PerfectText);
    }
}
