/*
 * Holds the colours, surface factors, textures and tilings of one material. ApplyToMaterial writes
 * them all and CacheFromMaterial reads the same properties back, so a new value needs a line in
 * each. Without a live material neither changes anything.
 */
using System.Numerics;
using Platform;

/// <summary>One material's values on a specular surface shader with tiled albedo and emission textures.</summary>
[Serializable]
public class ColorDataSurfaceSpecularRimTexturesTiling
{
    public Texture2D? AlbedoTexture;
    /// <summary>
    /// Starts at (0, 0) and is written as it stands, so it needs a value, set or cached, before the
    /// first apply.
    /// </summary>
    public Vector2 AlbedoTiling;
    public Color DiffuseColor = Color.White;
    public float Glossiness = 1f;
    public float Metallic;
    public Color SpecularColor = Color.Black;
    public Color EmissiveColor = Color.Black;
    public Texture2D? EmissiveTexture;
    public Vector2 EmissiveTiling;

    public void ApplyToMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        m!.SetColor("_Color", DiffuseColor);
        m.SetFloat("_Glossiness", Glossiness);
        m.SetFloat("_Metallic", Metallic);
        m.SetColor("_SpecularColor", SpecularColor);
        m.SetColor("_EmissiveColor", EmissiveColor);
        // The texture is written even when null, which empties the slot instead of keeping the
        // material's present texture.
        m.SetTexture("_MainTex", AlbedoTexture);
        m.SetTextureScale("_MainTex", AlbedoTiling);
        m.SetTexture("_EmissiveTex", EmissiveTexture);
        m.SetTextureScale("_EmissiveTex", EmissiveTiling);
    }

    public void CacheFromMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        // A texture of another kind, such as a render texture, becomes null through the cast.
        AlbedoTexture = m!.GetTexture("_MainTex") as Texture2D;
        AlbedoTiling = m.GetTextureScale("_MainTex");
        DiffuseColor = m.GetColor("_Color");
        Glossiness = m.GetFloat("_Glossiness");
        Metallic = m.GetFloat("_Metallic");
        SpecularColor = m.GetColor("_SpecularColor");
        EmissiveColor = m.GetColor("_EmissiveColor");
        EmissiveTexture = m.GetTexture("_EmissiveTex") as Texture2D;
        EmissiveTiling = m.GetTextureScale("_EmissiveTex");
    }
}
