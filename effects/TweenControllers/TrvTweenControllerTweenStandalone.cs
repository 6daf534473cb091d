using Platform;

/// <summary>
/// The tween controller's operations over one editor tween component, without the controller base: no
/// preprocessors and no one-shot completion callback. The tween is prepared when the component is created,
/// or at the first use of <see cref="MyTween"/>.
/// </summary>
public class TrvTweenControllerTweenStandalone : Behaviour
{
    public TweenComponent? MyTweenAnimation;
    internal TrvTweenStateLocation _locationState = TrvTweenStateLocation.Start;
    internal TrvTweenStatePlayback _playbackState = TrvTweenStatePlayback.NotPlaying;
    internal bool _isForward = true;
    internal bool _didPrepare;

    public TrvTweenStateLocation LocationState => _locationState;
    public TrvTweenStatePlayback PlaybackState => _playbackState;
    public bool IsForward => _isForward;

    protected override void Reset()
    {
        MyTweenAnimation ??= GetComponent<TweenComponent>();
    }

    protected override void Awake() => TryPrepare();

    /// <summary>The prepared tween.</summary>
    public TweenBase? MyTween
    {
        get
        {
            TryPrepare();
            return Alive(MyTweenAnimation) ? MyTweenAnimation!.Tween : null;
        }
    }

    public void PlayForward()
    {
        var tween = LiveTween();
        if (tween == null) return;
        tween.Restart();
        _isForward = true;
        _locationState = TrvTweenStateLocation.Between;
        _playbackState = TrvTweenStatePlayback.Playing;
    }

    public void PlayBackward()
    {
        _isForward = false;
        var tween = LiveTween();
        if (tween == null) return;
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

    public void SetToStart() => LiveTween()?.Rewind();

    public void SetToEnd() => LiveTween()?.Complete();

    public void OnRewind()
    {
        _locationState = TrvTweenStateLocation.Start;
        _playbackState = TrvTweenStatePlayback.NotPlaying;
    }

    public void OnComplete()
    {
        _locationState = TrvTweenStateLocation.End;
        _playbackState = TrvTweenStatePlayback.NotPlaying;
    }

    private void TryPrepare()
    {
        if (_didPrepare) return;
        _didPrepare = true;
        if (Alive(MyTweenAnimation)) TrvTweenControllerTween.PrepareTweenComponent(MyTweenAnimation!, OnComplete, OnRewind);
    }

    private TweenBase? LiveTween()
    {
        var tween = MyTween;
        if (tween != null && tween.IsActive) return tween;
        Log.Error("TrvTweenControllerTweenStandalone - no tween to control on \"" + Name + "\"", this);
        return null;
    }
}
