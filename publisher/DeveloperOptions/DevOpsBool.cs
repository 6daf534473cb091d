namespace Tarvel.DeveloperOptions;

/// <summary>An on/off developer option.</summary>
[Serializable]
public class DevOpsBool : DeveloperOptionsDataSerializableValue<bool>
{
}
