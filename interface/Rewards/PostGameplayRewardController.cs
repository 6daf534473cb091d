using System.Globalization;
using Platform;

/// <summary>
/// The reward-progress track: one step per won level toward the next item of a fixed reward list, derived
/// from the saved level index (nothing of its own is saved). A gameplay behaviour: the progress is set at a
/// won level's stop and moves on to the next reward at the following unsetup. It must come before its
/// <see cref="PostGameplayRewardView"/> in the behaviour list.
/// </summary>
public class PostGameplayRewardController : GameplayBehaviourBase
{
    /// <summary>One reward of the track: its picture and an optional outline.</summary>
    [Serializable]
    public class PostGameplayReward
    {
        public Material? Material;
        public Sprite? OutlineSprite;
        public Sprite? RewardSprite;
    }

    /// <summary>Raised by <see cref="Continue"/> and by the view's close.</summary>
    public EngineEvent OnContinue = new();
    /// <summary>Raised at a won level's stop when there is nothing to progress toward.</summary>
    public EngineEvent OnStopNoMoreRewards = new();
    public int LevelsPerReward = 5;
    public List<PostGameplayReward> RewardList = new();
    public int CurrentRewardIndex;
    public float CurrentRewardPercentage;
    /// <summary>Switches the progress off: no reward, and <see cref="OnStopNoMoreRewards"/> at every won level.</summary>
    public bool OverrideHasRewardToFalse = true;

    public bool HasReward => !OverrideHasRewardToFalse && CurrentRewardIndex < RewardList.Count;

    /// <summary>The won levels per reward; below 1 it counts as 1 (reported each time it is used).</summary>
    internal int EffectiveLevelsPerReward
    {
        get
        {
            if (LevelsPerReward >= 1) return LevelsPerReward;
            Log.Error("PostGameplayRewardController - LevelsPerReward " + LevelsPerReward.ToString(CultureInfo.InvariantCulture) + " is below 1; counted as 1", this);
            return 1;
        }
    }

    private static int CurrentLevelIndex => Math.Max(0, LevelManager.Instance?.CurrentLevelIndex ?? 0);

    protected override void Start()
    {
        int perReward = EffectiveLevelsPerReward;
        int level = CurrentLevelIndex;
        CurrentRewardIndex = level / perReward;
        CurrentRewardPercentage = (level % perReward) / (float)perReward;
    }

    public override void Setup()
    {
    }

    public override void Stop()
    {
        var manager = GameplayManager.Instance;
        if (manager == null || !manager.IsGameWon) return;
        int perReward = EffectiveLevelsPerReward;
        int level = CurrentLevelIndex;
        if (!OverrideHasRewardToFalse && level < (long)perReward * RewardList.Count)
        {
            int r = (level + 1) % perReward;
            CurrentRewardPercentage = r == 0 ? 1f : r / (float)perReward;
            return;
        }
        OnStopNoMoreRewards.Invoke();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        if (CurrentRewardPercentage < 1f) return;
        CurrentRewardIndex++;
        CurrentRewardPercentage = 0f;
    }

    /// <summary>The reward completed last, or null before the first one.</summary>
    public PostGameplayReward? GetLastWonReward()
    {
        if (CurrentRewardIndex < 1 || RewardList.Count == 0) return null;
        return RewardList[Math.Min(CurrentRewardIndex - 1, RewardList.Count - 1)];
    }

    /// <summary>The reward being progressed toward (the last one once all are won); null with an empty list.</summary>
    public PostGameplayReward? GetCurrentlyAchievingReward()
    {
        if (RewardList.Count == 0) return null;
        return RewardList[Math.Clamp(CurrentRewardIndex, 0, RewardList.Count - 1)];
    }

    public void Continue() => OnContinue.Invoke();
}
