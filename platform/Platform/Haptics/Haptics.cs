namespace Platform;

/// <summary>The preset haptic kinds.</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>A custom haptic: segments of a duration (seconds) at an intensity (0..1; 0 is a pause),
/// optionally repeating from <see cref="RepeatFrom"/> until stopped.</summary>
public sealed class HapticPattern
{
    private readonly List<(float duration, float intensity)> _segments = new();

    public int SegmentCount => _segments.Count;
    public float DurationAt(int i) => _segments[i].duration;
    public float IntensityAt(int i) => _segments[i].intensity;

    /// <summary>Segment index the pattern loops back to at its end; -1 plays it once.</summary>
    public int RepeatFrom { get; set; } = -1;

    public float TotalDuration
    {
        get
        {
            float t = 0;
            foreach (var s in _segments) t += s.duration;
            return t;
        }
    }

    public HapticPattern Add(float durationSeconds, float intensity)
    {
        float d = float.IsFinite(durationSeconds) ? Math.Clamp(durationSeconds, 0f, 30f) : 0f;
        float i = float.IsFinite(intensity) ? Math.Clamp(intensity, 0f, 1f) : 0f;
        _segments.Add((d, i));
        return this;
    }

    /// <summary>From timings in milliseconds and amplitudes 0..255, one per timing. Without amplitudes the
    /// timings alternate pause and vibration, starting with a pause. Mismatched lengths are a logged error
    /// and the shorter list wins.</summary>
    public static HapticPattern FromTimings(long[] timingsMs, int[]? amplitudes = null, int repeatFrom = -1)
    {
        var p = new HapticPattern();
        if (timingsMs == null) { Log.Error("Haptics: a pattern without timings"); return p; }
        int n = timingsMs.Length;
        if (amplitudes != null && amplitudes.Length != n)
        {
            Log.Error("Haptics: pattern has " + n + " timings and " + amplitudes.Length + " amplitudes; using the shorter");
            n = Math.Min(n, amplitudes.Length);
        }
        for (int i = 0; i < n; i++)
        {
            float amp = amplitudes != null ? Math.Clamp(amplitudes[i], 0, 255) / 255f : (i % 2 == 1 ? 1f : 0f);
            p.Add(Math.Max(0, timingsMs[i]) / 1000f, amp);
        }
        p.RepeatFrom = repeatFrom >= 0 && repeatFrom < n ? repeatFrom : -1;
        return p;
    }
}

/// <summary>A haptics device. The module always simulates the output for the on-screen indicator; the
/// backend is told every request.</summary>
public interface IHapticsBackend
{
    void Play(HapticType type);
    void PlayPattern(HapticPattern pattern, HapticType fallback);
    void StartContinuous(float intensity, float sharpness, float duration);
    void UpdateContinuous(float intensity, float sharpness);
    void StopContinuous();
}

public enum HapticRecordKind { Preset, Pattern, ContinuousStart, ContinuousUpdate, ContinuousStop }

public readonly record struct HapticRecord(HapticRecordKind Kind, HapticType Type, HapticPattern? Pattern,
    float Intensity, float Sharpness, float Duration, int Frame);

/// <summary>Records every request (tests read <see cref="Records"/>); keeps the last 4096.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    private readonly List<HapticRecord> _records = new();
    public IReadOnlyList<HapticRecord> Records => _records;
    public void Clear() => _records.Clear();

    public void Play(HapticType type) => Add(new HapticRecord(HapticRecordKind.Preset, type, null, 0, 0, 0, Frame));
    public void PlayPattern(HapticPattern pattern, HapticType fallback) =>
        Add(new HapticRecord(HapticRecordKind.Pattern, fallback, pattern, 0, 0, pattern.TotalDuration, Frame));
    public void StartContinuous(float intensity, float sharpness, float duration) =>
        Add(new HapticRecord(HapticRecordKind.ContinuousStart, HapticType.None, null, intensity, sharpness, duration, Frame));
    public void UpdateContinuous(float intensity, float sharpness) =>
        Add(new HapticRecord(HapticRecordKind.ContinuousUpdate, HapticType.None, null, intensity, sharpness, 0, Frame));
    public void StopContinuous() => Add(new HapticRecord(HapticRecordKind.ContinuousStop, HapticType.None, null, 0, 0, 0, Frame));

    private static int Frame => Runtime.Current?.Clock.FrameCount ?? 0;

    private void Add(in HapticRecord r)
    {
        if (_records.Count >= 4096) _records.RemoveRange(0, 2048);
        _records.Add(r);
    }
}

/// <summary>
/// The runtime's haptics: forwards requests to the backend and simulates the output (intensity and
/// sharpness over time, in real time) for the desktop indicator. A new preset or pattern replaces the
/// one playing; a continuous haptic plays alongside and the stronger of the two is the output.
/// </summary>
public sealed class HapticsModule : IFrameStartModule
{
    private Runtime _runtime = null!;
    private readonly HapticPattern[] _presets = new HapticPattern[10];
    private readonly float[] _presetSharpness = new float[10];

    private HapticPattern? _pattern;
    private int _segment;
    private float _segmentTime;
    private float _patternSharpness = 0.5f;

    private bool _continuous;
    private float _contIntensity, _contSharpness, _contRemaining;

    public IHapticsBackend Backend { get; set; } = new RecordingHapticsBackend();
    public RecordingHapticsBackend? Recorder => Backend as RecordingHapticsBackend;

    /// <summary>Simulated output now, 0..1.</summary>
    public float Intensity { get; private set; }
    public float Sharpness { get; private set; }

    /// <summary>What played last ("MediumImpact", "pattern", "continuous").</summary>
    public string LastLabel { get; private set; } = "";

    /// <summary>Counts every request that produces output, so an indicator can flash on each one.</summary>
    public int PulseCount { get; private set; }
    public bool IsContinuousActive => _continuous;

    /// <summary>Radius in pixels of the desktop indicator's resting ring on a screen <paramref name="height"/> high.</summary>
    public static float IndicatorRadius(float height) => 16f * MathF.Max(1f, height / 960f);

    /// <summary>Where the desktop indicator draws its disc and rings on a <paramref name="width"/> x
    /// <paramref name="height"/> screen, in pixels from the lower-left corner: a square near the top-right
    /// corner, so layouts can keep their controls out of it. The name of what played shows to its left
    /// while a pulse lasts.</summary>
    public static Rect IndicatorArea(float width, float height)
    {
        float r = IndicatorRadius(height);
        float inset = r * 2.2f, reach = r * 1.65f; // the pulse ring's outer edge at full output
        return new Rect(width - inset - reach, height - inset - reach, reach * 2f, reach * 2f);
    }

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        Preset(HapticType.Selection, 0.6f, (0.02f, 0.3f));
        Preset(HapticType.Success, 0.5f, (0.05f, 0.6f), (0.06f, 0f), (0.08f, 1f));
        Preset(HapticType.Warning, 0.6f, (0.08f, 0.8f), (0.1f, 0f), (0.05f, 0.5f));
        Preset(HapticType.Failure, 0.7f, (0.05f, 0.8f), (0.05f, 0f), (0.05f, 0.8f), (0.05f, 0f), (0.05f, 0.8f));
        Preset(HapticType.LightImpact, 0.5f, (0.04f, 0.4f));
        Preset(HapticType.MediumImpact, 0.5f, (0.06f, 0.7f));
        Preset(HapticType.HeavyImpact, 0.4f, (0.08f, 1f));
        Preset(HapticType.RigidImpact, 1f, (0.03f, 1f));
        Preset(HapticType.SoftImpact, 0.1f, (0.1f, 0.5f));
        Preset(HapticType.None, 0f);
    }

    private void Preset(HapticType t, float sharpness, params (float d, float i)[] segs)
    {
        var p = new HapticPattern();
        foreach (var (d, i) in segs) p.Add(d, i);
        _presets[(int)t] = p;
        _presetSharpness[(int)t] = sharpness;
    }

    public void Play(HapticType type)
    {
        int k = (int)type;
        if (k < 0 || k >= _presets.Length)
        {
            Log.Error("Haptics: unknown haptic type " + k);
            return;
        }
        Forward(b => b.Play(type));
        if (type == HapticType.None) return;
        Begin(_presets[k], _presetSharpness[k], type.ToString());
    }

    public void PlayPattern(HapticPattern pattern, HapticType fallback = HapticType.None)
    {
        if (pattern == null) { Log.Error("Haptics: PlayPattern without a pattern"); return; }
        Forward(b => b.PlayPattern(pattern, fallback));
        Begin(pattern, 0.5f, "pattern");
    }

    /// <summary>Starts a continuous haptic for <paramref name="duration"/> seconds (until stopped when 0 or less).</summary>
    public void StartContinuous(float intensity, float sharpness, float duration)
    {
        intensity = Clamp01(intensity);
        sharpness = Clamp01(sharpness);
        Forward(b => b.StartContinuous(intensity, sharpness, duration));
        _continuous = true;
        _contIntensity = intensity;
        _contSharpness = sharpness;
        _contRemaining = float.IsFinite(duration) && duration > 0f ? duration : float.PositiveInfinity;
        LastLabel = "continuous";
        PulseCount++;
        Refresh();
    }

    public void UpdateContinuous(float intensity, float sharpness)
    {
        if (!_continuous) return;
        intensity = Clamp01(intensity);
        sharpness = Clamp01(sharpness);
        Forward(b => b.UpdateContinuous(intensity, sharpness));
        _contIntensity = intensity;
        _contSharpness = sharpness;
        Refresh();
    }

    public void StopContinuous()
    {
        if (!_continuous) return;
        Forward(static b => b.StopContinuous());
        _continuous = false;
        Refresh();
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private void Forward(Action<IHapticsBackend> call)
    {
        try { call(Backend); } catch (Exception e) { Log.Exception(e); }
    }

    private void Begin(HapticPattern p, float sharpness, string label)
    {
        _pattern = p.SegmentCount > 0 ? p : null;
        _segment = 0;
        _segmentTime = 0f;
        _patternSharpness = sharpness;
        LastLabel = label;
        PulseCount++;
        Refresh();
    }

    void IFrameStartModule.FrameStart()
    {
        if (_pattern == null && !_continuous) { Intensity = 0f; return; }
        float dt = _runtime.Clock.UnscaledDeltaTime;
        if (_continuous)
        {
            _contRemaining -= dt;
            if (_contRemaining <= 0f) _continuous = false;
        }
        if (_pattern != null)
        {
            _segmentTime += dt;
            int guard = 0;
            while (_pattern != null && _segmentTime >= _pattern.DurationAt(_segment) && guard++ < 1024)
            {
                _segmentTime -= _pattern.DurationAt(_segment);
                _segment++;
                if (_segment >= _pattern.SegmentCount)
                {
                    if (_pattern.RepeatFrom >= 0 && _pattern.TotalDuration > 0f) _segment = _pattern.RepeatFrom;
                    else _pattern = null;
                }
            }
        }
        Refresh();
    }

    /// <summary>Stops a repeating pattern and the continuous haptic.</summary>
    public void Cancel()
    {
        _pattern = null;
        if (_continuous) StopContinuous();
        Refresh();
    }

    private void Refresh()
    {
        float i = 0f, s = 0f;
        if (_pattern != null) { i = _pattern.IntensityAt(_segment); s = _patternSharpness; }
        if (_continuous && _contIntensity >= i) { i = _contIntensity; s = _contSharpness; }
        Intensity = i;
        Sharpness = s;
    }
}

/// <summary>Engine-style access to the current runtime's haptics.</summary>
public static class Haptics
{
    private static HapticsModule? M => Runtime.Current?.GetModule<HapticsModule>();

    public static void Play(HapticType type) => M?.Play(type);
    public static void PlayPattern(HapticPattern pattern, HapticType fallback = HapticType.None) => M?.PlayPattern(pattern, fallback);
    public static void StartContinuous(float intensity, float sharpness, float duration) => M?.StartContinuous(intensity, sharpness, duration);
    public static void UpdateContinuous(float intensity, float sharpness) => M?.UpdateContinuous(intensity, sharpness);
    public static void StopContinuous() => M?.StopContinuous();
    public static bool IsContinuousActive => M?.IsContinuousActive ?? false;
    public static float Intensity => M?.Intensity ?? 0f;
    public static RecordingHapticsBackend? Recorder => M?.Recorder;
}
