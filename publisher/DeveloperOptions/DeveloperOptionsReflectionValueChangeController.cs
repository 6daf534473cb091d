using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>
/// Writes every announced reflection property into the public field it names, on the first scene component of the
/// type it names. Only types in the engine's reflection allow-list are found; any other name writes nothing.
/// </summary>
public class DeveloperOptionsReflectionValueChangeController : Behaviour
{
    private readonly Action<DeveloperOptionsDataSerializableBase> _listener;
    private readonly List<Component> _components = new();
    private DeveloperOptionsController? _subscribed;

    public DeveloperOptionsReflectionValueChangeController()
    {
        _listener = OnAnyPropertyChanged;
    }

    protected override void Awake()
    {
        _subscribed = DeveloperOptionsController.Instance;
        _subscribed?.OnAnyPropertyChanged.AddListener(_listener);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null && _subscribed.IsAlive) _subscribed.OnAnyPropertyChanged.RemoveListener(_listener);
        _subscribed = null;
    }

    public void OnAnyPropertyChanged(DeveloperOptionsDataSerializableBase property)
    {
        try
        {
            var names = property.ReflectionNamesList;
            // An unregistered name is an unknown type: nothing is searched, written or logged.
            if (!ReflectionAllowList.IsRegistered(names[0])) return;
            var type = ReflectionAllowList.FindType(names[0]);
            var target = FirstOfType(type);
            if (target == null) return;
            ReflectionAllowList.SetField(target, names[1], property.GetCurrentValueAsObject());
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private Component? FirstOfType(Type? type)
    {
        if (type == null) return null;
        FindObjectsOfType(_components);
        Component? found = null;
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i])) { found = _components[i]; break; }
        _components.Clear();
        return found;
    }
}
