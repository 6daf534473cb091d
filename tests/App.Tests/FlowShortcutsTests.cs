/*
 * Checks that a win key set on a bridge component ends a level as won only when
 * FlowShortcutsModule was added to the runtime and left shift is held; with either one missing,
 * the game stays in gameplay.
 */
using App;
using Content;
using Platform;
using Testing;

namespace App.Tests;

public class FlowShortcutsTests
{
    [Theory]
    [InlineData(true, true, typeof(GameStateLevelWon))]
    [InlineData(true, false, typeof(GameStateGameplay))]
    [InlineData(false, true, typeof(GameStateGameplay))]
    public void TheWinKeyWinsOnlyWithTheComboKeyHeldAndOnlyInTheDesktopHost(bool withModule, bool holdCombo, Type expected)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        if (withModule) f.Runtime.AddModule(new FlowShortcutsModule());
        f.Runtime.Scenes.LoadSceneNow("state-demo");
        // The demo scene wins on W itself, so the bridge gets a key of its own here.
        new SceneObject("Bridge").AddComponent<GameplayManagerEditorTestBridge>().WinKey = KeyCode.K;
        f.Step(2);
        GameLogic.Instance!.ChangeState<GameStateSetup>();
        f.Step(2);
        Assert.IsType<GameStateGameplay>(GameLogic.Instance.CurrentState);
        // Shift goes down one step before K, so the combo key is already held in the frame that
        // sees the press.
        if (holdCombo) f.Hold(KeyCode.LeftShift);
        f.Step();
        f.Press(KeyCode.K);
        f.Step(2);
        Assert.IsType(expected, GameLogic.Instance.CurrentState);
    }
}
