/*
 * Covers how a theme travels from ColorRuntimeManager to the scene: the manager hands it to its
 * scene holder, then raises OnColorDataChanged, and followers read their colours again. Recording
 * pairs the manager with a holder that only journals its calls, which exposes their order. Generic
 * uses a working holder and a sprite, so the outcome shows as a colour. Objects are wired inside
 * the BuildScene callback, and a theme is set only after it returns.
 */
using Platform;
using Tarvel.QorcasualFramework.ColorData;
using Testing;

namespace Geometry.Tests.ColorThemes;

/// <summary>Writes every hand-over it receives into a journal.</summary>
public sealed class RecordingHolder : SceneColorInfoBaseMono
{
    /// <summary>
    /// Shared with the change listener added in Recording, so hand-overs and change events land in
    /// one sequence and their order can be compared.
    /// </summary>
    public readonly List<string> Journal = new();

    /// <summary>
    /// A null theme is written as "none", and the suffix keeps a hand-over made during destruction
    /// apart from a normal one.
    /// </summary>
    public override void SetCurrentColorDataToScene(ColorDataBaseSO? colorData, bool isFromDestroy) =>
        Journal.Add("apply " + (colorData?.Name ?? "none") + (isFromDestroy ? " from destroy" : ""));

    public override void CacheColorsToColorDataSO(ColorDataBaseSO? colorData) => Journal.Add("cache " + (colorData?.Name ?? "none"));
}

/// <summary>A theme of some other game.</summary>
public sealed class OtherTheme : ColorDataBaseSO
{
}

/// <summary>Counts how often it re-read its colours.</summary>
public sealed class CountingFollower : SceneColorSetupObjectBase
{
    public int Refreshes;
    public override void RefreshColors() => Refreshes++;
}

public class ColorRuntimeManagerTests
{
    /// <summary>
    /// Returns the manager wired to a journalling holder on the same object. The locals are filled
    /// inside the callback, so BuildScene has to run it before returning.
    /// </summary>
    private static (ColorRuntimeManager manager, RecordingHolder holder) Recording(HeadlessFixture f)
    {
        ColorRuntimeManager manager = null!;
        RecordingHolder holder = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Colours");
            manager = o.AddComponent<ColorRuntimeManager>();
            holder = o.AddComponent<RecordingHolder>();
            manager.SceneColorInfoBaseMono = holder;
        });
        manager.OnColorDataChanged.AddListener(() => holder.Journal.Add("changed"));
        return (manager, holder);
    }

    /// <summary>
    /// Only the row with the same theme and no force stays silent. In the others "apply" must come
    /// before "changed", so that listeners find the new colours in place.
    /// </summary>
    [Theory]
    [InlineData(true, false, new string[0])]
    [InlineData(true, true, new[] { "apply T0", "changed" })]
    [InlineData(false, false, new[] { "apply T1", "changed" })]
    [InlineData(false, true, new[] { "apply T1", "changed" })]
    public void A_theme_is_applied_when_it_is_new_or_forced(bool same, bool force, string[] expected)
    {
        using var f = new HeadlessFixture();
        var (manager, holder) = Recording(f);
        var t0 = DataAsset.Create<ColorDataGenericSO>("T0");
        var t1 = DataAsset.Create<ColorDataGenericSO>("T1");
        // Sets the starting theme, after which the journal is emptied so that it holds nothing but
        // the effect of the second call.
        manager.SetColorDataInstant(t0, true);
        holder.Journal.Clear();

        manager.SetColorDataInstant(same ? t0 : t1, force);
        Assert.Equal(expected, holder.Journal);
        Assert.Same(same ? t0 : t1, manager.CurrentColorData);
    }

    [Fact]
    public void A_hand_over_from_a_destruction_raises_no_change_and_the_theme_buttons_reach_the_manager()
    {
        using var f = new HeadlessFixture();
        var (manager, holder) = Recording(f);
        var theme = DataAsset.Create<ColorDataGenericSO>("T0");
        // The theme is handed no manager, yet the journal has to show its calls arriving at this
        // one; the last check ties that to Instance.
        theme.SetColorsToColorManagerCurrentColorData();
        manager.SetCurrentColorDataToScene(true);
        theme.CacheColorsFromScene();
        Assert.Equal(new[] { "apply T0", "changed", "apply T0 from destroy", "cache T0" }, holder.Journal);
        Assert.Same(manager, ColorRuntimeManager.Instance);
    }

    private static (ColorRuntimeManager manager, SpriteRenderer sprite) Generic(HeadlessFixture f, ColorDataGenericSO first)
    {
        ColorRuntimeManager manager = null!;
        SpriteRenderer sprite = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Colours");
            manager = o.AddComponent<ColorRuntimeManager>();
            manager.SceneColorInfoBaseMono = o.AddComponent<SceneColorInfoGenericMono>();
            var s = new SceneObject("Sprite");
            sprite = s.AddComponent<SpriteRenderer>();
            var assign = s.AddComponent<ColorDataAssignColorToSpriteRenderer>();
            assign.EditorReset();
            // The ID links the sprite to a theme: it has to equal the key that Theme gives its
            // colour. It is set after EditorReset, so the reset cannot overwrite it.
            assign.ID = "Player";
        });
        manager.SetColorDataInstant(first, true);
        return (manager, sprite);
    }

    private static ColorDataGenericSO Theme(string name, Color player)
    {
        var theme = DataAsset.Create<ColorDataGenericSO>(name);
        theme.ColorData.ColorList.Add(new CDColorID("Player", player));
        return theme;
    }

    [Theory]
    [InlineData("an empty list", "no theme given")]
    [InlineData("no bonus theme", "no theme given")]
    [InlineData("another kind", "is not a ColorDataGenericSO")]
    public void A_holder_handed_no_theme_or_a_foreign_one_warns_and_the_scene_keeps_its_colours(string handed, string warning)
    {
        using var f = new HeadlessFixture();
        var (manager, sprite) = Generic(f, Theme("T0", Color.Red));
        Assert.Equal(Color.Red, sprite.Color);

        var themes = DataAsset.Create<ColorDataManager>();
        // Each case ends in something the holder cannot use: null from an empty list, null because
        // a bonus level is asked for with no bonus theme set (T1 in the list is not used instead),
        // or a theme of a type the generic holder does not take.
        switch (handed)
        {
            case "an empty list":
                manager.SetColorDataInstant(themes.GetColorDataForLevelIndex(0, false, false, 5, 5), true);
                break;
            case "no bonus theme":
                themes.ColorDataSOList.Add(Theme("T1", Color.Blue));
                manager.SetColorDataInstant(themes.GetColorDataForLevelIndex(4, true, true, 5, 5), true);
                break;
            default:
                manager.SetColorDataInstant(DataAsset.Create<OtherTheme>("Glass"), true);
                break;
        }

        Assert.Equal(Color.Red, sprite.Color);
        Assert.Contains(f.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        Assert.Empty(f.Errors);
        manager.SetColorDataInstant(Theme("T2", Color.Green), true); // and the next good theme applies as usual
        Assert.Equal(Color.Green, sprite.Color);
    }

    [Fact]
    public void A_manager_without_a_holder_reports_it_instead_of_failing()
    {
        using var f = new HeadlessFixture();
        ColorRuntimeManager manager = null!;
        f.BuildScene(_ => manager = new SceneObject("Colours").AddComponent<ColorRuntimeManager>());
        int changes = 0;
        // The event is still raised once without a holder; only the hand-over gives way to a
        // logged error.
        manager.OnColorDataChanged.AddListener(() => changes++);
        manager.SetColorDataInstant(Theme("T0", Color.Red), true);
        Assert.Equal(1, changes);
        Assert.Contains(f.Errors, e => e.Contains("no scene holder", StringComparison.Ordinal));
    }

    [Fact]
    public void Followers_reread_at_start_or_while_enabled_and_one_disabled_after_the_manager_is_gone_does_not_fail()
    {
        using var f = new HeadlessFixture();
        ColorRuntimeManager manager = null!;
        CountingFollower atStart = null!, whileEnabled = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Colours");
            manager = o.AddComponent<ColorRuntimeManager>();
            manager.SceneColorInfoBaseMono = o.AddComponent<RecordingHolder>();
            atStart = new SceneObject("At start").AddComponent<CountingFollower>();
            whileEnabled = new SceneObject("While enabled").AddComponent<CountingFollower>();
            // atStart keeps the default setup type, which first reads in the first frame; this one
            // reads when it is enabled.
            whileEnabled.SetupType = SceneColorSetupType.EnableDisable;
        });
        Assert.Equal((0, 1), (atStart.Refreshes, whileEnabled.Refreshes)); // enabled before the first frame
        f.Step();
        Assert.Equal((1, 1), (atStart.Refreshes, whileEnabled.Refreshes));

        manager.SetColorDataInstant(Theme("T0", Color.Red), true);
        Assert.Equal((2, 2), (atStart.Refreshes, whileEnabled.Refreshes));
        whileEnabled.Enabled = false;
        atStart.Enabled = false;
        // T1 reaches atStart although it is disabled (2 to 3), while the disabled whileEnabled
        // stays at 2 and misses it.
        manager.SetColorDataInstant(Theme("T1", Color.Red), true);
        Assert.Equal((3, 2), (atStart.Refreshes, whileEnabled.Refreshes)); // a start follower listens for its whole life
        // Enabling reads once more, 2 to 3, which catches up on the theme missed while disabled.
        whileEnabled.Enabled = true;
        Assert.Equal(3, whileEnabled.Refreshes);

        // The manager has to be gone before the followers detach. The step lets the destruction go
        // through; disabling one follower and destroying the other must then cope with a missing
        // manager.
        EngineObject.Destroy(manager.SceneObject);
        f.Step();
        whileEnabled.Enabled = false;
        EngineObject.Destroy(atStart.SceneObject);
        f.Step();
        Assert.Empty(f.Errors);
    }
}
