namespace Tarvel.DeveloperOptions;

/// <summary>A developer option whose edits are held within [<see cref="MinimumValue"/>, <see cref="MaximumValue"/>];
/// a reset or a value stored from an object is taken as it is.</summary>
[Serializable]
public abstract class DeveloperOptionsDataSerializableValueLimited<T> : DeveloperOptionsDataSerializableValue<T>
{
    public T MinimumValue = default!;
    public T MaximumValue = default!;

    public override void ResetToDefault() => CurrentValue = DefaultValue;

    public override void SetValue(T value) => CurrentValue = LimitValue(value);

    public abstract T LimitValue(T value);

    /// <summary>Below the minimum gives the minimum, else above the maximum gives the maximum, else the value (so a
    /// minimum above the maximum sends low values to the minimum and all others to the maximum).</summary>
    protected static float Limit(float value, float minimum, float maximum) =>
        value < minimum ? minimum : value > maximum ? maximum : value;

    protected static int Limit(int value, int minimum, int maximum) =>
        value < minimum ? minimum : value > maximum ? maximum : value;
}
