/*
 * Start subscribes to the life, loss and win events whose switches are on, and each handler plays
 * its haptic through Vibrate. The switches are read only in Start, so changing one later has no
 * effect, while the haptic types are read at each event.
 */
using Platform;

/// <summary>Plays haptics on the game events: a life lost (not the last one), a loss and a win.</summary>
public class VibrationBridge : Behaviour
{
    [ContentField] internal VibrationManager? _vm;
    public bool VibrateOnLifeLost = true;
    public HapticType LifeLostHapticType = HapticType.Warning;
    public bool VibrateOnGameOver = true;
    public HapticType GameWonHapticType = HapticType.Success;
    public bool VibrateOnGameWon = true;
    public HapticType GameOverHapticType = HapticType.Failure;

    protected override void Start()
    {
        _vm = VibrationManager.Instance;
        if (VibrateOnLifeLost) LivesController.Instance?.OnLifeLost.AddListener(HandleLifeLost);
        // With both switches off no GameplayManager is needed, so its absence is not logged.
        if (!VibrateOnGameOver && !VibrateOnGameWon) return;
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("VibrationBridge - no GameplayManager in the scene", this);
            return;
        }
        if (VibrateOnGameOver) manager.OnGameOver.AddListener(HandleGameOver);
        if (VibrateOnGameWon) manager.OnGameWon.AddListener(HandleGameWon);
    }

    private void Vibrate(HapticType hapticType)
    {
        if (!IsAlive) return;
        // A manager that was missing in Start or has been destroyed since is looked up again; if
        // there is none, nothing plays.
        var vm = Alive(_vm) ? _vm : VibrationManager.Require(this);
        vm?.Vibrate(hapticType);
    }

    // The last life lost ends the level, whose own haptic follows.
    private void HandleLifeLost(int livesLeft)
    {
        if (livesLeft > 0) Vibrate(LifeLostHapticType);
    }

    private void HandleGameOver(int levelIndex) => Vibrate(GameOverHapticType);

    private void HandleGameWon(int levelIndex) => Vibrate(GameWonHapticType);
}
