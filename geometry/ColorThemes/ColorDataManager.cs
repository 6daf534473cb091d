using Platform;

/// <summary>The list of themes a game steps through by level, and the theme of bonus levels.</summary>
public class ColorDataManager : DataAsset
{
    /// <summary>The theme of bonus levels; may be empty.</summary>
    public ColorDataBaseSO? ColorDataSOForBonusLevel;
    public List<ColorDataBaseSO> ColorDataSOList = new();

    /// <summary>The theme of a level, with the bonus-level spacing of the scene's level service (5 without one).</summary>
    public ColorDataBaseSO? GetColorDataForLevelIndex(int index, bool isBonusLevel, bool useBonusLevelColoring, int colorDataPerLevelsCount) =>
        GetColorDataForLevelIndex(index, isBonusLevel, useBonusLevelColoring, colorDataPerLevelsCount, LevelManager.Instance?.BonusLevelMod ?? 5);

    /// <summary>
    /// Consecutive runs of <paramref name="colorDataPerLevelsCount"/> levels share a theme, wrapping round the list.
    /// With bonus colouring a bonus level takes the bonus theme and the other levels are counted among regular
    /// levels only (every <paramref name="bonusLevelMod"/>-th level being a bonus one). A divisor of 0 gives a
    /// quotient of 0. No theme when the list is empty.
    /// </summary>
    public ColorDataBaseSO? GetColorDataForLevelIndex(int index, bool isBonusLevel, bool useBonusLevelColoring, int colorDataPerLevelsCount, int bonusLevelMod)
    {
        int n = ColorDataSOList.Count;
        if (n == 0) return null;
        if (useBonusLevelColoring)
        {
            if (isBonusLevel) return ColorDataSOForBonusLevel;
            index -= Quotient(index, bonusLevelMod);
        }
        int slot = Quotient(index, colorDataPerLevelsCount) % n;
        // A negative index (a level service not yet loaded) wraps round like any other.
        if (slot < 0) slot += n;
        return ColorDataSOList[slot];
    }

    private static int Quotient(int value, int divisor) => divisor == 0 ? 0 : value / divisor;
}
