using Platform;

/// <summary>
/// Sets up the background choice when created: the option-ID list gets the options' IDs (the first option counts
/// as chosen until the player picks another), the material effect gets their materials and the option list gets
/// one picture tile per option.
/// </summary>
public class ZembrookSelectionViewBackgroundController : Behaviour
{
    [ContentField] internal ZembrookIndexedDataIDController? _iDController;
    [ContentField] internal ZembrookSelectionViewBackgroundData? _data;
    [ContentField] internal SetMaterialToRenderersIndexedEffect? _setMaterialToRenderersIndexedEffect;
    [ContentField] internal ZembrookImageTextElementMainController? _imageTextElementMainController;

    protected override void Awake()
    {
        _data = SceneChoiceSetup.ResolveData(_data, this);
        if (!SceneChoiceSetup.ClearIDs(_iDController, this)) return;
        bool hasMaterials = !SceneChoiceSetup.Missing(_setMaterialToRenderersIndexedEffect, "SetMaterialToRenderersIndexedEffect", this);
        if (hasMaterials) _setMaterialToRenderersIndexedEffect!.MaterialList.Clear();
        var options = _data != null ? _data.BackgroundDataList : null;
        if (options == null || options.Count == 0)
        {
            if (_data != null) SceneChoiceSetup.ReportNoOption(this);
            return;
        }
        for (int i = 0; i < options.Count; i++)
        {
            var option = options[i] ?? new BackgroundData();
            _iDController!.AddOption(option.ID);
            if (hasMaterials) _setMaterialToRenderersIndexedEffect!.MaterialList.Add(option.Material!);
        }
        if (SceneChoiceSetup.Missing(_imageTextElementMainController, "ZembrookImageTextElementMainController", this)) return;
        var tiles = _imageTextElementMainController!;
        tiles.InitializeElements();
        for (int i = 0; i < options.Count && i < tiles.ElementList.Count; i++)
        {
            var tile = tiles.ElementList[i];
            if (tile == null || !tile.IsAlive) continue;
            tile.SetIconSprite(options[i]?.Sprite);
            tile.SetText(options[i]?.DisplayText ?? "");
        }
    }
}
