/*
 * Tests how keys, mouse buttons, touches, axes, scroll and typed text turn into per-frame input
 * state. Events are scripted on the fixture or pushed straight into In.Feed, and nothing can be
 * read from them until the next Step begins a frame. The tests then compare the down, held and up
 * flags, touch phases and axis values frame by frame. Some checks repeat a read through the static
 * Input facade, which must agree with the runtime's own InputState. The last test drives frames by
 * hand to prove that they allocate no memory.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests.IO;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    /// <summary>
    /// Three similar names are in use: In is the state being tested, _f.Input() is the script that
    /// feeds it, and Input is the static facade.
    /// </summary>
    private InputState In => _f.Runtime.Input;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the three flags together so that one comparison checks a whole frame: (true, true,
    /// false) is the frame of the press, (false, true, false) a later held frame, and (false,
    /// false, true) the frame of the release.
    /// </summary>
    private (bool down, bool held, bool up) Key(KeyCode k) => (In.GetKeyDown(k), In.GetKey(k), In.GetKeyUp(k));
    private (bool down, bool held, bool up) Button(int b) => (In.GetMouseButtonDown(b), In.GetMouseButton(b), In.GetMouseButtonUp(b));

    /// <summary>
    /// Down and up each last exactly one frame, and a key already counts as not held in its up
    /// frame. A second press while held must not produce another down.
    /// </summary>
    [Fact]
    public void Key_down_held_up_over_frames()
    {
        _f.Hold(KeyCode.Space);
        _f.Step();
        Assert.Equal((true, true, false), Key(KeyCode.Space));
        Assert.True(In.AnyKey);
        Assert.True(In.AnyKeyDown);
        _f.Step();
        Assert.Equal((false, true, false), Key(KeyCode.Space));
        Assert.True(In.AnyKey);
        Assert.False(In.AnyKeyDown);
        _f.Input().Press(KeyCode.Space); // repeat while held: ignored
        _f.Step();
        Assert.Equal((false, true, false), Key(KeyCode.Space));
        _f.Release(KeyCode.Space);
        _f.Step();
        Assert.Equal((false, false, true), Key(KeyCode.Space));
        Assert.False(In.AnyKey);
        _f.Step();
        Assert.Equal((false, false, false), Key(KeyCode.Space));
        Assert.Equal((false, false, false), Key(KeyCode.Return));
    }

    [Fact]
    public void Mouse_buttons_are_independent()
    {
        _f.Input().PressButton(1).PressButton(2);
        _f.Step();
        Assert.Equal((false, false, false), Button(0));
        Assert.Equal((true, true, false), Button(1));
        Assert.Equal((true, true, false), Button(2));
        Assert.Equal(0, In.TouchCount); // only the primary button is a touch
        _f.Input().ReleaseButton(2);
        _f.Step();
        Assert.Equal((false, true, false), Button(1));
        Assert.Equal((false, false, true), Button(2));
        // Button numbers outside the known range read as not pressed instead of throwing.
        Assert.False(In.GetMouseButton(3));
        Assert.False(In.GetMouseButton(-1));
    }

    /// <summary>
    /// A release that arrives in the same frame as its press is put off to the next frame.
    /// Otherwise a quick tap would be over before game code could see it. The touch made from the
    /// primary button follows the same split, Began and then Ended.
    /// </summary>
    [Fact]
    public void Press_and_release_inside_one_frame_read_as_down_then_up()
    {
        _f.Input().PressAndRelease(KeyCode.E).QuickClick(new Vector2(5, 6));
        _f.Step();
        Assert.Equal((true, true, false), Key(KeyCode.E));
        Assert.Equal((true, true, false), Button(0));
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).Phase);
        _f.Step();
        Assert.Equal((false, false, true), Key(KeyCode.E));
        Assert.Equal((false, false, true), Button(0));
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 6), In.GetTouch(0).Position);
        _f.Step();
        Assert.Equal((false, false, false), Button(0));
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void A_double_click_inside_one_frame_spreads_over_four_frames_with_tap_counts()
    {
        // Two clicks are four button changes, and each gets a frame of its own: down, up, down,
        // up, with the fifth frame idle. Tap counts are read on the down frames only, where the
        // second click at the same spot counts as tap 2.
        _f.Input().QuickClick(new Vector2(50, 50)).QuickClick(new Vector2(50, 50));
        var seen = new List<(bool, bool, bool)>();
        var taps = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            _f.Step();
            seen.Add(Button(0));
            if (In.GetMouseButtonDown(0)) taps.Add(In.GetTouch(0).TapCount);
        }
        Assert.Equal(new[] { (true, true, false), (false, false, true), (true, true, false), (false, false, true), (false, false, false) }, seen);
        Assert.Equal(new[] { 1, 2 }, taps);
    }

    /// <summary>
    /// Only the repeated changes of one key are spread out: down, up and down again take three
    /// frames, and the fourth shows the key held. Scroll amounts are summed into the first frame, 1
    /// + 2 = 3, and text and scroll are cleared after one frame.
    /// </summary>
    [Fact]
    public void Host_events_fed_between_frames_latch_in_order_at_the_next_frame()
    {
        var feed = In.Feed;
        feed.KeyDown(KeyCode.A);
        feed.KeyUp(KeyCode.A);
        feed.KeyDown(KeyCode.A);
        feed.Char('a');
        feed.Scroll(new Vector2(0, 1));
        feed.Scroll(new Vector2(0, 2));
        _f.Step();
        Assert.Equal((true, true, false), Key(KeyCode.A));
        Assert.Equal(new Vector2(0, 3), In.MouseScrollDelta); // other events do not wait for the key
        Assert.Equal("a", In.InputString);
        _f.Step();
        Assert.Equal((false, false, true), Key(KeyCode.A));
        Assert.Equal(Vector2.Zero, In.MouseScrollDelta);
        Assert.Equal("", In.InputString);
        _f.Step();
        Assert.Equal((true, true, false), Key(KeyCode.A));
        _f.Step();
        Assert.Equal((false, true, false), Key(KeyCode.A));
    }

    [Fact]
    public void Primary_button_is_the_first_touch_through_a_drag()
    {
        // Four moves cover 40 units, so each is 10. With one frame for the press and one for the
        // release that makes the six frames of the loop, and the release frame has no movement of
        // its own.
        _f.Drag(new Vector2(10, 20), new Vector2(50, 20), 4);
        var phases = new List<TouchPhase>();
        var deltas = new List<Vector2>();
        for (int i = 0; i < 6; i++)
        {
            _f.Step();
            Assert.Equal(1, In.TouchCount);
            var t = In.GetTouch(0);
            Assert.Equal(0, t.FingerId);
            Assert.Equal(new Vector3(t.Position, 0), In.MousePosition);
            phases.Add(t.Phase);
            deltas.Add(t.DeltaPosition);
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(10, 0), new Vector2(10, 0), new Vector2(10, 0), new Vector2(10, 0), Vector2.Zero }, deltas);
        Assert.Equal(new Vector2(50, 20), In.GetTouch(0).Position);
        Assert.True(In.GetMouseButtonUp(0));
        _f.Step();
        Assert.Equal(0, In.TouchCount);
        // A touch index is valid only below TouchCount, so asking for touch 0 when there is none
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(0));
    }

    [Fact]
    public void Held_button_without_movement_is_stationary()
    {
        _f.Input().MoveTo(new Vector2(3, 4)).PressButton(0);
        // The first frame is Began; only the second can be Stationary.
        _f.Step(2);
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, In.GetTouch(0).DeltaPosition);
        Assert.Equal(1, In.GetTouch(0).TapCount);
    }

    [Fact]
    public void A_scripted_cancel_ends_the_finger_as_canceled()
    {
        var s = _f.Input();
        // The delay counts frames after the next one: 0 is the first Step, 1 the second. After two
        // steps the finger shows Canceled at its last position, and the move in the third frame
        // must not bring it back.
        s.TouchBegan(4, new Vector2(10, 10));
        s.TouchCanceled(4, new Vector2(12, 10), delay: 1);
        s.TouchMoved(4, new Vector2(30, 10), delay: 2); // nothing left to move
        _f.Step(2);
        Assert.Equal(1, In.TouchCount);
        Assert.Equal((4, TouchPhase.Canceled, new Vector2(12, 10)), (In.GetTouch(0).FingerId, In.GetTouch(0).Phase, In.GetTouch(0).Position));
        _f.Step();
        Assert.Equal(0, In.TouchCount);
    }

    /// <summary>
    /// The mouse touch comes first with finger id 0, and real fingers follow with their own ids.
    /// </summary>
    [Fact]
    public void Real_fingers_follow_the_mouse_touch()
    {
        var s = _f.Input();
        s.MoveTo(new Vector2(1, 1)).PressButton(0).TouchBegan(3, new Vector2(100, 100));
        s.TouchMoved(3, new Vector2(110, 100), delay: 1);
        s.TouchEnded(3, new Vector2(110, 100), delay: 1); // moved and ended in one frame
        _f.Step();
        Assert.Equal(2, In.TouchCount);
        Assert.Equal(0, In.GetTouch(0).FingerId);
        Assert.Equal((3, TouchPhase.Began), (In.GetTouch(1).FingerId, In.GetTouch(1).Phase));
        _f.Step();
        // A finger that moves and ends in one frame reports Ended but keeps the movement, from 100
        // to 110, so a drag does not lose its last step.
        Assert.Equal((TouchPhase.Ended, new Vector2(10, 0)), (In.GetTouch(1).Phase, In.GetTouch(1).DeltaPosition));
        // Turning multi-touch off hides the extra finger at once, without a new frame. After it is
        // on again, the next Step drops the ended finger, and the held mouse button remains as the
        // only touch.
        In.MultiTouchEnabled = false;
        Assert.Equal(1, In.TouchCount);
        In.MultiTouchEnabled = true;
        _f.Step();
        Assert.Equal(1, In.TouchCount);
    }

    /// <summary>
    /// Held keys with the expected horizontal and vertical values. Opposite keys cancel to 0, and
    /// two keys for the same direction still give 1, not 2.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> RawAxisCases => new()
    {
        { new KeyCode[0], 0, 0 },
        { new[] { KeyCode.D }, 1, 0 },
        { new[] { KeyCode.RightArrow }, 1, 0 },
        { new[] { KeyCode.A }, -1, 0 },
        { new[] { KeyCode.LeftArrow }, -1, 0 },
        { new[] { KeyCode.A, KeyCode.D }, 0, 0 },
        { new[] { KeyCode.D, KeyCode.RightArrow }, 1, 0 },
        { new[] { KeyCode.W }, 0, 1 },
        { new[] { KeyCode.UpArrow, KeyCode.A }, -1, 1 },
        { new[] { KeyCode.S }, 0, -1 },
        { new[] { KeyCode.DownArrow, KeyCode.W }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RawAxisCases))]
    public void Raw_axes_from_keys(KeyCode[] held, float horizontal, float vertical)
    {
        foreach (var k in held) _f.Hold(k);
        _f.Step();
        Assert.Equal(horizontal, In.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, In.GetAxisRaw("Vertical"));
        Assert.Equal(vertical, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Smoothed_axis_moves_at_three_units_per_second_and_snaps_on_reversal()
    {
        var values = new List<float>();
        // Runs n frames of 0.1 seconds, so the axis can move by 0.3 in each. Rounding to 4 digits
        // hides float drift that would break the exact comparisons.
        void Frames(int n) { for (int i = 0; i < n; i++) { _f.Step(1, 0.1f); values.Add(MathF.Round(In.GetAxis("Horizontal"), 4)); } }

        _f.Hold(KeyCode.D);
        Frames(5);
        // The fourth step would reach 1.2 and is held at 1.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f, 1f }, values);

        values.Clear();
        _f.Release(KeyCode.D);
        Frames(2);
        Assert.Equal(new[] { 0.7f, 0.4f }, values);

        values.Clear();
        _f.Hold(KeyCode.A); // reversing while still positive snaps to 0 first
        Frames(2);
        // The axis stood at 0.4. Going to 0 first gives -0.3 in this frame; without the snap it
        // would be 0.1 and the reversal would feel late.
        Assert.Equal(new[] { -0.3f, -0.6f }, values);
        Assert.Equal(-1f, In.GetAxisRaw("Horizontal"));

        values.Clear();
        _f.Runtime.Clock.TimeScale = 0f; // unscaled time drives the axis
        Frames(1);
        Assert.Equal(new[] { -0.9f }, values);
    }

    /// <summary>
    /// Four reads use three unknown names, since the second read of Jump logs nothing new. Axis
    /// names are case-sensitive, so horizontal in lower case counts as unknown.
    /// </summary>
    [Fact]
    public void Unknown_axis_logs_once_per_name_and_reads_zero()
    {
        _f.Step();
        Assert.Equal(0f, In.GetAxis("Jump"));
        Assert.Equal(0f, In.GetAxisRaw("Jump"));
        Assert.Equal(0f, Input.GetAxis("Fire"));
        Assert.Equal(0f, In.GetAxis("horizontal"));
        Assert.Equal(3, _f.Log.Count(LogLevel.Error));
        Assert.True(_f.Log.Contains(LogLevel.Error, "\"Jump\""));
    }

    [Fact]
    public void Typed_characters_last_one_frame()
    {
        _f.Type("hé!").Type("x", delay: 1);
        _f.Step();
        Assert.Equal("hé!", In.InputString);
        Assert.Equal("hé!", Input.InputString);
        Assert.Equal("hé!", new string(In.InputChars));
        _f.Step();
        Assert.Equal("x", In.InputString);
        _f.Step();
        // Same compares references, so a frame without typing must return a shared string instead
        // of building one.
        Assert.Same("", In.InputString);
    }

    /// <summary>
    /// Bad button and key codes must not throw or count as pressed, and the pair leaves one logged
    /// error. The rest checks that the facade reports the same press, click and scroll as the state
    /// behind it.
    /// </summary>
    [Fact]
    public void Facade_and_events_for_bad_codes()
    {
        In.Feed.MouseButtonDown(9);
        In.Feed.KeyDown((KeyCode)9999);
        _f.Step();
        Assert.Equal(1, _f.Log.Count(LogLevel.Error));
        Assert.False(Input.AnyKey);

        _f.Press(KeyCode.F5);
        _f.Click(new Vector2(7, 8), 0);
        _f.Input().Scroll(new Vector2(0, -1));
        _f.Step();
        Assert.True(Input.GetKeyDown(KeyCode.F5) && Input.GetKey(KeyCode.F5) && !Input.GetKeyUp(KeyCode.F5));
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        Assert.Equal(new Vector3(7, 8, 0), Input.MousePosition);
        Assert.Equal(new Vector2(0, -1), Input.MouseScrollDelta);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.True(Input.AnyKeyDown);
        _f.Step();
        // Press and Click release by themselves, so the up flags appear one frame later with no
        // further script call.
        Assert.True(Input.GetKeyUp(KeyCode.F5) && Input.GetMouseButtonUp(0));
    }

    /// <summary>
    /// Changes the input on each poll, pressing on even polls and releasing on odd ones, with the
    /// pointer moving and the wheel turning each time. That keeps the code for changes busy instead
    /// of measuring idle frames.
    /// </summary>
    private sealed class BusySource : IInputSource
    {
        private int _frame;
        public void Poll(InputFeed feed)
        {
            _frame++;
            feed.MousePosition(new Vector2(_frame, _frame));
            if ((_frame & 1) == 0) { feed.KeyDown(KeyCode.D); feed.MouseButtonDown(0); feed.Char('k'); }
            else { feed.KeyUp(KeyCode.D); feed.MouseButtonUp(0); }
            feed.Scroll(new Vector2(0, 1));
        }
    }

    [Fact]
    public void Frames_allocate_nothing()
    {
        In.Source = new BusySource();
        // One frame runs before measuring, so that one-time setup is not counted.
        _f.Step(); // first-frame lookups
        var input = In;
        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sink = 0;
        for (int i = 0; i < 200; i++)
        {
            // BeginFrame and EndFrame are called directly instead of through Step, which leaves
            // the rest of the runtime out of the measurement.
            input.BeginFrame();
            sink += Input.GetAxis("Horizontal") + Input.GetAxisRaw("Vertical") + Input.MousePosition.X + Input.MouseScrollDelta.Y;
            if (Input.GetKey(KeyCode.D) || Input.GetMouseButtonDown(0) || Input.AnyKeyDown) sink += 1;
            if (Input.TouchCount > 0) sink += Input.GetTouch(0).Position.X;
            // Typed characters arrive inside the measured loop, so reading the text must not build
            // a new string either.
            sink += Input.InputString.Length;
            input.EndFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Summing the reads and checking the total keeps them in use and shows that input really
        // arrived during the loop.
        Assert.True(sink > 0);
        Assert.Equal(0, allocated);
    }
}
