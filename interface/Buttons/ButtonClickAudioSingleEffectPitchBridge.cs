using Platform;

/// <summary>A button's click sound: every click plays the pitched one-shot sound registered under <see cref="SFXID"/>.</summary>
public class ButtonClickAudioSingleEffectPitchBridge : Behaviour
{
    public Button? Button;
    public string SFXID = "";

    protected override void Start()
    {
        if (Alive(Button)) Button!.OnClick.AddListener(Play);
        else Log.Error("ButtonClickAudioSingleEffectPitchBridge - no Button on \"" + SceneObject.Name + "\"; no click sound", this);
    }

    protected override void OnDestroy()
    {
        if (Alive(Button)) Button!.OnClick.RemoveListener(Play);
    }

    protected override void Reset() => Button = GetComponentInChildren<Button>();

    public void Play() => AudioSingleEffectPitchBridge.Play(SFXID);
}
