using Platform;

/// <summary>Colours a UI element from a gradient by a slider's value, following every change of the value;
/// each view says which element it colours.</summary>
public abstract class UISliderGradientColorValueChangeViewBase : Behaviour
{
    [ContentField] internal Gradient _gradient = new();
    [ContentField] internal Slider? _slider;

    protected override void Start()
    {
        if (!EngineObject.Alive(_slider))
        {
            Log.Error(GetType().Name + " - " + Name + " has no slider to follow", this);
            return;
        }
        _slider!.OnValueChanged.AddListener(OnValueChanged);
        OnValueChanged(_slider.Value);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_slider)) _slider!.OnValueChanged.RemoveListener(OnValueChanged);
    }

    /// <summary>Gives the element the colour (when it is there).</summary>
    protected abstract void SetColor(Color color);

    private void OnValueChanged(float value) => SetColor(_gradient.Evaluate(value));
}
