using System.Numerics;

namespace Platform;

/// <summary>One debug line segment in world space.</summary>
public struct DebugLine
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
    /// <summary>Seconds left; a line of duration 0 lives for the frame it was drawn in.</summary>
    public float TimeLeft;
    public bool DepthTest;
}

/// <summary>Solid debug shapes (boxes and spheres) collected for a frame.</summary>
public struct DebugShape
{
    public bool Sphere;
    public Vector3 Center;
    public Vector3 Size;
    public Color Color;
}

/// <summary>
/// Debug lines and gizmo shapes of one runtime. Everything is turned into segments (wire shapes) or
/// kept as solid shapes; the desktop window shows them while its debug overlay is on. Buffers are
/// reused: a steady frame allocates nothing.
/// </summary>
public sealed class DebugDrawSink
{
    private DebugLine[] _lines = new DebugLine[256];
    private int _count;
    private readonly List<DebugShape> _shapes = new(32);

    public int LineCount => _count;
    public ReadOnlySpan<DebugLine> Lines => new(_lines, 0, _count);
    public IReadOnlyList<DebugShape> Shapes => _shapes;

    /// <summary>Upper bound of stored segments (older ones are kept, new ones dropped past it).</summary>
    public int Capacity { get; set; } = 100_000;

    public void AddLine(Vector3 from, Vector3 to, Color color, float duration = 0f, bool depthTest = true)
    {
        if (_count >= Capacity) return;
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new DebugLine { From = from, To = to, Color = color, TimeLeft = duration, DepthTest = depthTest };
    }

    public void AddShape(bool sphere, Vector3 center, Vector3 size, Color color) =>
        _shapes.Add(new DebugShape { Sphere = sphere, Center = center, Size = size, Color = color });

    public void AddWireCube(Vector3 center, Vector3 size, Color color, float duration = 0f) =>
        AddWireBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color, duration);

    /// <summary>The unit cube (-0.5..0.5) transformed by <paramref name="m"/>, as 12 edges.</summary>
    public void AddWireBox(Matrix4x4 m, Color color, float duration = 0f)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f), m);
        for (int i = 0; i < 8; i++)
        {
            if ((i & 1) == 0) AddLine(c[i], c[i | 1], color, duration);
            if ((i & 2) == 0) AddLine(c[i], c[i | 2], color, duration);
            if ((i & 4) == 0) AddLine(c[i], c[i | 4], color, duration);
        }
    }

    /// <summary>Three great circles of the sphere.</summary>
    public void AddWireSphere(Vector3 center, float radius, Color color, float duration = 0f, int segments = 24)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 prev = default;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.PI * 2f;
                float s = MathF.Sin(a) * radius, k = MathF.Cos(a) * radius;
                var p = axis switch
                {
                    0 => center + new Vector3(k, s, 0),
                    1 => center + new Vector3(k, 0, s),
                    _ => center + new Vector3(0, k, s),
                };
                if (i > 0) AddLine(prev, p, color, duration);
                prev = p;
            }
        }
    }

    /// <summary>Drops what was drawn for this frame and ages the lines that have a duration.</summary>
    public void EndFrame(float dt)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var l = _lines[i];
            if (l.TimeLeft <= 0f) continue;
            l.TimeLeft -= dt;
            if (l.TimeLeft <= 0f) continue;
            _lines[w++] = l;
        }
        _count = w;
        _shapes.Clear();
    }

    public void Clear()
    {
        _count = 0;
        _shapes.Clear();
    }
}

/// <summary>Engine-style debug lines into the current runtime's <see cref="DebugDrawSink"/>.</summary>
public static class DebugDraw
{
    private static DebugDrawSink? Sink => Runtime.Current?.GetModule<RenderingModule>().DebugDraw;

    /// <summary>Whether the debug lines are being shown (the desktop's F3 overlay).</summary>
    public static bool OverlayVisible => Runtime.Current?.GetModule<RenderingModule>().DebugOverlayVisible ?? false;

    public static void Line(Vector3 from, Vector3 to) => Sink?.AddLine(from, to, Color.White);
    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f, bool depthTest = true) =>
        Sink?.AddLine(from, to, color, duration, depthTest);

    public static void Ray(Vector3 start, Vector3 direction) => Sink?.AddLine(start, start + direction, Color.White);
    public static void Ray(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        Sink?.AddLine(start, start + direction, color, duration, depthTest);

    public static void WireCube(Vector3 center, Vector3 size, Color color, float duration = 0f) =>
        Sink?.AddWireCube(center, size, color, duration);

    public static void WireSphere(Vector3 center, float radius, Color color, float duration = 0f) =>
        Sink?.AddWireSphere(center, radius, color, duration);
}

/// <summary>Gizmo drawing: a current colour and matrix, and wire or solid shapes for this frame.</summary>
public static class Gizmos
{
    private static RenderingModule? M => Runtime.Current?.GetModule<RenderingModule>();

    public static Color Color
    {
        get => M?.GizmoColor ?? Color.White;
        set { var m = M; if (m != null) m.GizmoColor = value; }
    }

    /// <summary>Applied to every shape drawn (local to world).</summary>
    public static Matrix4x4 Matrix
    {
        get => M?.GizmoMatrix ?? Matrix4x4.Identity;
        set { var m = M; if (m != null) m.GizmoMatrix = value; }
    }

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        var m = M;
        if (m == null) return;
        m.DebugDraw.AddLine(Vector3.Transform(from, m.GizmoMatrix), Vector3.Transform(to, m.GizmoMatrix), m.GizmoColor);
    }

    public static void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);

    public static void DrawWireCube(Vector3 center, Vector3 size)
    {
        var m = M;
        if (m == null) return;
        m.DebugDraw.AddWireBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * m.GizmoMatrix, m.GizmoColor);
    }

    public static void DrawWireSphere(Vector3 center, float radius)
    {
        var m = M;
        if (m == null) return;
        var c = Vector3.Transform(center, m.GizmoMatrix);
        float s = MaxScale(m.GizmoMatrix);
        m.DebugDraw.AddWireSphere(c, radius * s, m.GizmoColor);
    }

    public static void DrawCube(Vector3 center, Vector3 size)
    {
        var m = M;
        if (m == null) return;
        m.DebugDraw.AddShape(false, Vector3.Transform(center, m.GizmoMatrix), size * MaxScale(m.GizmoMatrix), m.GizmoColor);
    }

    public static void DrawSphere(Vector3 center, float radius)
    {
        var m = M;
        if (m == null) return;
        float r = radius * MaxScale(m.GizmoMatrix);
        m.DebugDraw.AddShape(true, Vector3.Transform(center, m.GizmoMatrix), new Vector3(r * 2f), m.GizmoColor);
    }

    private static float MaxScale(Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }
}
