/*
 * Subscribes empty handlers to gameplay and rewarded-video events in Start and removes the same
 * handlers in OnDestroy, so the events arrive here without effect. Both managers are looked up
 * once and kept in fields, because removal must go to the instance that was subscribed to. Either
 * may be missing, and then its events are skipped.
 */
using Platform;

/// <summary>The bridge of an event tracker that is not connected: it listens to the game's sessions and
/// levels and to the rewarded videos, and reports nothing.</summary>
public class KilnworkToBriscokitEventTrackingBridge : Behaviour
{
    private GameplayManager? _manager;
    private TarvelBriscoAdsManager? _ads;

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        if (_manager != null)
        {
            _manager.OnSessionStart.AddListener(OnSessionStart);
            _manager.OnGameOver.AddListener(OnGameOver);
            _manager.OnGameStart.AddListener(OnGameStart);
            _manager.OnGameWon.AddListener(OnGameWon);
        }
        _ads = TarvelBriscoAdsManager.Instance;
        if (_ads != null)
        {
            _ads.OnShowingRewardVideo.AddListener(OnShowingRewardVideo);
            _ads.OnRewardVideoCompletedEvent.AddListener(OnRewardVideoCompleted);
        }
    }

    protected override void OnDestroy()
    {
        // The liveness test covers a manager that was not found at start and one destroyed before
        // this component; neither is touched.
        if (EngineObject.Alive(_manager))
        {
            _manager!.OnSessionStart.RemoveListener(OnSessionStart);
            _manager.OnGameOver.RemoveListener(OnGameOver);
            _manager.OnGameStart.RemoveListener(OnGameStart);
            _manager.OnGameWon.RemoveListener(OnGameWon);
        }
        if (EngineObject.Alive(_ads))
        {
            _ads!.OnShowingRewardVideo.RemoveListener(OnShowingRewardVideo);
            _ads.OnRewardVideoCompletedEvent.RemoveListener(OnRewardVideoCompleted);
        }
    }

    /// <summary>
    /// The parameter lists must match the events' argument types, or the AddListener and
    /// RemoveListener calls no longer compile.
    /// </summary>
    private void OnSessionStart() { }
    private void OnGameOver(int levelIndex) { }
    private void OnGameStart(int levelIndex) { }
    private void OnGameWon(int levelIndex) { }
    private void OnShowingRewardVideo(VideoIntentType intent) { }
    private void OnRewardVideoCompleted(bool watched, VideoIntentType intent) { }
}
