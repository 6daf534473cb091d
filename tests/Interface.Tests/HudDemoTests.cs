/*
 * Runs the "hud-demo" scene in a headless runtime and checks it as a player would, through labels,
 * panel bounds and the current game state. Each test opens a fixture, sends keys or clicks and
 * steps frames before asserting. The lookup helpers take no fixture and read the scene loaded at
 * that moment, so they work only after a load. Timing matters throughout, since a started level
 * stays frozen until its countdown ends.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Plays the HUD demo with scripted keys and clicks.</summary>
public class HudDemoTests
{
    /// <summary>
    /// The saved level is stored before the scene loads, so the level services find it from their
    /// first frame. The index is zero-based: 0 opens level 1. The caller disposes the fixture.
    /// </summary>
    private static HeadlessFixture Open(int savedLevel = 0)
    {
        var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, savedLevel);
        f.Runtime.Scenes.LoadSceneNow("hud-demo");
        f.Step(3);
        return f;
    }

    private static string TextOf(string name) => SceneObject.Find(name)!.GetComponent<Text>()!.Text;

    private static State? Current => GameLogic.Instance!.CurrentState;

    /// <summary>
    /// Serves as a motion probe: equal readings some frames apart mean play is frozen.
    /// </summary>
    private static Quaternion CubeRotation => SceneObject.Find("Cube")!.Transform.Rotation;

    /// <summary>
    /// The two frames let the scene react before the caller asserts, and they count towards any
    /// countdown or animation running.
    /// </summary>
    private static void Key(HeadlessFixture f, KeyCode key)
    {
        f.Press(key);
        f.Step(2);
    }

    /// <summary>
    /// Two opposite corners describe the rectangle fully only while it is unrotated. A missing
    /// object throws here instead of failing an assertion.
    /// </summary>
    private static Rect Bounds(string name)
    {
        ((RectTransform)SceneObject.Find(name)!.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        return Rect.MinMaxRect(bl.X, bl.Y, tr.X, tr.Y);
    }

    // Every panel the level shows stays on screen and clear of the head-up views around it.
    private static void AssertClearOfTheHud(string panel, int width, int height)
    {
        var p = Bounds(panel);
        // Half a unit of slack absorbs layout rounding, so on a 540 wide screen a right edge of
        // 540.5 still passes. The overlap check below has no such slack.
        Assert.True(p.XMin >= -0.5f && p.YMin >= -0.5f && p.XMax <= width + 0.5f && p.YMax <= height + 0.5f, $"{panel} {p} off a {width}x{height} screen");
        foreach (var name in new[] { "Score", "Level Number", "Level Node 0", "Life 2", "Progress", "Progress Percent", "Keys" })
            Assert.False(p.Overlaps(Bounds(name)), $"{panel} {p} covers {name} {Bounds(name)} on a {width}x{height} screen");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_start_pause_and_result_panels_leave_the_progress_bar_and_the_other_views_uncovered(int width, int height)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        Platform.Screen.SetResolution(width, height);
        f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, 0);
        f.Runtime.Scenes.LoadSceneNow("hud-demo");
        f.Step(3);
        AssertClearOfTheHud("Menu Panel", width, height);

        Key(f, KeyCode.Return);
        // 3.5 seconds outlast the countdown from 3, so the pause comes during running play.
        f.StepSeconds(3.5f);
        Key(f, KeyCode.P);
        Assert.IsType<GameStatePaused>(Current);
        AssertClearOfTheHud("Pause Panel", width, height);

        Key(f, KeyCode.P);
        // The preceding P has resumed play, so the win is triggered from gameplay and not from the
        // pause state.
        Key(f, KeyCode.W);
        f.Step(3);
        Assert.IsType<GameStateLevelWon>(Current);
        AssertClearOfTheHud("Result Panel", width, height);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_level_counts_down_frozen_then_scores_clicks_loses_a_life_moves_on_and_wins()
    {
        using var f = Open();
        Assert.IsType<GameStateMenu>(Current);
        Assert.True(SceneObject.Find("Menu Panel")!.ActiveSelf);

        Key(f, KeyCode.Return);
        Assert.IsType<GameStateGameplay>(Current);
        var countdown = StartCountdownView.Instance!;
        Assert.True(countdown.IsFrozen);
        Assert.Equal("3", TextOf("Countdown"));
        var frozen = CubeRotation;
        f.Step(60);
        Assert.Equal(frozen, CubeRotation);
        Assert.Equal("2", TextOf("Countdown"));

        // A click during the countdown lands on its blocker and scores nothing.
        f.Click(new Vector2(300f, 300f));
        f.Step(3);
        Assert.Equal(0, ScoreManager.Instance!.CurrentScore);

        f.Step(110);
        Assert.False(countdown.IsFrozen);
        Assert.Equal(1f, Time.TimeScale);
        // Without this check, a cube that never turns would also satisfy the frozen comparison
        // above.
        Assert.NotEqual(frozen, CubeRotation);

        // Same point as the blocked click, so the ended countdown is what makes this one score.
        f.Click(new Vector2(300f, 300f));
        f.Step(2);
        Assert.Equal(5, ScoreManager.Instance.CurrentScore);
        Assert.Equal(new[] { "+5" }, HudRig.ItemTexts());
        // The score manager already holds 5 while the "+5" is still in flight; the label is read
        // only after the 90 frames that let it arrive.
        var flying = HudRig.Items()[0];
        Assert.True(flying.ShouldOverrideEndPosition);
        Assert.Equal(SceneObject.Find("Score")!.Transform.Position, flying.OverrideEndPosition);
        f.Step(90);
        Assert.Empty(HudRig.Items()); // arrived and removed
        Assert.Equal("5", TextOf("Score"));

        Key(f, KeyCode.G);
        f.Step(30);
        Assert.Equal("10%", TextOf("Progress Percent"));

        Key(f, KeyCode.P);
        Assert.IsType<GameStatePaused>(Current);
        Assert.Equal(0f, Time.TimeScale);
        Key(f, KeyCode.P);
        Assert.IsType<GameStateGameplay>(Current);

        Key(f, KeyCode.L);
        var lives = SceneObject.Find("HUD Canvas")!.GetComponent<LivesView>()!;
        // Lives go from the end of the list: the first loss recolours image 2 and leaves image 1
        // normal.
        Assert.Equal(lives.LifeLostColor, lives.LivesImageList[2].Color);
        Assert.Equal(lives.LifeNormalColor, lives.LivesImageList[1].Color);

        Key(f, KeyCode.W);
        Assert.IsType<GameStateLevelWon>(Current);
        Assert.Empty(HudRig.ItemTexts()); // a life was lost: no praise
        Assert.Equal("Level complete!", EngineObject.FindObjectOfType<HudDemoControls>()!.ResultTitle!.Text);

        Key(f, KeyCode.N);
        Assert.IsType<GameStateGameplay>(Current);
        Assert.Equal("2", TextOf("Level Number"));
        // The instance fetched on the first level is reused here, so this also shows that the same
        // countdown freezes play again on the next level.
        Assert.True(countdown.IsFrozen);
        f.Step(180);
        Key(f, KeyCode.W);
        Assert.Equal(new[] { "Perfect!" }, HudRig.ItemTexts());
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The saved index is that of the level won first; the prefix and number belong to the one
    /// after it. Saved 3 leads to index 4, the fifth level, shown as Bonus 1; saved 8 leads to the
    /// tenth, Bonus 2; saved 5 leads to index 6, shown as Level 7, so bonus levels still use up a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(3, "Bonus", "1")]
    [InlineData(8, "Bonus", "2")]
    [InlineData(5, "Level", "7")]
    public void Every_fifth_level_is_a_bonus_level(int savedLevel, string prefix, string number)
    {
        using var f = Open(savedLevel);
        Key(f, KeyCode.Return);
        f.Step(180);
        Key(f, KeyCode.W);
        Key(f, KeyCode.N);
        Assert.Equal(prefix, TextOf("Level Prefix"));
        Assert.Equal(number, TextOf("Level Number"));
    }

    [Fact]
    public void Steady_frames_of_play_allocate_nothing()
    {
        using var f = Open();
        Key(f, KeyCode.Return);
        Key(f, KeyCode.G);
        f.Step(240); // past the countdown, the progress bar settled
        // This counter only grows, so a collection cannot hide an allocation, but it covers the
        // current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
