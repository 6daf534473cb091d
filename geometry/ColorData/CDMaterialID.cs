using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A palette material under an ID (carried and looked up; no assigner applies it).</summary>
[Serializable]
public class CDMaterialID : CDIDBase
{
    public Material? Material;
}
