using System.Numerics;

namespace Platform;

/// <summary>Which transform value a clip curve keys.</summary>
public enum ClipProperty : byte { Position, Rotation, Scale }

/// <summary>A call made by name when a clip's playback passes <see cref="Time"/> (seconds into the
/// clip). The receiving method takes no argument, the float, int or string parameter, an engine object,
/// or the event itself.</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = "";
    public float FloatParameter;
    public int IntParameter;
    public string StringParameter = "";
    public EngineObject? ObjectReferenceParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName ?? "";
    }
}

/// <summary>Keys of one value over time. Values are 4-vectors: positions and scales use xyz,
/// rotations are quaternions (xyzw, kept on the short path from key to key), weights use x.</summary>
public sealed class ClipCurve
{
    private float[] _times = new float[4];
    private Vector4[] _values = new Vector4[4];
    private int _count;

    internal ClipCurve(string path, ClipProperty property, string? shape)
    {
        Path = path;
        Property = property;
        ShapeName = shape;
    }

    /// <summary>Path of the keyed object below the animated root ("" = the root), e.g. "Hips/Spine".</summary>
    public string Path { get; }
    public ClipProperty Property { get; }

    /// <summary>For blend-shape curves: the shape's name (the property is unused).</summary>
    public string? ShapeName { get; }
    public bool IsBlendShape => ShapeName != null;

    /// <summary>Smooth (default): Catmull-Rom through the keys; otherwise linear (rotations: slerp).</summary>
    public bool Smooth { get; set; } = true;

    public int KeyCount => _count;
    public float KeyTime(int i) => _times[i];
    public Vector4 KeyValue(int i) => _values[i];
    public float EndTime => _count == 0 ? 0f : _times[_count - 1];

    /// <summary>Adds a key (a key at the same time is replaced).</summary>
    public ClipCurve AddKey(float time, Vector4 value)
    {
        if (float.IsNaN(time) || time < 0f) time = 0f;
        int i = _count;
        while (i > 0 && _times[i - 1] > time) i--;
        if (i > 0 && _times[i - 1] == time)
        {
            _values[i - 1] = Align(i - 1, value);
            return this;
        }
        if (_count == _times.Length)
        {
            Array.Resize(ref _times, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        Array.Copy(_times, i, _times, i + 1, _count - i);
        Array.Copy(_values, i, _values, i + 1, _count - i);
        _times[i] = time;
        _values[i] = value;
        _count++;
        _values[i] = Align(i, value);
        if (Property == ClipProperty.Rotation && !IsBlendShape)
            for (int k = i + 1; k < _count; k++) _values[k] = Align(k, _values[k]);
        return this;
    }

    // Rotation keys take the sign that keeps them on the short path from the previous key.
    private Vector4 Align(int index, Vector4 v)
    {
        if (Property != ClipProperty.Rotation || IsBlendShape) return v;
        var q = Vector4.Normalize(v);
        if (index > 0 && Vector4.Dot(_values[index - 1], q) < 0f) q = -q;
        return q;
    }

    /// <summary>The value at <paramref name="time"/>; ends hold.</summary>
    public Vector4 Sample(float time)
    {
        int n = _count;
        if (n == 0) return Vector4.Zero;
        if (n == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float t0 = _times[lo], t1 = _times[hi];
        float u = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        var a = _values[lo];
        var b = _values[hi];
        bool rotation = Property == ClipProperty.Rotation && !IsBlendShape;
        if (!Smooth || n == 2)
        {
            if (rotation) return Slerp(a, b, u);
            return Vector4.Lerp(a, b, u);
        }
        var p0 = lo > 0 ? _values[lo - 1] : a - (b - a);
        var p3 = hi + 1 < n ? _values[hi + 1] : b + (b - a);
        var r = CatmullRom(p0, a, b, p3, u);
        return rotation ? Vector4.Normalize(r) : r;
    }

    private static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    internal static Vector4 Slerp(Vector4 a, Vector4 b, float t)
    {
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

/// <summary>
/// Keyed motion of a hierarchy: curves of local position, rotation and scale by path below the animated
/// root, blend-shape weights by path and shape name, and events. Built in code; shared read-only by the
/// animators that play it.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    /// <summary>Keys per second the clip was authored at (informative; sampling is continuous).</summary>
    public float FrameRate = 30f;

    /// <summary>How playback continues past the end: Once/Default/Clamp hold the end (a state of a
    /// controller still counts its time on), Loop repeats, PingPong goes back and forth.</summary>
    public WrapMode WrapMode = WrapMode.Once;

    public bool IsLooping => WrapMode == WrapMode.Loop || WrapMode == WrapMode.PingPong;

    /// <summary>Length in seconds: the last key's time unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f) return _length;
            float l = 0f;
            for (int i = 0; i < _curves.Count; i++) l = MathF.Max(l, _curves[i].EndTime);
            for (int i = 0; i < _events.Count; i++) l = MathF.Max(l, _events[i].Time);
            return l;
        }
        set => _length = value >= 0f && !float.IsNaN(value) ? value : -1f;
    }

    public IReadOnlyList<ClipCurve> Curves => _curves;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Bumped when curves are added, so bindings of the clip are rebuilt.</summary>
    internal int CurveVersion { get; private set; }

    /// <summary>The curve of a transform value of <paramref name="path"/>, created on first use.</summary>
    public ClipCurve Curve(string path, ClipProperty property)
    {
        path ??= "";
        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            if (!c.IsBlendShape && c.Property == property && c.Path == path) return c;
        }
        var curve = new ClipCurve(path, property, null);
        _curves.Add(curve);
        CurveVersion++;
        return curve;
    }

    /// <summary>The curve of the weight (0-100) of blend shape <paramref name="shape"/> on the
    /// blend-shape renderer at <paramref name="path"/>, created on first use.</summary>
    public ClipCurve BlendShapeCurve(string path, string shape)
    {
        path ??= "";
        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            if (c.IsBlendShape && c.Path == path && c.ShapeName == shape) return c;
        }
        var curve = new ClipCurve(path, ClipProperty.Position, shape ?? "");
        _curves.Add(curve);
        CurveVersion++;
        return curve;
    }

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        Curve(path, ClipProperty.Position).AddKey(time, new Vector4(localPosition, 0f));
        return this;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation)
    {
        Curve(path, ClipProperty.Rotation).AddKey(time, new Vector4(localRotation.X, localRotation.Y, localRotation.Z, localRotation.W));
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees.</summary>
    public AnimationClip AddRotationKey(string path, float time, Vector3 localEuler) =>
        AddRotationKey(path, time, Rotations.Euler(localEuler));

    public AnimationClip AddScaleKey(string path, float time, Vector3 localScale)
    {
        Curve(path, ClipProperty.Scale).AddKey(time, new Vector4(localScale, 0f));
        return this;
    }

    public AnimationClip AddBlendShapeKey(string path, string shape, float time, float weight)
    {
        BlendShapeCurve(path, shape).AddKey(time, new Vector4(weight, 0f, 0f, 0f));
        return this;
    }

    /// <summary>Adds an event, kept in time order.</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (e == null) return this;
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>Clip time for a playback time that may run past the end, by <see cref="WrapMode"/>.</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        switch (WrapMode)
        {
            case WrapMode.Loop: return Mathx.Repeat(time, len);
            case WrapMode.PingPong: return Mathx.PingPong(time, len);
            default: return time < 0f ? 0f : time > len ? len : time;
        }
    }
}
