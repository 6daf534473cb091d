/*
 * Checks how the stage runner collects the stages below its object, starts them one after another
 * and raises its events around them. BuildJob creates a small hierarchy whose stages and runner
 * listeners all write into one Trace list, so exact order can be compared. Its closing frame lets
 * the runner start by itself, so unless startInStart is false the first stage is already active
 * when it returns. From there the tests end stages with CustomEnd, which moves the chain on within
 * the same call. The last test covers the product introduction stage separately.
 */
using Platform;
using Testing;

namespace Agency.Tests;

public class StageRunnerTests
{
    private sealed class Job
    {
        public ZembrookMinigameMainController Runner = null!;
        /// <summary>
        /// Shared by the stages and the runner's listeners. Stages write their object's name, so
        /// the stage stored under the key "R" appears here as "Job".
        /// </summary>
        public readonly List<string> Trace = new();
        public readonly Dictionary<string, TraceStage> Stages = new();
        /// <summary>
        /// Stays null when the job is built without the cover step. Its execution count shows how
        /// often the runner asked for the cover to be hidden.
        /// </summary>
        public CountingStep? HideBlack;
        public int Finished;
    }

    // Runner object (stage "R") > A, Group > (B, Hidden(inactive) > H, C), D.
    private static Job BuildJob(HeadlessFixture f, bool startInStart = true, bool withHideBlack = true, Action<Job>? extra = null)
    {
        var job = new Job();
        f.BuildScene(_ =>
        {
            // The registry and its step are created and given their ID in the same scene callback
            // as the runner, so the lookup can succeed as soon as the chain starts.
            if (withHideBlack)
            {
                var registry = new SceneObject("Registry");
                registry.AddComponent<ProxyIDEffectController>();
                job.HideBlack = Kit.Child(registry, "HideBlack").AddComponent<CountingStep>();
                job.HideBlack.SetRegisteredID(ZembrookMinigameMainController.HideBlackInstantID);
            }
            var root = new SceneObject("Job");
            job.Runner = root.AddComponent<ZembrookMinigameMainController>();
            job.Runner.StartMinigamesInStart = startInStart;
            // This stage sits on the runner's own object, which makes it the first in the order.
            // It is added directly and not through Kit.Stage, so its trace has to be set by hand.
            var r = root.AddComponent<TraceStage>();
            r.Trace = job.Trace;
            job.Stages["R"] = r;
            job.Stages["A"] = Kit.Stage(root, "A", job.Trace);
            var group = Kit.Child(root, "Group");
            job.Stages["B"] = Kit.Stage(group, "B", job.Trace);
            var hidden = Kit.Child(group, "Hidden", active: false);
            job.Stages["H"] = Kit.Stage(hidden, "H", job.Trace);
            job.Stages["C"] = Kit.Stage(group, "C", job.Trace);
            job.Stages["D"] = Kit.Stage(root, "D", job.Trace);
            // Attached before the frame is stepped, as that frame may already start the chain;
            // later listeners would miss the first OnStartMinigame.
            job.Runner.OnStartMinigame.AddListener(() => job.Trace.Add("OnStartMinigame"));
            job.Runner.OnEndMinigame.AddListener(() => job.Trace.Add("OnEndMinigame"));
            job.Runner.OnFinishAllMinigames.AddListener(() => { job.Finished++; job.Trace.Add("OnFinishAllMinigames"); });
            // Runs after the whole hierarchy exists but before the first frame, so a test can
            // change a stage's flags before the runner looks at them.
            extra?.Invoke(job);
        });
        f.Step();
        return job;
    }

    /// <summary>
    /// Must return after the first hit: CustomEnd starts the next stage at once, and going on
    /// through the loop would end that one too. Throws when nothing is active, so a chain that
    /// stopped early fails here and not in some later check.
    /// </summary>
    private static void EndActive(Job job)
    {
        foreach (var s in job.Stages.Values)
            if (s.IsActive)
            {
                s.CustomEnd();
                return;
            }
        throw new InvalidOperationException("no active stage");
    }

    [Fact]
    public void Stages_run_in_hierarchy_order_and_skip_inactive_objects()
    {
        using var f = new HeadlessFixture();
        var job = BuildJob(f);

        var names = new List<string>();
        foreach (var s in job.Runner.MinigameControllerList) names.Add(s.Name);
        Assert.Equal(new[] { "Job", "A", "B", "C", "D" }, names);

        // Five ends match the five listed stages; a sixth would throw in EndActive.
        for (int i = 0; i < 5; i++) EndActive(job);
        var starts = job.Trace.FindAll(t => t.StartsWith("start ", StringComparison.Ordinal));
        Assert.Equal(new[] { "start Job", "start A", "start B", "start C", "start D" }, starts);
        Assert.Equal(1, job.Finished);
        Assert.False(job.Stages["H"].IsActive);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void End_event_comes_before_the_next_stage_starts()
    {
        using var f = new HeadlessFixture();
        var job = BuildJob(f);
        // Starts as true, so the check also fails if the end event is never raised.
        bool nextActiveAtEndEvent = true;
        job.Runner.OnEndMinigame.AddListener(() => nextActiveAtEndEvent = job.Stages["A"].IsActive);
        // Drops the entries for the automatic start, leaving just what one CustomEnd causes.
        job.Trace.Clear();

        job.Stages["R"].CustomEnd();

        Assert.False(nextActiveAtEndEvent);
        Assert.Equal(new[] { "end Job", "OnEndMinigame", "start A", "OnStartMinigame" }, job.Trace);
        Assert.False(job.Stages["R"].IsActive);
        Assert.True(job.Stages["A"].IsActive);
    }

    [Fact]
    public void Ending_a_stage_that_is_not_active_is_ignored_with_a_warning()
    {
        using var f = new HeadlessFixture();
        var job = BuildJob(f);
        job.Stages["R"].CustomEnd();
        // The second call finds the stage inactive. Were it passed on to the runner, A would be
        // started twice or skipped.
        job.Stages["R"].CustomEnd();
        Assert.Single(job.Trace.FindAll(t => t == "start A"));
        Assert.Contains(f.Warnings, w => w.Contains("CustomEnd on \"Job\", which is not active", StringComparison.Ordinal));

        // Ends A, B, C and D, which finishes the job. The extra end of D afterwards must not
        // finish it a second time.
        for (int i = 0; i < 4; i++) EndActive(job);
        job.Stages["D"].CustomEnd();
        Assert.Equal(1, job.Finished);
    }

    [Fact]
    public void Starting_again_restarts_at_the_first_stage_without_doubling_listeners()
    {
        using var f = new HeadlessFixture();
        var job = BuildJob(f);
        EndActive(job);
        EndActive(job);
        // Switches on the object that hid H. The later checks show that a restart keeps the five
        // stages found the first time and does not pick up H.
        job.Stages["H"].SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        job.Trace.Clear();

        job.Runner.StartMinigames();

        // B was active at the restart, yet neither "end B" nor an end event is traced. A single
        // "start Job" also shows that nothing was subscribed twice.
        Assert.Equal(new[] { "start Job", "OnStartMinigame" }, job.Trace);
        Assert.Equal(5, job.Runner.MinigameControllerList.Count);
        Assert.DoesNotContain(job.Stages["H"], job.Runner.MinigameControllerList);
        // Once for the automatic start and once for the restart.
        Assert.Equal(2, job.HideBlack!.Executions);
    }

    [Fact]
    public void A_runner_without_stages_logs_and_still_hides_the_black_cover()
    {
        using var f = new HeadlessFixture();
        CountingStep hideBlack = null!;
        f.BuildScene(_ =>
        {
            var registry = new SceneObject("Registry");
            registry.AddComponent<ProxyIDEffectController>();
            hideBlack = Kit.Child(registry, "HideBlack").AddComponent<CountingStep>();
            hideBlack.SetRegisteredID(ZembrookMinigameMainController.HideBlackInstantID);
            // Leaves StartMinigamesInStart at its default, and the error and the cover step both
            // follow from one frame.
            new SceneObject("EmptyJob").AddComponent<ZembrookMinigameMainController>();
        });
        f.Step();

        Assert.Equal(1, hideBlack.Executions);
        Assert.Contains(f.Errors, e => e.Contains("no stage to start under \"EmptyJob\"", StringComparison.Ordinal));
    }

    // The first stage is started whether the runner listens to it or not; an unlistened stage starts in
    // turn, but its end moves nothing on.
    [Theory]
    [InlineData("A", new[] { "start Job", "OnStartMinigame", "end Job", "OnEndMinigame", "start A" }, "end A")]
    [InlineData("R", new[] { "start Job" }, "end Job")]
    public void A_stage_the_runner_does_not_listen_to_starts_in_turn_but_does_not_advance_the_chain(string unlistened, string[] startTrace,
        string endTrace)
    {
        using var f = new HeadlessFixture();
        // The flag is changed through extra because it has to be set before the runner's first
        // frame.
        var job = BuildJob(f, extra: j => j.Stages[unlistened].IsPartOfLevelGameplay = false);
        // For "A" the first stage must be ended to reach it; for "R" the stage under test is
        // already running after the build.
        if (unlistened != "R") job.Stages["R"].CustomEnd();
        // OnStartMinigame is missing after the unlistened stage's start: the runner starts it but
        // does not hear it.
        Assert.Equal(startTrace, job.Trace);
        Assert.True(job.Stages[unlistened].IsActive);

        job.Trace.Clear();
        job.Stages[unlistened].CustomEnd();
        // Neither OnEndMinigame nor another start follows, and the loop below confirms that the
        // chain stands still with no stage active.
        Assert.Equal(new[] { endTrace }, job.Trace);
        foreach (var s in job.Stages.Values) Assert.False(s.IsActive);
    }

    [Fact]
    public void Chain_waits_for_an_explicit_start_and_then_hides_the_black_cover()
    {
        using var f = new HeadlessFixture();
        var job = BuildJob(f, startInStart: false);
        // BuildJob has already stepped a frame, so an empty trace proves that the runner held
        // back.
        Assert.Empty(job.Trace);
        Assert.Equal(0, job.HideBlack!.Executions);

        job.Runner.StartMinigames();

        Assert.True(job.Stages["R"].IsActive);
        Assert.Equal(1, job.HideBlack.Executions);
    }

    [Fact]
    public void Missing_black_cover_step_is_reported_by_the_registry()
    {
        using var f = new HeadlessFixture();
        // Two settings work together: no cover step is built, but extra adds an empty registry, so
        // the lookup is made and its failure is logged.
        BuildJob(f, withHideBlack: false, extra: _ => new SceneObject("Registry").AddComponent<ProxyIDEffectController>());
        Assert.Contains(f.Errors, e => e.Contains("Cannot find effect with ID = \"HideBlackInstant\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Product_introduction_shows_the_introduction_panel_when_it_starts()
    {
        using var f = new HeadlessFixture();
        ZembrookProductIntroductionMainController intro = null!;
        SceneObject panel = null!;
        // Starts as true so that a missing OnStart event fails the test. The event has to come
        // while the panel is still hidden.
        bool panelShownAtOnStart = true;
        f.BuildScene(_ =>
        {
            var view = new SceneObject("IntroView").AddComponent<ZembrookRequirementIntroductionView>();
            panel = Kit.Child(view.SceneObject, "Panel", active: false);
            view.SceneObjectToShow = panel;
            intro = new SceneObject("Intro").AddComponent<ZembrookProductIntroductionMainController>();
            intro.OnStart.AddListener(() => panelShownAtOnStart = panel.ActiveSelf);
        });

        // No frame is stepped afterwards: the panel must be shown by the time the call returns.
        intro.CustomStart();

        Assert.False(panelShownAtOnStart);
        Assert.True(panel.ActiveSelf);
        Assert.True(intro.IsActive);
    }
}
