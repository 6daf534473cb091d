/*
 * Listens to the button from Awake until OnDestroy, not per enable, so disabling the component
 * leaves the listener attached; the manager is looked up at each click.
 */
using Platform;

/// <summary>Plays an effect record whenever its button is clicked.</summary>
public class PlayAudioOnButtonClick : Behaviour
{
    public Button? Button;
    public AudioSFXData Data = new();

    protected override void Awake() => Button?.OnClick.AddListener(OnClick);

    protected override void OnDestroy()
    {
        if (Button != null && Button.IsAlive) Button.OnClick.RemoveListener(OnClick);
    }

    public void OnClick() => AudioManager.Require(this)?.PlayAudioSFXData(Data);

    protected override void Reset() => Button = GetComponent<Button>();
}
