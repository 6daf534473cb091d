using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A colour developer option (red, green, blue, alpha).</summary>
[Serializable]
public class DevOpsColor : DeveloperOptionsDataSerializableValue<Color>
{
}
