using System.Numerics;

namespace Platform;

/// <summary>What a <see cref="TweenComponent"/> animates.</summary>
public enum TweenAnimationType
{
    /// <summary>World position to <see cref="TweenComponent.EndValue"/>.</summary>
    Move,
    LocalMove,
    /// <summary>World rotation to the Euler angles <see cref="TweenComponent.EndValue"/>.</summary>
    Rotate,
    LocalRotate,
    /// <summary>Local scale to <see cref="TweenComponent.EndValue"/>.</summary>
    Scale,
    /// <summary>Anchored position of a rect transform to (EndValue.x, EndValue.y).</summary>
    AnchoredPosition,
    /// <summary>Size delta of a rect transform to (EndValue.x, EndValue.y).</summary>
    SizeDelta,
    /// <summary>Colour to <see cref="TweenComponent.EndColor"/>: of an <see cref="IColorTweenTarget"/>, else of a
    /// sprite renderer, else of a renderer's material.</summary>
    Color,
    /// <summary>Alpha of an <see cref="IColorTweenTarget"/> to <see cref="TweenComponent.EndFloat"/>.</summary>
    Fade,
}

/// <summary>Something with a colour a tween component can animate (images, texts, sprites).</summary>
public interface IColorTweenTarget
{
    Color TweenColor { get; set; }
}

/// <summary>
/// A tween set up by content: what to animate, the end value, timing, ease, loops and flags, with
/// editor-bound start, play, completion and rewind events (each switched on by its flag). The tween is
/// created before the component's first frame unless something created it earlier (<see cref="CreateTween"/>);
/// auto-play off leaves it paused, auto-kill off keeps it for replays.
/// </summary>
public sealed class TweenComponent : Behaviour
{
    public TweenAnimationType AnimationType = TweenAnimationType.Move;

    /// <summary>The transform animated by the transform kinds (own transform when unset).</summary>
    public Transform? TargetTransform;

    /// <summary>The component animated by the colour kinds (the first <see cref="IColorTweenTarget"/> of the
    /// object when unset).</summary>
    public Component? TargetComponent;

    public Vector3 EndValue;
    public float EndFloat;
    public Color EndColor = Platform.Color.White;

    public float Duration = 1f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    public bool AutoPlay = true;
    public bool AutoKill = true;
    public bool IsRelative;
    public bool IsFrom;
    public bool IsIndependentUpdate;

    public bool HasOnStart;
    public bool HasOnPlay;
    public bool HasOnComplete;
    public bool HasOnRewind;
    public EngineEvent OnStart = new();
    public EngineEvent OnPlay = new();
    public EngineEvent OnComplete = new();
    public EngineEvent OnRewind = new();

    /// <summary>The tween this component created (null before <see cref="CreateTween"/>).</summary>
    public TweenBase? Tween { get; private set; }

    protected override void Reset()
    {
        TargetTransform = Transform;
    }

    protected override void Start()
    {
        if (Tween == null) CreateTween();
    }

    protected override void OnDestroy()
    {
        // A tween placed in a sequence belongs to the sequence, which outlives this component.
        if (Tween != null && Tween.IsActive && !Tween.IsNested) Tween.Kill();
        Tween = null;
    }

    /// <summary>Creates the tween from the settings (replacing an earlier one of this component).</summary>
    public TweenBase? CreateTween()
    {
        if (Tween != null && Tween.IsActive) Tween.Kill();
        Tween = null;
        var t = Build();
        if (t == null) return null;
        t.SetTarget(TargetTransform ?? (object?)TargetComponent ?? this).SetLink(SceneObject)
            .SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).SetAutoKill(AutoKill).SetUpdate(IsIndependentUpdate);
        t._onStart = FireStart;
        t._onPlay = FirePlay;
        t._onComplete = FireComplete;
        t._onRewind = FireRewind;
        t._onKill = ForgetTween;
        if (!AutoPlay) t.Pause();
        Tween = t;
        return t;
    }

    private TweenBase? Build()
    {
        var tr = TargetTransform ?? Transform;
        float d = Duration;
        switch (AnimationType)
        {
            case TweenAnimationType.Move: return Finish(tr.DoMove(EndValue, d));
            case TweenAnimationType.LocalMove: return Finish(tr.DoLocalMove(EndValue, d));
            case TweenAnimationType.Rotate:
                return Finish(TransformTweensOf(tr, EndValue, d, false));
            case TweenAnimationType.LocalRotate:
                return Finish(TransformTweensOf(tr, EndValue, d, true));
            case TweenAnimationType.Scale: return Finish(tr.DoScale(EndValue, d));
            case TweenAnimationType.AnchoredPosition:
            case TweenAnimationType.SizeDelta:
            {
                if (tr is not RectTransform rt)
                {
                    Log.Error("TweenComponent: " + AnimationType + " needs a rect transform", this);
                    return null;
                }
                var end = new Vector2(EndValue.X, EndValue.Y);
                var tw = AnimationType == TweenAnimationType.AnchoredPosition
                    ? Platform.Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, d)
                    : Platform.Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, d);
                return Finish(tw);
            }
            case TweenAnimationType.Color:
            case TweenAnimationType.Fade:
            {
                var owner = TargetComponent != null ? TargetComponent.SceneObject : SceneObject;
                Func<Color>? get = null;
                Action<Color>? set = null;
                if ((TargetComponent as IColorTweenTarget ?? owner.GetComponent<IColorTweenTarget>()) is { } target)
                {
                    get = () => target.TweenColor;
                    set = c => target.TweenColor = c;
                }
                else if ((TargetComponent as SpriteRenderer ?? owner.GetComponent<SpriteRenderer>()) is { } sprite)
                {
                    get = () => sprite.Color;
                    set = c => sprite.Color = c;
                }
                else if ((TargetComponent as Renderer ?? owner.GetComponent<Renderer>())?.SharedMaterial is { } material)
                {
                    get = () => material.Color;
                    set = c => material.Color = c;
                }
                if (get == null || set == null)
                {
                    Log.Error("TweenComponent: nothing with a colour to tween on " + Name, this);
                    return null;
                }
                if (AnimationType == TweenAnimationType.Color)
                    return Finish(Platform.Tween.To(get, set, EndColor, d));
                return Finish(Platform.Tween.To(() => get().A, a => { var c = get(); c.A = a; set(c); }, EndFloat, d));
            }
        }
        return null;
    }

    private static Tweener<Vector3> TransformTweensOf(Transform tr, Vector3 euler, float d, bool local) =>
        (Tweener<Vector3>)(local ? tr.DoLocalRotate(euler, d, RotateMode.FastBeyond360) : tr.DoRotate(euler, d, RotateMode.FastBeyond360));

    private TweenBase Finish<TV>(Tweener<TV> tw)
    {
        if (IsRelative) tw.SetRelative();
        if (IsFrom) tw.From();
        return tw;
    }

    private void FireStart() { if (HasOnStart) OnStart.Invoke(); }
    private void FirePlay() { if (HasOnPlay) OnPlay.Invoke(); }
    private void FireComplete() { if (HasOnComplete) OnComplete.Invoke(); }
    private void FireRewind() { if (HasOnRewind) OnRewind.Invoke(); }
    private void ForgetTween() => Tween = null;

    // ---- operations for content bindings

    private TweenBase? Ready()
    {
        if (Tween == null) CreateTween();
        return Tween;
    }

    public void DoPlay() => Ready()?.Play();
    public void DoPause() => Tween?.Pause();
    public void DoTogglePause() => Ready()?.TogglePause();
    public void DoRestart() => Ready()?.Restart();
    public void DoRewind() => Ready()?.Rewind();
    public void DoComplete() => Ready()?.Complete();
    public void DoPlayForward() => Ready()?.PlayForward();
    public void DoPlayBackwards() => Ready()?.PlayBackwards();
    public void DoFlip() => Ready()?.Flip();
    public void DoKill() => Tween?.Kill();
}
