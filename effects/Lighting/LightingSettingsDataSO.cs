using Platform;

/// <summary>A lighting environment kept as a data asset.</summary>
public class LightingSettingsDataSO : DataAsset
{
    public LightingSettingsDataSerializable Data = new();

    public void Apply() => Data.Apply();

    public void Cache() => Data.Cache();
}
