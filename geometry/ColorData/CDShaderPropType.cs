namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>The kind of value a typed shader property carries.</summary>
public enum CDShaderPropType
{
    Color = 0,
    Texture = 1,
    Float = 2,
    Vector4 = 3,
}
