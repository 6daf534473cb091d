/*
 * Checks that the level badge shows the saved zero-based index plus one, even for the largest int:
 * 2147483647 must read 2147483648, a number that no longer fits an int.
 */
using Content;
using Content.Agency;
using Platform;
using Testing;

namespace Content.Tests;

public class AgencyLevelBadgeTests
{
    [Theory]
    [InlineData(0, "<b>LEVEL 1</b>")]
    [InlineData(int.MaxValue, "<b>LEVEL 2147483648</b>")]
    public void The_level_badge_shows_the_saved_level_without_wrapping(int savedIndex, string shown)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        // Saved before the scene loads, so start-up already finds it.
        f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, savedIndex);
        f.Runtime.Scenes.LoadSceneNow("agency");
        f.Step(3);

        var label = SceneObject.Find("Level Pill")!.GetComponent<AgencyLevelLabel>()!;
        Assert.Equal(shown, label.Text!.Text);
        Assert.True(label.Text.EnableAutoSizing); // long numbers shrink into the pill
        Assert.Empty(f.Errors);
    }
}
