/*
 * Checks touch and mouse gestures from scripted input up to the events SwipeGestureRecognizer
 * raises, the conversions of SwipeDirection, and SwipeChoiceController, which steps an item index
 * on completed swipes. Recognizer builds a scene and writes the raised events to a journal of
 * strings; a test then scripts input, steps past its last frame and compares the whole journal, so
 * order, values and unwanted events are covered at once. Choice does the same for the controller,
 * whose tests invoke the recognizer's event directly and need no touches. Script frames count from
 * where the script is written, at 1/60 s each unless FrameDelta is set.
 */
using System.Numerics;
using Platform;
using Testing;
using static World.Tests.InputTestKit;
using Tracking = SwipeGestureRecognizer.SwipeTrackingType;

namespace World.Tests;

public class SwipeTests
{
    /// <summary>
    /// Sits halfway up the 960 px screen, which leaves room for a travel of 200 px up or down.
    /// </summary>
    private static readonly Vector2 Start = new(270f, 480f);

    /// <summary>
    /// The configure callback runs while the scene is built, before the first frame. The journal's
    /// listeners are attached afterwards, and one idle frame passes before the caller scripts any
    /// input.
    /// </summary>
    private static (SwipeGestureRecognizer r, List<string> journal) Recognizer(HeadlessFixture f, Action<SwipeGestureRecognizer>? configure = null)
    {
        SwipeGestureRecognizer r = null!;
        f.BuildScene(_ =>
        {
            r = new SceneObject("Swipes").AddComponent<SwipeGestureRecognizer>();
            configure?.Invoke(r);
        });
        var journal = new List<string>();
        r.OnSwipeStarted.AddListener(p => journal.Add("started " + P(p)));
        r.OnSwipeMoved.AddListener(p => journal.Add("moved " + P(p)));
        r.OnSwipeCompleted.AddListener(d => journal.Add("swipe " + d));
        r.OnSwipeCompletedVector.AddListener(v => journal.Add("travel " + P(v)));
        r.OnTapCompleted.AddListener(() => journal.Add("tap"));
        r.OnSwipeEnded.AddListener(() => journal.Add("ended"));
        r.OnSwipeCancelled.AddListener(() => journal.Add("cancelled"));
        f.Step();
        return (r, journal);
    }

    // Travel of 200 px (over the tenth of the 960 px screen) at the boundary angles.
    [Theory]
    [InlineData(Tracking.FourDirections, 200f, 200f, SwipeDirection.Right)] // 45
    [InlineData(Tracking.FourDirections, -200f, 200f, SwipeDirection.Up)] // 135
    [InlineData(Tracking.FourDirections, -200f, 0f, SwipeDirection.Left)] // 180
    [InlineData(Tracking.FourDirections, 200f, -200f, SwipeDirection.Down)] // -45
    [InlineData(Tracking.FourDirections, -200f, -200f, SwipeDirection.Down)] // -135
    [InlineData(Tracking.FourDirections, 0f, 200f, SwipeDirection.Up)]
    [InlineData(Tracking.FourDirections, 200f, 0f, SwipeDirection.Right)]
    [InlineData(Tracking.LeftRight, 200f, 200f, SwipeDirection.Right)]
    [InlineData(Tracking.LeftRight, -200f, 200f, SwipeDirection.Left)]
    [InlineData(Tracking.LeftRight, -200f, 0f, SwipeDirection.Left)]
    [InlineData(Tracking.LeftRight, 200f, -200f, SwipeDirection.Right)]
    [InlineData(Tracking.LeftRight, -200f, -200f, SwipeDirection.Left)]
    [InlineData(Tracking.LeftRight, 0f, 200f, SwipeDirection.Left)] // straight up
    [InlineData(Tracking.LeftRight, 0f, -200f, SwipeDirection.Left)] // straight down
    [InlineData(Tracking.UpDown, 200f, 200f, SwipeDirection.Up)]
    [InlineData(Tracking.UpDown, -200f, 200f, SwipeDirection.Up)]
    [InlineData(Tracking.UpDown, -200f, 0f, SwipeDirection.Up)] // straight left
    [InlineData(Tracking.UpDown, 200f, 0f, SwipeDirection.Up)] // straight right
    [InlineData(Tracking.UpDown, 200f, -200f, SwipeDirection.Down)]
    [InlineData(Tracking.UpDown, -200f, -200f, SwipeDirection.Down)]
    public void A_swipe_is_classified_by_its_angle(Tracking tracking, float dx, float dy, SwipeDirection expected)
    {
        // The rows fix who owns each boundary. With four directions Right runs from above -45 up
        // to and including 45, Up from there through 135, Left beyond that to 180, and Down from
        // -135 to -45. With two directions the straight-across cases fall to Left and to Up.
        using var f = new HeadlessFixture();
        var (_, journal) = Recognizer(f, r => r.TrackingType = tracking);
        var end = Start + new Vector2(dx, dy);
        // The move comes at frame 4, about 0.067 s after the touch, late enough to pass the
        // minimum time. The lift at frame 5 adds nothing to the journal, because the swipe is
        // already complete.
        f.Input().TouchBegan(1, Start).TouchMoved(1, end, 4).TouchEnded(1, end, 5);
        f.Step(7);
        Assert.Equal(new[] { "started (270,480)", "moved " + P(end), "swipe " + expected, "travel " + P(new Vector2(dx, dy)) }, journal);
    }

    [Fact]
    public void No_swipe_before_the_minimum_time_then_the_travel_counts_from_the_start()
    {
        // Frames of 0.02 s put the moves at 0.02, 0.04, 0.06 and 0.08 s, on either side of the
        // minimum time. The first move already covers 150 px, so time alone holds the swipe back.
        using var f = new HeadlessFixture { FrameDelta = 0.02f };
        var (r, journal) = Recognizer(f);
        f.Input().TouchBegan(1, Start).TouchMoved(1, Start + new Vector2(150f, 0f), 1)
            .TouchMoved(1, Start + new Vector2(160f, 0f), 2).TouchMoved(1, Start + new Vector2(170f, 10f), 3)
            .TouchMoved(1, Start + new Vector2(250f, 10f), 4);
        f.Step(6);
        // 0.02 s and 0.04 s are too soon; at 0.06 s the swipe is made; later moves raise nothing.
        Assert.Equal(new[]
        {
            "started (270,480)", "moved (420,480)", "moved (430,480)", "moved (440,490)", "swipe Right", "travel (170,10)",
        }, journal);
        // Tracking stops with the completed swipe although the finger is still down, which is why
        // the move to 250 px leaves no entry.
        Assert.False(r.IsTrackingMoves);
    }

    [Fact]
    public void A_short_travel_is_no_swipe()
    {
        using var f = new HeadlessFixture();
        var (r, journal) = Recognizer(f);
        // The needed travel is a tenth of 960 px, 96 px, and this one is 95. At frame 6 the
        // minimum time has passed, so distance is what prevents the swipe, and the finger remains
        // tracked.
        f.Input().TouchBegan(1, Start).TouchMoved(1, Start + new Vector2(0f, 95f), 6);
        f.Step(8);
        Assert.Equal(new[] { "started (270,480)", "moved (270,575)" }, journal);
        Assert.True(r.IsTrackingMoves);
    }

    /// <summary>
    /// Each entry holds a label, the input script and the full journal it must produce. Ten frames
    /// last 0.17 s and twenty 0.33 s, either side of the quarter second for a tap. A tap is
    /// followed by "ended", whereas a completed swipe or a cancelled touch is not.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInputSource>, string[]> EndCases => new()
    {
        {
            "a finger lifted within a quarter second is a tap",
            s => s.TouchBegan(1, Start).TouchEnded(1, Start, 10), // 10 frames of 1/60 s
            new[] { "started (270,480)", "tap", "ended" }
        },
        {
            "a long press without travel only ends",
            s => s.TouchBegan(1, Start).TouchEnded(1, Start, 20),
            new[] { "started (270,480)", "ended" }
        },
        {
            "a swiped touch ends silently",
            s => s.TouchBegan(1, Start).TouchMoved(1, Start + new Vector2(0f, 300f), 4).TouchEnded(1, Start + new Vector2(0f, 300f), 6),
            new[] { "started (270,480)", "moved (270,780)", "swipe Up", "travel (0,300)" }
        },
        {
            "a cancelled touch is cancelled, not ended",
            s => s.TouchBegan(1, Start).TouchCanceled(1, Start, 2),
            new[] { "started (270,480)", "cancelled" }
        },
        {
            "only the first finger counts",
            s => s.TouchBegan(1, Start).TouchBegan(2, new Vector2(100f, 100f)).TouchMoved(2, new Vector2(100f, 500f), 4)
                .TouchMoved(1, Start + new Vector2(-300f, 0f), 6),
            new[] { "started (270,480)", "moved (-30,480)", "swipe Left", "travel (-300,0)" }
        },
        {
            "the mouse is the first touch",
            s => s.MoveTo(Start).PressButton(0).MoveTo(Start + new Vector2(0f, -200f), 4).ReleaseButton(0, 5),
            new[] { "started (270,480)", "moved (270,280)", "swipe Down", "travel (0,-200)" }
        },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void How_a_touch_ends(string name, Action<ScriptedInputSource> script, string[] expected)
    {
        _ = name;
        using var f = new HeadlessFixture();
        var (r, journal) = Recognizer(f);
        script(f.Input());
        // Runs past the latest scripted event, at frame 20, so tracking must be over in every
        // case. In the two-finger case no finger is lifted; there the completed swipe ends it.
        f.Step(25);
        Assert.Equal(expected, journal);
        Assert.False(r.IsTrackingMoves);
    }

    [Fact]
    public void Taps_and_swipes_are_timed_in_real_time_while_the_game_is_paused_by_time_scale()
    {
        using var f = new HeadlessFixture();
        var (_, journal) = Recognizer(f);
        // Stops game time after the setup frame. Measured in game time the 0.4 s press would last
        // zero seconds and count as a tap, and the second touch would never reach the minimum time
        // for a swipe.
        Time.TimeScale = 0f;
        f.Input().TouchBegan(1, Start).TouchEnded(1, Start, 24) // 0.4 s: too long for a tap
            .TouchBegan(1, Start, 26).TouchMoved(1, Start + new Vector2(200f, 0f), 30);
        f.Step(32);
        Assert.Equal(new[] { "started (270,480)", "ended", "started (270,480)", "moved (470,480)", "swipe Right", "travel (200,0)" }, journal);
    }

    /// <summary>
    /// Three phases share one recognizer, and the journal is cleared between them. Without the
    /// duration limit a press of 40 frames, 0.67 s, is still a tap; with UseTap off a quick lift
    /// only ends; with CanUpdate off the touch raises nothing.
    /// </summary>
    [Fact]
    public void Tap_options_and_the_update_switch()
    {
        using var f = new HeadlessFixture();
        var (r, journal) = Recognizer(f, r => r.UseMaxTouchDurationForTap = false);
        f.Input().TouchBegan(1, Start).TouchEnded(1, Start, 40);
        f.Step(42);
        Assert.Equal(new[] { "started (270,480)", "tap", "ended" }, journal);

        journal.Clear();
        r.UseTap = false;
        f.Input().TouchBegan(1, Start).TouchEnded(1, Start, 2);
        f.Step(4);
        Assert.Equal(new[] { "started (270,480)", "ended" }, journal);

        journal.Clear();
        r.CanUpdate = false;
        f.Input().TouchBegan(1, Start).TouchEnded(1, Start, 2);
        f.Step(4);
        Assert.Empty(journal);
    }

    [Fact]
    public void Cancelling_by_hand_stops_the_track_and_always_announces_it()
    {
        using var f = new HeadlessFixture();
        var (r, journal) = Recognizer(f);
        // Nothing is being tracked yet, and the cancellation is announced all the same: it is the
        // first journal entry.
        r.CancelSwipe();
        f.Input().TouchBegan(1, Start).TouchMoved(1, Start + new Vector2(200f, 0f), 6);
        // Two frames deliver the touch but not the move at frame 6. The cancel in between must
        // make that move silent, though it is long enough and late enough for a swipe.
        f.Step(2);
        r.CancelSwipe();
        f.Step(6);
        Assert.Equal(new[] { "cancelled", "started (270,480)", "cancelled" }, journal);
        Assert.Same(r, SwipeGestureRecognizer.Instance);
    }

    /// <summary>
    /// The columns are the grid step, the direction on the ground plane, where up becomes +z and y
    /// stays zero, and a half turn in degrees about the horizontal axis across the movement: x for
    /// Up and Down, z for Left and Right, with opposite signs for opposite directions.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.Up, 0, 1, 0f, 0f, 1f, 180f, 0f, 0f)]
    [InlineData(SwipeDirection.Down, 0, -1, 0f, 0f, -1f, -180f, 0f, 0f)]
    [InlineData(SwipeDirection.Right, 1, 0, 1f, 0f, 0f, 0f, 0f, -180f)]
    [InlineData(SwipeDirection.Left, -1, 0, -1f, 0f, 0f, 0f, 0f, 180f)]
    public void Direction_tables(SwipeDirection d, int gx, int gy, float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector2Int(gx, gy), d.ToVector2Int());
        Assert.Equal(new Vector3(x, y, z), d.ToVector3XZ());
        Assert.Equal(new Vector3(ex, ey, ez), d.ToVector3RotationEuler());
    }

    /// <summary>
    /// The match is exact, without trimming or folding case. Whatever isn't one of the four
    /// lower-case words, null included, becomes Right.
    /// </summary>
    [Theory]
    [InlineData("up", SwipeDirection.Up)]
    [InlineData("down", SwipeDirection.Down)]
    [InlineData("left", SwipeDirection.Left)]
    [InlineData("right", SwipeDirection.Right)]
    [InlineData("Up", SwipeDirection.Right)]
    [InlineData(" left", SwipeDirection.Right)]
    [InlineData("", SwipeDirection.Right)]
    [InlineData(null, SwipeDirection.Right)]
    public void Layout_words_to_directions(string? text, SwipeDirection expected) =>
        Assert.Equal(expected, SwipeDirectionUtilities.ToSwipeDirection(text));

    /// <summary>
    /// The listener is attached while the scene is being built, so that raised also holds the
    /// refresh made on enabling. Tests interested in later changes clear the list first.
    /// </summary>
    private static (SwipeGestureRecognizer r, SwipeChoiceController c, List<int> raised) Choice(HeadlessFixture f, Action<SwipeChoiceController> configure)
    {
        SwipeGestureRecognizer r = null!;
        SwipeChoiceController c = null!;
        var raised = new List<int>();
        f.BuildScene(_ =>
        {
            r = new SceneObject("Swipes").AddComponent<SwipeGestureRecognizer>();
            c = new SceneObject("Choice").AddComponent<SwipeChoiceController>();
            c.SwipeGestureRecognizer = r;
            c.OnCurrentItemIndexChanged.AddListener(raised.Add);
            configure(c);
        });
        f.Step();
        return (r, c, raised);
    }

    /// <summary>
    /// ItemCount stays at its default of five, so the valid indices are 0 to 4. Looping wraps from
    /// 0 to 4 and back; without it the index stops at the end and nothing is announced. Up and Down
    /// leave the choice alone.
    /// </summary>
    [Theory]
    [InlineData(true, 0, SwipeDirection.Left, 4, true)]
    [InlineData(false, 0, SwipeDirection.Left, 0, false)]
    [InlineData(true, 4, SwipeDirection.Right, 0, true)]
    [InlineData(false, 4, SwipeDirection.Right, 4, false)]
    [InlineData(false, 2, SwipeDirection.Right, 3, true)]
    [InlineData(false, 2, SwipeDirection.Left, 1, true)]
    [InlineData(true, 2, SwipeDirection.Up, 2, false)]
    [InlineData(true, 2, SwipeDirection.Down, 2, false)]
    public void Swipes_step_the_choice(bool loop, int from, SwipeDirection swipe, int expected, bool announced)
    {
        using var f = new HeadlessFixture();
        var (r, c, raised) = Choice(f, c =>
        {
            c.LoopItems = loop;
            c.CurrentItemIndex = from;
        });
        Assert.Equal(new[] { from }, raised); // enabling refreshes
        raised.Clear();
        r.OnSwipeCompleted.Invoke(swipe);
        Assert.Equal(expected, c.CurrentItemIndex);
        Assert.Equal(announced ? new[] { expected } : Array.Empty<int>(), raised);
    }

    /// <summary>
    /// With a count of zero or below there is no index to wrap or clamp to. Each of the two swipes
    /// must leave the index at 0, raise nothing and log one warning that names the setting.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, -2)]
    public void A_choice_without_items_changes_nothing_and_warns(bool loop, int count)
    {
        using var f = new HeadlessFixture();
        var (r, c, raised) = Choice(f, c =>
        {
            c.LoopItems = loop;
            c.ItemCount = count;
        });
        raised.Clear();
        r.OnSwipeCompleted.Invoke(SwipeDirection.Right);
        r.OnSwipeCompleted.Invoke(SwipeDirection.Left);
        Assert.Equal(0, c.CurrentItemIndex);
        Assert.Empty(raised);
        Assert.Equal(2, f.Warnings.Length);
        Assert.All(f.Warnings, w => Assert.Contains("ItemCount", w));
    }

    /// <summary>
    /// The recognizer sits on an object of its own and survives. The listener count must drop from
    /// 1 to 0 once the choice is destroyed and a frame has passed, and a later swipe must neither
    /// raise a change nor log a warning.
    /// </summary>
    [Fact]
    public void A_destroyed_choice_stops_listening_to_the_recognizer_that_outlives_it()
    {
        using var f = new HeadlessFixture();
        var (r, c, raised) = Choice(f, _ => { });
        Assert.Equal(1, r.OnSwipeCompleted.GetListenerCount());
        EngineObject.Destroy(c.SceneObject);
        f.Step();
        Assert.Equal(0, r.OnSwipeCompleted.GetListenerCount());
        raised.Clear();
        r.OnSwipeCompleted.Invoke(SwipeDirection.Right);
        Assert.Empty(raised);
        Assert.Empty(f.Warnings);
    }
}
