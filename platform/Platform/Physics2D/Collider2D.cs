/*
 * Turns 2D collider components into Aether shapes expressed in the coordinates of the body that
 * carries them. Enabling a collider registers it with the Physics2DModule, which gives it a
 * Body2D; when that body is rebuilt it calls BuildShapes with a ShapeFrame2D and makes a fixture
 * from each shape added. Points travel from collider space to world space through Local and from
 * there to body space through ToBody, and outlines also pass through AddPolygon, which orders,
 * checks and splits them. Property setters build nothing themselves: ShapeChanged queues the body,
 * and the fixtures are replaced before the next step or query.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Platform;

/// <summary>The frame 2D shapes are built in: a body's position and z angle.</summary>
internal readonly struct ShapeFrame2D
{
    private readonly Vector2 _position;
    private readonly float _cos, _sin;

    public ShapeFrame2D(Vector2 position, float angle)
    {
        _position = position;
        _cos = MathF.Cos(angle);
        _sin = MathF.Sin(angle);
    }

    /// <summary>
    /// Subtracts the body position, then rotates by the negative angle; z is dropped. With the body
    /// at (1, 0) turned 90 degrees, world (1, 2) gives x = 0, y = 2 and so the body point (2, 0).
    /// </summary>
    public AVec ToBody(Vector3 world)
    {
        float x = world.X - _position.X, y = world.Y - _position.Y;
        return new AVec(_cos * x + _sin * y, -_sin * x + _cos * y);
    }
}

/// <summary>Base of the 2D colliders (x/y plane of the transform).</summary>
public abstract class Collider2D : Behaviour
{
    [ContentField] private bool _isTrigger;
    [ContentField] private Vector2 _offset;

    internal Body2D? _body;
    internal readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> _fixtures = new(1);
    /// <summary>
    /// The scale and the pose relative to the body at the last rebuild. Body2D.SyncFromTransform
    /// compares them with the current ones to find colliders whose fixtures are out of date.
    /// </summary>
    internal Vector3 _builtScale;
    internal Vector3 _builtRelPosition;
    internal Quaternion _builtRelRotation = Quaternion.Identity;
    /// <summary>
    /// Set while the module knows this collider; it makes repeated Register and Unregister calls
    /// harmless, and queries skip fixtures whose collider lacks it.
    /// </summary>
    internal bool _registered;

    public bool IsTrigger
    {
        get => _isTrigger;
        // Touching pairs are ended before the rebuild, so listeners get an exit of the kind they
        // were told about on entry, and a contact that persists enters again as the new kind.
        set { if (_isTrigger == value) return; _isTrigger = value; Physics2DModule.Of(this)?.OnTriggerChanged(this); ShapeChanged(); }
    }

    public Vector2 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }

    /// <summary>
    /// Null for a collider on its own static body, which has no owner, and while the collider is
    /// not registered.
    /// </summary>
    public Rigidbody2D? AttachedRigidbody => _body?.Owner;

    /// <summary>World bounds of the collider's fixtures (zero size at its position while inactive).</summary>
    public Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            if (_fixtures.Count == 0) return b;
            bool first = true;
            foreach (var f in _fixtures)
                for (int c = 0; c < f.Shape.ChildCount; c++)
                {
                    f.GetAABB(out var aabb, c);
                    var min = new Vector3(aabb.LowerBound.X, aabb.LowerBound.Y, Transform.Position.Z);
                    var max = new Vector3(aabb.UpperBound.X, aabb.UpperBound.Y, Transform.Position.Z);
                    // The first box replaces the starting value instead of growing it; otherwise
                    // the bounds of a collider with an offset would stretch to include the
                    // transform's position.
                    if (first) { b.SetMinMax(min, max); first = false; }
                    else { b.Encapsulate(min); b.Encapsulate(max); }
                }
            return b;
        }
    }

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        // Applies queued shape changes first, so the test runs against the current fixtures.
        Physics2DModule.Of(this)?.EnsureClean();
        var p = point.ToA();
        foreach (var f in _fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>
    /// Does nothing without a body; the shapes are built from the current values once the collider
    /// is registered.
    /// </summary>
    protected void ShapeChanged() => _body?.MarkDirty();

    protected override void OnEnable() => Physics2DModule.Of(this)?.Register(this);
    protected override void OnDisable() => Physics2DModule.Of(this)?.Unregister(this);

    /// <summary>Adds this collider's shapes, in body coordinates, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame2D frame, List<Shape> into);

    internal static Vector3 Scale(Transform t) => PhysicsConvert.Abs(t.LossyScale);

    /// <summary>
    /// Returns a world point. The offset is added before the transform is applied, so it scales and
    /// rotates with the object.
    /// </summary>
    internal Vector3 Local(Vector2 p) => Transform.TransformPoint(new Vector3(p.X + _offset.X, p.Y + _offset.Y, 0f));

    /// <summary>Adds a polygon (any winding, convex or not); splits it into convex pieces of at most 8 vertices.</summary>
    internal void AddPolygon(in ShapeFrame2D frame, ReadOnlySpan<Vector2> points, List<Shape> into)
    {
        if (points.Length < 3) return;
        var v = new Vertices(points.Length);
        for (int i = 0; i < points.Length; i++) v.Add(frame.ToBody(Local(points[i])));
        // Collinear or coincident points enclose no area and cannot form a polygon shape, so such
        // an outline adds nothing.
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f) return;
        v.ForceCounterClockWise();
        if (v.Count <= 8 && v.IsConvex())
        {
            into.Add(new PolygonShape(v, 1f));
            return;
        }
        List<Vertices> pieces;
        // A convex outline that gets here has more than 8 vertices and needs no partition, only
        // the fan in AddConvex. If the partition throws, this outline adds no shapes and the error
        // is logged.
        try { pieces = v.IsConvex() ? new List<Vertices> { v } : Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit); }
        catch (Exception e)
        {
            Log.Error("PolygonCollider2D could not be split into convex pieces: " + e.Message, this);
            return;
        }
        foreach (var piece in pieces) AddConvex(piece, into);
    }

    // A convex polygon of more than 8 vertices becomes a fan of pieces sharing vertex 0.
    private static void AddConvex(Vertices piece, List<Shape> into)
    {
        if (piece.Count < 3) return;
        piece.ForceCounterClockWise();
        if (piece.Count <= 8)
        {
            if (MathF.Abs(piece.GetSignedArea()) > 1e-8f) into.Add(new PolygonShape(piece, 1f));
            return;
        }
        // Each piece holds vertex 0 and up to 7 consecutive others, 8 in total. Advancing by 6
        // repeats the last vertex of a piece as the first of the next, so no gap is left: 10
        // vertices give 0,1-7 and 0,7,8,9.
        for (int start = 1; start < piece.Count - 1; start += 6)
        {
            var fan = new Vertices(8) { piece[0] };
            for (int k = start; k <= Math.Min(start + 6, piece.Count - 1); k++) fan.Add(piece[k]);
            if (fan.Count >= 3 && MathF.Abs(fan.GetSignedArea()) > 1e-8f) into.Add(new PolygonShape(fan, 1f));
        }
    }
}

public sealed class BoxCollider2D : Collider2D
{
    [ContentField] private Vector2 _size = Vector2.One;
    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapeFrame2D frame, List<Shape> into)
    {
        // Negative sizes count as positive. Scale is not applied here because Local applies it to
        // each corner.
        var h = Vector2.Abs(_size) * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[] { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        AddPolygon(frame, corners, into);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    [ContentField] private float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapeFrame2D frame, List<Shape> into)
    {
        var s = Scale(Transform);
        // A circle cannot become an ellipse, so the larger of the x and y scales wins: radius 0.5
        // at scale (2, 1) gives 1. The floor keeps the radius above zero.
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(s.X, s.Y));
        into.Add(new CircleShape(r, 1f) { Position = frame.ToBody(Local(Vector2.Zero)) });
    }
}

/// <summary>
/// Built from a circle at each end and a box between them. A size whose length does not exceed its
/// width collapses to one circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [ContentField] private Vector2 _size = new(0.5f, 1f);
    [ContentField] private CapsuleDirection2D _direction;

    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }
    public CapsuleDirection2D Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    internal override void BuildShapes(in ShapeFrame2D frame, List<Shape> into)
    {
        var s = Scale(Transform);
        var size = Vector2.Abs(_size);
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float width = vertical ? size.X : size.Y, length = vertical ? size.Y : size.X;
        // The radius is scaled here by the scale across the capsule, while the half distance
        // between the circle centres stays unscaled because Local scales it. The default size
        // (0.5, 1) at scale 1 gives radius 0.25 and centres at y = 0.25 and -0.25, so the ends
        // reach 0.5 and -0.5.
        float r = MathF.Max(1e-4f, width * 0.5f * (vertical ? s.X : s.Y));
        float half = MathF.Max(0f, length * 0.5f - width * 0.5f);
        var axis = vertical ? new Vector2(0, half) : new Vector2(half, 0);
        into.Add(new CircleShape(r, 1f) { Position = frame.ToBody(Local(axis)) });
        if (half <= 1e-5f) return;
        into.Add(new CircleShape(r, 1f) { Position = frame.ToBody(Local(-axis)) });
        var w = vertical ? new Vector2(width * 0.5f, 0) : new Vector2(0, width * 0.5f);
        Span<Vector2> box = stackalloc Vector2[] { -axis - w, -axis + w, axis + w, axis - w };
        AddPolygon(frame, box, into);
    }
}

/// <summary>A collider of one or more closed paths; concave paths and paths of more than 8 vertices are split
/// into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [ContentField] private readonly List<Vector2[]> _paths = new() { new Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) } };

    public int PathCount
    {
        get => _paths.Count;
        set
        {
            // A negative count means zero. Paths are dropped from the end, and added ones are
            // empty, which AddPolygon skips.
            int n = Math.Max(0, value);
            while (_paths.Count > n) _paths.RemoveAt(_paths.Count - 1);
            while (_paths.Count < n) _paths.Add(Array.Empty<Vector2>());
            ShapeChanged();
        }
    }

    /// <summary>The first path.</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? _paths[0] : Array.Empty<Vector2>();
        set => SetPath(0, value);
    }

    /// <summary>
    /// Hands out the stored array itself. Writing to its elements does not queue a rebuild; pass
    /// the array to SetPath for that.
    /// </summary>
    public Vector2[] GetPath(int index) => index >= 0 && index < _paths.Count ? _paths[index] : Array.Empty<Vector2>();

    public void SetPath(int index, Vector2[] points)
    {
        // An index past the end fills the gap with empty paths, a negative one is ignored, and
        // null counts as an empty path.
        if (index < 0) return;
        while (_paths.Count <= index) _paths.Add(Array.Empty<Vector2>());
        _paths[index] = points ?? Array.Empty<Vector2>();
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame2D frame, List<Shape> into)
    {
        // Paths are independent solid outlines, so one path inside another does not cut a hole.
        foreach (var p in _paths) AddPolygon(frame, p, into);
    }
}

/// <summary>An open chain of line segments.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [ContentField] private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    public Vector2[] Points { get => _points; set { _points = value ?? Array.Empty<Vector2>(); ShapeChanged(); } }

    internal override void BuildShapes(in ShapeFrame2D frame, List<Shape> into)
    {
        // N points give N - 1 segments, with none from the last point back to the first; fewer
        // than two points give no shapes.
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = frame.ToBody(Local(_points[i]));
            var b = frame.ToBody(Local(_points[i + 1]));
            // Skips segments shorter than 1e-5, the root of this limit, which are too short to
            // give a usable direction.
            if ((a - b).LengthSquared() < 1e-10f) continue;
            into.Add(new EdgeShape(a, b));
        }
    }
}
