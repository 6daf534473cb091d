using System.Collections;
using Platform;

/// <summary>
/// The reward-progress panel shown at a won level's end: the bar fills by one step toward the reward being
/// progressed toward, and once full shows that reward's picture; the continue button fades in when the
/// bar is done. A gameplay behaviour after its controller in the behaviour list.
/// </summary>
public class PostGameplayRewardView : GameplayBehaviourBase
{
    internal const string TweenRoutine = "TweenCRT";

    public PostGameplayRewardController? Controller;
    public Canvas? Canvas;
    /// <summary>The bar: a filled image.</summary>
    public Image? FilledImage;
    public Image? OutlineImage;
    public Image? RewardImage;
    public CanvasGroup? ContinueButtonCanvasGroup;
    public float FillUpdateTime = 2f;
    public AnimationCurve SliderUpdateCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public RichText? ContinueText;
    public string ClaimTextContent = "Claim";
    public string CollectTextContent = "Collect";
    public Sprite? DefaultOutlineSprite;
    public Sprite? DefaultRewardSprite;

    protected override void Awake()
    {
        if (Alive(Canvas)) Canvas!.Enabled = false;
    }

    public override void Setup()
    {
    }

    public override void Stop()
    {
        var manager = GameplayManager.Instance;
        if (manager == null || !manager.IsGameWon) return;
        if (!Alive(Controller))
        {
            Log.Error("PostGameplayRewardView - no Controller set; the progress is not shown", this);
            return;
        }
        if (!Controller!.HasReward) return;
        if (Alive(ContinueText)) ContinueText!.Text = Controller.CurrentRewardPercentage < 1f ? ClaimTextContent : CollectTextContent;
        SetContinueAlpha(0f);
        if (Alive(RewardImage)) RewardImage!.Sprite = DefaultRewardSprite;
        if (Alive(OutlineImage))
        {
            OutlineImage!.Enabled = true;
            OutlineImage.Sprite = DefaultOutlineSprite;
        }
        if (Alive(Canvas)) Canvas!.Enabled = true;
        // One fill at a time: a new level end takes over from a fill still running.
        StopCoroutine(TweenRoutine);
        if (SceneObject.ActiveInHierarchy) StartCoroutine(TweenRoutine, TweenCRT());
        else Log.Error("PostGameplayRewardView - its object is inactive; the bar is not filled", this);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
    }

    /// <summary>Hides the panel and raises the controller's <see cref="PostGameplayRewardController.OnContinue"/>.</summary>
    public void Close()
    {
        if (Alive(Canvas)) Canvas!.Enabled = false;
        if (Alive(Controller)) Controller!.Continue();
    }

    private IEnumerator TweenCRT()
    {
        var controller = Controller!;
        float end = controller.CurrentRewardPercentage;
        float start = end - 1f / controller.EffectiveLevelsPerReward;
        float duration = FillUpdateTime;
        float t = 0f;
        while (t < duration)
        {
            float factor = Mathx.Clamp01(SliderUpdateCurve.Evaluate(t / duration));
            SetFill(start + (end - start) * factor);
            yield return null;
            t += Time.DeltaTime;
        }
        SetFill(end);
        if (end >= 1f && Alive(controller))
        {
            var reward = controller.GetCurrentlyAchievingReward();
            if (reward != null)
            {
                if (Alive(RewardImage)) RewardImage!.Sprite = reward.RewardSprite;
                if (Alive(OutlineImage))
                {
                    if (reward.OutlineSprite != null) OutlineImage!.Sprite = reward.OutlineSprite;
                    else OutlineImage!.Enabled = false;
                }
            }
        }
        SetContinueAlpha(1f);
    }

    private void SetFill(float amount)
    {
        if (Alive(FilledImage)) FilledImage!.FillAmount = amount;
    }

    private void SetContinueAlpha(float alpha)
    {
        if (Alive(ContinueButtonCanvasGroup)) ContinueButtonCanvasGroup!.Alpha = alpha;
    }
}
