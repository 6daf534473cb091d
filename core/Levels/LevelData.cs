using Platform;

/// <summary>Level data as a data asset; the record it returns belongs to the asset.</summary>
public abstract class LevelDataBaseSO : DataAsset
{
    public virtual void Initialize()
    {
    }

    public abstract LevelDataBaseSerializable? GetSerializableLevelData();
}

/// <summary>Base of every level record; games test its class.</summary>
[Serializable]
public class LevelDataBaseSerializable
{
}

/// <summary>A level given as one object template.</summary>
public class LevelDataTemplateSO : LevelDataBaseSO
{
    public LevelDataTemplateSerializable LevelData = new();

    public override LevelDataBaseSerializable? GetSerializableLevelData() => LevelData;
}

[Serializable]
public class LevelDataTemplateSerializable : LevelDataBaseSerializable
{
    /// <summary>The level's object template, instantiated when the level starts.</summary>
    public SceneObject? Template;
}

/// <summary>A level given as text; every fetch parses the record's text again.</summary>
public abstract class LevelDataFromTextBaseSO : LevelDataBaseSO
{
    public override void Initialize()
    {
        var record = GetSerializableLevelDataFromText();
        if (record == null)
        {
            Log.Error("LevelDataFromTextBaseSO - no level record on " + Name, this);
            return;
        }
        record.ConvertStringsToData();
    }

    public abstract LevelDataFromTextBaseSerializable? GetSerializableLevelDataFromText();
}

/// <summary>A level record parsed from <see cref="LevelDataAreaString"/> by a subclass.</summary>
[Serializable]
public abstract class LevelDataFromTextBaseSerializable : LevelDataBaseSerializable
{
    public string LevelDataAreaString = "";
    public string TabReplacementSeparatorToken = ";";

    public void ConvertStringsToData()
    {
        if (string.IsNullOrEmpty(LevelDataAreaString))
        {
            Log.Error("The LevelDataArea string is empty, please assign the string!");
            return;
        }
        RemoveTabsFromTextInputs();
        try
        {
            ParseLevelData();
        }
        catch (Exception e)
        {
            // Bad level text must not take the level flow down.
            Log.Error("LevelDataFromTextBaseSerializable - the level text could not be parsed: " + e.Message);
        }
    }

    public void RemoveTabsFromTextInputs() => LevelDataAreaString = (LevelDataAreaString ?? "").Replace("\t", "", StringComparison.Ordinal);

    public void ReplaceTabsWithSeparatorToken() =>
        LevelDataAreaString = (LevelDataAreaString ?? "").Replace("\t", TabReplacementSeparatorToken ?? "", StringComparison.Ordinal);

    /// <summary>Reads <see cref="LevelDataAreaString"/> (free of tabs) and rebuilds the record's own fields.</summary>
    public abstract void ParseLevelData();
}

/// <summary>Makes level records for indices the list does not cover.</summary>
public abstract class LevelGeneratorBaseSO : DataAsset
{
    public abstract LevelDataBaseSerializable? GenerateLevel(int levelIndex);
}

/// <summary>The list of level assets and what to play once it is exhausted.</summary>
public class LevelDataManager : DataAsset
{
    public enum LevelSamplingType
    {
        RepeatAll = 0,
        RepeatLastCount = 1,
        RepeatLastPercentage = 2,
    }

    public LevelSamplingType LevelSamplingMode = LevelSamplingType.RepeatAll;
    public int RepeatLevelsLastCount = 1;
    public float RepeatLevelsLastPercentage = 0.25f;
    public List<LevelDataBaseSO> LevelData = new();

    public LevelDataBaseSerializable? GetLevelDataForIndex(int index, out LevelDataBaseSO? levelDataSO)
    {
        levelDataSO = null;
        int n = LevelData.Count;
        if (n == 0)
        {
            Log.Error("LevelDataManager.LevelData list is empty, returning null!", this);
            return null;
        }
        int position = GetPositionForIndex(index);
        var asset = LevelData[position];
        if (asset == null || !asset.IsAlive)
        {
            Log.Error("LevelDataManager - no level asset at position " + position.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            return null;
        }
        asset.Initialize();
        levelDataSO = asset;
        return asset.GetSerializableLevelData();
    }

    /// <summary>The list position played for a level index (the list must not be empty).</summary>
    public int GetPositionForIndex(int index)
    {
        int n = LevelData.Count;
        if (LevelSamplingMode == LevelSamplingType.RepeatAll) return PositiveMod(index, n);
        if (index >= 0 && index < n) return index;
        int count = LevelSamplingMode == LevelSamplingType.RepeatLastCount
            ? RepeatLevelsLastCount
            : Math.Max(1, (int)MathF.Round(RepeatLevelsLastPercentage * n, MidpointRounding.ToEven));
        if (count < 1 || count > n)
        {
            int clamped = Math.Clamp(count, 1, n);
            Log.Error("LevelDataManager - " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      " repeating levels do not fit a list of " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      ", repeating " + clamped.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            count = clamped;
        }
        return n - count + PositiveMod(index - n, count);
    }

    internal static int PositiveMod(int value, int modulus)
    {
        int r = value % modulus;
        return r < 0 ? r + modulus : r;
    }
}
