/// <summary>An upgrade whose levels each carry a float factor (a speed multiplier, a range, a bonus) that
/// gameplay reads through <see cref="UpgradeController.GetCurrentFactorForID"/>. The price of level 0 is never
/// charged.</summary>
public class UpgradeDataSOFloat : UpgradeDataSO
{
    /// <summary>The levels in order, one per level index.</summary>
    public List<UpgradeDataFloat> DataList = new();

    public override int GetPriceForLevelIndex(int levelIndex)
    {
        if (levelIndex < 0) return 0;
        if (levelIndex >= DataList.Count) return -1;
        return DataList[levelIndex]?.Price ?? 0;
    }

    public override int GetMaxLevelIndex() => DataList.Count - 1;
}
