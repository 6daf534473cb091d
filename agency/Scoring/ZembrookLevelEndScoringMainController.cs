using System.Collections;
using System.Globalization;
using Platform;
using RequirementData = ZembrookRequirementController.RequirementData;

/// <summary>
/// The last stage of a job: judges each requirement against the first stage or option list of its kind,
/// adds a checklist row per requirement and raises the money (or percentage) bar for each met one.
/// </summary>
public class ZembrookLevelEndScoringMainController : ZembrookMinigameBaseController
{
    internal const string ScoringRoutine = "ScoringCRT";
    internal const string TweenScoreRoutine = "TweenScoreCRT";

    public ZembrookRequirementController? RequirementController;
    public RectTransform? RequirementChecklistViewRoot;
    public SceneObject? RequirementChecklistViewTemplate;
    public RichText? PercentageText;
    public Slider? PercentageSlider;
    /// <summary>true: money against <see cref="MoneyGoalAmount"/>; false: the share of met requirements as a percentage.</summary>
    public bool UsePercentageAsMoneyGoal = true;
    public int MoneyGoalAmount = 10000;
    public string MoneyGoalSuffix = "$";
    public int MoneyPerRequirement = 2000;
    public float TimeDelayBetweenShowingRequirements = 1f;
    public float TimeDelayAfterLastRequirement = 1f;
    public bool UseTimeDelayAfterLastRequirement;
    public float DelayBeforeTweenScore;
    public float TimeDelayToTweenScore = 1f;
    public EngineEvent OnCorrect = new();
    public EngineEvent OnIncorrect = new();
    public EngineEvent OnScoringFinished = new();

    internal int _reqCount;
    internal float _correctReqCount;
    internal float _currentPercentage;
    internal float _targetPercentage;
    internal bool _lastIsCorrect;

    // The number last written to the score text, so a rise only rebuilds the text when it changes.
    private int _shownValue = int.MinValue;
    private float _shownScore;
    private int _riseGeneration;
    private bool _isRising;

    public ZembrookLevelEndScoringMainController()
    {
        IsPartOfLevelGameplay = true;
    }

    protected override void OnEnable()
    {
        FindObjectOfType<ZembrookGoalView>()?.SetAmount(MoneyGoalAmount);
    }

    public override void CustomStart()
    {
        SetZeroText();
        FindObjectOfType<ZembrookGoalView>()?.SetVisible(false);
        base.CustomStart();
    }

    /// <summary>Starts judging the requirements (bound in the content to the scoring screen).</summary>
    public void StartScoring() => StartCoroutine(ScoringRoutine, ScoringCRT());

    private IEnumerator ScoringCRT()
    {
        List<RequirementData> requirements;
        if (RequirementController != null && RequirementController.IsAlive)
        {
            requirements = RequirementController.RequirementDataList;
        }
        else
        {
            Log.Error("ZembrookLevelEndScoringMainController - no RequirementController set on \"" + SceneObject.Name + "\"", this);
            requirements = new List<RequirementData>();
        }
        var wait = new WaitForSeconds(TimeDelayBetweenShowingRequirements);
        SetZeroText();
        _reqCount = requirements.Count;
        _correctReqCount = 0f;

        var stages = new List<ZembrookMinigameBaseController>();
        var optionLists = new List<ZembrookIndexedDataIDController>();
        CollectJudges(stages, optionLists);

        for (int i = 0; i < requirements.Count; i++)
        {
            var requirement = requirements[i];
            if (requirement == null)
            {
                Log.Error("ZembrookLevelEndScoringMainController - empty requirement at index " + i.ToString(CultureInfo.InvariantCulture), this);
                SetupData("", false);
            }
            else
            {
                SetupData(requirement.Text, IsRequirementMet(requirement, stages, optionLists));
            }
            if (i < requirements.Count - 1 || UseTimeDelayAfterLastRequirement) yield return wait;
        }
        yield return new WaitForSeconds(TimeDelayAfterLastRequirement);
        OnScoringFinished.Invoke();
    }

    /// <summary>The judges of this job: the listened stages on active objects under the scoring's parent, and
    /// every option list there (inactive ones included), both in hierarchy order.</summary>
    internal void CollectJudges(List<ZembrookMinigameBaseController> stages, List<ZembrookIndexedDataIDController> optionLists)
    {
        var root = Transform.Parent != null ? Transform.Parent.SceneObject : SceneObject;
        root.GetComponentsInChildren(stages, false);
        for (int i = stages.Count - 1; i >= 0; i--)
            if (!stages[i].IsPartOfLevelGameplay) stages.RemoveAt(i);
        root.GetComponentsInChildren(optionLists, true);
    }

    /// <summary>Judges one requirement: by the first stage of its kind, else by the first option list of its kind.</summary>
    internal bool IsRequirementMet(RequirementData requirement, List<ZembrookMinigameBaseController> stages,
        List<ZembrookIndexedDataIDController> optionLists)
    {
        var kind = requirement.RequirementStageType;
        var solution = requirement.SolutionData ?? new ZembrookRequirementController.ModelSolutionData();
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            if (!Alive(stage) || stage.GetRequirementStageType() != kind) continue;
            return stage.GetScore(solution) > 0f;
        }
        for (int i = 0; i < optionLists.Count; i++)
        {
            var options = optionLists[i];
            if (!Alive(options) || options.RequirementType != kind) continue;
            var accepted = solution.ValueList;
            // A choice without options has no current option: it answers nothing.
            if (accepted == null || string.IsNullOrEmpty(options.CurrentData)) return false;
            for (int k = 0; k < accepted.Count; k++)
                if (string.Equals(accepted[k], options.CurrentData, StringComparison.Ordinal)) return true;
            return false;
        }
        Log.Warning("ZembrookLevelEndScoringMainController - no stage or option list judges the requirement \"" + requirement.Text
            + "\" (" + kind.ToString() + "); it counts as not met", this);
        return false;
    }

    /// <summary>Adds a checklist row; a met requirement also starts a score rise.</summary>
    public void SetupData(string text, bool isCorrect)
    {
        if (RequirementChecklistViewTemplate != null && RequirementChecklistViewTemplate.IsAlive)
        {
            var row = Instantiate(RequirementChecklistViewTemplate, RequirementChecklistViewRoot);
            var view = row.GetComponent<ZembrookRequirementChecklistItemView>();
            if (view != null) view.Setup(text, isCorrect);
            else Log.Error("ZembrookLevelEndScoringMainController - the checklist row template has no ZembrookRequirementChecklistItemView", this);
        }
        else
        {
            Log.Error("ZembrookLevelEndScoringMainController - no RequirementChecklistViewTemplate set on \"" + SceneObject.Name + "\"", this);
        }
        _lastIsCorrect = isCorrect;
        if (!isCorrect) return;
        _correctReqCount += 1f;
        if (UsePercentageAsMoneyGoal) _targetPercentage = _correctReqCount * MoneyPerRequirement;
        else _targetPercentage = _reqCount > 0 ? _correctReqCount / _reqCount : 1f;
        StartCoroutine(TweenScoreRoutine, TweenScoreCRT());
    }

    private IEnumerator TweenScoreCRT()
    {
        if (DelayBeforeTweenScore > 0f) yield return new WaitForSeconds(DelayBeforeTweenScore);
        if (_lastIsCorrect) OnCorrect.Invoke();
        else OnIncorrect.Invoke();
        // A rise that begins while the previous one is still moving takes over from the value on screen,
        // so the bar never runs backwards; the previous rise stops there.
        float s = _isRising ? _shownScore : _currentPercentage, e = _targetPercentage, t = 0f;
        int generation = ++_riseGeneration;
        _isRising = true;
        while (t < TimeDelayToTweenScore)
        {
            ShowScore(Mathx.Lerp(s, e, t / TimeDelayToTweenScore));
            yield return null;
            if (generation != _riseGeneration) yield break;
            t += Time.DeltaTime;
        }
        ShowScore(e);
        _currentPercentage = e;
        _isRising = false;
    }

    private void SetZeroText()
    {
        _shownValue = int.MinValue;
        if (PercentageText == null || !PercentageText.IsAlive) return;
        PercentageText.Text = UsePercentageAsMoneyGoal
            ? "0/" + MoneyGoalAmount.ToString(CultureInfo.InvariantCulture) + MoneyGoalSuffix
            : "0%";
    }

    /// <summary>Shows a score value (money, or a fraction from 0 to 1) on the bar and in the text.</summary>
    internal void ShowScore(float value)
    {
        _shownScore = value;
        int shown;
        if (UsePercentageAsMoneyGoal)
        {
            // A goal of 0 is reached by any amount: a full bar rather than a division by zero.
            if (PercentageSlider != null && PercentageSlider.IsAlive)
                PercentageSlider.Value = MoneyGoalAmount != 0 ? value / MoneyGoalAmount : 1f;
            shown = CeilingOf(value);
        }
        else
        {
            if (PercentageSlider != null && PercentageSlider.IsAlive) PercentageSlider.Value = value;
            shown = CeilingOf(value * 100f);
        }
        if (shown == _shownValue || PercentageText == null || !PercentageText.IsAlive) return;
        _shownValue = shown;
        PercentageText.Text = UsePercentageAsMoneyGoal
            ? shown.ToString(CultureInfo.InvariantCulture) + "/" + MoneyGoalAmount.ToString(CultureInfo.InvariantCulture) + MoneyGoalSuffix
            : shown.ToString(CultureInfo.InvariantCulture) + "%";
    }

    // Ceiling that ignores float noise just above a whole number (3 of 5 is 60%, not 61%).
    internal static int CeilingOf(float value)
    {
        float tolerance = MathF.Max(1e-4f, MathF.Abs(value) * 1e-6f);
        return (int)MathF.Ceiling(value - tolerance);
    }
}
