using Platform;

/// <summary>A sequence step that picks an option of a choice canvas as the player's click would. It does not
/// complete by itself: the option's own action carries the sequence on.</summary>
public class ClickCanvasEffect : SequenceEffectBase
{
    [ContentField] internal string _canvasID = "";
    [ContentField] internal int _clickIndex;

    protected override void CustomExecute()
    {
        var canvas = SetupCanvasController.GetCanvasByID(_canvasID);
        if (canvas == null)
        {
            // No option can carry the sequence on, so the step does it rather than leave it waiting.
            Log.Error("ClickCanvasEffect - no choice canvas with ID \"" + _canvasID + "\" for step \"" + SceneObject.Name
                + "\"; nothing is clicked and the step completes", this);
            Complete();
            return;
        }
        canvas.OnClick(_clickIndex);
    }
}
