namespace Platform;

/// <summary>How a tween with several loops repeats: from the start, back and forth, or continuing from
/// where the previous loop ended.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// What tweens and sequences share: timing (delay, duration, loops), play state, settings and callbacks.
/// A tween's position runs over all its loops ("full position", from 0 to duration × loops); the delay
/// comes before it and is skipped when playing backwards. Top-level tweens are advanced by the
/// <see cref="TweenManager"/> in the frame's animation slot; tweens inside a sequence are driven by it.
/// </summary>
public abstract class TweenBase
{
    // ---- settings
    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal Func<float, float>? _customEase;
    internal float _overshoot = EaseFunctions.DefaultOvershoot;
    internal float _period;
    internal bool _autoKill;
    internal bool _independentUpdate;
    internal bool _fixedUpdate;
    internal float _timeScale = 1f;
    internal object? _target;
    internal EngineObject? _link;
    internal object? _id;

    // ---- callbacks
    internal Action? _onStart, _onPlay, _onPause, _onUpdate, _onStepComplete, _onComplete, _onRewind, _onKill;

    // ---- state
    internal TweenManager? _manager;
    internal Sequence? _parent;
    internal bool _active = true;
    internal bool _playing;
    internal bool _backwards;
    internal bool _complete;
    internal bool _startedUp;
    internal bool _onStartFired;
    internal bool _pendingOnPlay;
    internal bool _delayComplete;
    internal float _elapsedDelay;
    internal int _completedLoops;
    internal float _position;

    internal const float TimeEpsilon = 1e-5f;

    internal float _sequenceStart; // start time inside the parent sequence (its delay comes after it)

    internal TweenBase(TweenManager? manager)
    {
        _manager = manager;
        _ease = manager?.DefaultEase ?? Ease.OutQuad;
        _autoKill = manager?.DefaultAutoKill ?? true;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>False once killed.</summary>
    public bool IsActive => _active;
    public bool IsPlaying => _active && _playing;
    public bool IsComplete => _complete;
    public bool IsBackwards => _backwards;
    public bool IsNested => _parent != null;
    public int CompletedLoops => _completedLoops;
    public int Loops => _loops;
    public float Delay => _delay;
    public object? Target => _target;
    public object? Id => _id;

    /// <summary>Time multiplier of this tween (1 = normal).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Duration of one loop, or of all loops (infinite loops give +infinity).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return _duration;
        return _loops < 0 ? float.PositiveInfinity : _duration * _loops;
    }

    /// <summary>Time elapsed in the current loop, or over all loops.</summary>
    public float Elapsed(bool includeLoops = true) => includeLoops ? FullPosition : _position;

    /// <summary>Fraction elapsed of the current loop (or of all loops).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (includeLoops)
        {
            if (_loops < 0) return _duration > 0f ? _position / _duration : 1f;
            float total = _duration * _loops;
            return total > 0f ? FullPosition / total : (_complete ? 1f : 0f);
        }
        return _duration > 0f ? _position / _duration : (_complete ? 1f : 0f);
    }

    internal float FullPosition => _completedLoops >= _loops && _loops > 0
        ? _duration * _loops
        : _completedLoops * _duration + _position;

    /// <summary>Delay plus all loops; the time a nested tween occupies in its sequence.</summary>
    internal float TotalSpan => _delay + (_loops < 0 ? _duration : _duration * _loops);

    // ---------------------------------------------------------------- control

    public void Play()
    {
        if (!CanControl("Play")) return;
        if (_playing) return;
        if (_complete && !_backwards) return;
        _playing = true;
        _pendingOnPlay = true;
        if (_delayComplete || _backwards) FirePendingPlay();
    }

    public void Pause()
    {
        if (!CanControl("Pause")) return;
        if (!_playing) return;
        _playing = false;
        _pendingOnPlay = false;
        Invoke(_onPause);
    }

    public void TogglePause()
    {
        if (_playing) Pause();
        else Play();
    }

    public void PlayForward()
    {
        if (!CanControl("PlayForward")) return;
        _backwards = false;
        if (_complete) return;
        Play();
    }

    public void PlayBackwards()
    {
        if (!CanControl("PlayBackwards")) return;
        _backwards = true;
        if (FullPosition <= 0f) return;
        _complete = false;
        Play();
    }

    /// <summary>Reverses the direction in place, keeping the play state.</summary>
    public void Flip()
    {
        if (!CanControl("Flip")) return;
        _backwards = !_backwards;
        if (_backwards && _complete) _complete = false;
    }

    /// <summary>Back to the start (including the delay unless told otherwise) and plays forward.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl("Restart")) return;
        _backwards = false;
        _complete = false;
        ApplyFull(0f, false, false);
        if (includeDelay) { _elapsedDelay = 0f; _delayComplete = _delay <= 0f; }
        _playing = false;
        Play();
    }

    /// <summary>Back to the start and paused; fires the rewind callback.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl("Rewind")) return;
        _playing = false;
        _pendingOnPlay = false;
        _complete = false;
        if (_startedUp || FullPosition > 0f) ApplyFull(0f, false, false);
        if (includeDelay) { _elapsedDelay = 0f; _delayComplete = _delay <= 0f; }
        Invoke(_onRewind);
    }

    /// <summary>Jumps to the end and (with <paramref name="withCallbacks"/>) fires the completion callback.
    /// Tweens with infinite loops cannot complete.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!CanControl("Complete")) return;
        if (_loops < 0) return;
        if (_complete && !_playing) return;
        _delayComplete = true;
        _elapsedDelay = _delay;
        FireStartIfNeeded(withCallbacks);
        _backwards = false;
        ApplyFull(_duration * _loops, withCallbacks, false);
        if (!_complete) FinishForward(withCallbacks);
    }

    /// <summary>Moves to <paramref name="to"/> seconds (over all loops, without the delay).</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!CanControl("Goto")) return;
        if (float.IsNaN(to) || to < 0f) to = 0f;
        _delayComplete = true;
        _elapsedDelay = _delay;
        FireStartIfNeeded(true);
        _complete = false;
        ApplyFull(to, false, false);
        if (!_active) return;
        if (_loops >= 0 && to >= _duration * _loops && !_backwards)
        {
            FinishForward(true);
            return;
        }
        if (andPlay) { _playing = false; Play(); }
        else _playing = false;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (_parent != null)
        {
            Log.Warning("A tween inside a sequence is controlled by the sequence; kill the sequence instead");
            return;
        }
        if (complete && _loops >= 0) Complete(true);
        KillInternal();
    }

    internal virtual void KillInternal()
    {
        if (!_active) return;
        _active = false;
        _playing = false;
        _manager?.MarkDirty();
        Invoke(_onKill);
    }

    private bool CanControl(string what)
    {
        if (!_active) return false;
        if (_parent != null)
        {
            Log.Warning(what + ": a tween inside a sequence is controlled by the sequence");
            return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- update

    /// <summary>Advances by <paramref name="dt"/> seconds (already scaled).</summary>
    internal void Update(float dt)
    {
        if (!_active || !_playing) return;
        if (!_backwards && !_delayComplete)
        {
            _elapsedDelay += dt;
            if (_elapsedDelay < _delay) return;
            dt = _elapsedDelay - _delay;
            _elapsedDelay = _delay;
            _delayComplete = true;
        }
        FireStartIfNeeded(true);
        if (!_active) return;
        FirePendingPlay();
        if (!_active || !_playing) return;
        float full = FullPosition + (_backwards ? -dt : dt);
        ApplyFull(full, true, true);
    }

    private void FireStartIfNeeded(bool callbacks)
    {
        if (!_startedUp) Startup();
        if (_onStartFired) return;
        _onStartFired = true;
        if (callbacks) Invoke(_onStart);
    }

    private void FirePendingPlay()
    {
        if (!_pendingOnPlay) return;
        _pendingOnPlay = false;
        Invoke(_onPlay);
    }

    /// <summary>Moves to <paramref name="full"/> (clamped to the tween's span) and applies it.</summary>
    internal void ApplyFull(float full, bool callbacks, bool fromUpdate)
    {
        if (!_startedUp) Startup();
        float dur = _duration;
        bool infinite = _loops < 0;
        float total = infinite ? float.PositiveInfinity : dur * _loops;
        if (full < 0f || float.IsNaN(full)) full = 0f;
        bool reachedEnd = false;
        // Frame times summed in floats fall a hair short of round numbers: within 1e-5 s counts as there.
        if (!infinite && full >= total - TimeEpsilon) { full = total; reachedEnd = true; }

        int prevLoops = _completedLoops;
        int prevEvalLoop = prevLoops >= _loops && _loops > 0 ? _loops - 1 : prevLoops;
        float prevEvalPos = prevLoops >= _loops && _loops > 0 ? dur : _position;

        int newLoops;
        float newPos;
        if (reachedEnd) { newLoops = _loops; newPos = dur; }
        else if (dur <= 0f) { newLoops = 0; newPos = 0f; }
        else
        {
            newLoops = (int)MathF.Floor(full / dur);
            newPos = full - newLoops * dur;
            if (newPos < 0f) newPos = 0f;
            if (newPos > dur - TimeEpsilon) { newLoops++; newPos = 0f; }
        }
        int evalLoop = reachedEnd ? _loops - 1 : newLoops;
        float evalPos = reachedEnd ? dur : newPos;

        _completedLoops = newLoops;
        _position = newPos;
        if (!reachedEnd || _backwards) _complete = false;

        ApplyPosition(prevEvalLoop, prevEvalPos, evalLoop, evalPos, callbacks);
        if (!_active) return;

        if (callbacks)
        {
            int crossings = Math.Abs(newLoops - prevLoops);
            if (crossings > 64) crossings = 64;
            for (int i = 0; i < crossings && _active; i++) Invoke(_onStepComplete);
            if (!_active) return;
            Invoke(_onUpdate);
            if (!_active) return;
        }

        if (reachedEnd && !_backwards && !_complete && (fromUpdate || _parent != null))
        {
            FinishForward(callbacks);
        }
        else if (fromUpdate && _backwards && full <= 0f && _parent == null)
        {
            _playing = false;
            if (callbacks) Invoke(_onRewind);
        }
    }

    private void FinishForward(bool callbacks)
    {
        _complete = true;
        if (_parent == null) _playing = false;
        if (callbacks) Invoke(_onComplete);
        if (_active && _autoKill && _parent == null && _complete) KillInternal();
    }

    /// <summary>Captures start values; runs once, at the first update after the delay (or on a jump).</summary>
    internal virtual void Startup() => _startedUp = true;

    /// <summary>Applies the tween at loop <paramref name="loop"/>, position <paramref name="pos"/> within
    /// it, coming from the previous loop and position.</summary>
    internal abstract void ApplyPosition(int prevLoop, float prevPos, int loop, float pos, bool callbacks);

    /// <summary>Eased progress 0..1 (may overshoot) of <paramref name="t"/> linear progress.</summary>
    internal float EaseValue(float t)
    {
        if (_customEase != null) return _customEase(t);
        return EaseFunctions.Evaluate(_ease, t, _overshoot, _period);
    }

    /// <summary>Linear progress within loop <paramref name="loop"/>, reversed on the odd loops of a yoyo.</summary>
    internal float LoopProgress(int loop, float pos)
    {
        float t = _duration > 0f ? pos / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return t;
    }

    internal void Invoke(Action? a)
    {
        if (a == null) return;
        a();
    }

    /// <summary>True when the tween's target or link is a destroyed engine object.</summary>
    internal bool TargetIsDead =>
        (_target is EngineObject eo && !eo.IsAlive) || (_link != null && !_link.IsAlive);
}
