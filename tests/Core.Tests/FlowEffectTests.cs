/*
 * Checks the components that turn game results into bindable events or push the game into another
 * state, using a full headless game scene. Each test builds the scene with GameFlowScene.Build and
 * adds its component in the Extra callback, so the component is part of the scene from the start.
 * Events are bound after the build, and one frame is stepped before play begins. Results are then
 * driven through g.Manager and g.Logic, and the outcome is read from the Hits trace, the type of
 * the current state or the errors the fixture collected.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class FlowEffectTests
{
    /// <summary>
    /// Its methods all append to one list, so a test can check the order across different events
    /// and not just how often each was raised.
    /// </summary>
    public sealed class Hits : Behaviour
    {
        public List<string> Trace = new();
        public void Won() => Trace.Add("won");
        public void Lost() => Trace.Add("lost");
        public void Ended() => Trace.Add("end");
        public void Setup() => Trace.Add("setup");
        public void Stopped() => Trace.Add("stop");
        public void Unset() => Trace.Add("unsetup");
    }

    [Fact]
    public void A_reenabled_win_lose_end_effect_raises_once_per_result()
    {
        using var f = new HeadlessFixture();
        GameWinLoseEndEffect e = null!;
        Hits h = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = _ =>
            {
                var o = new SceneObject("effect");
                e = o.AddComponent<GameWinLoseEndEffect>();
                h = o.AddComponent<Hits>();
            },
        });
        e.OnGameWonEvent.Bind(h.Won);
        e.OnGameOverEvent.Bind(h.Lost);
        e.OnGameEndEvent.Bind(h.Ended);
        f.Step();
        // Switching off and on again must leave one subscription. If disabling did not undo what
        // enabling did, each result would appear twice in the trace below.
        e.Enabled = false;
        e.Enabled = true;

        g.Play();
        g.Manager.GameWon();
        // The change to GameStatePostOver and the frame after it bring the next level into play.
        // Without them the GameOver call would be ignored, because the won game is already
        // finished.
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        g.Manager.GameOver();
        Assert.Equal(new[] { "won", "end", "lost", "end" }, h.Trace);

        h.Trace.Clear();
        e.Enabled = false;
        // This puts the game back into play, so the win that follows is a real one and the empty
        // trace can only come from the disabled effect.
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        g.Manager.GameWon();
        Assert.Empty(h.Trace); // silent while disabled
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void GameOverEffect_reacts_to_losses_only_and_survives_a_missing_manager_on_disable()
    {
        using var f = new HeadlessFixture();
        GameOverEffect e = null!;
        Hits h = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = _ =>
            {
                var o = new SceneObject("effect");
                e = o.AddComponent<GameOverEffect>();
                h = o.AddComponent<Hits>();
            },
        });
        e.OnGameOverEvent.Bind(h.Lost);
        f.Step();
        g.Play();
        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        g.Manager.GameOver();
        Assert.Equal(new[] { "lost" }, h.Trace);

        // Removes the manager at once, so the disable on the next line already runs without it.
        // The effect sits on its own object and survives.
        EngineObject.DestroyImmediate(g.Manager.SceneObject);
        e.Enabled = false;
        e.Enabled = true; // no manager to listen to: nothing happens
        e.Enabled = false;
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void GameplayBehaviourEventEffect_follows_the_level_lifecycle()
    {
        using var f = new HeadlessFixture();
        GameplayBehaviourEventEffect e = null!;
        Hits h = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = s =>
            {
                var o = new SceneObject("effect");
                e = o.AddComponent<GameplayBehaviourEventEffect>();
                h = o.AddComponent<Hits>();
                // The effect gets its lifecycle calls by being in the manager's list, so leaving
                // this out would keep the trace empty.
                s.Manager.GameplayBehaviourList.Add(e);
            },
        });
        e.OnSetup.Bind(h.Setup);
        e.OnStop.Bind(h.Stopped);
        e.OnWin.Bind(h.Won);
        e.OnLose.Bind(h.Lost);
        e.OnUnsetup.Bind(h.Unset);
        f.Step();
        g.Play();
        g.Manager.GameWon();
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step();
        g.Manager.GameOver();
        // The win gives won and stop, the result state gives unsetup, and the next frame gives
        // setup for the following level. The loss ends in lost and stop with no second unsetup,
        // because the test stays in the game over state.
        Assert.Equal(new[] { "setup", "won", "stop", "unsetup", "setup", "lost", "stop" }, h.Trace);
    }

    [Fact]
    public void WinLoseGameEffect_obeys_the_managers_checks()
    {
        using var f = new HeadlessFixture();
        WinLoseGameEffect e = null!;
        var g = GameFlowScene.Build(f, new FlowOptions { Extra = _ => e = new SceneObject("e").AddComponent<WinLoseGameEffect>() });
        f.Step();
        e.WinGame(); // in the menu: ignored
        Assert.IsType<GameStateMenu>(g.Logic.CurrentState);
        g.Play();
        g.Logic.ChangeState<GameStatePaused>();
        e.LoseGame(); // paused: ignored
        Assert.IsType<GameStatePaused>(g.Logic.CurrentState);
        g.Logic.ChangeState<GameStateGameplay>();
        e.LoseGame();
        Assert.IsType<GameStateGameOver>(g.Logic.CurrentState);
    }

    [Fact]
    public void EffectChangeGameState_by_id_and_by_state_and_an_unknown_id_logs()
    {
        using var f = new HeadlessFixture();
        EffectChangeGameState byId = null!, byState = null!, unset = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = s =>
            {
                var o = new SceneObject("effects");
                byId = o.AddComponent<EffectChangeGameState>();
                byId.UseStateID = true;
                byId.GameStateID = "Nowhere";
                byState = o.AddComponent<EffectChangeGameState>();
                // The state can be looked up here because Build fills Logic.States before it calls
                // Extra.
                byState.GameState = s.Logic.GetState<GameStateSetup>();
                unset = o.AddComponent<EffectChangeGameState>();
            },
        });
        f.Step();
        byId.Execute();
        Assert.IsType<GameStateMenu>(g.Logic.CurrentState);
        Assert.Single(f.Errors);

        byState.Execute();
        Assert.IsType<GameStateGameplay>(g.Logic.CurrentState); // setup moves on to play at once

        // The ID that works equals the state's type name, which Build also gives to the state's
        // object.
        byId.GameStateID = "GameStatePaused";
        byId.Execute();
        Assert.IsType<GameStatePaused>(g.Logic.CurrentState);

        // With neither an ID nor a state set, Execute logs the second error and leaves the game
        // paused.
        unset.Execute();
        Assert.Equal(2, f.Errors.Length);
        Assert.IsType<GameStatePaused>(g.Logic.CurrentState);
    }

    [Fact]
    public void The_win_evaluator_wins_whatever_the_phase()
    {
        using var f = new HeadlessFixture();
        GameplayBehaviourBaseStateWinEvaluator e = null!;
        var g = GameFlowScene.Build(f, new FlowOptions { Extra = _ => e = new SceneObject("e").AddComponent<GameplayBehaviourBaseStateWinEvaluator>() });
        f.Step();
        g.Play();
        // The argument is null, so the win cannot depend on the phase that is passed in.
        e.EvaluateState(null!);
        Assert.IsType<GameStateLevelWon>(g.Logic.CurrentState);
    }
}
