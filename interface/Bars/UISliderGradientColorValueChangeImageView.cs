using Platform;

/// <summary>Colours an image from a gradient by a slider's value.</summary>
public class UISliderGradientColorValueChangeImageView : UISliderGradientColorValueChangeViewBase
{
    [ContentField] internal Image? _image;

    protected override void SetColor(Color color)
    {
        if (EngineObject.Alive(_image)) _image!.Color = color;
    }
}
