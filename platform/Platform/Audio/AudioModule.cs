/*
 * Tracks each sounding clip as a pooled voice and mirrors it to a backend. Sources start voices
 * here, and the module itself advances their time and decides when they end, so playback state
 * does not depend on what the backend does. FrameStart moves time and ends finished voices;
 * EndOfFrame sends the volume, pitch and loop values that changed. A voice ends through
 * StopVoiceAt, which tells the backend, recycles the object and notifies the source. Attach must
 * run before the first frame that has voices, because the clock comes from the runtime.
 */
namespace Platform;

/// <summary>
/// The runtime's audio: voices started by audio sources, their playback time, the listener's volume and
/// pause, and the backend they sound on. Time advances in real (unscaled) time at the start of each frame;
/// changes made during a frame reach the backend at its end. Headless runs keep the recording
/// <see cref="NullAudioBackend"/>; the desktop host installs a device backend through <see cref="UseBackend"/>.
/// </summary>
public sealed class AudioModule : IFrameStartModule, IEndOfFrameModule, IShutdownModule
{
    /// <summary>
    /// Instances are reused: StopVoiceAt clears Source and Clip and puts the object on the free
    /// stack, and StartVoice refills it. A reference kept after the voice ended may later describe
    /// another sound, which is why AudioSource drops its own in OnVoiceEnded.
    /// </summary>
    internal sealed class Voice
    {
        public int Id;
        public AudioSource? Source;
        public AudioClip Clip = null!;
        public float VolumeScale = 1f;
        public bool OneShot;
        public bool Loop;
        /// <summary>
        /// Position in the clip in seconds, advanced by FrameStart and not read back from the
        /// backend.
        /// </summary>
        public double Time;
        /// <summary>
        /// Holds the source's own pause only. The listener's pause lives in _listenerPaused, so the
        /// two can overlap and end in either order.
        /// </summary>
        public bool Paused;
        public float SentVolume;
        public float SentPitch;
        /// <summary>
        /// Copied from the source at the start, so changing the source's priority later does not
        /// affect this voice.
        /// </summary>
        public int Priority;
        public long Serial;
    }

    private readonly List<Voice> _voices = new(32);
    private readonly Stack<Voice> _free = new();
    private Runtime _runtime = null!;
    private int _nextId = 1;
    private long _serial;
    private float _listenerVolume = 1f;
    /// <summary>
    /// -1 lies outside the 0..1 range of _listenerVolume, so the next EndOfFrame is bound to send
    /// the volume. SwitchTo resets it to make a new backend receive it too.
    /// </summary>
    private float _sentListenerVolume = -1f;
    private bool _listenerPaused;

    public IAudioBackend Backend { get; private set; } = new NullAudioBackend();

    /// <summary>The null backend when it is the one in use (headless runs and tests).</summary>
    public NullAudioBackend? Recorder => Backend as NullAudioBackend;

    /// <summary>Most voices sounding at once; beyond it the least important voice (highest priority number) yields.</summary>
    public int MaxVoices { get; set; } = 64;

    public int ActiveVoiceCount => _voices.Count;

    public void Attach(Runtime runtime) => _runtime = runtime;

    /// <summary>Switches to <paramref name="backend"/> when it opens; otherwise logs a warning and keeps
    /// the null backend. Returns whether the backend is now in use. Never throws.</summary>
    public bool UseBackend(IAudioBackend backend)
    {
        bool opened;
        try { opened = backend.Open(); }
        catch (Exception e)
        {
            Log.Warning("Audio: the " + backend.Name + " device failed to open (" + e.Message + "); sounds are recorded only");
            opened = false;
        }
        if (!opened)
        {
            // A failed open also gives up a device backend already in use; its voices move to a
            // fresh null backend.
            if (Backend is not NullAudioBackend) SwitchTo(new NullAudioBackend());
            Log.Warning("Audio: no audio device opened for the " + backend.Name + " backend; sounds are recorded only");
            return false;
        }
        SwitchTo(backend);
        return true;
    }

    private void SwitchTo(IAudioBackend next)
    {
        var old = Backend;
        // The old backend must stop its voices before it closes. The entries stay in _voices,
        // since they are started again below under the same ids.
        for (int i = 0; i < _voices.Count; i++) Safe(old, static (b, v) => b.Stop(v), _voices[i].Id);
        try { old.Close(); } catch (Exception e) { Log.Exception(e); }
        Backend = next;
        _sentListenerVolume = -1f;
        // Voices keep playing on the new backend from where they are.
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            float vol = EffectiveVolume(v), pitch = v.Source?.Pitch ?? 1f;
            try { next.Start(v.Id, v.Clip, vol, pitch, v.Loop, (float)v.Time); if (v.Paused || _listenerPaused) next.Pause(v.Id); }
            catch (Exception e) { Log.Exception(e); }
            v.SentVolume = vol;
            v.SentPitch = pitch;
        }
    }

    private static void Safe(IAudioBackend b, Action<IAudioBackend, int> call, int voice)
    {
        try { call(b, voice); } catch (Exception e) { Log.Exception(e); }
    }

    // ---------------------------------------------------------------- listener

    public float ListenerVolume
    {
        get => _listenerVolume;
        // NaN becomes 0 because Math.Clamp would let it through, and NaN differs from itself, so
        // EndOfFrame would send it every frame.
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every voice (time stops); sources keep their state and resume on unpause.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (_listenerPaused == value) return;
            _listenerPaused = value;
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                // A voice paused by its source is already paused on the backend, and must stay so
                // when the listener resumes.
                if (v.Paused) continue;
                try { if (value) Backend.Pause(v.Id); else Backend.Resume(v.Id); } catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    // ---------------------------------------------------------------- voices

    internal Voice? StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop)
    {
        if (!MakeRoom(source.Priority)) return null;
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        // A fresh id per start keeps a recycled object distinct from its earlier sound on the
        // backend.
        v.Id = _nextId++;
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.Loop = loop && !oneShot;
        v.Paused = false;
        v.Priority = source.Priority;
        v.Serial = ++_serial;
        float pitch = source.Pitch;
        // Reverse playback starts at the end of the clip and finishes when the time drops below 0.
        v.Time = pitch < 0f ? clip.Length : 0.0;
        _voices.Add(v);
        v.SentVolume = EffectiveVolume(v);
        v.SentPitch = pitch;
        try
        {
            Backend.Start(v.Id, clip, v.SentVolume, pitch, v.Loop, (float)v.Time);
            if (_listenerPaused) Backend.Pause(v.Id);
        }
        catch (Exception e) { Log.Exception(e, source); }
        // The voice is returned even if the backend threw: it stays listed and its time still runs
        // to the end.
        return v;
    }

    // Frees a slot when the voice limit is reached; false when every voice is more important.
    private bool MakeRoom(int priority)
    {
        if (_voices.Count < Math.Max(1, MaxVoices)) return true;
        // Picks the highest priority number and, among equals, the lowest serial, which is the
        // oldest voice.
        int victim = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (victim < 0 || v.Priority > _voices[victim].Priority ||
                (v.Priority == _voices[victim].Priority && v.Serial < _voices[victim].Serial))
                victim = i;
        }
        // Equal priority is enough to take a slot. With voices at 64 and 128 and the limit
        // reached, a new 128 replaces the old 128, while a new 200 is refused because 128 < 200.
        if (victim < 0 || _voices[victim].Priority < priority) return false;
        StopVoiceAt(victim);
        return true;
    }

    internal void StopVoice(Voice v)
    {
        int i = _voices.IndexOf(v);
        if (i >= 0) StopVoiceAt(i);
    }

    private void StopVoiceAt(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        try { Backend.Stop(v.Id); } catch (Exception e) { Log.Exception(e); }
        var src = v.Source;
        v.Source = null;
        v.Clip = null!;
        _free.Push(v);
        // Called last, when the voice is already off the list, so the source can forget it if it
        // was the main voice.
        src?.OnVoiceEnded(v);
    }

    /// <summary>Stops every voice of <paramref name="source"/> (its main voice and its one-shots).</summary>
    internal void StopAll(AudioSource source)
    {
        // Runs backwards because StopVoiceAt removes the entry, which shifts only the later ones
        // already visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) StopVoiceAt(i);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source != source || v.Paused == paused) continue;
            v.Paused = paused;
            // Under a listener pause the backend voice is already paused, so recording the flag is
            // enough; the ListenerPaused setter resumes just the voices whose flag is clear.
            if (_listenerPaused) continue;
            try { if (paused) Backend.Pause(v.Id); else Backend.Resume(v.Id); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Looks at the source's own pause only, so a voice held by the listener's pause still counts
    /// as playing.
    /// </summary>
    internal bool AnyPlaying(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source && !_voices[i].Paused) return true;
        return false;
    }

    internal int OneShotCount(AudioSource source)
    {
        int n = 0;
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source && _voices[i].OneShot) n++;
        return n;
    }

    /// <summary>
    /// Leaves out the listener's volume, which goes to the backend separately as the master volume.
    /// A source at 0.5 with a scale of 0.8 gives 0.4.
    /// </summary>
    private static float EffectiveVolume(Voice v)
    {
        var s = v.Source;
        if (s == null || s.Mute) return 0f;
        return s.Volume * v.VolumeScale;
    }

    // ---------------------------------------------------------------- frame

    void IFrameStartModule.FrameStart()
    {
        if (_listenerPaused || _voices.Count == 0) return;
        double dt = _runtime.Clock.UnscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            // Ending a voice shortens the list, so the index is checked again before use.
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (v.Paused) continue;
            float pitch = v.Source?.Pitch ?? 1f;
            double len = v.Clip.Length;
            v.Time += dt * pitch;
            // An empty clip ends here, before the remainder below, which would give NaN for a
            // length of 0.
            if (len <= 0) { StopVoiceAt(i); continue; }
            if (v.Loop)
            {
                v.Time %= len;
                // The remainder keeps the sign of the time, so reverse loops need this step: at
                // length 2, a time of -0.5 becomes 1.5.
                if (v.Time < 0) v.Time += len;
            }
            else if (v.Time >= len || v.Time < 0)
            {
                StopVoiceAt(i);
            }
        }
    }

    void IEndOfFrameModule.EndOfFrame()
    {
        var b = Backend;
        try
        {
            if (_listenerVolume != _sentListenerVolume)
            {
                _sentListenerVolume = _listenerVolume;
                b.SetMasterVolume(_listenerVolume);
            }
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                float vol = EffectiveVolume(v);
                // The sent value is stored before the call, so a call that throws is not repeated
                // until the value changes again.
                if (vol != v.SentVolume) { v.SentVolume = vol; b.SetVolume(v.Id, vol); }
                float pitch = v.Source?.Pitch ?? 1f;
                if (pitch != v.SentPitch) { v.SentPitch = pitch; b.SetPitch(v.Id, pitch); }
                // A source's Loop is read each frame, so a change reaches a main voice already
                // playing; a one-shot stays unlooped.
                bool loop = v.Source != null && !v.OneShot && v.Source.Loop;
                if (loop != v.Loop) { v.Loop = loop; b.SetLoop(v.Id, loop); }
            }
            b.Update();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    void IShutdownModule.Shutdown()
    {
        // Voices end before the backend closes, so each Stop reaches an open backend and sources
        // drop their main voice.
        for (int i = _voices.Count - 1; i >= 0; i--) StopVoiceAt(i);
        try { Backend.Close(); } catch (Exception e) { Log.Exception(e); }
    }
}
