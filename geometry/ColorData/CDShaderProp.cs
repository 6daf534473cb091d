using System.Numerics;
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>A typed shader property under an ID: a colour, a texture, or a float or vector carried in
/// <see cref="Vector"/> (a float in its x). Carried and looked up; no assigner applies it.</summary>
[Serializable]
public class CDShaderProp : CDIDBase
{
    public CDShaderPropType Type;
    public Color Color;
    public Vector4 Vector;
    public Texture2D? Texture;
}
