/*
 * Checks how experience points turn into levels, how progress is stored, and how a view displays
 * it. Controller builds a threshold asset and a scene around it, and Record subscribes to both
 * change events so that tests can compare their order and values in one trace. A threshold is the
 * cost of a single level, and points left over after a level-up count towards the next one.
 * Preferences that a test wants loaded must be filled before the controller is created, since it
 * reads them at that time.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class ExperienceTests
{
    /// <summary>
    /// The thresholds are in the asset before the scene exists, and the asset is assigned within
    /// the same callback that adds the controller. Passing no thresholds gives an empty list, which
    /// one test relies on.
    /// </summary>
    private static ExperienceLevelController Controller(HeadlessFixture f, params int[] thresholds)
    {
        var data = DataAsset.Create<ExperienceLevelDataManagerSOList>();
        data.ExperienceLevelThresholdsList.AddRange(thresholds);
        ExperienceLevelController c = null!;
        f.BuildScene(_ =>
        {
            c = new SceneObject("Experience").AddComponent<ExperienceLevelController>();
            c.DataManager = data;
        });
        return c;
    }

    /// <summary>
    /// Both events write to one list, so their relative order can be checked too. The invariant
    /// culture keeps the decimal point the same on machines with other regional settings.
    /// </summary>
    private static List<string> Record(ExperienceLevelController c)
    {
        var trace = new List<string>();
        c.OnCurrentLevelChanged.AddListener((l, x) => trace.Add("level(" + l + "," + x.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + ")"));
        c.OnCurrentExperienceChanged.AddListener(x => trace.Add("xp(" + x.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + ")"));
        return trace;
    }

    [Fact]
    public void Points_carry_over_several_levels_and_each_level_up_is_saved_and_announced()
    {
        using var f = new HeadlessFixture();
        var c = Controller(f, 10, 20);
        Assert.Same(c, ExperienceLevelController.Instance);
        var trace = Record(c);
        // 35 points pay 10 for level 1 and leave 25, announced as 25/20 = 1.25. They then pay 20
        // for level 2 and leave 5, announced as 5/20 = 0.25. The plain experience event comes
        // once, after all level-ups.
        c.AddExperience(35);
        Assert.Equal(new[] { "level(1,1.25)", "level(2,0.25)", "xp(0.25)" }, trace);
        Assert.Equal(2, c.CurrentLevelIndex);
        Assert.Equal(5, c.CurrentExperience);
        Assert.Equal(20, c.CurrentLevelExperienceEnd); // the last threshold repeats
        // The start is the threshold of the level before (20), not the running total of 30 points
        // spent so far.
        Assert.Equal(20, c.CurrentLevelExperienceStart);
        // The fallback of -1 cannot be mistaken for a stored value here, so a missing key would
        // fail the check.
        Assert.Equal(2, f.Runtime.Prefs.GetInt("ExperienceLevel_Level", -1));
        Assert.Equal(5, f.Runtime.Prefs.GetInt("ExperienceLevel_Experience", -1));
    }

    [Fact]
    public void Zero_and_negative_amounts_change_only_the_fill_and_stay_unsaved()
    {
        using var f = new HeadlessFixture();
        var c = Controller(f, 10, 20);
        var trace = Record(c);
        c.AddExperience(0);
        c.AddExperience(12);
        // The 12 points bought level 1 and left 2, so taking 7 gives -5 and a fill of -5/20 =
        // -0.25. The level does not drop, and the stored value remains the 2 from the level-up.
        c.AddExperience(-7);
        Assert.Equal(new[] { "xp(0)", "level(1,0.1)", "xp(0.1)", "xp(-0.25)" }, trace);
        Assert.Equal(1, c.CurrentLevelIndex);
        Assert.Equal(2, f.Runtime.Prefs.GetInt("ExperienceLevel_Experience", -1)); // saved at the level-up only
        Assert.Equal(10, c.CurrentLevelExperienceStart);
    }

    [Fact]
    public void Saved_values_are_loaded_when_the_controller_is_created_and_reset_on_request()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("ExperienceLevel_Level", 3);
        prefs.SetInt("ExperienceLevel_Experience", 7);
        using var f = new HeadlessFixture(prefs: prefs);
        var c = Controller(f, 10);
        Assert.Equal(3, c.CurrentLevelIndex);
        // 7 of 10 points. Level 3 lies far past the single threshold, so the last entry of the
        // list is used for it.
        Assert.Equal(0.7f, c.CurrentExperienceFactor, 4);
        c.ResetSavedData();
        Assert.Equal(0, c.CurrentLevelIndex);
        // The reset writes a zero to the store; if it only removed the key, the fallback of -1
        // would come back.
        Assert.Equal(0, prefs.GetInt("ExperienceLevel_Level", -1));
    }

    [Theory]
    [InlineData(new[] { 10, 0 })]
    [InlineData(new[] { 10, -5 })]
    [InlineData(new int[0])]
    public void A_threshold_of_zero_or_less_stops_the_level_ups_with_an_error(int[] thresholds)
    {
        using var f = new HeadlessFixture();
        var c = Controller(f, thresholds);
        var trace = Record(c);
        c.AddExperience(25);
        // With thresholds, 10 of the 25 points buy level 1, and the second entry then blocks the
        // next step. With an empty list not even the first level can be bought, so the index stays
        // at 0.
        Assert.Equal(thresholds.Length == 0 ? 0 : 1, c.CurrentLevelIndex);
        Assert.Single(f.Errors);
        Assert.StartsWith("ExperienceLevelController - level ", f.Errors[0], StringComparison.Ordinal);
        Assert.Equal("xp(0)", trace[^1]); // no division by zero
    }

    [Fact]
    public void The_view_shows_the_next_two_level_numbers_and_follows_the_fill()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("ExperienceLevel_Level", 4);
        using var f = new HeadlessFixture(prefs: prefs);
        var data = DataAsset.Create<ExperienceLevelDataManagerSOList>();
        data.ExperienceLevelThresholdsList.Add(10);
        ExperienceLevelController c = null!;
        ExperienceLevelView v = null!;
        f.BuildScene(_ =>
        {
            c = new SceneObject("Experience").AddComponent<ExperienceLevelController>();
            c.DataManager = data;
            var canvas = new SceneObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            v = canvas.AddComponent<ExperienceLevelView>();
            v.Controller = c;
            v.TextCurrentLevel = new SceneObject("Current", rectTransform: true).AddComponent<RichText>();
            v.TextNextLevel = new SceneObject("Next", rectTransform: true).AddComponent<RichText>();
            v.Slider = new SceneObject("Slider", rectTransform: true).AddComponent<Slider>();
        });
        f.Step();
        // The stored index counts from zero, so index 4 is shown as 5 with 6 as the next level.
        Assert.Equal("5", v.TextCurrentLevel!.Text);
        Assert.Equal("6", v.TextNextLevel!.Text);
        c.AddExperience(4);
        Assert.Equal(0.4f, v.Slider!.Value, 4);
        // 4 + 8 = 12 points cross the threshold of 10, which moves both labels up by one and
        // leaves 2/10 = 0.2 on the slider.
        c.AddExperience(8);
        Assert.Equal("6", v.TextCurrentLevel.Text);
        Assert.Equal("7", v.TextNextLevel.Text);
        Assert.Equal(0.2f, v.Slider.Value, 4);
    }
}
