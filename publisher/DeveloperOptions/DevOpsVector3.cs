using System.Numerics;

namespace Tarvel.DeveloperOptions;

/// <summary>A 3D vector developer option.</summary>
[Serializable]
public class DevOpsVector3 : DeveloperOptionsDataSerializableValue<Vector3>
{
}
