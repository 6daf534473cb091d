namespace Tarvel.DeveloperOptions;

/// <summary>A number developer option.</summary>
[Serializable]
public class DevOpsFloat : DeveloperOptionsDataSerializableValue<float>
{
}
