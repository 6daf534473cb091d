using Platform;

/// <summary>A tween controller over one editor tween component.</summary>
public class TrvTweenControllerTween : TrvTweenControllerBase
{
    public TweenComponent? MyTweenAnimation;

    protected override TweenBase? _customTween => Alive(MyTweenAnimation) ? MyTweenAnimation!.Tween : null;

    protected override void Reset()
    {
        MyTweenAnimation ??= GetComponent<TweenComponent>();
    }

    protected override void Prepare()
    {
        if (Alive(MyTweenAnimation)) PrepareTweenComponent(MyTweenAnimation!, OnComplete, OnRewind);
    }

    /// <summary>Sets the component up for a controller and creates its tween: no auto-play or auto-kill, and
    /// completion and rewind events that call only the controller (listeners set on them are dropped).</summary>
    internal static void PrepareTweenComponent(TweenComponent component, Action onComplete, Action onRewind)
    {
        component.AutoPlay = false;
        component.AutoKill = false;
        component.HasOnComplete = true;
        component.OnComplete = new EngineEvent();
        component.OnComplete.AddListener(onComplete);
        component.HasOnRewind = true;
        component.OnRewind = new EngineEvent();
        component.OnRewind.AddListener(onRewind);
        component.CreateTween();
    }
}
