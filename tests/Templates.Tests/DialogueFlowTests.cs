/*
 * Plays small dialogue scripts through the game flow and checks which steps run, which state the
 * game ends in and what is logged. Level makes a template from steps in the order they are added,
 * and DialogueRig.Build puts such templates into a game with its views and flow. After Play the
 * main controller holds an instance of the current template, and a test drives it by waiting for
 * the answers, clicking one and waiting for the resulting state. The waits have a frame limit and
 * are asserted, so a script that gets stuck fails its test and does not hang it.
 */
using System.Numerics;
using Platform;
using Testing;
using static Templates.Tests.TestScript;
using Response = SimulationChoiceData.ResponseType;

namespace Templates.Tests;

public class DialogueFlowTests
{
    // [Cam, Speak "Tea?", Choice {Yes -> Yes, No -> No}, No, Lose, Next -> last step, Yes, Win]: the Next step after the
    // loss keeps the lost branch from running on into the won one.
    private static SceneObject TeaLevel(HeadlessFixture f, string name = "Tea") => Level(f, name, (root, s) =>
    {
        var ann = DialogueRig.Character("Ann", root, Color.Red);
        s.Camera("Cam", new Vector3(0f, 1.6f, -3f), new Vector3(0f, 1.5f, 0f), null, 0f, 0.5f, "Start");
        s.Speak("Ask", ann, "Tea?", 0.5f);
        // Steps run in the order they are added, so the choice comes before the steps its answers
        // lead to. Its answers are therefore filled in at the end, when those steps exist; the
        // same goes for the target of Next.
        var choice = s.Choice("Choice");
        var no = s.Speak("S_no", ann, "Oh.", 0.5f);
        s.End("EndLose", false);
        var next = s.Next("Next");
        var yes = s.Speak("S_yes", ann, "Lovely!", 0.5f);
        var win = s.End("EndWin", true);
        next._nextEffect = win;
        choice._choices = new[] { Answer("Yes", Response.Correct, yes), Answer("No", Response.Incorrect, no) };
    });

    /// <summary>
    /// The listeners go on the loaded instance, which exists once Play has run, and not on the
    /// template. No frame may be stepped between Play and Attach, or the first step could start
    /// unheard.
    /// </summary>
    private static List<string> PlayAndRecord(DialogueRig rig)
    {
        var journal = new List<string>();
        rig.Play();
        var level = rig.Main!.CurrentLevel!;
        // Only the starts: the composite hears a completion before any listener added later, so "done" entries would
        // come after the next step's start.
        Attach(level.SceneObject, journal, completions: false);
        level.OnLevelSuccess.AddListener(() => journal.Add("success"));
        level.OnLevelFail.AddListener(() => journal.Add("fail"));
        return journal;
    }

    /// <summary>
    /// The answer is an index into the choice's list: 0 is Yes and 1 is No. The tail holds what
    /// comes after the three starts before the click.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(GameStateLevelWon), new[] { "run S_yes", "run EndWin", "success" })]
    // After the loss the Next step jumps to the last step, whose win the flow ignores outside play.
    [InlineData(1, typeof(GameStateGameOver), new[] { "run S_no", "run EndLose", "fail", "run Next", "run EndWin" })]
    public void The_answer_picks_the_branch_and_the_branch_ends_the_level(int answer, Type result, string[] tail)
    {
        using var f = new HeadlessFixture();
        var rig = DialogueRig.Build(f, levels: new[] { TeaLevel(f) });
        var journal = PlayAndRecord(rig);
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 300));
        Assert.Equal(new[] { "run Cam", "run Ask", "run Choice" }, journal);
        rig.Click(answer);
        Assert.True(rig.StepUntil(() => rig.Current is GameStateLevelWon or GameStateGameOver, 300));
        // Lets the script run on after the result, so that a late step shows up in the journal and
        // a late change of state is caught.
        f.Step(5);
        Assert.IsType(result, rig.Current);
        Assert.Equal(tail, journal.Skip(3));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_level_is_loaded_at_the_origin_as_Level_N_and_destroyed_when_it_is_over()
    {
        using var f = new HeadlessFixture();
        var rig = DialogueRig.Build(f, levels: new[] { TeaLevel(f, "First"), TeaLevel(f, "Second") });
        rig.Play();
        var main = rig.Main!;
        var instance = main.LevelInstance!;
        Assert.Equal("Level 1", instance.Name);
        Assert.Null(instance.Transform.Parent);
        Assert.Equal(Vector3.Zero, instance.Transform.Position);
        // The controller can be reached through the instance, the main controller and the static
        // Instance, and these have to agree while a level is loaded.
        Assert.Same(instance.GetComponent<SimulationLevelController>(), main.CurrentLevel);
        Assert.Same(main.CurrentLevel, SimulationLevelController.Instance);
        Assert.Same(instance.GetComponent<GoToSequenceStepIDEffect>(), main.CurrentLevel!.Sequencer);

        Assert.True(rig.StepUntil(() => rig.AnswersShown, 300));
        rig.Click(0);
        Assert.True(rig.StepUntil(() => rig.Current is GameStateLevelWon, 300));
        // Leaving the won state by way of GameStatePostOver loads the next level; the frames after
        // it give the old instance time to go.
        rig.Flow!.Logic.ChangeState<GameStatePostOver>();
        f.Step(3);
        Assert.False(instance.IsAlive);
        Assert.Equal("Level 2", main.LevelInstance!.Name);
        rig.Flow.Manager.GoToMenu();
        f.Step();
        Assert.Null(main.LevelInstance);
        // Both references are cleared, so the main controller does not keep pointing at a
        // destroyed level.
        Assert.Null(main.CurrentLevel);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_answer_whose_step_lies_earlier_replays_the_script_from_there()
    {
        using var f = new HeadlessFixture();
        var level = Level(f, "Again", (root, s) =>
        {
            var ann = DialogueRig.Character("Ann", root, Color.Red);
            // Ask is the first step and also the target of the first answer, which makes a loop:
            // answer 0 runs Ask and Choice a second time.
            var ask = s.Speak("Ask", ann, "Why here?", 0.5f, id: "Start");
            var choice = s.Choice("Choice");
            var win = s.End("Win", true);
            choice._choices = new[] { Answer("Say that again?", Response.NotSpecified, ask), Answer("I love it", Response.Correct, win) };
        });
        var rig = DialogueRig.Build(f, levels: new[] { level });
        var journal = PlayAndRecord(rig);
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 300));
        rig.Click(0);
        // Waits for the old answers to close first. Otherwise the next wait could be met at once
        // by answers still on screen, and the second click would hit the first round.
        Assert.True(rig.StepUntil(() => rig.Shown.Contains("Why here?", StringComparison.Ordinal) && !rig.Answers.IsAcceptingAnswer, 60));
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 300));
        rig.Click(1);
        Assert.True(rig.StepUntil(() => rig.Current is GameStateLevelWon, 300));
        Assert.Equal(new[] { "run Ask", "run Choice", "run Ask", "run Choice", "run Win", "success" }, journal);
    }

    /// <summary>
    /// Outside play, a win and a loss both leave the menu as it is. The last row is a loss that the
    /// manager is told to prevent: the game stays in play and an error is logged, yet the step
    /// still completes, so a script would go on.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, typeof(GameStateLevelWon))]
    [InlineData(false, true, false, typeof(GameStateGameOver))]
    [InlineData(true, false, false, typeof(GameStateMenu))]
    [InlineData(false, false, false, typeof(GameStateMenu))]
    [InlineData(false, true, true, typeof(GameStateGameplay))]
    public void An_end_step_ends_the_level_only_in_play_and_always_completes(bool win, bool inPlay, bool preventLoss, Type state)
    {
        using var f = new HeadlessFixture();
        SimulationSequenceEndLevelEffect end = null!;
        var rig = DialogueRig.Build(f, _ =>
        {
            // The step stands alone in the scene and is run by hand; the level itself has no
            // steps, so nothing else in a script can change the state.
            end = new SceneObject("End").AddComponent<SimulationSequenceEndLevelEffect>();
            end._win = win;
        }, levels: new[] { Level(f, "Empty", (_, _) => { }) });
        rig.Flow!.Manager.OverridePreventLose = preventLoss;
        if (inPlay) rig.Play();
        f.Step();
        int completed = 0;
        end.OnExecuted.AddListener(_ => completed++);
        end.Execute();
        // Checked without stepping a frame: the step completes within Execute, and does so once.
        Assert.Equal(1, completed);
        Assert.IsType(state, rig.Current);
        Assert.Equal(preventLoss ? new[] { "GameOver() - OverridePreventLose is true" } : Array.Empty<string>(), f.Errors);
    }

    [Fact]
    public void Content_errors_in_a_level_are_named_and_nothing_crashes()
    {
        using var f = new HeadlessFixture();
        var bare = Level(f, "No Controller", (root, s) => s.Speak("Ask", null, "", 0.1f, id: "Start"), controller: false);
        var rig = DialogueRig.Build(f, levels: new[] { bare });
        rig.Play();
        var instance = rig.Main!.LevelInstance!;
        // Gives the script time to show itself if it did start; its one step has no speaker.
        f.Step(30);
        Assert.Null(rig.Main.CurrentLevel);
        Assert.Equal("Level 1", instance.Name);
        Assert.IsType<GameStateGameplay>(rig.Current);
        Assert.Equal(new[] { "SimulationMainController - the level template \"No Controller\" has no SimulationLevelController on its root: its script does not start" }, f.Errors);
        // The instance is destroyed on the way to the menu even though no controller was found on
        // it.
        rig.Flow!.Manager.GoToMenu();
        f.Step();
        Assert.False(instance.IsAlive);

        // A record of another kind loads nothing.
        rig.Flow.Levels.LevelDataManager!.LevelData[0] = DataAsset.Create<LevelDataTemplateSO>("Empty");
        // Removes the first error, so that the next check sees just what the second attempt logs.
        f.Log.Clear();
        rig.Play();
        Assert.Null(rig.Main.LevelInstance);
        Assert.Equal(new[] { "SimulationMainController - the current level record names no template: no dialogue level is loaded" }, f.Errors);
    }

    [Fact]
    public void The_views_are_shown_in_play_hidden_while_paused_and_after_the_end_and_closed_for_every_level()
    {
        using var f = new HeadlessFixture();
        var rig = DialogueRig.Build(f, levels: new[] { TeaLevel(f) });
        var views = rig.Views.Controller.Views;
        Assert.Equal(new SimulationView[] { rig.Bubble, rig.Answers }, views);
        // Shown and Hidden are not opposites: with one view on and the other off, both are false,
        // so a half-done switch fails either check.
        bool Shown() => views.All(v => v.Canvas!.Enabled);
        bool Hidden() => views.All(v => !v.Canvas!.Enabled);

        rig.Play();
        Assert.True(Shown());
        Assert.True(rig.StepUntil(() => rig.AnswersShown, 300));
        var group = rig.Answers.CanvasGroup!;
        rig.Flow!.Logic.ChangeState<GameStatePaused>();
        Assert.True(Hidden());
        // Hidden views keep their alpha and touch settings, but a hidden canvas takes no click.
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        // This click falls on answers that are hidden but still open. It is dropped and not kept
        // for later, and the same answer works once play resumes.
        rig.Click(0);
        f.Step(3);
        Assert.True(rig.Answers.IsAcceptingAnswer);
        rig.Flow.Logic.ChangeState<GameStateGameplay>();
        Assert.True(Shown());
        rig.Click(0);
        Assert.True(rig.StepUntil(() => rig.Current is GameStateLevelWon, 300));
        Assert.True(Hidden());

        // The rig has a single level, so going on after the win brings that level up again and
        // does not end the game.
        rig.Flow.Logic.ChangeState<GameStatePostOver>();
        f.Step(2);
        Assert.IsType<GameStateGameplay>(rig.Current);
        Assert.True(Shown());
        // A canvas can be on while its view is closed: the canvas follows the game state, the
        // alpha follows the view's own opening. A fresh level therefore starts with enabled
        // canvases at alpha 0.
        Assert.All(views, v => Assert.Equal(0f, v.CanvasGroup!.Alpha));
        Assert.False(rig.Answers.IsAcceptingAnswer);
    }
}
