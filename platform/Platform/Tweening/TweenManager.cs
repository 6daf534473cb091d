namespace Platform;

/// <summary>
/// Runs the tweens of one runtime: every top-level tween and sequence advances in the frame's animation
/// slot (after Update and routines, after animators, before LateUpdate), by the scaled frame time or, for
/// tweens set to independent update, by the real frame time; tweens set to the fixed step advance inside every fixed
/// step instead, before the physics, by the step's time (see <see cref="TweenSettings.SetFixedUpdate{T}"/>). A tween whose target or link was destroyed is
/// killed before it touches it; an exception thrown by a tween's setter or callback is logged and kills
/// that tween. A running tween allocates nothing per frame.
/// </summary>
public sealed class TweenManager : IAfterUpdateModule
{
    private Runtime? _runtime;
    private readonly List<TweenBase> _tweens = new(64);
    private bool _dirty;

    private static readonly Predicate<TweenBase> s_removable = static t => !t._active || t._parent != null;

    /// <summary>Ease of new tweens (sequences always start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens kill themselves when they complete.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Whether new tweens start playing by themselves.</summary>
    public bool DefaultAutoPlay { get; set; } = true;

    public int Order => 10;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.GetModule<TweenFixedStepModule>();
    }

    /// <summary>Top-level tweens and sequences that are alive (playing or not).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i]._active && _tweens[i]._parent == null) n++;
            return n;
        }
    }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i]._active && _tweens[i]._parent == null && _tweens[i]._playing) n++;
            return n;
        }
    }

    internal void MarkDirty() => _dirty = true;

    internal void Detach(TweenBase t) => _dirty = true;

    internal Tweener<T> Create<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
    {
        if (getter == null || setter == null) throw new ArgumentNullException(getter == null ? nameof(getter) : nameof(setter));
        var t = new Tweener<T>(this, getter, setter, endValue, duration, plugin);
        Register(t);
        return t;
    }

    internal Sequence CreateSequence()
    {
        var s = new Sequence(this);
        Register(s);
        return s;
    }

    private void Register(TweenBase t)
    {
        t._playing = DefaultAutoPlay;
        t._pendingOnPlay = DefaultAutoPlay;
        _tweens.Add(t);
    }

    public void AfterUpdate()
    {
        var clock = _runtime!.Clock;
        float dt = clock.DeltaTime, udt = clock.UnscaledDeltaTime;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null) continue;
            if (t._fixedUpdate && !t.TargetIsDead) continue;
            Advance(t, (t._independentUpdate ? udt : dt) * t._timeScale);
        }
        if (_dirty)
        {
            _dirty = false;
            _tweens.RemoveAll(s_removable);
        }
    }

    /// <summary>Advances the tweens set to the fixed step by one step of <paramref name="dt"/> seconds (scaled).</summary>
    internal void FixedStep(float dt)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t._fixedUpdate || !t._active || t._parent != null) continue;
            Advance(t, dt * t._timeScale);
        }
    }

    private static void Advance(TweenBase t, float dt)
    {
        try
        {
            if (t.TargetIsDead) { t.KillInternal(); return; }
            if (!t._playing) return;
            t.Update(dt);
        }
        catch (Exception e)
        {
            Log.Exception(e, t._target as EngineObject);
            try { t.KillInternal(); } catch (Exception e2) { Log.Exception(e2); }
        }
    }

    // ---------------------------------------------------------------- queries by target or id

    private static bool Matches(TweenBase t, object targetOrId) =>
        ReferenceEquals(t._target, targetOrId) || (t._id != null && t._id.Equals(targetOrId)) || ReferenceEquals(t._link, targetOrId);

    /// <summary>Kills every top-level tween whose target, id or link is <paramref name="targetOrId"/>;
    /// returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int Complete(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null || !Matches(t, targetOrId)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    public int Pause(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null || !Matches(t, targetOrId)) continue;
            t.Pause();
            n++;
        }
        return n;
    }

    public int Play(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null || !Matches(t, targetOrId)) continue;
            t.Play();
            n++;
        }
        return n;
    }

    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t._active && t._parent == null && Matches(t, targetOrId) && (!alsoCheckIfPlaying || t._playing)) return true;
        }
        return false;
    }
}

/// <summary>Runs the tweens set to the fixed step inside every fixed step, before the physics (which applies what
/// they set on bodies in the same step).</summary>
internal sealed class TweenFixedStepModule : IFixedStepModule
{
    private Runtime? _runtime;

    public int Order => -100;

    public void Attach(Runtime runtime) => _runtime = runtime;

    public void FixedStep(float dt) => _runtime!.GetModule<TweenManager>().FixedStep(dt);
}

/// <summary>
/// The tweening entry point: <see cref="To{T}"/> tweens any value through a getter and a setter
/// (floats, ints, 2/3/4-vectors, quaternions, colours), <see cref="Sequence"/> makes a sequence, and the
/// kill/complete/pause/play calls act on every tween of a target or id. Shortcuts for transforms are
/// extension methods (<c>transform.DoMove(...)</c>). Tweens belong to the current runtime.
/// </summary>
public static class Tween
{
    private static TweenManager M => Runtime.Require().GetModule<TweenManager>();

    /// <summary>Tweens the value read by <paramref name="getter"/> to <paramref name="endValue"/>
    /// over <paramref name="duration"/> seconds, writing it through <paramref name="setter"/>.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        var plugin = TweenPlugins.Get<T>() ?? throw new ArgumentException("Values of type " + typeof(T).Name + " cannot be tweened");
        return M.Create(getter, setter, endValue, duration, plugin);
    }

    /// <summary>Tweens with a custom plugin (how the value moves between start and end).</summary>
    public static Tweener<T> To<T>(TweenPlugin<T> plugin, Func<T> getter, Action<T> setter, T endValue, float duration) =>
        M.Create(getter, setter, endValue, duration, plugin);

    /// <summary>A new empty sequence, playing unless auto-play is off.</summary>
    public static Platform.Sequence Sequence() => M.CreateSequence();

    public static int Kill(object targetOrId, bool complete = false) => M.Kill(targetOrId, complete);
    public static int KillAll(bool complete = false) => M.KillAll(complete);
    public static int Complete(object targetOrId) => M.Complete(targetOrId);
    public static int Pause(object targetOrId) => M.Pause(targetOrId);
    public static int Play(object targetOrId) => M.Play(targetOrId);
    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) => M.IsTweening(targetOrId, alsoCheckIfPlaying);

    public static int ActiveCount => M.ActiveCount;
    public static int PlayingCount => M.PlayingCount;

    public static Ease DefaultEase
    {
        get => M.DefaultEase;
        set => M.DefaultEase = value;
    }

    public static bool DefaultAutoKill
    {
        get => M.DefaultAutoKill;
        set => M.DefaultAutoKill = value;
    }

    public static bool DefaultAutoPlay
    {
        get => M.DefaultAutoPlay;
        set => M.DefaultAutoPlay = value;
    }
}
