/*
 * Walks the "state-demo" scene once round its loop: menu, level 1, won, level 2, lost, retry.
 * Buttons and keys cause each change, and GameLogic's current state, the driver's labels and the
 * level clones in the scene confirm it. The steps after each input give the state change time to
 * happen, so they have to come before the checks.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Content.Tests;

public class StateDemoTests
{
    private static Vector2 Centre(SceneObject button)
    {
        var rt = (RectTransform)button.Transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }

    [Fact]
    public void PlayWinNextLoseRetryWalksTheLevelLoop()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("state-demo");
        f.Step(2);
        var logic = GameLogic.Instance!;
        var driver = EngineObject.FindObjectOfType<StateDemoDriver>()!;
        Assert.IsType<GameStateMenu>(logic.CurrentState);
        Assert.True(driver.PlayButton!.ActiveInHierarchy);
        Assert.Equal("Menu", driver.StateText!.Text);

        f.Click(Centre(driver.PlayButton));
        f.Step(3);
        Assert.IsType<GameStateGameplay>(logic.CurrentState);
        Assert.Equal("Level 1", driver.LevelText!.Text);
        // The level is found by its clone name, so this shows that a copy was really put into the
        // scene.
        Assert.NotNull(SceneObject.Find("Level 1(Clone)"));

        f.Press(KeyCode.W);
        f.Step(3);
        Assert.IsType<GameStateLevelWon>(logic.CurrentState);
        Assert.True(driver.NextButton!.ActiveInHierarchy);

        f.Click(Centre(driver.NextButton));
        f.Step(4);
        Assert.IsType<GameStateGameplay>(logic.CurrentState);
        Assert.Equal("Level 2", driver.LevelText.Text);
        // The old level must be gone as well as the new one present, or levels would pile up.
        Assert.Null(SceneObject.Find("Level 1(Clone)"));
        Assert.NotNull(SceneObject.Find("Level 2(Clone)"));

        f.Press(KeyCode.L);
        f.Step(3);
        Assert.IsType<GameStateGameOver>(logic.CurrentState);
        f.Click(Centre(driver.RetryButton!));
        f.Step(4);
        Assert.IsType<GameStateGameplay>(logic.CurrentState);
        // Losing keeps the level number: retry starts level 2 again, not level 1.
        Assert.Equal("Level 2", driver.LevelText.Text);
        Assert.Empty(f.Errors);
    }
}
