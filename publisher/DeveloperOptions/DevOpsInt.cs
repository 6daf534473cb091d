namespace Tarvel.DeveloperOptions;

/// <summary>A whole-number developer option.</summary>
[Serializable]
public class DevOpsInt : DeveloperOptionsDataSerializableValue<int>
{
}
