/*
 * Plays the runner and curve-track scenes headless, mostly through an autoplay script that wins or
 * loses on demand. Load picks the script for the scene, sets its Win flag and stops in the menu;
 * StepUntil then carries a test from state to state within a frame limit. The shared tests cover
 * winning, losing and allocations in both scenes, and the others look at how one scene builds its
 * level, opens its gates or shows its progress. Level objects are replaced between levels, so some
 * references are fetched again after a change.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class LaneTemplateScenesTests
{
    private static State? Current => GameLogic.Instance?.CurrentState;

    // Steps until the state is of type T; false when the frames run out first.
    private static bool StepUntil<T>(HeadlessFixture f, int maxFrames) where T : State
    {
        for (int i = 0; i < maxFrames && Current is not T; i++) f.Step();
        return Current is T;
    }

    private static HeadlessFixture Load(string scene, bool win)
    {
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow(scene);
        LaneAutoplay autoplay = scene == "runner" ? new SceneObject("Autoplay").AddComponent<RunnerAutoplay>() : new SceneObject("Autoplay").AddComponent<CurveTrackAutoplay>();
        // Set before the first step, so the script has its goal before it runs a frame.
        autoplay.Win = win;
        f.Step();
        Assert.IsType<GameStateMenu>(Current);
        return f;
    }

    [Theory]
    [InlineData("runner")]
    [InlineData("curve-track")]
    public void The_script_wins_all_three_levels_from_the_menu(string scene)
    {
        using var f = Load(scene, true);
        Assert.True(StepUntil<GameStateGameplay>(f, 120), "Play was pressed: " + Current);
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, LevelManager.Instance!.CurrentLevelIndex);
            Assert.True(StepUntil<GameStateLevelWon>(f, 1500), "level " + level + " won: " + Current);
            // The script leaves the result screen up for a number of frames before it presses the
            // button; the 30 on top leave time for the change of state.
            Assert.True(StepUntil<GameStateGameplay>(f, LaneAutoplay.ResultFrames + 30), "Next was pressed: " + Current);
        }
        // The level list repeats.
        Assert.Equal(3, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData("runner")]
    [InlineData("curve-track")]
    public void The_script_runs_into_a_wall_and_retries_the_same_level(string scene)
    {
        using var f = Load(scene, false);
        Assert.True(StepUntil<GameStateGameOver>(f, 1500), "lost: " + Current);
        var hud = EngineObject.FindObjectOfType<LaneGameHud>()!;
        Assert.Equal("Hit a wall", hud.Screens!.LossTitle.Text);
        Assert.True(StepUntil<GameStateGameplay>(f, LaneAutoplay.ResultFrames + 30), "Retry was pressed: " + Current);
        // A loss must not advance the level, so the index is still 0 after the retry.
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Empty(f.Errors);
    }

    // The frames of a run, coins picked up on the way included, allocate nothing. The run is the second level's: in
    // the first one the physics library's lists of freed bodies still grow, as each pickup takes away more bodies
    // than it has ever freed (once the level change has freed the whole first level, they hold enough).
    [Theory]
    [InlineData("runner", 120, 240)]
    [InlineData("curve-track", 120, 300)]
    public void A_run_with_pickups_allocates_nothing(string scene, int warmUp, int frames)
    {
        using var f = Load(scene, true);
        Assert.True(StepUntil<GameStateGameplay>(f, 120));
        Assert.True(StepUntil<GameStateLevelWon>(f, 1500));
        Assert.True(StepUntil<GameStateGameplay>(f, LaneAutoplay.ResultFrames + 30));
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
        // These frames are not measured, so what is allocated once at the start of the level does
        // not count against the run.
        f.Step(warmUp);
        var hud = EngineObject.FindObjectOfType<LaneGameHud>()!;
        // Just one of the two players exists in a given scene and the other search gives null,
        // which is how Coins tells the scenes apart.
        var runner = EngineObject.FindObjectOfType<RunnerPlayer>();
        var curve = EngineObject.FindObjectOfType<CurveTrackPlayer>();
        int Coins() => runner != null ? runner.Coins : curve!.Coins;
        int coins = Coins();

        // The array is made before the loop and the report after it, and the counter is read right
        // around each step, so the test's own allocations stay out of the totals.
        var frameBytes = new long[frames];
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            // The counter covers the current thread alone, so work done on another thread would
            // not show here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            total += frameBytes[i];
        }
        var allocating = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
            if (frameBytes[i] != 0) allocating.Append(" frame ").Append(i).Append(": ").Append(frameBytes[i]);
        Assert.True(total == 0, scene + " allocated" + allocating);

        Assert.IsType<GameStateGameplay>(Current);
        // The bonus run places new objects as it goes, so the measured frames must end before it
        // begins.
        Assert.True(runner == null || !runner.OnBonusRun, "the stretch ends before the finish");
        // At least three pickups make sure that the stretch really goes through the pickup code
        // and is not just empty track.
        Assert.True(Coins() >= coins + 3, "coins picked up on the way: " + coins + " to " + Coins());
        // The label must be up to date as well; otherwise a counter that stopped refreshing would
        // pass as free of allocations.
        Assert.Equal("Coins " + Coins().ToString(System.Globalization.CultureInfo.InvariantCulture), hud.Screens!.Score.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_runner_builds_its_level_on_rows_of_heights_and_fills_the_run_out_after_the_finish()
    {
        using var f = Load("runner", true);
        Assert.True(StepUntil<GameStateGameplay>(f, 120));
        f.Step();
        var builder = EngineObject.FindObjectOfType<GenericStraightRunnerLevelController>()!;
        var runner = EngineObject.FindObjectOfType<RunnerPlayer>()!;
        // Level 1: twelve rows, so the finish is at 4 x 12 + 20; the heights line lifts rows 3 to 9.
        Assert.Equal(68f, builder.FinishLineTransform!.Position.Z);
        Assert.Equal(2 * RunnerScene.HeightPerQuant, runner.HeightAt(26f), 4);
        Assert.Contains(builder.InstanceList, o => o.Name == "Gold Gate(Clone)");
        // A coin on raised ground sits higher by the row's height, here one quant, within a small
        // rounding tolerance.
        Assert.Contains(builder.InstanceList, o => o.Name == "Coin(Clone)" && MathF.Abs(o.Transform.Position.Y - RunnerScene.HeightPerQuant) < 1e-4f);
        var endless = EngineObject.FindObjectOfType<GenericStraightRunnerInfiniteLaneObjectGenerationController>(true)!;
        Assert.False(endless.Enabled);

        // Steps to the finish line, where the bonus run starts and the endless generator is
        // switched on.
        for (int i = 0; i < 1500 && !runner.OnBonusRun; i++) f.Step();
        Assert.True(runner.OnBonusRun);
        Assert.True(endless.Enabled);
        f.Step(30);
        // The generator's object is the parent of what it places.
        var lane = endless.Transform;
        Assert.True(lane.ChildCount > 0);
        // Whatever the generator places has to lie beyond the finish line, so that it never
        // overlaps the built level.
        for (int i = 0; i < lane.ChildCount; i++) Assert.True(lane.GetChild(i).Position.Z > builder.FinishLineTransform.Position.Z);
        Assert.True(StepUntil<GameStateLevelWon>(f, 300));

        // The next level takes the endless lane away and starts from the beginning.
        Assert.True(StepUntil<GameStateGameplay>(f, LaneAutoplay.ResultFrames + 30));
        f.Step();
        Assert.False(endless.Enabled);
        Assert.Equal(0, endless.Transform.ChildCount);
        // The same runner object serves the next level, so its mover must have been put back to
        // the start; one frame of running leaves it below 1.
        Assert.True(runner.Mover!.PositionZ < 1f);
    }

    [Fact]
    public void A_gate_taken_closes_the_other_gate_of_its_row()
    {
        using var f = Load("runner", true);
        Assert.True(StepUntil<GameStateGameplay>(f, 120));
        f.Step();
        var gates = EngineObject.FindObjectsOfType<RunnerGate>();
        Assert.Equal(2, gates.Length);
        var runner = EngineObject.FindObjectOfType<RunnerPlayer>()!;
        // Stops as soon as any gate closes. The check that follows therefore demands that both
        // gates of the row close within the same frame.
        for (int i = 0; i < 600 && gates.All(g => !g.IsClosed); i++) f.Step();
        Assert.All(gates, g => Assert.True(g.IsClosed));
        // Both gates are closed now, but just one may have its panel hidden together with grey
        // posts, so the two must not end up looking the same.
        Assert.Single(gates, g => g.Panel!.ActiveSelf == false && g.Posts[0].Material!.Color == new Color(0.35f, 0.35f, 0.38f));
        Assert.True(runner.Coins >= 2);
    }

    [Fact]
    public void The_curve_track_builds_each_level_on_its_own_track_and_the_bar_follows_the_progress()
    {
        using var f = Load("curve-track", true);
        Assert.True(StepUntil<GameStateGameplay>(f, 120));
        f.Step(60);
        var builder = EngineObject.FindObjectOfType<GenericCurveLevelController>()!;
        var mover = EngineObject.FindObjectOfType<GenericCurveMovementController>()!;
        var hud = EngineObject.FindObjectOfType<LaneGameHud>()!;
        var first = builder.LevelInstance!;
        Assert.Equal("Track 1(Clone)", first.Name);
        // The mesh generator belongs to the level instance, so the track's length changes with
        // each level and must be read from the current one.
        Assert.Same(first.GetComponent<BezierSegment3DMeshGenerator>(), builder.MeshGenerator);
        Assert.True(builder.MeshGenerator!.TotalLength > 90f);
        var pieces = EngineObject.FindObjectsOfType<CurvePiece>();
        Assert.Contains(pieces, p => p.IsWall && p.ColorID == "r");
        Assert.Contains(pieces, p => p.ID == "G" && p.ColorID == "b");
        // The share of the track covered: 10 units of a 100-unit track give 0.1. The bounds make
        // sure that the bar is compared while the player is under way and not at a trivial 0.
        float t = mover.DistanceCurrent / builder.MeshGenerator.TotalLength;
        Assert.True(t > 0.05f && t < 0.2f, "t " + t);
        Assert.Equal(t, hud.Screens!.Progress!.Value, 2);

        Assert.True(StepUntil<GameStateLevelWon>(f, 1500));
        Assert.Equal(1f, hud.Screens.Progress.Value);
        Assert.True(StepUntil<GameStateGameplay>(f, LaneAutoplay.ResultFrames + 30));
        f.Step();
        // The old level is destroyed and not just hidden; the reference kept from before the
        // change is what allows this check.
        Assert.False(first.IsAlive);
        Assert.Equal("Track 2(Clone)", builder.LevelInstance!.Name);
        Assert.True(hud.Screens.Progress.Value < 0.05f);
    }
}
