using Platform;

/// <summary>
/// Sets up the camera-angle choice when created: the option-ID list gets the options' IDs (the first option counts
/// as chosen until the player steps to another), the camera tween gets their placements, the label effect their
/// names and the arrows step through as many items as there are options.
/// </summary>
public class ZembrookSelectionViewCameraAngleController : Behaviour
{
    [ContentField] internal ZembrookIndexedDataIDController? _iDController;
    [ContentField] internal ZembrookSelectionViewCameraAngleData? _data;
    [ContentField] internal TweenTransformIndexedEffect? _tweenTransformIndexedEffect;
    [ContentField] internal SetTextIndexedEffect? _setTextIndexedEffect;
    [ContentField] internal ArrowChoiceController? _arrowChoiceController;

    protected override void Awake()
    {
        _data = SceneChoiceSetup.ResolveData(_data, this);
        if (!SceneChoiceSetup.ClearIDs(_iDController, this)) return;
        bool hasTween = !SceneChoiceSetup.Missing(_tweenTransformIndexedEffect, "TweenTransformIndexedEffect", this);
        bool hasTexts = !SceneChoiceSetup.Missing(_setTextIndexedEffect, "SetTextIndexedEffect", this);
        if (hasTween) _tweenTransformIndexedEffect!.TransformList.Clear();
        if (hasTexts) _setTextIndexedEffect!.TextList.Clear();
        var options = _data != null ? _data.CameraAngleDataList : null;
        int count = options?.Count ?? 0;
        if (!SceneChoiceSetup.Missing(_arrowChoiceController, "ArrowChoiceController", this)) _arrowChoiceController!.ItemCount = count;
        if (count == 0)
        {
            if (_data != null) SceneChoiceSetup.ReportNoOption(this);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var option = options![i] ?? new CameraAngleData();
            _iDController!.AddOption(option.ID);
            if (hasTween) _tweenTransformIndexedEffect!.TransformList.Add(option.Transform!);
            if (hasTexts) _setTextIndexedEffect!.TextList.Add(option.DisplayText ?? "");
        }
    }
}
