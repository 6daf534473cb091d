namespace Platform;

/// <summary>How a clip's samples are held.</summary>
public enum AudioClipLoadState { Loaded, MetadataOnly, Failed }

/// <summary>
/// A sound: interleaved PCM float samples in [-1, 1] (frames × channels), or only the metadata of a file
/// whose codec is decoded by the audio backend (OGG on the desktop). Created from WAV/OGG files or from
/// samples made in code (<see cref="AudioSynth"/>).
/// </summary>
public sealed class AudioClip : Asset
{
    private float[]? _data;

    private AudioClip(string name, int frames, int channels, int frequency, float[]? data, string? sourcePath, AudioClipLoadState state)
    {
        Name = name;
        Frames = frames;
        Channels = channels;
        Frequency = frequency;
        _data = data;
        SourcePath = sourcePath;
        LoadState = state;
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; private set; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)Frames / Frequency : 0f;

    /// <summary>The file the clip came from, when it came from one (backends decode codecs from it).</summary>
    public string? SourcePath { get; }
    public AudioClipLoadState LoadState { get; }
    public bool HasSamples => _data != null;

    /// <summary>Bumped whenever the samples change, so backends can refresh what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The interleaved samples, or null for a metadata-only clip. Do not modify; use <see cref="SetData"/>.</summary>
    internal float[]? Samples => _data;

    /// <summary>A clip of <paramref name="frames"/> silent frames.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        Validate(frames, channels, frequency);
        return new AudioClip(name, frames, channels, frequency, new float[frames * channels], null, AudioClipLoadState.Loaded);
    }

    /// <summary>A clip holding a copy of <paramref name="interleaved"/> (length a multiple of the channel count).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = interleaved.Length / channels;
        Validate(frames, channels, frequency);
        var data = new float[frames * channels];
        interleaved[..data.Length].CopyTo(data);
        Clamp(data);
        return new AudioClip(name, frames, channels, frequency, data, null, AudioClipLoadState.Loaded);
    }

    internal static AudioClip FromDecoded(string name, float[] data, int channels, int frequency, string? path) =>
        new(name, data.Length / channels, channels, frequency, data, path, AudioClipLoadState.Loaded);

    internal static AudioClip MetadataOnly(string name, int frames, int channels, int frequency, string path) =>
        new(name, frames, channels, frequency, null, path, AudioClipLoadState.MetadataOnly);

    internal static AudioClip Failed(string name, string? path) =>
        new(name, 0, 1, 44100, null, path, AudioClipLoadState.Failed);

    private static void Validate(int frames, int channels, int frequency)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), "1000 to 192000 Hz");
    }

    private static void Clamp(float[] data)
    {
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            data[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetFrames"/> into <paramref name="into"/>;
    /// false for a clip without samples.</summary>
    public bool GetData(Span<float> into, int offsetFrames)
    {
        if (_data == null || offsetFrames < 0) return false;
        int start = offsetFrames * Channels;
        if (start >= _data.Length) return true;
        int n = Math.Min(into.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(into);
        return true;
    }

    /// <summary>Writes samples starting at frame <paramref name="offsetFrames"/>; false for a clip without samples.</summary>
    public bool SetData(ReadOnlySpan<float> from, int offsetFrames)
    {
        if (_data == null || offsetFrames < 0) return false;
        int start = offsetFrames * Channels;
        if (start >= _data.Length) return false;
        int n = Math.Min(from.Length, _data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float v = from[i];
            _data[start + i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        Version++;
        return true;
    }

    /// <summary>Loads a WAV (PCM 8/16/24/32-bit or float) or OGG file. Bad files give a logged error and
    /// an empty clip in the <see cref="AudioClipLoadState.Failed"/> state, never an exception.</summary>
    public static AudioClip Load(string path)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path ?? "");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Audio: cannot read \"" + path + "\": " + e.Message);
            return Failed(name, path);
        }
        return FromFileBytes(name, bytes, path);
    }

    /// <summary>Decodes file bytes by their signature (RIFF/WAVE or Ogg).</summary>
    public static AudioClip FromFileBytes(string name, ReadOnlySpan<byte> bytes, string? path = null)
    {
        if (WavDecoder.LooksLikeWav(bytes))
        {
            if (WavDecoder.TryDecode(bytes, out var data, out int channels, out int rate, out string? error))
                return FromDecoded(name, data, channels, rate, path);
            Log.Error("Audio: bad WAV \"" + (path ?? name) + "\": " + error);
            return Failed(name, path);
        }
        if (OggInfo.TryRead(bytes, out int frames, out int ch, out int freq, out string? oggError))
        {
            if (path == null)
            {
                Log.Error("Audio: an OGG clip needs its file path so the backend can decode it: " + name);
                return Failed(name, null);
            }
            return MetadataOnly(name, frames, ch, freq, path);
        }
        Log.Error("Audio: \"" + (path ?? name) + "\" is neither WAV nor OGG" + (oggError != null && bytes.Length >= 4 && bytes[0] == 'O' ? " (" + oggError + ")" : ""));
        return Failed(name, path);
    }
}
