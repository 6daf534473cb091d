using Platform;

/// <summary>
/// The play state every tween controller keeps over its tween: where the tween stands, whether it plays and
/// in which direction, and the rules of the operations that only change how it plays (pause, resume,
/// reverse). Each controller says how it plays forward or backward and how it reaches its tween.
/// </summary>
public abstract class TrvTweenControllerStateBase : Behaviour
{
    internal TrvTweenStateLocation _locationState = TrvTweenStateLocation.Start;
    internal TrvTweenStatePlayback _playbackState = TrvTweenStatePlayback.NotPlaying;
    internal bool _isForward = true;

    public TrvTweenStateLocation LocationState => _locationState;
    public TrvTweenStatePlayback PlaybackState => _playbackState;
    public bool IsForward => _isForward;

    public abstract void PlayForward();
    public abstract void PlayBackward();

    /// <summary>Pauses the tween; false when there was none and the state must stay.</summary>
    protected abstract bool PauseTween();

    /// <summary>Plays the paused tween on; false when there was none and the state must stay.</summary>
    protected abstract bool PlayTween();

    /// <summary>Flips the tween's direction in place; false when there was none and the state must stay.</summary>
    protected abstract bool FlipTween();

    public void Pause()
    {
        if (_playbackState != TrvTweenStatePlayback.Playing)
        {
            Log.Error("Cannot pause non-playing", this);
            return;
        }
        if (!PauseTween()) return;
        _playbackState = TrvTweenStatePlayback.Paused;
    }

    public void Resume()
    {
        if (_playbackState != TrvTweenStatePlayback.Paused)
        {
            Log.Error("Cannot resume non-paused", this);
            return;
        }
        if (!PlayTween()) return;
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
        if (!FlipTween()) return;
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

    public void OnRewind()
    {
        _locationState = TrvTweenStateLocation.Start;
        _playbackState = TrvTweenStatePlayback.NotPlaying;
    }

    public virtual void OnComplete()
    {
        _locationState = TrvTweenStateLocation.End;
        _playbackState = TrvTweenStatePlayback.NotPlaying;
    }

    /// <summary>Play forward or backward: the states of a tween under way.</summary>
    protected void MarkPlaying()
    {
        _locationState = TrvTweenStateLocation.Between;
        _playbackState = TrvTweenStatePlayback.Playing;
    }
}
