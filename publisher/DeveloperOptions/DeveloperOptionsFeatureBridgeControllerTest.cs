using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>A sample feature bridge: logs the ID of every edited property of its feature.</summary>
public class DeveloperOptionsFeatureBridgeControllerTest : DeveloperOptionsFeatureBridgeControllerBase
{
    public override void OnFeatureChanged(string propertyID, DeveloperOptionsDataSerializableBase property) =>
        Log.Info("On property ID changed \"" + propertyID + "\"", this);
}
