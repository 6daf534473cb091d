using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;
using SubStateType = ZembrookMinigameCustomBoxingController.SubStateType;

namespace Agency.Tests;

public class BoxingMinigameTests
{
    private static int Count(List<string> journal, string entry) => journal.Count(e => e == entry);

    // Every trigger entry of the glove while a punch is under way is a hit, several in one punch too (the guard in
    // the path is touched on the way out and on the way back); the opening punch of the setup (sub-state Aiming)
    // counts nothing, and touches after the win count nothing more.
    [Theory]
    [InlineData("a tap at the partner", false, 10, 1, 1, false)]
    [InlineData("the opening punch at the partner", false, 10, 0, 1, false)]
    [InlineData("a tap through the guard and back", true, 10, 3, 3, false)]
    [InlineData("a tap through the guard with a goal of 2", true, 2, 2, 3, true)]
    public void Hits_count_only_while_a_punch_of_a_running_play_is_under_way(string script, bool guard, int goal, int count, int touches,
        bool won)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildBoxing(f, guard);
        rig.Game._goalCount = goal;
        bool opening = script.StartsWith("the opening", StringComparison.Ordinal);
        if (opening) rig.Game._punchPosition = Vector3.Zero;
        rig.Game.CustomStart();
        Assert.Equal(SubStateType.Aiming, rig.Game.CurrentSubState);
        f.StepSeconds(1.7f);
        if (!opening) rig.Tap(f);
        f.StepSeconds(2f);
        if (won) rig.Tap(f); // input is off after the win
        f.StepSeconds(2f);

        Assert.Equal(count, rig.Game.CurrentCount);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + goal, rig.Text.Text);
        Assert.Equal(touches, Count(rig.Journal, "touch"));
        Assert.Equal(opening ? 1 : 2, Count(rig.Journal, "punch"));
        Assert.Equal(won ? 1 : 0, Count(rig.Journal, "won"));
        Assert.Equal(won ? StateType.Won : StateType.Playing, rig.Game.CurrentState);
        Assert.Equal(won, rig.ContinueHolder.ActiveSelf);
        // The punch in flight at the win completed: the glove is back at rest.
        Assert.Equal(rig.Rest.Position, rig.Glove.Position);
        Assert.Equal(SubStateType.Aiming, rig.Game.CurrentSubState);
        // Each touch reports the point of the touched box closest to the glove.
        foreach (var p in rig.Touches)
            Assert.True(MathF.Abs(p.X) <= 0.5f + 1e-4f && p.Z <= 0.5f + 1e-4f && p.Z >= -3f - 1e-4f, "touched at " + p);
        Assert.Empty(f.Errors);
    }

    // A first tap punches (out 0.25 s, 1 s at the target, back 0.25 s, then the pause after the return); a second
    // tap counts only once the glove is back and that pause is over.
    [Theory]
    [InlineData(0.1f, 0f, 1)]
    [InlineData(0.8f, 0f, 1)]
    [InlineData(1.4f, 0f, 1)]
    [InlineData(1.6f, 0f, 2)]
    [InlineData(1.6f, 0.5f, 1)]
    [InlineData(2.1f, 0.5f, 2)]
    public void A_tap_during_a_punch_or_its_pauses_is_ignored(float secondTapAt, float delayAfterReturn, int punches)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildBoxing(f);
        rig.Game._punchDelayAfterReturn = delayAfterReturn;
        rig.Game.CustomStart();
        f.StepSeconds(2.5f);
        rig.Journal.Clear();

        rig.Tap(f);
        f.Step();
        Assert.Equal(SubStateType.Punching, rig.Game.CurrentSubState);
        f.StepSeconds(secondTapAt);
        rig.Tap(f);
        f.StepSeconds(3f);

        Assert.Equal(punches, Count(rig.Journal, "punch"));
        Assert.Equal(punches, Count(rig.Journal, "arrived"));
        Assert.Equal(punches, rig.Game.CurrentCount);
    }

    [Fact]
    public void A_tap_during_the_opening_punch_starts_a_second_punch_alongside_it()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildBoxing(f);
        rig.Game.CustomStart();
        f.StepSeconds(0.1f);
        rig.Tap(f);
        f.StepSeconds(3f);

        Assert.Equal(2, Count(rig.Journal, "punch"));
        Assert.Equal(SubStateType.Aiming, rig.Game.CurrentSubState);
        Assert.Equal(rig.Rest.Position, rig.Glove.Position);
    }

    [Fact]
    public void Without_a_glove_the_minigame_is_logged_and_lost()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildBoxing(f);
        rig.Game._gloveTransform = null;
        rig.Game.CustomStart();
        f.Step();

        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Contains(f.Errors, e => e.Contains("the glove or its rest transform is missing", StringComparison.Ordinal));
    }
}
