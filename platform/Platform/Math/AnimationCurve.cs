namespace Platform;

/// <summary>How a curve or clip behaves outside its key range.</summary>
public enum WrapMode
{
    /// <summary>The owner's default (curves clamp).</summary>
    Default = 0,
    /// <summary>Holds the end value.</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the end value forever.</summary>
    ClampForever = 8,
}

/// <summary>A curve key: a value at a time with incoming and outgoing slopes (value per unit time).
/// An infinite tangent makes the segment stepped.</summary>
[Serializable]
public struct Keyframe : IEquatable<Keyframe>
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
        InTangent = 0f;
        OutTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public readonly bool Equals(Keyframe o) => Time == o.Time && Value == o.Value && InTangent == o.InTangent && OutTangent == o.OutTangent;
    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}

/// <summary>
/// A piecewise cubic Hermite curve over keyframes sorted by time. Empty evaluates to 0, one key is
/// constant. Outside the keys the pre- and post-wrap modes clamp, loop or ping-pong.
/// <see cref="Evaluate"/> does not allocate.
/// </summary>
[Serializable]
public sealed class AnimationCurve : IContentCloneable
{
    private Keyframe[] _keys;
    private int _count;

    public WrapMode PreWrapMode = WrapMode.Clamp;
    public WrapMode PostWrapMode = WrapMode.Clamp;

    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        Keys = keys;
    }

    /// <summary>A copy of the keys; setting sorts them by time (equal times keep their order) and drops keys whose time is not finite.</summary>
    public Keyframe[] Keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set
        {
            value ??= Array.Empty<Keyframe>();
            _keys = new Keyframe[Math.Max(4, value.Length)];
            _count = 0;
            foreach (var k in value)
                if (float.IsFinite(k.Time)) InsertSorted(k); // keys at no real time cannot be placed
        }
    }

    public int Length => _count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _keys[index];
        }
    }

    /// <summary>Time from the first key to the last (0 for fewer than two keys).</summary>
    public float Duration => _count < 2 ? 0f : _keys[_count - 1].Time - _keys[0].Time;

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already has that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or -1 when a key already has that time or the time is not finite.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || IndexOfTime(key.Time, -1) >= 0) return -1;
        return InsertSorted(key);
    }

    /// <summary>Replaces the key at <paramref name="index"/> and keeps the keys sorted; returns the key's
    /// new index. When another key already has the new time the curve is left as it was and the old
    /// index is returned.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (!float.IsFinite(key.Time) || IndexOfTime(key.Time, index) >= 0) return index;
        RemoveAt(index);
        return InsertSorted(key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        RemoveAt(index);
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        int n = _count;
        if (n == 0) return 0f;
        var keys = _keys;
        if (n == 1) return keys[0].Value;
        float first = keys[0].Time, last = keys[n - 1].Time;
        if (float.IsNaN(time)) return keys[0].Value;
        float length = last - first;
        if (time < first)
        {
            if (length <= 0f) return keys[0].Value;
            time = Wrap(PreWrapMode, time, first, length, true);
        }
        else if (time > last)
        {
            if (length <= 0f) return keys[n - 1].Value;
            time = Wrap(PostWrapMode, time, first, length, false);
        }
        if (time <= first) return keys[0].Value;
        if (time >= last) return keys[n - 1].Value;

        // last key with Time <= time
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(in keys[lo], in keys[lo + 1], time);
    }

    private static float Wrap(WrapMode mode, float time, float first, float length, bool before)
    {
        switch (mode)
        {
            case WrapMode.Loop:
                return first + Mathx.Repeat(time - first, length);
            case WrapMode.PingPong:
                return first + Mathx.PingPong(time - first, length);
            default:
                return before ? first : first + length;
        }
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float u = (time - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private int IndexOfTime(float time, int except)
    {
        for (int i = 0; i < _count; i++)
            if (i != except && _keys[i].Time == time) return i;
        return -1;
    }

    private int InsertSorted(Keyframe key)
    {
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        int i = _count;
        while (i > 0 && _keys[i - 1].Time > key.Time)
        {
            _keys[i] = _keys[i - 1];
            i--;
        }
        _keys[i] = key;
        _count++;
        return i;
    }

    private void RemoveAt(int index)
    {
        _count--;
        if (index < _count) Array.Copy(_keys, index + 1, _keys, index, _count - index);
        _keys[_count] = default;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1); clamps outside. Equal times give a constant v1.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t1, v1));
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>The value <paramref name="v"/> from t0 to t1 (and beyond, clamped).</summary>
    public static AnimationCurve Constant(float t0, float t1, float v)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v));
        return new AnimationCurve(new Keyframe(t0, v), new Keyframe(t1, v));
    }

    /// <summary>From v0 at t0 to v1 at t1 along 3u^2 - 2u^3 (flat ends); holds its ends outside.
    /// Equal times give a constant v1.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t1, v1));
        return new AnimationCurve(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));
    }

    public object CloneContent(Func<EngineObject, EngineObject> remap)
    {
        var copy = new AnimationCurve { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };
        copy._keys = new Keyframe[Math.Max(4, _count)];
        Array.Copy(_keys, copy._keys, _count);
        copy._count = _count;
        return copy;
    }
}
