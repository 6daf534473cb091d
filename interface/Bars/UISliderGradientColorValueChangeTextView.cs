using Platform;

/// <summary>Colours a rich-text label from a gradient by a slider's value.</summary>
public class UISliderGradientColorValueChangeTextView : UISliderGradientColorValueChangeViewBase
{
    [ContentField] internal RichText? _text;

    protected override void SetColor(Color color)
    {
        if (EngineObject.Alive(_text)) _text!.Color = color;
    }
}
