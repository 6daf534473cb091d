namespace Tarvel.DeveloperOptions;

/// <summary>A text developer option; it starts empty.</summary>
[Serializable]
public class DevOpsString : DeveloperOptionsDataSerializableValue<string>
{
    public DevOpsString()
    {
        CurrentValue = "";
        DefaultValue = "";
    }
}
