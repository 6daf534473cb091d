using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

/// <summary>Builds tracks of Bezier segments for the tests: each segment from four positions, the transforms
/// unrotated so every normal is +y.</summary>
internal static class TrackRig
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>A straight segment along +x from <paramref name="x"/> to x + length, evenly parameterised.</summary>
    public static Vector3[] Straight(float x, float length) =>
        new[] { new Vector3(x, 0f, 0f), new Vector3(x + length / 3f, 0f, 0f), new Vector3(x + 2f * length / 3f, 0f, 0f), new Vector3(x + length, 0f, 0f) };

    public static BezierSegment Segment(Vector3[] points, string name = "Segment")
    {
        var segment = new SceneObject(name).AddComponent<BezierSegment>();
        segment.SegmentPoints = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var t = new SceneObject(name + " P" + i).Transform;
            t.Position = points[i];
            segment.SegmentPoints[i] = t;
        }
        return segment;
    }

    /// <summary>A generator with a mesh filter (and a renderer) over the given segments, built as one scene.</summary>
    public static BezierSegment3DMeshGenerator Track(HeadlessFixture f, params Vector3[][] segments) => Track(f, null, segments);

    public static BezierSegment3DMeshGenerator Track(HeadlessFixture f, Action<BezierSegment3DMeshGenerator>? setup, params Vector3[][] segments)
    {
        BezierSegment3DMeshGenerator track = null!;
        f.BuildScene(_ =>
        {
            track = NewTrack(segments);
            setup?.Invoke(track);
        });
        return track;
    }

    /// <summary>The generator and its segments, for a scene being built.</summary>
    public static BezierSegment3DMeshGenerator NewTrack(params Vector3[][] segments)
    {
        var o = new SceneObject("Track");
        o.AddComponent<MeshRenderer>();
        var track = o.AddComponent<BezierSegment3DMeshGenerator>();
        track.MeshFilter = o.AddComponent<MeshFilter>();
        for (int i = 0; i < segments.Length; i++) track.BezierSegmentList.Add(Segment(segments[i], "Segment " + i));
        return track;
    }
}
