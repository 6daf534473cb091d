/*
 * Plays the pattern minigame, which lights a sequence of buttons and then waits for the player to
 * repeat it, through to a win, a mistake or a pattern it cannot play. The rig's Journal mixes
 * "closed" and "open" for the buttons with "+n" and "-n" for light n going on and off, so one
 * comparison covers the whole show. Input counts after the buttons have opened, hence a test steps
 * until then before it clicks.
 */
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class PatternMinigameTests
{
    /// <summary>
    /// Sequences of one, two and three button indices. Together they use all three buttons, and six
    /// right releases win the game.
    /// </summary>
    private static readonly int[][] Three = { new[] { 0 }, new[] { 1, 2 }, new[] { 2, 0, 1 } };

    /// <summary>
    /// Waits for the buttons first, because clicks made while the sequence is still showing are
    /// dropped.
    /// </summary>
    private static void Play(MinigameRigs.Pattern rig, HeadlessFixture f, params int[] buttons)
    {
        rig.StepUntilOpen(f);
        foreach (var b in buttons) rig.Click(b);
    }

    [Fact]
    public void A_sequence_is_shown_then_the_buttons_open_and_right_repetitions_move_on_to_the_win()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPattern(f, Three);
        rig.Game.CustomStart();
        Assert.Equal("1 / 3", rig.Text.Text);

        rig.StepUntilOpen(f);
        Assert.Equal(new[] { "closed", "closed", "+0", "-0", "open" }, rig.Journal);
        rig.Journal.Clear();

        rig.Click(0);
        Play(rig, f, 1, 2);
        // The score is the share of finished sequences, here two of three, while the text already
        // names the third one, now being shown.
        Assert.Equal(2f / 3f, rig.Game.Score, 5);
        Assert.Equal("3 / 3", rig.Text.Text);
        rig.StepUntilOpen(f);
        Assert.Equal(new[] { "closed", "+1", "-1", "+2", "-2", "open", "closed", "+2", "-2", "+0", "-0", "+1", "-1", "open" }, rig.Journal);
        Assert.False(rig.ContinueHolder.ActiveSelf);

        rig.Journal.Clear();
        rig.Click(2);
        rig.Click(0);
        rig.Click(1);
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(1f, rig.Game.Score);
        Assert.Equal("3 / 3", rig.Text.Text); // stays on the goal after the last sequence
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.False(rig.IsOpen);

        // The buttons close and the light chase runs along the lamps and the buttons.
        f.StepSeconds(1.1f);
        // After 1.1 s the chase has reached its third light, which is still on: there is a "+2"
        // without a "-2", and lamp 2 is active.
        Assert.Equal(new[] { "closed", "+0", "-0", "+1", "-1", "+2" }, rig.Journal);
        Assert.True(rig.Lamps[2].ActiveSelf);
    }

    // The second sequence is (1, 2); each path is released after its buttons open.
    [Theory]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 1, 0 })]
    public void A_wrong_release_shows_the_same_sequence_again_and_discards_the_input(int[] releases)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPattern(f, Three);
        rig.Game.CustomStart();
        Play(rig, f, 0);
        rig.StepUntilOpen(f);
        rig.Journal.Clear();

        // Input is judged release by release: a wrong first button fails at once, and after a
        // right first button the second one can still fail. The right start is thrown away too, so
        // the player has to enter both buttons again.
        foreach (var b in releases) rig.Click(b);
        Assert.True(rig.IsOpen); // closed only by the replay, a frame later
        rig.StepUntilOpen(f);

        Assert.Equal(new[] { "closed", "+1", "-1", "+2", "-2", "open" }, rig.Journal);
        Assert.Empty(rig.Game.PressedIndices);
        Assert.Equal(1, rig.Game.CurrentSequenceIndex);
        Play(rig, f, 1, 2);
        Assert.Equal(2, rig.Game.CurrentSequenceIndex);
    }

    [Fact]
    public void Only_releases_of_open_buttons_count()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPattern(f, Three);
        rig.Game.CustomStart();
        f.Step(2);
        Assert.False(rig.IsOpen);
        // A click on a closed button neither counts nor lights it: the list stays empty and the
        // sprite stays dark.
        rig.Click(0); // while the sequence shows
        Assert.Empty(rig.Game.PressedIndices);
        Assert.Same(rig.Dark, rig.Buttons[0]._image!.Sprite);

        rig.StepUntilOpen(f);
        rig.Press(0);
        Assert.Same(rig.Lit, rig.Buttons[0]._image!.Sprite);
        Assert.True(rig.Lamps[0].ActiveSelf); // lit while held
        Assert.Equal(0, rig.Game.CurrentSequenceIndex); // a press alone does not count
        rig.Release(0);
        Assert.False(rig.Lamps[0].ActiveSelf);
        Assert.Equal(1, rig.Game.CurrentSequenceIndex);
        Assert.Contains("Down True Pattern Button 0", f.Log.Messages(LogLevel.Info));
        Assert.Contains("Down False Pattern Button 0", f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_sequence_of_one_entry_has_no_pause_between_lights()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPattern(f, new[] { new[] { 1 }, new[] { 0, 1 } });
        rig.Game.CustomStart();
        int frames = 0;
        // The limit of 600 frames ends the loop if the buttons never open; the range check below
        // then fails instead of the test hanging. At 60 frames a second 0.5 s is 30 frames and 0.6
        // s is 36, so an upper bound of 35 still catches one pause too many.
        for (; !rig.IsOpen && frames < 600; frames++) f.Step();
        // A frame, the two pauses before the light, its 0.2 s on and the pause after: 0.5 s; a dark pause after the
        // light would make it 0.6 s.
        Assert.InRange(frames, 30, 35);
    }

    /// <summary>
    /// In the second row the fault sits in sequence 1 and sequence 0 is playable, yet the test
    /// expects no light at all: the whole pattern is checked before anything is shown. In the third
    /// row two buttons allow the indices 0 and 1, so 2 is the first one out of range.
    /// </summary>
    public static TheoryData<string, int[][], int, string> FaultCases => new()
    {
        { "no sequence", Array.Empty<int[]>(), 3, "there is no sequence" },
        { "an empty sequence", new[] { new[] { 0 }, Array.Empty<int>() }, 3, "sequence 1 is empty" },
        { "an index past the buttons", new[] { new[] { 0, 2 } }, 2, "sequence 0 holds index 2, which has no button" },
        { "a negative index", new[] { new[] { -1 } }, 3, "sequence 0 holds index -1, which has no button or no pattern object" },
    };

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void A_pattern_that_cannot_be_played_is_logged_and_lost(string because, int[][] sequences, int buttons, string error)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildPattern(f, sequences, buttons);
        rig.Game.CustomStart();
        f.Step();

        // Compared through Assert.True so that a failure prints the row's description.
        Assert.True(StateType.Lost == rig.Game.CurrentState, because);
        Assert.Equal(0f, rig.Game.Score);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Contains(f.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // Long enough for a sequence to have started, so the missing "+0" shows that a lost
        // pattern does not go on to play.
        f.StepSeconds(2f);
        Assert.DoesNotContain("+0", rig.Journal);
    }
}
