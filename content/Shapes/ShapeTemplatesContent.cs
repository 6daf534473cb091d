using System.Numerics;
using Platform;

namespace Content;

/// <summary>
/// The shape templates the recogniser compares drawings with: circle, square, triangle and line, each an asset
/// ("ShapeTemplates/circle", ...). There is no editor to record them from drawings, so each is made from
/// canonical strokes rasterised by the recogniser's own code, exactly as a drawing would be.
/// </summary>
public sealed class ShapeTemplatesContent : IContentPackage
{
    public const string Folder = "ShapeTemplates/";
    public static readonly string[] Names = { "circle", "square", "triangle", "line" };

    public void Register(ContentRegistry registry)
    {
        foreach (var name in Names)
        {
            string shape = name;
            registry.AddAsset(Folder + shape, () => Record(shape, CanonicalStrokes(shape)));
        }
    }

    /// <summary>The four templates, loaded from the content.</summary>
    public static List<ShapeRecognizeDataSO?> LoadAll()
    {
        var list = new List<ShapeRecognizeDataSO?>();
        foreach (var name in Names) list.Add(Resources.Load<ShapeRecognizeDataSO>(Folder + name));
        return list;
    }

    /// <summary>The strokes a shape is recorded from, in any units (they are scaled into the bitmap): a closed
    /// circle in one stroke, a square of four sides, a triangle of three, a horizontal line.</summary>
    public static List<List<Vector2>> CanonicalStrokes(string name)
    {
        var strokes = new List<List<Vector2>>();
        switch (name)
        {
            case "circle":
            {
                var ring = new List<Vector2>();
                for (int i = 0; i <= 48; i++)
                {
                    float a = i * (MathF.PI * 2f / 48f);
                    ring.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
                strokes.Add(ring);
                break;
            }
            case "square":
                strokes.Add(new List<Vector2> { new(0f, 0f), new(1f, 0f) });
                strokes.Add(new List<Vector2> { new(1f, 0f), new(1f, 1f) });
                strokes.Add(new List<Vector2> { new(1f, 1f), new(0f, 1f) });
                strokes.Add(new List<Vector2> { new(0f, 1f), new(0f, 0f) });
                break;
            case "triangle":
            {
                var a = new Vector2(0f, 0f);
                var b = new Vector2(1f, 0f);
                var c = new Vector2(0.5f, MathF.Sqrt(3f) / 2f);
                strokes.Add(new List<Vector2> { a, b });
                strokes.Add(new List<Vector2> { b, c });
                strokes.Add(new List<Vector2> { c, a });
                break;
            }
            case "line":
                strokes.Add(new List<Vector2> { new(0f, 0f), new(1f, 0f) });
                break;
            default:
                Log.Error("ShapeTemplatesContent - no canonical strokes for \"" + LogText.Escape(name) + "\"");
                break;
        }
        return strokes;
    }

    /// <summary>A template named <paramref name="name"/> from <paramref name="strokes"/>, rasterised by the
    /// recogniser at its default bitmap size and brush.</summary>
    public static ShapeRecognizeDataSO Record(string name, List<List<Vector2>> strokes)
    {
        SceneObject recorderObject;
        ShapeRecognizeTextureController recorder;
        // A template object is never run: the recogniser's code is used as a plain rasteriser.
        using (Runtime.Require().BeginTemplateBuild())
        {
            recorderObject = new SceneObject("Shape Recorder");
            recorder = recorderObject.AddComponent<ShapeRecognizeTextureController>();
        }
        recorder.UseTexture = false;
        foreach (var stroke in strokes) recorder._currentStrokeList.Add(new List<Vector2>(stroke));
        recorder.ProcessStrokes();
        var data = DataAsset.Create<ShapeRecognizeDataSO>("Shape " + name);
        data.Name = name;
        data.Pixels = (byte[])recorder.CurrentPixels!.Clone();
        data.CalculateCount();
        EngineObject.DestroyImmediate(recorderObject);
        return data;
    }
}
