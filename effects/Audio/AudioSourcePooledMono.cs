using Platform;

/// <summary>One pooled source of a pitched player: plays a clip and hands itself back to that player when the
/// playback has ended, in real time, whatever the game's time scale.</summary>
public class AudioSourcePooledMono : Behaviour
{
    public AudioSource? Source;
    internal AudioSingleEffectPitchBridge? _effectPitch;
    private bool _busy;

    /// <summary>True from a play until the source is handed back.</summary>
    public bool IsBusy => _busy;

    /// <summary>Plays <paramref name="clip"/> at <paramref name="pitch"/> and the effective volume × <paramref name="volumeScale"/>.</summary>
    public void Play(AudioSingleEffectPitchBridge player, float pitch, AudioClip clip, float volumeScale)
    {
        _effectPitch = player;
        _busy = true;
        if (Source == null || !Source.IsAlive)
        {
            Log.Error("AudioSourcePooledMono - no audio source on " + SceneObject.Name, this);
            return;
        }
        Source.Pitch = pitch;
        Source.Clip = clip;
        Source.Volume = (AudioManager.Instance?.CurrentVolume ?? 0f) * volumeScale;
        Source.Play();
    }

    // The audio module ends a voice when its clip has played through in real time; the source is free from then.
    protected override void Update()
    {
        if (!_busy) return;
        var source = Source;
        if (source != null && source.IsAlive && (source.IsPlaying || source.IsPaused)) return;
        Done();
    }

    public void Done()
    {
        if (!_busy) return;
        _busy = false;
        var player = _effectPitch;
        if (player != null && player.IsAlive) player.PlayDone(this);
    }

    protected override void Reset() => Source = GetComponent<AudioSource>();
}
