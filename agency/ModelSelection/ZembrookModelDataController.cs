using Platform;

/// <summary>The attributes of one candidate model ("Name", "Age", and whatever else a client may ask about),
/// read by the casting's label and by the scoring of the model requirements.</summary>
public class ZembrookModelDataController : Behaviour
{
    /// <summary>One attribute of a model.</summary>
    [Serializable]
    public class ModelData
    {
        public string ID = "";
        public string Value = "";
    }

    public List<ModelData> ModelDataList = new();

    /// <summary>The value of the first attribute whose ID is <paramref name="id"/> (exact text); an ID the model
    /// lacks is logged and gives the empty text.</summary>
    public string GetModelDataValueForID(string id)
    {
        var list = ModelDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data != null && string.Equals(data.ID, id, StringComparison.Ordinal)) return data.Value ?? "";
        }
        Log.Error("No model data for ID = \"" + id + "\"", SceneObject);
        return "";
    }
}
