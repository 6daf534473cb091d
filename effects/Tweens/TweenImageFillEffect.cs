using Platform;

/// <summary>A step that fills a UI image from a start to an end amount (a filling bar). Stopping its composite does not stop it.</summary>
public class TweenImageFillEffect : TweenFloatStepBase
{
    [ContentField] internal Image? _image;

    protected override bool Prepare()
    {
        if (Alive(_image)) return true;
        LogMissing("the image");
        return false;
    }

    protected override void ApplyValue(float value) => _image!.FillAmount = value;
}
