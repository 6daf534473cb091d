using Platform;

/// <summary>A shake preset as a data asset.</summary>
public class ShakePresetDataSO : DataAsset
{
    public ShakePresetData ShakeData = new();
}
