/*
 * Holds three rim-shader values that ApplyToMaterial writes to a material and CacheFromMaterial
 * reads back, both doing nothing without a live material.
 */
using Platform;

/// <summary>One material's values on a rim-lit surface shader: diffuse colour, rim factor and rim colour.</summary>
[Serializable]
public class ColorDataSurfaceSpecularRim
{
    public Color DiffuseColor = Color.White;
    public float RimFactor = 1f;
    public Color RimColor = Color.Black;

    public void ApplyToMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        m!.SetColor("_Color", DiffuseColor);
        // The property names must match those in CacheFromMaterial, lower-case "r" included, or a
        // value would not survive the round trip.
        m.SetFloat("_rimFactor", RimFactor);
        m.SetColor("_rimColor", RimColor);
    }

    public void CacheFromMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        DiffuseColor = m!.GetColor("_Color");
        RimFactor = m.GetFloat("_rimFactor");
        RimColor = m.GetColor("_rimColor");
    }

    /// <summary>
    /// Builds a separate object, so a field added to the class has to be listed here too.
    /// </summary>
    public ColorDataSurfaceSpecularRim Copy() => new()
    {
        DiffuseColor = DiffuseColor,
        RimFactor = RimFactor,
        RimColor = RimColor,
    };
}
