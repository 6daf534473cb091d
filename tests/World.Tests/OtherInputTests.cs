/*
 * Checks components driven by input: a joystick knob, a value turned by dragging or by keys, a
 * pointer that moves a target, a keyboard shortcut, a press relay and the shared pointer position.
 * Pointer and touch tests queue their events on f.Input(), where an optional number says how many
 * frames later an event falls, and f.Step then plays the queue against the scene. Results are read
 * from the component, from a listener's count or from the moves a recording target collects.
 */
using System.Numerics;
using Platform;
using Testing;
using static World.Tests.InputTestKit;

namespace World.Tests;

/// <summary>Writes every step it is moved by.</summary>
public class RecordingMovable : Behaviour, IProxyMovable
{
    /// <summary>
    /// One entry per call, in order and with zero moves kept, so tests can check how often the
    /// target was moved as well as how far.
    /// </summary>
    public readonly List<Vector2> Moves = new();

    public void MoveBy(Vector2 delta) => Moves.Add(delta);
}

public class OtherInputTests
{
    private static JoystickController Knob(HeadlessFixture f, Action<JoystickController>? configure = null)
    {
        JoystickController knob = null!;
        f.BuildScene(_ =>
        {
            var canvas = Canvas();
            var joystickBase = Rect("Base", canvas.Transform, new Vector2(300f, 300f), new Vector2(200f, 200f), new Vector2(0.5f, 0.5f));
            // Placed 30 and -20 off the centre so that the centring on enable has something to
            // correct.
            var rt = Rect("Knob", joystickBase, new Vector2(30f, -20f), new Vector2(80f, 80f), new Vector2(0.5f, 0.5f));
            knob = rt.SceneObject.AddComponent<JoystickController>();
            configure?.Invoke(knob);
        });
        return knob;
    }

    /// <summary>
    /// DeltaOffset is the knob's travel divided by the range, with x reversed and y not: at (340,
    /// 330) the travel (40, 30) over 100 gives (-0.4, 0.3). Fractions are cut off towards zero, so
    /// 300.6 and 299.4 both leave the knob at 300, where rounding would give 301 and 299.
    /// </summary>
    [Theory]
    [InlineData(AxisOption.Both, 100, 50f, 300f, 200f, 300f, 1f, 0f)] // 250 px left: held at the range
    [InlineData(AxisOption.Both, 100, 340f, 330f, 340f, 330f, -0.4f, 0.3f)]
    [InlineData(AxisOption.OnlyHorizontal, 100, 340f, 390f, 340f, 300f, -0.4f, 0f)]
    [InlineData(AxisOption.OnlyVertical, 100, 340f, 390f, 300f, 390f, 0f, 0.9f)]
    [InlineData(AxisOption.Both, 100, 300.6f, 299.4f, 300f, 300f, 0f, 0f)] // whole pixels only
    [InlineData(AxisOption.Both, 0, 50f, 300f, 300f, 300f, 0f, 0f)] // no range: no movement, no NaN
    [InlineData(AxisOption.Both, -5, 50f, 300f, 300f, 300f, 0f, 0f)]
    public void The_knob_follows_a_drag_within_its_range(AxisOption axes, int range, float px, float py, float kx, float ky, float dx, float dy)
    {
        using var f = new HeadlessFixture();
        var knob = Knob(f, k =>
        {
            k.AxesToUse = axes;
            k.MovementRange = range;
        });
        Assert.Equal(new Vector3(300f, 300f, 0f), knob.Transform.Position); // centred on its base when enabled
        knob.CustomDrag(new Vector2(px, py));
        Assert.Equal(new Vector3(kx, ky, 0f), knob.Transform.Position);
        Assert.Equal(dx, knob.DeltaOffset.X, 5);
        Assert.Equal(dy, knob.DeltaOffset.Y, 5);
        knob.ResetDrag();
        Assert.Equal(new Vector3(300f, 300f, 0f), knob.Transform.Position);
        Assert.Equal(Vector2.Zero, knob.DeltaOffset);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Interface_drags_move_the_knob_unless_only_custom_drags_do(bool onlyCustom, bool moves)
    {
        using var f = new HeadlessFixture();
        JoystickController knob = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvas = Canvas();
            var joystickBase = Rect("Base", canvas.Transform, new Vector2(300f, 300f), new Vector2(200f, 200f), new Vector2(0.5f, 0.5f));
            var rt = Rect("Knob", joystickBase, Vector2.Zero, new Vector2(80f, 80f), new Vector2(0.5f, 0.5f));
            // The image gives the event system something to hit, so that real pointer events reach
            // the knob. The Knob helper has neither, because its test calls CustomDrag directly.
            rt.SceneObject.AddComponent<Image>();
            knob = rt.SceneObject.AddComponent<JoystickController>();
            knob.UseOnlyCustomDrag = onlyCustom;
        });
        // The press falls in frame 0 and the moves in frames 1 and 2. They end 40 px left of the
        // centre, which with x reversed and a range of 100 is an offset of +0.4.
        f.Input().MoveTo(new Vector2(300f, 300f)).PressButton(0).MoveTo(new Vector2(280f, 300f), 1).MoveTo(new Vector2(260f, 300f), 2);
        f.Step(4);
        Assert.Equal(moves ? new Vector2(0.4f, 0f) : Vector2.Zero, knob.DeltaOffset);
        f.Input().ReleaseButton(0);
        f.Step();
        Assert.Equal(Vector2.Zero, knob.DeltaOffset);
        Assert.Equal(new Vector3(300f, 300f, 0f), knob.Transform.Position);
    }

    private static HorizontalPositionInput Horizontal(HeadlessFixture f, Action<HorizontalPositionInput>? configure = null)
    {
        HorizontalPositionInput h = null!;
        f.BuildScene(_ =>
        {
            h = new SceneObject("Ring").AddComponent<HorizontalPositionInput>();
            configure?.Invoke(h);
        });
        // One frame runs before the component is handed back, so the delays a test queues
        // afterwards count from the second frame.
        f.Step();
        return h;
    }

    /// <summary>
    /// A drag adds 1 per pixel, then comes the clamp and then a single wrap: 990 + 30 = 1020, held
    /// at 1000, less 360 is 640. Only one turn is taken off, so the result may stay above 360. The
    /// two ends differ: 360 is kept and -360 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 20f, 10f)]
    [InlineData(-350f, -20f, -10f)]
    [InlineData(340f, 20f, 360f)] // exactly one turn stays
    [InlineData(-340f, -20f, 0f)] // exactly minus one turn wraps
    [InlineData(100f, 25f, 125f)]
    [InlineData(990f, 30f, 640f)] // clamped to 1000, then wrapped
    public void A_drag_turns_the_value_and_it_wraps_once_after_the_clamp(float start, float drag, float expected)
    {
        using var f = new HeadlessFixture();
        var h = Horizontal(f, h => h.CurrentValue = start);
        // The pointer also rises 40 px, which must not change the value.
        f.Input().MoveTo(new Vector2(200f, 100f)).PressButton(0).MoveTo(new Vector2(200f + drag, 140f), 1).ReleaseButton(0, 2);
        f.Step(4);
        Assert.Equal(expected, h.CurrentValue, 4);
    }

    [Fact]
    public void A_mouse_held_still_keeps_the_value()
    {
        using var f = new HeadlessFixture();
        var h = Horizontal(f, h => h.CurrentValue = 100f);
        // The 25 px are travelled in frame 1 and the button stays down until frame 8. Adding the
        // distance from the press point in every frame would run past 125.
        f.Input().MoveTo(new Vector2(200f, 100f)).PressButton(0).MoveTo(new Vector2(225f, 100f), 1).ReleaseButton(0, 8);
        f.Step(10);
        Assert.Equal(125f, h.CurrentValue, 4);
    }

    [Fact]
    public void Drag_speed_limits_fingers_and_the_input_switch()
    {
        using var f = new HeadlessFixture();
        var h = Horizontal(f, h =>
        {
            h.Speed = 2f;
            h.TouchInputSpeed = 0.5f;
            h.MinMaxXLimits = new Vector2(-50f, 50f);
        });
        // The two speeds multiply to 2 * 0.5 = 1 per pixel. The first move of 30 px gives 30; the
        // second, of 70 px, would make 100 and is held at the limit of 50.
        f.Input().TouchBegan(3, new Vector2(100f, 100f)).TouchMoved(3, new Vector2(130f, 100f), 1).TouchMoved(3, new Vector2(200f, 100f), 2);
        f.Step(2);
        Assert.Equal(30f, h.CurrentValue, 4);
        f.Step();
        Assert.Equal(50f, h.CurrentValue, 4);
        h.CanUseInput = false;
        // With input on, these 200 px to the left would take the value down to the lower limit of
        // -50.
        f.Input().TouchMoved(3, new Vector2(0f, 100f));
        f.Step();
        Assert.Equal(50f, h.CurrentValue, 4);
        h.ResetPosition();
        Assert.Equal(0f, h.CurrentValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_keyboard_axis_turns_the_value_every_physics_step(bool raw)
    {
        // One physics step per frame; the axis read in a frame's update drives the steps of the next frames.
        using var f = new HeadlessFixture { FrameDelta = 0.02f };
        var h = Horizontal(f, h => h.UseKeyboardAxisRaw = raw);
        f.Hold(KeyCode.RightArrow);
        f.Step(11);
        if (raw) Assert.Equal(20f, h.CurrentValue, 3); // 10 steps of 100/s x 0.02 s
        else Assert.InRange(h.CurrentValue, 1f, 20f); // the smoothed axis ramps up
        f.Release(KeyCode.RightArrow);
        f.Hold(KeyCode.LeftArrow);
        // 60 steps are 1.2 s, about 120 units at the full rate, which is enough to undo a gain of
        // at most 20 and go below 0. The smoothed axis first has to come back through 0.
        f.Step(60);
        Assert.True(h.CurrentValue < 0f);
    }

    /// <summary>
    /// Builds camera, manager, target and mover, runs one frame and then calls Setup by hand. With
    /// movable false the mover is handed the camera, a behaviour that does not implement
    /// IProxyMovable.
    /// </summary>
    private static (ProxyMovableMouseInputController mover, RecordingMovable target) Mover(HeadlessFixture f, Vector3 cameraEuler, bool movable = true)
    {
        ProxyMovableMouseInputController mover = null!;
        RecordingMovable target = null!;
        f.BuildScene(_ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.Transform.EulerAngles = cameraEuler;
            var manager = new SceneObject("Camera Service").AddComponent<CameraManager>();
            manager.Camera = cam;
            target = new SceneObject("Box").AddComponent<RecordingMovable>();
            mover = new SceneObject("Mover").AddComponent<ProxyMovableMouseInputController>();
            mover.IProxyMovableBehaviour = movable ? target : cam;
            mover.Speed = 2f;
        });
        f.Step();
        mover.Setup();
        return (mover, target);
    }

    [Fact]
    public void The_pointer_moves_the_target_by_its_travel_on_the_plane_z0()
    {
        using var f = new HeadlessFixture();
        var (_, target) = Mover(f, Vector3.Zero);
        var cm = CameraManager.Instance!;
        var a = new Vector3(270f, 480f, 0f);
        var b = new Vector3(320f, 500f, 0f);
        // The press in frame 0 only sets the starting point. Frame 1 gives the travel, frame 2 a
        // zero move because the button is still down, and after the release in frame 3 the jump in
        // frame 4 adds nothing.
        f.Input().MoveTo(new Vector2(a.X, a.Y)).PressButton(0).MoveTo(new Vector2(b.X, b.Y), 1).ReleaseButton(0, 3).MoveTo(Vector2.Zero, 4);
        f.Step(6);
        // Worked out through the same camera, so no screen size or field of view is written into
        // the test; 2 is the mover's speed.
        var step = (cm.GetZ0WorldPosition(b) - cm.GetZ0WorldPosition(a)) * 2f;
        Assert.Equal(new[] { new Vector2(step.X, step.Y), Vector2.Zero }, target.Moves);
        // Keeps the comparison above from passing on two zero moves.
        Assert.True(step.X > 0f && step.Y > 0f);
    }

    [Fact]
    public void A_ray_parallel_to_the_plane_moves_nothing()
    {
        using var f = new HeadlessFixture();
        var (_, target) = Mover(f, new Vector3(0f, 90f, 0f)); // looking along +x
        // The ray through the screen centre runs straight along the view direction, parallel to
        // the plane; a pointer off to the side could give a ray that meets it. The pointer
        // therefore stays on this point.
        var centre = new Vector2(270f, 480f);
        f.Input().MoveTo(centre).PressButton(0).MoveTo(centre, 1).ReleaseButton(0, 3);
        f.Step(5);
        Assert.Empty(target.Moves);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_component_that_cannot_be_moved_is_reported_once()
    {
        using var f = new HeadlessFixture();
        var (_, target) = Mover(f, Vector3.Zero, movable: false);
        // The drag lasts several frames, yet just one error may be logged.
        f.Input().Drag(new Vector2(100f, 100f), new Vector2(200f, 200f), 3);
        f.Step(6);
        Assert.Empty(target.Moves);
        Assert.Contains("is not an IProxyMovable", Assert.Single(f.Errors));
    }

    [Theory]
    [InlineData(new[] { KeyCode.LeftShift }, new[] { KeyCode.Space }, 1)] // shift held, then space
    [InlineData(new KeyCode[0], new[] { KeyCode.Space, KeyCode.LeftShift }, 1)] // both in one frame
    [InlineData(new KeyCode[0], new[] { KeyCode.Space }, 0)] // no shift
    [InlineData(new[] { KeyCode.Space, KeyCode.LeftShift }, new KeyCode[0], 0)] // space held, not pressed
    public void A_shortcut_fires_when_its_key_goes_down_with_every_listed_key_held(KeyCode[] heldBefore, KeyCode[] pressed, int expected)
    {
        using var f = new HeadlessFixture();
        KeyboardEngineEventTrigger trigger = null!;
        f.BuildScene(_ =>
        {
            trigger = new SceneObject("Shortcut").AddComponent<KeyboardEngineEventTrigger>();
            // Space is not set here: the cases rely on it being the component's own trigger key,
            // with shift as the one listed key.
            trigger._keyCodeDownList.Add(KeyCode.LeftShift);
        });
        int fired = 0;
        trigger.OnTriggered.AddListener(() => fired++);
        foreach (var k in heldBefore) f.Input().Press(k);
        // Two frames turn the first keys from just pressed into held.
        f.Step(2);
        // Drops whatever fired while the first keys went down: in the last case shift and space
        // are pressed together there, which by the second case fires once.
        fired = 0;
        foreach (var k in pressed) f.Input().Press(k);
        // The keys stay down for three frames, so a shortcut that fired on every held frame would
        // count 3.
        f.Step(3);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void A_press_on_the_element_is_relayed()
    {
        using var f = new HeadlessFixture();
        PointerDownHandler handler = null!;
        f.BuildScene(_ =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var rt = Rect("Button", Canvas().Transform, new Vector2(100f, 100f), new Vector2(100f, 100f));
            rt.SceneObject.AddComponent<Image>();
            handler = rt.SceneObject.AddComponent<PointerDownHandler>();
        });
        int presses = 0;
        handler.OnPointerDown.AddListener(() => presses++);
        // The first and third clicks land on the element and the one at (400, 400) misses it,
        // which leaves 2. The delays keep the clicks frames apart.
        f.Input().Click(new Vector2(150f, 150f)).Click(new Vector2(400f, 400f), delay: 3).Click(new Vector2(120f, 180f), delay: 6);
        f.Step(9);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void The_first_touch_or_the_mouse_gives_the_pointer_position()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => { });
        // The mouse still stands at (10, 20) when the touch begins, so the second result shows
        // that a touch goes before the mouse. Finger id 2 shows that the first touch need not have
        // id 0.
        f.Input().MoveTo(new Vector2(10f, 20f)).TouchBegan(2, new Vector2(300f, 400f), 1);
        f.Step();
        Assert.Equal(new Vector3(10f, 20f, 0f), CrossMobileInputUtilityQor.GetFirstMouseTouchPosition);
        f.Step();
        Assert.Equal(new Vector3(300f, 400f, 0f), CrossMobileInputUtilityQor.GetFirstMouseTouchPosition);
    }
}
