/*
 * Plays the ads demo scene headlessly and checks how simulated ads tie into the level flow: the
 * replay and skip-level buttons after a loss, the timed skip button during a level, and the B key
 * that switches the cohort record. Each test builds its own fixture through Load and acts mostly
 * through ClickAt and Key, which step four frames so the game can react. Results are then read
 * from the scene's controller, the static SimulatedAds, the log or the prefs store.
 */
using Content;
using Content.Scenes;
using Platform;
using Tarvel;
using Testing;

namespace Content.Tests;

public class AdsFlowDemoTests
{
    private static HeadlessFixture Load(IPrefsStore? prefs = null)
    {
        var f = new HeadlessFixture(GameContent.Create(), prefs);
        // Set before the scene loads, so it already applies to service calls made during start-up.
        f.Runtime.GetModule<ServicesModule>().WriteFile = false;
        f.Runtime.Scenes.LoadSceneNow(AdsFlowDemo.SceneName);
        f.Step(4);
        return f;
    }

    private static void ClickAt(HeadlessFixture f, System.Numerics.Vector2 at)
    {
        f.Click(at);
        f.Step(4);
    }

    private static void Key(HeadlessFixture f, KeyCode key)
    {
        f.Press(key);
        f.Step(4);
    }

    /// <summary>
    /// Worked out anew on each use. The same point starts a level and leaves both the loss and the
    /// win screen, and it is the origin for the skip-level button's offset.
    /// </summary>
    private static System.Numerics.Vector2 Button => LevelScreens.ButtonOnScreen();

    private static string State => GameLogic.Instance!.CurrentState!.GetType().Name;

    [Fact]
    public void The_tutorial_offers_no_reward_buttons_and_a_later_loss_skips_the_level_through_the_overlay()
    {
        using var f = Load();
        var controller = EngineObject.FindObjectOfType<AdsFlowDemoController>()!;
        ClickAt(f, Button);
        Assert.True(controller.Tutorial!.IsPlayingTutorial);
        Key(f, KeyCode.L);
        Assert.Equal("GameStateGameOver", State);
        Assert.False(controller.Replay!.SceneObject.ActiveInHierarchy);
        Assert.False(controller.SkipLevel!.SceneObject.ActiveInHierarchy);
        // The click leaves the loss screen, W wins the level and the next click leaves the win
        // screen; only then is the tutorial over. The level index is read after that, so the later
        // "level + 1" counts from the level about to be lost.
        ClickAt(f, Button);
        Key(f, KeyCode.W);
        ClickAt(f, Button);
        Assert.False(controller.Tutorial.IsPlayingTutorial);
        int level = controller.Levels!.CurrentLevelIndex;

        Key(f, KeyCode.L);
        Assert.True(controller.Replay.SceneObject.ActiveInHierarchy && controller.Replay.Interactable);
        Assert.True(controller.SkipLevel.SceneObject.ActiveInHierarchy && controller.SkipLevel.Interactable);
        ClickAt(f, Button + AdsFlowDemoDriver.Reference(AdsFlowDemo.SkipLevelOffset));
        Assert.True(SimulatedAds.IsShowing);
        // The overlay covers the game: a click on the card under it does nothing.
        ClickAt(f, Button);
        Assert.Equal("GameStateGameOver", State);
        Assert.True(SimulatedAds.AnswerWatched());
        f.Step(3);
        Assert.Equal("GameStateGameplay", State);
        Assert.Equal(level + 1, controller.Levels.CurrentLevelIndex);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_skip_button_shows_5_seconds_into_a_level_and_a_full_watch_leaves_the_next_obstacles_out()
    {
        var prefs = new MemoryPrefsStore();
        // Stored before Load, so it is already there when the scene starts and the first level is
        // played as an ordinary one.
        prefs.SetInt(TutorialManager.PPKey_DidPlayTutorial, 1);
        using var f = Load(prefs);
        var controller = EngineObject.FindObjectOfType<AdsFlowDemoController>()!;
        var skip = controller.Skip!;
        ClickAt(f, Button);
        Assert.False(skip.SkipCanvas!.Enabled);
        f.StepSeconds(AdsFlowDemo.SkipAfter);
        Assert.True(skip.SkipCanvas.Enabled);

        skip.SkipButton!.OnClick.Invoke();
        Assert.True(SimulatedAds.AnswerWatched());
        f.Step(2);
        Assert.False(skip.SkipCanvas.Enabled);
        Assert.True(prefs.HasKey(GameplayRVPlacementManager.PPKey_LastWatchedSkipTime));
        Assert.True(skip.AreObstaclesDisabledByLastWatch);
        // A watch leaves the running level as it is: its obstacles stay active here and are gone
        // only once W and the click have led into the next level.
        Assert.True(controller.LevelContent!.Obstacles!.ActiveSelf);
        Key(f, KeyCode.W);
        ClickAt(f, Button);
        Assert.Equal("GameStateGameplay", State);
        Assert.False(controller.LevelContent.Obstacles.ActiveSelf);
        Assert.Contains("obstacles off", controller.InfoText!.Text);
    }

    [Fact]
    public void B_picks_the_other_record_through_the_saved_override_and_reloads()
    {
        using var f = Load();
        // Roots, active or not.
        SceneObject Find(string name)
        {
            var roots = new List<SceneObject>();
            SceneManager.GetActiveScene().GetRootObjects(roots);
            // Single throws on a missing or a duplicate name, so each sign and lamp looked up must
            // exist exactly once among the roots.
            return roots.Single(o => o.Name == name);
        }
        Assert.True(Find("Control Sign").ActiveSelf);
        Assert.False(Find("B Sign").ActiveSelf);
        Assert.False(Find("B Lamp").GetComponent<MeshRenderer>()!.Enabled);

        // The key reloads the scene, so nothing found before it may be reused; the checks below
        // look up the signs, the lamps and the controller again.
        Key(f, KeyCode.B);
        Assert.Equal(1, TarvelBriscoCohortManager.Instance!.FinalCohortIndex);
        Assert.False(Find("Control Sign").ActiveSelf);
        Assert.True(Find("B Sign").ActiveSelf);
        Assert.False(Find("Control Lamp").GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(Find("B Lamp").GetComponent<MeshRenderer>()!.Enabled);
        Assert.Contains("SetInterstitialAdsDisplayConditions to (45,20,4)", f.Warnings);
        Assert.Contains("cohort record: B", EngineObject.FindObjectOfType<AdsFlowDemoController>()!.InfoText!.Text);

        Key(f, KeyCode.B);
        Assert.Equal(0, TarvelBriscoCohortManager.Instance!.FinalCohortIndex);
        Assert.True(Find("Control Sign").ActiveSelf);
    }
}
