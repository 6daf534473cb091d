using Platform;

/// <summary>The glass game's haptics: a medium pulse for every shot, a light one for a ball's first glass hit
/// (later hits of the same ball play nothing) and a success pulse for a won level, each behind its switch.</summary>
public class LumenhopVibrationBridge : Behaviour
{
    internal VibrationManager? _vm;
    public bool VibrateOnBallCollideGlass = true;
    public bool VibrateOnBallFired = true;
    public bool VibrateOnGameWon = true;

    private LumenhopCannonManager? _cannon;
    private GameplayManager? _manager;

    protected override void Start()
    {
        _vm = VibrationManager.Instance;
        _cannon = LumenhopCannonManager.Instance;
        if (_cannon != null)
        {
            _cannon.OnCurrentBallChanged.AddListener(OnCurrentBallChanged);
            _cannon.OnBallCollidedFirstGlassEvent.AddListener(OnBallCollidedFirstGlass);
        }
        _manager = GameplayManager.Instance;
        _manager?.OnGameWon.AddListener(OnGameWon);
    }

    protected override void OnDestroy()
    {
        if (Alive(_cannon))
        {
            _cannon!.OnCurrentBallChanged.RemoveListener(OnCurrentBallChanged);
            _cannon.OnBallCollidedFirstGlassEvent.RemoveListener(OnBallCollidedFirstGlass);
        }
        if (Alive(_manager)) _manager!.OnGameWon.RemoveListener(OnGameWon);
        _cannon = null;
        _manager = null;
    }

    private void OnCurrentBallChanged(LumenhopBall? ball)
    {
        if (VibrateOnBallFired) Vibrate(HapticType.MediumImpact);
    }

    private void OnBallCollidedFirstGlass()
    {
        if (VibrateOnBallCollideGlass) Vibrate(HapticType.LightImpact);
    }

    private void OnGameWon(int levelIndex)
    {
        if (VibrateOnGameWon) Vibrate(HapticType.Success);
    }

    private void Vibrate(HapticType type)
    {
        if (!Alive(_vm)) _vm = VibrationManager.Instance;
        _vm?.Vibrate(type);
    }
}
