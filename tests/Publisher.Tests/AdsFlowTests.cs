/*
 * Runs the advertising manager against the real game flow in a headless scene that AdsRig builds
 * for each test. A test brings the game into a state with Into, or with Play, Lose and Win, clears
 * the journal, triggers one ad event and then compares the state name and the journal of level
 * setups and starts. Time moves only through rig.F.Step, so a check made before a step proves that
 * the change happened inside the call, and a check after extra steps proves that no second change
 * follows. Ads are answered by hand through SimulatedAds, while the last tests look at the banner,
 * cross-promotion and consent side through logged warnings and stored prefs.
 */
using Platform;

namespace Publisher.Tests;

/// <summary>The advertising flow on the real game flow: what a rewarded video's end does in each state, the
/// post-result step it takes over, the reward buttons, the interstitial pacing and callbacks, the ads reached on the
/// engine's mediation, the cross-promotion and the consent hook.</summary>
public class AdsFlowTests
{
    private const LogLevel Error = LogLevel.Error;
    /// <summary>
    /// AdsRig.Count compares whole messages with ==, so this must be the full error text and not a
    /// prefix of it.
    /// </summary>
    private const string NotInGameOver = TarvelBriscoAdsManager.NotInGameOverError;

    /// <summary>
    /// The journal column joins the entries with "|": "setup True True|start 1" is a setup with
    /// next and keep both true, followed by the start of level index 1. With next false the index
    /// stays, as in "setup False True|start 0". An empty text means that the callback set nothing
    /// up, which holds for the rows that end in the error as well.
    /// </summary>
    public static TheoryData<VideoIntentType, string, bool, string, string, bool> RewardEnds => new()
    {
        // intent, state before, watched, state after, journal after the state was reached, not-in-game-over error
        { VideoIntentType.GameOverForceNext, "gameover", true, "GameStateGameplay", "setup True True|start 1", false },
        { VideoIntentType.GameOverForceNext, "gameover", false, "GameStateGameOver", "", false },
        { VideoIntentType.GameOverForceNext, "gameplay", true, "GameStateGameplay", "", false },
        { VideoIntentType.GameOverForceNext, "won", true, "GameStateLevelWon", "", false },
        { VideoIntentType.OldGameOverSkip, "gameover", true, "GameStateGameplay", "setup False True|start 0", false },
        // Closed early: the result is left at once for an ordinary setup after a loss.
        { VideoIntentType.OldGameOverSkip, "gameover", false, "GameStateGameplay", "setup False False|start 0", false },
        { VideoIntentType.OldGameOverSkip, "gameplay", true, "GameStateGameplay", "", true },
        { VideoIntentType.OldGameOverSkip, "won", false, "GameStateLevelWon", "", true },
        { VideoIntentType.OldGameOverSkip, "menu", true, "GameStateMenu", "", true },
        { VideoIntentType.NoRings, "gameover", true, "GameStateGameOver", "", true },
        { VideoIntentType.NoRings, "gameplay", false, "GameStateGameplay", "", true },
        { VideoIntentType.GameWonDoubleCoins, "won", true, "GameStateLevelWon", "", true },
        { VideoIntentType.GameWonDoubleCoins, "gameover", true, "GameStateGameOver", "", true },
    };

    /// <summary>
    /// Calls the completion callback directly, without showing a video, so the state and the intent
    /// can be combined freely, even in pairs that the game-over buttons would not produce.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardEnds))]
    public void A_rewarded_video_end_moves_the_game_by_its_intent_and_state(VideoIntentType intent, string state, bool watched,
        string after, string journal, bool error)
    {
        using var rig = new AdsRig();
        rig.Into(state);
        // Into has already journalled the setup and start of the level it played, so without this
        // the expected text would have to include them.
        rig.Journal.Clear();
        // The callback receives only the watched flag, so the intent has to be on the manager
        // before the call.
        rig.Ads.NextVideoIntentType = intent;
        rig.Ads.OnRewardVideoCompletedCallback(watched);
        // Every move happens inside the callback: no frame is stepped before the state is read.
        Assert.Equal(after, rig.StateName);
        Assert.Equal(journal, string.Join("|", rig.Journal));
        Assert.Equal(error ? 1 : 0, rig.Count(Error, NotInGameOver));
        // The warning is expected once per call in every state, including the rows where the game
        // is left alone.
        Assert.Equal(1, rig.Count(LogLevel.Warning, "TRV - OnRewardVideoCompletedCallback " + (watched ? "True" : "False")));
        // Three further frames would bring out a delayed second move, such as the post-result step
        // setting the level up again. State and journal must both stay as they were.
        rig.F.Step(3);
        Assert.Equal(after, rig.StateName);
        Assert.Equal(journal, string.Join("|", rig.Journal));
        if (intent == VideoIntentType.OldGameOverSkip && state == "gameover" && !watched) Assert.False(rig.Ads.ShouldShowInterstitial);
    }

    /// <summary>
    /// Goes the whole way from the button click through the mediation to the game flow. The replay
    /// button carries OldGameOverSkip and the skip button GameOverForceNext, so a video closed
    /// early still restarts the level for replay but leaves the skip button's player at game over.
    /// </summary>
    [Theory]
    [InlineData(true, "watched to the end", "setup False True|start 0")]
    [InlineData(true, "closed early", "setup False False|start 0")]
    [InlineData(false, "watched to the end", "setup True True|start 1")]
    [InlineData(false, "closed early", "")]
    public void The_game_over_buttons_play_a_video_on_the_mediation_and_its_answer_moves_the_game(bool replay, string answer, string journal)
    {
        using var rig = new AdsRig();
        var shown = new List<VideoIntentType>();
        rig.Ads.OnShowingRewardVideo.AddListener(shown.Add);
        rig.Into("gameover");
        rig.Journal.Clear();
        // Holds because the rig initialised the mediation and stepped frames while it was built,
        // so a rewarded video is already loaded here.
        Assert.True(rig.Replay.Interactable && rig.SkipLevel.Interactable);

        (replay ? rig.Replay : rig.SkipLevel).OnClick.Invoke();
        // The click puts the ad on show within the call, so the pending ad can be read before any
        // frame is stepped.
        var pending = SimulatedAds.Pending;
        Assert.NotNull(pending);
        Assert.Equal(SimulatedAdKind.Rewarded, pending!.Kind);
        Assert.Equal(rig.Ads.RewardedAdUnit, pending.AdUnit);
        rig.F.Step();
        var intent = replay ? VideoIntentType.OldGameOverSkip : VideoIntentType.GameOverForceNext;
        Assert.Equal(new[] { intent }, shown);
        // The video was used up: the buttons wait for the next one.
        Assert.False(rig.Ads.IsRewardVideoAvailable());
        Assert.False(rig.Replay.Interactable);

        // The answer methods return whether there was an ad to answer, so this also proves that
        // the video was still on show after the frame above.
        Assert.True(answer == "watched to the end" ? SimulatedAds.AnswerWatched() : SimulatedAds.AnswerClosedEarly());
        // The answer only reaches the manager on the next frame. Until then the game must still be
        // at game over, unlike in the test above, where the callback is called by hand and acts at
        // once.
        Assert.Equal("GameStateGameOver", rig.StateName);
        rig.F.Step();
        Assert.Equal(journal, string.Join("|", rig.Journal));
        // An empty journal is expected only for the skip button closed early, and that is the one
        // case that stays at game over.
        Assert.Equal(journal == "" ? "GameStateGameOver" : "GameStateGameplay", rig.StateName);
        // One end per video, whichever way it ended.
        Assert.Equal(1, rig.Count(LogLevel.Warning, "TRV - OnRewardVideoCompletedCallback True") +
                        rig.Count(LogLevel.Warning, "TRV - OnRewardVideoCompletedCallback False"));
        // Loaded again after the show.
        rig.F.Step();
        Assert.True(rig.Ads.IsRewardVideoAvailable());
    }

    [Fact]
    public void The_reward_buttons_follow_what_the_mediation_has_ready()
    {
        // With the mediation left uninitialised nothing can be loaded, so the buttons must start
        // out disabled even though the game is at game over.
        using var rig = new AdsRig(new AdsRigOptions { InitialiseAds = false });
        rig.Into("gameover");
        Assert.False(rig.Ads.IsRewardVideoAvailable());
        Assert.False(rig.Ads.IsRewardVideoAvailableFlag);
        Assert.False(rig.Replay.Interactable);

        // The mediation is initialised late (by the SDK controller): the ads manager loads then.
        Services.Ads.Initialise();
        rig.F.Step(3);
        Assert.True(rig.Ads.IsRewardVideoAvailable());
        Assert.True(rig.Replay.Interactable && rig.SkipLevel.Interactable);

        // Without ads consent nothing is shown: the click is refused and nothing changes.
        Services.Consent.Ads = ConsentState.Refused;
        // Invoking the event directly runs the handler itself, so the refusal tested here comes
        // from the show call and not from a disabled button.
        rig.Replay.OnClick.Invoke();
        Assert.False(SimulatedAds.IsShowing);
        rig.F.Step(2);
        Assert.Equal("GameStateGameOver", rig.StateName);
        Assert.Contains(rig.F.Warnings, w => w.StartsWith("TRV - the rewarded video could not be shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows one game through a lost tutorial, a won tutorial and the first loss after it,
    /// because the button visibility depends on what the tutorial manager says at each game over.
    /// </summary>
    [Fact]
    public void Reward_buttons_are_hidden_at_game_over_in_the_tutorial_and_shown_after_it_and_a_won_tutorial_goes_straight_to_setup()
    {
        using var rig = new AdsRig(new AdsRigOptions { TutorialPending = true });
        rig.Play();
        Assert.True(rig.Tutorial!.IsPlayingTutorial);
        rig.Lose();
        Assert.False(rig.Replay.SceneObject.ActiveSelf);
        Assert.False(rig.SkipLevel.SceneObject.ActiveSelf);

        // A loss in the tutorial leaves the result at once, whatever the interstitial says.
        rig.Ads.ShouldShowInterstitial = true;
        rig.Journal.Clear();
        rig.Logic.ChangeState<GameStatePostOver>();
        // No frame is stepped after the state change, so the move out of post-over happened inside
        // it, even with ShouldShowInterstitial set.
        Assert.Equal("GameStateGameplay", rig.StateName);
        Assert.Equal("setup False False|start 0", string.Join("|", rig.Journal));

        rig.Journal.Clear();
        rig.Win();
        rig.Logic.ChangeState<GameStatePostOver>();
        Assert.Equal("GameStateGameplay", rig.StateName);
        // The setup asks for the next level, yet the start still reports index 0: winning the
        // tutorial leads to level 0. Once the tutorial is done, the same win gives "start 1", as
        // the next test shows.
        Assert.Equal("setup True True|start 0", string.Join("|", rig.Journal));
        Assert.False(rig.Tutorial.IsPlayingTutorial);
        rig.F.Step(3);
        // Two entries are one setup and one start. A second advance during the three frames would
        // raise the count.
        Assert.Equal(2, rig.Journal.Count);

        rig.Lose();
        Assert.True(rig.Replay.SceneObject.ActiveSelf);
        Assert.True(rig.SkipLevel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The counterpart to the won tutorial: here the ads manager must not take the step over, so
    /// the game is still in post-over after the change and moves on only with the next frame.
    /// </summary>
    [Fact]
    public void After_the_tutorial_a_won_level_is_left_to_the_game_flow()
    {
        using var rig = new AdsRig(new AdsRigOptions { TutorialDone = true });
        rig.Play().Win();
        rig.Journal.Clear();
        rig.Logic.ChangeState<GameStatePostOver>();
        Assert.Equal("GameStatePostOver", rig.StateName);
        rig.F.Step();
        Assert.Equal("setup True True|start 1", string.Join("|", rig.Journal));
    }

    [Fact]
    public void A_loss_then_the_interstitial_step_waits_one_frame_in_post_over()
    {
        using var rig = new AdsRig();
        rig.Play().Lose();
        rig.Journal.Clear();
        // Sets the flag and changes the state in one call. The empty journal below shows that the
        // level setup is not part of that call.
        rig.Ads.SetShowInterstitialAndGoToPostOver();
        Assert.True(rig.Ads.ShouldShowInterstitial);
        Assert.Equal("GameStatePostOver", rig.StateName);
        Assert.Empty(rig.Journal);
        rig.F.Step();
        Assert.Equal("GameStateGameplay", rig.StateName);
        Assert.Equal("setup False False|start 0", string.Join("|", rig.Journal));

        // Still set: the next loss waits in post-over too.
        rig.Lose();
        rig.Logic.ChangeState<GameStatePostOver>();
        Assert.Equal("GameStatePostOver", rig.StateName);
    }

    /// <summary>
    /// Both the ads manager and the reward screen react to the post-result step, and the order in
    /// which they subscribe decides which one acts first. Each result is therefore run in both
    /// orders, and either order must give a single setup.
    /// </summary>
    public static TheoryData<bool, string, bool> DoubleAdvanceCases => new()
    {
        // ads manager subscribed first, the result, whether the reward screen shows
        { true, "tutorial win", false },
        { false, "tutorial win", false },
        { true, "tutorial win", true },
        { false, "tutorial win", true },
        { true, "loss", false },
        { false, "loss", false },
    };

    [Theory]
    [MemberData(nameof(DoubleAdvanceCases))]
    public void With_the_reward_screen_the_post_result_step_sets_the_next_level_up_once(bool adsFirst, string result, bool screenShows)
    {
        // A pending tutorial makes the win a tutorial win, while the loss rows mark the tutorial
        // as played so that they go through the ordinary flow.
        using var rig = new AdsRig(new AdsRigOptions
        {
            TutorialPending = result == "tutorial win",
            TutorialDone = result == "loss",
            RewardScreen = true,
            RewardScreenShows = screenShows,
            AdsFirst = adsFirst,
        });
        rig.Play();
        if (result == "loss") rig.Lose();
        else rig.Win();
        rig.Journal.Clear();
        rig.Logic.ChangeState<GameStatePostOver>();
        rig.F.Step(3);
        string next = result == "loss" ? "setup False False|start 0" : "setup True True|start 0";
        Assert.Equal(next, string.Join("|", rig.Journal));
        Assert.Equal("GameStateGameplay", rig.StateName);
        // Holds in the screenShows rows too, where the shop has a skin to win: after a tutorial
        // win the level starts and the screen stays closed.
        Assert.False(rig.Rewards!.IsShown);
        Assert.DoesNotContain(rig.F.Warnings, w => w.StartsWith("Discarded attempt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps the clock by chosen amounts and records the game count after each call. A slot sets
    /// CurrentGames back to 0, which is how Check recognises one.
    /// </summary>
    [Fact]
    public void Interstitial_pacing_on_the_real_clock_opens_a_slot_by_count_or_by_time()
    {
        using var rig = new AdsRig();
        var ads = rig.Ads;
        var slots = new List<string>();
        void Check(float wait)
        {
            // One single frame of the given length, so the waits add up to exact times: the first
            // three calls come at 1, 11 and 21 s, and the fourth at 51 s.
            rig.F.Step(1, wait);
            ads.CheckInterstitial();
            slots.Add(ads.CurrentGames == 0 ? "slot" : ads.CurrentGames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // The first call stamps the time and counts 1; the third within 30 s is a slot by count.
        Check(1f);
        Check(10f);
        Check(10f);
        // 30 s after the last slot: a slot whatever the count.
        Check(30f);
        // These three calls come 29, 29.5 and 29.75 s after the slot before them, all short of 30
        // s. The last one is a slot only because it is the third, which proves that a slot by time
        // also restarts the count.
        Check(29f);
        Check(0.5f);
        Check(0.25f);
        Assert.Equal(new[] { "1", "2", "slot", "slot", "1", "2", "slot" }, slots);
        Assert.True(ads._wasGameOverFirstTime);

        // With one game per interstitial even the first call is a slot.
        using var one = new AdsRig(new AdsRigOptions { More = r => r.Ads.EveryXGames = 1 });
        one.Ads.CheckInterstitial();
        Assert.Equal(0, one.Ads.CurrentGames);
    }

    [Fact]
    public void An_interstitial_end_sets_up_only_from_post_over_and_a_late_one_leaves_the_level_in_play()
    {
        using var rig = new AdsRig();
        int completed = 0;
        rig.Ads.OnInterstitialCompleteEvent.AddListener(() => completed++);
        // Keeps post-over from moving on by itself. Otherwise the game would have left it during
        // the three frames below, and the interstitial's end would find the next level already in
        // play.
        rig.Manager.ShouldAutoGoToNextState = false;
        rig.Play().Lose();
        rig.Ads.SetShowInterstitialAndGoToPostOver();
        rig.F.Step(3);
        Assert.Equal("GameStatePostOver", rig.StateName);

        rig.Journal.Clear();
        rig.Ads.TestShowInterstitial();
        Assert.Equal(SimulatedAdKind.Interstitial, SimulatedAds.Pending!.Kind);
        SimulatedAds.AnswerClosedEarly();
        // Delivers the answer. Closing an interstitial early counts as its normal end: the
        // completion event fires and the level is set up.
        rig.F.Step();
        Assert.Equal(1, completed);
        Assert.Equal("GameStateGameplay", rig.StateName);
        Assert.Equal("setup False False|start 0", string.Join("|", rig.Journal));

        // A callback arriving while the next level is played: the event, a warning, nothing else.
        rig.Journal.Clear();
        rig.Ads.OnInterstitialCompleteCallback();
        Assert.Equal(2, completed);
        Assert.Equal("GameStateGameplay", rig.StateName);
        Assert.Empty(rig.Journal);
        Assert.Contains("TRV - On Interstitial Complete - the game is in GameStateGameplay, not in GameStatePostOver; the game state is left as it is", rig.F.Warnings);
        // Count matches the whole text, so the longer message checked above is not included. The
        // two are one for each end, the real one and the late one.
        Assert.Equal(2, rig.Count(LogLevel.Warning, "TRV - On Interstitial Complete"));
        // The interstitial is loaded again after its show.
        rig.F.Step();
        Assert.True(Services.Ads.IsInterstitialReady(rig.Ads.InterstitialAdUnit));
    }

    [Fact]
    public void Banners_reach_the_mediation_and_report_when_shown()
    {
        using var rig = new AdsRig();
        rig.Ads.ShowBanner();
        // The displayed report is checked after a frame, whereas hiding below takes effect without
        // one.
        rig.F.Step();
        Assert.True(Services.Ads.IsBannerShown(rig.Ads.BannerAdUnit));
        Assert.Equal(1, rig.Count(LogLevel.Warning, "TRV - OnBannerDisplayed"));
        rig.Ads.HideBanner();
        Assert.False(Services.Ads.IsBannerShown(rig.Ads.BannerAdUnit));
    }

    /// <summary>
    /// Into passes through play on its way to a result, so several warnings may be logged and only
    /// the last one tells the final state. For "menu" it changes no state, and the last warning is
    /// the one from the start.
    /// </summary>
    [Theory]
    [InlineData("menu", "TRV - Show Cross Promo")]
    [InlineData("gameplay", "TRV - Hide Cross Promo")]
    [InlineData("gameover", "TRV - Show Cross Promo")]
    [InlineData("won", "TRV - Hide Cross Promo")]
    public void The_cross_promotion_follows_the_state_from_the_start(string state, string last)
    {
        using var rig = new AdsRig(new AdsRigOptions { More = _ => new SceneObject("Cross Promo").AddComponent<TarvelBriscoCrossPromo>() });
        // The scene starts in the menu: shown at once.
        Assert.Equal("TRV - Show Cross Promo", rig.F.Warnings.First(w => w.Contains("Cross Promo", StringComparison.Ordinal)));
        rig.Into(state);
        Assert.Equal(last, rig.F.Warnings.Last(w => w.Contains("Cross Promo", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_consent_keys_are_the_services_keys_so_a_reset_withdraws_consent_and_no_banner_is_claimed()
    {
        using var rig = new AdsRig(new AdsRigOptions { More = _ => new SceneObject("Consent").AddComponent<TarvelBriscoGDPR>() });
        var provider = Assert.IsType<PrefsConsentProvider>(Services.Consent);
        Assert.Equal(TarvelBriscoGDPR.AdsConsentKey, provider.AdsKey);
        Assert.Equal(TarvelBriscoGDPR.AnalyticsConsentKey, provider.AnalyticsKey);

        Services.Consent.Ads = ConsentState.Granted;
        Services.Consent.Analytics = ConsentState.Refused;
        // The key is written out here instead of taken from the constant, so renaming the
        // constant's value, which would lose stored consent, fails the test.
        Assert.Equal(1, Prefs.GetInt("Brisco.GDPRConsent.Ads"));
        TarvelBriscoGDPR.Instance!.ResetGDPRConsent();
        Assert.Equal(ConsentState.Unknown, Services.Consent.Ads);
        Assert.Equal(ConsentState.Unknown, Services.Consent.Analytics);
        // The default of -1 tells a stored 0 from a missing key: the reset writes the unknown
        // state and does not delete the entry.
        Assert.Equal(0, Prefs.GetInt("Brisco.GDPRConsent.Analytics", -1));

        rig.F.Step(5);
        Assert.DoesNotContain(TarvelBriscoGDPR.BannerShownLog, rig.F.Warnings);
    }
}
