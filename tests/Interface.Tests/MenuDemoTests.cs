/*
 * Drives the real "menu-demo" scene without a window: a HeadlessFixture runs the game content, and
 * the tests press keys, click at the centre of named objects and step frames before they look at
 * the result. Objects are found by name in the active scene, while game state is read through
 * static Instance properties, so both refer to the scene loaded last. The preferences store is
 * passed in by the test, which lets two fixtures share it and so act as a restart. Most tests end
 * by checking that the fixture logged no errors.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Plays the menu demo headless.</summary>
public class MenuDemoTests
{
    // Finds an object by name, hidden ones included.
    private static SceneObject Find(string name)
    {
        // Each root is compared by itself before its descendants are searched, and the first match
        // wins, so names used here should be unique in the scene. A missing name throws with that
        // name in the message, which tells more than a null reference later.
        foreach (var root in SceneManager.GetActiveScene().GetRootObjects())
        {
            if (root.Name == name) return root;
            var t = root.Transform.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        throw new InvalidOperationException("no object " + name);
    }

    /// <summary>
    /// Averages two opposite corners of the rectangle, so the result does not depend on the pivot.
    /// It is handed to the pointer as it is, which means the canvas's world units are taken as
    /// screen pixels. The child is looked up from the named object, as rows have children with the
    /// same names.
    /// </summary>
    private static Vector2 Centre(string name, string? child = null)
    {
        var o = Find(name);
        var rt = (RectTransform)(child == null ? o.Transform : o.Transform.Find(child)!);
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }

    private static Rect Bounds(string name)
    {
        ((RectTransform)Find(name).Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        return Rect.MinMaxRect(bl.X, bl.Y, tr.X, tr.Y);
    }

    /// <summary>
    /// The three frames after the click let the interface act on it before the test goes on;
    /// reading a label straight after the click could show the old state.
    /// </summary>
    private static void Click(HeadlessFixture f, string name, string? child = null)
    {
        f.Click(Centre(name, child));
        f.Step(3);
    }

    private static string Label(string row, string child) => Find(row).Transform.Find(child)!.SceneObject.GetComponent<RichText>()!.Text;

    /// <summary>
    /// Takes the parents into account: an object that is switched on under a hidden group counts as
    /// not shown.
    /// </summary>
    private static bool Shown(string name) => Find(name).ActiveInHierarchy;

    /// <summary>
    /// The caller keeps the store, since what the demo saves has to outlive the fixture. The caller
    /// also disposes the fixture.
    /// </summary>
    private static HeadlessFixture Open(IPrefsStore prefs)
    {
        var f = new HeadlessFixture(GameContent.Create(), prefs);
        f.Runtime.Scenes.LoadSceneNow("menu-demo");
        f.Step(2);
        return f;
    }

    [Fact]
    public void Purchases_and_settings_made_by_clicks_are_there_after_a_restart()
    {
        var prefs = new MemoryPrefsStore();
        // The block disposes the first fixture before the second opens, so what is found
        // afterwards can have come through the store alone.
        using (var f = Open(prefs))
        {
            f.Press(KeyCode.C);
            f.Step(3);
            f.Press(KeyCode.C);
            f.Step(3);
            Click(f, "Upgrade Row 1", "Buy");
            // These values, 50 coins and level 2, are compared again after the restart.
            Assert.Equal(50, CurrencyController.Instance!.CurrentCurrency);
            Assert.Equal("Level 2", Label("Upgrade Row 1", "Level"));
            Assert.StartsWith("Speed x1.25", Find("Factors").GetComponent<Text>()!.Text);

            Click(f, "Settings Button");
            Assert.True(Shown("Settings Card"));
            Click(f, "Sound Button");
            Click(f, "Haptics Button");
            Assert.Equal("Sound OFF", Find("Sound Label").GetComponent<RichText>()!.Text);
            Assert.Equal("Vibration OFF", Find("Haptics Label").GetComponent<RichText>()!.Text);
            f.Press(KeyCode.Escape);
            f.Step(2);
            Assert.False(Shown("Settings Card"));
            Assert.Empty(f.Errors);
        }
        using var g = Open(prefs);
        Assert.Equal("50", Find("Coins").GetComponent<Text>()!.Text);
        Assert.Equal("Level 2", Label("Upgrade Row 1", "Level"));
        // A first purchase was made: no row is highlighted any more, the free one included.
        for (int i = 1; i <= 3; i++) Assert.False(Find("Upgrade Row " + i).Transform.Find("Highlight")!.SceneObject.ActiveSelf);
        // The managers are checked before the settings are opened, which shows that the saved
        // choices are applied at start and not when the card is first shown. The labels are then
        // checked on their own.
        Assert.False(AudioManager.Instance!.IsUnmuted);
        Assert.False(VibrationManager.Instance!.CanUseVibration);
        Click(g, "Settings Button");
        Assert.Equal("Sound OFF", Find("Sound Label").GetComponent<RichText>()!.Text);
        Assert.Equal("Vibration OFF", Find("Haptics Label").GetComponent<RichText>()!.Text);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Play_shows_the_head_up_group_and_Esc_pauses_then_goes_back_to_the_menu()
    {
        using var f = Open(new MemoryPrefsStore());
        var logic = GameLogic.Instance!;
        Assert.True(Shown("Menu Group"));
        Assert.False(Shown("HUD Group"));

        Click(f, "Play Button");
        Assert.IsType<GameStateGameplay>(logic.CurrentState);
        Assert.False(Shown("Menu Group"));
        Assert.True(Shown("HUD Group"));

        f.Press(KeyCode.Escape);
        f.Step(2);
        Assert.IsType<GameStatePaused>(logic.CurrentState);
        Assert.True(Shown("HUD Group"));
        Assert.True(Shown("Pause Group"));
        // Pausing stops game time but the fixture's frames go on, so the next key press is still
        // handled. The head-up group stays visible under the pause group.
        Assert.Equal(0f, Time.TimeScale);

        // The second press leaves for the menu and does not resume play. The time scale has to
        // return to 1 with it, or the menu would be left with game time stopped.
        f.Press(KeyCode.Escape);
        f.Step(2);
        Assert.IsType<GameStateMenu>(logic.CurrentState);
        Assert.True(Shown("Menu Group"));
        Assert.False(Shown("HUD Group"));
        Assert.False(Shown("Pause Group"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_menu_is_centred_its_top_buttons_clear_the_haptics_corner_and_the_settings_dim_the_whole_width(int width, int height)
    {
        // Built by hand and not through Open, because the resolution has to be set before the
        // scene is loaded and laid out.
        using var f = new HeadlessFixture(GameContent.Create(), new MemoryPrefsStore());
        Platform.Screen.SetResolution(width, height);
        f.Runtime.Scenes.LoadSceneNow("menu-demo");
        f.Step(2);
        var corner = HapticsModule.IndicatorArea(width, height);

        // Compared to one decimal place, so rounding in the layout does not fail the test. For a
        // width of 540 the centre must be at 270.
        Assert.Equal(width / 2f, Centre("Play Button").X, 1);
        Assert.Equal(width / 2f, Centre("Shop Card").X, 1);
        var settingsButton = Bounds("Settings Button");
        Assert.True(settingsButton.XMin >= 0f && settingsButton.XMax <= width && settingsButton.YMax <= height, $"settings button {settingsButton}");
        Assert.False(settingsButton.Overlaps(corner), $"settings button {settingsButton} under the indicator {corner}");

        // The settings dim the screen's whole width below the top bar; the button above closes them again.
        Click(f, "Settings Button");
        Assert.True(Shown("Settings Card"));
        var cover = Bounds("Settings Canvas");
        // Half a pixel of slack is allowed at the edges. The cover's top must also end at or below
        // the button's lower edge; otherwise it would take the second click on that button, which
        // has to close the card.
        Assert.True(cover.XMin <= 0.5f && cover.XMax >= width - 0.5f && cover.YMin <= 0.5f, $"cover {cover}");
        Assert.True(cover.YMax <= settingsButton.YMin + 0.5f, $"cover {cover} reaches the button {settingsButton}");
        Assert.Equal(width / 2f, Centre("Settings Card").X, 1);
        Click(f, "Settings Button");
        Assert.False(Shown("Settings Card"));

        Click(f, "Play Button");
        // Measured after Play, when the group that holds the button is shown.
        var pauseButton = Bounds("Pause Button");
        Assert.False(pauseButton.Overlaps(corner), $"pause button {pauseButton} under the indicator {corner}");
        Click(f, "Pause Button");
        Assert.IsType<GameStatePaused>(GameLogic.Instance!.CurrentState);
        Assert.Equal(width / 2f, Centre("Resume Button").X, 1);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void K_runs_a_sequence_whose_step_picks_the_second_colour()
    {
        using var f = Open(new MemoryPrefsStore());
        f.Press(KeyCode.K);
        f.Step(3);
        Assert.True(Shown("Choice Panel"));

        // No click is made: the sequence has to make the choice and close the panel by itself
        // within this time.
        f.StepSeconds(1.5f);

        Assert.False(Shown("Choice Panel"));
        Assert.Equal("Picked: Green", Find("Pick Result").GetComponent<Text>()!.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_scripted_run_ends_with_the_settings_open_and_a_row_at_its_last_level()
    {
        // Set before the scene loads so that the driver finds it. The variable belongs to the
        // whole process, so the finally block clears it even after a failed check; left set, it
        // could start the script in other tests that load this scene.
        Environment.SetEnvironmentVariable(MenuDemoDriver.EnvironmentVariable, "1");
        try
        {
            var prefs = new MemoryPrefsStore();
            using var f = new HeadlessFixture(GameContent.Create(), prefs);
            f.Runtime.Scenes.LoadSceneNow("menu-demo");
            // The script plays by itself during these 240 frames, and the checks below look at its
            // end state alone, so a longer script would need more frames here.
            f.Step(240);
            Assert.True(Shown("Settings Card"));
            Assert.Equal("MAX", Label("Upgrade Row 3", "Level"));
            Assert.Equal(120, CurrencyController.Instance!.CurrentCurrency);
            Assert.Empty(f.Errors);
        }
        finally
        {
            Environment.SetEnvironmentVariable(MenuDemoDriver.EnvironmentVariable, null);
        }
    }
}
