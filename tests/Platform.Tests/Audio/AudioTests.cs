/*
 * Tests audio clips, generated sounds and audio sources without a real sound device. The decoding
 * tests build WAV and OGG files byte by byte, hand them to AudioClip and check load state, format
 * and length, or the logged error. The synth tests check generated waveforms directly. The source
 * tests go through Setup, which builds a one-speaker scene in a HeadlessFixture and returns the
 * NullAudioBackend recorder. They then step the clock and compare what the source reports with the
 * Start, Stop, Pause and Volume records the backend received. The fixture owns the runtime, so it
 * must stay undisposed until a test's last check.
 */
using System.Buffers.Binary;
using Platform;
using Testing;

namespace Platform.Tests;

public class WavDecodeTests
{
    /// <summary>
    /// Builds a complete PCM WAV file in memory. Samples are 16-bit values, interleaved when there
    /// is more than one channel. For 8 bits the top byte is kept and shifted to the unsigned range
    /// centred on 128: 16384 &gt;&gt; 8 is 64, stored as 192, and -32768 becomes 0. The format
    /// argument goes into the header only, so a value other than 1 changes the declared encoding
    /// but not the data.
    /// </summary>
    internal static byte[] Wav(int bits, int channels, int rate, short[] samples, int format = 1)
    {
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            if (bits == 8) data[i] = (byte)((samples[i] >> 8) + 128);
            else BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the format chunk and 8
        // for the data header make 36, then the sample bytes, then 10 for the padded LIST chunk.
        // Changing a chunk means changing this sum.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + data.Length + 10); w.Write("WAVE"u8.ToArray());
        // An unknown chunk of odd size (padded) before the format chunk must be skipped.
        w.Write("LIST"u8.ToArray()); w.Write(1); w.Write((byte)7); w.Write((byte)0);
        // This chunk starts at byte 22, after 12 bytes of RIFF header and 10 of LIST. BadFiles
        // depends on that position when it patches the sample rate.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)format); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("data"u8.ToArray()); w.Write(data.Length); w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Round trip through the decoder: what Wav encodes must come back as floats equal to sample /
    /// 32768, so 16384 reads as 0.5. The sample list has an even count so that it also divides into
    /// whole stereo frames, 6 samples giving 3.
    /// </summary>
    [Theory]
    [InlineData(16, 1)]
    [InlineData(16, 2)]
    [InlineData(8, 1)]
    public void DecodesGeneratedPcm(int bits, int channels)
    {
        using var f = new HeadlessFixture();
        short[] s = { 0, 16384, -16384, 32767, -32768, 256 };
        var clip = AudioClip.FromFileBytes("beep", Wav(bits, channels, 22050, s));
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(s.Length / channels, clip.Frames);
        var got = new float[s.Length];
        Assert.True(clip.GetData(got, 0));
        // Dropping the low byte loses at most 255 / 32768, about 0.0078, which just fits under
        // 1/128. 16-bit data loses nothing, so only float rounding is allowed there.
        float tolerance = bits == 8 ? 1f / 128 : 1e-6f;
        for (int i = 0; i < s.Length; i++) Assert.InRange(got[i], s[i] / 32768f - tolerance, s[i] / 32768f + tolerance);
    }

    [Fact]
    public void LoadsAWavFileFromDisk()
    {
        using var f = new HeadlessFixture();
        string path = Path.Combine(Path.GetTempPath(), "wav-" + Guid.NewGuid().ToString("N") + ".wav");
        // 4410 mono samples at 44100 per second last 0.1 seconds, the length checked below. The
        // GUID in the name keeps runs from colliding in the shared temp folder.
        File.WriteAllBytes(path, Wav(16, 1, 44100, new short[4410]));
        try
        {
            var clip = AudioClip.Load(path);
            Assert.Equal(0.1f, clip.Length, 4);
            Assert.Equal(path, clip.SourcePath);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Each row pairs broken bytes with a fragment the logged error must contain. The fragments are
    /// matched case-sensitively, so rewording an error message in the decoder can fail these rows.
    /// </summary>
    public static IEnumerable<object[]> BadFiles()
    {
        var good = Wav(16, 1, 44100, new short[] { 1, 2, 3, 4 });
        // Byte 40 falls inside the format chunk, two bytes after the sample rate ends, so the
        // header itself is cut short.
        yield return new object[] { good[..40], "truncated" };
        yield return new object[] { Wav(16, 1, 44100, new short[] { 1, 2 }, format: 2), "unsupported encoding" };
        var badRate = (byte[])good.Clone();
        // The sample rate sits at offset 34: 24 in a plain WAV header, plus the 10 bytes of the
        // LIST chunk. A rate of 5 is then out of the accepted range.
        BinaryPrimitives.WriteInt32LittleEndian(badRate.AsSpan(10 + 24), 5);
        yield return new object[] { badRate, "sample rate" };
        yield return new object[] { "hello, not a sound"u8.ToArray(), "neither WAV nor OGG" };
    }

    /// <summary>
    /// Bad input must not throw: the caller still gets a clip object, marked Failed and with zero
    /// length, and the reason goes to the error log.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveAnErrorAndAnEmptyClip(byte[] bytes, string expected)
    {
        using var f = new HeadlessFixture();
        var clip = AudioClip.FromFileBytes("bad", bytes);
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Equal(0f, clip.Length);
        Assert.Contains(f.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds one Ogg page holding one packet. The page has a single length entry of one byte, so
    /// the packet must stay under 255 bytes; 255 itself would mean that the packet continues. Type
    /// 2 marks the first page of a stream and 4 the last, and granule is the sample position
    /// reached at the end of the page.
    /// </summary>
    private static byte[] OggPage(byte type, long granule, byte[] packet)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(type);
        page.AddRange(BitConverter.GetBytes(granule));
        page.AddRange(BitConverter.GetBytes(0x1234));
        page.AddRange(new byte[8]); // sequence and checksum
        page.Add(1);
        page.Add((byte)packet.Length);
        page.AddRange(packet);
        return page.ToArray();
    }

    [Fact]
    public void OggFilesKeepTheirMetadataHeadless()
    {
        using var f = new HeadlessFixture();
        // A 30-byte Vorbis identification header: packet type 1, the word vorbis, four version
        // bytes, 2 channels, the rate, then 14 bytes that this test leaves at zero.
        var id = new List<byte> { 1 };
        id.AddRange("vorbis"u8.ToArray());
        id.AddRange(new byte[4]);
        id.Add(2);
        id.AddRange(BitConverter.GetBytes(22050));
        id.AddRange(new byte[14]);
        // Length comes from the last page's granule divided by the rate: 44100 / 22050 is 2
        // seconds. The second packet is not real audio, which is enough because only metadata is
        // expected, without samples and without an error.
        var bytes = OggPage(2, 0, id.ToArray()).Concat(OggPage(4, 44100, new byte[] { 5, 5 })).ToArray();
        string path = Path.Combine(Path.GetTempPath(), "ogg-" + Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllBytes(path, bytes);
        try
        {
            var clip = AudioClip.Load(path);
            Assert.Equal(AudioClipLoadState.MetadataOnly, clip.LoadState);
            Assert.False(clip.HasSamples);
            Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
            Assert.Equal(2f, clip.Length, 3);
            Assert.Empty(f.Errors);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void MissingFileIsAnErrorNotACrash()
    {
        using var f = new HeadlessFixture();
        var clip = AudioClip.Load("/nonexistent/x.wav");
        Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
        Assert.Single(f.Errors);
    }
}

public class AudioSynthTests
{
    /// <summary>
    /// Pairs each generated clip with its expected length in seconds. The music loop's comes from
    /// its tempo: at 120 beats per minute a beat lasts 0.5 seconds, so 2 bars of 4 beats give 4. No
    /// fixture exists while these rows are built, so the synth has to work without one.
    /// </summary>
    public static IEnumerable<object[]> Clips()
    {
        yield return new object[] { AudioSynth.Tone("t", 440, 0.25f, Waveform.Square), 0.25f };
        yield return new object[] { AudioSynth.Chirp("c", 200, 1200, 0.3f), 0.3f };
        yield return new object[] { AudioSynth.NoiseBurst("n", 0.2f, seed: 3), 0.2f };
        yield return new object[] { AudioSynth.MusicLoop("m", bpm: 120, bars: 2), 4f };
    }

    /// <summary>
    /// Silent ends keep a clip from clicking when it starts, stops or loops, and the range check
    /// rules out clipping.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsHaveTheirLengthStayInRangeAndStartAndEndSilent(AudioClip clip, float length)
    {
        Assert.Equal(length, clip.Length, 2);
        // One float per frame is enough only for mono clips; a stereo clip would need Frames times
        // Channels.
        var d = new float[clip.Frames];
        clip.GetData(d, 0);
        Assert.Equal(0f, d[0], 3);
        Assert.Equal(0f, d[^1], 3);
        // Without the peak check, a clip of pure silence would pass the range and end checks.
        float peak = 0;
        foreach (var v in d) { Assert.InRange(v, -1f, 1f); peak = MathF.Max(peak, MathF.Abs(v)); }
        Assert.True(peak > 0.05f, "clip is audible");
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// A backend whose device cannot be opened, either by returning false or, with Throw set, by
    /// throwing. Start throws too, since a device that never opened must not be given a voice.
    /// </summary>
    private sealed class ClosedDevice : IAudioBackend
    {
        public bool Throw;
        public string Name => "closed";
        public bool Open() => Throw ? throw new InvalidOperationException("no device") : false;
        public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop, float startTime) => throw new InvalidOperationException();
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public void SetMasterVolume(float volume) { }
        public void Update() { }
        public void Close() { }
    }

    /// <summary>
    /// Builds a scene with one AudioSource and returns it with its fixture and recorder.
    /// PlayOnAwake is turned off first, so the records hold only the starts a test asks for, and
    /// configure runs afterwards while the scene is being built. The caller has to dispose the
    /// fixture.
    /// </summary>
    private static (HeadlessFixture f, AudioSource src, NullAudioBackend rec) Setup(Action<AudioSource>? configure = null)
    {
        var f = new HeadlessFixture();
        AudioSource src = null!;
        f.BuildScene(_ =>
        {
            src = new SceneObject("Speaker").AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            configure?.Invoke(src);
        });
        return (f, src, f.Runtime.GetModule<AudioModule>().Recorder!);
    }

    /// <summary>
    /// Both ways of failing to open must end alike: UseBackend returns false, the recording backend
    /// stays in place, a warning is logged instead of an error, and later sounds are still
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NullBackendStaysWhenNoDeviceOpens(bool throws)
    {
        var (f, src, _) = Setup();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the fixture at the end of the test.
        using var _f = f;
        var audio = f.Runtime.GetModule<AudioModule>();
        Assert.False(audio.UseBackend(new ClosedDevice { Throw = throws }));
        Assert.IsType<NullAudioBackend>(audio.Backend);
        Assert.Contains(f.Warnings, w => w.Contains("recorded only", StringComparison.Ordinal));
        src.PlayOneShot(AudioSynth.Tone("t", 440, 0.1f));
        Assert.Equal(1, audio.Recorder!.Count(AudioRecordKind.Start));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void OneShotsOverlapAndEndOnTheirOwn()
    {
        var (f, src, rec) = Setup(s => s.Volume = 0.5f);
        using var _f = f;
        var shortClip = AudioSynth.Tone("short", 440, 0.1f);
        var longClip = AudioSynth.Tone("long", 330, 0.5f);
        src.PlayOneShot(shortClip, 0.5f);
        src.PlayOneShot(longClip);
        src.PlayOneShot(shortClip, 2f);
        Assert.Equal(3, src.OneShotCount);
        var starts = new List<AudioRecord>();
        rec.GetRecords(AudioRecordKind.Start, starts);
        Assert.Equal(new[] { "short", "long", "short" }, starts.Select(r => r.ClipName));
        // Recorded volume is the source volume times the one-shot scale: 0.5 x 0.5, 0.5 x 1 and
        // 0.5 x 2. The last gives 1, which shows that a scale above 1 is not cut to 1 before
        // multiplying.
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, starts.Select(r => r.Volume));
        // At 0.2 seconds both 0.1-second shots are over and the 0.5-second one still runs; at 0.6
        // it is over too. A shot that runs out by itself also leaves a Stop record, hence three at
        // the end.
        f.StepSeconds(0.2f);
        Assert.Equal(1, src.OneShotCount);
        Assert.True(src.IsPlaying);
        f.StepSeconds(0.4f);
        Assert.Equal(0, src.OneShotCount);
        Assert.False(src.IsPlaying);
        Assert.Equal(3, rec.Count(AudioRecordKind.Stop));
    }

    [Fact]
    public void PlayRunsInRealTimeAndEndsUnlessLooping()
    {
        var (f, src, rec) = Setup(s => s.Clip = AudioSynth.Tone("t", 440, 0.5f));
        using var _f = f;
        // With game time stopped, only real time can move playback forward, so the source must not
        // use scaled time.
        f.Runtime.Clock.TimeScale = 0f;
        src.Play();
        f.StepSeconds(0.25f);
        Assert.InRange(src.Time, 0.24f, 0.26f);
        Assert.True(src.IsPlaying);
        f.StepSeconds(0.3f);
        Assert.False(src.IsPlaying);
        src.Loop = true;
        src.Play();
        // 1.2 seconds is more than two passes over the 0.5-second clip, so Time must have wrapped
        // to stay within the clip.
        f.StepSeconds(1.2f);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0f, 0.5f);
        Assert.True(rec.Records.Last(r => r.Kind == AudioRecordKind.Start).Loop);
    }

    /// <summary>
    /// With pitch -1 playback begins at the clip's end and Time counts down: 0.5, then about 0.3
    /// after 0.2 seconds. Another 0.35 takes it past zero, which ends the sound as reaching the end
    /// would in forward play.
    /// </summary>
    [Fact]
    public void NegativePitchPlaysBackwardsFromTheEnd()
    {
        var (f, src, rec) = Setup(s => { s.Clip = AudioSynth.Tone("t", 440, 0.5f); s.Pitch = -1f; });
        using var _f = f;
        src.Play();
        Assert.Equal(0.5f, src.Time, 3);
        Assert.Equal(-1f, rec.Records[^1].Pitch);
        f.StepSeconds(0.2f);
        Assert.InRange(src.Time, 0.29f, 0.31f);
        f.StepSeconds(0.35f);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Pause covers the main clip and the one-shot together, hence two Pause records, and a paused
    /// source reports that it is not playing. Disabling the source must free both voices in the
    /// module and in the backend, or they would go on sounding.
    /// </summary>
    [Fact]
    public void PauseHoldsTimeStopAndDisableEndEverything()
    {
        var (f, src, rec) = Setup(s => s.Clip = AudioSynth.Tone("t", 440, 1f));
        using var _f = f;
        src.Play();
        src.PlayOneShot(AudioSynth.Tone("o", 220, 1f));
        f.StepSeconds(0.1f);
        src.Pause();
        float held = src.Time;
        f.StepSeconds(0.3f);
        Assert.Equal(held, src.Time);
        Assert.False(src.IsPlaying);
        Assert.Equal(2, rec.Count(AudioRecordKind.Pause));
        src.UnPause();
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.Equal(0, f.Runtime.GetModule<AudioModule>().ActiveVoiceCount);
        Assert.Equal(0, rec.ActiveVoiceCount);
    }

    [Fact]
    public void VolumeMuteAndListenerChangesReachTheBackendAtTheEndOfTheFrame()
    {
        var (f, src, rec) = Setup(s => s.Clip = AudioSynth.Tone("t", 440, 1f));
        using var _f = f;
        src.Play();
        f.Step();
        // Clears what starting the clip recorded, so the checks below see only the changes made
        // from here on.
        rec.ClearRecords();
        src.Volume = 0.3f;
        src.Mute = true;
        AudioListener.Volume = 0.5f;
        f.Step();
        // Two changes in one frame reach the backend as a single Volume record, and mute wins over
        // the new volume. The listener volume goes out separately as master volume: after
        // unmuting, the voice gets 0.3, not 0.3 x 0.5.
        Assert.Equal(new[] { 0f }, rec.Records.Where(r => r.Kind == AudioRecordKind.Volume).Select(r => r.Volume));
        Assert.Equal(0.5f, rec.MasterVolume);
        src.Mute = false;
        f.Step();
        Assert.Equal(0.3f, rec.Records.Last(r => r.Kind == AudioRecordKind.Volume).Volume);
    }

    [Fact]
    public void PlayOnAwakeStartsWithTheScene()
    {
        using var f = new HeadlessFixture();
        var clip = AudioSynth.Tone("t", 440, 1f);
        // The clip is assigned after AddComponent has returned, so the automatic start has to wait
        // until the scene is built; starting inside AddComponent would find no clip.
        f.BuildScene(_ => new SceneObject("S").AddComponent<AudioSource>().Clip = clip);
        Assert.Equal(1, f.Runtime.GetModule<AudioModule>().Recorder!.Count(AudioRecordKind.Start));
    }

    /// <summary>
    /// A lower Priority number is more important. Two shots at 200 fill the limit of 2, so the shot
    /// at 0 takes a voice and causes one Stop. The shot at 256 then finds nothing less important
    /// than itself, so neither the Start nor the Stop count moves.
    /// </summary>
    [Fact]
    public void LeastImportantVoiceYieldsAtTheVoiceLimit()
    {
        var (f, src, rec) = Setup(s => s.Priority = 200);
        using var _f = f;
        var audio = f.Runtime.GetModule<AudioModule>();
        audio.MaxVoices = 2;
        var clip = AudioSynth.Tone("t", 440, 1f);
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        src.Priority = 0;
        src.PlayOneShot(clip);
        Assert.Equal(2, audio.ActiveVoiceCount);
        Assert.Equal(1, rec.Count(AudioRecordKind.Stop));
        src.Priority = 256;
        src.PlayOneShot(clip); // less important than both: refused
        Assert.Equal(3, rec.Count(AudioRecordKind.Start));
        Assert.Equal(1, rec.Count(AudioRecordKind.Stop));
    }
}
