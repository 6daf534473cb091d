using Platform;

/// <summary>A UI slider that sets the master volume and follows it (showing the master volume while muted too).</summary>
public class VolumeSlider : Behaviour
{
    public Slider? Slider;
    private AudioManager? _audioManager;

    protected override void Start()
    {
        if (Slider == null || !Slider.IsAlive)
        {
            Log.Error("VolumeSlider - no slider on " + SceneObject.Name, this);
            return;
        }
        _audioManager = AudioManager.Require(this);
        if (_audioManager == null) return;
        Slider.OnValueChanged.AddListener(_audioManager.ChangeVolume);
        _audioManager.OnCurrentVolumeChanged.AddListener(HandleVolumeChanged);
        HandleVolumeChanged(_audioManager.CurrentVolume);
    }

    protected override void OnDestroy()
    {
        var audio = _audioManager;
        if (audio == null || !audio.IsAlive) return;
        audio.OnCurrentVolumeChanged.RemoveListener(HandleVolumeChanged);
        if (Slider != null && Slider.IsAlive) Slider.OnValueChanged.RemoveListener(audio.ChangeVolume);
    }

    // The event carries the effective volume; the slider shows the master volume. Set without notifying, so
    // showing a value does not write it back.
    private void HandleVolumeChanged(float effectiveVolume)
    {
        var audio = _audioManager;
        if (audio == null || Slider == null || !Slider.IsAlive) return;
        float master = audio.CurrentVolumeScale;
        if (Slider.Value != master) Slider.SetValueWithoutNotify(master);
    }

    protected override void Reset() => Slider = GetComponent<Slider>();
}
