using Platform;

/// <summary>The scene holder of a game's themes: knows where each colour of its theme goes in the scene.</summary>
public abstract class SceneColorInfoBaseMono : Behaviour
{
    /// <summary>Writes the theme to the scene (or makes it the current lookup table). The theme may be missing
    /// (an empty list, no bonus theme) or of another game's kind.</summary>
    public abstract void SetCurrentColorDataToScene(ColorDataBaseSO? colorData, bool isFromDestroy);

    /// <summary>Reads the scene's present colours back into the theme (an authoring aid).</summary>
    public abstract void CacheColorsToColorDataSO(ColorDataBaseSO? colorData);
}
