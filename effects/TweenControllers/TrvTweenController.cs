using Platform;

/// <summary>
/// The tween controller's operations over one editor tween component, driven through the component's own
/// operations and its own completion and rewind events (switched on by <see cref="PrepareTween"/> or by
/// content).
/// </summary>
public class TrvTweenController : TrvTweenControllerStateBase
{
    public TweenComponent? MyTweenAnimation;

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

    public override void PlayForward()
    {
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.DoRestart();
        _isForward = true;
        MarkPlaying();
    }

    public override void PlayBackward()
    {
        _isForward = false;
        if (!Alive(MyTweenAnimation)) return;
        MyTweenAnimation!.DoComplete();
        MyTweenAnimation.DoPlayBackwards();
        MarkPlaying();
    }

    protected override bool PauseTween()
    {
        if (!Alive(MyTweenAnimation)) return false;
        MyTweenAnimation!.DoPause();
        return true;
    }

    protected override bool PlayTween()
    {
        if (!Alive(MyTweenAnimation)) return false;
        MyTweenAnimation!.DoPlay();
        return true;
    }

    protected override bool FlipTween()
    {
        if (!Alive(MyTweenAnimation)) return false;
        MyTweenAnimation!.DoFlip();
        return true;
    }

    public void SetToStart()
    {
        if (Alive(MyTweenAnimation)) MyTweenAnimation!.DoRewind();
    }

    public void SetToEnd()
    {
        if (Alive(MyTweenAnimation)) MyTweenAnimation!.DoComplete();
    }
}
