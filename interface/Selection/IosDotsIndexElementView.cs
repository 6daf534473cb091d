using Platform;

/// <summary>One page dot: its image takes the active or the inactive colour.</summary>
public class IosDotsIndexElementView : Behaviour
{
    [ContentField] internal Image? _image;
    [ContentField] internal Color _activeColor = Color.White;
    [ContentField] internal Color _inactiveColor = new(0.5f, 0.5f, 0.5f, 1f);

    public void SetActive(bool value)
    {
        if (!EngineObject.Alive(_image)) return;
        _image!.Color = value ? _activeColor : _inactiveColor;
    }
}
