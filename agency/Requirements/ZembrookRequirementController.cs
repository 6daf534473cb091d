using Platform;

/// <summary>The client's written requirements of a job, in the order they are shown and judged.</summary>
public class ZembrookRequirementController : Behaviour
{
    /// <summary>The kind of stage (or option list) that answers a requirement.</summary>
    public enum RequirementStageType
    {
        ModelElimination = 0,
        ModelPosing = 1,
        SceneBackground = 2,
        SceneLighting = 3,
        SceneCamera = 4,
        SceneEffects = 5,
        EndScoring = 6,
        Tapping = 7,
        Signing = 8,
        Maze = 9,
        Driving = 10,
        Pattern = 11,
        DrawRoute = 12,
        Chordfall = 13,
        BackupDancer = 14,
        SoccerPlayer = 15,
        Balancing = 16,
        Boxing = 17,
        PieThrowing = 18,
    }

    /// <summary>How an expected answer is compared: one of a list of texts, or a whole number in a range.</summary>
    public enum ModelSolutionDataType
    {
        ID = 0,
        IntRange = 1,
    }

    /// <summary>The expected answer of one requirement.</summary>
    [Serializable]
    public class ModelSolutionData
    {
        /// <summary>The model attribute asked about (model selection only).</summary>
        public string ID = "";
        public ModelSolutionDataType DataType = ModelSolutionDataType.ID;
        /// <summary>Accepted values: model attribute values or option IDs.</summary>
        public List<string> ValueList = new();
        /// <summary>Accepted range for <see cref="ModelSolutionDataType.IntRange"/>, both ends included (x lowest, y highest).</summary>
        public Vector2Int ValueRange;
    }

    /// <summary>One requirement: the text shown to the player, the kind of stage that answers it and the expected answer.</summary>
    [Serializable]
    public class RequirementData
    {
        public string Text = "";
        public RequirementStageType RequirementStageType = RequirementStageType.ModelElimination;
        public ModelSolutionData SolutionData = new();
    }

    public List<RequirementData> RequirementDataList = new();

    /// <summary>A new list of the requirements of the given kind, in list order.</summary>
    public List<RequirementData> GetRequirementsForStageType(RequirementStageType stageType)
    {
        var results = new List<RequirementData>();
        GetRequirementsForStageType(stageType, results);
        return results;
    }

    /// <summary>Appends the requirements of the given kind to <paramref name="results"/>, in list order.</summary>
    public void GetRequirementsForStageType(RequirementStageType stageType, List<RequirementData> results)
    {
        var list = RequirementDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r != null && r.RequirementStageType == stageType) results.Add(r);
        }
    }
}
