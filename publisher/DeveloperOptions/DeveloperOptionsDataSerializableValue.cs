namespace Tarvel.DeveloperOptions;

/// <summary>A developer option holding a current and a default value of <typeparamref name="T"/>.</summary>
[Serializable]
public abstract class DeveloperOptionsDataSerializableValue<T> : DeveloperOptionsDataSerializableBase
{
    public T CurrentValue = default!;
    public T DefaultValue = default!;

    public override void ResetToDefault() => CurrentValue = DefaultValue;

    public override object? GetCurrentValueAsObject() => CurrentValue;

    /// <summary>Stores <paramref name="value"/>, which must be a <typeparamref name="T"/> (or nothing, for a text);
    /// any other value throws, for the caller to report.</summary>
    public override void SetCurrentValueFromObject(object? value) => CurrentValue = (T)value!;

    public virtual void SetValue(T value) => CurrentValue = value;
}
