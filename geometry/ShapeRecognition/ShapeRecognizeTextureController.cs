using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

/// <summary>
/// Recognises a drawn shape: collects the finished strokes of its input controller, rasterises them into a
/// small square bitmap (the drawing scaled into the square with its aspect kept), scores the bitmap pixel by
/// pixel against its templates and reports the best template's name, or a failure when none scores well
/// enough. The bitmap is also kept as a texture for display.
/// </summary>
public class ShapeRecognizeTextureController : Behaviour
{
    public ShapeRecognizeInputController? InputController;
    /// <summary>Kept for content; no operation reads it.</summary>
    public bool UseCenterOnTexture;
    public int TextureSize = 16;
    public int PixelPadding = 2;
    public bool UseTexture = true;
    public float TruePositiveMeasure = 1f;
    public float FalsePositiveMeasure = -0.5f;
    public float FalseNegativeMeasure = -0.5f;
    public float TrueNegativeMeasure;
    /// <summary>The scan of a template stops once its running sum is at or below
    /// <see cref="FalseNegativeMeasure"/> × this × the pixel count (−25.6 on a 16 × 16 bitmap by default).</summary>
    public float QuitMeasureThresholdPercentage = 0.2f;
    public float FinalMeasureThreshold = 0.5f;
    public bool LogAllMeasurements = true;
    public bool LogProcessingTime = true;
    public List<ShapeRecognizeDataSO?> DataSOList = new();
    public EngineEvent OnTextureUpdated = new();
    public EngineEventString OnMeasureFinishSuccess = new();
    public EngineEvent OnMeasureFinishFail = new();
    public Texture2D? Texture;
    public Vector2Int[] PixelPaddingArray =
    {
        new(0, 0), new(0, 1), new(0, -1), new(0, 2), new(0, -2), new(1, 0), new(-1, 0), new(2, 0), new(-2, 0),
        new(1, 1), new(1, -1), new(-1, 1), new(-1, -1),
    };
    public Vector2 CurrentMin;
    public Vector2 CurrentMax;
    public byte[]? CurrentPixels;
    [ContentField] internal List<List<Vector2>> _currentStrokeList = new();
    /// <summary>Kept for content; no operation uses it.</summary>
    [ContentField] internal Color[]? _colors;

    private readonly List<float> _scores = new();
    private bool _subscribed;

    /// <summary>The stored strokes of the current shape (normalised in place by recognition).</summary>
    public IReadOnlyList<List<Vector2>> StoredStrokes => _currentStrokeList;

    protected override void Start()
    {
        if (!Alive(InputController)) return;
        InputController!.OnClear.AddListener(OnClear);
        InputController.OnStrokeFinished.AddListener(OnStrokeFinished);
        InputController.OnStrokeCalculate.AddListener(OnStrokeCalculate);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && Alive(InputController))
        {
            InputController!.OnClear.RemoveListener(OnClear);
            InputController.OnStrokeFinished.RemoveListener(OnStrokeFinished);
            InputController.OnStrokeCalculate.RemoveListener(OnStrokeCalculate);
        }
        _subscribed = false;
        if (Alive(Texture)) Destroy(Texture!);
    }

    public void OnClear()
    {
        UpdatePixelArray(true);
        UpdateTexture();
    }

    public void OnStrokeFinished(bool isNewShape)
    {
        var stroke = Alive(InputController) ? InputController!.CurrentPointList : null;
        if (stroke == null || stroke.Count < 2)
        {
            Log.Warning("Stroke with < 2 points - ignored", this);
            return;
        }
        if (isNewShape) _currentStrokeList.Clear();
        _currentStrokeList.Add(new List<Vector2>(stroke));
    }

    /// <summary>Recognises the stored strokes against <see cref="DataSOList"/>.</summary>
    public void OnStrokeCalculate()
    {
        ProcessStrokes();
        UpdateTexture();
        long started = Stopwatch.GetTimestamp();
        var pixels = CurrentPixels!;
        int n = pixels.Length;
        float quit = FalseNegativeMeasure * QuitMeasureThresholdPercentage * n;
        float best = 0f;
        int bestIndex = -1;
        int scored = 0;
        _scores.Clear();
        for (int i = 0; i < DataSOList.Count; i++)
        {
            var data = DataSOList[i];
            if (!IsUsable(data, n, i))
            {
                _scores.Add(float.NaN);
                continue;
            }
            float score = Score(pixels, data!.Pixels!, quit) / data.PixelCount;
            _scores.Add(score);
            if (bestIndex < 0) bestIndex = i; // the first template is named while nothing beats 0
            if (score > best)
            {
                best = score;
                bestIndex = i;
            }
            scored++;
        }
        var elapsed = Stopwatch.GetElapsedTime(started);
        if (LogProcessingTime)
            Log.Info("Processing time = " + elapsed.TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture) + "ms", this);

        if (scored == 0)
        {
            Log.Warning("ShapeRecognizeTextureController - no usable shape templates; the shape is not recognised", this);
            Log.Warning("OnMeasureFinishFail", this);
            OnMeasureFinishFail.Invoke();
            return;
        }
        var winner = DataSOList[bestIndex]!;
        if (best >= FinalMeasureThreshold) OnMeasureFinishSuccess.Invoke(winner.Name);
        else
        {
            Log.Warning("OnMeasureFinishFail", this);
            OnMeasureFinishFail.Invoke();
        }
        if (LogAllMeasurements) Log.Info(Measurements(best, winner), this);
    }

    // A template must have ink and a bitmap of this bitmap's size, or its score means nothing.
    private bool IsUsable(ShapeRecognizeDataSO? data, int n, int index)
    {
        string? problem = null;
        if (!Alive(data)) problem = "is missing";
        else if (data!.Pixels == null || data.Pixels.Length != n)
            problem = "has " + (data.Pixels?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " pixels where the bitmap has " + n.ToString(CultureInfo.InvariantCulture);
        else if (data.PixelCount <= 0) problem = "has a PixelCount of " + data.PixelCount.ToString(CultureInfo.InvariantCulture);
        if (problem == null) return true;
        Log.Error("ShapeRecognizeTextureController - template [" + index.ToString(CultureInfo.InvariantCulture) + "] " +
                  (Alive(data) ? "\"" + LogText.Escape(data!.AssetName) + "\" " : "") + problem + "; it is skipped", this);
        return false;
    }

    private float Score(byte[] pixels, byte[] template, float quit)
    {
        float sum = 0f;
        for (int j = 0; j < pixels.Length; j++)
        {
            byte c = pixels[j], m = template[j];
            if (c == 1)
            {
                if (m == 1) sum += TruePositiveMeasure;
                else if (m == 0) sum += FalsePositiveMeasure;
            }
            else if (c == 0)
            {
                if (m == 1) sum += FalseNegativeMeasure;
                else if (m == 0) sum += TrueNegativeMeasure;
            }
            if (sum <= quit) break;
        }
        return sum;
    }

    private string Measurements(float best, ShapeRecognizeDataSO winner)
    {
        var sb = new StringBuilder();
        sb.Append("Best measure: ").Append(best.ToString(CultureInfo.InvariantCulture))
          .Append(" shape=\"").Append(winner.Name).Append("\" file=\"").Append(winner.AssetName).Append('"');
        sb.Append("\nAll measures:");
        for (int j = 0; j < DataSOList.Count; j++)
        {
            var data = DataSOList[j];
            sb.Append("\n[").Append(j.ToString(CultureInfo.InvariantCulture)).Append("] shape=\"")
              .Append(Alive(data) ? data!.Name : "").Append("\" file = ").Append(Alive(data) ? data!.AssetName : "").Append('"')
              .Append(" measure=").Append(float.IsNaN(_scores[j]) ? "skipped" : _scores[j].ToString("0.0000", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Rasterises the stored strokes into <see cref="CurrentPixels"/>; the stored points are
    /// normalised in place into the unit square (aspect kept, lower-left corner at the origin).</summary>
    public void ProcessStrokes()
    {
        if (_currentStrokeList.Count == 0 || _currentStrokeList[0].Count == 0)
        {
            Log.Warning("No strokes", this);
            UpdatePixelArray(false);
            return;
        }
        UpdatePixelArray(true);
        var min = _currentStrokeList[0][0];
        var max = min;
        foreach (var stroke in _currentStrokeList)
            foreach (var p in stroke)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        CurrentMin = min;
        CurrentMax = max;
        float s = MathF.Max(max.X - min.X, max.Y - min.Y);
        // Every point in one place: it is drawn as a dot in the corner rather than divided by zero.
        if (!(s > 0f)) s = 1f;
        int last = TextureSize - 1;
        foreach (var stroke in _currentStrokeList)
        {
            int px = 0, py = 0;
            for (int i = 0; i < stroke.Count; i++)
            {
                var q = (stroke[i] - min) / s;
                stroke[i] = q;
                int x = (int)MathF.Floor(q.X * last), y = (int)MathF.Floor(q.Y * last);
                if (i > 0) BresenhamLine(px, py, x, y);
                px = x;
                py = y;
            }
        }
    }

    public void UpdatePixelArray(bool isNewShape)
    {
        int n = TextureSize * TextureSize;
        if (CurrentPixels == null || CurrentPixels.Length != n) CurrentPixels = new byte[n];
        else if (isNewShape) Array.Clear(CurrentPixels);
    }

    public void UpdateTexture()
    {
        if (!UseTexture) return;
        UpdatePixelArray(false);
        int size = TextureSize;
        if (!Alive(Texture) || Texture!.Width != size)
        {
            if (Alive(Texture)) Destroy(Texture!);
            Texture = new Texture2D(size, size, TextureFormat.RGBA32, false) { Name = "Shape Bitmap", FilterMode = FilterMode.Point };
        }
        var texels = Texture.RawPixels;
        var pixels = CurrentPixels!;
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(0, 0, 0, 255);
        for (int i = 0; i < pixels.Length && i < texels.Length; i++) texels[i] = pixels[i] != 0 ? white : black;
        Texture.Apply(false);
        OnTextureUpdated.Invoke();
    }

    public void SetPixel(int x, int y)
    {
        var pixels = CurrentPixels;
        if (pixels == null) return;
        int size = TextureSize;
        if (PixelPadding == 1)
        {
            if ((uint)x < (uint)size && (uint)y < (uint)size) pixels[x + y * size] = 1;
            return;
        }
        foreach (var o in PixelPaddingArray)
        {
            int px = x + o.X, py = y + o.Y;
            if ((uint)px < (uint)size && (uint)py < (uint)size) pixels[px + py * size] = 1;
        }
    }

    /// <summary>An integer line from (x, y) to (x2, y2), both ends included, plotted with <see cref="SetPixel"/>.</summary>
    public void BresenhamLine(int x, int y, int x2, int y2)
    {
        int w = x2 - x, h = y2 - y;
        int dx1 = Math.Sign(w), dy1 = Math.Sign(h), dx2 = Math.Sign(w), dy2 = 0;
        int longest = Math.Abs(w), shortest = Math.Abs(h);
        if (!(longest > shortest))
        {
            longest = Math.Abs(h);
            shortest = Math.Abs(w);
            dy2 = Math.Sign(h);
            dx2 = 0;
        }
        int numerator = longest >> 1;
        for (int i = 0; i <= longest; i++)
        {
            SetPixel(x, y);
            numerator += shortest;
            if (!(numerator < longest))
            {
                numerator -= longest;
                x += dx1;
                y += dy1;
            }
            else
            {
                x += dx2;
                y += dy2;
            }
        }
    }

    /// <summary>The same line by the other common error-term formulation, written straight into
    /// <paramref name="b"/> (no brush; pixels outside the bitmap are skipped). No operation calls it.</summary>
    public void BresenhamLine2(int x0, int y0, int x1, int y1, byte[] b)
    {
        int size = TextureSize;
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            if ((uint)x0 < (uint)size && (uint)y0 < (uint)size && x0 + y0 * size < b.Length) b[x0 + y0 * size] = 1;
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }
}
