using Platform;

/// <summary>The settings button: each click opens or closes the settings panel, swaps the button's opened and
/// closed images and raises <see cref="OnOpen"/> or <see cref="OnClose"/>. The panel starts closed.</summary>
public class GameplaySettingsView : Behaviour
{
    public Button? SettingsButton;
    public Image? SettingsImageOpened;
    public Image? SettingsImageClosed;
    public bool IsOpened;
    /// <summary>The settings panel's canvas (optional): its object is active exactly while the panel is open.</summary>
    public Canvas? Canvas;
    public EngineEvent OnOpen = new();
    public EngineEvent OnClose = new();

    protected override void Start()
    {
        IsOpened = false;
        UpdateUI();
        if (Alive(SettingsButton)) SettingsButton!.OnClick.AddListener(Toggle);
        else Log.Error("GameplaySettingsView - no SettingsButton on \"" + SceneObject.Name + "\"", this);
    }

    protected override void OnDestroy()
    {
        if (Alive(SettingsButton)) SettingsButton!.OnClick.RemoveListener(Toggle);
    }

    private void Toggle() => SetIsOpened(!IsOpened);

    /// <summary>Opens or closes the panel; the event is raised even when the panel already was so.</summary>
    public void SetIsOpened(bool value)
    {
        IsOpened = value;
        UpdateUI();
        if (IsOpened) OnOpen.Invoke();
        else OnClose.Invoke();
    }

    public void UpdateUI()
    {
        if (Alive(SettingsImageOpened)) SettingsImageOpened!.Enabled = IsOpened;
        if (Alive(SettingsImageClosed)) SettingsImageClosed!.Enabled = !IsOpened;
        if (Alive(Canvas)) Canvas!.SceneObject.SetActive(IsOpened);
    }
}
