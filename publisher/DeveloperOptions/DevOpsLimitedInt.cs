namespace Tarvel.DeveloperOptions;

/// <summary>A whole-number developer option held within its range.</summary>
[Serializable]
public class DevOpsLimitedInt : DeveloperOptionsDataSerializableValueLimited<int>
{
    public override int LimitValue(int value) => Limit(value, MinimumValue, MaximumValue);
}
