using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A 2D whole-number vector developer option.</summary>
[Serializable]
public class DevOpsVector2Int : DeveloperOptionsDataSerializableValue<Vector2Int>
{
}
