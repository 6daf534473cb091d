using System.Numerics;

namespace Platform;

public enum LineAlignment { View, TransformZ }
public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// Shared settings of lines and trails: width along the line (<see cref="WidthCurve"/> x
/// <see cref="WidthMultiplier"/>, t from 0 at the start to 1 at the end), colour along it
/// (<see cref="ColorGradient"/>), caps, corners, facing and texture mapping. The strip is built on the
/// CPU (<see cref="BuildStrip"/>) and drawn with the renderer's material.
/// </summary>
public abstract class LineRendererBase : Renderer
{
    public AnimationCurve WidthCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float WidthMultiplier = 1f;
    public Gradient ColorGradient = new();
    /// <summary>Extra vertices rounding each corner (0 = sharp mitred corners).</summary>
    public int NumCornerVertices;
    /// <summary>Vertices of the round cap at each end (0 = square ends).</summary>
    public int NumCapVertices;
    public LineAlignment Alignment = LineAlignment.View;
    public LineTextureMode TextureMode = LineTextureMode.Stretch;

    private readonly List<Vector3> _sv = new(64);
    private readonly List<Color> _sc = new(64);
    private readonly List<Vector2> _su = new(64);
    private readonly List<Vector3> _sn = new(64);
    private readonly List<int> _st = new(128);
    private readonly List<Vector3> _points = new(64);
    private readonly List<float> _dist = new(64);
    private readonly List<float> _ts = new(64);

    /// <summary>Width at the start, as set by <see cref="StartWidth"/>-style calls.</summary>
    public float StartWidth
    {
        get => WidthCurve.Evaluate(0f) * WidthMultiplier;
        set => SetWidths(value, EndWidth);
    }

    public float EndWidth
    {
        get => WidthCurve.Evaluate(1f) * WidthMultiplier;
        set => SetWidths(StartWidth, value);
    }

    private void SetWidths(float start, float end)
    {
        WidthMultiplier = 1f;
        WidthCurve = AnimationCurve.Linear(0f, start, 1f, end);
    }

    public Color StartColor
    {
        get => ColorGradient.Evaluate(0f);
        set => SetColors(value, EndColor);
    }

    public Color EndColor
    {
        get => ColorGradient.Evaluate(1f);
        set => SetColors(StartColor, value);
    }

    /// <summary>Makes the colour run from <paramref name="start"/> to <paramref name="end"/>. The line keeps
    /// a gradient of its own for this and edits it in place, so per-frame colour changes allocate nothing;
    /// a gradient assigned to <see cref="ColorGradient"/> from outside is never edited.</summary>
    public void SetColors(Color start, Color end)
    {
        if (!ReferenceEquals(ColorGradient, _ownGradient) || _ownGradient == null)
        {
            _ownGradient = new Gradient();
            ColorGradient = _ownGradient;
        }
        _ownGradient.Mode = GradientMode.Blend;
        Span<GradientColorKey> colors = stackalloc GradientColorKey[2];
        colors[0] = new GradientColorKey(start, 0f);
        colors[1] = new GradientColorKey(end, 1f);
        Span<GradientAlphaKey> alphas = stackalloc GradientAlphaKey[2];
        alphas[0] = new GradientAlphaKey(start.A, 0f);
        alphas[1] = new GradientAlphaKey(end.A, 1f);
        _ownGradient.SetKeys(colors, alphas);
    }

    // The gradient SetColors made (not content: a clone makes its own on its first SetColors).
    private Gradient? _ownGradient;

    /// <summary>Width at normalised position t along the line.</summary>
    public float EvaluateWidth(float t) => MathF.Max(0f, WidthCurve.Evaluate(Mathx.Clamp01(t)) * WidthMultiplier);

    /// <summary>Colour at normalised position t along the line.</summary>
    public Color EvaluateColor(float t) => ColorGradient.Evaluate(Mathx.Clamp01(t));

    /// <summary>Appends the line's world-space points (start to end) to <paramref name="into"/>.</summary>
    internal abstract void GetWorldPoints(List<Vector3> into, out bool loop);

    internal override bool HasContent => true;

    /// <summary>Builds the camera-facing (or transform-facing) triangles of the line for a viewer at
    /// <paramref name="viewer"/>, in world space, into <see cref="StripVertices"/> and the other strip
    /// views (reused buffers: no allocation once they are big enough). False when the line has fewer
    /// than two distinct points.</summary>
    public bool BuildStrip(Vector3 viewer)
    {
        _sv.Clear(); _sc.Clear(); _su.Clear(); _sn.Clear(); _st.Clear();
        _points.Clear();
        GetWorldPoints(_points, out bool loop);
        int raw = _points.Count;
        if (raw < 2) return false;
        // Positions along the line (by length for lines, by age for trails), then drop repeated points:
        // they have no direction.
        _dist.Clear();
        float total = 0f;
        _dist.Add(0f);
        for (int i = 1; i < raw; i++) { total += Vector3.Distance(_points[i - 1], _points[i]); _dist.Add(total); }
        _ts.Clear();
        for (int i = 0; i < raw; i++) _ts.Add(PointT(i, raw, total <= 0f ? 0f : _dist[i] / total));
        int w = 0;
        for (int i = 0; i < raw; i++)
        {
            if (w > 0 && Vector3.DistanceSquared(_points[i], _points[w - 1]) <= 1e-12f) continue;
            _points[w] = _points[i];
            _ts[w] = _ts[i];
            _dist[w] = _dist[i];
            w++;
        }
        _points.RemoveRange(w, raw - w);
        _ts.RemoveRange(w, raw - w);
        _dist.RemoveRange(w, raw - w);
        if (loop && _points.Count > 2 && Vector3.DistanceSquared(_points[0], _points[^1]) > 1e-12f)
        {
            total += Vector3.Distance(_points[^1], _points[0]);
            _points.Add(_points[0]);
            _ts.Add(1f);
            _dist.Add(total);
        }
        else loop = false;
        int n = _points.Count;
        if (n < 2) return false;

        var facingZ = Transform.Forward;
        Vector3 prevSide = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            var p = _points[i];
            Vector3 dir;
            if (i == 0) dir = loop ? _points[1] - _points[n - 2] : _points[1] - p;
            else if (i == n - 1) dir = loop ? _points[1] - _points[n - 2] : p - _points[i - 1];
            else dir = Vector3.Normalize(_points[i + 1] - p) + Vector3.Normalize(p - _points[i - 1]);
            if (dir.LengthSquared() < 1e-12f) dir = _points[Math.Min(i + 1, n - 1)] - _points[Math.Max(i - 1, 0)];
            dir = Mathx.NormalizeSafe(dir);
            var face = Alignment == LineAlignment.View ? viewer - p : -facingZ;
            var side = Vector3.Cross(dir, face);
            side = side.LengthSquared() < 1e-12f ? prevSide : Vector3.Normalize(side);
            prevSide = side;
            // Keep the width across a sharp joint (mitre), bounded so spikes stay short.
            float mitre = 1f;
            if (i > 0 && i < n - 1)
            {
                var segDir = Mathx.NormalizeSafe(_points[i + 1] - p);
                float cos = MathF.Abs(Vector3.Dot(Mathx.NormalizeSafe(Vector3.Cross(segDir, face)), side));
                mitre = cos > 0.25f ? 1f / cos : 4f;
            }
            float t = _ts[i];
            float half = EvaluateWidth(t) * 0.5f * mitre;
            var col = EvaluateColor(t);
            float u = TextureMode == LineTextureMode.Tile ? _dist[i] / MathF.Max(1e-4f, EvaluateWidth(t)) : (total <= 0f ? 0f : _dist[i] / total);
            var normal = Mathx.NormalizeSafe(face);
            _sv.Add(p - side * half); _sc.Add(col); _su.Add(new Vector2(u, 0f)); _sn.Add(normal);
            _sv.Add(p + side * half); _sc.Add(col); _su.Add(new Vector2(u, 1f)); _sn.Add(normal);
            if (i > 0)
            {
                int b = _sv.Count - 4;
                _st.Add(b); _st.Add(b + 1); _st.Add(b + 3);
                _st.Add(b); _st.Add(b + 3); _st.Add(b + 2);
            }
        }
        if (!loop && NumCapVertices > 0)
        {
            AddCap(0, Mathx.NormalizeSafe(_points[0] - _points[1]), viewer, facingZ);
            AddCap(n - 1, Mathx.NormalizeSafe(_points[n - 1] - _points[n - 2]), viewer, facingZ);
        }

        return true;
    }

    private void AddCap(int index, Vector3 outward, Vector3 viewer, Vector3 facingZ)
    {
        var p = _points[index];
        var face = Alignment == LineAlignment.View ? viewer - p : -facingZ;
        var side = Mathx.NormalizeSafe(Vector3.Cross(outward, face));
        float t = _ts[index];
        float half = EvaluateWidth(t) * 0.5f;
        var col = EvaluateColor(t);
        var normal = Mathx.NormalizeSafe(face);
        int centre = _sv.Count;
        _sv.Add(p); _sc.Add(col); _su.Add(new Vector2(_su[index * 2].X, 0.5f)); _sn.Add(normal);
        int segs = NumCapVertices + 1;
        for (int k = 0; k <= segs; k++)
        {
            float a = k / (float)segs * MathF.PI;
            var d = side * MathF.Cos(a) + outward * MathF.Sin(a);
            _sv.Add(p + d * half); _sc.Add(col); _su.Add(new Vector2(_su[index * 2].X, 0.5f)); _sn.Add(normal);
            if (k > 0) { _st.Add(centre); _st.Add(centre + k); _st.Add(centre + k + 1); }
        }
    }

    /// <summary>The last built strip (see <see cref="BuildStrip"/>): positions, colours, UVs, normals and triangles.</summary>
    public ReadOnlySpan<Vector3> StripVertices => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sv);
    public ReadOnlySpan<Color> StripColors => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sc);
    public ReadOnlySpan<Vector2> StripUvs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_su);
    public ReadOnlySpan<Vector3> StripNormals => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sn);
    public ReadOnlySpan<int> StripTriangles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_st);

    /// <summary>Normalised position of point i (lines: by length; trails override by age).</summary>
    internal virtual float PointT(int index, int count, float byLength) => byLength;

    public override Bounds LocalBounds
    {
        get
        {
            _points.Clear();
            GetWorldPoints(_points, out _);
            if (_points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(_points[0], Vector3.Zero);
            for (int i = 1; i < _points.Count; i++) b.Encapsulate(_points[i]);
            float maxW = MathF.Max(EvaluateWidth(0f), MathF.Max(EvaluateWidth(0.5f), EvaluateWidth(1f)));
            b.Expand(maxW);
            return b;
        }
    }

    protected override bool BoundsInWorldSpace => true;
}

/// <summary>A polyline through <see cref="Positions"/> (world space, or the object's local space when
/// <see cref="UseWorldSpace"/> is off), optionally closed.</summary>
public sealed class LineRenderer : LineRendererBase
{
    [ContentField] private Vector3[] _positions = { Vector3.Zero, new(0, 0, 1) };
    [ContentField] private int _count = 2;
    public bool UseWorldSpace = true;
    public bool Loop;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Log.Error("LineRenderer.SetPosition - index " + index + " out of range (count " + _count + ")", this);
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Sets every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    public void SetPositions(List<Vector3> positions) => SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));

    /// <summary>Copies up to <paramref name="into"/>.Length points; returns how many.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_positions, into, n);
        return n;
    }

    internal override void GetWorldPoints(List<Vector3> into, out bool loop)
    {
        loop = Loop;
        if (UseWorldSpace) { for (int i = 0; i < _count; i++) into.Add(_positions[i]); return; }
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _count; i++) into.Add(Vector3.Transform(_positions[i], m));
    }
}
