namespace Platform;

/// <summary>Chainable settings and callbacks of tweens and sequences. Timing settings (delay, loops)
/// of a tween that goes into a sequence must be set before it is added.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : TweenBase
    {
        t._ease = ease;
        t._customEase = null;
        return t;
    }

    /// <summary>Ease with the overshoot of the Back eases (or the amplitude of the Elastic ones).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : TweenBase
    {
        t._ease = ease;
        t._customEase = null;
        t._overshoot = overshoot;
        return t;
    }

    /// <summary>Ease with the amplitude and period of the Elastic eases.</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : TweenBase
    {
        t._ease = ease;
        t._customEase = null;
        t._overshoot = amplitude;
        t._period = period;
        return t;
    }

    /// <summary>A custom ease: maps linear progress 0..1 to eased progress.</summary>
    public static T SetEase<T>(this T t, Func<float, float> ease) where T : TweenBase
    {
        t._customEase = ease;
        return t;
    }

    /// <summary>Ease along a curve over 0..1 (the curve's value at the linear progress).</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : TweenBase
    {
        if (curve == null) return t;
        t._customEase = curve.Evaluate;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : TweenBase
    {
        t._delay = delay > 0f && !float.IsNaN(delay) ? delay : 0f;
        if (!t._startedUp) { t._delayComplete = false; t._elapsedDelay = 0f; }
        return t;
    }

    /// <summary>Number of loops (-1 = infinite) and how they repeat.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : TweenBase
    {
        t._loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t._loopType = loopType;
        if (t._loops < 0 && t._duration <= 0f && t is Tweener) t._loops = 1;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : TweenBase
    {
        t._autoKill = autoKill;
        return t;
    }

    /// <summary>True: the tween runs on real time, also at time scale 0.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : TweenBase
    {
        t._independentUpdate = isIndependentUpdate;
        return t;
    }

    /// <summary>True: the tween advances inside every fixed step, by the fixed step's time and before the physics
    /// runs, instead of once per frame (for values that physics applies, such as a body's position). Only
    /// top-level tweens; a tween in a sequence follows its sequence.</summary>
    public static T SetFixedUpdate<T>(this T t, bool onFixedStep = true) where T : TweenBase
    {
        t._fixedUpdate = onFixedStep;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : TweenBase
    {
        t._target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : TweenBase
    {
        t._id = id;
        return t;
    }

    /// <summary>Ties the tween's life to an object: it is killed when the object is destroyed.</summary>
    public static T SetLink<T>(this T t, EngineObject? link) where T : TweenBase
    {
        t._link = link;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : TweenBase
    {
        t.TimeScale = timeScale;
        return t;
    }

    /// <summary>The end value is added to the start value (set before the tween starts).</summary>
    public static Tweener<TV> SetRelative<TV>(this Tweener<TV> t, bool isRelative = true)
    {
        if (t._startedUp) { Log.Warning("SetRelative must be set before the tween starts"); return t; }
        t._relative = isRelative;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback) where T : TweenBase { t._onStart = callback; return t; }
    public static T OnPlay<T>(this T t, Action callback) where T : TweenBase { t._onPlay = callback; return t; }
    public static T OnPause<T>(this T t, Action callback) where T : TweenBase { t._onPause = callback; return t; }
    public static T OnUpdate<T>(this T t, Action callback) where T : TweenBase { t._onUpdate = callback; return t; }
    public static T OnStepComplete<T>(this T t, Action callback) where T : TweenBase { t._onStepComplete = callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : TweenBase { t._onComplete = callback; return t; }
    public static T OnRewind<T>(this T t, Action callback) where T : TweenBase { t._onRewind = callback; return t; }
    public static T OnKill<T>(this T t, Action callback) where T : TweenBase { t._onKill = callback; return t; }

    /// <summary>Leaves the tween paused (it plays on <see cref="TweenBase.Play"/>).</summary>
    public static T Paused<T>(this T t) where T : TweenBase
    {
        t.Pause();
        return t;
    }
}
