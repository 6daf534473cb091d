/*
 * Multiplies a local scale by the manager's effective volume and writes the product to one audio
 * source. A new effective volume arrives through the manager's event while the component is
 * enabled; a new scale arrives through SetLocalVolumeScale, which the fade routine calls on each
 * step. With scale 0.5 and effective volume 0.8 the source is set to 0.4.
 */
using Platform;

/// <summary>Keeps one audio source at a local scale of the effective volume.</summary>
public class AudioSourceScaleVolumeBySettings : Behaviour
{
    [ContentField] internal float _localVolumeScale = 1f;
    [ContentField] internal AudioSource? _audioSource;
    internal bool _isQuitting;
    private AudioManager? _audioManager;

    public float LocalVolumeScale => _localVolumeScale;

    protected override void OnEnable()
    {
        _audioManager = AudioManager.Require(this);
        if (_audioManager == null) return;
        Apply(_audioManager.CurrentVolume);
        _audioManager.OnCurrentVolumeChanged.AddListener(HandleVolumeChanged);
    }

    protected override void OnDisable()
    {
        if (_isQuitting) return;
        var audio = _audioManager;
        if (audio != null && audio.IsAlive) audio.OnCurrentVolumeChanged.RemoveListener(HandleVolumeChanged);
        _audioManager = null;
    }

    protected override void OnApplicationQuit() => _isQuitting = true;

    public void SetLocalVolumeScale(float scale)
    {
        _localVolumeScale = scale;
        // An ordinary disable clears the cached manager, so the shared instance then supplies the
        // volume; with no manager the source is set to 0, but the scale is kept for the next
        // enable.
        var audio = Alive(_audioManager) ? _audioManager : AudioManager.Instance;
        Apply(audio?.CurrentVolume ?? 0f);
    }

    private void HandleVolumeChanged(float effectiveVolume) => Apply(effectiveVolume);

    private void Apply(float effectiveVolume)
    {
        if (_audioSource != null && _audioSource.IsAlive) _audioSource.Volume = _localVolumeScale * effectiveVolume;
    }

    protected override void Reset() => _audioSource = GetComponent<AudioSource>();
}
