using Platform;

/// <summary>
/// A stateful front over a tween that designers configure in the editor: plays it forward or backward,
/// pauses, resumes, reverses, or jumps to its start or end, and tracks where it stands and whether it
/// plays. The tween is prepared once, when created or before the first frame, and at the latest by the
/// first operation; preprocessors may change the editor tween's settings before it is built.
/// </summary>
public abstract class TrvTweenControllerBase : TrvTweenControllerStateBase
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

    /// <summary>The prepared tween.</summary>
    public TweenBase? MyTween
    {
        get
        {
            TryPrepare();
            return _customTween;
        }
    }

    public override void PlayForward()
    {
        var tween = LiveTween();
        tween?.Restart();
        _isForward = true;
        MarkPlaying();
        if (tween == null) OnComplete();
    }

    /// <summary>Jumps to the end (completing the tween) and plays it back to the start.</summary>
    public override void PlayBackward()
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
        MarkPlaying();
    }

    // Without a tween (logged) the states change all the same.
    protected override bool PauseTween()
    {
        LiveTween()?.Pause();
        return true;
    }

    protected override bool PlayTween()
    {
        LiveTween()?.Play();
        return true;
    }

    protected override bool FlipTween()
    {
        LiveTween()?.Flip();
        return true;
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

    public override void OnComplete()
    {
        base.OnComplete();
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
