using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A listener to one feature's developer options while it is enabled: it is told the ID of every edited
/// property and the property itself, and reads the new value from it.</summary>
public abstract class DeveloperOptionsFeatureBridgeControllerBase : Behaviour
{
    public string FeatureID = "";

    private readonly Action<string, DeveloperOptionsDataSerializableBase> _listener;

    protected DeveloperOptionsFeatureBridgeControllerBase()
    {
        _listener = OnFeatureChanged;
    }

    protected override void OnEnable()
    {
        DeveloperOptionsController.Instance?.Subscribe(FeatureID, _listener);
    }

    protected override void OnDisable()
    {
        // A bridge disabled while the scene is torn down looks for no controller.
        var controller = DeveloperOptionsController.RawInstance;
        if (controller != null && controller.IsAlive) controller.Unsubscribe(FeatureID, _listener);
    }

    public abstract void OnFeatureChanged(string propertyID, DeveloperOptionsDataSerializableBase property);
}
