using Platform;

/// <summary>
/// The tween controller's operations over one editor tween component, without the controller base: no
/// preprocessors and no one-shot completion callback. The tween is prepared when the component is created,
/// or at the first use of <see cref="MyTween"/>.
/// </summary>
public class TrvTweenControllerTweenStandalone : TrvTweenControllerStateBase
{
    public TweenComponent? MyTweenAnimation;
    internal bool _didPrepare;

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

    public override void PlayForward()
    {
        var tween = LiveTween();
        if (tween == null) return;
        tween.Restart();
        _isForward = true;
        MarkPlaying();
    }

    public override void PlayBackward()
    {
        _isForward = false;
        var tween = LiveTween();
        if (tween == null) return;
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

    public void SetToStart() => LiveTween()?.Rewind();

    public void SetToEnd() => LiveTween()?.Complete();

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
