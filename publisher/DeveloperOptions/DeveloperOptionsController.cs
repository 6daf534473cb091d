using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>
/// The hub of the developer options: owns the panel and whether it is shown, and passes every edited property to
/// the listeners of its feature (and, for reflection properties, to <see cref="OnAnyPropertyChanged"/>). Its first
/// use builds the panel.
/// </summary>
public class DeveloperOptionsController : Behaviour
{
    private static DeveloperOptionsController? s_instance;

    static DeveloperOptionsController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public DeveloperOptionsDataManager? Data;
    public DeveloperOptionsView? View;
    public bool IsVisible;
    public readonly SafeEvent<bool> OnIsVisibleChanged = new();
    /// <summary>Raised with every announced property that has <see cref="DeveloperOptionsDataSerializableBase.UseReflection"/>.</summary>
    public readonly SafeEvent<DeveloperOptionsDataSerializableBase> OnAnyPropertyChanged = new();
    // One event per feature ever subscribed to; it stays when its last listener leaves.
    private readonly Dictionary<string, SafeEvent<string, DeveloperOptionsDataSerializableBase>> _onFeaturePropertyValueChangedDict =
        new(StringComparer.Ordinal);

    /// <summary>The stored controller; while none is stored (or it is gone), the scene's one, which is then
    /// stored and hands itself to its view to build the panel.</summary>
    public static DeveloperOptionsController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<DeveloperOptionsController>();
            s_instance?.Initialise();
            return s_instance;
        }
    }

    /// <summary>The stored controller, without searching (it may be gone).</summary>
    public static DeveloperOptionsController? RawInstance => s_instance;

    private void Initialise()
    {
        if (View != null && View.IsAlive) View.Setup(this);
    }

    public void SetVisible(bool value)
    {
        if (value == IsVisible) return;
        IsVisible = value;
        OnIsVisibleChanged.Invoke(value);
    }

    /// <summary>Adds <paramref name="listener"/> to the feature's event, made on first use; a listener already
    /// there is not added again.</summary>
    public void Subscribe(string featureID, Action<string, DeveloperOptionsDataSerializableBase> listener)
    {
        if (featureID == null) return;
        if (!_onFeaturePropertyValueChangedDict.TryGetValue(featureID, out var e))
        {
            e = new SafeEvent<string, DeveloperOptionsDataSerializableBase>();
            _onFeaturePropertyValueChangedDict.Add(featureID, e);
        }
        e.AddListener(listener);
    }

    public void Unsubscribe(string featureID, Action<string, DeveloperOptionsDataSerializableBase> listener)
    {
        if (featureID != null && _onFeaturePropertyValueChangedDict.TryGetValue(featureID, out var e)) e.RemoveListener(listener);
    }

    /// <summary>Announces a changed property: to the feature's listeners, then (for a reflection property) on
    /// <see cref="OnAnyPropertyChanged"/>. A feature nobody ever subscribed to announces nothing at all.</summary>
    public void InvokeFeaturePropertyValueChanged(string featureID, string propertyID, DeveloperOptionsDataSerializableBase property)
    {
        if (featureID == null || !_onFeaturePropertyValueChangedDict.TryGetValue(featureID, out var e)) return;
        e.Invoke(propertyID, property);
        if (property != null && property.UseReflection) OnAnyPropertyChanged.Invoke(property);
    }
}
