namespace Platform;

/// <summary>
/// Plays clips through the runtime's <see cref="AudioModule"/>: one main voice (<see cref="Play"/>) and any
/// number of overlapping one-shots (<see cref="PlayOneShot"/>). A negative pitch plays backwards from the
/// clip's end. Disabling or destroying the source stops everything it plays. Playback runs in real time
/// (time scale does not slow it).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [ContentField] private AudioClip? _clip;
    [ContentField] private float _volume = 1f;
    [ContentField] private float _pitch = 1f;
    [ContentField] private bool _loop;
    [ContentField] private bool _mute;
    [ContentField] private bool _playOnAwake = true;
    [ContentField] private float _spatialBlend;
    [ContentField] private int _priority = 128;

    private AudioModule.Voice? _main;

    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>-3..3; negative plays in reverse, 0 holds the voice where it is.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f); }

    public bool Loop { get => _loop; set => _loop = value; }
    public bool Mute { get => _mute; set => _mute = value; }

    /// <summary>Play the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>0 (2D) .. 1 (3D). Kept as a setting: sounds are not positioned.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>0 (most important) .. 256; decides which voice yields when the voice limit is reached.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>True while the main voice or a one-shot plays (paused voices do not count).</summary>
    public bool IsPlaying => IsAlive && Module is { } m && m.AnyPlaying(this);

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Stop"/> or the end.</summary>
    public bool IsPaused => _main is { Paused: true };

    /// <summary>Playback position of the main voice in seconds (0 when it does not play).</summary>
    public float Time
    {
        get => _main == null ? 0f : (float)_main.Time;
        set
        {
            if (_main == null || float.IsNaN(value)) return;
            _main.Time = Math.Clamp(value, 0f, _main.Clip.Length);
        }
    }

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotCount => Module?.OneShotCount(this) ?? 0;

    private AudioModule? Module => (SceneObject?.Runtime ?? Runtime.Current)?.GetModule<AudioModule>();

    public void Play()
    {
        if (!IsAlive) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning("AudioSource: cannot play while the source is disabled", this);
            return;
        }
        var m = Module;
        if (m == null || _clip == null) return;
        if (_main != null) m.StopVoice(_main);
        _main = m.StartVoice(this, _clip, 1f, false, _loop);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at
    /// <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsAlive) return;
        if (clip == null)
        {
            Log.Warning("PlayOneShot was called without a clip", this);
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("AudioSource: cannot play while the source is disabled", this);
            return;
        }
        var m = Module;
        if (m == null) return;
        m.StartVoice(this, clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), true, false);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        Module?.StopAll(this);
        _main = null;
    }

    public void Pause() => Module?.SetPaused(this, true);
    public void UnPause() => Module?.SetPaused(this, false);

    internal void OnVoiceEnded(AudioModule.Voice v)
    {
        if (_main == v) _main = null;
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        Module?.StopAll(this);
        _main = null;
    }
}

/// <summary>Marks the object that hears the scene; the listener's volume and pause apply to every sound.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioModule? Module => Runtime.Current?.GetModule<AudioModule>();

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => Module?.ListenerVolume ?? 1f;
        set { if (Module is { } m) m.ListenerVolume = value; }
    }

    /// <summary>Pauses every sound while set.</summary>
    public static bool Pause
    {
        get => Module?.ListenerPaused ?? false;
        set { if (Module is { } m) m.ListenerPaused = value; }
    }
}
