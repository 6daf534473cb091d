using Platform;

/// <summary>Plays the game's event sounds: start, loss, win (a perfect win with every life kept), a progress
/// point passed and a life lost.</summary>
public class AudioBridge : Behaviour
{
    public AudioSFXData SFXGameStart = new();
    public AudioSFXData SFXGameOver = new();
    public AudioSFXData SFXGameWon = new();
    public AudioSFXData SFXGameWonPerfect = new();
    public AudioSFXData SFXDifferenceProgress = new();
    public AudioSFXData SFXOnLifeLost = new();
    internal LivesController? _livesManager;
    internal AudioManager? _audioManager;

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) Log.Error("AudioBridge - no GameplayManager in the scene", this);
        else
        {
            manager.OnGameStart.AddListener(HandleGameStart);
            manager.OnGameOver.AddListener(HandleGameOver);
            manager.OnGameWon.AddListener(HandleGameWon);
        }
        ProgressController.Instance?.OnReportProgressPointPassed.AddListener(HandleProgressPointPassed);
        _livesManager = LivesController.Instance;
        _livesManager?.OnLifeLost.AddListener(HandleLifeLost);
        _audioManager = AudioManager.Instance;
    }

    /// <summary>Plays a record through the scene's audio manager.</summary>
    public void PlayAudioSFXData(AudioSFXData data)
    {
        if (!IsAlive) return;
        var audio = Alive(_audioManager) ? _audioManager : AudioManager.Require(this);
        audio?.PlayAudioSFXData(data);
    }

    private void HandleGameStart(int levelIndex) => PlayAudioSFXData(SFXGameStart);

    private void HandleGameOver(int levelIndex) => PlayAudioSFXData(SFXGameOver);

    private void HandleGameWon(int levelIndex)
    {
        bool perfect = Alive(_livesManager) && _livesManager!.HasAllLives;
        PlayAudioSFXData(perfect ? SFXGameWonPerfect : SFXGameWon);
    }

    private void HandleProgressPointPassed() => PlayAudioSFXData(SFXDifferenceProgress);

    // The last life lost ends the level, whose own sound follows.
    private void HandleLifeLost(int livesLeft)
    {
        if (livesLeft > 0) PlayAudioSFXData(SFXOnLifeLost);
    }
}
