namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A material's diffuse and emission colour pair under an ID.</summary>
[Serializable]
public class CDSSAEID : CDIDBase
{
    public ColorDataStandardShaderAlbedoEmissive CDSSData = new();

    public CDSSAEID()
    {
    }

    public CDSSAEID(string id, ColorDataStandardShaderAlbedoEmissive data)
    {
        ID = id;
        CDSSData = data;
    }
}
