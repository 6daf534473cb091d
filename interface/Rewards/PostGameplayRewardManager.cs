using System.Globalization;
using Platform;

/// <summary>
/// The reward-choice screen between a won level and the next: after every few won levels it deals a row of
/// face-down cards, each hiding a random skin the player does not own yet; the player turns one over, gets
/// that skin from the shop and continues. It takes the game flow's post-result step over for the whole
/// scene: on every other pass through that state it moves the flow on at once.
/// </summary>
public class PostGameplayRewardManager : Behaviour
{
    internal const string NoAwardsError = "No awards available, skipping reward screen";

    public int FirstLevelIndexToWin;
    public int EachXLevelsWon = 2;
    public bool ApplyRewardedSkin;
    public Canvas? RewardChoiceCanvas;
    public Button? ContinueButton;
    public Button? SkipButton;
    public List<RewardButtonView> RewardButtonsList = new();
    public List<SceneObject> ObjectsToDeactivateWhileShownList = new();
    public int LastAwardIndex = -1;
    public List<string> AwardIDList = new();

    private readonly List<string> _candidates = new();
    private readonly List<string> _candidatesCopy = new();
    private GameplayManager? _manager;
    private bool _isShown;

    /// <summary>True between <see cref="ShowUI"/> and <see cref="HideUI"/>.</summary>
    public bool IsShown => _isShown;

    protected override void Start()
    {
        HideUI();
        for (int i = 0; i < RewardButtonsList.Count; i++)
        {
            var button = RewardButtonsList[i];
            if (!Alive(button)) continue;
            button.Setup(i);
            button.OnClicked.AddListener(HandleRewardButtonClicked);
        }
        _manager = GameplayManager.Instance;
        if (_manager == null) Log.Error("PostGameplayRewardManager - no GameplayManager in the scene; the screen never shows", this);
        else
        {
            _manager.OnGameStateChanged.AddListener(HandleGameStateChanged);
            _manager.ShouldAutoGoToNextState = false;
        }
        if (Alive(SkipButton)) SkipButton!.OnClick.AddListener(HandleSkipClicked);
        if (Alive(ContinueButton)) ContinueButton!.OnClick.AddListener(HandleContinueClicked);
    }

    protected override void OnDestroy()
    {
        if (Alive(_manager)) _manager!.OnGameStateChanged.RemoveListener(HandleGameStateChanged);
        _manager = null;
        for (int i = 0; i < RewardButtonsList.Count; i++)
            if (Alive(RewardButtonsList[i])) RewardButtonsList[i].OnClicked.RemoveListener(HandleRewardButtonClicked);
        if (Alive(SkipButton)) SkipButton!.OnClick.RemoveListener(HandleSkipClicked);
        if (Alive(ContinueButton)) ContinueButton!.OnClick.RemoveListener(HandleContinueClicked);
    }

    // The flow can be moved on by another listener inside the very announcement this handler hears (the
    // advertising flow goes to setup from there), so the state is read again before anything is done.
    private static bool IsStillInPostOver => GameLogic.Instance?.CurrentState is GameStatePostOver;

    private void HandleGameStateChanged(State? last, State? next)
    {
        if (next is not GameStatePostOver)
        {
            // Someone else took the flow out of the post-result state while the screen was up.
            if (_isShown) HideUI();
            return;
        }
        if (!IsStillInPostOver) return;

        var shop = SkinRuntimePurchaseManager.Instance;
        bool available;
        if (shop == null)
        {
            Log.Error("PostGameplayRewardManager - no SkinRuntimePurchaseManager in the scene; skipping reward screen", this);
            available = false;
        }
        else
        {
            available = shop.HasAvailableRewards();
            if (!available) Log.Error(NoAwardsError, this);
        }
        if (available && GameLogic.Instance!.LastState is GameStateLevelWon && IsRewardLevel(LevelManager.Instance?.CurrentLevelIndex ?? 0))
            ShowUI();
        else
            ProgressToNextState();
    }

    private bool IsRewardLevel(int levelIndex)
    {
        int each = EachXLevelsWon;
        if (each < 1)
        {
            Log.Error("PostGameplayRewardManager - EachXLevelsWon " + each.ToString(CultureInfo.InvariantCulture) + " is below 1; counted as 1", this);
            each = 1;
        }
        long since = (long)levelIndex - FirstLevelIndexToWin;
        return since >= 0 && since % each == 0;
    }

    // Leaves the post-result state, only while the game is still in it: a second skip or continue, or a
    // flow already moved on by another listener, must not set up the next level again.
    private void ProgressToNextState()
    {
        if (!IsStillInPostOver) return;
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("PostGameplayRewardManager - no GameplayManager in the scene; the flow is not moved on", this);
            return;
        }
        manager.ProgressToNextState();
    }

    // ---------------------------------------------------------------- screen

    /// <summary>Deals the cards face down and shows the screen, with the skip button.</summary>
    public void ShowUI()
    {
        SetupRewards();
        for (int i = 0; i < RewardButtonsList.Count; i++)
        {
            var button = RewardButtonsList[i];
            if (!Alive(button)) continue;
            button.SetRevealed(false);
            button.SetInteractable(true);
        }
        SetButtonActive(SkipButton, true);
        SetButtonActive(ContinueButton, false);
        if (Alive(RewardChoiceCanvas)) RewardChoiceCanvas!.Enabled = true;
        else Log.Error("PostGameplayRewardManager - no RewardChoiceCanvas set", this);
        SetListActive(false);
        _isShown = true;
    }

    public void HideUI()
    {
        if (Alive(RewardChoiceCanvas)) RewardChoiceCanvas!.Enabled = false;
        SetListActive(true);
        _isShown = false;
    }

    public void HideAndContinue()
    {
        if (!IsStillInPostOver) return;
        HideUI();
        ProgressToNextState();
    }

    // Every unowned skin is dealt once, in random order, before any is dealt again.
    private void SetupRewards()
    {
        _candidates.Clear();
        var skins = SkinRuntimePurchaseManager.Instance?.SkinPurchaseDataManager;
        if (skins != null)
            for (int i = 0; i < skins.SkinDataList.Count; i++)
                if (skins.SkinDataList[i] is { IsOwned: false } skin) _candidates.Add(skin.ID);
        _candidatesCopy.Clear();
        _candidatesCopy.AddRange(_candidates);
        AwardIDList.Clear();
        if (_candidatesCopy.Count == 0)
        {
            Log.Error("PostGameplayRewardManager - no unowned skin to deal; the cards hold nothing", this);
            return;
        }
        for (int i = 0; i < RewardButtonsList.Count; i++)
        {
            if (_candidates.Count == 0) _candidates.AddRange(_candidatesCopy);
            int pick = Rng.Range(0, _candidates.Count);
            string id = _candidates[pick];
            _candidates.RemoveAt(pick);
            AwardIDList.Add(id);
            if (Alive(RewardButtonsList[i])) RewardButtonsList[i].SetAwardSprite(skins!.GetSkinDataForID(id)?.PreviewSprite);
        }
    }

    // ---------------------------------------------------------------- handlers

    private void HandleRewardButtonClicked(int index)
    {
        for (int i = 0; i < RewardButtonsList.Count; i++)
            if (Alive(RewardButtonsList[i])) RewardButtonsList[i].SetInteractable(false);
        if (index >= 0 && index < RewardButtonsList.Count && Alive(RewardButtonsList[index])) RewardButtonsList[index].SetRevealed(true);
        LastAwardIndex = index;
        if (index >= 0 && index < AwardIDList.Count)
        {
            string id = AwardIDList[index];
            var shop = SkinRuntimePurchaseManager.Instance;
            if (shop != null) shop.ExternalPurchaseOverrideID(id);
            else Log.Error("PostGameplayRewardManager - no SkinRuntimePurchaseManager in the scene; the reward is not granted", this);
            if (ApplyRewardedSkin) SkinRuntimeManager.Instance?.SetSkinID(id);
        }
        else Log.Error("PostGameplayRewardManager - card " + index.ToString(CultureInfo.InvariantCulture) + " holds no reward", this);
        SetButtonActive(ContinueButton, true);
        SetButtonActive(SkipButton, false);
    }

    private void HandleSkipClicked() => HideAndContinue();

    private void HandleContinueClicked() => HideAndContinue();

    private static void SetButtonActive(Button? button, bool value)
    {
        if (Alive(button)) button!.SceneObject.SetActive(value);
    }

    private void SetListActive(bool value)
    {
        var list = ObjectsToDeactivateWhileShownList;
        for (int i = 0; i < list.Count; i++)
            if (Alive(list[i])) list[i].SetActive(value);
    }
}
