using Platform;

/// <summary>A step that moves a UI slider's value from a start to an end value; each change notifies the slider's listeners. Stopping its composite does not stop it.</summary>
public class TweenSliderFillEffect : TweenFloatStepBase
{
    [ContentField] internal Slider? _slider;

    protected override bool Prepare()
    {
        if (Alive(_slider)) return true;
        LogMissing("the slider");
        return false;
    }

    protected override void ApplyValue(float value) => _slider!.Value = value;
}
