/*
 * Holds ten render settings in memory, serving both as the environment stored in a data asset and
 * as the container's snapshot of the scene. The container calls Cache on its snapshot before the
 * asset's Apply, then Apply on the snapshot to restore.
 */
using Platform;

/// <summary>
/// A copy of the scene's lighting environment: the skybox, the three ambient colours and the fog.
/// <see cref="Cache"/> reads it from the render settings, <see cref="Apply"/> writes it to them.
/// </summary>
[Serializable]
public class LightingSettingsDataSerializable
{
    /// <summary>
    /// Only the reference is kept, so restoring does not undo edits made to the material itself.
    /// </summary>
    public Material? SkyboxMaterial;
    public Color SkyColor = Color.White;
    public Color EquatorColor = Color.White;
    public Color GroundColor = Color.White;
    public bool IsFogEnabled = true;
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogDensity = 0.01f;
    public float FogStartDistance;
    public float FogEndDistance = 300f;

    /// <summary>
    /// Overwrites every field, so a second call after another environment is applied would lose the
    /// earlier one.
    /// </summary>
    public void Cache()
    {
        SkyboxMaterial = RenderSettings.Skybox;
        SkyColor = RenderSettings.AmbientSkyColor;
        EquatorColor = RenderSettings.AmbientEquatorColor;
        GroundColor = RenderSettings.AmbientGroundColor;
        IsFogEnabled = RenderSettings.Fog;
        FogColor = RenderSettings.FogColor;
        FogMode = RenderSettings.FogMode;
        FogDensity = RenderSettings.FogDensity;
        FogStartDistance = RenderSettings.FogStartDistance;
        FogEndDistance = RenderSettings.FogEndDistance;
    }

    /// <summary>
    /// Writes fog values even when IsFogEnabled is false. A setting added here must also be read in
    /// Cache, or restoring writes its default.
    /// </summary>
    public void Apply()
    {
        RenderSettings.Skybox = SkyboxMaterial;
        RenderSettings.AmbientSkyColor = SkyColor;
        RenderSettings.AmbientEquatorColor = EquatorColor;
        RenderSettings.AmbientGroundColor = GroundColor;
        RenderSettings.Fog = IsFogEnabled;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogMode = FogMode;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.FogStartDistance = FogStartDistance;
        RenderSettings.FogEndDistance = FogEndDistance;
    }
}
