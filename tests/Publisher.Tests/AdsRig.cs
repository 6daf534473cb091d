using System.Globalization;
using Content;
using Platform;
using Tarvel;
using Testing;

namespace Publisher.Tests;

internal sealed class AdsRigOptions
{
    /// <summary>A tutorial manager whose tutorial is still to be played (level index 0).</summary>
    public bool TutorialPending;
    /// <summary>A tutorial manager whose tutorial was played.</summary>
    public bool TutorialDone;
    /// <summary>The real reward-choice screen; with <see cref="RewardScreenShows"/> a shop with a skin to win, so
    /// the screen shows after the won level (else it always moves the flow on).</summary>
    public bool RewardScreen;
    public bool RewardScreenShows;
    /// <summary>The ads manager starts (and so subscribes) before the reward screen.</summary>
    public bool AdsFirst = true;
    /// <summary>The skip button, its A/B manager and cohort manager; its object is active unless this is false.</summary>
    public bool SkipButton;
    public bool SkipButtonActive = true;
    public bool UseSkipPeriod;
    public float SkipPeriod;
    /// <summary>Pins the wall clock before the scene is built.</summary>
    public DateTime? Clock;
    /// <summary>Initialise the ad mediation before the scene, as the SDK controller would.</summary>
    public bool InitialiseAds = true;
    public IPrefsStore? Prefs;
    /// <summary>The frame length the rig steps with (a multiple of a power of two keeps game time exact).</summary>
    public float FrameDelta = 1f / 60f;
    public Action<AdsRig>? More;
}

/// <summary>
/// A headless game flow (menu first) with the advertising flow on the engine's local ad mediation, two reward
/// buttons ("Replay": the old game-over intent, "Skip level": the force-next intent), and as asked a tutorial, the
/// real reward-choice screen, the skip button with its managers. The journal records every level setup ("setup
/// next keep") and start ("start N").
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public readonly HeadlessFixture F;
    public readonly AdsRigOptions O;
    public readonly List<string> Journal = new();
    public GameFlowKit.Flow Flow = null!;
    public TarvelBriscoAdsManager Ads = null!;
    public Button Replay = null!, SkipLevel = null!;
    public TutorialManager? Tutorial;
    public PostGameplayRewardManager? Rewards;
    public GameplayRVPlacementManager? Skip;
    public Button? SkipButton;
    public Canvas? SkipCanvas;
    public ABTestingManager? AB;
    public TarvelBriscoCohortManager? Cohorts;

    public AdsRig(AdsRigOptions? options = null)
    {
        O = options ?? new AdsRigOptions();
        F = new HeadlessFixture(prefs: O.Prefs) { FrameDelta = O.FrameDelta };
        F.Runtime.GetModule<ServicesModule>().WriteFile = false;
        if (O.Clock is { } clock) F.Runtime.WallClock.Set(clock);
        if (O.TutorialDone) F.Runtime.Prefs.SetInt(TutorialManager.PPKey_DidPlayTutorial, 1);
        if (O.InitialiseAds)
        {
            Services.Ads.Initialise();
            F.Step();
        }
        F.BuildScene(_ =>
        {
            Flow = GameFlowKit.Build("Ads", null, startPlaying: false);
            if (O.TutorialPending || O.TutorialDone) Tutorial = Flow.Manager.SceneObject.AddComponent<TutorialManager>();
            if (O.AdsFirst) AddAds();
            if (O.RewardScreen) AddRewardScreen();
            if (!O.AdsFirst) AddAds();
            if (O.SkipButton) AddSkipButton();
            O.More?.Invoke(this);
        });
        Flow.Manager.OnSetupGameplayDone.AddListener((next, keep) => Journal.Add("setup " + next + " " + keep));
        Flow.Manager.OnGameStart.AddListener(i => Journal.Add("start " + i.ToString(CultureInfo.InvariantCulture)));
        // Start, then the loaded rewarded video answers on the next frame.
        F.Step(2);
    }

    public GameLogic Logic => Flow.Logic;
    public GameplayManager Manager => Flow.Manager;
    public State? State => Logic.CurrentState;
    public string StateName => Logic.CurrentState?.GetType().Name ?? "none";
    public int Level => Flow.Levels.CurrentLevelIndex;

    private void AddAds()
    {
        var o = new SceneObject("Ads");
        Ads = o.AddComponent<TarvelBriscoAdsManager>();
        var canvas = new SceneObject("Game Over Canvas", true);
        canvas.AddComponent<Canvas>();
        Replay = Child(canvas, "Replay").AddComponent<Button>();
        Replay.OnClick.Bind(Ads.ShowRewardVideoWithOldGameOverIntent);
        SkipLevel = Child(canvas, "Skip level").AddComponent<Button>();
        SkipLevel.OnClick.Bind(Ads.ShowRewardVideoWithGameOverForceNextIntent);
        Ads.RewardVideoButtonsList.Add(Replay);
        Ads.RewardVideoButtonsList.Add(SkipLevel);
    }

    private void AddRewardScreen()
    {
        if (O.RewardScreenShows)
        {
            var skins = DataAsset.Create<SkinPurchaseDataManagerSO>("Skins");
            skins.SkinDataList.Add(new SkinData { ID = "Mint", Price = 100 });
            new SceneObject("Shop").AddComponent<SkinRuntimePurchaseManager>().SkinPurchaseDataManager = skins;
        }
        var canvas = new SceneObject("Reward Canvas", true);
        Rewards = canvas.AddComponent<PostGameplayRewardManager>();
        Rewards.RewardChoiceCanvas = canvas.AddComponent<Canvas>();
    }

    private void AddSkipButton()
    {
        var cohorts = new SceneObject("Cohorts");
        Cohorts = cohorts.AddComponent<TarvelBriscoCohortManager>();
        AB = cohorts.AddComponent<ABTestingManager>();
        AB.EditorReset();
        var o = new SceneObject("Skip", true);
        SkipCanvas = o.AddComponent<Canvas>();
        Skip = o.AddComponent<GameplayRVPlacementManager>();
        SkipButton = Child(o, "Skip Button").AddComponent<Button>();
        Skip.SkipButton = SkipButton;
        Skip.SkipCanvas = SkipCanvas;
        Skip.ButtonTransform = (RectTransform)SkipButton.Transform;
        // Full tilt for the whole shake, so a shaking button reads as turned by the whole angle.
        Skip.ShakeCurve = AnimationCurve.Constant(0f, 1f, 1f);
        Skip.UseSkipPeriod = O.UseSkipPeriod;
        Skip.SkipPeriod = O.SkipPeriod;
        if (!O.SkipButtonActive) o.SetActive(false);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, true);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    // ---------------------------------------------------------------- the flow

    /// <summary>From the menu into play.</summary>
    public AdsRig Play()
    {
        Logic.ChangeState<GameStateSetup>();
        return this;
    }

    public AdsRig Lose()
    {
        Manager.GameOver();
        return this;
    }

    public AdsRig Win()
    {
        Manager.GameWon();
        return this;
    }

    /// <summary>Takes the game into a named state from the menu: "menu", "gameplay", "gameover", "won".</summary>
    public AdsRig Into(string state)
    {
        switch (state)
        {
            case "menu": break;
            case "gameplay": Play(); break;
            case "gameover": Play().Lose(); break;
            case "won": Play().Win(); break;
            default: throw new ArgumentException(state);
        }
        F.Step();
        return this;
    }

    /// <summary>The skip button is shown (its canvas enabled).</summary>
    public bool SkipShown => SkipCanvas!.Enabled;

    /// <summary>The skip button's tilt about z in degrees, in (-180, 180].</summary>
    public float SkipAngle
    {
        get
        {
            float z = Rotations.ToEuler(Skip!.ButtonTransform!.Rotation).Z;
            return z > 180f ? z - 360f : z;
        }
    }

    public int Count(LogLevel level, string text)
    {
        int n = 0;
        foreach (var e in F.Log.Entries)
            if (e.Level == level && e.Message == text) n++;
        return n;
    }

    public void Dispose() => F.Dispose();
}
