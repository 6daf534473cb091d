using System.Numerics;

namespace Tarvel.DeveloperOptions;

/// <summary>A 2D vector developer option.</summary>
[Serializable]
public class DevOpsVector2 : DeveloperOptionsDataSerializableValue<Vector2>
{
}
