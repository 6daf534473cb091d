using Platform;

/// <summary>
/// Shows one environment variant per block of <see cref="EachLevelCount"/> levels, cycling through
/// <see cref="SceneObjectList"/>, while a level is set up; outside play it shows
/// <see cref="MenuEnabledSceneObject"/> instead. It takes part in the level as a gameplay behaviour.
/// </summary>
public class LevelBasedEnableObject : GameplayBehaviourBase
{
    public int EachLevelCount = 1;
    public SceneObject? MenuEnabledSceneObject;
    public List<SceneObject> SceneObjectList = new();
    internal SceneObject? _enabledObject;

    public override void Setup()
    {
        if (Alive(MenuEnabledSceneObject)) MenuEnabledSceneObject!.SetActive(false);
        int n = SceneObjectList.Count;
        if (n == 0) return;
        int k = VariantIndex(LevelIndex(), EachLevelCount, n);
        _enabledObject = SceneObjectList[k];
        for (int i = 0; i < n; i++)
            if (i != k && Alive(SceneObjectList[i])) SceneObjectList[i].SetActive(false);
        if (Alive(_enabledObject)) _enabledObject!.SetActive(true);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        if (Alive(_enabledObject)) _enabledObject!.SetActive(false);
        if (Alive(MenuEnabledSceneObject)) MenuEnabledSceneObject!.SetActive(true);
    }

    /// <summary>The variant of a level: blocks of <paramref name="eachLevelCount"/> levels (fewer than 1
    /// counts as 1), cycling through <paramref name="variantCount"/> variants.</summary>
    internal static int VariantIndex(int levelIndex, int eachLevelCount, int variantCount) =>
        Mathx.PositiveModulo(Math.Max(0, levelIndex) / Math.Max(1, eachLevelCount), variantCount);

    private int LevelIndex()
    {
        var levels = LevelManager.Instance;
        if (levels != null) return levels.CurrentLevelIndex;
        Log.Error("LevelBasedEnableObject - no LevelManager in the scene; showing the variant of level 0 on \"" + SceneObject.Name + "\"", this);
        return 0;
    }
}
