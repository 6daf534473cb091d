/*
 * Holds two colours that ApplyToMaterial writes and CacheFromMaterial reads back; without a live
 * material both return early, so a new pair stays black.
 */
using Platform;

/// <summary>One material's diffuse and emission colours ("_Color", "_EmissionColor"), without touching keywords.</summary>
[Serializable]
public class ColorDataStandardShaderAlbedoEmissive
{
    public Color DiffuseColor = Color.Black;
    public Color EmissiveColor = Color.Black;

    public void ApplyToMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        m!.SetColor("_Color", DiffuseColor);
        // Emission shows on the standard shader only if the material already has its keyword
        // enabled.
        m.SetColor("_EmissionColor", EmissiveColor);
    }

    public void CacheFromMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        DiffuseColor = m!.GetColor("_Color");
        EmissiveColor = m.GetColor("_EmissionColor");
    }
}
