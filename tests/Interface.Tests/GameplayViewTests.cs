/*
 * Checks views that react to game states, button clicks and saved settings, by building small
 * scenes in code on a headless fixture and reading back what is active, enabled or written. The
 * builders wire a view inside the scene callback and step the fixture once, so the view has
 * started before a test reads it. Tests then drive the flow logic, invoke a button's click event
 * or call the view directly, and compare a short text that describes the look. Several collect
 * such texts or event names in a journal, so one assertion covers the order as well as the values.
 */
using Content;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Objects per game state, the settings panel button, the sound and haptics buttons and the dropdown filler.</summary>
public class GameplayViewTests
{
    /// <summary>
    /// Passing true gives the object a rect transform, which the views under test expect of
    /// interface objects. Without a parent it stays at the root of the scene.
    /// </summary>
    private static SceneObject Ui(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, true);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    // ---------------------------------------------------------------- objects per state

    private sealed class StateRig
    {
        public GameFlowKit.Flow Flow = null!;
        public SceneObject Menu = null!, Hud = null!, HudBadge = null!, Won = null!;
    }

    /// <summary>
    /// Leaves the flow in the menu state, because startPlaying is false; the first journal entry of
    /// the state test relies on that.
    /// </summary>
    private static StateRig BuildStates(HeadlessFixture f)
    {
        var rig = new StateRig();
        f.BuildScene(_ =>
        {
            rig.Flow = GameFlowKit.Build("States", null, startPlaying: false);
            rig.Menu = Ui("Menu");
            rig.Hud = Ui("HUD");
            rig.HudBadge = Ui("HUD Badge");
            rig.Won = Ui("Won");
            var view = Ui("View").AddComponent<GameplayView>();
            view.UIObjectsPerStateList.Add(Record(new State[] { rig.Flow.State<GameStateMenu>() }, rig.Menu));
            // One record holds two states and two objects on purpose: going from play to pause
            // stays inside the group, which is the case where the view must not touch its objects.
            view.UIObjectsPerStateList.Add(Record(new State[] { rig.Flow.State<GameStateGameplay>(), rig.Flow.State<GameStatePaused>() }, rig.Hud, rig.HudBadge));
            view.UIObjectsPerStateList.Add(Record(new State[] { rig.Flow.State<GameStateLevelWon>() }, rig.Won));
        });
        f.Step();
        return rig;
    }

    /// <summary>
    /// The params array lets a group hold one object or several; each call returns a fresh record,
    /// so groups share no lists.
    /// </summary>
    private static UIObjectPerStateData Record(State[] states, params SceneObject[] objects)
    {
        var record = new UIObjectPerStateData();
        record.StateList.AddRange(states);
        record.GoList.AddRange(objects);
        return record;
    }

    /// <summary>
    /// Names the active objects in the fixed order menu, HUD, badge, won, whatever order they were
    /// switched in. Play gives "HUD, HUD Badge", and a group wrongly left on shows up as an extra
    /// name.
    /// </summary>
    private static string Shown(StateRig rig)
    {
        var shown = new List<string>();
        foreach (var o in new[] { rig.Menu, rig.Hud, rig.HudBadge, rig.Won })
            if (o.ActiveSelf) shown.Add(o.Name);
        return string.Join(", ", shown);
    }

    [Fact]
    public void Each_group_shows_while_the_game_is_in_its_states_and_is_left_alone_inside_them()
    {
        using var f = new HeadlessFixture();
        var rig = BuildStates(f);
        var logic = rig.Flow.Logic;
        // The first entry is taken before any state change, so it records what the view did on its
        // own start: the HUD, badge and won objects are already hidden.
        var journal = new List<string> { Shown(rig) };

        logic.ChangeState<GameStateSetup>(); // moves on to play at once
        journal.Add(Shown(rig));
        rig.HudBadge.SetActive(false); // other code hides a part of the HUD during play
        // Both this change and the one back to play stay within the HUD record's states. If the
        // view activated its group again on either, the badge hidden above would return and the
        // entry would read "HUD, HUD Badge".
        logic.ChangeState<GameStatePaused>();
        journal.Add(Shown(rig));
        logic.ChangeState<GameStateGameplay>();
        journal.Add(Shown(rig));
        rig.Flow.Manager.GameWon();
        journal.Add(Shown(rig));

        // Reads as menu, play, pause with the badge hidden, play again with it still hidden, then
        // won. The last step leaves the HUD group, so its objects go off and the won object comes
        // on.
        Assert.Equal(new[] { "Menu", "HUD, HUD Badge", "HUD", "HUD", "Won" }, journal);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_change_from_no_state_sets_every_group_by_the_new_state_alone()
    {
        using var f = new HeadlessFixture();
        var rig = BuildStates(f);
        // Both objects are set against the menu state first, so the call below has something to
        // correct in each direction: the menu to show and the won object to hide.
        rig.Menu.SetActive(false);
        rig.Won.SetActive(true);
        var view = EngineObject.FindObjectOfType<GameplayView>()!;

        // With null as the old state there is no group the game was already in, so none is left
        // alone. Only the record that lists the menu state ends up shown.
        view.SetUIObjectsPerState(null, rig.Flow.State<GameStateMenu>());

        Assert.Equal("Menu", Shown(rig));
    }

    // ---------------------------------------------------------------- settings panel button

    [Fact]
    public void The_settings_button_opens_and_closes_the_panel_and_every_set_raises_its_event()
    {
        using var f = new HeadlessFixture();
        GameplaySettingsView view = null!;
        Canvas panel = null!;
        f.BuildScene(_ =>
        {
            var button = Ui("Settings");
            button.AddComponent<Image>();
            view = button.AddComponent<GameplaySettingsView>();
            view.SettingsButton = button.AddComponent<Button>();
            view.SettingsImageOpened = Ui("Opened", button.Transform).AddComponent<Image>();
            view.SettingsImageClosed = Ui("Closed", button.Transform).AddComponent<Image>();
            panel = Ui("Panel").AddComponent<Canvas>();
            view.Canvas = panel;
            view.IsOpened = true; // the scene's value: the panel still starts closed
        });
        // The listeners go on before the first step, so an event raised during that step would
        // land in the journal. The final list has no entry for it, which shows that starting
        // closed is silent.
        var journal = new List<string>();
        view.OnOpen.AddListener(() => journal.Add("open"));
        view.OnClose.AddListener(() => journal.Add("close"));
        f.Step();
        // Puts flag, panel and both images into one text. If both images were enabled it would end
        // in "openedclosed", and with neither in nothing, so a half-done switch fails the
        // comparison.
        string Look() => (view.IsOpened ? "open" : "closed") + " panel " + (panel.SceneObject.ActiveSelf ? "shown" : "hidden")
                         + " images " + (view.SettingsImageOpened!.Enabled ? "opened" : "") + (view.SettingsImageClosed!.Enabled ? "closed" : "");
        Assert.Equal("closed panel hidden images closed", Look());

        view.SettingsButton!.OnClick.Invoke();
        Assert.Equal("open panel shown images opened", Look());
        // The panel is open already, so this changes nothing visible, yet the open event is raised
        // a second time. The call with false further down does the same for the close event.
        view.SetIsOpened(true);
        view.SettingsButton.OnClick.Invoke();
        Assert.Equal("closed panel hidden images closed", Look());
        view.SetIsOpened(false);

        // Two clicks and two repeated sets give four entries in order: click opens, set to open,
        // click closes, set to closed.
        Assert.Equal(new[] { "open", "open", "close", "close" }, journal);
    }

    // ---------------------------------------------------------------- sound and haptics buttons

    private sealed class SwitchRig
    {
        public Button Button = null!;
        public Image On = null!, Off = null!;
        public RichText Label = null!;
        /// <summary>
        /// Reads the service's current value. It is set only when the rig is built with a service,
        /// so a test without one must not call it.
        /// </summary>
        public Func<bool> Value = null!;

        /// <summary>
        /// Gives for example "on-image Sound ON". Both image flags are included, so an image left
        /// on beside the right one is caught too.
        /// </summary>
        public string Look() => (On.Enabled ? "on-image " : "") + (Off.Enabled ? "off-image " : "") + Label.Text;
    }

    // The button's object comes before the service, so it is enabled before the service has loaded its saved state.
    private static SwitchRig BuildSwitch(HeadlessFixture f, string kind, bool withService)
    {
        var rig = new SwitchRig();
        f.BuildScene(_ =>
        {
            var o = Ui("Switch");
            o.AddComponent<Image>();
            rig.Button = o.AddComponent<Button>();
            rig.On = Ui("On", o.Transform).AddComponent<Image>();
            rig.Off = Ui("Off", o.Transform).AddComponent<Image>();
            rig.Label = Ui("Label", o.Transform).AddComponent<RichText>();
            if (kind == "sound")
            {
                var view = o.AddComponent<GameplaySettingsVolumeView>();
                // The reset runs before the rig's own images and label are assigned, so those are
                // the references that stay. The test passes no label words; the expected ones come
                // from the view.
                view.EditorReset();
                (view.VolumeImageOn, view.VolumeImageOff, view.VolumeText) = (rig.On, rig.Off, rig.Label);
                // The lambda looks the service up when called, not here, so it may be set before
                // the service is added on the next line.
                if (withService) rig.Value = () => AudioManager.Instance!.IsUnmuted;
                if (withService) new SceneObject("Audio").AddComponent<AudioManager>();
            }
            else
            {
                var view = o.AddComponent<GameplaySettingsVibrationView>();
                view.EditorReset();
                (view.VibrationImageOn, view.VibrationImageOff, view.VibrationText) = (rig.On, rig.Off, rig.Label);
                if (withService) rig.Value = () => VibrationManager.Instance!.CanUseVibration;
                if (withService) new SceneObject("Haptics").AddComponent<VibrationManager>();
            }
        });
        f.Step();
        return rig;
    }

    [Theory]
    [InlineData("sound", AudioManager.PPKey_IsUnmuted, "Sound ON", "Sound OFF")]
    [InlineData("haptics", VibrationManager.PPKey_CanUseVibration, "Vibration ON", "Vibration OFF")]
    public void A_switch_shows_the_saved_state_and_every_click_flips_and_saves_it(string kind, string key, string onText, string offText)
    {
        var prefs = new JournalPrefs();
        // The saved value must be in place before the scene is built, since the service loads it
        // then. With 0 saved, the first look has to be the off one.
        prefs.SetInt(key, 0);
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = BuildSwitch(f, kind, withService: true);
        Assert.Equal("off-image " + offText, rig.Look());
        // Drops what the preparation above recorded, so the writes compared at the end come from
        // the two clicks alone.
        prefs.Journal.Clear();

        rig.Button.OnClick.Invoke();
        Assert.True(rig.Value());
        Assert.Equal("on-image " + onText, rig.Look());
        rig.Button.OnClick.Invoke();
        Assert.False(rig.Value());
        Assert.Equal("off-image " + offText, rig.Look());

        Assert.Equal(new[] { "set " + key + "=1", "set " + key + "=0" }, prefs.WritesOf(key));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("sound", "GameplaySettingsVolumeView - no AudioManager in the scene; the sound button on \"Switch\" does nothing")]
    [InlineData("haptics", "GameplaySettingsVibrationView - no VibrationManager in the scene; the haptics button on \"Switch\" does nothing")]
    public void A_switch_without_its_service_says_so_once_and_does_nothing(string kind, string error)
    {
        var prefs = new JournalPrefs();
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = BuildSwitch(f, kind, withService: false);
        string before = rig.Look();

        for (int i = 0; i < 3; i++) rig.Button.OnClick.Invoke();
        // Disabling and enabling the object again gives the view a second chance to report the
        // missing service. The error list must still hold just one entry after this and three
        // clicks.
        rig.Button.SceneObject.SetActive(false);
        rig.Button.SceneObject.SetActive(true);

        Assert.Equal(new[] { error }, f.Errors);
        Assert.Equal(before, rig.Look());
        // The clicks must not save a value either, although there is no service to hold it.
        Assert.Empty(prefs.Journal);
    }

    // ---------------------------------------------------------------- dropdown filler

    [Fact]
    public void The_dropdown_gets_one_option_per_record_in_order_replacing_what_it_had()
    {
        using var f = new HeadlessFixture();
        var red = Sprite.Create(new Texture2D(2, 2));
        DropdownSetup now = null!, later = null!;
        f.BuildScene(_ =>
        {
            now = Ui("Now").AddComponent<DropdownSetup>();
            now.Dropdown = now.SceneObject.AddComponent<Dropdown>();
            // An option put in beforehand shows that the setup replaces the list: had it only
            // appended, the texts would read "old", "Easy", "Hard".
            now.Dropdown.AddOptions(new List<string> { "old" });
            now.DropdownDataList.Add(new DropdownData { Text = "Easy", Sprite = red });
            now.DropdownDataList.Add(new DropdownData { Text = "Hard" });
            later = Ui("Later").AddComponent<DropdownSetup>();
            later.Dropdown = later.SceneObject.AddComponent<Dropdown>();
            // With this off the start leaves the dropdown alone, so its options are still empty
            // after the step and appear only once Setup is called.
            later.SetupInStart = false;
            later.DropdownDataList.Add(new DropdownData { Text = "One" });
        });
        f.Step();

        Assert.Equal(new[] { "Easy", "Hard" }, now.Dropdown!.Options.ConvertAll(o => o.Text));
        Assert.Same(red, now.Dropdown.Options[0].Image);
        Assert.Null(now.Dropdown.Options[1].Image);
        Assert.Empty(later.Dropdown!.Options);
        later.Setup();
        // The second call must leave one option and not two, so Setup can be repeated on a filled
        // dropdown.
        later.Setup();
        Assert.Equal(new[] { "One" }, later.Dropdown.Options.ConvertAll(o => o.Text));
    }
}
