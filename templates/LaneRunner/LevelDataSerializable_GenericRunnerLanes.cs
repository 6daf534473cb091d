/// <summary>A straight-runner level as lane text: every line a lane, every token of a line one cell, cells of the
/// same position in every lane forming one row along the track.</summary>
[Serializable]
public class LevelDataSerializable_GenericRunnerLanes : LevelDataFromTextBaseSerializable
{
    /// <summary>The parsed lanes, in line order.</summary>
    public List<LaneData> Data = new();
    public List<string> CustomDataStringList = new();
    /// <summary>Every character of it separates two tokens.</summary>
    public string SeparatorToken = ";";

    /// <summary>The tokens of one lane, in order.</summary>
    [Serializable]
    public class LaneData
    {
        public List<string> IDList = new();
    }

    /// <summary>Rebuilds <see cref="Data"/> from the level text: one lane per non-empty line, its non-empty tokens
    /// in order.</summary>
    public override void ParseLevelData()
    {
        Data.Clear();
        var lines = LaneText.Lines(LevelDataAreaString);
        for (int i = 0; i < lines.Length; i++)
        {
            var lane = new LaneData();
            lane.IDList.AddRange(LaneText.Tokens(lines[i], SeparatorToken));
            Data.Add(lane);
        }
    }
}
