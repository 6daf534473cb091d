using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>One recognition (<see cref="ShapeRecognizeTextureController.OnStrokeCalculate"/>: rasterising the
/// stored strokes and scoring them) against 100 templates, at 16 x 16 and 64 x 64, with the early exit at its
/// shipped factor and with it off. Template 0 is the drawn shape itself; the other 99 are rasterised from seeded
/// random three-stroke scribbles, so most are hopeless. The set-up checks that template 0 is recognised.</summary>
[MemoryDiagnoser]
public class ShapeRecognitionBench
{
    [Params(16, 64)]
    public int Size;

    [Params(true, false)]
    public bool EarlyExit;

    private Runtime _runtime = null!;
    private ShapeRecognizeTextureController _recogniser = null!;
    private string _recognised = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        var o = new SceneObject("Recogniser");
        var input = o.AddComponent<ShapeRecognizeInputController>();
        _recogniser = o.AddComponent<ShapeRecognizeTextureController>();
        _recogniser.InputController = input;
        _recogniser.TextureSize = Size;
        _recogniser.UseTexture = false;
        _recogniser.LogAllMeasurements = false;
        _recogniser.LogProcessingTime = false;
        _recogniser.FinalMeasureThreshold = float.NegativeInfinity; // every run succeeds: no warning is logged
        _recogniser.QuitMeasureThresholdPercentage = EarlyExit ? 0.2f : float.PositiveInfinity;
        _recogniser.OnMeasureFinishSuccess.AddListener(name => _recognised = name);

        var random = new Random(4321);
        var drawn = Scribble(random);
        for (int i = 0; i < 100; i++)
        {
            var template = DataAsset.Create<ShapeRecognizeDataSO>("Template " + i);
            template.Name = "t" + i;
            template.Pixels = Rasterise(input, i == 0 ? drawn : Scribble(random));
            template.CalculateCount();
            _recogniser.DataSOList.Add(template);
        }
        Store(input, drawn);
        Recognise();
        if (_recognised != "t0") throw new InvalidOperationException("the drawn shape is recognised as " + _recognised + "; not measuring it");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "Recognise against 100 templates")]
    public void Recognise() => _recogniser.OnStrokeCalculate();

    private static List<List<Vector2>> Scribble(Random random)
    {
        var strokes = new List<List<Vector2>>();
        for (int s = 0; s < 3; s++)
        {
            var stroke = new List<Vector2>();
            for (int p = 0; p < 6; p++) stroke.Add(new Vector2((float)random.NextDouble() * 500f, (float)random.NextDouble() * 500f));
            strokes.Add(stroke);
        }
        return strokes;
    }

    private byte[] Rasterise(ShapeRecognizeInputController input, List<List<Vector2>> strokes)
    {
        Store(input, strokes);
        _recogniser.ProcessStrokes();
        return (byte[])_recogniser.CurrentPixels!.Clone();
    }

    // The strokes as the input would hand them over, the first one starting a new shape.
    private void Store(ShapeRecognizeInputController input, List<List<Vector2>> strokes)
    {
        for (int s = 0; s < strokes.Count; s++)
        {
            input.CurrentPointList.Clear();
            input.CurrentPointList.AddRange(strokes[s]);
            _recogniser.OnStrokeFinished(s == 0);
        }
    }
}
