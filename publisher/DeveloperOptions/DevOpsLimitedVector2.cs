using System.Numerics;

namespace Tarvel.DeveloperOptions;

/// <summary>A 2D vector developer option, each axis held within the same axis of the range.</summary>
[Serializable]
public class DevOpsLimitedVector2 : DeveloperOptionsDataSerializableValueLimited<Vector2>
{
    public override Vector2 LimitValue(Vector2 value) =>
        new(Limit(value.X, MinimumValue.X, MaximumValue.X), Limit(value.Y, MinimumValue.Y, MaximumValue.Y));
}
