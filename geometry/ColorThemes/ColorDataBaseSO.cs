using Platform;

/// <summary>One colour theme: every colour (and colour-related material value) of a scene. Each game derives
/// its own theme, read by its own scene holder.</summary>
public abstract class ColorDataBaseSO : DataAsset
{
    /// <summary>Reads the scene's present colours back into this theme (an authoring aid).</summary>
    public void CacheColorsFromScene()
    {
        var manager = ColorRuntimeManager.Instance;
        if (manager != null) manager.CacheColorsToColorDataSO(this);
    }

    /// <summary>Makes this theme the current one and applies it to the scene.</summary>
    public void SetColorsToColorManagerCurrentColorData()
    {
        var manager = ColorRuntimeManager.Instance;
        if (manager != null) manager.SetColorDataInstant(this, true);
    }
}
