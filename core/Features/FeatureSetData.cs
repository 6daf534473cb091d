using Platform;

[Serializable]
public class StringPair
{
    public string Key = "Key";
    public string Value = "Value";
}

/// <summary>A named list of key-value pairs that selects content variants.</summary>
[Serializable]
public class FeatureSetData
{
    public string FeatureID = "";
    public List<StringPair> KeyValueList = new();
}

/// <summary>The default feature set and the further sets that can be merged over it.</summary>
public class FeatureSetDataManager : DataAsset
{
    public FeatureSetData DefaultFeatureSet = new();
    public List<FeatureSetData> FeatureSetDataList = new();
}
