using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>The polygon area by ear clipping on convex polygons of 16, 256 and 2,048 corners and on a comb of
/// 256 teeth, walked in either orientation.</summary>
[MemoryDiagnoser]
public class PolygonAreaBench
{
    public enum Outline { Convex16, Convex256, Convex2048, Comb256 }

    [Params(Outline.Convex16, Outline.Convex256, Outline.Convex2048, Outline.Comb256)]
    public Outline Shape;

    [Params(false, true)]
    public bool Clockwise;

    private List<Vector2> _points = new();

    [GlobalSetup]
    public void Setup()
    {
        _points = Shape switch
        {
            Outline.Convex16 => Convex(16),
            Outline.Convex256 => Convex(256),
            Outline.Convex2048 => Convex(2048),
            _ => Comb(256),
        };
        if (Clockwise) _points.Reverse();
    }

    [Benchmark(Description = "CalculateArea2D")]
    public float Area() => MeshUtilityQor.CalculateArea2D(_points);

    private static List<Vector2> Convex(int n)
    {
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            double a = 2.0 * Math.PI * i / n;
            points.Add(new Vector2((float)Math.Cos(a) * 10f, (float)Math.Sin(a) * 10f));
        }
        return points;
    }

    // A base 1 high with teeth 2 higher, each one unit wide and one apart, counter-clockwise (4 corners a tooth).
    private static List<Vector2> Comb(int teeth)
    {
        float width = 2 * teeth - 1;
        var points = new List<Vector2> { new(0f, 0f), new(width, 0f) };
        for (int k = teeth - 1; k >= 0; k--)
        {
            float x = 2 * k;
            points.Add(new Vector2(x + 1f, 3f));
            points.Add(new Vector2(x, 3f));
            if (k > 0)
            {
                points.Add(new Vector2(x, 1f));
                points.Add(new Vector2(x - 1f, 1f));
            }
        }
        return points;
    }
}

/// <summary>10,000 steps of a ground trail that each add a point (the tracked object moves 0.2 per step), so
/// the line is trimmed from 257 points back to 128 every 129 adds.</summary>
[MemoryDiagnoser]
public class TrailBench
{
    public const int Adds = 10_000;

    private Runtime _runtime = null!;
    private CustomLineRendererTrailController _trail = null!;
    private Transform _tracked = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        var o = new SceneObject("Trail");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var line = o.AddComponent<CustomLineRenderer>();
        line.SetUVByLength = true;
        _trail = o.AddComponent<CustomLineRendererTrailController>();
        _trail.EditorReset();
        _tracked = new SceneObject("Tracked").Transform;
        _trail.TrackingTransform = _tracked;
        _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "10,000 trail adds with trimming")]
    public int AddAndTrim()
    {
        _tracked.Position = Vector3.Zero;
        _trail.Clear();
        for (int i = 1; i <= Adds; i++)
        {
            // Along a gentle wave, so every point has its own side vector.
            _tracked.Position = new Vector3(MathF.Sin(i * 0.05f), 0f, 0.2f * i);
            _trail.CustomUpdate();
        }
        return _trail.CLR!.PointCount;
    }
}
