using System.Numerics;
using Platform;

/// <summary>A repeating striped scoring pattern in abstract units: each period is a value section of
/// <see cref="ValueUnits"/> followed by an empty section of <see cref="EmptyUnits"/>, each split into bands
/// of relative widths.</summary>
public class ScoringTextureController : Behaviour
{
    [Serializable]
    public class ScoringTextureData
    {
        /// <summary>The band's relative width.</summary>
        public int Quants = 8;
        public float Value = 10f;
        public string DisplayText = "";
        public Color Color = Color.White;
    }

    private static ScoringTextureController? s_instance;

    static ScoringTextureController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public float ValueUnits = 20f;
    public float EmptyUnits = 20f;
    public List<ScoringTextureData> ScoringTextureDataList = new();
    public List<ScoringTextureData> EmptyDataList = new();
    public bool IsHorizontal = true;
    public int TotalSizeQuantIndepedent = 512;
    public int PixelsPerQuant = 32;

    // Used by the texture generator and its preview only.
    public Transform? TestSamplingTransform;
    public bool UseSavePanelForPath;
    public Texture2D? ScoringTexture;
    public Transform? TextRootTransform;
    public SceneObject? FontTemplate;
    public CanvasScaler? PreviewCanvasScaler;
    public RawImage? RawImage;

    /// <summary>The published controller, or the scene's controller.</summary>
    public static ScoringTextureController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            return FindObjectOfType<ScoringTextureController>();
        }
    }

    protected override void Awake()
    {
        if (s_instance == null || !s_instance.IsAlive) s_instance = this;
    }

    public float GetValueForPosition(float position)
    {
        if (Locate(position, out var band, out _, out _, out _)) return band!.Value;
        Log.Error("Error - Value is outside limit - returning 0", this);
        return 0f;
    }

    /// <summary>The band around the position: its colour, value, text and start and end positions. Without
    /// a band the first band's data with limits (0, 0).</summary>
    public void GetScoringSectionDataForPosition(float position, out Color color, out float scoringFactor, out string displayText, out Vector2 limits)
    {
        if (Locate(position, out var band, out var bands, out float sectionStart, out float sectionLength))
        {
            color = band!.Color;
            scoringFactor = band.Value;
            displayText = band.DisplayText;
            SumQuants(bands!, band, out int total, out int upTo);
            limits = new Vector2(sectionStart + sectionLength * (upTo - band.Quants) / total, sectionStart + sectionLength * upTo / total);
            return;
        }
        var first = bands != null && bands.Count > 0 ? bands[0] : null;
        color = first?.Color ?? Color.White;
        scoringFactor = first?.Value ?? 0f;
        displayText = first?.DisplayText ?? "";
        limits = Vector2.Zero;
    }

    // Finds the band of the section that holds the position: the first whose running share of the section's
    // quants reaches the position's share of the section.
    private bool Locate(float position, out ScoringTextureData? band, out List<ScoringTextureData>? bands, out float sectionStart, out float sectionLength)
    {
        band = null;
        bands = null;
        sectionStart = 0f;
        sectionLength = 0f;
        float period = ValueUnits + EmptyUnits;
        if (!(period > 0f) || float.IsNaN(position)) return false;
        float r = position - MathF.Floor(position / period) * period;
        if (r < 0f) r = 0f;
        if (r > ValueUnits)
        {
            r -= ValueUnits;
            sectionLength = EmptyUnits;
            bands = EmptyDataList;
        }
        else
        {
            sectionLength = ValueUnits;
            bands = ScoringTextureDataList;
        }
        float f = r / sectionLength;
        sectionStart = position - sectionLength * f;
        int total = 0;
        for (int i = 0; i < bands.Count; i++) if (bands[i] != null) total += bands[i].Quants;
        int c = 0;
        for (int i = 0; i < bands.Count; i++)
        {
            if (bands[i] == null) continue;
            c += bands[i].Quants;
            if (f <= c / (float)total)
            {
                band = bands[i];
                return true;
            }
        }
        return false;
    }

    private static void SumQuants(List<ScoringTextureData> bands, ScoringTextureData band, out int total, out int upTo)
    {
        total = 0;
        upTo = 0;
        bool found = false;
        for (int i = 0; i < bands.Count; i++)
        {
            if (bands[i] == null) continue;
            total += bands[i].Quants;
            if (!found) upTo += bands[i].Quants;
            if (bands[i] == band) found = true;
        }
    }
}
