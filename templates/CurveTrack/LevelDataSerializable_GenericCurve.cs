using System.Text;
using Platform;

/// <summary>A curve-track level as lane text: every line a lane, every token of a line a piece spread along the
/// whole track. It names the level's track template and holds the settings of the pregenerator, which writes lane
/// text from ID/value pairs.</summary>
[Serializable]
public class LevelDataSerializable_GenericCurve : LevelDataFromTextBaseSerializable
{
    /// <summary>Input of the pregenerator: ID, value, ID, value, ...</summary>
    public string PregeneratorDataString = "";
    /// <summary>The parsed lanes, in line order.</summary>
    public List<LaneData> Data = new();
    /// <summary>Every character of it separates two tokens.</summary>
    public string SeparatorToken = ",";
    /// <summary>The level's track template; none uses the builder's own track.</summary>
    public SceneObject? Template;
    public SceneObject? PlayerTemplate;
    public int PregeneratorLaneCount = 3;
    /// <summary>IDs the pregenerator writes into the middle lane only.</summary>
    public List<string> AllLanesElementIDList = new();
    /// <summary>Suffixes the pregenerator deals out to the lanes, one each.</summary>
    public List<string> PerLaneElementIDList = new();
    public string LaneElementSeparator = "_";
    /// <summary>What the pregenerator writes into the other lanes beside an all-lanes ID.</summary>
    public string EmptyElement = "___";

    /// <summary>The tokens of one lane, in text order.</summary>
    [Serializable]
    public class LaneData
    {
        public List<string> IDList = new();
    }

    /// <summary>Rebuilds <see cref="Data"/> from the level text: one lane per non-empty line (a line of separators
    /// only is a lane without pieces), its non-empty tokens in order.</summary>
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

    /// <summary>Replaces the level text by lanes written from <see cref="PregeneratorDataString"/> and parses it.
    /// An all-lanes ID goes into the middle lane with its value, the filler into the others; any other ID goes
    /// into every lane, each with its own suffix from a fresh shuffle of <see cref="PerLaneElementIDList"/>.</summary>
    public void ParsePregenerator()
    {
        PregeneratorDataString = (PregeneratorDataString ?? "").Replace(":", ";", StringComparison.Ordinal);
        var tokens = LaneText.Tokens(PregeneratorDataString, SeparatorToken);
        if (tokens.Length % 2 == 1)
            Log.Warning("LevelDataSerializable_GenericCurve - the pregenerator's last ID \"" + LogText.Escape(tokens[^1]) + "\" has no value and is ignored");

        int laneCount = Math.Max(0, PregeneratorLaneCount);
        if (laneCount == 0) Log.Error("LevelDataSerializable_GenericCurve - PregeneratorLaneCount is " + PregeneratorLaneCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": no lanes are written");
        var lanes = new List<List<string>>(laneCount);
        for (int k = 0; k < laneCount; k++) lanes.Add(new List<string>());
        int middle = laneCount / 2;
        bool reportedShortList = false;
        for (int p = 0; p + 1 < tokens.Length; p += 2)
        {
            string id = tokens[p], value = tokens[p + 1];
            if (AllLanesElementIDList.Contains(id))
            {
                for (int k = 0; k < laneCount; k++) lanes[k].Add(k == middle ? id + LaneElementSeparator + value : EmptyElement);
                continue;
            }
            PerLaneElementIDList.Shuffle();
            if (PerLaneElementIDList.Count < laneCount && !reportedShortList)
            {
                reportedShortList = true;
                Log.Error("LevelDataSerializable_GenericCurve - " + PerLaneElementIDList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                          " per-lane suffixes for " + laneCount.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                          " lanes: the lanes left over get the empty element");
            }
            for (int k = 0; k < laneCount; k++)
                lanes[k].Add(k < PerLaneElementIDList.Count ? id + LaneElementSeparator + PerLaneElementIDList[k] : EmptyElement);
        }

        var text = new StringBuilder();
        for (int k = 0; k < laneCount; k++)
        {
            text.Append(string.Join(SeparatorToken, lanes[k]));
            text.Append('\n');
        }
        LevelDataAreaString = text.ToString();
        ParseLevelData();
    }
}
