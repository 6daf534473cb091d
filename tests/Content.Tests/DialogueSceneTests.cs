/*
 * Plays the dialogue game headless through its states: menu, setup, gameplay, pause, won and lost.
 * Load prepares the saved level, starts the scene and stops in the menu; from there either the
 * autoplay component or the test's own keys carry the talk on. StepUntil runs frames until a state
 * or condition is reached, within a frame limit. Current, Answers and Screens look up the live
 * objects at each use, so they stay right when the game changes state.
 */
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class DialogueSceneTests
{
    /// <summary>
    /// Frame limits in these tests count in this unit: 2400 frames are 80 seconds of game time.
    /// </summary>
    private const float Frame = 1f / 30f;

    private static State? Current => GameLogic.Instance?.CurrentState;

    /// <summary>
    /// The condition is tested before each step and once more after the last, so no frame runs if
    /// it already holds and a change in the final frame still counts.
    /// </summary>
    private static bool StepUntil(HeadlessFixture f, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) f.Step();
        return done();
    }

    private static bool StepUntil<T>(HeadlessFixture f, int maxFrames) where T : State => StepUntil(f, () => Current is T, maxFrames);

    /// <summary>
    /// The level index goes into the store before the fixture is created, so the game finds it at
    /// start-up. Leaving autoplayWin null adds no autoplay; true or false makes it play to win or
    /// to lose.
    /// </summary>
    private static HeadlessFixture Load(int levelIndex = 0, bool? autoplayWin = null)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(LevelManager.PPKey_CurrentLevel, levelIndex);
        var f = new HeadlessFixture(GameContent.Create(), prefs) { FrameDelta = Frame };
        f.Runtime.Scenes.LoadSceneNow(DialogueScene.SceneName);
        if (autoplayWin is { } win) new SceneObject("Autoplay").AddComponent<DialogueAutoplay>().Win = win;
        f.Step();
        Assert.IsType<GameStateMenu>(Current);
        return f;
    }

    private static SimulationChoiceButtonsView Answers => SimulationChoiceButtonsView.Instance!;

    /// <summary>
    /// Both are needed: the view must be waiting for an answer and its canvas group must take
    /// pointer input.
    /// </summary>
    private static bool AnswersShown => Answers.IsAcceptingAnswer && Answers.CanvasGroup!.BlocksRaycasts;

    private static LevelScreens.Screens Screens => EngineObject.FindObjectOfType<DialogueHud>()!.Screens!;

    [Fact]
    public void The_script_wins_all_three_levels_with_the_right_answers()
    {
        using var f = Load(autoplayWin: true);
        string[] titles = { "Level 1: Tea Time", "Level 2: The Interview", "Level 3: The Surprise" };
        string[] lines = { "Ann pours you her best tea.", "Ms. Gray offers you the job.", "Zoe's party will be perfect." };
        for (int level = 0; level < 3; level++)
        {
            // The limit is the autoplay's ResultFrames plus 60 frames, two seconds to spare.
            Assert.True(StepUntil<GameStateGameplay>(f, DialogueAutoplay.ResultFrames + 60), "level " + level + " started: " + Current);
            Assert.Equal(level, LevelManager.Instance!.CurrentLevelIndex);
            f.Step(2);
            Assert.Equal(titles[level], Screens.Level.Text);
            Assert.Equal("Level " + (level + 1), EngineObject.FindObjectOfType<SimulationMainController>()!.LevelInstance!.Name);
            Assert.True(StepUntil<GameStateLevelWon>(f, 2400), "level " + level + " won: " + Current);
            Assert.Equal("Well said!", Screens.WinTitle.Text);
            Assert.Equal(lines[level], Screens.WinScore.Text);
        }
        Assert.True(StepUntil<GameStateGameplay>(f, DialogueAutoplay.ResultFrames + 60));
        // The index counts on past the three levels to 3 and does not return to 0, though play
        // continues.
        Assert.Equal(3, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_wrong_answer_loses_and_Retry_plays_the_same_level_again()
    {
        using var f = Load(autoplayWin: false);
        Assert.True(StepUntil<GameStateGameOver>(f, 2400), "lost: " + Current);
        Assert.Equal("Oops...", Screens.LossTitle.Text);
        Assert.Equal("Ann drinks both cups alone.", Screens.LossScore.Text);
        // The views are hidden with the game's stop; the camera pulls back to the wide view.
        var views = EngineObject.FindObjectOfType<SimulationViewController>()!.Views;
        Assert.All(views, v => Assert.False(v.Canvas!.Enabled));
        f.StepSeconds(3.5f);
        Assert.Equal(3.8f, Camera.Main!.Transform.Position.Z, 3);
        Assert.True(StepUntil<GameStateGameplay>(f, DialogueAutoplay.ResultFrames + 60), "Retry was pressed: " + Current);
        // Losing must not advance the level: the index is still the one Load stored.
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_number_keys_pick_answers_and_asking_again_replays_the_question()
    {
        using var f = Load(levelIndex: 1);
        // Starts the level directly from the menu, since no autoplay is there to do it.
        GameLogic.Instance!.ChangeState<GameStateSetup>();
        Assert.True(StepUntil(f, () => AnswersShown, 2400));
        Assert.Equal(new[] { "I love what this studio makes.", "Sorry, could you say that again?", "Honestly? The free coffee." },
            Answers.ChoiceButtons.Select(b => b.Data!.Text));
        Assert.Equal(new[] { "1", "2", "3" }, Answers.ChoiceButtons.Select(b => b.GetComponentInChildren<Text>()!.Text));
        // The second answer asks to hear the question again, so it must close the answers, bring
        // back the bubble and later offer the answers once more.
        f.Press(KeyCode.Alpha2);
        f.Step(3);
        Assert.False(Answers.IsAcceptingAnswer);
        var bubble = SimulationSpeechBubbleView.Instance!;
        Assert.True(StepUntil(f, () => bubble.CanvasGroup!.Alpha > 0f, 30));
        Assert.Contains("why do you want to work here?", bubble.Text!.Text, StringComparison.Ordinal);
        Assert.True(StepUntil(f, () => AnswersShown, 600));
        // The keypad digit is used here, where the number row was used above, so both sets of keys
        // are covered.
        f.Press(KeyCode.Keypad1);
        Assert.True(StepUntil<GameStateLevelWon>(f, 600));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Esc_pauses_the_talk_and_hides_its_views_and_Esc_again_leaves_for_the_menu()
    {
        using var f = Load();
        GameLogic.Instance!.ChangeState<GameStateSetup>();
        var bubble = SimulationSpeechBubbleView.Instance!;
        // Waits until the bubble is fully shown, so the alpha of exactly 1 after the pause shows
        // that its fade has stood still too.
        Assert.True(StepUntil(f, () => bubble.CanvasGroup!.Alpha >= 1f, 600));
        string line = bubble.Text!.Text;
        f.Press(KeyCode.Escape);
        f.Step(2);
        Assert.IsType<GameStatePaused>(Current);
        Assert.False(bubble.Canvas!.Enabled);
        Assert.True(SceneObject.Find("Paused")!.ActiveInHierarchy);
        // Time stands still: the line does not move on.
        f.StepSeconds(10f);
        Assert.Equal(line, bubble.Text.Text);
        Assert.Equal(1f, bubble.CanvasGroup!.Alpha);
        f.Press(KeyCode.Escape);
        f.Step(2);
        Assert.IsType<GameStateMenu>(Current);
        // Going back to the menu also drops the level instance, not just the pause screen.
        Assert.Null(EngineObject.FindObjectOfType<SimulationMainController>()!.LevelInstance);
        Assert.Empty(f.Errors);
    }
}
