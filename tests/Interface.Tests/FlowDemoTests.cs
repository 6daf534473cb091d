using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Plays the flow demo scene with the scripted pointer and keys: menu, level, result, next level,
/// a loss and a retry, and the best score after a restart.</summary>
public class FlowDemoTests
{
    private static HeadlessFixture Open(string prefsFile, string scene = "flow-demo")
    {
        var f = new HeadlessFixture(GameContent.Create(), new FilePrefsStore(prefsFile));
        f.Runtime.Scenes.LoadSceneNow(scene);
        f.Step(3);
        return f;
    }

    // Bonus gems come up at random spots and score when the player runs through them; the scripted path of
    // the first test counts coins and the win bonus only.
    private static void NoBonusGems() => EngineObject.FindObjectOfType<FlowDemoGemSpawner>()!.Template = null;

    private static SceneObject Panel(string name) => SceneObject.Find("Canvas")!.Transform.Find(name)!.SceneObject;

    private static string TextOf(string panel, string label) =>
        SceneObject.Find("Canvas")!.Transform.Find(panel)!.Find(label)!.SceneObject.GetComponent<Text>()!.Text;

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 PlayerPosition => EngineObject.FindObjectOfType<FlowDemoPlayer>()!.Transform.Position;

    /// <summary>Drags the player along the floor to <paramref name="world"/> and waits for it to arrive.</summary>
    private static void DragPlayerTo(HeadlessFixture f, Vector3 world, int frames = 50)
    {
        f.Drag(Screen(PlayerPosition), Screen(world), frames);
        f.Step(frames + 2);
    }

    private static State? Current => GameLogic.Instance!.CurrentState;

    [Fact]
    public void Menu_level_result_next_level_loss_retry_and_the_best_score_after_a_restart()
    {
        using var temp = new TempUserData();
        string prefs = temp.PathOf("prefs.json");
        using (var f = Open(prefs))
        {
            NoBonusGems();
            Assert.IsType<GameStateMenu>(Current);
            Assert.True(Panel("Menu").ActiveSelf);
            Assert.False(Panel("HUD").ActiveSelf);
            Assert.Equal("Best 0", TextOf("Menu", "MenuBest"));

            f.Click(FlowDemo.PlayButtonCenter);
            f.Step(3);
            Assert.IsType<GameStateGameplay>(Current);
            Assert.True(Panel("HUD").ActiveSelf);
            Assert.False(Panel("Menu").ActiveSelf);
            Assert.Equal("Level 1", TextOf("HUD", "Level"));
            Assert.Equal(3, LivesController.Instance!.CurrentLives);

            // Straight up runs into the red block in the middle: a life is lost and the player starts again.
            f.Hold(KeyCode.UpArrow);
            f.Step(70);
            f.Release(KeyCode.UpArrow);
            f.Step();
            Assert.Equal(2, LivesController.Instance.CurrentLives);
            Assert.Equal("Lives 2", TextOf("HUD", "Lives"));
            Assert.True(PlayerPosition.Z < -3f); // back near the start

            // A coin: the score, the progress and (caught up over a few frames) the shown score.
            var coin = new Vector3(-2f, 0.5f, -2.5f);
            DragPlayerTo(f, coin);
            f.Step(30);
            var score = ScoreManager.Instance!;
            Assert.Equal(10, score.CurrentScore);
            Assert.Equal(10, score.DisplayScore);
            Assert.Equal("Score 10", TextOf("HUD", "Score"));
            Assert.Equal(0.2f, ProgressController.Instance!.ProgressValue, 4);

            // Round the block on the left to the goal: a win with two lives adds 200.
            DragPlayerTo(f, new Vector3(-3f, 0.5f, 3f));
            DragPlayerTo(f, new Vector3(0f, 0.5f, 5.7f));
            Assert.IsType<GameStateLevelWon>(Current);
            Assert.True(Panel("Won").ActiveSelf);
            Assert.Equal(210, score.CurrentScore);
            Assert.Equal("Score 210", TextOf("Won", "WinScore"));
            Assert.Equal("Best 210", TextOf("Won", "WinBest"));
            Assert.Equal("Level 1 done!", TextOf("Won", "WinTitle"));

            f.Click(FlowDemo.NextButtonCenter);
            f.Step(4);
            Assert.IsType<GameStateGameplay>(Current);
            Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
            Assert.Equal("Level 2", TextOf("HUD", "Level"));
            Assert.Equal(210, score.CurrentScore); // the next level keeps the score
            Assert.Equal(3, LivesController.Instance.CurrentLives);
            Assert.Equal(0f, ProgressController.Instance.ProgressValue);

            // Three runs into a red block lose the level.
            for (int i = 0; i < 3; i++) DragPlayerTo(f, new Vector3(-1.5f, 0.5f, -2f), 30);
            Assert.IsType<GameStateGameOver>(Current);
            Assert.True(Panel("Lost").ActiveSelf);

            f.Click(FlowDemo.RetryButtonCenter);
            f.Step(4);
            Assert.IsType<GameStateGameplay>(Current);
            Assert.Equal(1, LevelManager.Instance.CurrentLevelIndex); // the same level again
            Assert.Equal(0, score.CurrentScore); // a fresh run
            Assert.Equal(210, score.MaxScore);
            Assert.Empty(f.Errors);
        }

        using (var f = Open(prefs))
        {
            Assert.Equal("Best 210", TextOf("Menu", "MenuBest"));
            Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_menu_fits_the_screen_centred_at_any_size_and_its_Play_button_starts_the_level(int width, int height)
    {
        using var temp = new TempUserData();
        using var f = new HeadlessFixture(GameContent.Create(), new FilePrefsStore(temp.PathOf("prefs.json")));
        Platform.Screen.SetResolution(width, height);
        f.Runtime.Scenes.LoadSceneNow("flow-demo");
        f.Step(3);

        var menu = (RectTransform)Panel("Menu").Transform;
        menu.GetWorldCorners(out var bl, out _, out var tr, out _);
        Assert.True(bl.X >= -0.5f && bl.Y >= -0.5f && tr.X <= width + 0.5f && tr.Y <= height + 0.5f,
            $"menu from ({bl.X}, {bl.Y}) to ({tr.X}, {tr.Y}) on a {width}x{height} screen");
        Assert.Equal(width / 2f, (bl.X + tr.X) / 2f, 1);
        Assert.Equal(height / 2f, (bl.Y + tr.Y) / 2f, 1);
        // The frame fills the screen along one side at least.
        Assert.True(tr.X - bl.X >= width - 1f || tr.Y - bl.Y >= height - 1f);

        f.Click(FlowDemo.ToScreen(FlowDemo.PlayButtonCenter));
        f.Step(3);
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Health_drained_to_zero_in_the_damage_zone_loses_the_level_and_a_retry_refills_it()
    {
        using var temp = new TempUserData();
        using var f = Open(temp.PathOf("prefs.json"));
        f.Click(FlowDemo.PlayButtonCenter);
        f.Step(3);
        var health = EngineObject.FindObjectOfType<HealthEntityController>()!;
        Assert.Equal(5f, health.CurrentHealth);

        DragPlayerTo(f, new Vector3(3f, 0.5f, -4.5f));
        for (int i = 0; i < 600 && Current is GameStateGameplay; i++) f.Step();
        Assert.IsType<GameStateGameOver>(Current);
        Assert.Equal(0f, health.CurrentHealth);
        Assert.Equal(3, LivesController.Instance!.CurrentLives);
        Assert.True(Panel("Lost").ActiveSelf);
        Assert.Equal("Out of health", TextOf("Lost", "LoseTitle"));

        f.Click(FlowDemo.RetryButtonCenter);
        f.Step(4);
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Equal(5f, health.CurrentHealth);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_progress_bar_follows_the_level_and_passing_halfway_floats_a_word()
    {
        using var temp = new TempUserData();
        using var f = Open(temp.PathOf("prefs.json"));
        f.Click(FlowDemo.PlayButtonCenter);
        f.Step(3);
        var bar = SceneObject.Find("ProgressBack")!.GetComponent<Slider>()!;
        Assert.Equal(0f, bar.Value);
        ProgressController.Instance!.SetProgress(0.4f);
        Assert.Equal(0.4f, bar.Value);
        Assert.Empty(HudRig.ItemTexts());
        ProgressController.Instance.SetProgress(0.6f);
        Assert.Equal(new[] { "Halfway!" }, HudRig.ItemTexts());
        f.Step(90);
        Assert.Empty(HudRig.Items()); // gone once it has risen
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_scripted_variant_plays_on_through_the_levels_by_itself()
    {
        using var temp = new TempUserData();
        using var f = Open(temp.PathOf("prefs.json"), "flow-demo-scripted");
        int wonAt = -1;
        for (int frame = 0; frame < 1500 && wonAt < 0; frame++)
        {
            f.Step();
            if (Current is GameStateLevelWon) wonAt = frame;
        }
        Assert.True(wonAt > 0, "the scripted run never won level 1");
        f.Step(120);
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);

        // Levels 2 and 3 too, and on into the next round of the three.
        for (int frame = 0; frame < 3000 && LevelManager.Instance.CurrentLevelIndex < 3; frame++) f.Step();
        Assert.Equal(3, LevelManager.Instance.CurrentLevelIndex);
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Empty(f.Errors);
    }
}
