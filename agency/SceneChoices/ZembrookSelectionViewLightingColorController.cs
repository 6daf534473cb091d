using Platform;

/// <summary>
/// Sets up the lighting choice when created: the option-ID list gets the options' IDs (the first option counts as
/// chosen until the player steps to another), the light-colour effect gets their colours and the arrows step
/// through as many items as there are options.
/// </summary>
public class ZembrookSelectionViewLightingColorController : Behaviour
{
    [ContentField] internal ZembrookIndexedDataIDController? _iDController;
    [ContentField] internal ZembrookSelectionViewLightingColorData? _data;
    [ContentField] internal LightColorChangeController? _lightColorChangeController;
    [ContentField] internal ArrowChoiceController? _arrowChoiceController;

    protected override void Awake()
    {
        _data = SceneChoiceSetup.ResolveData(_data, this);
        if (!SceneChoiceSetup.ClearIDs(_iDController, this)) return;
        bool hasColors = !SceneChoiceSetup.Missing(_lightColorChangeController, "LightColorChangeController", this);
        if (hasColors) _lightColorChangeController!.ColorList.Clear();
        var options = _data != null ? _data.LightingColorDataList : null;
        int count = options?.Count ?? 0;
        if (!SceneChoiceSetup.Missing(_arrowChoiceController, "ArrowChoiceController", this)) _arrowChoiceController!.ItemCount = count;
        if (count == 0)
        {
            if (_data != null) SceneChoiceSetup.ReportNoOption(this);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var option = options![i] ?? new LightingColorData();
            _iDController!.AddOption(option.ID);
            if (hasColors) _lightColorChangeController!.ColorList.Add(option.Color);
        }
    }
}
