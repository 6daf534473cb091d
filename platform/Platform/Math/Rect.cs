/*
 * Stores an axis-aligned rectangle as one corner plus a signed size, once in floats and once in
 * integers. The min and max edges are not stored: they are worked out from the corner and size on
 * each read, so a negative width or height still gives ordered edges. The containment and overlap
 * tests and the normalised-coordinate helpers read those derived edges, while equality, hashing
 * and text use the stored fields. An integer rectangle converts implicitly to the float one, which
 * lets it be passed to the float helpers.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned 2D rectangle from a corner (x, y) and a size. Contains is half-open: [min, max).</summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// The corner that Width and Height are measured from. It is the minimum corner only while both
    /// sizes are non-negative.
    /// </summary>
    public float X;
    public float Y;
    /// <summary>
    /// May be negative, in which case the rectangle extends from X towards smaller x.
    /// </summary>
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// The size is stored with its signs; nothing is reordered here.
    /// </summary>
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Has no area, and because the max edge is excluded it contains no point, not even the origin.
    /// </summary>
    public static Rect Zero => default;

    /// <summary>
    /// Swapped bounds are accepted and give a negative size: xMin 5 and xMax 2 store X = 5 and
    /// Width = -3, which still read back as XMin 2 and XMax 5.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Setting keeps <see cref="XMax"/>.</summary>
    public float XMin
    {
        readonly get => MathF.Min(X, X + Width);
        // XMax depends on X, so it must be read before X is overwritten. With X = 10 and Width =
        // -4, setting XMin to 2 gives X = 2 and Width = 8, leaving XMax at 10.
        set { float max = XMax; X = value; Width = max - value; }
    }

    /// <summary>Setting keeps <see cref="YMax"/>.</summary>
    public float YMin
    {
        readonly get => MathF.Min(Y, Y + Height);
        // Same order as in XMin: the old YMax has to be captured before Y changes.
        set { float max = YMax; Y = value; Height = max - value; }
    }

    /// <summary>Setting keeps <see cref="XMin"/>.</summary>
    public float XMax
    {
        readonly get => MathF.Max(X, X + Width);
        // Only Width changes; X stays where it is.
        set => Width = value - X;
    }

    /// <summary>Setting keeps <see cref="YMin"/>.</summary>
    public float YMax
    {
        readonly get => MathF.Max(Y, Y + Height);
        set => Height = value - Y;
    }

    public Vector2 Position
    {
        readonly get => new(X, Y);
        // Moves the stored corner and leaves the size alone, so the derived edges shift with it.
        set { X = value.X; Y = value.Y; }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        // Resizes about the stored corner, not about the centre.
        set { Width = value.X; Height = value.Y; }
    }

    /// <summary>Setting moves the rectangle and keeps its size.</summary>
    public Vector2 Center
    {
        // Holds for negative sizes too: X = 5 and Width = -3 give a centre x of 3.5.
        readonly get => new(X + Width * 0.5f, Y + Height * 0.5f);
        // Uses the current size, so when both change, set Size before Center.
        set { X = value.X - Width * 0.5f; Y = value.Y - Height * 0.5f; }
    }

    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        // Goes through the edge setters, so the Max corner stays fixed and the size changes; use
        // Position to move the rectangle.
        set { XMin = value.X; YMin = value.Y; }
    }

    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set { XMax = value.X; YMax = value.Y; }
    }

    /// <summary>
    /// Excluding the max edge means two rectangles that share an edge do not both claim a point on
    /// it. A zero width or height contains nothing, and a NaN coordinate fails every comparison.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>Tests the point's x and y; z is ignored.</summary>
    public readonly bool Contains(Vector3 p) => Contains(new Vector2(p.X, p.Y));

    /// <summary>True when the interiors intersect (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The point at normalised coordinates (0..1 from min to max, clamped).</summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized) =>
        new(Mathx.Lerp(rect.XMin, rect.XMax, normalized.X), Mathx.Lerp(rect.YMin, rect.YMax, normalized.Y));

    /// <summary>Normalised coordinates of a point, clamped to [0, 1]; 0 on an axis of zero size.</summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point) =>
        new(Mathx.InverseLerp(rect.XMin, rect.XMax, point.X), Mathx.InverseLerp(rect.YMin, rect.YMax, point.Y));

    /// <summary>
    /// Compares stored fields exactly, with no tolerance. (0, 0, 2, 2) and (2, 2, -2, -2) cover the
    /// same region but are not equal.
    /// </summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    /// <summary>
    /// Hashes the same four fields that Equals compares, which keeps equal rectangles on equal
    /// hashes; a field added to one must be added to the other.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString()
    {
        // The invariant culture keeps the decimal point the same on every machine. Two decimals
        // are shown, so slightly different rectangles can print alike.
        var ci = CultureInfo.InvariantCulture;
        return "(x:" + X.ToString("F2", ci) + ", y:" + Y.ToString("F2", ci) + ", width:" + Width.ToString("F2", ci) + ", height:" + Height.ToString("F2", ci) + ")";
    }
}

/// <summary>An integer rectangle; Contains is half-open: [min, max).</summary>
[Serializable]
public struct RectInt : IEquatable<RectInt>
{
    public int X;
    public int Y;
    /// <summary>
    /// Signed like the float version; the edge properties below sort out the order.
    /// </summary>
    public int Width;
    public int Height;

    public RectInt(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public RectInt(Vector2Int position, Vector2Int size) : this(position.X, position.Y, size.X, size.Y) { }

    public readonly int XMin => Math.Min(X, X + Width);
    public readonly int YMin => Math.Min(Y, Y + Height);
    public readonly int XMax => Math.Max(X, X + Width);
    public readonly int YMax => Math.Max(Y, Y + Height);
    public readonly Vector2Int Position => new(X, Y);
    public readonly Vector2Int Size => new(Width, Height);
    public readonly Vector2Int Min => new(XMin, YMin);
    public readonly Vector2Int Max => new(XMax, YMax);
    /// <summary>
    /// Returned in floats because an odd size has its centre between integers: X = 0 and Width = 3
    /// give 1.5.
    /// </summary>
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Since max is excluded, X = 0 and Width = 3 accept x = 0, 1 and 2, exactly Width columns.
    /// </summary>
    public readonly bool Contains(Vector2Int p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>
    /// Strict comparisons, so touching is not overlapping: spans 0 to 2 and 2 to 4 fail because 2
    /// &lt; 2 is false.
    /// </summary>
    public readonly bool Overlaps(RectInt o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    public readonly bool Equals(RectInt o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is RectInt r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);

    /// <summary>
    /// Keeps the signs of the size. Integers beyond 2^24 in magnitude may be rounded, since a float
    /// cannot hold them all exactly.
    /// </summary>
    public static implicit operator Rect(RectInt r) => new(r.X, r.Y, r.Width, r.Height);

    public override readonly string ToString()
    {
        var ci = CultureInfo.InvariantCulture;
        return "(x:" + X.ToString(ci) + ", y:" + Y.ToString(ci) + ", width:" + Width.ToString(ci) + ", height:" + Height.ToString(ci) + ")";
    }
}
