/*
 * Keeps two tables of native sounds: uploads per clip, and one alias per voice id that plays from
 * an upload. Start goes through TryGetSound, which loads or reuses the upload, and Load and Upload
 * turn samples or a file into a Raylib sound. Open comes first and Close last, while Update has to
 * be called regularly because looping depends on it. A voice sounds only while it is neither
 * paused nor held at zero pitch, and the methods that change one of these states check the other.
 */
using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Plays the audio module's voices on Raylib's audio device. Each clip is uploaded once as a sound (and,
/// when played with a negative pitch, once more reversed); each voice plays an alias of it, so voices of
/// one clip overlap. Clips without samples (OGG) are decoded by Raylib from their file. Limits: a voice
/// cannot start part-way into its clip (it starts at the beginning, or at the end when reversed), and a
/// pitch that changes sign restarts the voice in the other direction.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Owns the native sounds of one clip. They are unloaded in Close, or in TryGetSound once the
    /// clip's version has moved on and no voice uses it.
    /// </summary>
    private sealed class ClipSounds
    {
        public Sound Forward;
        public Sound Reversed;
        public bool HasReversed;
        /// <summary>
        /// The clip's version at the forward upload; a different clip.Version marks these sounds as
        /// outdated.
        /// </summary>
        public int Version;
    }

    private sealed class VoiceState
    {
        public AudioClip Clip = null!;
        public Sound Alias;
        public bool Reversed;
        public bool Loop;
        public bool Paused;
        /// <summary>
        /// Kept apart from Paused so that leaving zero pitch does not wake a paused voice, and
        /// Resume does not wake a held one.
        /// </summary>
        public bool Held; // pitch 0
        public float Volume;
        public float Pitch;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    /// <summary>
    /// A voice that ran out without looping keeps its entry and alias until Stop, a new Start on
    /// its id, or Close. Until then it still counts as using its clip.
    /// </summary>
    private readonly Dictionary<int, VoiceState> _voices = new();
    private readonly List<int> _ids = new();
    /// <summary>
    /// True only when Open itself brought the device up, so Close leaves a device opened elsewhere
    /// running.
    /// </summary>
    private bool _openedDevice;

    public string Name => "raylib";

    public bool Open()
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            _openedDevice = Raylib.IsAudioDeviceReady();
        }
        return Raylib.IsAudioDeviceReady();
    }

    public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        // Frees the alias of a voice already using this id, which would leak if the entry were
        // just overwritten. It also means that voice no longer counts as a user when TryGetSound
        // looks for a changed clip. If no sound can be had, the id stays unused and later calls on
        // it do nothing.
        Stop(voice);
        bool reversed = pitch < 0f;
        if (!TryGetSound(clip, reversed, out var sound)) return;
        var v = new VoiceState { Clip = clip, Alias = Raylib.LoadSoundAlias(sound), Reversed = reversed, Loop = loop, Volume = volume, Pitch = pitch };
        _voices[voice] = v;
        Raylib.SetSoundVolume(v.Alias, volume);
        ApplyPitch(v);
        if (!v.Held) Raylib.PlaySound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        // A held voice only loses its paused mark here; SetPitch resumes it when the pitch leaves
        // zero.
        if (!v.Held) Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        bool reversed = pitch < 0f;
        // Zero has no direction, so it never forces a restart: going from -1 to 0 keeps the
        // reversed alias and merely holds it, and a return to -1 carries on with the same alias.
        if (reversed != v.Reversed && pitch != 0f)
        {
            // Read before Start, which replaces the state with a new, unpaused one. If Start finds
            // no sound, the Pause after it does nothing.
            bool paused = v.Paused;
            Start(voice, v.Clip, v.Volume, pitch, v.Loop, 0f);
            if (paused) Pause(voice);
            return;
        }
        bool wasHeld = v.Held;
        v.Pitch = pitch;
        ApplyPitch(v);
        if (wasHeld && !v.Held && !v.Paused) Raylib.ResumeSound(v.Alias);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>
    /// Paused and held voices are skipped because Raylib reports them as not playing, and PlaySound
    /// would restart them from the beginning.
    /// </summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        _ids.Clear();
        foreach (var kv in _voices) _ids.Add(kv.Key);
        for (int i = 0; i < _ids.Count; i++)
        {
            var v = _voices[_ids[i]];
            // Raylib sounds do not loop by themselves: restart a looping voice when it ran out.
            if (v.Loop && !v.Paused && !v.Held && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }

    public void Close()
    {
        // Aliases go before the clip sounds because they share the sample data of the sound they
        // were made from.
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            Raylib.UnloadSound(c.Forward);
            if (c.HasReversed) Raylib.UnloadSound(c.Reversed);
        }
        _clips.Clear();
        if (_openedDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _openedDevice = false;
    }

    private void ApplyPitch(VoiceState v)
    {
        float p = MathF.Abs(v.Pitch);
        // Pitches below 0.001 in size count as zero; the voice is paused and Raylib keeps its
        // previous pitch.
        v.Held = p < 1e-3f;
        if (v.Held)
        {
            Raylib.PauseSound(v.Alias);
            return;
        }
        Raylib.SetSoundPitch(v.Alias, p);
    }

    private bool TryGetSound(AudioClip clip, bool reversed, out Sound sound)
    {
        sound = default;
        if (clip.LoadState == AudioClipLoadState.Failed || !clip.IsAlive) return false;
        if (_clips.TryGetValue(clip, out var c) && c.Version != clip.Version)
        {
            // While any voice uses the clip, the old upload must stay, since unloading it would
            // free samples an alias is still reading.
            foreach (var kv in _voices) if (kv.Value.Clip == clip) return UseExisting(c, reversed, out sound);
            Raylib.UnloadSound(c.Forward);
            if (c.HasReversed) Raylib.UnloadSound(c.Reversed);
            _clips.Remove(clip);
            // Sends the code into the load branch below, as for a clip not seen before.
            c = null;
        }
        if (c == null)
        {
            if (!Load(clip, false, out var forward)) return false;
            c = new ClipSounds { Forward = forward, Version = clip.Version };
            _clips[clip] = c;
        }
        if (reversed && !c.HasReversed)
        {
            if (!Load(clip, true, out c.Reversed)) return false;
            // Set only after a successful load, so a failed reversal leaves the forward sound
            // usable and is tried again next time.
            c.HasReversed = true;
        }
        sound = reversed ? c.Reversed : c.Forward;
        return true;
    }

    // A clip still playing keeps its old upload until its voices end.
    private static bool UseExisting(ClipSounds c, bool reversed, out Sound sound)
    {
        // Without a reversed copy in the old upload, the forward sound is returned.
        sound = reversed && c.HasReversed ? c.Reversed : c.Forward;
        return true;
    }

    private static bool Load(AudioClip clip, bool reversed, out Sound sound)
    {
        sound = default;
        var samples = clip.Samples;
        if (samples == null)
        {
            if (clip.SourcePath == null || !File.Exists(clip.SourcePath))
            {
                Log.Error("Audio: no samples and no file for clip \"" + clip.Name + "\"");
                return false;
            }
            if (!reversed)
            {
                sound = Raylib.LoadSound(clip.SourcePath);
                return Raylib.IsSoundValid(sound);
            }
            var wave = Raylib.LoadWave(clip.SourcePath);
            if (!Raylib.IsWaveValid(wave)) return false;
            float* data = Raylib.LoadWaveSamples(wave);
            // SampleCount is per channel here, so 100 stereo frames give 200 floats. They are
            // copied to a managed array because Upload takes one, and the native buffers can then
            // be freed at once.
            int count = (int)wave.SampleCount * (int)wave.Channels;
            var copy = new float[count];
            new ReadOnlySpan<float>(data, count).CopyTo(copy);
            Raylib.UnloadWaveSamples(data);
            int channels = (int)wave.Channels, rate = (int)wave.SampleRate;
            Raylib.UnloadWave(wave);
            return Upload(copy, channels, rate, true, out sound);
        }
        return Upload(samples, clip.Channels, clip.Frequency, reversed, out sound);
    }

    private static bool Upload(float[] samples, int channels, int rate, bool reversed, out Sound sound)
    {
        // Integer division drops an incomplete last frame: 7 stereo samples give 3 frames and a
        // count of 6.
        int frames = samples.Length / channels;
        int count = frames * channels;
        var mem = (short*)NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(short));
        try
        {
            for (int f = 0; f < frames; f++)
            {
                // Reverses whole frames and keeps the channel order inside each. With 3 stereo
                // frames, f = 0 reads from index 4 and f = 2 from index 0, so left and right do
                // not swap.
                int src = (reversed ? frames - 1 - f : f) * channels;
                // Clamped before the cast to short, since a sample of 1.5 scales to about 49150
                // and would wrap to a negative value instead of stopping at 32767.
                for (int ch = 0; ch < channels; ch++)
                    mem[f * channels + ch] = (short)Math.Clamp((int)MathF.Round(samples[src + ch] * 32767f), -32768, 32767);
            }
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)rate,
                SampleSize = 16,
                Channels = (uint)channels,
                Data = mem,
            };
            sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound);
        }
        finally
        {
            // LoadSoundFromWave converts the data into a buffer of its own, so this one can go
            // whether or not the upload succeeded.
            NativeMemory.Free(mem);
        }
    }
}
