namespace Tarvel.DeveloperOptions;

/// <summary>
/// One developer option: a value a developer edits from the hidden panel while the game runs. Concrete types hold
/// the value; this base holds what the panel shows and, for a reflection write, the component type and field to
/// write the value into.
/// </summary>
[Serializable]
public abstract class DeveloperOptionsDataSerializableBase
{
    public string ID = "";
    public string TitleText = "";
    public string DescriptionText = "";
    /// <summary>Also announce changes on <see cref="DeveloperOptionsController.OnAnyPropertyChanged"/>.</summary>
    public bool UseReflection;
    /// <summary>For a reflection write: the full name of a scene component's type, then the name of its public field.</summary>
    public List<string> ReflectionNamesList = new();

    public abstract void ResetToDefault();

    /// <summary>A copy of the current value, boxed.</summary>
    public abstract object? GetCurrentValueAsObject();

    /// <summary>Stores <paramref name="value"/> as it is (no clamping); it must be of the property's value type.</summary>
    public abstract void SetCurrentValueFromObject(object? value);
}
