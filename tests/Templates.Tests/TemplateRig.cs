using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

/// <summary>Records what a lane-text builder tells a piece: its lane setup, its curve data and its colour.</summary>
public sealed class PieceRecorder : Behaviour, IStraightRunnerObjectSetupable, ICurveDataSetupable, ICurveColorDataSetupable
{
    public readonly List<string> Calls = new();
    public GenericCurveColorData? ColorData;
    public float T = float.NaN;

    private static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public void Setup(float x, int laneIndex, int laneCount) => Calls.Add("lane " + N(x) + " " + laneIndex + "/" + laneCount);

    public void Setup(string id, float t, float x)
    {
        T = t;
        Calls.Add("curve " + id + " " + N(t) + " " + N(x));
    }

    public void Setup(GenericCurveColorData colorData)
    {
        ColorData = colorData;
        Calls.Add("color " + colorData.ID);
    }
}

internal static class TemplateRig
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>A piece template named <paramref name="name"/>, with a <see cref="PieceRecorder"/> unless told otherwise.</summary>
    public static SceneObject Piece(HeadlessFixture f, string name, bool recorder = true)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = new SceneObject(name);
            if (recorder) o.AddComponent<PieceRecorder>();
            return o;
        }
    }

    public static GenericStraightRunnerLevelSerializableData Record(string id, SceneObject? template, bool requiresFloor = false) =>
        new() { ID = id, Template = template, RequiresFloor = requiresFloor };

    public static LevelDataSerializable_GenericRunnerLanes RunnerLanes(string text)
    {
        var record = new LevelDataSerializable_GenericRunnerLanes { LevelDataAreaString = text };
        record.ConvertStringsToData();
        return record;
    }

    /// <summary>The lanes as "A B|C D" (lanes split by "|", tokens by spaces).</summary>
    public static string Shape(IEnumerable<List<string>> lanes) => string.Join("|", lanes.Select(l => string.Join(" ", l)));

    /// <summary>The names of the placed objects (without "(Clone)") with their world positions, in placing order.</summary>
    public static string[] Placed(IEnumerable<SceneObject> instances) =>
        instances.Select(o => o.Name.Replace("(Clone)", "", StringComparison.Ordinal) + " " + P(o.Transform.Position)).ToArray();

    public static string P(Vector3 v) =>
        "(" + R(v.X) + ", " + R(v.Y) + ", " + R(v.Z) + ")";

    private static string R(float v)
    {
        float r = MathF.Round(v, 2);
        if (r == 0f) r = 0f;
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>A straight track along +z from the origin, <paramref name="length"/> long, in three evenly
    /// parameterised segments (unrotated points, so the normal is +y and the right-hand side +x).</summary>
    public static BezierSegment3DMeshGenerator StraightTrack(string name, float length, float gap = 0f)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshRenderer>();
        var track = o.AddComponent<BezierSegment3DMeshGenerator>();
        track.MeshFilter = o.AddComponent<MeshFilter>();
        track.PointCount = 20;
        float piece = length / 3f;
        for (int s = 0; s < 3; s++)
        {
            float z0 = s * (piece + gap);
            var segment = new SceneObject(name + " Segment " + s).AddComponent<BezierSegment>();
            segment.Transform.SetParent(o.Transform, false);
            segment.SegmentPoints = new Transform[4];
            for (int i = 0; i < 4; i++)
            {
                var point = new SceneObject(name + " P" + s + i).Transform;
                point.SetParent(segment.Transform, false);
                point.Position = new Vector3(0f, 0f, z0 + piece * i / 3f);
                segment.SegmentPoints[i] = point;
            }
            track.BezierSegmentList.Add(segment);
        }
        return track;
    }
}
