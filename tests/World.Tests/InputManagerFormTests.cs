/*
 * Drives several forms of pointer input with scripted mouse moves and presses and checks the
 * events they raise: a drag, a press, an on-screen joystick and an aim with two sliders. Helper
 * methods build the scene, step one frame and return the parts a test needs; Setup, called by the
 * helper or by the test, then begins the input. Events go into lists that are compared whole, so
 * their order counts too. Input is scripted by frame, counted from when it is queued, so the steps
 * taken must cover the script.
 */
using System.Numerics;
using Platform;
using Testing;
using static World.Tests.InputTestKit;

namespace World.Tests;

public class InputManagerFormTests
{
    /// <summary>
    /// The caller's configure runs while the scene is built, so its options are in place before the
    /// first frame, and Setup comes after that frame. The manager is already set up when it is
    /// returned, so callers add their listeners before they queue input.
    /// </summary>
    private static T Manager<T>(HeadlessFixture f, Action<T>? configure = null) where T : GameplayBehaviourInputManagerBase, new()
    {
        T m = null!;
        f.BuildScene(_ =>
        {
            m = new SceneObject("Input").AddComponent<T>();
            m.CheckPointerOverObjects = false;
            configure?.Invoke(m);
        });
        f.Step();
        m.Setup();
        return m;
    }

    [Fact]
    public void A_drag_reports_its_steps_from_the_last_move_and_from_the_press()
    {
        using var f = new HeadlessFixture();
        var m = Manager<GameplayBehaviourInputManagerDraggable>(f);
        var journal = new List<string>();
        m.OnDragPressed.AddListener(p => journal.Add("pressed " + P(p)));
        m.OnDragChangedDeltaFromLastMove.AddListener(d => journal.Add("step " + P(d)));
        m.OnDragChangedDelta.AddListener(d => journal.Add("delta " + P(d)));
        m.OnDragChangedNewPosition.AddListener(p => journal.Add("at " + P(p)));
        m.OnDragReleased.AddListener(() => journal.Add("released"));
        m.OnDragReleasedPosition.AddListener(p => journal.Add("released at " + P(p)));

        // Press at (0,0), then (10,0), (15,5) and (15,5) again: the held mouse moves every frame.
        f.Input().MoveTo(Vector2.Zero).PressButton(0).MoveTo(new Vector2(10f, 0f), 1).MoveTo(new Vector2(15f, 5f), 2).ReleaseButton(0, 4);
        // Four frames run the press, both moves and the frame without a move. The release, due on
        // frame 4, waits for the next step, so the held state can be read in between.
        f.Step(4);
        Assert.Equal(new Vector3(15f, 5f, 0f), m.DraggedVector);
        Assert.Equal(new Vector3(15f, 5f, 0f), m.PreviousDraggedPosition);
        f.Step();

        // A step is measured from the last position and a delta from the press: after (10,0), a
        // move to (15,5) is a step of (5,5) and a delta of (15,5). The frame at rest still
        // reports, with a step of (0,0).
        Assert.Equal(new[]
        {
            "pressed (0,0)",
            "step (10,0)", "delta (10,0)", "at (10,0)",
            "step (5,5)", "delta (15,5)", "at (15,5)",
            "step (0,0)", "delta (15,5)", "at (15,5)",
            "released", "released at (15,5)",
        }, journal);
        Assert.Equal(Vector3.Zero, m.PressPosition);
        Assert.Equal(new Vector3(15f, 5f, 0f), m.CurrentDraggedPosition);
    }

    [Fact]
    public void The_press_form_announces_every_touch_that_begins()
    {
        using var f = new HeadlessFixture();
        var m = Manager<InputManagerPressDown>(f);
        var touches = new List<string>();
        m.OnTouch.AddListener(p => touches.Add(P(p)));
        f.Input().Drag(new Vector2(10f, 20f), new Vector2(90f, 20f), 4).Click(new Vector2(300f, 400f), delay: 7);
        // Ten frames cover the four of the drag and the click at 7; the drag's later positions, up
        // to (90,20), must not be reported as touches.
        f.Step(10);
        Assert.Equal(new[] { "(10,20)", "(300,400)" }, touches);
    }

    private sealed class JoystickRig
    {
        public GameplayBehaviourInputManagerJoystick Manager = null!;
        public JoystickController Knob = null!;
        public RectTransform Base = null!;
    }

    private static JoystickRig Joystick(HeadlessFixture f, bool keepVisible)
    {
        var rig = new JoystickRig();
        f.BuildScene(_ =>
        {
            var canvas = Canvas();
            rig.Base = Rect("Base", canvas.Transform, new Vector2(100f, 100f), new Vector2(200f, 200f), new Vector2(0.5f, 0.5f));
            var knob = Rect("Knob", rig.Base, Vector2.Zero, new Vector2(80f, 80f), new Vector2(0.5f, 0.5f));
            rig.Knob = knob.SceneObject.AddComponent<JoystickController>();
            rig.Knob.UseOnlyCustomDrag = true;
            var m = rig.Manager = new SceneObject("Input").AddComponent<GameplayBehaviourInputManagerJoystick>();
            m.CheckPointerOverObjects = false;
            m.Joystick = rig.Knob;
            m.JoystickRoot = rig.Base.SceneObject;
            m.JoystickBaseTransform = rig.Base;
            m.KeepJoystickVisibleInGameplay = keepVisible;
            // One flag sets both options: a joystick that stays in view goes back to its place
            // when released, while a hidden one stays where the touch left it.
            m.ResetJoystickRootOnTouchEnd = keepVisible;
        });
        f.Step();
        return rig;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_joystick_follows_a_touch_anywhere_on_screen_and_reports_the_knob(bool keepVisible)
    {
        using var f = new HeadlessFixture();
        var rig = Joystick(f, keepVisible);
        var journal = new List<string>();
        rig.Manager.OnJoystickDeltaChanged.AddListener(d => journal.Add("delta " + P(d)));
        rig.Manager.OnJoystickReleased.AddListener(() => journal.Add("released"));
        rig.Manager.Setup();
        Assert.Equal(keepVisible, rig.Base.SceneObject.ActiveSelf);

        // Frame 0 presses at (300,400), frame 1 goes 50 sideways, frame 2 goes 250 up and frame 3
        // lets go. Over a reach of 100 those are 0.5 and, held to the edge, 1. The sideways part
        // is expected as positive although the touch goes left.
        f.Input().MoveTo(new Vector2(300f, 400f)).PressButton(0).MoveTo(new Vector2(250f, 400f), 1)
            .MoveTo(new Vector2(300f, 650f), 2).ReleaseButton(0, 3);
        f.Step();
        Assert.True(rig.Base.SceneObject.ActiveSelf);
        // The base jumps to the touch, so offsets are measured from where the press came down and
        // not from (100,100).
        Assert.Equal(new Vector3(300f, 400f, 0f), rig.Base.Position);
        f.Step(2);
        Assert.Equal(new Vector3(300f, 500f, 0f), rig.Knob.Transform.Position); // 250 up, held to the range
        f.Step();

        // The press raises no delta of its own, and letting go reports a zero delta before the
        // release event, so a listener sees the stick centred first.
        var expected = new List<string> { "delta (0.5,0)", "delta (0,1)", "delta (0,0)", "released" };
        Assert.Equal(expected, journal);
        Assert.Equal(Vector2.Zero, rig.Knob.DeltaOffset);
        Assert.Equal(keepVisible, rig.Base.SceneObject.ActiveSelf);
        // Kept visible, the joystick goes back where it stood; otherwise it stays where it was hidden.
        Assert.Equal(keepVisible ? new Vector3(100f, 100f, 0f) : new Vector3(300f, 400f, 0f), rig.Base.Position);

        journal.Clear();
        // Stopping hides the base even when it is kept visible, and sends one more zero delta but
        // no second release.
        rig.Manager.Stop();
        Assert.False(rig.Base.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "delta (0,0)" }, journal);
    }

    [Fact]
    public void A_joystick_that_may_not_be_used_ignores_touches()
    {
        using var f = new HeadlessFixture();
        var rig = Joystick(f, false);
        // Switched off before Setup, so input is refused from the start; the six steps below cover
        // the whole three-frame drag.
        rig.Manager.CanUseInput = false;
        int events = 0;
        rig.Manager.OnJoystickDeltaChanged.AddListener(_ => events++);
        rig.Manager.OnJoystickReleased.AddListener(() => events++);
        rig.Manager.Setup();
        f.Input().Drag(new Vector2(300f, 400f), new Vector2(200f, 400f), 3);
        f.Step(6);
        Assert.Equal(0, events);
        Assert.False(rig.Base.SceneObject.ActiveSelf);
    }

    private sealed class AimRig
    {
        public InputManagerDoubleAxisAim Aim = null!;
        public Canvas Canvas = null!;
        public CanvasGroup Group = null!;
        public Slider Horizontal = null!, Vertical = null!;
        public RectTransform HorizontalHandle = null!, VerticalHandle = null!, Target = null!;
    }

    private static AimRig Aim(HeadlessFixture f, float period = 1f)
    {
        var rig = new AimRig();
        f.BuildScene(_ =>
        {
            rig.Canvas = Canvas("Aiming");
            rig.Group = rig.Canvas.SceneObject.AddComponent<CanvasGroup>();
            var root = rig.Canvas.Transform;
            rig.Horizontal = Rect("Horizontal", root, new Vector2(100f, 100f), new Vector2(300f, 20f)).SceneObject.AddComponent<Slider>();
            rig.HorizontalHandle = Rect("Handle", rig.Horizontal.Transform, Vector2.Zero, new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
            rig.Horizontal.HandleRect = rig.HorizontalHandle;
            rig.Vertical = Rect("Vertical", root, new Vector2(450f, 100f), new Vector2(20f, 300f)).SceneObject.AddComponent<Slider>();
            rig.Vertical.Direction = Slider.SliderDirection.BottomToTop;
            rig.VerticalHandle = Rect("Handle", rig.Vertical.Transform, Vector2.Zero, new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
            rig.Vertical.HandleRect = rig.VerticalHandle;
            rig.Target = Rect("Target", root, new Vector2(10f, 10f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
            var center = Rect("Center", root, new Vector2(270f, 480f), new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));

            var aim = rig.Aim = new SceneObject("Aim").AddComponent<InputManagerDoubleAxisAim>();
            aim.AimingCanvas = rig.Canvas;
            aim.CanvasGroup = rig.Group;
            aim.SliderHorizontal = rig.Horizontal;
            aim.SliderVertical = rig.Vertical;
            aim.HorizontalHandleTransform = rig.HorizontalHandle;
            aim.VerticalHandleTransform = rig.VerticalHandle;
            aim.TargetTransform = rig.Target;
            aim.CenterTransform = center;
            // Passed on unchecked, so the period test can hand in zero, a negative number or NaN
            // and leave the correction to the component.
            aim.Period = period;
        });
        f.Step();
        return rig;
    }

    [Fact]
    public void The_aim_runs_hidden_horizontal_vertical_fading_hidden_and_fires_the_marker()
    {
        using var f = new HeadlessFixture();
        var rig = Aim(f);
        var aim = rig.Aim;
        Assert.False(rig.Canvas.Enabled);
        Assert.False(rig.Vertical.SceneObject.ActiveSelf);
        var states = new List<DoubleAxisStateType> { aim.CurrentState };
        var fired = new List<Vector3>();
        aim.OnAimComplete.AddListener(fired.Add);

        aim.Setup();
        Assert.True(rig.Canvas.Enabled);
        Assert.Equal(new Vector3(250f, 480f, 0f), rig.Target.Position); // the horizontal handle's x, the centre's y
        // Two short presses: the one on frame 20 stops the horizontal slider and starts the
        // vertical one, the one on frame 40 stops that and fires. The rest of the 120 frames,
        // about two seconds in all, leaves time to fade.
        f.Input().PressButton(0, 20).ReleaseButton(0, 21).PressButton(0, 40).ReleaseButton(0, 41);
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            bool changed = aim.CurrentState != states[^1];
            if (changed) states.Add(aim.CurrentState);
            if (aim.CurrentState == DoubleAxisStateType.Aim1) Assert.Equal(rig.HorizontalHandle.Position.X, rig.Target.Position.X);
            // The press that starts the vertical slider ends that frame's update; the marker follows from the next.
            if (aim.CurrentState == DoubleAxisStateType.Aim2 && !changed)
            {
                Assert.True(rig.Vertical.SceneObject.ActiveSelf);
                Assert.Equal(rig.VerticalHandle.Position.Y, rig.Target.Position.Y);
            }
            if (aim.CurrentState == DoubleAxisStateType.Fading) Assert.InRange(rig.Group.Alpha, 0f, 1f);
        }

        Assert.Equal(new[] { DoubleAxisStateType.Hidden, DoubleAxisStateType.Aim1, DoubleAxisStateType.Aim2, DoubleAxisStateType.Fading, DoubleAxisStateType.Hidden }, states);
        var shot = Assert.Single(fired);
        // The handles stand still once stopped, so their final places can be compared with the
        // shot: x from one, y from the other.
        Assert.Equal(new Vector3(rig.HorizontalHandle.Position.X, rig.VerticalHandle.Position.Y, 0f), shot);
        Assert.Equal(0f, shot.Z);
        // The shot is also logged, and it arrives in the fixture's error list; the numbers are
        // formatted with the invariant culture so that the expected text does not depend on the
        // machine's settings.
        Assert.Equal("On fire (" + shot.X.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ", "
            + shot.Y.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ", 0.00)", Assert.Single(f.Errors));
        Assert.Equal(0f, rig.Group.Alpha);
        Assert.False(rig.Canvas.Enabled);
        Assert.False(rig.Vertical.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Stopping_the_aim_hides_it_at_once()
    {
        using var f = new HeadlessFixture();
        var rig = Aim(f);
        rig.Aim.Setup();
        // A single click is enough to go from the horizontal to the vertical stage, so the stop
        // comes in mid-aim.
        f.Input().Click(new Vector2(10f, 10f));
        f.Step(5);
        Assert.Equal(DoubleAxisStateType.Aim2, rig.Aim.CurrentState);
        // No step follows, so Stop itself has to hide everything, without the fade.
        rig.Aim.Stop();
        Assert.Equal(DoubleAxisStateType.Hidden, rig.Aim.CurrentState);
        Assert.False(rig.Canvas.Enabled);
        Assert.False(rig.Vertical.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-3f, 0.01f)]
    [InlineData(float.NaN, 0.01f)]
    [InlineData(0.5f, 0.5f)]
    public void A_period_below_a_hundredth_of_a_second_is_raised_to_it(float period, float expected)
    {
        using var f = new HeadlessFixture();
        var rig = Aim(f, period);
        rig.Aim.Setup();
        f.Step(3);
        // NaN fails every less-than test, so a plain check for a period under 0.01 would let it
        // through; the third row covers that.
        Assert.Equal(expected, rig.Aim.Period);
        // The range also rejects NaN, which sorts below 0, so a slider value spoiled by a bad
        // period shows up here.
        Assert.InRange(rig.Horizontal.Value, 0f, 1f);
    }
}
