using Platform;

/// <summary>What a skin looks like in the scene. Each game derives its own description from it; the skin
/// runtime hands it to the game's <see cref="SkinInfoBaseMono"/>.</summary>
public abstract class SkinDataBaseSO : DataAsset
{
    public string ID = "";

    /// <summary>Authoring aid: copies the scene's current look into this asset through the scene's skin runtime.</summary>
    public void CacheValuesFromScene() => SkinRuntimeManager.Instance?.CacheSkinToSkinDataSO(this);

    /// <summary>Authoring aid: shows this asset in the scene through the scene's skin runtime.</summary>
    public void SetValuesToScene() => SkinRuntimeManager.Instance?.SetSkinDataInstant(this);
}
