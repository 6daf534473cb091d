using Platform;

/// <summary>
/// The tween controller's operations over one editor tween component, driven through the component's own
/// operations and its own completion and rewind events (switched on by <see cref="PrepareTween"/> or by
/// content).
/// </summary>
public class TrvTweenController : Behaviour
{
    public TweenComponent? MyTweenAnimation;
    internal TrvTweenStateLocation _locationState = TrvTweenStateLocation.Start;
    internal TrvTweenStatePlayback _playbackState = TrvTweenStatePlayback.NotPlaying;
    internal bool _isForward = true;

    public TrvTweenStateLocation LocationState => _locationState;
    public TrvTweenStatePlayback PlaybackState => _playbackState;
    public bool IsForward => _isForward;

    protected override void Reset()
    {
        MyTweenAnimation ??= GetComponent<TweenComponent>();
    }

    protected override void Awake()
    {
        if (!Alive(MyTweenAnimation))
        {
            Log.Error("No MyTweenAnimation assigned on this object \"" + SceneObject.Name + "\"", this);
            return;
        }
        MyTweenAnimation!.OnRewind.AddListener(OnRewind);
        MyTweenAnimation.OnComplete.AddListener(OnComplete);
    }

    /// <summary>Switches the component's auto-kill and auto-play off and its completion and rewind events on.</summary>
    public void PrepareTween()
    {
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.AutoKill = false;
        MyTweenAnimation.AutoPlay = false;
        MyTweenAnimation.HasOnComplete = true;
        MyTweenAnimation.HasOnRewind = true;
    }

    public void PlayForward()
    {
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.DoRestart();
        _isForward = true;
        _locationState = TrvTweenStateLocation.Between;
        _playbackState = TrvTweenStatePlayback.Playing;
    }

    public void PlayBackward()
    {
        _isForward = false;
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.DoComplete();
        MyTweenAnimation.DoPlayBackwards();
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
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.DoPause();
        _playbackState = TrvTweenStatePlayback.Paused;
    }

    public void Resume()
    {
        if (_playbackState != TrvTweenStatePlayback.Paused)
        {
            Log.Error("Cannot resume non-paused", this);
            return;
        }
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.DoPlay();
        _playbackState = TrvTweenStatePlayback.Playing;
    }

    public void ReverseDirection()
    {
        if (_playbackState == TrvTweenStatePlayback.NotPlaying)
        {
            Log.Error("Cannot reverse non-playing", this);
            return;
        }
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.DoFlip();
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

    public void SetToStart()
    {
        if (Alive(MyTweenAnimation)) MyTweenAnimation!.DoRewind();
    }

    public void SetToEnd()
    {
        if (Alive(MyTweenAnimation)) MyTweenAnimation!.DoComplete();
    }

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
}
