using Platform;

/// <summary>One material's values on the standard lit shader: diffuse colour, glossiness and an optional emission.</summary>
[Serializable]
public class ColorDataStandardShader
{
    public const string EmissionKeyword = "_EMISSION";

    public Color DiffuseColor = Color.White;
    public float Glossiness = 1f;
    public bool UseEmissive;
    public Color EmissiveColor = Color.Black;

    /// <summary>Writes "_Color" and "_Glossiness"; with emission on, enables "_EMISSION" and writes "_EmissionColor",
    /// otherwise disables the keyword and leaves the emission colour as it is. Nothing without a material.</summary>
    public void ApplyToMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        m!.SetColor("_Color", DiffuseColor);
        m.SetFloat("_Glossiness", Glossiness);
        if (UseEmissive)
        {
            m.EnableKeyword(EmissionKeyword);
            m.SetColor("_EmissionColor", EmissiveColor);
        }
        else m.DisableKeyword(EmissionKeyword);
    }

    /// <summary>Reads the same values back, the emission switch from the keyword.</summary>
    public void CacheFromMaterial(Material? m)
    {
        if (!EngineObject.Alive(m)) return;
        DiffuseColor = m!.GetColor("_Color");
        Glossiness = m.GetFloat("_Glossiness");
        EmissiveColor = m.GetColor("_EmissionColor");
        UseEmissive = m.IsKeywordEnabled(EmissionKeyword);
    }

    public ColorDataStandardShader Copy() => new()
    {
        DiffuseColor = DiffuseColor,
        Glossiness = Glossiness,
        UseEmissive = UseEmissive,
        EmissiveColor = EmissiveColor,
    };
}
