/*
 * Plays the prank game headlessly through its state machine: scripted wins and losses, what each
 * level contains, and player control by keys and drags. Load opens the scene on the menu,
 * optionally at a saved level and with an autoplay script; tests without the script call Play to
 * reach gameplay. StepUntil moves the game on until a wanted state turns up. State is read through
 * singletons such as GameLogic, LevelManager and the level loader, so Load has to run before they
 * are used.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class PrankSceneTests
{
    private static State? Current => GameLogic.Instance?.CurrentState;

    private static bool StepUntil<T>(HeadlessFixture f, int maxFrames) where T : State
    {
        // The state is tested before each step, so a state already current costs no frames and at
        // most maxFrames are run. The result tells a caller whether the state was reached or the
        // frames ran out.
        for (int i = 0; i < maxFrames && Current is not T; i++) f.Step();
        return Current is T;
    }

    /// <summary>
    /// autoplayWin has three cases: null adds no script, true plays to win, false plays to lose.
    /// Level 0 writes no preference, so the starting level is then left to the default.
    /// </summary>
    private static HeadlessFixture Load(bool? autoplayWin = null, int level = 0)
    {
        var f = new HeadlessFixture(GameContent.Create());
        // Stored before the scene loads, so the saved level is already there when the scene's
        // objects start up.
        if (level != 0) Prefs.SetInt(LevelManager.PPKey_CurrentLevel, level);
        f.Runtime.Scenes.LoadSceneNow("prank");
        if (autoplayWin is { } win) new SceneObject("Autoplay").AddComponent<PrankAutoplay>().Win = win;
        f.Step();
        Assert.IsType<GameStateMenu>(Current);
        return f;
    }

    // Leaves the menu as Play does and lets the level's objects have their first frame.
    private static void Play(HeadlessFixture f)
    {
        GameLogic.Instance!.ChangeState<GameStateSetup>();
        Assert.True(StepUntil<GameStateGameplay>(f, 10));
        f.Step(2);
    }

    [Fact]
    public void The_script_pranks_twice_escapes_into_the_cabin_and_wins_the_tutorial()
    {
        using var f = Load(autoplayWin: true);
        Assert.True(StepUntil<GameStateGameplay>(f, 120), "Play was pressed: " + Current);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
        var tracker = Quibbleton_LvlProgresTracker.Instance!;
        var prank = Quibbleton_PrankController.Instance!;
        var seen = new List<int>();
        // Listening starts once gameplay is running, so levels set during set-up are not in the
        // list.
        prank.OnChangeWantedLevel.AddListener(seen.Add);
        Assert.True(StepUntil<GameStateLevelWon>(f, 1500), "won: " + Current + ", stages " + string.Join(",", tracker.Stages.Select(s => s.Stage + ":" + s.IsComplette)));
        // Two farts take the level to 2 (a follower that walks into the cloud again may take it to 3); the cabin clears it.
        Assert.Equal(new[] { 1, 2 }, seen.Take(2));
        // The list may read 1, 2, 0 or 1, 2, 3, 0, which is why only the first two entries and the
        // last are pinned.
        Assert.Equal(0, seen[^1]);
        Assert.Equal(0, prank.WantedLvl);
        Assert.All(tracker.Stages, s => Assert.True(s.IsComplette));
        Assert.True(CurrencyController.Instance!.CurrentCurrency >= 20, "two farts paid");
        var hud = EngineObject.FindObjectOfType<PrankHud>()!;
        Assert.Equal("Level 1 done!", hud.Screens!.WinTitle.Text);
        Assert.True(StepUntil<GameStateGameplay>(f, PrankAutoplay.ResultFrames + 30), "Next was pressed: " + Current);
        Assert.Equal(1, LevelManager.Instance.CurrentLevelIndex);
        f.Step(2);
        Assert.Equal("Street(Clone)", Quibbleton_LvlLoader.Instance!.LevelInstance!.Name);
        // The tracker is the same object that was read in the first level, now refilled with the
        // street's four stages.
        Assert.Equal(4, tracker.Stages.Count);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData(1, "Street(Clone)")]
    [InlineData(2, "Park(Clone)")]
    public void The_script_collects_the_parts_sets_the_main_prank_off_escapes_and_wins(int index, string name)
    {
        using var f = Load(autoplayWin: true, level: index);
        Assert.True(StepUntil<GameStateGameplay>(f, 120), "Play was pressed: " + Current);
        Assert.Equal(name, Quibbleton_LvlLoader.Instance!.LevelInstance!.Name);
        var tracker = Quibbleton_LvlProgresTracker.Instance!;
        var crafter = Quibbleton_LvlLoader.Instance.LevelInstance.GetComponentInChildren<Quibbleton_PrankCrafter>()!;
        Assert.True(StepUntil<GameStateLevelWon>(f, 2400), "won: " + Current + ", stages " + string.Join(",", tracker.Stages.Select(s => s.Stage + ":" + s.IsComplette)));
        // A part counts when both its flag and its tick image are on, so the logic and the display
        // are held together.
        Assert.All(crafter.Parts, p => Assert.True(p.Check && p.CheckImg!.ActiveSelf, p.Part + " ticked"));
        Assert.True(crafter.HasSpawnedPrank);
        Assert.Equal(0, Quibbleton_PrankController.Instance!.WantedLvl);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_script_pranks_twice_stands_still_is_caught_and_retries_the_same_level()
    {
        using var f = Load(autoplayWin: false);
        Assert.True(StepUntil<GameStateGameOver>(f, 1500), "lost: " + Current);
        var hud = EngineObject.FindObjectOfType<PrankHud>()!;
        Assert.Equal("Caught!", hud.Screens!.LossTitle.Text);
        // A chaser did it: it stands within its distance of the player.
        var player = Quibbleton_LvlLoader.Instance!.Player!.Position;
        // A disabled chaser could not have made the catch, so those are filtered out before
        // distances are measured.
        var chasers = EngineObject.FindObjectsOfType<Quibbleton_ChasingBehaviour>().Where(c => c.Enabled).ToArray();
        Assert.NotEmpty(chasers);
        Assert.Contains(chasers, c => Vector3.Distance(c.Transform.Position, player) < c.FollowDistance + 0.5f);
        Assert.True(StepUntil<GameStateGameplay>(f, PrankAutoplay.ResultFrames + 30), "Retry was pressed: " + Current);
        Assert.Equal(0, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Equal(0, Quibbleton_PrankController.Instance!.WantedLvl);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The columns are the level index, the instantiated level's name, its script, the number of
    /// progress stages and the number of victims.
    /// </summary>
    [Theory]
    [InlineData(0, "Backyard(Clone)", typeof(Quibbleton_FirstLvl), 3, 2)]
    [InlineData(1, "Street(Clone)", typeof(Quibbleton_otherLvls), 4, 3)]
    [InlineData(2, "Park(Clone)", typeof(Quibbleton_ThirdLvl), 3, 3)]
    public void Each_level_stands_its_victims_and_a_guard_on_patrol_over_its_own_navigation_mesh(int index, string name, Type script, int stages, int victims)
    {
        using var f = Load(level: index);
        Play(f);
        var level = Quibbleton_LvlLoader.Instance!.LevelInstance!;
        Assert.Equal(name, level.Name);
        Assert.NotNull(level.GetComponent(script));
        Assert.Equal(stages, Quibbleton_LvlProgresTracker.Instance!.Stages.Count);
        Assert.Equal(victims, level.GetComponentsInChildren<Quibbleton_EnemyController>().Length);
        Assert.Single(level.GetComponentsInChildren<Quibbleton_EnemySecurityController>());
        Assert.Single(level.GetComponentsInChildren<Quibbleton_ChangerController>());
        if (index == 2) Assert.Equal(3, level.GetComponent<Quibbleton_ThirdLvl>()!.Patrollers.Count);
        // The player stands on the level's start spot.
        var start = PrankLevels.StartSpot;
        Assert.True(Vector3.Distance(start, Quibbleton_LvlLoader.Instance.Player!.Position) < 0.3f);
        var agents = level.GetComponentsInChildren<NavMeshAgent>();
        // Positions are kept in agent order, so entry i below is compared with the same agent's
        // place three seconds later.
        var before = agents.Select(a => a.Transform.Position).ToArray();
        f.StepSeconds(3f);
        Assert.All(agents, a => Assert.True(a.IsOnNavMesh, a.SceneObject.Name + " is on the navigation mesh"));
        // Asks for two agents rather than all of them: one that stands still, or has come back to
        // where it began, does not fail the test.
        Assert.True(agents.Select((a, i) => Vector3.Distance(a.Transform.Position, before[i])).Count(d => d > 0.5f) >= 2, "the patrols walk");
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData(0, typeof(Quibbleton_Prank_Fart))]
    [InlineData(1, null)] // one of the street's mini pranks, at random
    public void The_player_starts_a_level_with_one_mini_prank_and_a_retry_hands_a_fresh_one(int index, Type? kind)
    {
        using var f = Load(level: index);
        Play(f);
        var player = Quibbleton_LvlLoader.Instance!.Player!;
        // The first pass checks the prank given at level start, the second the one given by the
        // retry that ended the first pass.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var carried = player.SceneObject.GetComponentsInChildren<Quibbleton_PrankBase>();
            Assert.Single(carried);
            if (kind != null) Assert.IsType(kind, carried[0]);
            // One prank sits under the player and it is the one the giver holds, so a leftover
            // from the last attempt would fail here.
            Assert.Same(carried[0].SceneObject, EngineObject.FindObjectOfType<Quibbleton_RandomMiniprank>()!.Prank);
            Quibbleton_PrankController.Instance!.ChangePrankLvl(false, 0);
            GameplayManager.Instance!.GameOver();
            GameLogic.Instance!.ChangeState<GameStatePostOver>();
            Assert.True(StepUntil<GameStateGameplay>(f, 10));
            f.Step(2);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Keys_0_to_3_set_the_wanted_level_and_the_stars_follow()
    {
        using var f = Load();
        Play(f);
        var script = new ScriptedInputSource();
        ScriptedInputChain.Attach(script);
        var prank = Quibbleton_PrankController.Instance!;
        var stars = EngineObject.FindObjectOfType<Quibbleton_StarsController>()!;
        // The order goes up and down, 2, 3, 1, 0, so stars must be switched off as well as on. One
        // of the keys is from the keypad.
        foreach (var (key, level) in new[] { (KeyCode.Alpha2, 2), (KeyCode.Keypad3, 3), (KeyCode.Alpha1, 1), (KeyCode.Alpha0, 0) })
        {
            script.Tap(key);
            f.Step(2);
            Assert.Equal(level, prank.WantedLvl);
            Assert.Equal(level, stars.Images.Count(i => i.Enabled));
        }
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    public void WASD_pushes_the_joystick_and_walks_the_player(KeyCode key, float x, float z)
    {
        using var f = Load();
        Play(f);
        var script = new ScriptedInputSource();
        ScriptedInputChain.Attach(script);
        // Movement is measured on the first child of the player's parent, so reordering those
        // children in the level would break the walking tests.
        var body = Quibbleton_LvlLoader.Instance!.Player!.Parent!.GetChild(0);
        var start = body.Position;
        script.Press(key);
        f.StepSeconds(0.5f);
        var moved = body.Position - start;
        // Half a second at PlayerSpeed gives the expected distance, and the axis not pushed
        // expects 0. Precision 0 compares in whole units, which leaves room for the walk getting
        // under way.
        Assert.Equal(x * PrankScene.PlayerSpeed * 0.5f, moved.X, 0);
        Assert.Equal(z * PrankScene.PlayerSpeed * 0.5f, moved.Z, 0);
        script.Release(key);
        f.Step(2);
        // Two frames are allowed for stopping; after that, ten more frames must not move the body
        // at all.
        var rest = body.Position;
        f.Step(10);
        Assert.Equal(rest, body.Position);
    }

    [Fact]
    public void A_drag_anywhere_moves_the_joystick_there_and_walks_the_player_the_way_of_the_drag()
    {
        using var f = Load();
        Play(f);
        var script = new ScriptedInputSource();
        ScriptedInputChain.Attach(script);
        var body = Quibbleton_LvlLoader.Instance!.Player!.Parent!.GetChild(0);
        var start = body.Position;
        var press = new Vector2(150f, 300f);
        // The pointer is moved before the button goes down, so the press happens at (150, 300).
        script.MoveTo(press).PressButton(0);
        f.Step();
        var knob = Quibbleton_LvlLoader.Instance.Joystick!;
        Assert.Equal(press.X, knob.Transform.Position.X, 0);
        for (int i = 0; i < 30; i++)
        {
            // The same point is sent each time: the pointer is held 100 pixels right of the press
            // for 30 frames, and the player has to keep walking without further pointer movement.
            script.MoveTo(press + new Vector2(100f, 0f));
            f.Step();
        }
        Assert.True(body.Position.X - start.X > 1.5f, "walked right: " + (body.Position - start));
        Assert.Equal(start.Z, body.Position.Z, 1);
        script.ReleaseButton(0);
        f.Step(2);
        Assert.Equal(Vector2.Zero, knob.DeltaOffset);
    }

    [Fact]
    public void The_player_cannot_walk_through_the_fence_or_the_hedges()
    {
        using var f = Load();
        Play(f);
        var script = new ScriptedInputSource();
        ScriptedInputChain.Attach(script);
        var body = Quibbleton_LvlLoader.Instance!.Player!.Parent!.GetChild(0);
        script.Press(KeyCode.S);
        f.StepSeconds(2f);
        // FloorSize.Y is the floor's depth along Z, so this is its low-Z edge: a floor 20 deep
        // centred on 0 would give -10.
        Assert.True(body.Position.Z > PrankLevels.FloorCentre.Z - PrankLevels.FloorSize.Y / 2f, "kept inside the fence: " + body.Position);
        Assert.True(NavMesh.SamplePosition(body.Position, out _, 0.06f, NavMesh.AllAreas));
    }
}
