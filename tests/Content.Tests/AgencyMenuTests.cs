/*
 * Plays the agency menu with pointer clicks and the escape key, then checks its layout. The first
 * class covers settings that outlive a restart, played as two fixtures sharing one prefs store,
 * and the way from a level through the pause back to the menu. The second loads the scene at
 * several resolutions and compares button rectangles with the screen and the haptics indicator's
 * area. Click aims at a button's middle on screen instead of calling its handler, so the input
 * path is tested too.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Content.Tests;

/// <summary>The agency menu's settings, and Esc through the pause back to the menu, played with the pointer and keys.</summary>
public class AgencyMenuTests
{
    // A click on the middle of the named button, then a few frames.
    private static void Click(HeadlessFixture f, string name)
    {
        var button = SceneObject.Find(name)?.GetComponent<Button>();
        // Checked first, since a pointer click on a hidden or disabled button would just do
        // nothing and the test would fail later, far from the cause.
        Assert.True(button != null && button.IsActiveAndEnabled && button.IsInteractable(), name + " is not clickable");
        ((RectTransform)button!.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        // The middle between the bottom-left and top-right corners serves directly as a screen
        // position. A button on a world-space canvas would first have to be projected through the
        // camera.
        f.Input().Click(new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f));
        f.Step(4);
    }

    private static void Esc(HeadlessFixture f)
    {
        f.Input().Tap(KeyCode.Escape);
        f.Step(3);
    }

    private static string Label(string name) => SceneObject.Find(name)!.GetComponent<RichText>()!.Text;

    [Fact]
    public void Sound_and_haptics_switched_off_in_the_settings_stay_off_after_a_restart_and_Esc_closes_the_panel()
    {
        // Lives outside both fixtures: it is the only thing handed from the first run to the
        // second, and so what carries the settings over the restart.
        var prefs = new MemoryPrefsStore();
        using (var f = new HeadlessFixture(GameContent.Create(), prefs))
        {
            f.Runtime.Scenes.LoadSceneNow("agency");
            f.Step(3);
            var settings = EngineObject.FindObjectOfType<GameplaySettingsView>()!;
            Click(f, "SettingsButton");
            Assert.True(settings.IsOpened && settings.Canvas!.SceneObject.ActiveInHierarchy);
            Click(f, "SoundButton");
            Click(f, "HapticsButton");
            Assert.Equal("<b>SOUND OFF</b>", Label("Sound Label"));
            Assert.Equal("<b>HAPTICS OFF</b>", Label("Haptics Label"));
            // The open panel uses up this Esc: it closes, and the game stays in the menu state.
            Esc(f);
            Assert.False(settings.IsOpened || settings.Canvas!.SceneObject.ActiveInHierarchy);
            Assert.IsType<GameStateMenu>(GameLogic.Instance!.CurrentState);
            Assert.Empty(f.Errors);
        }
        using (var f = new HeadlessFixture(GameContent.Create(), prefs))
        {
            f.Runtime.Scenes.LoadSceneNow("agency");
            f.Step(3);
            Click(f, "SettingsButton");
            Assert.Equal("<b>SOUND OFF</b>", Label("Sound Label"));
            Assert.Equal("<b>HAPTICS OFF</b>", Label("Haptics Label"));
            Assert.False(AudioManager.Instance!.IsUnmuted);
            Assert.False(VibrationManager.Instance!.CanUseVibration);
        }
    }

    [Fact]
    public void Esc_pauses_a_level_and_then_goes_back_to_the_menu_from_which_the_same_level_is_set_up_once_again()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        // Starts on index 2 instead of the default level, so a fall back to the first level on the
        // way through the menu would be noticed at the end.
        f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, 2);
        f.Runtime.Scenes.LoadSceneNow("agency");
        f.Step(3);
        Click(f, "PlayButton");
        f.StepSeconds(1.5f);
        Click(f, "AcceptButton");
        f.StepSeconds(3f);
        Assert.NotNull(EngineObject.FindObjectOfType<ZembrookProductIntroductionMainController>());

        Esc(f);
        Assert.IsType<GameStatePaused>(GameLogic.Instance!.CurrentState);
        // Game time stands still from here until the resume button is clicked, so that button has
        // to work without it.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(SceneObject.Find("ResumeButton")!.ActiveInHierarchy);
        Click(f, "ResumeButton");
        Assert.IsType<GameStateGameplay>(GameLogic.Instance.CurrentState);
        Assert.Equal(1f, Time.TimeScale);

        // The first Esc pauses and the second leaves for the menu. The time scale must be back at
        // 1 by then, or the next level would start with its time stopped.
        Esc(f);
        Esc(f);
        Assert.IsType<GameStateMenu>(GameLogic.Instance.CurrentState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(SceneObject.Find("PlayButton")!.ActiveInHierarchy);
        // A lookup that finds nothing counts as hidden, so the check holds whether the button is
        // inactive or gone.
        Assert.False(SceneObject.Find("ResumeButton")?.ActiveInHierarchy ?? false);
        Assert.False(EngineObject.FindObjectOfType<ZembrookGoalView>()!.Canvas!.Enabled);
        Assert.Null(EngineObject.FindObjectOfType<ZembrookJobSelectionController>());

        Click(f, "PlayButton");
        f.StepSeconds(1.5f);
        // Exactly one selection proves that the abandoned level's was removed and does not linger
        // beside the new one.
        Assert.Single(EngineObject.FindObjectsOfType<ZembrookJobSelectionController>());
        Assert.Equal(2, LevelManager.Instance!.CurrentLevelIndex);
        Assert.Equal(Content.Agency.AgencyLevels.Opening(2), EngineObject.FindObjectOfType<ZembrookJobSelectionController>()!.CurrentJobData!.Name);
        Assert.Empty(f.Errors);
    }
}

public class AgencyCornerTests
{
    // The named object under the named canvas (other screens have a goal pill of their own).
    private static Rect Bounds(string canvas, string name)
    {
        var found = new List<Transform>();
        SceneObject.Find(canvas)!.GetComponentsInChildren(found, true);
        // Inactive children are searched too, and the first match in the hierarchy wins. A name
        // missing under the canvas makes the corner lookup below throw.
        var t = found.Find(x => x.SceneObject.Name == name)!;
        ((RectTransform)t).GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Rect(bl.X, bl.Y, tr.X - bl.X, tr.Y - bl.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_menu_buttons_stay_on_screen_and_clear_of_the_haptics_corner(int width, int height)
    {
        using var f = new HeadlessFixture(GameContent.Create(), new MemoryPrefsStore());
        // The size is set before the scene loads, so the layout is built for it from the start.
        Platform.Screen.SetResolution(width, height);
        f.Runtime.Scenes.LoadSceneNow("agency");
        f.Step(3);
        var corner = HapticsModule.IndicatorArea(width, height);
        foreach (var (canvas, name) in new[] { ("Menu Canvas", "SettingsButton"), ("Menu Canvas", "PlayButton") })
        {
            var r = Bounds(canvas, name);
            // The width check rules out a rectangle that was never laid out: one of zero size at
            // the origin would pass the four edge checks.
            Assert.True(r.Width > 1f && r.XMin >= 0f && r.XMax <= width && r.YMin >= 0f && r.YMax <= height, $"{name} {r} off screen");
            Assert.False(r.Overlaps(corner), $"{name} {r} under the indicator {corner}");
        }
    }
}
