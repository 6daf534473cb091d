using System.Numerics;
using Platform;

/// <summary>Where the elbows and knees of a posed model bend to, by profile: the bend goals' world positions and the
/// limbs' bend weights.</summary>
public class PoseBendGoalDataSO : DataAsset
{
    /// <summary>The bend goals of one profile: left arm, right arm, then the left and right leg when the model has leg
    /// bend goals; the weights in the same order.</summary>
    [Serializable]
    public class PoseBendGoalData
    {
        public string ID = "";
        /// <summary>World positions of the bend goals.</summary>
        public List<Vector3> VectorList = new();
        public List<float> WeightList = new();
    }

    public List<PoseBendGoalData> DataList = new();

    /// <summary>The first record with this exact ID; a missing one is logged and gives no record.</summary>
    public PoseBendGoalData? GetDataWithID(string id)
    {
        var list = DataList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data != null && string.Equals(data.ID, id, StringComparison.Ordinal)) return data;
        }
        Log.Error("Data with id \"" + id + "\" not found!", this);
        return null;
    }
}
