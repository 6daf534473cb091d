using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Geometry.Tests;

/// <summary>A drawing rig: an input controller (self-updating) wired to a texture controller, and a journal of
/// what they raise. Strokes are drawn with the scripted pointer, one point per frame.</summary>
internal sealed class ShapeRig
{
    public ShapeRecognizeInputController Input = null!;
    public ShapeRecognizeTextureController Texture = null!;
    public readonly List<string> Journal = new();

    public static ShapeRig Build(HeadlessFixture f, Action<ShapeRig>? configure = null)
    {
        var rig = new ShapeRig();
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Drawing");
            rig.Input = o.AddComponent<ShapeRecognizeInputController>();
            rig.Input.SelfUpdate = true;
            rig.Texture = o.AddComponent<ShapeRecognizeTextureController>();
            rig.Texture.InputController = rig.Input;
            rig.Texture.LogAllMeasurements = false;
            rig.Texture.LogProcessingTime = false;
            configure?.Invoke(rig);
        });
        rig.Input.OnStrokeFinished.AddListener(first => rig.Journal.Add("finished:" + first));
        rig.Input.OnStrokeCalculate.AddListener(() => rig.Journal.Add("calculate"));
        rig.Input.OnClear.AddListener(() => rig.Journal.Add("clear"));
        rig.Texture.OnMeasureFinishSuccess.AddListener(name => rig.Journal.Add("success:" + name));
        rig.Texture.OnMeasureFinishFail.AddListener(() => rig.Journal.Add("fail"));
        f.Step(); // Start: subscriptions and the first clear
        rig.Journal.Clear();
        return rig;
    }

    /// <summary>Presses at the first point, moves through the others one frame each, releases, and steps
    /// until the script has run.</summary>
    public static void Draw(HeadlessFixture f, IReadOnlyList<Vector2> points)
    {
        var script = f.Input();
        script.MoveTo(points[0]).PressButton(0);
        for (int i = 1; i < points.Count; i++) script.MoveTo(points[i], i);
        script.ReleaseButton(0, points.Count);
        f.Step(points.Count + 2);
    }

    public static void Press(HeadlessFixture f, int button)
    {
        f.Input().PressButton(button).ReleaseButton(button, 1);
        f.Step(3);
    }

    /// <summary>Points from <paramref name="from"/> to <paramref name="to"/>, <paramref name="steps"/> moves.</summary>
    public static List<Vector2> Segment(Vector2 from, Vector2 to, int steps)
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= steps; i++) list.Add(Vector2.Lerp(from, to, i / (float)steps));
        return list;
    }

    /// <summary>An ellipse, one stroke, closed.</summary>
    public static List<Vector2> Ellipse(Vector2 centre, Vector2 radii, int steps, float startDegrees = 0f)
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + 360f * i / steps) * MathF.PI / 180f;
            list.Add(centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
        return list;
    }

    /// <summary>The four templates from the content.</summary>
    public static List<ShapeRecognizeDataSO?> Templates()
    {
        var list = new List<ShapeRecognizeDataSO?>();
        foreach (var name in ShapeTemplatesContent.Names)
            list.Add(ShapeTemplatesContent.Record(name, ShapeTemplatesContent.CanonicalStrokes(name)));
        return list;
    }
}
