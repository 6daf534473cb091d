/*
 * Subscribes to the manager's volume event while enabled and rewrites the source's volume from
 * each value it carries.
 */
using Platform;

/// <summary>Keeps a looping source (music, ambience) at a scale of the effective volume.</summary>
public class AudioLoopedStandaloneVolume : Behaviour
{
    public float VolumeScale = 1f;
    public AudioSource? AudioSource;
    private AudioManager? _audioManager;

    protected override void OnEnable()
    {
        _audioManager = AudioManager.Require(this);
        if (_audioManager == null) return;
        _audioManager.OnCurrentVolumeChanged.AddListener(HandleVolumeChanged);
        // The event reports later changes only, so the present volume is applied by hand here.
        HandleVolumeChanged(_audioManager.CurrentVolume);
    }

    protected override void OnDisable()
    {
        var audio = _audioManager;
        if (audio != null && audio.IsAlive) audio.OnCurrentVolumeChanged.RemoveListener(HandleVolumeChanged);
        _audioManager = null;
    }

    private void HandleVolumeChanged(float effectiveVolume)
    {
        // VolumeScale is read only here, so a value changed during play is heard at the next
        // volume change or enable.
        if (AudioSource != null && AudioSource.IsAlive) AudioSource.Volume = VolumeScale * effectiveVolume;
    }

    protected override void Reset() => AudioSource = GetComponent<AudioSource>();
}
