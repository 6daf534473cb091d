namespace Tarvel.DeveloperOptions;

/// <summary>A number developer option held within its range.</summary>
[Serializable]
public class DevOpsLimitedFloat : DeveloperOptionsDataSerializableValueLimited<float>
{
    public override float LimitValue(float value) => Limit(value, MinimumValue, MaximumValue);
}
