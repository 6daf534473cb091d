/*
 * Plays the glass scene headless and checks its level loop, its capture modes and its particle
 * effects. Load brings each test to the menu state and can add a GlassAutoplay that presses the
 * buttons and shoots. The tests then step frames, through StepUntil or loops of their own with a
 * frame limit, and read the scene's managers through their static instances. Those instances
 * belong to the scene loaded last, so they are fetched only after Load.
 */
using Content;
using Content.Scenes;
using Platform;
using Testing;
using Xunit.Abstractions;

namespace Content.Tests;

public class GlassSceneTests
{
    private readonly ITestOutputHelper _output;

    public GlassSceneTests(ITestOutputHelper output) => _output = output;

    private static State? Current => GameLogic.Instance?.CurrentState;

    /// <summary>
    /// The state is checked before each step, so a state already reached costs no frame. The check
    /// after the loop lets a state reached on the very last frame count.
    /// </summary>
    private static bool StepUntil<T>(HeadlessFixture f, int maxFrames) where T : State
    {
        for (int i = 0; i < maxFrames && Current is not T; i++) f.Step();
        return Current is T;
    }

    private static HeadlessFixture Load(bool autoplay, int mode = 1)
    {
        var f = new HeadlessFixture(GameContent.Create());
        // The mode is static and outlives a fixture, so it is set on each load, and before it,
        // because the scene takes its mode while loading.
        GlassScene.CaptureMode = mode;
        f.Runtime.Scenes.LoadSceneNow(GlassScene.SceneName);
        if (autoplay) new SceneObject("Autoplay").AddComponent<GlassAutoplay>();
        f.Step();
        Assert.IsType<GameStateMenu>(Current);
        return f;
    }

    [Fact]
    public void The_script_plays_all_three_levels_from_the_menu_each_won_in_slow_motion()
    {
        using var f = Load(autoplay: true);
        Assert.True(StepUntil<GameStateGameplay>(f, 120), "Play was pressed: " + Current);
        var glasses = LumenhopGlassManager.Instance!;
        var cannon = LumenhopCannonManager.Instance!;
        var score = ScoreManager.Instance!;
        int[] glassCounts = { 14, 20, 30 };
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(level, LevelManager.Instance!.CurrentLevelIndex);
            // The countdown holds the world still at the start of every level.
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(glassCounts[level], glasses.GlassInstances.Count);
            // The score carries over from level to level, so each level is checked by what it adds
            // to this value.
            int before = score.CurrentScore;
            Assert.True(StepUntil<GameStateLevelWon>(f, 60 * 60), "level " + level + " won: " + Current + ", " + glasses.DebugCountInside + " glasses left");
            int balls = cannon.UsedBallCountThisLevel;
            _output.WriteLine("level " + (level + 1) + ": " + balls + " balls");
            // Slow motion is read a little after the win. The fixed step shrinks with the time
            // scale, 0.02 x 0.1 = 0.002, which keeps the number of physics steps per frame the
            // same as at full speed.
            f.StepSeconds(0.6f);
            Assert.Equal(0.1f, Time.TimeScale, 5);
            Assert.Equal(0.002f, Time.FixedDeltaTime, 5);
            // A point for every glass and the bonus for the balls.
            int bonus = FindBridge().GetBonus(balls, ((LevelDataSerializable_Lumenhop)LevelManager.Instance.CurrentLevelData!).IdealBallCount);
            // The first level, for example, must add 14 for its glasses plus the bonus for the
            // balls used.
            Assert.Equal(before + glassCounts[level] + bonus, score.CurrentScore);
            Assert.Equal(score.CurrentScore, score.DisplayScore);
            var hud = EngineObject.FindObjectOfType<GlassHud>()!;
            Assert.Equal("Level " + (level + 1) + " cleared!", hud.Screens!.WinTitle.Text);
            Assert.Equal("Score " + score.CurrentScore + "   Bonus +" + bonus + " for " + balls + " balls", hud.Screens.WinScore.Text);
            Assert.True(StepUntil<GameStateGameplay>(f, GlassAutoplay.ResultFrames + 30), "Next was pressed: " + Current);
            // The normal fixed step is back, so the slow motion has not leaked into the next
            // level.
            Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        }
        // The index goes on counting after the third win instead of returning to 0.
        Assert.Equal(3, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    private static ScoreBridgeLumenhop FindBridge() => EngineObject.FindObjectOfType<ScoreBridgeLumenhop>()!;

    [Theory]
    [InlineData(2, "Night Themes", false, "Camera Mount Default")]
    [InlineData(3, "Day Themes", false, "Camera Mount Shifted")]
    [InlineData(4, "Candy Themes", true, "Camera Mount Default")]
    public void A_number_key_reloads_the_scene_in_that_capture_mode(int mode, string themes, bool effects, string mount)
    {
        using var f = Load(autoplay: false);
        var script = new ScriptedInputSource();
        f.Runtime.Input.Source = script;
        // The digit key codes are consecutive: mode 3 gives Alpha1 + 3 - 1, which is Alpha3.
        script.Press(KeyCode.Alpha1 + mode - 1);
        f.Step(3);
        script.Release(KeyCode.Alpha1 + mode - 1);
        f.Step();
        Assert.Equal(mode, GlassScene.CaptureMode);
        // Looked up after the key press, since the reload replaces the scene's objects.
        var capture = EngineObject.FindObjectOfType<LumenhopTestVideoFeaturesManager>()!;
        Assert.Equal(mode, capture.FeatureMode);
        var colours = ColorRuntimeManager.Instance!;
        Assert.Equal(themes, colours.ColorDataManager!.Name);
        Assert.Same(colours.ColorDataManager.ColorDataSOList[0], colours.CurrentColorData);
        Assert.Equal(effects, capture.VFXGlassKnock!.ActiveSelf);
        Assert.Equal(mount, Camera.Main!.Transform.Parent!.Name);
        Assert.IsType<GameStateMenu>(Current);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(5, true)]
    public void With_the_effects_on_a_shot_puffs_at_the_muzzle_and_a_hit_bursts_shards(int mode, bool effects)
    {
        using var f = Load(autoplay: true, mode);
        var capture = EngineObject.FindObjectOfType<LumenhopTestVideoFeaturesManager>(true)!;
        var fire = capture.VFXBallFire!.GetComponent<ParticleSystem>()!;
        var knock = capture.VFXGlassKnock!.GetComponent<ParticleSystem>()!;
        var cannon = LumenhopCannonManager.Instance!;
        // Ends at the first shot or after 600 frames. The extra step below gives the effect a
        // frame to emit before its particles are counted.
        for (int i = 0; i < 600 && cannon.UsedBallCountThisLevel == 0; i++) f.Step();
        f.Step();
        Assert.Equal(effects, fire.ParticleCount > 0);
        var glasses = LumenhopGlassManager.Instance!;
        // A hit shows as a glass whose collider has been switched off, so this steps while all of
        // them are still enabled, for 120 frames at most.
        for (int i = 0; i < 120 && glasses.GlassInstances.All(g => g.GetComponent<Collider>()!.Enabled); i++) f.Step();
        f.Step();
        Assert.Equal(effects, knock.ParticleCount > 0);
        Assert.Empty(f.Errors);
    }
}
