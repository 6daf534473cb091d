using System.Numerics;

namespace Platform;

/// <summary>A tween of one value (as opposed to a <see cref="Sequence"/>).</summary>
public abstract class Tweener : TweenBase
{
    internal Tweener(TweenManager? manager) : base(manager)
    {
    }
}

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, read and written through a getter and a setter
/// that are created once with the tween. The start value is read at the first update after the delay
/// (or at once for a "from" tween).
/// </summary>
public sealed class Tweener<T> : Tweener
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenPlugin<T> _plugin;
    private T _endValue;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    internal bool _relative;
    internal Func<T, T>? _endFromStart;

    internal Tweener(TweenManager? manager, Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
        : base(manager)
    {
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        _plugin = plugin;
        _duration = duration > 0f && !float.IsNaN(duration) ? duration : 0f;
    }

    /// <summary>The value the tween starts from (valid once it started).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends at (valid once it started).</summary>
    public T EndValue => _startedUp ? _end : _endValue;

    internal override void Startup()
    {
        base.Startup();
        _start = _getter();
        if (_endFromStart != null) _end = _endFromStart(_start);
        else _end = _relative ? _plugin.Add(_start, _endValue) : _endValue;
        _change = _plugin.Subtract(_end, _start);
        _plugin.OnStartup(this);
    }

    /// <summary>Turns this into a "from" tween: the given end value becomes the start (relative to the
    /// current value when <paramref name="relative"/>), the current value the end. Applied at once.</summary>
    public Tweener<T> From(bool relative = false)
    {
        if (_startedUp) { Log.Warning("From must be set before the tween starts"); return this; }
        var current = _getter();
        var from = relative || _relative ? _plugin.Add(current, _endValue) : _endValue;
        _relative = false;
        _endFromStart = null;
        SetFromTo(from, current);
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/> instead of the current value (applied at once).</summary>
    public Tweener<T> From(T fromValue)
    {
        if (_startedUp) { Log.Warning("From must be set before the tween starts"); return this; }
        var current = _getter();
        var end = _relative ? _plugin.Add(current, _endValue) : _endValue;
        _relative = false;
        _endFromStart = null;
        SetFromTo(fromValue, end);
        return this;
    }

    private void SetFromTo(T from, T to)
    {
        _startedUp = true;
        _start = from;
        _end = to;
        _change = _plugin.Subtract(_end, _start);
        _plugin.OnStartup(this);
        if (!TargetIsDead) _setter(_start);
    }

    /// <summary>Changes the end value; with <paramref name="snapStartValue"/> the start is read again now.</summary>
    public Tweener<T> ChangeEndValue(T newEnd, bool snapStartValue = false)
    {
        _endValue = newEnd;
        if (!_startedUp) return this;
        if (snapStartValue) _start = _getter();
        _end = _relative ? _plugin.Add(_start, newEnd) : newEnd;
        _change = _plugin.Subtract(_end, _start);
        return this;
    }

    internal override void ApplyPosition(int prevLoop, float prevPos, int loop, float pos, bool callbacks)
    {
        if (TargetIsDead) return;
        float t = EaseValue(LoopProgress(loop, pos));
        int increments = _loopType == LoopType.Incremental ? loop : 0;
        _setter(_plugin.Evaluate(_start, _end, _change, increments, t));
    }
}

/// <summary>How a tween interpolates values of one type. Custom plugins shape the motion (punch, shake).</summary>
public abstract class TweenPlugin<T>
{
    /// <summary>a + b (what a relative end value adds to the start).</summary>
    public abstract T Add(T a, T b);

    /// <summary>a - b (the change from b to a).</summary>
    public abstract T Subtract(T a, T b);

    /// <summary>The value at eased progress <paramref name="t"/>, after <paramref name="increments"/>
    /// incremental loops.</summary>
    public abstract T Evaluate(T start, T end, T change, int increments, float t);

    /// <summary>Called when a tween using this plugin captured its start value.</summary>
    public virtual void OnStartup(Tweener<T> tween) { }
}

/// <summary>The default plugins of the value types tweens support.</summary>
public static class TweenPlugins
{
    public static TweenPlugin<T>? Get<T>() => Cache<T>.Instance;

    private static class Cache<T>
    {
        public static readonly TweenPlugin<T>? Instance = (TweenPlugin<T>?)Create(typeof(T));
    }

    private static object? Create(Type t)
    {
        if (t == typeof(float)) return new FloatPlugin();
        if (t == typeof(int)) return new IntPlugin();
        if (t == typeof(Vector2)) return new Vector2Plugin();
        if (t == typeof(Vector3)) return new Vector3Plugin();
        if (t == typeof(Vector4)) return new Vector4Plugin();
        if (t == typeof(Quaternion)) return new QuaternionPlugin();
        if (t == typeof(Color)) return new ColorPlugin();
        return null;
    }

    private sealed class FloatPlugin : TweenPlugin<float>
    {
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Evaluate(float start, float end, float change, int k, float t) =>
            k == 0 ? start + (end - start) * t : start + change * (k + t);
    }

    private sealed class IntPlugin : TweenPlugin<int>
    {
        public override int Add(int a, int b) => a + b;
        public override int Subtract(int a, int b) => a - b;
        public override int Evaluate(int start, int end, int change, int k, float t) =>
            (int)MathF.Round(start + change * (k + t), MidpointRounding.ToEven);
    }

    private sealed class Vector2Plugin : TweenPlugin<Vector2>
    {
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Evaluate(Vector2 start, Vector2 end, Vector2 change, int k, float t) =>
            k == 0 ? start + (end - start) * t : start + change * (k + t);
    }

    private sealed class Vector3Plugin : TweenPlugin<Vector3>
    {
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Evaluate(Vector3 start, Vector3 end, Vector3 change, int k, float t) =>
            k == 0 ? start + (end - start) * t : start + change * (k + t);
    }

    private sealed class Vector4Plugin : TweenPlugin<Vector4>
    {
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public override Vector4 Evaluate(Vector4 start, Vector4 end, Vector4 change, int k, float t) =>
            k == 0 ? start + (end - start) * t : start + change * (k + t);
    }

    private sealed class ColorPlugin : TweenPlugin<Color>
    {
        public override Color Add(Color a, Color b) => a + b;
        public override Color Subtract(Color a, Color b) => a - b;
        public override Color Evaluate(Color start, Color end, Color change, int k, float t) =>
            k == 0 ? Color.LerpUnclamped(start, end, t) : start + change * (k + t);
    }

    // Rotations: the change is the local rotation from start to end (end = start * change).
    private sealed class QuaternionPlugin : TweenPlugin<Quaternion>
    {
        public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
        public override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

        public override Quaternion Evaluate(Quaternion start, Quaternion end, Quaternion change, int k, float t)
        {
            var from = start;
            for (int i = 0; i < k && i < 360; i++) from = from * change;
            var to = k == 0 ? end : from * change;
            return Quaternion.Normalize(Quaternion.Slerp(Quaternion.Normalize(from), Quaternion.Normalize(to), t));
        }
    }
}

/// <summary>A punch: the value swings out by <c>punch</c> and settles back on its start in damped
/// oscillations (<c>vibrato</c> swings per tween; <c>elasticity</c> scales the backswings, 0..1).</summary>
internal sealed class PunchPlugin : TweenPlugin<Vector3>
{
    private readonly Vector3 _punch;
    private readonly float _vibrato;
    private readonly float _elasticity;

    public PunchPlugin(Vector3 punch, int vibrato, float elasticity)
    {
        _punch = punch;
        _vibrato = vibrato < 1 ? 1 : vibrato;
        _elasticity = Mathx.Clamp01(elasticity);
    }

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public override Vector3 Evaluate(Vector3 start, Vector3 end, Vector3 change, int k, float t)
    {
        if (t <= 0f || t >= 1f) return start;
        float s = MathF.Sin(t * _vibrato * MathF.PI);
        if (s < 0f) s *= _elasticity;
        return start + _punch * (s * (1f - t));
    }
}

/// <summary>A shake: the value visits random offsets (up to <c>strength</c> per axis), fading out to the
/// start value. The offsets are drawn when the tween starts, from the runtime's random source.</summary>
internal sealed class ShakePlugin : TweenPlugin<Vector3>
{
    private readonly Vector3 _strength;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;

    public ShakePlugin(float duration, Vector3 strength, int vibrato, bool fadeOut)
    {
        _strength = strength;
        _fadeOut = fadeOut;
        int n = (int)MathF.Max(2f, MathF.Round(MathF.Max(1, vibrato) * MathF.Max(0.05f, duration))) + 1;
        _points = new Vector3[n];
    }

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public override void OnStartup(Tweener<Vector3> tween)
    {
        var rnd = Runtime.Current?.Random;
        int n = _points.Length;
        for (int i = 1; i < n - 1; i++)
        {
            var dir = rnd != null ? rnd.InsideUnitSphere : new Vector3(MathF.Sin(i * 2.1f), MathF.Cos(i * 1.3f), MathF.Sin(i * 0.7f));
            float fade = _fadeOut ? 1f - i / (float)(n - 1) : 1f;
            _points[i] = dir * _strength * fade;
        }
        _points[0] = Vector3.Zero;
        _points[n - 1] = Vector3.Zero;
    }

    public override Vector3 Evaluate(Vector3 start, Vector3 end, Vector3 change, int k, float t)
    {
        if (t <= 0f || t >= 1f) return start;
        float f = t * (_points.Length - 1);
        int i = (int)f;
        if (i >= _points.Length - 1) return start;
        return start + Vector3.Lerp(_points[i], _points[i + 1], f - i);
    }
}
