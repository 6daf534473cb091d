using Platform;

/// <summary>Plays a camera-rig timeline on the engine's timeline player and tells the content when it starts
/// and stops playing.</summary>
public class CustomCamrigTimelineController : Behaviour
{
    [ContentField] internal TimelinePlayer? _playableDirector;
    [ContentField] internal TimelineAsset? _playableAsset;
    [ContentField] internal TimelineWrapMode _directorWrapMode = TimelineWrapMode.None;
    public EngineEvent OnPlayed = new();
    public EngineEvent OnStopped = new();

    private TimelinePlayer? _subscribed;

    protected override void Reset() => _playableDirector = GetComponent<TimelinePlayer>();

    protected override void Awake()
    {
        if (!Alive(_playableDirector)) return;
        _subscribed = _playableDirector;
        _subscribed!.Played += HandlePlayed;
        _subscribed.Stopped += HandleStopped;
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.Played -= HandlePlayed;
        _subscribed.Stopped -= HandleStopped;
        _subscribed = null;
    }

    /// <summary>Plays the configured timeline with the configured wrap mode, or else the player's own one.</summary>
    public void Play()
    {
        if (!HasPlayer()) return;
        if (_playableAsset != null) _playableDirector!.Play(_playableAsset, _directorWrapMode);
        else _playableDirector!.Play();
    }

    public void Stop()
    {
        if (HasPlayer()) _playableDirector!.Stop();
    }

    private bool HasPlayer()
    {
        if (Alive(_playableDirector)) return true;
        Log.Error("CustomCamrigTimelineController - no timeline player on \"" + SceneObject.Name + "\"", this);
        return false;
    }

    private void HandlePlayed(TimelinePlayer player) => OnPlayed.Invoke();

    private void HandleStopped(TimelinePlayer player) => OnStopped.Invoke();
}
