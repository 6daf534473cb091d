namespace Platform;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Makes mono clips in code (tones, chirps, noise bursts, a short music loop), so content has
/// sounds without shipping files. Every clip starts and ends at zero amplitude (no clicks).</summary>
public static class AudioSynth
{
    public const int DefaultRate = 44100;

    /// <summary>A tone with a short attack and a release over the last fifth.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        float volume = 0.5f, int sampleRate = DefaultRate) =>
        Chirp(name, frequency, frequency, duration, wave, volume, sampleRate);

    /// <summary>A tone whose frequency slides exponentially from <paramref name="startFrequency"/> to <paramref name="endFrequency"/>.</summary>
    public static AudioClip Chirp(string name, float startFrequency, float endFrequency, float duration,
        Waveform wave = Waveform.Sine, float volume = 0.5f, int sampleRate = DefaultRate)
    {
        int n = Frames(duration, sampleRate);
        var data = new float[n];
        float f0 = Math.Max(1f, startFrequency), f1 = Math.Max(1f, endFrequency);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? (double)i / (n - 1) : 0;
            double f = f0 * Math.Pow(f1 / f0, t);
            data[i] = (float)(Osc(wave, phase) * volume * Envelope(i, n, sampleRate));
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>White noise with an exponential decay (<paramref name="decay"/> per second), smoothed by a
    /// one-pole low-pass of <paramref name="brightness"/> (0 dull .. 1 raw).</summary>
    public static AudioClip NoiseBurst(string name, float duration, float volume = 0.5f, int seed = 1,
        float decay = 12f, float brightness = 0.6f, int sampleRate = DefaultRate)
    {
        int n = Frames(duration, sampleRate);
        var data = new float[n];
        var rng = new Random(seed);
        float a = Math.Clamp(brightness, 0.01f, 1f), y = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            y += a * (x - y);
            double t = (double)i / sampleRate;
            data[i] = (float)(y * volume * Math.Exp(-decay * t) * Envelope(i, n, sampleRate));
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>A loop of <paramref name="bars"/> bars in 4/4: a bass note and an arpeggio over the chords
    /// I-vi-IV-V of <paramref name="rootFrequency"/>. Length is exact, so it loops seamlessly.</summary>
    public static AudioClip MusicLoop(string name, float bpm = 110f, int bars = 4, float rootFrequency = 220f,
        float volume = 0.35f, int sampleRate = DefaultRate)
    {
        bpm = Math.Clamp(bpm, 30f, 300f);
        bars = Math.Clamp(bars, 1, 32);
        float beat = 60f / bpm;
        int beatFrames = (int)(beat * sampleRate);
        int n = beatFrames * 4 * bars;
        var data = new float[n];
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } };
        int eighth = beatFrames / 2;
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            int barStart = bar * beatFrames * 4;
            AddNote(data, barStart, beatFrames * 4, rootFrequency / 2 * Semitones(chord[0]), Waveform.Triangle, volume * 0.8f, sampleRate);
            for (int k = 0; k < 8; k++)
            {
                int note = chord[k % 3] + (k >= 4 ? 12 : 0);
                AddNote(data, barStart + k * eighth, eighth, rootFrequency * Semitones(note), Waveform.Square, volume * 0.25f, sampleRate);
            }
        }
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);

    private static void AddNote(float[] into, int start, int length, float frequency, Waveform wave, float volume, int rate)
    {
        double phase = 0;
        for (int i = 0; i < length && start + i < into.Length; i++)
        {
            into[start + i] += (float)(Osc(wave, phase) * volume * Envelope(i, length, rate));
            phase += frequency / rate;
            phase -= Math.Floor(phase);
        }
    }

    private static int Frames(float duration, int rate)
    {
        if (!(duration > 0f)) return 1;
        return Math.Max(1, (int)Math.Min(600.0 * rate, duration * (double)rate));
    }

    // Phase in [0, 1).
    private static double Osc(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1.0 : -1.0,
        Waveform.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
        Waveform.Saw => 2 * phase - 1,
        _ => Math.Sin(2 * Math.PI * phase),
    };

    // 5 ms attack, release over the last fifth, zero at both ends.
    private static double Envelope(int i, int n, int rate)
    {
        if (n <= 2) return 0;
        int attack = Math.Max(1, Math.Min(n / 4, rate / 200));
        int release = Math.Max(1, n / 5);
        double e = 1;
        if (i < attack) e = (double)i / attack;
        int fromEnd = n - 1 - i;
        if (fromEnd < release) e = Math.Min(e, (double)fromEnd / release);
        return e;
    }
}
