using System.Globalization;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

/// <summary>The option IDs of one scene choice and the ID of the current option; the level-end scoring
/// compares <see cref="CurrentData"/> with the IDs a requirement accepts.</summary>
public class ZembrookIndexedDataIDController : Behaviour
{
    public RequirementStageType RequirementType = RequirementStageType.SceneBackground;
    public string ID = "";
    /// <summary>The option IDs in option order.</summary>
    public List<string> DataList = new();
    /// <summary>The ID of the current option.</summary>
    public string CurrentData = "";

    /// <summary>Empties the options; no option is current until one is added.</summary>
    public void ClearOptions()
    {
        DataList.Clear();
        CurrentData = "";
    }

    /// <summary>Appends an option; the first option added becomes the current one.</summary>
    public void AddOption(string id)
    {
        DataList.Add(id ?? "");
        if (DataList.Count == 1) CurrentData = DataList[0];
    }

    /// <summary>Makes the option at <paramref name="index"/> the current one; bound to the choice's index event.</summary>
    public void SetDataOnIndex(int index)
    {
        if (index < 0 || index >= DataList.Count)
        {
            Log.Error("ZembrookIndexedDataIDController - no option at index " + index.ToString(CultureInfo.InvariantCulture)
                + " on \"" + SceneObject.Name + "\" (" + DataList.Count.ToString(CultureInfo.InvariantCulture) + " options)", this);
            return;
        }
        CurrentData = DataList[index];
    }
}
