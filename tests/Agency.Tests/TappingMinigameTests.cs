/*
 * Checks the tapping minigame: objects appear at a set rate, tapping them raises the count towards
 * a goal, and the continue button or the goal ends the play. MinigameRigs.BuildTapping makes the
 * rig, and its callback changes the controller or the object template before the play begins. The
 * tests call CustomStart and then step time, since the number of objects follows from the spawn
 * rate and the elapsed frames. One object comes with the start itself, so counts are one higher
 * than the spawn intervals passed.
 */
using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class TappingMinigameTests
{
    private static bool ContinueShown(MinigameRigs.Tapping rig) => rig.ContinueHolder.ActiveSelf;

    // Taps at the spawn point (one object there per tap: slow spawning), then the continue button.
    [Theory]
    [InlineData(0, 0f, StateType.Lost, "0 / 10")]
    [InlineData(1, 0.1f, StateType.Won, "1 / 10")]
    [InlineData(3, 0.3f, StateType.Won, "3 / 10")]
    public void Taps_then_continue_score_the_share_of_the_goal_and_any_tap_wins(int taps, float score, StateType result, string text)
    {
        using var f = new HeadlessFixture();
        // One object per second leaves a wide gap between spawns, so each tap meets one new
        // object.
        var rig = MinigameRigs.BuildTapping(f, (r, _) => r.Game._objectSpawnCountPerSecond = 1f);
        rig.Game.CustomStart();
        for (int i = 0; i < taps; i++)
        {
            // Objects come at 0, 1 and 2 s and the taps fall near 0.5, 1.5 and 2.5 s. The later
            // waits are a little under a second because Tap runs frames of its own.
            f.StepSeconds(i == 0 ? 0.5f : 0.97f); // half-way to the next object
            rig.Tap(f);
        }

        Assert.Equal(taps, rig.Game.CurrentCount);
        Assert.Equal(score, rig.Game.Score, 5);
        Assert.Equal(text, rig.Text.Text);
        Assert.Equal(taps > 0, ContinueShown(rig));

        // Called on the view directly, so it also works in the row with no taps, where the button
        // is hidden: that play ends as Lost, while a single tap is enough for Won.
        rig.View.OnContinueClick();
        Assert.Equal(result, rig.Game.CurrentState);
        Assert.Equal(score, rig.Game.Score, 5);
        // Pressing the button disables it, which keeps a second press from ending the play again.
        Assert.False(rig.Continue.Interactable);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Reaching_the_goal_wins_at_once_and_the_objects_left_vanish_uncounted()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildTapping(f, (r, _) => r.Game._objectSpawnCountPerSecond = 60f); // one per frame
        int tapped = 0, leaving = 0;
        rig.Game.CustomStart();
        // At 60 per second and 1/60 s per frame, 11 steps add 11 objects to the one that came with
        // the start.
        f.Step(11); // twelve objects on the spawn point
        Assert.Equal(12, rig.Game.InstanceList.Count);
        foreach (var o in rig.Game.InstanceList)
        {
            var t = o.GetComponent<ZembrookMinigameCustomTappingObjectController>()!;
            t.OnTapped.AddListener(() => tapped++);
            t.OnBeforeDestroy.AddListener(_ => leaving++);
        }

        // All twelve lie under the pointer, so one click passes the goal of 10. The twelve each
        // report a tap and their removal, but the count stops at 10 and the win is raised once.
        f.Input().Click(MinigameRigs.Middle);
        f.Step();

        Assert.Equal(new[] { "won" }, rig.Journal);
        Assert.Equal(10, rig.Game.CurrentCount);
        Assert.Equal(1f, rig.Game.Score);
        Assert.Equal((12, 12), (tapped, leaving));
        Assert.Empty(rig.Game.InstanceList);
        // Long enough for 30 more objects at this rate, so finding none proves that spawning ended
        // with the win.
        f.Step(30);
        Assert.Empty(EngineObject.FindObjectsOfType<ZembrookMinigameCustomTappingObjectController>()); // and spawning stopped
        Assert.Equal("10 / 10", rig.Text.Text);
    }

    [Fact]
    public void Objects_tapped_after_a_win_that_keeps_them_go_without_counting()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildTapping(f, (r, _) =>
        {
            r.Game._objectSpawnCountPerSecond = 60f;
            // Keeps the remaining objects after the win; with the default they would be removed
            // and there would be nothing left to tap.
            r.Game._destroyAllItemsOnWin = false;
            r.Game._goalCount = 2;
            r.Game._useContinuousInputPressed = true; // the held pointer keeps testing after the win
        });
        rig.Game.CustomStart();
        f.Step(4); // five objects

        // Pressed and never released, since the objects still there have to be hit in the frames
        // after the win.
        f.Input().MoveTo(MinigameRigs.Middle).PressButton(0);
        f.Step();
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(2, rig.Game.CurrentCount);
        f.Step(2);

        Assert.Empty(EngineObject.FindObjectsOfType<ZembrookMinigameCustomTappingObjectController>()); // all five were tapped
        // The goal of 2 caps the count, and with it the score at 2 / 2 = 1, although five objects
        // were tapped.
        Assert.Equal(2, rig.Game.CurrentCount);
        Assert.Equal(1f, rig.Game.Score);
    }

    [Fact]
    public void An_object_that_expires_leaves_the_list_and_objects_appear_every_half_second()
    {
        using var f = new HeadlessFixture();
        // A life of 0.6 s against a spawn every 0.5 s makes neighbours overlap for just 0.1 s. The
        // checks at 0.25, 0.75 and 1.25 s avoid the overlaps, so one object is expected each time.
        var rig = MinigameRigs.BuildTapping(f, (_, template) =>
            template.GetComponent<ZembrookMinigameCustomTappingObjectController>()!.DelayToDestroy = 0.6f);
        rig.Game.CustomStart();
        var seen = new List<SceneObject> { Assert.Single(rig.Game.InstanceList) }; // the first at once

        f.StepSeconds(0.25f);
        Assert.Same(seen[0], Assert.Single(rig.Game.InstanceList));
        f.StepSeconds(0.5f); // 0.75 s: the second came at 0.5 s, the first expired at 0.6 s
        seen.Add(Assert.Single(rig.Game.InstanceList));
        f.StepSeconds(0.5f); // 1.25 s: the third came at 1.0 s, the second expired at 1.1 s
        seen.Add(Assert.Single(rig.Game.InstanceList));

        // Confirms that three different objects were seen, not one that survived; expiring also
        // leaves the count at 0.
        Assert.Equal(3, seen.Distinct().Count());
        Assert.False(seen[0].IsAlive || seen[1].IsAlive);
        Assert.Equal(0, rig.Game.CurrentCount);
    }

    [Fact]
    public void Drifting_objects_move_and_the_template_list_is_used_from_its_second_entry()
    {
        using var f = new HeadlessFixture();
        var names = new List<string>();
        var rig = MinigameRigs.BuildTapping(f, (r, template) =>
        {
            r.Game._useTemplateList = true;
            foreach (var name in new[] { "A", "B", "C" })
            {
                SceneObject copy;
                // The copies are made inside a template build scope because they serve as
                // templates for later spawns and are not objects in play themselves.
                using (f.Runtime.BeginTemplateBuild())
                {
                    copy = EngineObject.Instantiate(template);
                    copy.Name = name;
                    var t = copy.GetComponent<ZembrookMinigameCustomTappingObjectController>()!;
                    t.Speed = 3f;
                    t.Velocity = new Vector3(1f, 0f, 0f);
                }
                r.Game._templateList.Add(copy);
            }
            r.Game._objectSpawnCountPerSecond = 60f;
        });
        rig.Game.CustomStart();
        // Four objects, one from the start and three from the steps. The order B, C, A, B shows
        // the list being walked from index 1 and wrapping round at its end.
        f.Step(3);
        foreach (var o in rig.Game.InstanceList) names.Add(o.Name);
        Assert.Equal(new[] { "B(Clone)", "C(Clone)", "A(Clone)", "B(Clone)" }, names);
        f.StepSeconds(1f);
        // The first object has also moved during the three earlier frames: 63 frames at 3 / 60
        // make about 3.15, which the range allows for.
        Assert.InRange(rig.Game.InstanceList[0].Transform.Position.X, 2.8f, 3.2f); // 3 units per second along x
    }

    [Fact]
    public void A_restart_clears_the_objects_and_the_count_and_hides_the_continue_button()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildTapping(f, (r, _) =>
        {
            r.Game._objectSpawnCountPerSecond = 1f;
            // The win must leave an object behind, otherwise the restart would have nothing to
            // clear.
            r.Game._destroyAllItemsOnWin = false;
        });
        rig.Game.CustomStart();
        f.StepSeconds(0.5f);
        rig.Tap(f);
        f.StepSeconds(0.7f); // a second object has come
        // One object was tapped, so the continue button turns the play into a win and also
        // disables itself; both have to be reset by the restart.
        rig.View.OnContinueClick();
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.NotEmpty(rig.Game.InstanceList);

        rig.Game.CustomStart();

        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        Assert.Equal((0, 0f), (rig.Game.CurrentCount, rig.Game.Score));
        var first = Assert.Single(rig.Game.InstanceList); // the new play's first
        // The list is already fresh when CustomStart returns, but the old object is looked for in
        // the scene only after a frame has passed for its removal.
        f.Step();
        Assert.Single(EngineObject.FindObjectsOfType<ZembrookMinigameCustomTappingObjectController>()); // the old one is gone
        Assert.True(first.IsAlive);
        Assert.Equal("0 / 10", rig.Text.Text);
        Assert.False(ContinueShown(rig));
        f.StepSeconds(0.5f);
        // A tap is needed to bring the button back, because a new play starts with it hidden.
        rig.Tap(f);
        Assert.True(ContinueShown(rig));
        Assert.True(rig.Continue.Interactable); // pressed in the first play, usable again in this one
    }

    [Theory]
    [InlineData("template", "the template is missing")]
    [InlineData("box", "a corner of the spawn box is missing")]
    [InlineData("list", "the template list is empty")]
    [InlineData("goal", "the goal count 0 is below 1")]
    public void Content_that_cannot_be_played_is_logged_and_lost_after_the_setup(string fault, string error)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildTapping(f, (r, _) =>
        {
            if (fault == "template") r.Game._template = null;
            if (fault == "box") r.Game._sourceTransformMax = null;
            // Switches to the template list without adding an entry, so it is the list that is
            // reported and not the single template.
            if (fault == "list") r.Game._useTemplateList = true;
            if (fault == "goal") r.Game._goalCount = 0;
        });
        rig.Game.CustomStart();
        // CustomStart itself still leaves the game in Playing; the loss comes with the next frame,
        // so callers can finish their own setup first.
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        f.Step();

        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.Equal(0f, rig.Game.Score);
        Assert.True(ContinueShown(rig));
        Assert.Contains(f.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }
}
