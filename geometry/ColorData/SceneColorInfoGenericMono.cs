using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>
/// The scene holder of generic themes: makes the theme's palette the current lookup table. It writes nothing to
/// the scene itself; the assigners do that when the theme service announces the change. A missing theme, or one
/// of another kind, is reported and the scene keeps its colours.
/// </summary>
public class SceneColorInfoGenericMono : SceneColorInfoBaseMono
{
    [ContentField] internal bool _isReady;
    /// <summary>The palette of the current theme.</summary>
    public ColorDataGenericSerializable? ColorDataGenericSerializable;

    private readonly List<SceneObject> _roots = new();
    private readonly List<ColorDataAssignBaseMono> _assigners = new();

    /// <summary>True once a theme was applied while the game runs; it stays true.</summary>
    public bool IsReady => _isReady;

    public override void SetCurrentColorDataToScene(ColorDataBaseSO? colorData, bool isFromDestroy)
    {
        var palette = PaletteOf(colorData, "the scene keeps its colours");
        if (palette == null) return;
        ColorDataGenericSerializable = palette;
        palette.CacheDicts();
        if (Application.IsPlaying) _isReady = true;
    }

    /// <summary>Has every assigner of the active scene (roots in scene order, each with all its descendants, inactive
    /// ones included, parents first) read its target's present value into the theme's palette.</summary>
    public override void CacheColorsToColorDataSO(ColorDataBaseSO? colorData)
    {
        var palette = PaletteOf(colorData, "no colours were read");
        if (palette == null) return;
        palette.CacheDicts();
        SceneManager.GetActiveScene().GetRootObjects(_roots);
        var all = new List<ColorDataAssignBaseMono>();
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(_assigners, true);
            all.AddRange(_assigners);
        }
        for (int i = 0; i < all.Count; i++) all[i].Cache(palette);
    }

    private ColorDataGenericSerializable? PaletteOf(ColorDataBaseSO? colorData, string outcome)
    {
        if (colorData is ColorDataGenericSO generic && generic.ColorData != null) return generic.ColorData;
        if (colorData == null)
            Log.Warning("SceneColorInfoGenericMono - no theme given; " + outcome, this);
        else
            Log.Warning("SceneColorInfoGenericMono - theme " + colorData.Name + " (" + colorData.GetType().Name
                + ") is not a ColorDataGenericSO; " + outcome, this);
        return null;
    }
}
