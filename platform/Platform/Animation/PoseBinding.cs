using System.Numerics;

namespace Platform;

internal enum ChannelKind : byte { Position, Rotation, Scale, BlendShape }

/// <summary>One animated value of a bound hierarchy, with the value it had when bound.</summary>
internal struct PoseChannel
{
    public Transform? Transform;
    public BlendShapeRenderer? Renderer;
    public int Shape;
    public ChannelKind Kind;
    public Vector4 Default;
    public string Path;
}

/// <summary>Where the curves of one clip land: channel index per curve (-1 when the path is missing).</summary>
internal sealed class ClipMap
{
    public int[] Channels = Array.Empty<int>();
    public int Version = -1;
}

/// <summary>
/// The animated values of a hierarchy and the blending of clip samples into one pose. Values are kept as
/// 4-vectors (positions and scales xyz, rotations as quaternions, blend-shape weights x). A pose is built
/// layer by layer: each layer accumulates weighted samples of its clips (a channel a clip does not key is
/// left out of that clip's share), then lays its result over the pose below with the layer weight
/// (override blending); channels no layer touched hold the values captured when bound. All buffers are
/// made at binding time: evaluating a pose allocates nothing.
/// </summary>
internal sealed class PoseBinding
{
    private readonly Transform _root;
    private PoseChannel[] _channels = new PoseChannel[16];
    private int _count;
    private readonly Dictionary<(object, int), int> _lookup = new();
    private readonly Dictionary<AnimationClip, ClipMap> _maps = new(ReferenceEqualityComparer.Instance);

    private Vector4[] _final = new Vector4[16];
    private Vector4[] _acc = new Vector4[16];
    private float[] _accW = new float[16];

    public PoseBinding(Transform root) => _root = root;

    public int Count => _count;
    public Transform Root => _root;
    public ref PoseChannel Channel(int i) => ref _channels[i];

    /// <summary>Bumped whenever channels are added (layer masks and snapshots resize on it).</summary>
    public int Layout { get; private set; }

    public ClipMap Map(AnimationClip clip)
    {
        if (!_maps.TryGetValue(clip, out var map))
        {
            map = new ClipMap();
            _maps[clip] = map;
        }
        if (map.Version != clip.CurveVersion) Build(clip, map);
        return map;
    }

    private void Build(AnimationClip clip, ClipMap map)
    {
        var curves = clip.Curves;
        if (map.Channels.Length != curves.Count) map.Channels = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++) map.Channels[i] = Resolve(curves[i], clip);
        map.Version = clip.CurveVersion;
    }

    private int Resolve(ClipCurve curve, AnimationClip clip)
    {
        var t = curve.Path.Length == 0 ? _root : _root.Find(curve.Path);
        if (t == null) return -1;
        if (curve.IsBlendShape)
        {
            var r = t.SceneObject.GetComponent<BlendShapeRenderer>();
            if (r == null) return -1;
            int shape = r.GetBlendShapeIndex(curve.ShapeName!);
            if (shape < 0) return -1;
            var key = ((object)r, shape + 16);
            if (_lookup.TryGetValue(key, out int existing)) return existing;
            return Add(key, new PoseChannel
            {
                Renderer = r, Shape = shape, Kind = ChannelKind.BlendShape, Path = curve.Path,
                Default = new Vector4(r.GetBlendShapeWeight(shape), 0f, 0f, 0f),
            });
        }
        var kind = curve.Property switch
        {
            ClipProperty.Rotation => ChannelKind.Rotation,
            ClipProperty.Scale => ChannelKind.Scale,
            _ => ChannelKind.Position,
        };
        var tkey = ((object)t, (int)kind);
        if (_lookup.TryGetValue(tkey, out int idx)) return idx;
        return Add(tkey, new PoseChannel { Transform = t, Kind = kind, Path = curve.Path, Default = Read(t, kind) });
    }

    private int Add((object, int) key, PoseChannel ch)
    {
        if (_count == _channels.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _channels, n);
            Array.Resize(ref _final, n);
            Array.Resize(ref _acc, n);
            Array.Resize(ref _accW, n);
        }
        _channels[_count] = ch;
        _final[_count] = ch.Default;
        _lookup[key] = _count;
        Layout++;
        return _count++;
    }

    private static Vector4 Read(Transform t, ChannelKind kind)
    {
        switch (kind)
        {
            case ChannelKind.Rotation:
                var q = t.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            case ChannelKind.Scale: return new Vector4(t.LocalScale, 0f);
            default: return new Vector4(t.LocalPosition, 0f);
        }
    }

    /// <summary>Captures the current values as the defaults (the pose channels return to when unanimated).</summary>
    public void CaptureDefaults()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var ch = ref _channels[i];
            if (ch.Kind == ChannelKind.BlendShape)
            {
                if (ch.Renderer != null) ch.Default = new Vector4(ch.Renderer.GetBlendShapeWeight(ch.Shape), 0f, 0f, 0f);
            }
            else if (ch.Transform != null && ch.Transform.IsAlive) ch.Default = Read(ch.Transform, ch.Kind);
        }
    }

    // ---------------------------------------------------------------- evaluation

    public void BeginPose()
    {
        for (int i = 0; i < _count; i++) _final[i] = _channels[i].Default;
    }

    public void BeginLayer() => Array.Clear(_accW, 0, _count);

    /// <summary>Adds the sample of <paramref name="clip"/> at clip time <paramref name="time"/> with
    /// <paramref name="weight"/>; channels outside <paramref name="mask"/> (when given) are skipped.</summary>
    public void Accumulate(AnimationClip clip, float time, float weight, bool[]? mask)
    {
        if (weight <= 0f) return;
        var map = Map(clip);
        var curves = clip.Curves;
        var idx = map.Channels;
        for (int i = 0; i < idx.Length; i++)
        {
            int c = idx[i];
            if (c < 0 || (mask != null && (c >= mask.Length || !mask[c]))) continue;
            Add(c, curves[i].Sample(time), weight);
        }
    }

    /// <summary>Adds a stored pose (values and per-channel weights) scaled by <paramref name="weight"/>.</summary>
    public void AccumulateStored(Vector4[] values, float[] weights, float weight)
    {
        if (weight <= 0f) return;
        int n = Math.Min(_count, weights.Length);
        for (int c = 0; c < n; c++)
        {
            float w = weights[c] * weight;
            if (w > 0f) Add(c, values[c], w);
        }
    }

    private void Add(int c, Vector4 v, float w)
    {
        float had = _accW[c];
        if (had <= 0f)
        {
            _acc[c] = v;
            _accW[c] = w;
            return;
        }
        float total = had + w;
        _acc[c] = Blend(_channels[c].Kind, _acc[c], v, w / total);
        _accW[c] = total;
    }

    /// <summary>Lays the accumulated layer over the pose with <paramref name="layerWeight"/>; copies the
    /// layer's own result (before the layer weight) into <paramref name="outValues"/>/<paramref name="outWeights"/>.</summary>
    public void EndLayer(float layerWeight, Vector4[]? outValues, float[]? outWeights)
    {
        for (int c = 0; c < _count; c++)
        {
            float w = _accW[c];
            if (outWeights != null && c < outWeights.Length)
            {
                outWeights[c] = w > 1f ? 1f : w;
                outValues![c] = _acc[c];
            }
            if (w <= 0f) continue;
            float k = (w > 1f ? 1f : w) * layerWeight;
            if (k <= 0f) continue;
            _final[c] = k >= 1f ? _acc[c] : Blend(_channels[c].Kind, _final[c], _acc[c], k);
        }
    }

    /// <summary>Writes the pose into the transforms and blend-shape renderers.</summary>
    public void Write()
    {
        for (int c = 0; c < _count; c++)
        {
            ref var ch = ref _channels[c];
            var v = _final[c];
            switch (ch.Kind)
            {
                case ChannelKind.Position:
                    if (ch.Transform!.IsAlive) ch.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case ChannelKind.Rotation:
                    if (ch.Transform!.IsAlive) ch.Transform.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W);
                    break;
                case ChannelKind.Scale:
                    if (ch.Transform!.IsAlive) ch.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case ChannelKind.BlendShape:
                    if (ch.Renderer!.IsAlive) ch.Renderer.SetWeightFromAnimation(ch.Shape, v.X);
                    break;
            }
        }
    }

    /// <summary>Per-channel flags of a layer mask: a channel is in when its path names one of the bones
    /// (as a path segment), so a bone brings its whole subtree. Null bones = every channel.</summary>
    public void BuildMask(IReadOnlyList<string>? bones, ref bool[]? mask)
    {
        if (bones == null || bones.Count == 0) { mask = null; return; }
        if (mask == null || mask.Length < _channels.Length) mask = new bool[_channels.Length];
        for (int c = 0; c < _count; c++)
        {
            var path = _channels[c].Path;
            bool inMask = false;
            for (int b = 0; b < bones.Count && !inMask; b++) inMask = PathHasSegment(path, bones[b]);
            mask[c] = inMask;
        }
    }

    private static bool PathHasSegment(string path, string bone)
    {
        if (bone.Length == 0) return false;
        int start = 0;
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            if (end - start == bone.Length && string.CompareOrdinal(path, start, bone, 0, bone.Length) == 0) return true;
            start = end + 1;
        }
        return false;
    }

    internal static Vector4 Blend(ChannelKind kind, Vector4 a, Vector4 b, float t)
    {
        if (kind != ChannelKind.Rotation) return a + (b - a) * t;
        if (Vector4.Dot(a, b) < 0f) b = -b;
        return ClipCurve.Slerp(a, b, t);
    }
}
