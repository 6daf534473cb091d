using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A palette colour under an ID.</summary>
[Serializable]
public class CDColorID : CDIDBase
{
    public Color Color;

    public CDColorID()
    {
    }

    public CDColorID(string id, Color color)
    {
        ID = id;
        Color = color;
    }
}
