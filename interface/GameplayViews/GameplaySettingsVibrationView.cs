using Platform;

/// <summary>The haptics on/off button of the settings panel: a click switches the haptics service (which saves
/// it); the button shows the saved state with its on and off images and label.</summary>
public class GameplaySettingsVibrationView : Behaviour
{
    public Button? VibrationButton;
    public Image? VibrationImageOn;
    public Image? VibrationImageOff;
    public RichText? VibrationText;
    public string VibrationTextOn = "Vibration ON";
    public string VibrationTextOff = "Vibration OFF";

    private bool _reportedMissing;

    protected override void OnEnable() => UpdateUI();

    protected override void Start()
    {
        if (Alive(VibrationButton)) VibrationButton!.OnClick.AddListener(ToggleVibration);
        else Log.Error("GameplaySettingsVibrationView - no VibrationButton on \"" + SceneObject.Name + "\"", this);
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        if (Alive(VibrationButton)) VibrationButton!.OnClick.RemoveListener(ToggleVibration);
    }

    protected override void Reset()
    {
        VibrationButton = GetComponentInChildren<Button>();
        if (VibrationManager.Instance != null) UpdateUI();
    }

    private void ToggleVibration()
    {
        var haptics = Service();
        if (haptics == null) return;
        haptics.SetCanUseVibration(!haptics.CanUseVibration);
        UpdateUI();
    }

    public void UpdateUI()
    {
        var haptics = Service();
        if (haptics == null) return;
        bool on = haptics.CanUseVibration;
        if (Alive(VibrationImageOn)) VibrationImageOn!.Enabled = on;
        if (Alive(VibrationImageOff)) VibrationImageOff!.Enabled = !on;
        if (Alive(VibrationText)) VibrationText!.Text = on ? VibrationTextOn : VibrationTextOff;
    }

    // Without a haptics service the button does nothing; that is said once.
    private VibrationManager? Service()
    {
        var haptics = VibrationManager.Instance;
        if (haptics == null && !_reportedMissing)
        {
            _reportedMissing = true;
            Log.Error("GameplaySettingsVibrationView - no VibrationManager in the scene; the haptics button on \"" + SceneObject.Name + "\" does nothing", this);
        }
        return haptics;
    }
}
