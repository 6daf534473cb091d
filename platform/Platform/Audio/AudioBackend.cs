namespace Platform;

/// <summary>
/// Where the audio module's voices sound. The module owns playback state (what plays, its time, when it
/// ends); a backend mirrors it on a device. Voice ids are unique per module. Volumes are final (source
/// volume × one-shot scale, 0 when muted); pitch may be negative (reverse playback).
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Opens the device; false when there is none (the module then keeps the null backend).</summary>
    bool Open();

    void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame after the module's changes of the frame were sent.</summary>
    void Update();
    void Close();
}

public enum AudioRecordKind { Start, Stop, Pause, Resume, Volume, Pitch, Loop, MasterVolume }

/// <summary>One call the null backend received.</summary>
public readonly struct AudioRecord
{
    public readonly AudioRecordKind Kind;
    public readonly int Voice;
    public readonly AudioClip? Clip;
    public readonly float Volume;
    public readonly float Pitch;
    public readonly bool Loop;
    public readonly int Frame;

    public AudioRecord(AudioRecordKind kind, int voice, AudioClip? clip, float volume, float pitch, bool loop, int frame)
    {
        Kind = kind;
        Voice = voice;
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        Frame = frame;
    }

    public string ClipName => Clip?.Name ?? "";

    public override string ToString() => Kind + " #" + Voice + " " + ClipName + " v=" +
        Volume.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " p=" +
        Pitch.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + (Loop ? " loop" : "") + " @" + Frame;
}

/// <summary>Plays nothing and records what would be played (tests, headless runs, machines without an
/// audio device). Keeps the last <see cref="MaxRecords"/> records.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<AudioRecord> _records = new(256);
    private readonly HashSet<int> _playing = new();

    public string Name => "null";
    public int MaxRecords { get; set; } = 4096;
    public IReadOnlyList<AudioRecord> Records => _records;

    /// <summary>Voices started and not stopped (paused ones included).</summary>
    public int ActiveVoiceCount => _playing.Count;
    public float MasterVolume { get; private set; } = 1f;

    public void ClearRecords() => _records.Clear();

    /// <summary>Fills <paramref name="into"/> with the records of one kind.</summary>
    public void GetRecords(AudioRecordKind kind, List<AudioRecord> into)
    {
        for (int i = 0; i < _records.Count; i++) if (_records[i].Kind == kind) into.Add(_records[i]);
    }

    public int Count(AudioRecordKind kind)
    {
        int n = 0;
        for (int i = 0; i < _records.Count; i++) if (_records[i].Kind == kind) n++;
        return n;
    }

    public bool Open() => true;
    public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        _playing.Add(voice);
        Add(new AudioRecord(AudioRecordKind.Start, voice, clip, volume, pitch, loop, Frame));
    }

    public void Stop(int voice)
    {
        _playing.Remove(voice);
        Add(new AudioRecord(AudioRecordKind.Stop, voice, null, 0, 0, false, Frame));
    }

    public void Pause(int voice) => Add(new AudioRecord(AudioRecordKind.Pause, voice, null, 0, 0, false, Frame));
    public void Resume(int voice) => Add(new AudioRecord(AudioRecordKind.Resume, voice, null, 0, 0, false, Frame));
    public void SetVolume(int voice, float volume) => Add(new AudioRecord(AudioRecordKind.Volume, voice, null, volume, 0, false, Frame));
    public void SetPitch(int voice, float pitch) => Add(new AudioRecord(AudioRecordKind.Pitch, voice, null, 0, pitch, false, Frame));

    public void SetLoop(int voice, bool loop) => Add(new AudioRecord(AudioRecordKind.Loop, voice, null, 0, 0, loop, Frame));

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        Add(new AudioRecord(AudioRecordKind.MasterVolume, -1, null, volume, 0, false, Frame));
    }

    public void Update() { }
    public void Close() => _playing.Clear();

    private static int Frame => Runtime.Current?.Clock.FrameCount ?? 0;

    private void Add(in AudioRecord r)
    {
        if (_records.Count >= Math.Max(16, MaxRecords)) _records.RemoveRange(0, _records.Count / 2);
        _records.Add(r);
    }
}
