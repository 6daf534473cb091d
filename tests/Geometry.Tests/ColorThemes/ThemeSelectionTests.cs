/*
 * Covers which theme a level gets, first as plain arithmetic in GetColorDataForLevelIndex, then
 * through ColorRuntimeBridgeLevels, which listens to LevelManager and passes the chosen theme to
 * ColorRuntimeManager. Themes builds lists whose entries are named T0, T1 and so on, so results
 * are compared by name. Build puts the managers and the bridge on one object, lets a test adjust
 * them, then steps one frame, in which the bridge picks its first theme. The last test deals with
 * the key that activates the editor test bridge.
 */
using Platform;
using Tarvel.QorcasualFramework.ColorData;
using Testing;

namespace Geometry.Tests.ColorThemes;

public class ThemeSelectionTests
{
    private static ColorDataManager Themes(int count, bool withBonus = true)
    {
        var list = DataAsset.Create<ColorDataManager>();
        for (int i = 0; i < count; i++) list.ColorDataSOList.Add(DataAsset.Create<ColorDataGenericSO>("T" + i));
        if (withBonus) list.ColorDataSOForBonusLevel = DataAsset.Create<ColorDataGenericSO>("bonus");
        return list;
    }

    // Expected theme by name; "none" for no theme.
    [Theory]
    [InlineData(12, false, false, 5, 5, "T2")]
    [InlineData(15, false, false, 5, 5, "T0")] // wraps round the list
    [InlineData(4, true, false, 5, 5, "T0")]   // without bonus colouring a bonus level is a level like any other
    [InlineData(4, true, true, 5, 5, "bonus")]
    [InlineData(5, false, true, 5, 5, "T0")]   // index' 4
    [InlineData(6, false, true, 5, 5, "T1")]   // index' 5
    [InlineData(12, false, true, 5, 5, "T2")]  // index' 10
    [InlineData(5, false, true, 5, 0, "T1")]   // M = 0 reduces nothing
    [InlineData(14, false, false, 0, 5, "T0")] // k = 0: the first theme for every level
    [InlineData(-6, false, false, 5, 5, "T2")] // a negative index wraps too
    public void A_level_takes_the_theme_of_its_run_of_levels(int index, bool isBonus, bool useBonus, int k, int m, string expected)
    {
        using var f = new HeadlessFixture();
        // The rows fit this arithmetic: the theme is index / k, wrapped round the three in the
        // list, so 12 / 5 = 2 gives T2. With bonus colouring a regular index first drops by index
        // / m, so 5 becomes 4 and stays in T0. For -6 the division truncates to -1, which wraps to
        // 2.
        var theme = Themes(3).GetColorDataForLevelIndex(index, isBonus, useBonus, k, m);
        Assert.Equal(expected, theme?.Name ?? "none");
    }

    [Fact]
    public void No_theme_comes_from_an_empty_list_or_a_missing_bonus_theme()
    {
        using var f = new HeadlessFixture();
        Assert.Null(Themes(0).GetColorDataForLevelIndex(3, false, false, 5, 5));
        // A missing bonus theme gives null and does not fall back on the two regular themes.
        Assert.Null(Themes(2, withBonus: false).GetColorDataForLevelIndex(4, true, true, 5, 5));
    }

    private sealed class Rig
    {
        public LevelManager Levels = null!;
        public ColorRuntimeManager Manager = null!;
        public ColorRuntimeBridgeLevels Bridge = null!;
        public string Current => Manager.CurrentColorData?.Name ?? "none";
    }

    private static Rig Build(HeadlessFixture f, int startIndex, Action<Rig>? setup = null)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Colours");
            rig.Levels = o.AddComponent<LevelManager>();
            rig.Levels.LevelDataManager = DataAsset.Create<LevelDataManager>();
            // The tests use indexes up to 15 against this single entry, so a level index may run
            // past the list.
            rig.Levels.LevelDataManager.LevelData.Add(DataAsset.Create<LevelDataTemplateSO>());
            // Set before the bridge exists, so the first theme has to come from the bridge's own
            // start and not from a change event.
            rig.Levels.CurrentLevelIndex = startIndex;
            rig.Manager = o.AddComponent<ColorRuntimeManager>();
            rig.Manager.SceneColorInfoBaseMono = o.AddComponent<SceneColorInfoGenericMono>();
            rig.Manager.ColorDataManager = Themes(3);
            rig.Bridge = o.AddComponent<ColorRuntimeBridgeLevels>();
            // Runs last in the callback, when the managers and the bridge exist but the first
            // frame has not run.
            setup?.Invoke(rig);
        });
        f.Step();
        return rig;
    }

    [Fact]
    public void The_bridge_sets_the_theme_at_start_and_on_every_level_change()
    {
        using var f = new HeadlessFixture();
        // The results fit runs of five levels: 7 / 5 = 1, 12 / 5 = 2, and 15 / 5 = 3 wraps to T0.
        var rig = Build(f, 7);
        Assert.Equal("T1", rig.Current);
        rig.Levels.CurrentLevelIndex = 12;
        Assert.Equal("T2", rig.Current);
        rig.Levels.CurrentLevelIndex = 15;
        Assert.Equal("T0", rig.Current);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The start leaves bonus colouring out, so index 4 gives 4 / 5 = 0. Assigning 4 again must
    /// still raise the change event, since that event is what brings the bonus theme.
    /// </summary>
    [Fact]
    public void A_start_at_a_bonus_level_picks_its_theme_as_for_a_regular_level()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, 4, r =>
        {
            r.Levels.UseBonusLevels = true;
            r.Bridge.UseBonusLevelColoring = true;
        });
        Assert.Equal("T0", rig.Current);
        rig.Levels.CurrentLevelIndex = 4; // the next announcement of the same level brings the bonus theme
        Assert.Equal("bonus", rig.Current);
        rig.Levels.CurrentLevelIndex = 6;
        Assert.Equal("T1", rig.Current);
    }

    /// <summary>Replaces the theme list while the scene is being created, as a game picking one of its lists does.</summary>
    private sealed class ListSwapper : Behaviour
    {
        public ColorDataManager? Replacement;
        /// <summary>
        /// Needs Instance to be set before this runs, or the assignment throws.
        /// </summary>
        protected override void Awake() => ColorRuntimeManager.Instance!.ColorDataManager = Replacement;
    }

    [Fact]
    public void A_theme_list_replaced_while_the_scene_is_created_is_the_one_the_first_theme_comes_from()
    {
        using var f = new HeadlessFixture();
        var replacement = DataAsset.Create<ColorDataManager>();
        replacement.ColorDataSOList.Add(DataAsset.Create<ColorDataGenericSO>("glass"));
        // Replacement is assigned after AddComponent returns, so Awake has to wait until the scene
        // callback is done; run earlier, it would hand over null.
        var rig = Build(f, 0, r => new SceneObject("Swapper").AddComponent<ListSwapper>().Replacement = replacement);
        Assert.Equal("glass", rig.Current);
    }

    [Fact]
    public void A_bridge_not_used_in_runtime_reports_once_and_stays_passive()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, 7, r => r.Bridge.UsedInRuntime = false);
        // Even a direct call must set no theme, and it must not log the error a second time.
        rig.Bridge.SetupColorByLevel();
        rig.Levels.CurrentLevelIndex = 12;
        f.Step();
        Assert.Equal("none", rig.Current);
        Assert.Equal(new[] { "ColorRuntimeBridgeLevels active, but not used in runtime" }, f.Errors);
        Assert.Equal(0, rig.Levels.OnCurrentLevelIndexChanged.GetListenerCount());
    }

    [Fact]
    public void A_destroyed_bridge_no_longer_listens_to_the_level_service()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, 7);
        Assert.Equal(1, rig.Levels.OnCurrentLevelIndexChanged.GetListenerCount());
        EngineObject.Destroy(rig.Bridge);
        f.Step();
        Assert.Equal(0, rig.Levels.OnCurrentLevelIndexChanged.GetListenerCount());
        // Level 12 would give T2 if the bridge still listened; T1 from the start has to stay.
        rig.Levels.CurrentLevelIndex = 12;
        Assert.Equal("T1", rig.Current);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void The_test_bridge_needs_its_combo_key_held_unless_told_otherwise()
    {
        using var f = new HeadlessFixture();
        ColorRuntimeBridgeLevelsEditorTestBridge test = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Bridge");
            o.AddComponent<ColorRuntimeBridgeLevels>().UsedInRuntime = false;
            test = o.AddComponent<ColorRuntimeBridgeLevelsEditorTestBridge>();
            // Comes after the bridge has been added to the same object, because the reference is
            // expected to point to it afterwards.
            test.EditorReset();
        });
        Assert.Same(test.SceneObject.GetComponent<ColorRuntimeBridgeLevels>(), test.ColorRuntimeBridgeLevels);
        f.Step();
        Assert.False(test.IsComboKeyValid);
        f.Hold(KeyCode.LeftShift);
        f.Step();
        Assert.True(test.IsComboKeyValid);
        // The key is let go first, so the last check can only pass because the requirement is
        // switched off.
        f.Release(KeyCode.LeftShift);
        f.Step();
        test.UseComboKeyForActivation = false;
        Assert.True(test.IsComboKeyValid);
    }
}
