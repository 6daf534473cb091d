using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A palette texture under an ID (carried and looked up; no assigner applies it).</summary>
[Serializable]
public class CDTextureID : CDIDBase
{
    public Texture2D? Texture;
}
