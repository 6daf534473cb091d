using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A 2D whole-number vector developer option, each axis held within the same axis of the range.</summary>
[Serializable]
public class DevOpsLimitedVector2Int : DeveloperOptionsDataSerializableValueLimited<Vector2Int>
{
    public override Vector2Int LimitValue(Vector2Int value) =>
        new(Limit(value.X, MinimumValue.X, MaximumValue.X), Limit(value.Y, MinimumValue.Y, MaximumValue.Y));
}
