/*
 * Plays the falling-note minigame in a headless scene and checks its counting, its lane buttons,
 * its missed notes and its handling of unusable content. MinigameRigs.BuildChordfall supplies the
 * rig; its numbers are the z at which notes appear, followed by the lanes. A test adjusts the
 * controller's fields, calls CustomStart, queues pointer input and steps frames. Notes fall toward
 * z 0, where the buttons are, so a note's z at a given time follows from its speed.
 */
using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class ChordfallMinigameTests
{
    /// <summary>
    /// Lists the lanes held down in the order of the rig's buttons, such as "0,2", or gives an
    /// empty string when none is held.
    /// </summary>
    private static string Pressed(MinigameRigs.Chordfall rig) =>
        string.Join(",", rig.Buttons.Where(b => b.IsPressed).Select(b => b.NoteID.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Pins down the order of work within one frame: a note is moved, completed and removed before
    /// the next one is handled, and the win stops this before the last two notes.
    /// </summary>
    [Fact]
    public void The_tenth_note_completed_in_the_same_frame_as_the_ninth_wins_and_the_rest_go_unmoved()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildChordfall(f, 0.8f, 1); // one lane, notes appear inside the hit zone
        rig.Game._delayBetweenNotes = 0f; // a note every frame
        rig.Game._noteSpeed = Vector3.Zero;
        rig.Game.CustomStart();
        // The first note comes with CustomStart and one more with each frame, which makes 1 + 11 =
        // 12, two more than the goal of 10.
        f.Step(11); // twelve notes wait in the zone, the lane's button up
        // A copy is needed because the win empties the live list.
        var notes = rig.Game.NoteInstanceList.ToList();
        Assert.Equal(12, notes.Count);
        Assert.Equal(0, rig.Game.CurrentCount);
        var journal = new List<string>();
        for (int i = 0; i < notes.Count; i++)
        {
            // The listeners need their own copy of the index, since the loop variable goes on
            // changing after they are added.
            int n = i;
            notes[i].OnComplete.AddListener(() => journal.Add("complete " + n));
            notes[i].OnDestroyEvent.AddListener(note => journal.Add("gone " + n + " at z " + note.Transform.Position.Z.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        }
        int counts = 0;
        rig.Game.OnCurrentCountChanged.AddListener(() => counts++);

        // The notes stood still until now, so z tells whether a note was moved in the deciding
        // frame: 0.79 if it was, 0.80 if not.
        rig.Game._noteSpeed = new Vector3(0f, 0f, -0.6f); // 0.01 per frame from now on
        f.Input().MoveTo(rig.ScreenOfButton(1)).PressButton(0);
        f.Step();

        var expected = new List<string>();
        for (int n = 11; n >= 2; n--) expected.AddRange(new[] { "complete " + n, "gone " + n + " at z 0.79" }); // latest first
        expected.AddRange(new[] { "gone 1 at z 0.80", "gone 0 at z 0.80" }); // removed by the win, never moved
        Assert.Equal(expected, journal);
        // The change event came ten times, once per counted note, so the two removed by the win
        // did not count.
        Assert.Equal((10, 10), (rig.Game.CurrentCount, counts));
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(1f, rig.Game.Score);
        Assert.Empty(rig.Game.NoteInstanceList);
        Assert.Equal("", Pressed(rig)); // the win lets go of the buttons
        Assert.Equal("10 / 10", rig.Text.Text);
        Assert.True(rig.ContinueHolder.ActiveSelf);

        f.Step(10);
        // Searches the scene itself and not just the controller's list. At a note per frame, ten
        // frames would have brought new ones if spawning had gone on.
        Assert.Empty(EngineObject.FindObjectsOfType<ZembrookMinigameCustomChordfallNoteController>()); // no more notes
    }

    // The pointer's path over the lane buttons (x = -2, 0, 2 at z 0), a plain box at (0, 3, 0) and open space.
    public static TheoryData<string, string[], string> InputCases => new()
    {
        { "down on a button presses it", new[] { "down 0" }, "0" },
        { "sliding on presses the next and keeps the first", new[] { "down 0", "held 2" }, "0,2" },
        { "a collider without a button changes nothing", new[] { "down 0", "held box" }, "0" },
        { "held over nothing lets go of all", new[] { "down 0", "held 1", "held air" }, "" },
        { "the release lets go of all", new[] { "down 0", "held 1", "up 1" }, "" },
        { "a press on the box presses nothing", new[] { "down box", "held 1" }, "1" },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void Lane_buttons_follow_the_held_pointer(string because, string[] path, string pressed)
    {
        using var f = new HeadlessFixture();
        // Notes appear far off at z 8, so they stay clear of the buttons during these few frames.
        var rig = MinigameRigs.BuildChordfall(f, 8f, 0);
        rig.Game.CustomStart();
        var input = f.Input();
        // The whole path is queued ahead, entry i delayed by i frames, so the pointer is at one
        // place per frame. A "held" entry only moves the pointer and leaves the button as the
        // entries before it set it.
        for (int i = 0; i < path.Length; i++)
        {
            var parts = path[i].Split(' ');
            var at = parts[1] switch
            {
                "box" => MinigameRigs.ScreenOf(rig.Camera, rig.Blocker.Transform.Position),
                "air" => new Vector2(20f, 900f),
                _ => rig.ScreenOfButton(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
            };
            input.MoveTo(at, i);
            if (parts[0] == "down") input.PressButton(0, i);
            if (parts[0] == "up") input.ReleaseButton(0, i);
        }
        // One frame more than the path has entries, so the last entry has taken effect before the
        // check.
        f.Step(path.Length + 1);

        Assert.True(pressed == Pressed(rig), because + ": pressed " + Pressed(rig));
        // A pressed button also shows it: its pad sits one unit lower.
        if (pressed.Contains('0')) Assert.Equal(new Vector3(0f, -1f, 0f), rig.Buttons[0].Transform.Find("Pad")!.LocalPosition);
    }

    [Fact]
    public void A_note_passing_its_lane_unheld_is_removed_below_the_line_and_costs_nothing()
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildChordfall(f, 2f, 0, 2);
        // The test runs for 1.3 s, so the second note is never due.
        rig.Game._delayBetweenNotes = 10f; // one note only
        rig.Game.CustomStart();
        var note = Assert.Single(rig.Game.NoteInstanceList);
        // The note may come in either of the two lanes, so the wrong one is worked out from the
        // note itself.
        int otherLane = note.NoteID == 0 ? 2 : 0;
        f.Input().MoveTo(rig.ScreenOfButton(otherLane)).PressButton(0); // the wrong lane held all along
        // The note falls 2 units per second from z 2, so it is at the line after 1 s and at about
        // -0.6 after 1.3 s, past the limit of -0.5.
        f.StepSeconds(1f); // z 0: inside the zone
        Assert.True(note.IsAlive);
        f.StepSeconds(0.3f); // below -0.5
        Assert.False(note.IsAlive);
        Assert.Empty(rig.Game.NoteInstanceList);
        Assert.Equal((0, StateType.Playing), (rig.Game.CurrentCount, rig.Game.CurrentState));
        Assert.Equal("0 / 10", rig.Text.Text);
    }

    /// <summary>
    /// Each fault is put in before CustomStart, and the play ends as lost in place of running
    /// without a way to win. The continue button is still offered, so the player can go on.
    /// </summary>
    [Theory]
    [InlineData("empty", "the note list is empty")]
    [InlineData("lane", "is for lane 5, which has no button")]
    [InlineData("goal", "the goal count 0 is below 1")]
    public void Content_that_cannot_be_played_is_logged_and_lost_after_the_setup(string fault, string error)
    {
        using var f = new HeadlessFixture();
        var rig = MinigameRigs.BuildChordfall(f, 8f, 0);
        if (fault == "empty") rig.Game._noteDataList.Clear();
        if (fault == "lane")
        {
            // Built as a template, like the notes the controller copies, so the stray is not
            // itself a note in the scene. It is added after a valid entry, which shows that one
            // bad entry is enough to lose.
            using (f.Runtime.BeginTemplateBuild())
            {
                var stray = new SceneObject("Stray Note");
                stray.AddComponent<ZembrookMinigameCustomChordfallNoteController>()._noteID = 5;
                rig.Game._noteDataList.Add(new ZembrookMinigameCustomChordfallController.NoteData
                    { RootTransform = rig.Game._noteDataList[0].RootTransform, Template = stray });
            }
        }
        if (fault == "goal") rig.Game._goalCount = 0;

        rig.Game.CustomStart();
        f.Step();

        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.Equal(0f, rig.Game.Score);
        Assert.Empty(rig.Game.NoteInstanceList);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Contains(f.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }
}
