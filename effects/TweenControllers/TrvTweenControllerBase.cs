using Platform;

/// <summary>
/// A stateful front over a tween that designers configure in the editor: plays it forward or backward,
/// pauses, resumes, reverses, or jumps to its start or end, and tracks where it stands and whether it
/// plays. The tween is prepared once, when created or before the first frame, and at the latest by the
/// first operation; preprocessors may change the editor tween's settings before it is built.
/// </summary>
public abstract class TrvTweenControllerBase : Behaviour
{
    /// <summary>When the controller prepares its tween on its own.</summary>
    public enum TrvTweenPrepareLocation
    {
        WhenCreated = 0,
        BeforeFirstFrame = 1,
    }

    public TrvTweenPrepareLocation PrepareLocation = TrvTweenPrepareLocation.WhenCreated;
    /// <summary>Run once, in list order, before the tween is built.</summary>
    public List<TrvTweenPreprocessorBase> PreprocessorList = new();
    internal TrvTweenStateLocation _locationState = TrvTweenStateLocation.Start;
    internal TrvTweenStatePlayback _playbackState = TrvTweenStatePlayback.NotPlaying;
    internal bool _isForward = true;
    internal bool _didPrepare;
    private Action? _onComplete;

    /// <summary>The tween the controller drives.</summary>
    protected abstract TweenBase? _customTween { get; }

    protected override void Awake()
    {
        if (PrepareLocation == TrvTweenPrepareLocation.WhenCreated) TryPrepare();
    }

    protected override void Start()
    {
        if (PrepareLocation == TrvTweenPrepareLocation.BeforeFirstFrame) TryPrepare();
    }

    /// <summary>Builds the tween.</summary>
    protected abstract void Prepare();

    public TrvTweenStateLocation LocationState => _locationState;
    public TrvTweenStatePlayback PlaybackState => _playbackState;
    public bool IsForward => _isForward;

    /// <summary>The prepared tween.</summary>
    public TweenBase? MyTween
    {
        get
        {
            TryPrepare();
            return _customTween;
        }
    }

    public void PlayForward()
    {
        var tween = LiveTween();
        tween?.Restart();
        _isForward = true;
        _locationState = TrvTweenStateLocation.Between;
        _playbackState = TrvTweenStatePlayback.Playing;
        if (tween == null) OnComplete();
    }

    /// <summary>Jumps to the end (completing the tween) and plays it back to the start.</summary>
    public void PlayBackward()
    {
        _isForward = false;
        var tween = LiveTween();
        if (tween == null)
        {
            OnComplete();
            return;
        }
        tween.Complete();
        tween.PlayBackwards();
        _locationState = TrvTweenStateLocation.Between;
        _playbackState = TrvTweenStatePlayback.Playing;
    }

    public void Pause()
    {
        if (_playbackState != TrvTweenStatePlayback.Playing)
        {
            Log.Error("Cannot pause non-playing", this);
            return;
        }
        LiveTween()?.Pause();
        _playbackState = TrvTweenStatePlayback.Paused;
    }

    public void Resume()
    {
        if (_playbackState != TrvTweenStatePlayback.Paused)
        {
            Log.Error("Cannot resume non-paused", this);
            return;
        }
        LiveTween()?.Play();
        _playbackState = TrvTweenStatePlayback.Playing;
    }

    /// <summary>Reverses a playing or paused tween in place; a paused tween stays paused.</summary>
    public void ReverseDirection()
    {
        if (_playbackState == TrvTweenStatePlayback.NotPlaying)
        {
            Log.Error("Cannot reverse non-playing", this);
            return;
        }
        LiveTween()?.Flip();
        _isForward = !_isForward;
    }

    /// <summary>A tween at rest plays towards its other end; a playing or paused one turns round and plays.</summary>
    public void ReverseAnyStateAndPlay()
    {
        if (_playbackState == TrvTweenStatePlayback.NotPlaying)
        {
            if (_locationState != TrvTweenStateLocation.Start) PlayBackward();
            else PlayForward();
            return;
        }
        ReverseDirection();
        if (_playbackState == TrvTweenStatePlayback.Paused) Resume();
    }

    /// <summary>Rewinds the tween, its delay included; the states follow through the rewind callback.</summary>
    public void SetToStart()
    {
        var tween = LiveTween();
        if (tween != null) tween.Rewind();
        else OnRewind();
    }

    /// <summary>Completes the tween; the states follow through the completion callback.</summary>
    public void SetToEnd()
    {
        var tween = LiveTween();
        if (tween != null) tween.Complete();
        else OnComplete();
    }

    /// <summary>Stores a callback called once at the next completion, replacing an earlier one.</summary>
    public void SetOnComplete(Action? callback) => _onComplete = callback;

    public void OnRewind()
    {
        _locationState = TrvTweenStateLocation.Start;
        _playbackState = TrvTweenStatePlayback.NotPlaying;
    }

    public void OnComplete()
    {
        _locationState = TrvTweenStateLocation.End;
        _playbackState = TrvTweenStatePlayback.NotPlaying;
        // Cleared before the call, so a callback that sets a new one keeps it.
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    private void TryPrepare()
    {
        if (_didPrepare) return;
        _didPrepare = true;
        for (int i = 0; i < PreprocessorList.Count; i++)
        {
            var preprocessor = PreprocessorList[i];
            if (Alive(preprocessor)) preprocessor.Prepare();
        }
        Prepare();
    }

    // Without a tween there is nothing to play: operations finish at once, so nothing waits on them forever.
    private TweenBase? LiveTween()
    {
        TryPrepare();
        var tween = _customTween;
        if (tween != null && tween.IsActive) return tween;
        Log.Error(GetType().Name + " - no tween to control on \"" + Name + "\"", this);
        return null;
    }
}
