using Platform;

/// <summary>How many points complete each experience level.</summary>
public abstract class ExperienceLevelDataManagerSOBase : DataAsset
{
    /// <summary>The points that complete level <paramref name="levelIndex"/> (0-based).</summary>
    public abstract int GetExperienceRequiredToReachLevel(int levelIndex);
}

/// <summary>Thresholds from a list; the last one repeats for every later level. Every threshold must be
/// above 0 and the list must not be empty.</summary>
public class ExperienceLevelDataManagerSOList : ExperienceLevelDataManagerSOBase
{
    public List<int> ExperienceLevelThresholdsList = new();

    public override int GetExperienceRequiredToReachLevel(int levelIndex)
    {
        var list = ExperienceLevelThresholdsList;
        if (levelIndex < 0 || list.Count == 0) return 0;
        return levelIndex < list.Count ? list[levelIndex] : list[^1];
    }
}
