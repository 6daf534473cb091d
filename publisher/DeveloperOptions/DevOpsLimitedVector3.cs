using System.Numerics;

namespace Tarvel.DeveloperOptions;

/// <summary>A 3D vector developer option, each axis held within the same axis of the range.</summary>
[Serializable]
public class DevOpsLimitedVector3 : DeveloperOptionsDataSerializableValueLimited<Vector3>
{
    public override Vector3 LimitValue(Vector3 value) =>
        new(Limit(value.X, MinimumValue.X, MaximumValue.X), Limit(value.Y, MinimumValue.Y, MaximumValue.Y),
            Limit(value.Z, MinimumValue.Z, MaximumValue.Z));
}
