/*
 * Checks three things that follow the end of a level: the choice of a skin card, the panel that
 * fills toward the next reward, and the phrases of praise. The screen and panel tests mostly get
 * their scene from SkinRig through the helpers Screen and ProgressRig, drive the flow with Play
 * and then EndLevelAndGoOn or GameWon, and read back states, canvases, counters and prefs. The
 * phrase tests build no scene and work on a data asset directly. Where a test counts setups, it
 * matters whether the listener is added before Play (the first setup counts) or after it. The
 * fixture's error list is part of the expected result in most tests.
 */
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The reward-choice screen after won levels, the reward-progress panel and the praise phrases.</summary>
public class PostGameplayRewardTests
{
    // ---------------------------------------------------------------- the reward-choice screen

    private static SkinRig Screen(HeadlessFixture f, int level, int first = 0, int each = 2, int skins = 4, int cards = 3, int[]? pre = null)
    {
        // The defaults give four skins with only A owned and three cards. With first 0 and each 2,
        // a win at level 0 already qualifies, so tests that care about the cards need no earlier
        // levels.
        var rig = SkinRig.Build(f, new SkinRigOptions
        {
            Skins = skins,
            SavedLevel = level,
            RewardCards = cards,
            Prepurchased = pre ?? new[] { 0 },
            More = r =>
            {
                // The spacing rule is set inside the scene callback, after the rig has created the
                // reward manager and before the rig's first frame.
                r.Rewards!.FirstLevelIndexToWin = first;
                r.Rewards.EachXLevelsWon = each;
            },
        });
        // The flow must not move on by itself here, or it would leave the post-result state while
        // the player is still choosing a card.
        Assert.False(rig.Manager.ShouldAutoGoToNextState);
        Assert.False(rig.RewardCanvas!.Enabled);
        return rig;
    }

    public static IEnumerable<object[]> ScreenLevels()
    {
        // With a first level of 3 and a spacing of 2, a won level shows the screen when it is at
        // least 3 and its distance from 3 is even: 3 (0), 5 (2) and 7 (4), but not 4 (1) or 2
        // (below the first). A loss is paired with the same levels and expects no screen.
        for (int level = 0; level <= 8; level++)
        {
            yield return new object[] { level, true, level is 3 or 5 or 7 };
            yield return new object[] { level, false, false };
        }
    }

    [Theory]
    [MemberData(nameof(ScreenLevels))]
    public void The_screen_shows_after_every_second_win_from_level_three_and_otherwise_the_flow_moves_on(int level, bool won, bool shown)
    {
        // Covers both ways out of the post-result state: either the screen opens and holds the
        // flow there, or the manager goes straight on to setup and the game is back in play before
        // EndLevelAndGoOn returns.
        using var f = new HeadlessFixture();
        var rig = Screen(f, level, first: 3, each: 2);
        int setups = 0;
        // Added before Play, so the setup of the first level is counted too.
        rig.Manager.OnSetupGameplayDone.AddListener((_, _) => setups++);
        rig.Play();
        rig.EndLevelAndGoOn(won);

        Assert.Equal(shown, rig.RewardCanvas!.Enabled);
        Assert.Equal(shown, rig.Rewards!.IsShown);
        Assert.Equal(!shown, rig.Hud!.ActiveSelf);
        if (shown) Assert.IsType<GameStatePostOver>(rig.Current);
        else Assert.IsType<GameStateGameplay>(rig.Current);
        // One setup comes from Play. A second comes only when no screen holds the flow.
        Assert.Equal(shown ? 1 : 2, setups);
        // The level index moves up with the setup that follows a win, so it still names the won
        // level while the screen is open, and a loss replays the same level.
        Assert.Equal(won && !shown ? level + 1 : level, rig.Levels.CurrentLevelIndex);
        Assert.Empty(f.Errors);

        // The flow service's own move on after a frame is switched off.
        f.Step(3);
        Assert.Equal(shown ? 1 : 2, setups);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_spacing_below_one_is_reported_and_every_win_from_the_first_shows_the_screen(int each)
    {
        using var f = new HeadlessFixture();
        // Level 5 is one past the first level 4. A spacing of 2 would skip it, but a spacing
        // counted as 1 shows it, so the open screen proves the replacement value was used.
        var rig = Screen(f, 5, first: 4, each: each);
        rig.Play();
        rig.EndLevelAndGoOn(true);
        Assert.True(rig.Rewards!.IsShown);
        // The expected array has a single entry, so one win may report the bad spacing only once.
        Assert.Equal(new[] { "PostGameplayRewardManager - EachXLevelsWon " + each + " is below 1; counted as 1" }, f.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_skin_owned_the_screen_is_skipped_with_an_error_after_a_win_or_a_loss(bool won)
    {
        using var f = new HeadlessFixture();
        // All four skins are owned from the start, so there is nothing left to deal. Level 0 would
        // otherwise qualify after a win.
        var rig = Screen(f, 0, pre: new[] { 0, 1, 2, 3 });
        rig.Play();
        rig.EndLevelAndGoOn(won);
        Assert.False(rig.Rewards!.IsShown);
        Assert.IsType<GameStateGameplay>(rig.Current);
        // The error is expected after a loss as well, so the search for awards does not depend on
        // the result of the level.
        Assert.Equal(new[] { PostGameplayRewardManager.NoAwardsError }, f.Errors);
    }

    /// <summary>
    /// The deal is random, so several seeds are tried. The assertions hold for any order of B and
    /// C.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(77)]
    public void Three_cards_over_two_unowned_skins_deal_both_before_either_repeats(int seed)
    {
        using var f = new HeadlessFixture(seed: seed);
        // Skins A and D owned; B and C are left.
        var rig = Screen(f, 0, pre: new[] { 0, 3 });
        rig.Play();
        rig.EndLevelAndGoOn(true);

        var ids = rig.Rewards!.AwardIDList;
        Assert.Equal(3, ids.Count);
        // The first two cards are sorted before comparing, since only the set is fixed: B, C and
        // C, B are both right. The third card then has to repeat one of them.
        Assert.Equal(new[] { "B", "C" }, ids.Take(2).OrderBy(x => x, StringComparer.Ordinal));
        Assert.Contains(ids[2], new[] { "B", "C" });
        for (int i = 0; i < 3; i++)
        {
            var card = rig.Cards[i];
            Assert.Equal(i, card.MyIndex);
            // SkinRig names the preview sprite of skin B "Preview B", so the sprite name shows
            // that card i really carries award i and not just any picture.
            Assert.Equal("Preview " + ids[i], card.RevealedImage!.Sprite!.Name);
            Assert.True(card.HiddenImage!.Enabled);
            Assert.False(card.RevealedImage.Enabled);
            Assert.True(card.Button!.Interactable);
        }
        // Before a card is chosen the player may only skip. Continue appears in its place once a
        // card has been turned over.
        Assert.True(rig.Skip!.SceneObject.ActiveSelf);
        Assert.False(rig.Continue!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_turned_over_grants_its_skin_and_locks_the_others(bool apply)
    {
        var prefs = new CountingPrefs();
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = Screen(f, 0);
        // Set after the scene is built but before the card is clicked, which is when the choice
        // between granting only and granting plus wearing takes effect.
        rig.Rewards!.ApplyRewardedSkin = apply;
        rig.Play();
        rig.EndLevelAndGoOn(true);
        var clicks = new List<int>();
        // These listeners collect the index that a card passes on, so the list shows both which
        // card was raised and how often.
        foreach (var card in rig.Cards) card.OnClicked.AddListener(clicks.Add);
        string id = rig.Rewards.AwardIDList[1];
        // Turns the ID back into a list index, the reverse of SkinRig.SkinID: "C" gives 2.
        int index = id[0] - 'A';
        // Taken just before the click, because starting the scene and ending the level may already
        // have saved.
        int saves = prefs.Saves;

        // Invokes the button rather than the card, so the binding made in SkinRig from OnClick to
        // Click is exercised too.
        rig.Cards[1].Button!.OnClick.Invoke();

        Assert.Equal(new[] { 1 }, clicks);
        Assert.Equal(1, rig.Rewards.LastAwardIndex);
        Assert.True(rig.Purchases.SkinDataList[index].IsPurchased);
        // Only the newly won index is stored, for example "2" for skin C. Skin 0 is owned from the
        // start and does not appear in the saved value.
        Assert.Equal(index.ToString(System.Globalization.CultureInfo.InvariantCulture), prefs.Values[SkinRuntimePurchaseManager.PPKeyPurchasedIndices]);
        Assert.True(prefs.Saves > saves);
        // The first "A" comes from showing the selected skin at start-up. The won skin follows it
        // only when rewards are to be applied.
        Assert.Equal(apply ? new[] { "A", id } : new[] { "A" }, rig.Info.Worn);
        // Even when the won skin is put on, the shop's selection stays at skin 0. Wearing a reward
        // and selecting a skin are separate steps.
        Assert.Equal(0, rig.Shop.SelectedIndex);
        Assert.Equal(new[] { false, true, false }, rig.Cards.Select(c => c.RevealedImage!.Enabled));
        Assert.Equal(new[] { true, false, true }, rig.Cards.Select(c => c.HiddenImage!.Enabled));
        Assert.All(rig.Cards, c => Assert.False(c.Button!.Interactable));
        Assert.False(rig.Skip!.SceneObject.ActiveSelf);
        Assert.True(rig.Continue!.SceneObject.ActiveSelf);

        // A locked card raises nothing, from the button or from code.
        rig.Cards[0].Click();
        rig.Cards[2].Click();
        Assert.Equal(new[] { 1 }, clicks);
        Assert.Equal(1, rig.Rewards.LastAwardIndex);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("skip")]
    [InlineData("hide and continue")]
    public void Leaving_the_screen_sets_the_next_level_up_once_even_when_asked_twice(string how)
    {
        using var f = new HeadlessFixture();
        var rig = Screen(f, 0);
        int setups = 0, starts = 0;
        rig.Manager.OnSetupGameplayDone.AddListener((_, _) => setups++);
        rig.Manager.OnGameStart.AddListener(_ => starts++);
        rig.Play();
        rig.EndLevelAndGoOn(true);
        // Continue is hidden until a card is turned over, so this way out needs a click on a card
        // first.
        if (how == "continue") rig.Cards[0].Click();

        // The second pass repeats the same request after the screen has closed. It must do
        // nothing, or the flow would set up a third time and skip a level.
        for (int i = 0; i < 2; i++)
        {
            if (how == "continue") rig.Continue!.OnClick.Invoke();
            else if (how == "skip") rig.Skip!.OnClick.Invoke();
            else rig.Rewards!.HideAndContinue();
        }

        // One setup from Play and one from leaving the screen. The level index of 1 below confirms
        // the single step up from level 0.
        Assert.Equal(2, setups);
        Assert.Equal(2, starts);
        Assert.Equal(1, rig.Levels.CurrentLevelIndex);
        Assert.IsType<GameStateGameplay>(rig.Current);
        Assert.False(rig.RewardCanvas!.Enabled);
        Assert.True(rig.Hud!.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Theory]
    // level won, whether the fake listener hears the change first
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(1, false)]
    public void A_listener_that_goes_to_setup_inside_the_post_over_announcement_leaves_one_setup_and_no_screen(int level, bool fakeFirst)
    {
        using var f = new HeadlessFixture();
        // Assigned inside the scene callback, which runs during Build, so it is set before the
        // first use below.
        SetupOnPostOverListener fake = null!;
        // Built without the helper Screen, so the manager keeps its default first level and
        // spacing. Under those a win at level 0 opens the screen and a win at level 1 does not.
        var rig = SkinRig.Build(f, new SkinRigOptions
        {
            SavedLevel = level,
            RewardCards = 3,
            More = r =>
            {
                fake = new SceneObject("Ads").AddComponent<SetupOnPostOverListener>();
                // Set after AddComponent, so the test depends on Awake running later than this
                // line. Otherwise the listener would read the flag as false.
                fake.SubscribeInAwake = fakeFirst;
            },
        });
        // Subscribing once the scene is up places the listener behind the ones added during
        // start-up, so the reward manager hears the change first.
        if (!fakeFirst) fake.Subscribe();
        int setups = 0, starts = 0;
        // Play comes before the counters are attached, so they see only what follows the win and
        // the expected count is 1, not 2.
        rig.Play();
        rig.Manager.OnSetupGameplayDone.AddListener((_, _) => setups++);
        rig.Manager.OnGameStart.AddListener(_ => starts++);

        rig.EndLevelAndGoOn(true);
        // A few frames give any delayed second move to setup the chance to show up in the
        // counters.
        f.Step(3);

        Assert.Equal(1, setups);
        Assert.Equal(1, starts);
        Assert.IsType<GameStateGameplay>(rig.Current);
        Assert.Equal(level + 1, rig.Levels.CurrentLevelIndex);
        Assert.False(rig.RewardCanvas!.Enabled);
        Assert.False(rig.Rewards!.IsShown);
        Assert.True(rig.Hud!.ActiveSelf);
        // The listener acts when it hears the change first, or when the screen held the flow in the state.
        Assert.Equal(fakeFirst || level == 0 ? 1 : 0, fake.Acted);
    }

    // ---------------------------------------------------------------- reward progress

    private static SkinRig ProgressRig(HeadlessFixture f, int level, bool progressOn = true, int perReward = 5, int rewards = 2)
    {
        var pictures = new List<PostGameplayRewardController.PostGameplayReward>();
        // Reward 0 has no outline on purpose, so the tests can tell a hidden outline from a
        // replaced one.
        for (int i = 0; i < rewards; i++)
            pictures.Add(new PostGameplayRewardController.PostGameplayReward
            {
                RewardSprite = Sprite.Create(new Texture2D(2, 2) { Name = "Reward " + i }),
                OutlineSprite = i == 0 ? null : Sprite.Create(new Texture2D(2, 2) { Name = "Outline " + i }),
            });
        return SkinRig.Build(f, new SkinRigOptions
        {
            SavedLevel = level,
            Progress = true,
            More = r =>
            {
                // This switch makes the controller claim it has no reward, whatever the level and
                // the list say.
                r.Progress!.OverrideHasRewardToFalse = !progressOn;
                r.Progress.LevelsPerReward = perReward;
                r.Progress.RewardList = pictures;
            },
        });
    }

    [Theory]
    // level at start, reward index, percentage; after its win: percentage, label; after the unsetup: index, percentage
    [InlineData(7, 1, 0.4f, 0.6f, "Claim", 1, 0.6f)]
    [InlineData(9, 1, 0.8f, 1f, "Collect", 2, 0f)]
    [InlineData(0, 0, 0f, 0.2f, "Claim", 0, 0.2f)]
    [InlineData(4, 0, 0.8f, 1f, "Collect", 1, 0f)]
    public void The_progress_steps_one_fifth_per_won_level_and_moves_to_the_next_reward_after_the_full_one(
        int level, int index, float percentage, float won, string label, int nextIndex, float nextPercentage)
    {
        using var f = new HeadlessFixture();
        var rig = ProgressRig(f, level);
        var progress = rig.Progress!;
        // With five levels per reward, the index is the level divided by 5 and the percentage is
        // the remainder over 5: level 7 gives index 1 and 2/5 = 0.4, level 9 gives index 1 and 4/5
        // = 0.8.
        Assert.Equal(index, progress.CurrentRewardIndex);
        Assert.Equal(percentage, progress.CurrentRewardPercentage, 4);
        Assert.True(progress.HasReward);
        Assert.False(rig.ProgressCanvas!.Enabled);

        rig.Play();
        // Only the win is announced here, without entering the post-result state, so the panel can
        // be examined before the controller moves on to the next reward.
        rig.Manager.GameWon();
        Assert.Equal(won, progress.CurrentRewardPercentage, 4);
        Assert.True(rig.ProgressCanvas.Enabled);
        Assert.Equal(label, rig.ContinueLabel!.Text);
        Assert.Equal(0f, rig.ContinueGroup!.Alpha);
        // The default pictures stay up during the fill, even for a full bar. The real reward is
        // revealed only when the fill has ended.
        Assert.Same(rig.DefaultPicture, rig.Picture!.Sprite);
        Assert.Same(rig.DefaultOutline, rig.Outline!.Sprite);
        Assert.True(rig.Outline.Enabled);

        // The bar fills from one step below to the new percentage over a second, then the continue button shows.
        Assert.Equal(won - 0.2f, rig.Bar!.FillAmount, 4);
        f.StepSeconds(0.5f);
        // Half of the second on a linear curve covers half of the 0.2 step: toward 0.6 the bar
        // runs from 0.4 and stands near 0.5. Two decimals leave room for the frame length.
        Assert.Equal(won - 0.1f, rig.Bar.FillAmount, 2);
        Assert.Equal(0f, rig.ContinueGroup.Alpha);
        // Brings the total to 1.05 seconds, just past the fill time of one second, so rounding of
        // the frames cannot leave the bar short.
        f.StepSeconds(0.55f);
        Assert.Equal(won, rig.Bar.FillAmount, 4);
        Assert.Equal(1f, rig.ContinueGroup.Alpha);
        bool full = won >= 1f;
        Assert.Equal(full ? "Reward " + index : "DefaultPicture", rig.Picture.Sprite!.Name);
        // The first reward has no outline: the outline is hidden once it is won.
        Assert.Equal(!(full && index == 0), rig.Outline.Enabled);
        if (full && index == 1) Assert.Equal("Outline 1", rig.Outline.Sprite!.Name);

        var continued = 0;
        progress.OnContinue.AddListener(() => continued++);
        rig.ProgressView!.Close();
        Assert.False(rig.ProgressCanvas.Enabled);
        Assert.Equal(1, continued);

        // Leaving play is what turns a full reward into the next index: index 1 at 100% becomes
        // index 2 at 0%, while 60% stays as it is.
        rig.Logic.ChangeState<GameStatePostOver>();
        Assert.Equal(nextIndex, progress.CurrentRewardIndex);
        Assert.Equal(nextPercentage, progress.CurrentRewardPercentage, 4);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_loss_leaves_the_progress_and_the_panel_alone()
    {
        using var f = new HeadlessFixture();
        var rig = ProgressRig(f, 7);
        int none = 0;
        // This event belongs to wins without a reward ahead. Counting it shows that a loss does
        // not raise it.
        rig.Progress!.OnStopNoMoreRewards.AddListener(() => none++);
        rig.Play();
        rig.Manager.GameOver();
        Assert.Equal(0.4f, rig.Progress.CurrentRewardPercentage, 4);
        Assert.False(rig.ProgressCanvas!.Enabled);
        Assert.Equal(0, none);
    }

    [Theory]
    // progress on, level, rewards
    [InlineData(false, 0, 2)]
    [InlineData(false, 3, 2)]
    [InlineData(true, 10, 2)]
    [InlineData(true, 0, 0)]
    public void Without_a_reward_to_progress_toward_the_panel_stays_closed_and_every_win_says_so(bool progressOn, int level, int rewards)
    {
        using var f = new HeadlessFixture();
        // The four cases reach the same result in different ways: progress switched off (twice),
        // level 10 with two rewards of five levels, which is index 2 and past the end, and an
        // empty list.
        var rig = ProgressRig(f, level, progressOn, rewards: rewards);
        int none = 0;
        rig.Progress!.OnStopNoMoreRewards.AddListener(() => none++);
        float before = rig.Progress.CurrentRewardPercentage;
        // Three wins in a row show that the event is raised once per win, not just the first time,
        // and that the percentage does not creep up.
        for (int i = 0; i < 3; i++)
        {
            rig.Play();
            rig.Manager.GameWon();
            Assert.False(rig.ProgressCanvas!.Enabled);
            rig.Logic.ChangeState<GameStatePostOver>();
        }
        Assert.Equal(3, none);
        Assert.False(rig.Progress.HasReward);
        Assert.Equal(before, rig.Progress.CurrentRewardPercentage);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_won_and_the_coming_reward_are_clamped_to_the_list()
    {
        using var f = new HeadlessFixture();
        var rig = ProgressRig(f, 0, rewards: 2);
        var progress = rig.Progress!;
        var list = progress.RewardList;
        // The last won reward is the one before the current index. At index 0 there is none, so
        // null is returned and not the first entry.
        Assert.Null(progress.GetLastWonReward());
        Assert.Same(list[0], progress.GetCurrentlyAchievingReward());
        progress.CurrentRewardIndex = 1;
        Assert.Same(list[0], progress.GetLastWonReward());
        Assert.Same(list[1], progress.GetCurrentlyAchievingReward());
        // Index 5 lies beyond both entries. The last won reward (4) and the coming one (5) are
        // both pulled back to entry 1.
        progress.CurrentRewardIndex = 5;
        Assert.Same(list[1], progress.GetLastWonReward());
        Assert.Same(list[1], progress.GetCurrentlyAchievingReward());
        // With an empty list there is no entry to clamp to, so both calls have to return null.
        progress.RewardList = new();
        Assert.Null(progress.GetLastWonReward());
        Assert.Null(progress.GetCurrentlyAchievingReward());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Levels_per_reward_below_one_are_reported_and_count_as_one(int perReward)
    {
        using var f = new HeadlessFixture();
        var rig = ProgressRig(f, 1, perReward: perReward, rewards: 3);
        // With one level per reward, level 1 divides to index 1 with remainder 0. The list has
        // three rewards, so index 1 still has a reward to win.
        Assert.Equal(1, rig.Progress!.CurrentRewardIndex);
        Assert.Equal(0f, rig.Progress.CurrentRewardPercentage);
        rig.Play();
        rig.Manager.GameWon();
        Assert.Equal(1f, rig.Progress.CurrentRewardPercentage);
        // A step is now the whole bar, so the fill starts at 1 - 1 = 0.
        Assert.Equal(0f, rig.Bar!.FillAmount);
        // Assert.All also passes on an empty list, so this line makes sure that something was
        // reported. The message may repeat, as the number of reports is not fixed here.
        Assert.NotEmpty(f.Errors);
        Assert.All(f.Errors, e => Assert.Equal("PostGameplayRewardController - LevelsPerReward " + perReward + " is below 1; counted as 1", e));
    }

    // ---------------------------------------------------------------- praise phrases

    [Fact]
    public void A_non_repeating_list_hands_every_phrase_out_once_per_round()
    {
        // Nine draws in three rounds of three: each round must hold all three phrases, in any
        // order, before one comes back. The last round asks for list 7, which continues the rounds
        // of list 0.
        using var f = new HeadlessFixture();
        var phrases = DataAsset.Create<RewardTextDataManager>();
        phrases.DataList.Add(new RewardTextData { PhraseList = { "Nice", "Great", "Super" } });
        phrases.DataList.Add(new RewardTextData { NonRepeating = false, PhraseList = { "Wow" } });
        for (int round = 0; round < 3; round++)
        {
            var seen = new List<string>();
            for (int i = 0; i < 3; i++) seen.Add(phrases.GetRandomPhraseForIndex(round == 2 ? 7 : 0)); // no list 7: the first list
            Assert.Equal(new[] { "Great", "Nice", "Super" }, seen.OrderBy(x => x, StringComparer.Ordinal));
        }
        // The second list has a single phrase and may repeat, so asking twice gives the same
        // phrase.
        Assert.Equal("Wow", phrases.GetRandomPhraseForIndex(1));
        Assert.Equal("Wow", phrases.GetRandomPhraseForIndex(1));

        // A list that shrinks between two phrases gives only what it still holds.
        phrases.GetRandomPhraseForIndex(0);
        // One phrase of the new round is already out, and it may have been "Nice" itself. Only
        // "Nice" is left in the list, so the next draw must return it whichever phrase came
        // before.
        phrases.DataList[0].PhraseList.RemoveRange(1, 2);
        Assert.Equal("Nice", phrases.GetRandomPhraseForIndex(0));
        Assert.Empty(f.Errors);
    }

    [Theory]
    // records, non-repeating, error
    [InlineData(false, true, "RewardTextDataManager - no phrase lists; no phrase is given")]
    [InlineData(true, true, "RewardTextData - a non-repeating phrase list without phrases; no phrase is given")]
    [InlineData(true, false, null)]
    public void Missing_phrases_give_the_empty_string(bool record, bool nonRepeating, string? error)
    {
        using var f = new HeadlessFixture();
        var phrases = DataAsset.Create<RewardTextDataManager>();
        // Without a record the manager itself has no list to draw from. With one, the list exists
        // but is empty, and only the non-repeating kind reports that.
        if (record) phrases.DataList.Add(new RewardTextData { NonRepeating = nonRepeating });
        Assert.Equal("", phrases.GetRandomPhraseForIndex(0));
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, f.Errors);
    }
}
