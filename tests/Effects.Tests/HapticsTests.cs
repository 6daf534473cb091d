/*
 * Checks which haptic requests reach the engine, from the saved on/off switch to the emit table,
 * the settings toggle and the game-event bridge. Most scenes are built through Manager; a test
 * then makes requests and compares the string that Played forms from the fixture's recording
 * backend. Requests by ID or type go through the static VibrationEmitController.Vibrate or an
 * invoker, pass the table's time gate if it is on, and need a VibrationManager to be played. The
 * bridge tests bring the game flow from FlowRig into play first, then lose lives or win.
 */
using Platform;
using Testing;

namespace Effects.Tests;

public class HapticsTests
{
    /// <summary>
    /// Builds a scene holding a VibrationManager; extra runs in the same callback, after the
    /// manager exists, so a test can add objects that work with it.
    /// </summary>
    private static VibrationManager Manager(HeadlessFixture f, Action? extra = null)
    {
        VibrationManager vm = null!;
        f.BuildScene(_ =>
        {
            vm = new SceneObject("Haptics").AddComponent<VibrationManager>();
            extra?.Invoke();
        });
        return vm;
    }

    private static RecordingHapticsBackend Recorder(HeadlessFixture f) => f.Runtime.GetModule<HapticsModule>().Recorder!;

    /// <summary>
    /// Joins the records in order: a preset shows its haptic type, anything else its record kind. A
    /// pattern therefore reads "Pattern", and its fallback type has to be checked on the record
    /// itself.
    /// </summary>
    private static string Played(HeadlessFixture f)
    {
        var names = new List<string>();
        foreach (var r in Recorder(f).Records)
            names.Add(r.Kind == HapticRecordKind.Preset ? r.Type.ToString() : r.Kind.ToString());
        return string.Join(",", names);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_saved_switch_loads_on_only_from_one(int? saved, bool on)
    {
        var prefs = new MemoryPrefsStore();
        // Null skips the write and so covers a start with no saved value, which loads as on. The
        // value has to be in the store before the manager is built and loads it. The row with 2
        // shows that on means equal to one, not merely non-zero.
        if (saved is int s) prefs.SetInt(VibrationManager.PPKey_CanUseVibration, s);
        using var f = new HeadlessFixture(prefs: prefs);
        var vm = Manager(f);
        Assert.Equal(on, vm.CanUseVibration);
        Assert.Same(vm, VibrationManager.Instance);
    }

    [Fact]
    public void Switching_haptics_off_saves_zero_and_drops_every_request()
    {
        var prefs = new MemoryPrefsStore();
        using var f = new HeadlessFixture(prefs: prefs);
        var vm = Manager(f);
        vm.Vibrate(HapticType.MediumImpact);
        vm.SetCanUseVibration(false);
        // The default of -1 tells a missing key apart from a saved 0.
        Assert.Equal(0, prefs.GetInt(VibrationManager.PPKey_CanUseVibration, -1));
        vm.Vibrate(HapticType.HeavyImpact);
        vm.VibrateWarning();
        vm.VibrateAdvancedHapticPattern("{}", new long[] { 0, 50 }, new[] { 0, 255 }, HapticType.Success);
        vm.VibrateContinuous(1f, 1f, 1f, HapticType.None);
        Assert.Equal("MediumImpact", Played(f));
        // Requests made while off are dropped, not queued: after switching on, just the new
        // Warning joins the list.
        vm.SetCanUseVibration(true);
        Assert.Equal(1, prefs.GetInt(VibrationManager.PPKey_CanUseVibration, -1));
        vm.VibrateWarning();
        Assert.Equal("MediumImpact,Warning", Played(f));
    }

    [Fact]
    public void A_pattern_hands_its_timings_amplitudes_and_fallback_to_the_engine()
    {
        using var f = new HeadlessFixture();
        var vm = Manager(f);
        vm.VibrateAdvancedHapticPattern("{\"ignored\":true}", new long[] { 0, 80, 60, 120 }, new[] { 0, 128, 0, 255 }, HapticType.RigidImpact);
        var r = Assert.Single(Recorder(f).Records);
        Assert.Equal(HapticRecordKind.Pattern, r.Kind);
        Assert.Equal(HapticType.RigidImpact, r.Type);
        var p = r.Pattern!;
        Assert.Equal(4, p.SegmentCount);
        Assert.Equal(-1, p.RepeatFrom);
        // Timings go in as milliseconds and are read back in seconds, so 120 becomes 0.12;
        // amplitudes run to 255 and are scaled to 1, so 128 becomes about 0.502.
        Assert.Equal(0.12f, p.DurationAt(3), 5);
        Assert.Equal(128 / 255f, p.IntensityAt(1), 5);
    }

    [Fact]
    public void Switching_off_stops_a_running_continuous_haptic_and_the_stop_call_works_whatever_the_switch()
    {
        using var f = new HeadlessFixture();
        var vm = Manager(f);
        vm.VibrateContinuous(0.6f, 0.4f, 0f, HapticType.None);
        Assert.True(Haptics.IsContinuousActive);
        // Turning the switch off through the method also stops the running haptic. Writing the
        // field, as further down, does not, so the stop call must work while the switch is off.
        vm.SetCanUseVibration(false);
        Assert.False(Haptics.IsContinuousActive);
        Assert.False(vm.IsVibratingContinuous);

        vm.SetCanUseVibration(true);
        vm.VibrateContinuous(0.6f, 0.4f, 0f, HapticType.None);
        vm.CanUseVibration = false; // the field written directly, as a settings view may
        vm.StopVibrateContinous();
        Assert.False(Haptics.IsContinuousActive);
        Assert.Equal("ContinuousStart,ContinuousStop,ContinuousStart,ContinuousStop", Played(f));
        // With nothing running the stop adds no record, so the count stays at four.
        vm.StopVibrateContinous(); // nothing left to stop
        Assert.Equal(4, Recorder(f).Records.Count);
    }

    [Fact]
    public void The_toggle_shows_the_saved_switch_and_saves_each_change()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(VibrationManager.PPKey_CanUseVibration, 0);
        using var f = new HeadlessFixture(prefs: prefs);
        Toggle toggle = null!;
        var vm = Manager(f, () =>
        {
            var o = new SceneObject("Toggle", true);
            toggle = o.AddComponent<Toggle>();
            o.AddComponent<VibrationToggle>().EditorReset();
        });
        f.Step();
        Assert.False(toggle.IsOn);
        // A change of the toggle runs through the manager to the store, so both are checked.
        toggle.IsOn = true;
        Assert.True(vm.CanUseVibration);
        Assert.Equal(1, prefs.GetInt(VibrationManager.PPKey_CanUseVibration, -1));
        toggle.IsOn = false;
        Assert.Equal(0, prefs.GetInt(VibrationManager.PPKey_CanUseVibration, -1));
    }

    // ---------------------------------------------------------------- emit table

    private static VibrationEmitController Table(bool gate)
    {
        var t = new SceneObject("Emit").AddComponent<VibrationEmitController>();
        t.UseGlobalTimeLimitBetweenVibrations = gate;
        t.VibrationDataList.Add(new VibrationEmitController.VibrationData { ID = "tap", HapticType = HapticType.LightImpact });
        t.VibrationDataList.Add(new VibrationEmitController.VibrationData { ID = "thud", HapticType = HapticType.HeavyImpact });
        // Repeats the ID "tap": the LightImpact expected by the gate test shows that the first
        // entry wins and SoftImpact is not played.
        t.VibrationDataList.Add(new VibrationEmitController.VibrationData { ID = "tap", HapticType = HapticType.SoftImpact });
        return t;
    }

    [Theory]
    [InlineData(true, "tap", 3, "LightImpact")]         // 0.05 s apart in game time: one haptic
    [InlineData(true, "tap", 9, "LightImpact,HeavyImpact")]
    [InlineData(true, "nope", 3, "")]                   // an unknown ID uses up the gate
    [InlineData(true, "nope", 9, "HeavyImpact")]
    [InlineData(false, "tap", 3, "LightImpact,HeavyImpact")]
    [InlineData(false, "nope", 3, "HeavyImpact")]
    public void The_emit_gate_passes_one_request_per_time_limit_in_game_time(bool gate, string firstID, int framesBetween, string expected)
    {
        using var f = new HeadlessFixture();
        Manager(f, () => Table(gate));
        f.StepSeconds(5f); // long after the gate was last used
        VibrationEmitController.Vibrate(firstID);
        // Three frames are 0.05 s and nine are 0.15 s, which lie on either side of the time limit.
        f.Step(framesBetween, 1f / 60f);
        VibrationEmitController.Vibrate("thud");
        Assert.Equal(expected, Played(f));
    }

    [Fact]
    public void While_time_stands_still_the_gate_stays_closed_after_one_haptic()
    {
        using var f = new HeadlessFixture();
        VibrationEmitInvoker invoker = null!;
        Manager(f, () =>
        {
            Table(gate: true);
            invoker = new SceneObject("Invoker").AddComponent<VibrationEmitInvoker>();
            invoker.UseID = false;
            invoker.HapticType = HapticType.Selection;
        });
        Time.TimeScale = 0f;
        // This one passes and closes the gate. Game time then stands still, so the second of
        // stepped frames does not open it again and the next two requests are dropped.
        invoker.Vibrate();
        f.StepSeconds(1f);
        invoker.Vibrate(HapticType.Success);
        invoker.Vibrate("thud");
        Time.TimeScale = 1f;
        f.StepSeconds(0.2f);
        // HapticType is still Selection; the HeavyImpact in the result shows that UseID makes the
        // invoker go by ID.
        invoker.ID = "thud";
        invoker.UseID = true;
        invoker.Vibrate();
        Assert.Equal("Selection,HeavyImpact", Played(f));
    }

    [Fact]
    public void Without_a_manager_or_table_the_haptics_do_nothing_and_each_warns_once()
    {
        using var f = new HeadlessFixture();
        FlowRig flow = null!;
        Toggle toggle = null!;
        f.BuildScene(_ =>
        {
            flow = FlowRig.Add(lives: true);
            new SceneObject("Bridge").AddComponent<VibrationBridge>();
            var o = new SceneObject("Toggle", true);
            toggle = o.AddComponent<Toggle>();
            o.AddComponent<VibrationToggle>().EditorReset();
        });
        f.Step();
        VibrationEmitController.Vibrate("tap");
        VibrationEmitController.Vibrate(HapticType.Success);
        flow.Play();
        f.Step();
        flow.Lives!.LoseALife();
        flow.Manager.GameWon();
        toggle.IsOn = !toggle.IsOn;
        Assert.Equal("", Played(f));
        // The emit table is asked for twice and the bridge and toggle also lack a manager, yet
        // each warning text appears once.
        Assert.Equal(new[] { VibrationManager.MissingWarning, VibrationEmitController.MissingWarning }, f.Warnings);
        Assert.Empty(f.Errors);

        // A table without a manager: the table's warning is already given, the manager's too.
        f.BuildScene(_ => Table(gate: false), "Second");
        VibrationEmitController.Vibrate("tap");
        // The count holds after a second scene is built, so doing that does not reset what has
        // already been warned about.
        Assert.Equal(2, f.Warnings.Length);
    }

    // ---------------------------------------------------------------- event bridge

    [Fact]
    public void The_bridge_warns_on_a_life_lost_but_not_the_last_and_follows_with_the_loss()
    {
        using var f = new HeadlessFixture();
        FlowRig flow = null!;
        Manager(f, () =>
        {
            flow = FlowRig.Add(lives: true);
            new SceneObject("Bridge").AddComponent<VibrationBridge>();
        });
        f.Step();
        flow.Play();
        f.Step();
        flow.Lives!.LoseALife(); // 2 left
        Assert.Equal("Warning", Played(f));
        flow.Lives.LoseALife();
        flow.Lives.LoseALife();  // the last: the loss follows
        // The third loss ends the level through LivesBridge: Failure takes the place of a third
        // Warning, so the two are not played on top of each other.
        Assert.Equal("Warning,Warning,Failure", Played(f));
    }

    [Theory]
    [InlineData(true, "Success")]
    [InlineData(false, "")]
    public void The_bridge_plays_the_win_kind_when_it_is_asked_to(bool onWin, string expected)
    {
        using var f = new HeadlessFixture();
        FlowRig flow = null!;
        Manager(f, () =>
        {
            // A win needs no lives, so the rig leaves Lives null and adds no LivesBridge.
            flow = FlowRig.Add(lives: false);
            new SceneObject("Bridge").AddComponent<VibrationBridge>().VibrateOnGameWon = onWin;
        });
        f.Step();
        flow.Play();
        f.Step();
        flow.Manager.GameWon();
        Assert.Equal(expected, Played(f));
    }
}
