namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A typed shader property wrapped under an ID of its own, for content.</summary>
[Serializable]
public class CDShaderPropID : CDIDBase
{
    public CDShaderProp ShaderProp = new();
}
