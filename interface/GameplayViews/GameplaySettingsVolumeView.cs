using Platform;

/// <summary>The sound on/off button of the settings panel: a click switches the sound service's mute (which
/// saves it); the button shows the saved state with its on and off images and label.</summary>
public class GameplaySettingsVolumeView : Behaviour
{
    public Button? VolumeButton;
    public Image? VolumeImageOn;
    public Image? VolumeImageOff;
    public RichText? VolumeText;
    public string VolumeTextOn = "Sound ON";
    public string VolumeTextOff = "Sound OFF";

    private bool _reportedMissing;

    protected override void OnEnable() => UpdateUI();

    // Shown again before the first frame: an enable that runs before the sound service has loaded its saved
    // state would show the default.
    protected override void Start()
    {
        if (Alive(VolumeButton)) VolumeButton!.OnClick.AddListener(ToggleSound);
        else Log.Error("GameplaySettingsVolumeView - no VolumeButton on \"" + SceneObject.Name + "\"", this);
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (Alive(VolumeButton)) VolumeButton!.OnClick.RemoveListener(ToggleSound);
    }

    protected override void Reset()
    {
        VolumeButton = GetComponentInChildren<Button>();
        if (AudioManager.Instance != null) UpdateUI();
    }

    private void ToggleSound()
    {
        var audio = Service();
        if (audio == null) return;
        audio.SetIsUnmuted(!audio.IsUnmuted);
        UpdateUI();
    }

    public void UpdateUI()
    {
        var audio = Service();
        if (audio == null) return;
        bool on = audio.IsUnmuted;
        if (Alive(VolumeImageOn)) VolumeImageOn!.Enabled = on;
        if (Alive(VolumeImageOff)) VolumeImageOff!.Enabled = !on;
        if (Alive(VolumeText)) VolumeText!.Text = on ? VolumeTextOn : VolumeTextOff;
    }

    // Without a sound service the button does nothing; that is said once.
    private AudioManager? Service()
    {
        var audio = AudioManager.Instance;
        if (audio == null && !_reportedMissing)
        {
            _reportedMissing = true;
            Log.Error("GameplaySettingsVolumeView - no AudioManager in the scene; the sound button on \"" + SceneObject.Name + "\" does nothing", this);
        }
        return audio;
    }
}
