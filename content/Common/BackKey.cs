using Platform;

namespace Content;

/// <summary>Esc as the phone's back button, through the game flow: it closes an open settings panel; in play
/// it pauses; in the pause it leaves for the menu. Elsewhere (the menu, a result) it does nothing.</summary>
public sealed class BackKey : Behaviour
{
    /// <summary>The settings panel Esc closes first (optional).</summary>
    public GameplaySettingsView? Settings;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (Settings != null && Settings.IsAlive && Settings.IsActiveAndEnabled && Settings.IsOpened)
        {
            Settings.SetIsOpened(false);
            return;
        }
        var logic = GameLogic.Instance;
        switch (logic?.CurrentState)
        {
            case GameStateGameplay:
                logic.ChangeState<GameStatePaused>();
                break;
            case GameStatePaused:
                GameplayManager.Instance?.GoToMenu();
                break;
        }
    }
}
