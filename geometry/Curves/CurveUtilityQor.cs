using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The framework's curve library: stateless functions over arrays of points for the polyline, the cubic
/// Bezier spline whose control points are derived from the points, the uniform Catmull-Rom spline and the
/// single four-point cubic Bezier. Every result array is new and belongs to the caller. A curve through n
/// points has n - 1 segments; segment k runs from point k (t = 0) to point k + 1 (t = 1).
/// </summary>
public static class CurveUtilityQor
{
    /// <summary>Parameter distance of the finite-difference forward of the spline evaluations.</summary>
    public const float DeltaSample = 0.01f;

    private const float DefaultTangentScale = 3f;
    private const float DefaultSampleRate = 0.02f;
    private const float DefaultDirectionLength = 50f;
    private const float FourPointForwardDelta = 0.001f;
    private const float EqualEpsilon = 1e-5f;

    internal const string InvalidInputData = "Invalid input data.";
    internal const string InvalidSamplesPerSegment = "Invalid argument: samplesPerSegment, must be greater than 0";
    internal const string InvalidPositions = "Invalid argument: positions must not be null, and with at least 2 elements";
    internal const string InvalidPathNodes = "Invalid argument: pathNodes, must not be null, and longer than 1 element";
    internal const string InvalidSampleRate = "Invalid argument: sample rate, must be greater than 0";
    internal const string CompletionBelowZero = "Completion is less than 0";

    // ------------------------------------------------------------------ counts and conversion

    /// <summary>The transforms' world positions, in order.</summary>
    public static Vector3[] TransformsToPositions(Transform[] pathNodes)
    {
        var result = new Vector3[pathNodes.Length];
        for (int i = 0; i < pathNodes.Length; i++) result[i] = pathNodes[i].Position;
        return result;
    }

    public static int GetLinearSegmentCount(int sourcePointCount) => sourcePointCount - 1;
    public static int GetBezierCubicSegmentCount(int sourcePointCount) => sourcePointCount - 1;
    public static int GetCatmullRomSegmentCount(int sourcePointCount) => sourcePointCount - 1;
    public static int MinimumPointsForCatmullRomCubic() => 2;

    // ------------------------------------------------------------------ linear

    /// <summary>a·(1 − t) + b·t, t not clamped.</summary>
    public static Vector3 Linear(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Vector3 Linear(out Vector3 forward, Vector3 a, Vector3 b, float t)
    {
        forward = Mathx.NormalizeSafe(b - a);
        return Linear(a, b, t);
    }

    /// <summary>The point at t of segment <paramref name="segment"/> of the polyline.</summary>
    public static Vector3 Linear(Vector3[] positions, float t, int segment)
    {
        RequireSegment(positions, segment);
        return Linear(positions[segment], positions[segment + 1], t);
    }

    /// <summary>As <see cref="Linear(Vector3[], float, int)"/>, with the direction of that segment.</summary>
    public static Vector3 Linear(out Vector3 forward, Vector3[] positions, float t, int segment)
    {
        RequireSegment(positions, segment);
        return Linear(out forward, positions[segment], positions[segment + 1], t);
    }

    /// <summary>The sum of the distances between consecutive points (0 for fewer than two).</summary>
    public static float LinearLengthEstimate(Vector3[] positions)
    {
        float length = 0f;
        for (int i = 1; i < positions.Length; i++) length += Vector3.Distance(positions[i - 1], positions[i]);
        return length;
    }

    /// <summary><paramref name="sampleCount"/> samples of the polyline by the stepped walk that stops one
    /// step short of the end, each with its segment's direction.</summary>
    public static Vector3[] LinearPrecalculatePositions(out Vector3[] forwards, Vector3[] positions, int sampleCount)
    {
        if (sampleCount <= 0)
        {
            forwards = Array.Empty<Vector3>();
            return Array.Empty<Vector3>();
        }
        var result = new Vector3[sampleCount];
        forwards = new Vector3[sampleCount];
        float step = (positions.Length - 1) / (float)sampleCount;
        int k = 0;
        float t = 0f;
        for (int i = 0; i < sampleCount; i++)
        {
            result[i] = Linear(out forwards[i], positions[k], positions[k + 1], t);
            StepShortWalk(ref k, ref t, step);
        }
        return result;
    }

    // ------------------------------------------------------------------ cubic Bezier

    /// <summary>The cubic Bezier point of start, two controls and end at t (not clamped).</summary>
    public static Vector3 BezierCubic(Vector3 point1, Vector3 tangent1, Vector3 tangent2, Vector3 point2, float t)
    {
        float u = 1f - t;
        return u * u * u * point1 + 3f * u * u * t * tangent1 + 3f * u * t * t * tangent2 + t * t * t * point2;
    }

    /// <summary>As the point form, with the forward by the <see cref="DeltaSample"/> difference.</summary>
    public static Vector3 BezierCubic(out Vector3 forward, Vector3 point1, Vector3 tangent1, Vector3 tangent2, Vector3 point2, float t)
    {
        var p = BezierCubic(point1, tangent1, tangent2, point2, t);
        forward = t <= DeltaSample
            ? Mathx.NormalizeSafe(BezierCubic(point1, tangent1, tangent2, point2, t + DeltaSample) - p)
            : Mathx.NormalizeSafe(p - BezierCubic(point1, tangent1, tangent2, point2, t - DeltaSample));
        return p;
    }

    /// <summary>The point at t of segment <paramref name="segment"/> of the Bezier spline through the
    /// points, with control points derived at <paramref name="tangentScale"/> world units; t is not validated.</summary>
    public static Vector3 BezierCubic(Vector3[] positions, float t, int segment, float tangentScale = DefaultTangentScale)
    {
        RequireSegment(positions, segment);
        BezierControls(positions, segment, tangentScale, out var c1, out var c2);
        return BezierCubic(positions[segment], c1, c2, positions[segment + 1], t);
    }

    public static Vector3 BezierCubic(out Vector3 forward, Vector3[] positions, float t, int segment, float tangentScale = DefaultTangentScale)
    {
        RequireSegment(positions, segment);
        BezierControls(positions, segment, tangentScale, out var c1, out var c2);
        return BezierCubic(out forward, positions[segment], c1, c2, positions[segment + 1], t);
    }

    /// <summary>2·(n − 1) control points: entry 2k is segment k's first control, entry 2k + 1 its second.</summary>
    public static Vector3[] BezierCubicPrecalculateTangents(Vector3[] positions, float tangentScale = DefaultTangentScale)
    {
        RequirePositions(positions);
        int segments = positions.Length - 1;
        var result = new Vector3[segments * 2];
        for (int k = 0; k < segments; k++) BezierControls(positions, k, tangentScale, out result[2 * k], out result[2 * k + 1]);
        return result;
    }

    /// <summary><paramref name="sampleCount"/> samples of the Bezier spline by the walk that stops one step
    /// short of the end.</summary>
    public static Vector3[] BezierCubicPrecalculatePositions(Vector3[] positions, int sampleCount, float tangentScale = DefaultTangentScale)
    {
        RequirePositions(positions);
        if (sampleCount <= 0) return Array.Empty<Vector3>();
        var result = new Vector3[sampleCount];
        BezierWalk(positions, sampleCount, tangentScale, result, null);
        return result;
    }

    /// <summary>As the plain form, with each sample's forward by the <see cref="DeltaSample"/> difference.</summary>
    public static Vector3[] BezierCubicPrecalculatePositions(out Vector3[] forwards, Vector3[] positions, int sampleCount, float tangentScale = DefaultTangentScale)
    {
        RequirePositions(positions);
        if (sampleCount <= 0)
        {
            forwards = Array.Empty<Vector3>();
            return Array.Empty<Vector3>();
        }
        var result = new Vector3[sampleCount];
        forwards = new Vector3[sampleCount];
        BezierWalk(positions, sampleCount, tangentScale, result, forwards);
        return result;
    }

    /// <summary>The polyline length of the spline's walk at samplesPerSegment·(n − 1) samples (which stops
    /// one step short of the end, as the walk does).</summary>
    public static float BezierCubicLengthEstimate(Vector3[] positions, int samplesPerSegment, float tangentScale = DefaultTangentScale)
    {
        RequireLengthArguments(positions, samplesPerSegment);
        int n = positions.Length;
        int sampleCount = samplesPerSegment * (n - 1);
        float step = (n - 1) / (float)sampleCount;
        int k = 0, controlsOf = -1;
        float t = 0f, length = 0f;
        Vector3 c1 = default, c2 = default, previous = default;
        // The same walk as the sample arrays, summed as it goes so nothing is allocated.
        for (int i = 0; i < sampleCount; i++)
        {
            if (k != controlsOf)
            {
                BezierControls(positions, k, tangentScale, out c1, out c2);
                controlsOf = k;
            }
            var p = BezierCubic(positions[k], c1, c2, positions[k + 1], t);
            if (i > 0) length += Vector3.Distance(previous, p);
            previous = p;
            StepShortWalk(ref k, ref t, step);
        }
        return length;
    }

    // ------------------------------------------------------------------ four-point cubic

    /// <summary>The cubic Bezier of the array's first four points (start, two controls, end) at t, not clamped.</summary>
    public static Vector3 BezierCubicFrom4Array(Vector3[] positions, float t) =>
        BezierCubic(positions[0], positions[1], positions[2], positions[3], t);

    /// <summary>As the point form, with the end-aware forward.</summary>
    public static Vector3 BezierCubicFrom4Array(out Vector3 forward, Vector3[] positions, float t)
    {
        Vector3 p0 = positions[0], p1 = positions[1], p2 = positions[2], p3 = positions[3];
        var p = BezierCubic(p0, p1, p2, p3, t);
        forward = Mathx.NormalizeSafe(FourPointDirection(p0, p1, p2, p3, p, t, false));
        return p;
    }

    /// <summary>The cubic of the first four transforms' world positions at t.</summary>
    public static Vector3 BezierCubicFrom4Array(Transform[] transforms, float t) =>
        BezierCubic(transforms[0].Position, transforms[1].Position, transforms[2].Position, transforms[3].Position, t);

    /// <summary>The cubic of the first four transforms with the end-aware forward (an end direction of zero
    /// length is replaced by the first-to-last direction) and the normal blended from their up vectors.</summary>
    public static Vector3 BezierCubicFrom4Array(out Vector3 forward, out Vector3 normal, Transform[] transforms, float t)
    {
        Transform t0 = transforms[0], t1 = transforms[1], t2 = transforms[2], t3 = transforms[3];
        Vector3 p0 = t0.Position, p1 = t1.Position, p2 = t2.Position, p3 = t3.Position;
        var p = BezierCubic(p0, p1, p2, p3, t);
        forward = Mathx.NormalizeSafe(FourPointDirection(p0, p1, p2, p3, p, t, true));
        var lifted = BezierCubic(p0 + t0.Up, p1 + t1.Up, p2 + t2.Up, p3 + t3.Up, t);
        normal = Mathx.NormalizeSafe(lifted - p);
        return p;
    }

    /// <summary>length / |B′(t)|: the parameter step that moves about <paramref name="length"/> along the
    /// four-point cubic at t.</summary>
    public static float BezierGetTForDistanceOffset(Vector3[] positions, float t, float length)
    {
        float u = 1f - t;
        var derivative = 3f * u * u * (positions[1] - positions[0]) + 6f * u * t * (positions[2] - positions[1])
            + 3f * t * t * (positions[3] - positions[2]);
        return length / derivative.Length();
    }

    /// <summary>The four-point cubic split at t: [P0, A, D, M, E, C, P3], entries 0-3 the first half and 3-6
    /// the second (t clamped to 0 … 1).</summary>
    public static Vector3[] BezierSubdivide(Vector3[] source, float t)
    {
        Vector3 p0 = source[0], p1 = source[1], p2 = source[2], p3 = source[3];
        var a = Mathx.Lerp(p0, p1, t);
        var bm = Mathx.Lerp(p1, p2, t);
        var c = Mathx.Lerp(p2, p3, t);
        var d = Mathx.Lerp(a, bm, t);
        var e = Mathx.Lerp(bm, c, t);
        var m = Mathx.Lerp(d, e, t);
        return new[] { p0, a, d, m, e, c, p3 };
    }

    /// <summary>The quadratic Bezier of start, mid and end at t clamped to 0 … 1.</summary>
    public static Vector3 BezierQuadratic(Vector3 start, Vector3 mid, Vector3 end, float t) =>
        Mathx.Lerp(Mathx.Lerp(start, mid, t), Mathx.Lerp(mid, end, t), t);

    // ------------------------------------------------------------------ Catmull-Rom

    /// <summary>The uniform Catmull-Rom point between b (t = 0) and c (t = 1); t not clamped.</summary>
    public static Vector3 CatmullRomCubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * b + (c - a) * t + (2f * a - 5f * b + 4f * c - d) * t2 + (-a + 3f * b - 3f * c + d) * t3);
    }

    public static Vector3 CatmullRomCubic(out Vector3 forward, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var p = CatmullRomCubic(a, b, c, d, t);
        forward = t <= DeltaSample
            ? Mathx.NormalizeSafe(CatmullRomCubic(a, b, c, d, t + DeltaSample) - p)
            : Mathx.NormalizeSafe(p - CatmullRomCubic(a, b, c, d, t - DeltaSample));
        return p;
    }

    /// <summary>The point at t (0 … 1) of segment <paramref name="segment"/>; the end points are duplicated.</summary>
    public static Vector3 CatmullRomCubic(Vector3[] positions, float t, int segment)
    {
        RequireCatmullRom(positions, t, segment);
        CatmullRomPoints(positions, segment, out var a, out var b, out var c, out var d);
        return CatmullRomCubic(a, b, c, d, t);
    }

    public static Vector3 CatmullRomCubic(out Vector3 forward, Vector3[] positions, float t, int segment)
    {
        RequireCatmullRom(positions, t, segment);
        CatmullRomPoints(positions, segment, out var a, out var b, out var c, out var d);
        return CatmullRomCubic(out forward, a, b, c, d, t);
    }

    /// <summary><paramref name="sampleCount"/> samples by the walk that starts on the first point and, with
    /// at least as many samples as points, ends on the last.</summary>
    public static Vector3[] CatmullRomPrecalculatePositions(Vector3[] positions, int sampleCount)
    {
        if (sampleCount <= 0) return Array.Empty<Vector3>();
        var result = new Vector3[sampleCount];
        CatmullRomWalk(positions, sampleCount, result, null, null, null);
        return result;
    }

    public static Vector3[] CatmullRomPrecalculatePositions(out Vector3[] forwards, Vector3[] positions, int sampleCount)
    {
        if (sampleCount <= 0)
        {
            forwards = Array.Empty<Vector3>();
            return Array.Empty<Vector3>();
        }
        var result = new Vector3[sampleCount];
        forwards = new Vector3[sampleCount];
        CatmullRomWalk(positions, sampleCount, result, forwards, null, null);
        return result;
    }

    /// <summary>Samples of the transforms' world positions with forwards and, per sample, the x axis turned by
    /// the rotation blended from transform k's to transform k + 1's at the sample's t.</summary>
    public static Vector3[] CatmullRomPrecalculatePositions(out Vector3[] forwards, out Vector3[] rights, Transform[] transforms, int sampleCount)
    {
        if (sampleCount <= 0)
        {
            forwards = Array.Empty<Vector3>();
            rights = Array.Empty<Vector3>();
            return Array.Empty<Vector3>();
        }
        var positions = TransformsToPositions(transforms);
        var result = new Vector3[sampleCount];
        forwards = new Vector3[sampleCount];
        rights = new Vector3[sampleCount];
        CatmullRomWalk(positions, sampleCount, result, forwards, rights, transforms);
        return result;
    }

    /// <summary>The polyline length of the Catmull-Rom walk at samplesPerSegment·(n − 1) samples.</summary>
    public static float CatmullRomLengthEstimate(Vector3[] positions, int samplesPerSegment)
    {
        RequireLengthArguments(positions, samplesPerSegment);
        int n = positions.Length;
        int sampleCount = samplesPerSegment * (n - 1);
        float step = (n - 1) / (float)(sampleCount - 1);
        int k = 0;
        float t = 0f, length = 0f;
        Vector3 a = default, b = default, c = default, d = default, previous = default;
        int pointsOf = -1;
        for (int i = 0; i < sampleCount; i++)
        {
            if (k != pointsOf)
            {
                CatmullRomPoints(positions, k, out a, out b, out c, out d);
                pointsOf = k;
            }
            var p = CatmullRomCubic(a, b, c, d, t);
            if (i > 0) length += Vector3.Distance(previous, p);
            previous = p;
            StepLandingWalk(ref k, ref t, step, n);
        }
        return length;
    }

    // ------------------------------------------------------------------ debug drawing

    /// <summary>Each consecutive pair of points, in blue.</summary>
    public static void GizmosDrawLinear(Vector3[] pathNodes)
    {
        if (pathNodes == null || pathNodes.Length < 2) throw new ArgumentException(InvalidPathNodes);
        var previousColor = Gizmos.Color;
        Gizmos.Color = Color.Blue;
        for (int i = 1; i < pathNodes.Length; i++) Gizmos.DrawLine(pathNodes[i - 1], pathNodes[i]);
        Gizmos.Color = previousColor;
    }

    /// <summary>Every segment of the Bezier spline in green, stepped by <paramref name="sampleRate"/> from 0
    /// until the parameter has passed 1 (the last sample lies at most one step past the segment's end).</summary>
    public static void GizmosDrawBezierCubic(Vector3[] pathNodes, float sampleRate = DefaultSampleRate, float tangentScale = DefaultTangentScale)
    {
        if (pathNodes == null || pathNodes.Length < 2) throw new ArgumentException(InvalidPathNodes);
        RequireSampleRate(sampleRate);
        var previousColor = Gizmos.Color;
        Gizmos.Color = Color.Green;
        for (int k = 0; k < pathNodes.Length - 1; k++)
        {
            BezierControls(pathNodes, k, tangentScale, out var c1, out var c2);
            Vector3 p1 = pathNodes[k], p2 = pathNodes[k + 1];
            var previous = BezierCubic(p1, c1, c2, p2, 0f);
            for (float t = 0f; t <= 1f;)
            {
                t += sampleRate;
                var p = BezierCubic(p1, c1, c2, p2, t);
                Gizmos.DrawLine(previous, p);
                previous = p;
            }
        }
        Gizmos.Color = previousColor;
    }

    /// <summary>The Catmull-Rom spline in red.</summary>
    public static void GizmosDrawCatmullRomCubic(Vector3[] pathNodes, float sampleRate = DefaultSampleRate) =>
        GizmosDrawCatmullRomCubic(pathNodes, Color.Red, sampleRate);

    /// <summary>Every Catmull-Rom segment in <paramref name="color"/>, sampled at t = 0, rate, 2·rate … below 1.</summary>
    public static void GizmosDrawCatmullRomCubic(Vector3[] pathNodes, Color color, float sampleRate = DefaultSampleRate)
    {
        if (!CheckDrawnPath(pathNodes, 2, sampleRate)) return;
        DrawCatmullRomSegments(pathNodes, color, 0, pathNodes.Length - 1, 1f, sampleRate);
    }

    /// <summary>Only segment 1 (from the second point to the third); nothing with fewer than three points.</summary>
    public static void GizmosDrawCatmullRomCubicSingleSegment(Vector3[] pathNodes, Color color, float sampleRate = DefaultSampleRate)
    {
        if (!CheckDrawnPath(pathNodes, 2, sampleRate)) return;
        if (pathNodes.Length < 3) return; // there is no second segment
        DrawCatmullRomSegments(pathNodes, color, 1, 1, 1f, sampleRate);
    }

    /// <summary>The first <paramref name="completion"/> fraction of the spline: whole segments, then the
    /// segment the fraction ends in, up to its share of t.</summary>
    public static void GizmosDrawCatmullRomCubicIncomplete(Vector3[] pathNodes, Color color, float completion = 1f, float sampleRate = DefaultSampleRate)
    {
        if (completion < 0f)
        {
            Log.Warning(CompletionBelowZero);
            return;
        }
        if (completion >= 1f)
        {
            GizmosDrawCatmullRomCubic(pathNodes, color, sampleRate);
            return;
        }
        if (!CheckDrawnPath(pathNodes, 2, sampleRate)) return;
        int m = pathNodes.Length - 1;
        int c = (int)MathF.Floor(m * completion);
        float lastEnd = (completion - c / (float)m) * m;
        DrawCatmullRomSegments(pathNodes, color, 0, c, lastEnd, sampleRate);
    }

    /// <summary>The four-point cubic in <paramref name="color"/>, sampled at t = 0, rate, 2·rate … below 1.</summary>
    public static void GizmosDrawBezier(Vector3[] pathNodes, Color color, float sampleRate = DefaultSampleRate)
    {
        if (!CheckDrawnPath(pathNodes, 4, sampleRate)) return;
        var previousColor = Gizmos.Color;
        Gizmos.Color = color;
        Vector3 p0 = pathNodes[0], p1 = pathNodes[1], p2 = pathNodes[2], p3 = pathNodes[3];
        var previous = p0;
        bool first = true;
        for (float t = 0f; t < 1f; t += sampleRate)
        {
            var p = BezierCubic(p0, p1, p2, p3, t);
            if (!first) Gizmos.DrawLine(previous, p);
            previous = p;
            first = false;
        }
        Gizmos.Color = previousColor;
    }

    /// <summary>The four-point cubic and its forwards, both in <paramref name="color"/>.</summary>
    public static void GizmosDrawBezierForward(Vector3[] pathNodes, Color color, float sampleRate = DefaultSampleRate, float forwardLength = DefaultDirectionLength) =>
        GizmosDrawBezierForward(pathNodes, color, color, sampleRate, forwardLength);

    /// <summary>The four-point cubic in <paramref name="colorCurve"/> at t = 0, rate … up to 1 and a last line
    /// to t = 1, with a line of <paramref name="forwardLength"/> along the forward at each sample.</summary>
    public static void GizmosDrawBezierForward(Vector3[] pathNodes, Color colorCurve, Color colorForward, float sampleRate = DefaultSampleRate, float forwardLength = DefaultDirectionLength)
    {
        if (!CheckDrawnPath(pathNodes, 4, sampleRate)) return;
        var previousColor = Gizmos.Color;
        var previous = pathNodes[0];
        bool first = true;
        for (float t = 0f; t <= 1f; t += sampleRate)
        {
            var p = BezierCubicFrom4Array(out var forward, pathNodes, t);
            Gizmos.Color = colorCurve;
            if (!first) Gizmos.DrawLine(previous, p);
            Gizmos.Color = colorForward;
            Gizmos.DrawLine(p, p + forward * forwardLength);
            previous = p;
            first = false;
        }
        Gizmos.Color = colorCurve;
        Gizmos.DrawLine(previous, BezierCubicFrom4Array(pathNodes, 1f));
        Gizmos.Color = previousColor;
    }

    /// <summary>As <see cref="GizmosDrawBezierForward(Vector3[], Color, Color, float, float)"/> on four
    /// transforms, with a second line along the normal blended from their up vectors.</summary>
    public static void GizmosDrawBezierForwardUp(Transform[] pathNodes, Color colorCurve, Color colorForward, Color colorUp, float sampleRate = DefaultSampleRate, float upAndForwardLength = DefaultDirectionLength)
    {
        if (pathNodes == null) return;
        if (pathNodes.Length < 4)
        {
            Log.Warning(InvalidPathNodes);
            return;
        }
        RequireSampleRate(sampleRate);
        var previousColor = Gizmos.Color;
        var previous = pathNodes[0].Position;
        bool first = true;
        for (float t = 0f; t <= 1f; t += sampleRate)
        {
            var p = BezierCubicFrom4Array(out var forward, out var normal, pathNodes, t);
            Gizmos.Color = colorCurve;
            if (!first) Gizmos.DrawLine(previous, p);
            Gizmos.Color = colorForward;
            Gizmos.DrawLine(p, p + forward * upAndForwardLength);
            Gizmos.Color = colorUp;
            Gizmos.DrawLine(p, p + normal * upAndForwardLength);
            previous = p;
            first = false;
        }
        Gizmos.Color = colorCurve;
        Gizmos.DrawLine(previous, BezierCubicFrom4Array(pathNodes, 1f));
        Gizmos.Color = previousColor;
    }

    // ------------------------------------------------------------------ shared pieces

    /// <summary>The derived control points of Bezier segment k: each end's chord direction at
    /// <paramref name="tangentScale"/> world units from it.</summary>
    internal static void BezierControls(Vector3[] p, int k, float tangentScale, out Vector3 first, out Vector3 second)
    {
        int n = p.Length;
        first = p[k] + tangentScale * Mathx.NormalizeSafe(p[k + 1] - p[Math.Max(k - 1, 0)]);
        second = p[k + 1] + tangentScale * Mathx.NormalizeSafe(p[k] - p[Math.Min(k + 2, n - 1)]);
    }

    /// <summary>The four points of Catmull-Rom segment k, the ends duplicated.</summary>
    internal static void CatmullRomPoints(Vector3[] p, int k, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        int n = p.Length;
        if (n == 2)
        {
            a = p[0]; b = p[0]; c = p[1]; d = p[1];
        }
        else if (k == 0)
        {
            a = p[0]; b = p[0]; c = p[1]; d = p[2];
        }
        else if (k == n - 2)
        {
            a = p[n - 3]; b = p[n - 2]; c = p[n - 1]; d = p[n - 1];
        }
        else
        {
            a = p[k - 1]; b = p[k]; c = p[k + 1]; d = p[k + 2];
        }
    }

    // The Bezier/linear walk: t moves on by a step and passes into the next segment (once) when it exceeds 1.
    private static void StepShortWalk(ref int k, ref float t, float step)
    {
        t += step;
        if (t > 1f)
        {
            k++;
            t -= 1f;
        }
    }

    // The Catmull-Rom walk: as above, except that on the last segment t is held at 1.
    private static void StepLandingWalk(ref int k, ref float t, float step, int n)
    {
        t += step;
        if (t > 1f)
        {
            if (k < n - 2)
            {
                k++;
                t -= 1f;
            }
            else t = 1f;
        }
    }

    private static void BezierWalk(Vector3[] positions, int sampleCount, float tangentScale, Vector3[] result, Vector3[]? forwards)
    {
        float step = (positions.Length - 1) / (float)sampleCount;
        int k = 0, controlsOf = -1;
        float t = 0f;
        Vector3 c1 = default, c2 = default;
        for (int i = 0; i < sampleCount; i++)
        {
            if (k != controlsOf)
            {
                BezierControls(positions, k, tangentScale, out c1, out c2);
                controlsOf = k;
            }
            if (forwards != null) result[i] = BezierCubic(out forwards[i], positions[k], c1, c2, positions[k + 1], t);
            else result[i] = BezierCubic(positions[k], c1, c2, positions[k + 1], t);
            StepShortWalk(ref k, ref t, step);
        }
    }

    private static void CatmullRomWalk(Vector3[] positions, int sampleCount, Vector3[] result, Vector3[]? forwards, Vector3[]? rights, Transform[]? transforms)
    {
        int n = positions.Length;
        // One sample divides by zero: the step is never used then.
        float step = (n - 1) / (float)(sampleCount - 1);
        int k = 0, pointsOf = -1;
        float t = 0f;
        Vector3 a = default, b = default, c = default, d = default;
        for (int i = 0; i < sampleCount; i++)
        {
            if (k != pointsOf)
            {
                CatmullRomPoints(positions, k, out a, out b, out c, out d);
                pointsOf = k;
            }
            if (forwards != null) result[i] = CatmullRomCubic(out forwards[i], a, b, c, d, t);
            else result[i] = CatmullRomCubic(a, b, c, d, t);
            if (rights != null)
            {
                var turn = Quaternion.Slerp(transforms![k].Rotation, transforms[k + 1].Rotation, Mathx.Clamp01(t));
                rights[i] = Vector3.Transform(Vector3.UnitX, turn);
            }
            StepLandingWalk(ref k, ref t, step, n);
        }
    }

    // Direction of the four-point cubic before normalising: the first control's chord at the start, the
    // last one's at the end, a 0.001 forward difference between.
    private static Vector3 FourPointDirection(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p, float t, bool replaceZeroEnds)
    {
        Vector3 direction;
        bool end;
        if (t <= 0f)
        {
            direction = p1 - p0;
            end = true;
        }
        else if (t < 1f - FourPointForwardDelta)
        {
            direction = BezierCubic(p0, p1, p2, p3, t + FourPointForwardDelta) - p;
            end = false;
        }
        else
        {
            direction = p3 - p2;
            end = true;
        }
        if (replaceZeroEnds && end && direction.Length() < EqualEpsilon) direction = p3 - p0;
        return direction;
    }

    // Samples below the end parameter of each segment from first to last, joined into one line (the last
    // segment ends at lastEnd, the others at 1); the colour is restored afterwards.
    private static void DrawCatmullRomSegments(Vector3[] pathNodes, Color color, int firstSegment, int lastSegment, float lastEnd, float sampleRate)
    {
        var previousColor = Gizmos.Color;
        Gizmos.Color = color;
        Vector3 previous = default;
        bool first = true;
        for (int k = firstSegment; k <= lastSegment && k < pathNodes.Length - 1; k++)
        {
            CatmullRomPoints(pathNodes, k, out var a, out var b, out var c, out var d);
            float end = k == lastSegment ? lastEnd : 1f;
            for (float t = 0f; t < end; t += sampleRate)
            {
                var p = CatmullRomCubic(a, b, c, d, t);
                if (!first) Gizmos.DrawLine(previous, p);
                previous = p;
                first = false;
            }
        }
        Gizmos.Color = previousColor;
    }

    // The checks of the drawing operations that take a colour: a missing array draws nothing, too few
    // points log the warning and draw nothing, a sample rate of 0 or less is an error.
    private static bool CheckDrawnPath(Vector3[]? pathNodes, int minimum, float sampleRate)
    {
        if (pathNodes == null) return false;
        if (pathNodes.Length < minimum)
        {
            Log.Warning(InvalidPathNodes);
            return false;
        }
        RequireSampleRate(sampleRate);
        return true;
    }

    private static void RequireSampleRate(float sampleRate)
    {
        if (!(sampleRate > 0f)) throw new ArgumentException(InvalidSampleRate);
    }

    private static void RequireSegment(Vector3[]? positions, int segment)
    {
        if (positions == null || positions.Length < 2 || segment < 0 || segment > positions.Length - 2)
            throw new ArgumentException(InvalidInputData);
    }

    private static void RequirePositions(Vector3[]? positions)
    {
        if (positions == null || positions.Length < 2) throw new ArgumentException(InvalidPositions);
    }

    private static void RequireLengthArguments(Vector3[]? positions, int samplesPerSegment)
    {
        if (positions == null || positions.Length < 2) throw new ArgumentException(InvalidInputData);
        if (samplesPerSegment <= 0) throw new ArgumentException(InvalidSamplesPerSegment);
    }

    private static void RequireCatmullRom(Vector3[]? positions, float t, int segment)
    {
        if (positions != null && positions.Length >= 2 && segment >= 0 && segment <= positions.Length - 2 && t >= 0f && t <= 1f) return;
        string count = positions == null ? "Null" : positions.Length.ToString(CultureInfo.InvariantCulture);
        throw new ArgumentException("Invalid input data: " + count + " " + t.ToString(CultureInfo.InvariantCulture) + " "
            + segment.ToString(CultureInfo.InvariantCulture));
    }
}
