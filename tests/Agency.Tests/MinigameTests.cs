/*
 * Checks the state machine that minigames share, and the adapter that runs a minigame as a stage.
 * The tests drive a TraceMinigame, whose Trace list collects hook calls, state changes and raised
 * events in one sequence, so a single comparison proves both what happened and in which order.
 * Build leaves Trace empty, and a test that performs several actions clears it between them. The
 * adapter tests build their own scene, because the adapter needs its fields filled before the
 * first frame.
 */
using Platform;
using Testing;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class MinigameTests
{
    /// <summary>
    /// The scene callback assigns the variable, so it holds the component by the time BuildScene
    /// returns. The frame after that lets the new component come up; the game is then in Stopped
    /// and nothing has been traced yet.
    /// </summary>
    private static TraceMinigame Build(HeadlessFixture f)
    {
        TraceMinigame game = null!;
        f.BuildScene(_ => game = new SceneObject("Minigame").AddComponent<TraceMinigame>());
        f.Step();
        return game;
    }

    [Fact]
    public void Restart_stops_unsets_and_sets_up_in_this_order_from_any_state()
    {
        using var f = new HeadlessFixture();
        var game = Build(f);
        // Stopping and unsetting run even on the first start, when nothing has been played.
        // OnSetup comes after the state is Playing, so its listeners see a running game.
        string[] restart = { "CustomStop", "CustomUnsetup", "state Unsetup", "CustomSetup", "state Playing", "OnSetup" };

        Assert.Equal(StateType.Stopped, game.CurrentState);
        game.CustomStart();
        Assert.Equal(restart, game.Trace);

        game.Trace.Clear();
        game.CustomStart();
        Assert.Equal(restart, game.Trace);

        // Losing leaves the game in Lost, so this third start covers an ended game; the entries of
        // Lose itself are cleared first.
        game.Lose();
        game.Trace.Clear();
        game.CustomStart();
        Assert.Equal(restart, game.Trace);
        Assert.Equal(StateType.Playing, game.CurrentState);
    }

    [Fact]
    public void Win_and_lose_stop_first_then_set_the_state_and_raise_their_events()
    {
        using var f = new HeadlessFixture();
        var game = Build(f);
        game.CustomStart();

        game.Trace.Clear();
        game.Win();
        Assert.Equal(new[] { "CustomStop", "state Won", "OnWin", "OnEnd True" }, game.Trace);

        // The game is in Won here, yet Lose runs its full sequence: the two calls do not depend on
        // the game still being played.
        game.Trace.Clear();
        game.Lose();
        Assert.Equal(new[] { "CustomStop", "state Lost", "OnLose", "OnEnd False" }, game.Trace);
    }

    /// <summary>
    /// Columns are the state before Continue, the score, the state after it and the trace. While
    /// playing, a score above zero wins, so 0.001 wins but 0 and -3 lose. OnContinue comes last,
    /// after the result has been settled; outside Playing it is the sole entry and the score has no
    /// effect.
    /// </summary>
    public static TheoryData<StateType, float, StateType, string[]> ContinueCases => new()
    {
        { StateType.Playing, 1f, StateType.Won, new[] { "CustomStop", "state Won", "OnWin", "OnEnd True", "OnContinue" } },
        { StateType.Playing, 0.001f, StateType.Won, new[] { "CustomStop", "state Won", "OnWin", "OnEnd True", "OnContinue" } },
        { StateType.Playing, 0f, StateType.Lost, new[] { "CustomStop", "state Lost", "OnLose", "OnEnd False", "OnContinue" } },
        { StateType.Playing, -3f, StateType.Lost, new[] { "CustomStop", "state Lost", "OnLose", "OnEnd False", "OnContinue" } },
        { StateType.Won, 0f, StateType.Won, new[] { "OnContinue" } },
        { StateType.Lost, 5f, StateType.Lost, new[] { "OnContinue" } },
        { StateType.Stopped, 5f, StateType.Stopped, new[] { "OnContinue" } },
        { StateType.Unsetup, 5f, StateType.Unsetup, new[] { "OnContinue" } },
    };

    [Theory]
    [MemberData(nameof(ContinueCases))]
    public void Continue_decides_by_score_only_while_playing(StateType state, float score, StateType expected, string[] trace)
    {
        using var f = new HeadlessFixture();
        var game = Build(f);
        // Writing the field directly adds nothing to Trace, so the list compared below holds just
        // what Continue did.
        game._currentState = state;
        game.Score = score;

        game.Continue();

        Assert.Equal(expected, game.CurrentState);
        Assert.Equal(trace, game.Trace);
    }

    // A minigame that keeps no score of its own: whatever the content left in Score, a win reads 1 and a loss 0.
    [Theory]
    [InlineData(0f, "win", 1f)]
    [InlineData(1f, "lose", 0f)]
    [InlineData(1f, "restart", 0f)]
    [InlineData(1f, "restart, continue", 0f)]
    [InlineData(0.25f, "continue", 1f)]
    public void A_minigame_without_its_own_score_scores_its_result(float contentScore, string actions, float score)
    {
        using var f = new HeadlessFixture();
        var game = Build(f);
        game._currentState = StateType.Playing;
        game.Score = contentScore;

        // The words run from left to right on one game. In "restart, continue" the restart puts
        // the content's 1 back to 0, so Continue finds no score and loses; "continue" alone finds
        // 0.25, wins, and the win raises it to 1.
        foreach (var action in actions.Split(", "))
        {
            if (action == "win") game.Win();
            if (action == "lose") game.Lose();
            if (action == "restart") game.CustomStart();
            if (action == "continue") game.Continue();
        }

        Assert.Equal(score, game.Score);
    }

    [Fact]
    public void Adapter_starts_the_minigame_with_its_stage_and_reports_every_continue()
    {
        using var f = new HeadlessFixture();
        ZembrookMinigameGenericController adapter = null!;
        TraceMinigame game = null!;
        int completed = 0;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Stage");
            game = o.AddComponent<TraceMinigame>();
            adapter = o.AddComponent<ZembrookMinigameGenericController>();
            adapter._minigameController = game;
            adapter._requirementStageType = RequirementStageType.Tapping;
            adapter.OnMinigameCompleted.AddListener(() => completed++);
        });
        f.Step();
        var order = new List<string>();
        // The text captures the minigame's state at the moment the stage event fires. Stopped
        // proves that the adapter raises OnStart before it starts the minigame.
        adapter.OnStart.AddListener(() => order.Add("stage OnStart, minigame " + game.CurrentState));
        game.OnSetup.AddListener(() => order.Add("minigame OnSetup"));

        adapter.CustomStart();
        Assert.Equal(new[] { "stage OnStart, minigame Stopped", "minigame OnSetup" }, order);
        Assert.True(adapter.IsActive);

        game.Score = 0.5f;
        Assert.Equal(RequirementStageType.Tapping, adapter.GetRequirementStageType());
        Assert.Equal(0.5f, adapter.GetScore(new ZembrookRequirementController.ModelSolutionData()));

        // The first Continue wins the game, the second finds it in Won and merely raises
        // OnContinue. The adapter reports both, so completed reaches 2, and it stays active
        // afterwards.
        game.Continue();
        game.Continue();
        Assert.Equal(2, completed);
        Assert.Equal(StateType.Won, game.CurrentState);
        Assert.True(adapter.IsActive);
    }

    [Fact]
    public void Adapter_without_a_minigame_logs_and_scores_zero()
    {
        using var f = new HeadlessFixture();
        ZembrookMinigameGenericController adapter = null!;
        f.BuildScene(_ => adapter = new SceneObject("Stage").AddComponent<ZembrookMinigameGenericController>());
        f.Step();

        // With no controller assigned the start must log and not throw; the score then falls back
        // to 0 and the stage type, which was not set here, reads EndScoring.
        adapter.CustomStart();

        Assert.Equal(0f, adapter.GetScore(new ZembrookRequirementController.ModelSolutionData()));
        Assert.Equal(RequirementStageType.EndScoring, adapter.GetRequirementStageType());
        Assert.Contains(f.Errors, e => e.Contains("no minigame", StringComparison.Ordinal));
    }
}
