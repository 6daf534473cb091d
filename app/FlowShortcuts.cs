using Platform;

namespace App;

/// <summary>
/// The flow's development shortcuts, bound in the desktop host only: while a scene holds a
/// <see cref="GameplayManagerEditorTestBridge"/> (and its combo key is held), its keys lose, win,
/// restart, pause or resume, reset to the first level, or leave the post-result state.
/// </summary>
public sealed class FlowShortcutsModule : IAfterUpdateModule
{
    private Runtime _runtime = null!;
    private GameplayManagerEditorTestBridge? _bridge;
    private int _nextSearchFrame;

    public void Attach(Runtime runtime) => _runtime = runtime;

    public void AfterUpdate()
    {
        if (!Input.AnyKeyDown) return;
        if (_bridge == null || !_bridge.IsAlive)
        {
            _bridge = null;
            if (_runtime.Clock.FrameCount < _nextSearchFrame) return;
            _nextSearchFrame = _runtime.Clock.FrameCount + 30;
            _bridge = EngineObject.FindObjectOfType<GameplayManagerEditorTestBridge>();
            if (_bridge == null) return;
        }
        if (!_bridge.IsActiveAndEnabled || !_bridge.IsComboKeyValid) return;
        var manager = GameplayManager.Instance;
        var logic = GameLogic.Instance;
        if (manager == null || logic == null) return;

        var state = logic.CurrentState;
        if (Input.GetKeyDown(_bridge.LoseKey)) manager.GameOver();
        else if (Input.GetKeyDown(_bridge.WinKey)) manager.GameWon();
        else if (Input.GetKeyDown(_bridge.RestartKey))
        {
            if (state is GameStateGameplay or GameStateGameOver or GameStateLevelWon) logic.ChangeState<GameStatePostOver>();
        }
        else if (Input.GetKeyDown(_bridge.PauseResumeKey))
        {
            if (state is GameStateGameplay) logic.ChangeState<GameStatePaused>();
            else if (state is GameStatePaused) logic.ChangeState<GameStateGameplay>();
        }
        else if (Input.GetKeyDown(_bridge.ResetAndPlayFirstLevelKey)) LevelManager.Instance?.ResetCurrentLevelIndexTo0();
        else if (Input.GetKeyDown(_bridge.ResumePostOverKey))
        {
            if (state is GameStatePostOver) manager.ProgressToNextState();
        }
    }
}
