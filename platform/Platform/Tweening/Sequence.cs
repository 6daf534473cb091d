namespace Platform;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens are placed by <see cref="Append"/> (after
/// everything so far), <see cref="Join"/> (with the last placed one), <see cref="Insert"/> (at a time) and
/// <see cref="Prepend"/> (before everything, shifting the rest); a nested tween's delay counts from its
/// place. A nested tween is driven by the sequence only: it reads its start value when the sequence first
/// reaches it. The sequence cannot change once it started.
/// </summary>
public sealed class Sequence : TweenBase
{
    private readonly List<TweenBase> _children = new();
    private readonly List<(float time, Action callback)> _callbacks = new();
    private float _lastPlacedTime;

    internal Sequence(TweenManager? manager) : base(manager)
    {
        _ease = Ease.Linear;
    }

    public int ChildCount => _children.Count;

    // ---------------------------------------------------------------- building

    public Sequence Append(TweenBase tween) => Insert(_duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start time of the tween placed last.</summary>
    public Sequence Join(TweenBase tween) => Insert(_lastPlacedTime, tween);

    public Sequence Insert(float atPosition, TweenBase tween)
    {
        if (!CanBuild() || !Adopt(tween)) return this;
        if (atPosition < 0f || float.IsNaN(atPosition)) atPosition = 0f;
        tween._sequenceStart = atPosition;
        _lastPlacedTime = atPosition;
        _children.Add(tween);
        SortChildren();
        _duration = MathF.Max(_duration, atPosition + tween.TotalSpan);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start, shifting everything placed so far after it.</summary>
    public Sequence Prepend(TweenBase tween)
    {
        if (!CanBuild() || !Adopt(tween)) return this;
        float span = tween.TotalSpan;
        Shift(span);
        tween._sequenceStart = 0f;
        _lastPlacedTime = 0f;
        _children.Insert(0, tween);
        SortChildren();
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (!CanBuild()) return this;
        if (interval > 0f) _duration += interval;
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (!CanBuild()) return this;
        if (interval > 0f) Shift(interval);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanBuild() || callback == null) return this;
        if (atPosition < 0f || float.IsNaN(atPosition)) atPosition = 0f;
        int i = _callbacks.Count;
        while (i > 0 && _callbacks[i - 1].time > atPosition) i--;
        _callbacks.Insert(i, (atPosition, callback));
        if (atPosition > _duration) _duration = atPosition;
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        if (!CanBuild() || callback == null) return this;
        _callbacks.Insert(0, (0f, callback));
        return this;
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _children.Count; i++) _children[i]._sequenceStart += by;
        for (int i = 0; i < _callbacks.Count; i++) _callbacks[i] = (_callbacks[i].time + by, _callbacks[i].callback);
        _lastPlacedTime += by;
        _duration += by;
    }

    private void SortChildren()
    {
        // Stable insertion sort by start time: ties keep placement order.
        for (int i = 1; i < _children.Count; i++)
        {
            var c = _children[i];
            int j = i - 1;
            while (j >= 0 && _children[j]._sequenceStart > c._sequenceStart) { _children[j + 1] = _children[j]; j--; }
            _children[j + 1] = c;
        }
    }

    private bool CanBuild()
    {
        if (!_active) return false;
        if (_startedUp)
        {
            Log.Error("A sequence cannot change once it started");
            return false;
        }
        return true;
    }

    private bool Adopt(TweenBase tween)
    {
        if (tween == null) return false;
        if (tween == this || !tween._active || tween._parent != null || tween._startedUp)
        {
            Log.Error("Only a new, unstarted tween that is in no other sequence can be added to a sequence");
            return false;
        }
        if (tween._loops < 0)
        {
            Log.Warning("Infinite loops are not possible inside a sequence: the nested tween plays once");
            tween._loops = 1;
        }
        tween._parent = this;
        tween._playing = false;
        tween._manager?.Detach(tween);
        return true;
    }

    // ---------------------------------------------------------------- playing

    internal override void ApplyPosition(int prevLoop, float prevPos, int loop, float pos, bool callbacks)
    {
        float d = _duration;
        if (loop == prevLoop)
        {
            Sweep(Map(prevLoop, prevPos), Map(loop, pos), callbacks);
            return;
        }
        int guard = 0;
        if (loop > prevLoop)
        {
            Sweep(Map(prevLoop, prevPos), Map(prevLoop, d), callbacks);
            for (int k = prevLoop + 1; k <= loop && _active; k++)
            {
                if (++guard > 64) k = loop;
                Sweep(Map(k - 1, d), Map(k, 0f), false);
                Sweep(Map(k, 0f), Map(k, k < loop ? d : pos), callbacks);
            }
        }
        else
        {
            Sweep(Map(prevLoop, prevPos), Map(prevLoop, 0f), callbacks);
            for (int k = prevLoop - 1; k >= loop && _active; k--)
            {
                if (++guard > 64) k = loop;
                Sweep(Map(k + 1, 0f), Map(k, d), false);
                Sweep(Map(k, d), Map(k, k > loop ? 0f : pos), callbacks);
            }
        }
    }

    private float Map(int loop, float pos)
    {
        float p = _loopType == LoopType.Yoyo && (loop & 1) == 1 ? _duration - pos : pos;
        if (_ease == Ease.Linear && _customEase == null || _duration <= 0f) return p;
        return EaseValue(p / _duration) * _duration;
    }

    // Moves every nested tween the sweep passes over, in time order going forward and in reverse order
    // going back, so that tweens placed earlier win on the way back; callbacks passed fire.
    private void Sweep(float from, float to, bool callbacks)
    {
        if (from == to && !(to == 0f && !_startedOnce)) return;
        _startedOnce = true;
        var list = _children;
        if (to >= from)
        {
            for (int i = 0; i < list.Count && _active; i++)
            {
                var c = list[i];
                float start = c._sequenceStart, end = start + c.TotalSpan;
                if (start > to || end < from) continue;
                MoveChild(c, to - start, callbacks);
            }
            if (callbacks)
                for (int i = 0; i < _callbacks.Count && _active; i++)
                {
                    float t = _callbacks[i].time;
                    if ((t > from || (from == 0f && t == 0f)) && t <= to) _callbacks[i].callback();
                }
        }
        else
        {
            for (int i = list.Count - 1; i >= 0 && _active; i--)
            {
                var c = list[i];
                float start = c._sequenceStart, end = start + c.TotalSpan;
                if (start > from || end < to) continue;
                MoveChild(c, to - start, callbacks);
            }
            if (callbacks)
                for (int i = _callbacks.Count - 1; i >= 0 && _active; i--)
                {
                    float t = _callbacks[i].time;
                    if (t >= to && t < from) _callbacks[i].callback();
                }
        }
    }

    private bool _startedOnce;

    private static void MoveChild(TweenBase c, float local, bool callbacks)
    {
        float full = local - c._delay;
        if (full < 0f)
        {
            // Before the nested tween's own start: only a tween that already ran is put back.
            if (!c._startedUp) return;
            full = 0f;
        }
        if (!c._onStartFired && full > 0f)
        {
            c._onStartFired = true;
            if (callbacks) c.Invoke(c._onStart);
        }
        c._backwards = false;
        c.ApplyFull(full, callbacks, false);
    }

    internal override void KillInternal()
    {
        if (!_active) return;
        base.KillInternal();
        for (int i = 0; i < _children.Count; i++) _children[i].KillInternal();
    }
}
