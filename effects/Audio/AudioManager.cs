using Platform;

/// <summary>The game's sound: one master volume and one mute switch, both saved, applied to a music source and
/// an effects source and to every sound the audio components start; plays one-shot effects.</summary>
public class AudioManager : Behaviour
{
    internal const string MissingWarning = "No audio manager in scene!";

    private static AudioManager? s_instance;
    private static bool s_warnedMissing;

    static AudioManager()
    {
        Runtime.RegisterStaticReset(static () =>
        {
            s_instance = null;
            s_warnedMissing = false;
        });
    }

    public const string PPKey_Volume = "PPKey_Volume";
    public const string PPKey_IsUnmuted = "PPKey_IsUnmuted";
    public const float DEFAULT_VOLUME = 0.5f;
    public const int DEFAULT_ISUNMUTED = 1;

    public AudioSource? AudioSourceMusic;
    public AudioSource? AudioSourceEffects;
    internal float _currentVolume = 1f;
    internal float _lastSavedVolume;
    internal bool _isUnmuted = true;

    /// <summary>Raised with the effective volume (0 while muted) after every change.</summary>
    public readonly SafeEvent<float> OnCurrentVolumeChanged = new();

    /// <summary>The published instance, or the scene's single AudioManager while none is published.</summary>
    public static AudioManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<AudioManager>();
            return s_instance;
        }
    }

    /// <summary>The manager, or null after a warning (given once until a manager appears) when the scene has none.</summary>
    internal static AudioManager? Require(EngineObject? context)
    {
        var manager = Instance;
        if (manager != null) return manager;
        if (!s_warnedMissing)
        {
            s_warnedMissing = true;
            Log.Warning(MissingWarning, context);
        }
        return null;
    }

    /// <summary>The volume every sound starts with: the master volume, or 0 while muted.</summary>
    public float CurrentVolume => _isUnmuted ? _currentVolume : 0f;

    /// <summary>The master volume as the slider sets it, muted or not.</summary>
    public float CurrentVolumeScale => _currentVolume;

    /// <summary>The mute switch alone: neither saved nor applied to the sources.</summary>
    public bool IsUnmuted
    {
        get => _isUnmuted;
        set => _isUnmuted = value;
    }

    protected override void Awake()
    {
        s_instance = this;
        s_warnedMissing = false;
        LoadVolume();
    }

    public void LoadVolume()
    {
        ChangeVolume(CheckedSavedVolume(Prefs.GetFloat(PPKey_Volume, DEFAULT_VOLUME)));
        SetIsUnmuted(Prefs.GetInt(PPKey_IsUnmuted, DEFAULT_ISUNMUTED) == 1);
    }

    // A hand-edited or damaged preferences file must not leave the game silent or deafening.
    private float CheckedSavedVolume(float saved)
    {
        if (!float.IsFinite(saved))
        {
            Log.Error("AudioManager - the saved volume is not a finite number; using 0.5", this);
            return DEFAULT_VOLUME;
        }
        if (saved < 0f || saved > 1f)
        {
            Log.Error("AudioManager - the saved volume lies outside 0..1 and was clamped", this);
            return Math.Clamp(saved, 0f, 1f);
        }
        return saved;
    }

    public void SaveVolume()
    {
        if (_currentVolume == _lastSavedVolume) return;
        Prefs.SetFloat(PPKey_Volume, _currentVolume);
        _lastSavedVolume = _currentVolume;
    }

    public void ChangeVolume(float newValue)
    {
        if (float.IsNaN(newValue))
        {
            Log.Error("AudioManager - a volume that is not a number was ignored", this);
            return;
        }
        _currentVolume = Math.Clamp(newValue, 0f, 1f);
        ApplyToSources();
        SaveVolume();
        OnCurrentVolumeChanged.Invoke(CurrentVolume);
    }

    public void SetIsUnmuted(bool isUnmuted)
    {
        _isUnmuted = isUnmuted;
        Prefs.SetInt(PPKey_IsUnmuted, isUnmuted ? 1 : 0);
        RefreshVolume();
    }

    public void RefreshVolume()
    {
        ApplyToSources();
        OnCurrentVolumeChanged.Invoke(CurrentVolume);
    }

    private void ApplyToSources()
    {
        float volume = CurrentVolume;
        if (Alive(AudioSourceMusic)) AudioSourceMusic!.Volume = volume;
        if (Alive(AudioSourceEffects)) AudioSourceEffects!.Volume = volume;
    }

    /// <summary>Plays <paramref name="clip"/> once on the effects source, scaled by <paramref name="volumeScale"/>
    /// when it is above 0.</summary>
    public void PlaySoundEffect(AudioClip? clip, float volumeScale)
    {
        if (!HasEffectsSource()) return;
        float scale = volumeScale > 0f ? CurrentVolume * volumeScale : CurrentVolume;
        AudioSourceEffects!.PlayOneShot(clip, scale);
    }

    /// <summary>Plays a designer's effect record once on the effects source; a record without a clip plays nothing.</summary>
    public void PlayAudioSFXData(AudioSFXData? data)
    {
        if (data?.Clip == null || !HasEffectsSource()) return;
        float scale = data.OverrideVolume > -1f ? CurrentVolume * data.OverrideVolume : CurrentVolume;
        AudioSourceEffects!.PlayOneShot(data.Clip, scale);
    }

    private bool HasEffectsSource()
    {
        if (Alive(AudioSourceEffects)) return true;
        Log.Error("AudioManager - no effects source to play on", this);
        return false;
    }
}
