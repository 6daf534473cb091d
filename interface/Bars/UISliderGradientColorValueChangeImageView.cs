using Platform;

/// <summary>Colours an image from a gradient by a slider's value.</summary>
public class UISliderGradientColorValueChangeImageView : Behaviour
{
    [ContentField] internal Gradient _gradient = new();
    [ContentField] internal Slider? _slider;
    [ContentField] internal Image? _image;

    protected override void Start()
    {
        if (!EngineObject.Alive(_slider))
        {
            Log.Error("UISliderGradientColorValueChangeImageView - " + Name + " has no slider to follow", this);
            return;
        }
        _slider!.OnValueChanged.AddListener(OnValueChanged);
        OnValueChanged(_slider.Value);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_slider)) _slider!.OnValueChanged.RemoveListener(OnValueChanged);
    }

    private void OnValueChanged(float value)
    {
        if (EngineObject.Alive(_image)) _image!.Color = _gradient.Evaluate(value);
    }
}
