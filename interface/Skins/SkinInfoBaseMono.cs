using Platform;

/// <summary>The game's own hook that makes the scene wear a skin. The skin runtime calls it; what a skin
/// changes is up to the subclass.</summary>
public abstract class SkinInfoBaseMono : Behaviour
{
    /// <param name="isFromDestroy">true when the skin runtime puts its default skin back while it is destroyed</param>
    public abstract void SetCurrentSkinDataToScene(SkinDataBaseSO skinData, bool isFromDestroy);

    /// <summary>Copies the scene's current look into the asset (an authoring aid).</summary>
    public abstract void CacheSkinToSkinDataSO(SkinDataBaseSO sd);
}
