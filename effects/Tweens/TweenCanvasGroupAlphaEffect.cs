using Platform;

/// <summary>A step that fades a canvas group's alpha from a start to an end value. Stopping its composite does not stop it.</summary>
public class TweenCanvasGroupAlphaEffect : TweenFloatStepBase
{
    [ContentField] internal CanvasGroup? _canvasGroup;

    protected override bool Prepare()
    {
        if (Alive(_canvasGroup)) return true;
        LogMissing("the canvas group");
        return false;
    }

    protected override void ApplyValue(float value) => _canvasGroup!.Alpha = value;
}
