using Platform;

/// <summary>Colours a rich-text label from a gradient by a slider's value.</summary>
public class UISliderGradientColorValueChangeTextView : Behaviour
{
    [ContentField] internal Gradient _gradient = new();
    [ContentField] internal Slider? _slider;
    [ContentField] internal RichText? _text;

    protected override void Start()
    {
        if (!EngineObject.Alive(_slider))
        {
            Log.Error("UISliderGradientColorValueChangeTextView - " + Name + " has no slider to follow", this);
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
        if (EngineObject.Alive(_text)) _text!.Color = _gradient.Evaluate(value);
    }
}
