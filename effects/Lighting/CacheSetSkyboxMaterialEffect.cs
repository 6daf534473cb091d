using Platform;

/// <summary>Swaps the scene's skybox material, remembering the one it found so it can be put back.</summary>
public class CacheSetSkyboxMaterialEffect : Behaviour
{
    public Material? MaterialToSet;
    public Material? MaterialCached;

    public void Cache() => MaterialCached = RenderSettings.Skybox;

    public void CacheAndSet()
    {
        Cache();
        RenderSettings.Skybox = MaterialToSet;
    }

    public void SetMaterialToSet() => RenderSettings.Skybox = MaterialToSet;

    public void SetCustomMaterial(Material? material) => RenderSettings.Skybox = material;

    public void SetCached() => RenderSettings.Skybox = MaterialCached;
}
