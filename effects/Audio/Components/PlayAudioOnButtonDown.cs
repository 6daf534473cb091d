using Platform;

/// <summary>Plays an effect record as soon as the pointer goes down on its UI element, before any click.</summary>
public class PlayAudioOnButtonDown : Behaviour, IPointerDownHandler
{
    public Button? Button;
    public AudioSFXData Data = new();

    public void OnPointerDown(PointerEventData eventData) => OnClick();

    public void OnClick() => AudioManager.Require(this)?.PlayAudioSFXData(Data);

    protected override void Reset() => Button = GetComponent<Button>();
}
