using Platform;

/// <summary>Development shortcuts for testing the flow from the keyboard: win, lose, restart, pause and
/// resume, restart from the first level, leave the post-result state.</summary>
public class GameplayManagerEditorTestBridge : Behaviour
{
    public bool UseComboKeyForActivation = true;
    public KeyCode ComboKeyForActivation = KeyCode.LeftShift;
    public KeyCode LoseKey = KeyCode.Q;
    public KeyCode WinKey = KeyCode.W;
    public KeyCode RestartKey = KeyCode.R;
    public KeyCode PauseResumeKey = KeyCode.Space;
    public KeyCode ResetAndPlayFirstLevelKey = KeyCode.E;
    public KeyCode ResumePostOverKey = KeyCode.S;

    public bool IsComboKeyValid => !UseComboKeyForActivation || Input.GetKey(ComboKeyForActivation);

    protected override void Update()
    {
        if (!Input.AnyKeyDown || !IsComboKeyValid) return;
        var manager = GameplayManager.Instance;
        var logic = GameLogic.Instance;
        if (manager == null || logic == null) return;

        if (Input.GetKeyDown(LoseKey)) manager.GameOver();
        else if (Input.GetKeyDown(WinKey)) manager.GameWon();
        else if (Input.GetKeyDown(RestartKey))
        {
            if (logic.CurrentState is GameStateGameplay or GameStateGameOver or GameStateLevelWon) logic.ChangeState<GameStatePostOver>();
        }
        else if (Input.GetKeyDown(PauseResumeKey))
        {
            if (logic.CurrentState is GameStateGameplay) logic.ChangeState<GameStatePaused>();
            else if (logic.CurrentState is GameStatePaused) logic.ChangeState<GameStateGameplay>();
        }
        else if (Input.GetKeyDown(ResetAndPlayFirstLevelKey)) LevelManager.Instance?.ResetCurrentLevelIndexTo0();
        else if (Input.GetKeyDown(ResumePostOverKey))
        {
            if (logic.CurrentState is GameStatePostOver) manager.ProgressToNextState();
        }
    }
}
