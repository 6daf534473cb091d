/*
 * Checks which events a progress controller raises, and in what order, when its value is set
 * directly or the game flow starts and ends a level. Build puts the controller into a headless
 * scene and writes its events as strings into one shared list, so the order across different
 * events can be compared. Tests clear that list just before the step they check, since earlier
 * steps write to it too.
 */
using System.Globalization;
using Platform;
using Testing;

namespace Core.Tests;

public class ProgressTests
{
    private static (GameFlowScene g, ProgressController p, List<string> t) Build(HeadlessFixture f, bool bridge = false, params float[] points)
    {
        // Filled by the Extra callback, which has to run before GameFlowScene.Build returns
        // because the listeners are attached right after it.
        ProgressController p = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = _ =>
            {
                var o = new SceneObject("progress");
                p = o.AddComponent<ProgressController>();
                p.ProgressPointValues.AddRange(points);
                if (bridge) new SceneObject("bridge").AddComponent<ProgressBridge>();
            },
        });
        var t = new List<string>();
        // The invariant culture keeps the text at "value 0.25" on machines that use a decimal
        // comma.
        p.OnProgressValueChanged.AddListener(v => t.Add("value " + v.ToString(CultureInfo.InvariantCulture)));
        p.OnReportProgressPointPassed.AddListener(() => t.Add("passed"));
        p.OnInstantlyUpdateProgress.AddListener(v => t.Add("instant " + v.ToString(CultureInfo.InvariantCulture)));
        return (g, p, t);
    }

    [Fact]
    public void A_threshold_is_passed_only_by_a_larger_value_and_a_jump_reports_once()
    {
        using var f = new HeadlessFixture();
        var (_, p, t) = Build(f, false, 0.25f, 0.5f, 0.75f);
        int engineEvents = 0;
        p.OnReportProgressPointPassedEngineEvent.AddListener(() => engineEvents++);
        f.Step();
        p.ResetProgress(); // flags are built to the number of thresholds
        Assert.Equal(3, p.ProgressPointsPassed.Count);
        t.Clear();

        // Equal to the first threshold, so no flag is set. The later 0.8 exceeds 0.25, 0.5 and
        // 0.75 together and still gives a single "passed".
        p.SetProgress(0.25f);
        Assert.Equal(new[] { "value 0.25" }, t);
        Assert.DoesNotContain(true, p.ProgressPointsPassed);

        t.Clear();
        p.SetProgress(0.8f);
        Assert.Equal(new[] { "value 0.8", "passed" }, t);
        Assert.Equal(new[] { true, true, true }, p.ProgressPointsPassed);
        Assert.Equal(1, engineEvents);

        t.Clear();
        p.SetProgress(0.9f);
        Assert.Equal(new[] { "value 0.9" }, t); // each point is reported once per level
    }

    [Fact]
    public void Without_reduce_a_lower_value_is_ignored_and_an_equal_one_raises_again()
    {
        using var f = new HeadlessFixture();
        var (_, p, t) = Build(f, false, 0.5f);
        f.Step();
        p.SetProgress(0.6f);
        t.Clear();
        p.SetProgress(0.3f);
        Assert.Empty(t);
        Assert.Equal(0.6f, p.ProgressValue);
        // Equal to the current value, so the value event comes again, but 0.5 was already reported
        // before the list was cleared.
        p.SetProgress(0.6f);
        Assert.Equal(new[] { "value 0.6" }, t);

        p.CanReduceValue = true;
        t.Clear();
        p.SetProgress(0.1f);
        p.SetProgress(0.7f);
        Assert.Equal(new[] { "value 0.1", "value 0.7" }, t); // lowering does not clear the passed flag

        // NaN leaves the value at 0.7 and logs one error.
        p.SetProgress(float.NaN);
        Assert.Equal(0.7f, p.ProgressValue);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Game_start_resets_before_the_instant_update_and_a_bridge_resets_again_in_subscription_order()
    {
        using var f = new HeadlessFixture();
        var (g, p, t) = Build(f, true, 0.5f);
        f.Step();
        p.SetProgress(0.9f);
        t.Clear();
        g.Play();
        // The outer two zeros are the controller's own reset and the bridge's reset, with the
        // instant update between them.
        Assert.Equal(new[] { "value 0", "instant 0", "value 0" }, t);
        Assert.False(p.ProgressPointsPassed[0]);

        p.SetProgress(0.4f);
        t.Clear();
        g.Manager.GameWon();
        Assert.Equal(new[] { "instant 0.4" }, t);
        Assert.Same(p, ProgressController.Instance);
    }
}
