/*
 * Checks how a cohort index selects one record, whose behaviours then run, and how the skip button
 * is set up afterwards. Build creates the scene, lets a test adjust it through a callback and
 * steps two frames, after which the start-up work is done. NotingBehaviour writes its record name
 * to the journal in Scene, so the journal shows which record ran and how often. Messages are
 * compared word for word with the fixture's log, so changed wording in the managers fails these
 * tests.
 */
using Content;
using Platform;
using Tarvel;
using Testing;

namespace Publisher.Tests;

/// <summary>The cohort decided at start-up, the record it picks, the A/B behaviours that record runs, and the skip
/// button set up after them.</summary>
public class CohortTests
{
    /// <summary>Notes its record's name in the scene's journal each time it runs.</summary>
    private sealed class NotingBehaviour : CustomABTestingBehaviourBase
    {
        /// <summary>
        /// Must be assigned before the behaviour runs, since SetupOnStart uses it without a null
        /// check. Build shares one list among the noting behaviours of a scene.
        /// </summary>
        public List<string>? Journal;
        public string Record = "";
        public override void SetupOnStart() => Journal!.Add(Record);
    }

    private sealed class Scene
    {
        public readonly List<string> Journal = new();
        public TarvelBriscoCohortManager Cohorts = null!;
        public ABTestingManager AB = null!;
        public GameplayRVPlacementManager Skip = null!;
        public Canvas SkipCanvas = null!;
    }

    /// <summary>A scene with the game flow, the cohort manager and the A/B manager (started in the given order),
    /// one noting record per name, and the skip button.</summary>
    private static Scene Build(HeadlessFixture f, string[] records, bool cohortsFirst = true, Action<Scene>? more = null, bool skipActive = true)
    {
        var s = new Scene();
        f.BuildScene(_ =>
        {
            GameFlowKit.Build("Cohorts", null, startPlaying: false);
            // The cohort manager is created either before or after the A/B manager, which is how
            // the two start orders are produced. Exactly one of the two conditional lines runs.
            if (cohortsFirst) s.Cohorts = new SceneObject("Cohorts").AddComponent<TarvelBriscoCohortManager>();
            s.AB = new SceneObject("AB").AddComponent<ABTestingManager>();
            if (!cohortsFirst) s.Cohorts = new SceneObject("Cohorts").AddComponent<TarvelBriscoCohortManager>();
            foreach (var name in records)
            {
                var record = new SetupableDataPerCohort { Name = name };
                var noting = new SceneObject("Behaviour " + name).AddComponent<NotingBehaviour>();
                noting.Journal = s.Journal;
                noting.Record = name;
                record.CustomAbTestingBehaviourList.Add(noting);
                s.AB.SetupableDataPerCohortList.Add(record);
            }
            var skip = new SceneObject("Skip", true);
            s.SkipCanvas = skip.AddComponent<Canvas>();
            s.Skip = skip.AddComponent<GameplayRVPlacementManager>();
            s.Skip.SkipCanvas = s.SkipCanvas;
            s.Skip.SkipButton = new SceneObject("Skip Button", true).AddComponent<Button>();
            // Switched off only after its canvas and button are attached, so the object is
            // complete but inactive when the managers start.
            if (!skipActive) skip.SetActive(false);
            new SceneObject("Ads").AddComponent<TarvelBriscoAdsManager>();
            // Runs inside the scene builder, before the frames below, so overrides and extra
            // records are in place when the cohort is decided.
            more?.Invoke(s);
        });
        f.Step(2);
        return s;
    }

    /// <summary>
    /// Exactly one listener is required, so a second set-up would fail this check as surely as a
    /// missing one. The canvas must also be turned off, because the button is not shown at once.
    /// </summary>
    private static bool SkipIsSetUp(Scene s) => s.Skip.SkipButton!.OnClick.ListenerCount == 1 && !s.SkipCanvas.Enabled;

    /// <summary>
    /// A saved value of -1 means there is none. A saved index wins over the override flag: saved 2
    /// with override 1 runs C. Valid indexes go from 0 to count - 1, so 3 with three records is
    /// refused, as are 5 and -4, and the first record runs instead with one logged error.
    /// </summary>
    [Theory]
    // saved override, override flag, override value, the record that runs, the index error
    [InlineData(-1, false, 0, "Control", "")]
    [InlineData(2, true, 1, "C", "")]
    [InlineData(2, false, 0, "C", "")]
    [InlineData(-1, true, 1, "B", "")]
    [InlineData(-1, true, 5, "Control", "Invalid data index 5 count 3")]
    [InlineData(3, false, 0, "Control", "Invalid data index 3 count 3")]
    [InlineData(-1, true, -4, "Control", "Invalid data index -4 count 3")]
    public void The_cohort_index_picks_one_record_whose_behaviours_run_once(int saved, bool shouldOverride, int value, string runs, string error)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, new[] { "Control", "B", "C" }, more: x =>
        {
            x.Cohorts.OverrideSavedCohortIndexValue = saved;
            x.Cohorts.ShouldOverrideCohortIndex = shouldOverride;
            x.Cohorts.OverrideCohortIndexValue = value;
        });
        Assert.Equal(new[] { runs }, s.Journal);
        // The overrides change which record is picked, not the stored cohort index, which stays 0
        // in each case.
        Assert.Equal(0, s.Cohorts.CohortIndex);
        Assert.Contains("TRV - TarvelBriscoCohortManager - Cohort Index = 0", f.Warnings);
        Assert.Equal(error == "" ? Array.Empty<string>() : new[] { error }, f.Errors);
        Assert.True(SkipIsSetUp(s));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_start_order_applies_the_cohort_once(bool cohortsFirst)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, new[] { "Control", "B" }, cohortsFirst);
        f.Step(3);
        Assert.Equal(new[] { "Control" }, s.Journal);
        // Two managers can each trigger the set-up, so the log line is counted as well as the
        // journal. Three more frames have passed to let a late repeat show up.
        Assert.Equal(1, f.Log.Entries.Count(e => e.Message == "TRV - Setup Starting Cohort Data"));
        Assert.True(SkipIsSetUp(s));
    }

    [Fact]
    public void An_unset_cohort_index_is_reported_and_becomes_0()
    {
        using var f = new HeadlessFixture();
        var cohorts = new SceneObject("Cohorts").AddComponent<TarvelBriscoCohortManager>();
        // This first read finds no index, logs the error and stores 0. The read after it finds the
        // stored value, which is why one error is expected and not two.
        Assert.Equal(0, cohorts.FinalCohortIndex);
        Assert.Equal(0, cohorts.CohortIndex);
        Assert.Equal(new[] { "TRV - TarvelCohortManager - CohortIndex not yet set, setting to 0" }, f.Errors);
    }

    [Fact]
    public void An_inactive_skip_object_is_not_set_up()
    {
        using var f = new HeadlessFixture();
        var s = Build(f, new[] { "Control" }, skipActive: false);
        Assert.Equal(new[] { "Control" }, s.Journal);
        Assert.Equal(0, s.Skip.SkipButton!.OnClick.ListenerCount);
        Assert.True(s.SkipCanvas.Enabled);
        // Activating the object later and calling its game hook by hand does not make up for the
        // missed set-up: the canvas stays enabled and the button gets no listener.
        s.Skip.SceneObject.SetActive(true);
        s.Skip.OnGameSetupBeforeCarving();
        f.Step(1, 25f);
        Assert.True(s.SkipCanvas.Enabled);
        Assert.Equal(0, s.Skip.SkipButton.OnClick.ListenerCount);
    }

    [Fact]
    public void With_no_records_nothing_runs_and_the_skip_button_is_still_set_up()
    {
        using var f = new HeadlessFixture();
        var s = Build(f, Array.Empty<string>());
        Assert.Empty(s.Journal);
        // With a count of 0 there is no first record to fall back on, so the message differs from
        // the usual invalid index error. The skip button does not depend on a record and is set up
        // all the same.
        Assert.Equal(new[] { "Invalid data index 0 count 0; there is no cohort record, so no A/B behaviour runs" }, f.Errors);
        Assert.True(SkipIsSetUp(s));
    }

    [Fact]
    public void The_behaviours_switch_objects_and_renderers_and_report_the_display_conditions()
    {
        using var f = new HeadlessFixture();
        SceneObject on = null!, off = null!, both = null!;
        MeshRenderer shown = null!;
        CustomABTestingBehaviourAdsDisplayConditions conditions = null!;
        Build(f, Array.Empty<string>(), more: s =>
        {
            on = new SceneObject("On");
            // Starts in the opposite state to the one expected, so the assertion cannot pass
            // without the behaviour having run.
            on.SetActive(false);
            off = new SceneObject("Off");
            both = new SceneObject("Both");
            shown = new SceneObject("Shown").AddComponent<MeshRenderer>();
            var holder = new SceneObject("Behaviours");
            var objects = holder.AddComponent<ABTestObjectsOnOff>();
            // The object named both stands in the two lists and ends inactive, which shows that
            // deactivation comes after activation.
            objects.ObjectsToActivate.AddRange(new[] { on, both });
            objects.ObjectsToDeactivate.AddRange(new[] { off, both });
            var renderers = holder.AddComponent<ABTestRenderersOnOff>();
            renderers.RenderersToTurnOff.Add(shown);
            conditions = holder.AddComponent<CustomABTestingBehaviourAdsDisplayConditions>();
            var record = new SetupableDataPerCohort { Name = "Control" };
            record.CustomAbTestingBehaviourList.AddRange(new CustomABTestingBehaviourBase[] { objects, renderers, conditions });
            // The only record in the list, so it has index 0 and is picked without an override.
            s.AB.SetupableDataPerCohortList.Add(record);
        });
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.False(both.ActiveSelf);
        Assert.False(shown.Enabled);
        // Single fails on a missing entry and on a repeated one, so this also checks that the
        // behaviour reported once.
        var entry = f.Log.Entries.Single(e => e.Message.StartsWith("SetInterstitialAdsDisplayConditions", StringComparison.Ordinal));
        Assert.Equal("SetInterstitialAdsDisplayConditions to (60,30,5)", entry.Message);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Same(conditions, entry.Context);
    }

    [Fact]
    public void A_reset_manager_holds_one_control_record()
    {
        using var f = new HeadlessFixture();
        var ab = new SceneObject("AB").AddComponent<ABTestingManager>();
        // Puts a record named Empty in the list first, so the reset has something to replace and
        // cannot pass by just adding a record.
        ab.SetupableDataPerCohortList.Add(new SetupableDataPerCohort());
        ab.EditorReset();
        var record = Assert.Single(ab.SetupableDataPerCohortList);
        Assert.Equal("Control", record.Name);
        Assert.Empty(record.CustomAbTestingBehaviourList);
        Assert.Equal("Empty", new SetupableDataPerCohort().Name);
    }
}
