/*
 * Drives small test components through a headless scene: transformed bounds, sprite vertices,
 * reflection calls, value bars, sliders, free flight, particle removal and click navigation. The
 * rig helpers build a scene, step one frame so the components have started, and return the fixture
 * together with the objects under test. The caller takes over the fixture and disposes it. Input
 * is simulated through the fixture and takes effect as frames are stepped, so the number of steps
 * is part of several expected results. Theory tables hold the cases, with the arithmetic behind
 * them in the expected values.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Publisher.Tests;

/// <summary>The desk-test drivers: bounds, sprite geometry, reflection, bars, sliders, free flight, the particle
/// kill and click-to-navigate.</summary>
public class DeskTestDriverTests
{
    /// <summary>
    /// Used for the box turned by 45 degrees, whose half size along x and y is (1 + 2) / √2, about
    /// 2.12.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>
    /// The expected box encloses the turned one along the axes. Turning 90 degrees about y swaps
    /// the x and z half sizes, so (1, 2, 3) becomes (3, 2, 1); at 45 degrees about z both x and y
    /// take in a share of 1 and 2; scaling x by 2 doubles the first.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Turns => new()
    {
        // name, euler, scale, expected extents of a (1, 2, 3) half-size box
        { "identity", Vector3.Zero, Vector3.One, new Vector3(1, 2, 3) },
        { "90 about y", new Vector3(0, 90, 0), Vector3.One, new Vector3(3, 2, 1) },
        { "45 about z", new Vector3(0, 0, 45), Vector3.One, new Vector3(3 / Root2, 3 / Root2, 3) },
        { "scale x 2", Vector3.Zero, new Vector3(2, 1, 1), new Vector3(2, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TransformBounds_keeps_the_centre_and_gives_the_turned_boxs_half_size(string name, Vector3 euler, Vector3 scale, Vector3 extents)
    {
        using var f = new HeadlessFixture();
        var o = new SceneObject(name);
        o.Transform.EulerAngles = euler;
        o.Transform.LocalScale = scale;
        // Bounds takes a full size, so (2, 4, 6) means half sizes (1, 2, 3). The centre has to
        // come back unchanged even when the transform turns or scales.
        var b = DebugTestColliderBounds.TransformBounds(o.Transform, new Bounds(new Vector3(4, 5, 6), new Vector3(2, 4, 6)));
        Assert.Equal(new Vector3(4, 5, 6), b.Center);
        Assert.True(Vector3.Distance(extents, b.Extents) < 1e-4f, name + ": " + b.Extents);
    }

    [Fact]
    public void Recalculate_reads_the_collider_on_the_object_or_below()
    {
        using var f = new HeadlessFixture();
        DebugTestColliderBounds test = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Box");
            var child = new SceneObject("Child");
            child.Transform.SetParent(o.Transform, false);
            // The collider sits on the child alone, so the component has to look below its own
            // object to find it.
            child.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 6);
            o.Transform.EulerAngles = new Vector3(0, 90, 0);
            test = o.AddComponent<DebugTestColliderBounds>();
        });
        f.Step();
        test.Recalculate();
        // The raw bounds are those of the box already turned by 90 degrees, hence (3, 2, 1).
        // Passing them through the same turn swaps x and z again and gives (1, 2, 3).
        Assert.True(Vector3.Distance(new Vector3(3, 2, 1), test.RawBounds.Extents) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), test.TransformedBounds.Extents) < 1e-4f);
    }

    // A 40 x 20 pixel sprite at 10 pixels per unit, pivot in the centre.
    private static (HeadlessFixture f, SpriteMeshOverride test, Sprite sprite) SpriteRig()
    {
        var f = new HeadlessFixture();
        SpriteMeshOverride test = null!;
        // At 10 pixels per unit the sprite measures 4 x 2 units, and the centred pivot puts its
        // corners at (-2, -1) and (2, 1).
        var sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 10f);
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Sprite");
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            test = o.AddComponent<SpriteMeshOverride>();
        });
        f.Step();
        return (f, test, sprite);
    }

    /// <summary>
    /// Turns a vertex from units around the pivot into pixels from the left edge: x = 2 gives 2 *
    /// 10 + 0.5 * 40 = 40, and x = -2 gives 0.
    /// </summary>
    private static float PixelX(Sprite s, int vertex) => s.Vertices[vertex].X * s.PixelsPerUnit + s.Pivot.X * s.Rect.Width;

    [Fact]
    public void Each_press_of_the_override_button_walks_vertex_2_five_pixels_right_and_wraps_to_0()
    {
        var (f, test, sprite) = SpriteRig();
        // Takes ownership of the fixture from the rig, so it is disposed when the test ends.
        using var _ = f;
        Assert.Equal(new Rect(10, 50, 200, 30), test.buttonPos2);
        Assert.Equal(40f, PixelX(sprite, 2)); // the quad's top right corner: the first press wraps it
        var walk = new List<string>();
        // Screen positions count up from the bottom while the button rectangle counts down from
        // the top. A point 60 below the top lies inside its 50 to 80 range.
        var button = new Vector2(20, ScreenState.DefaultHeight - 60); // inside (10, 50, 200, 30) from the top
        for (int i = 0; i < 9; i++)
        {
            f.Click(button);
            f.Step(3);
            walk.Add(MathF.Round(PixelX(sprite, 2), 3).ToString(CultureInfo.InvariantCulture));
        }
        // From 35 the next step would reach 40, the sprite's width, and gives 0 instead. The
        // values stay from 0 to 35, and a full round takes eight presses.
        Assert.Equal("0 5 10 15 20 25 30 35 0", string.Join(" ", walk));
        // The other corners stay where they were.
        Assert.Equal(new Vector2(-2f, -1f), sprite.Vertices[0]);
        Assert.Equal(new Vector2(2f, -1f), sprite.Vertices[3]);
    }

    [Fact]
    public void Pattern_1_makes_four_triangles_meeting_at_the_centre_and_debug_draws_their_edges()
    {
        var (f, test, sprite) = SpriteRig();
        using var _ = f;
        test.SetPattern1();
        // Four triangles with three vertices of their own, none shared, so the index list is
        // simply 0 to 11.
        Assert.Equal(12, sprite.Vertices.Length);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (ushort)i), sprite.Triangles.ToArray());
        // The first triangle starts at the middle of the left edge with the centre as its second
        // vertex. Vertex 4, in the second triangle, is the top right corner.
        Assert.Equal(new Vector2(-2f, 0f), sprite.Vertices[0]);
        Assert.Equal(Vector2.Zero, sprite.Vertices[1]);
        Assert.Equal(new Vector2(2f, 1f), sprite.Vertices[4]);
        test.DrawDebug();
        var lines = f.Runtime.GetModule<RenderingModule>().DebugDraw;
        // Three edges for each of four triangles; an edge shared by two triangles is drawn twice.
        // No frame has passed since, so the full 100 is left on the timer.
        Assert.Equal(12, lines.LineCount);
        Assert.Equal(100f, lines.Lines[0].TimeLeft);
    }

    // ---- reflection

    private static (HeadlessFixture f, TestReflection test, TestReflectionTarget target, List<string> events) ReflectionRig(bool withTarget = true)
    {
        var f = new HeadlessFixture();
        // The component finds its target type by name through this list, so the type has to be
        // registered before a call is made.
        ReflectionAllowList.Register<TestReflectionTarget>();
        TestReflection test = null!;
        TestReflectionTarget target = null!;
        var events = new List<string>();
        f.BuildScene(_ =>
        {
            test = new SceneObject("Reflection").AddComponent<TestReflection>();
            test.ComponentName = nameof(TestReflectionTarget);
            test.FieldName = nameof(TestReflectionTarget.IntVariableName);
            test.PropertyName = nameof(TestReflectionTarget.IntPropertyName);
            test.MethodName = nameof(TestReflectionTarget.MethodName);
            // Leaves only the scene builder. The rig still returns, with a null target that the
            // caller must not use.
            if (!withTarget) return;
            target = new SceneObject("Target").AddComponent<TestReflectionTarget>();
            // The three listeners write to one list, so the order of events across field, property
            // and method can be checked too.
            target.OnIntVariableNameChanged.AddListener(v => events.Add("field " + v));
            target.OnIntPropertyNameChanged.AddListener(v => events.Add("property " + v));
            target.OnMethodCalled.AddListener(() => events.Add("method"));
        });
        f.Step();
        return (f, test, target, events);
    }

    [Fact]
    public void SetIntField_twice_sets_1_then_2_and_the_target_raises_once_per_changed_frame()
    {
        var (f, test, target, events) = ReflectionRig();
        using var _ = f;
        test.SetIntField();
        Assert.Equal(1, target.IntVariableName);
        f.Step();
        test.SetIntField();
        Assert.Equal(2, target.IntVariableName);
        f.Step(2);
        // These two calls write 3 and then 4. The target compares the field once a frame, so only
        // 4 is reported.
        test.SetIntField();
        test.SetIntField(); // two writes in one frame: one change seen
        f.Step();
        test.SetIntProperty();
        test.CallMethod();
        // The property and method events arrive without another step, unlike the field event,
        // which needs a frame to be noticed.
        Assert.Equal(new[] { "field 1", "field 2", "field 4", "property 1", "method" }, events);
        // The counter holds the value for the next write: it starts at 1 and has gone up once for
        // each of the four field writes.
        Assert.Equal(5, test.FieldIntValue);
        Assert.Equal(2, test.PropertyIntValue);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The first four cases end before a member is looked up: the name is unknown, not registered,
    /// or has no object in the scene. Only the last reaches the member lookup and fails there.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Misses => new()
    {
        // component name, member, target in the scene, an exception is logged
        { "NoSuchComponent", "IntVariableName", true, false },
        { "TestReflection", "FieldIntValue", true, false },   // exists, but not in the allow-list
        { "System.IO.File", "IntVariableName", true, false },
        { "TestReflectionTarget", "IntVariableName", false, false },
        { "TestReflectionTarget", "NoSuchMember", true, true },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_missing_type_or_object_does_nothing_silently_and_a_missing_member_logs_the_exception(string component, string member, bool withTarget, bool logged)
    {
        var (f, test, _, events) = ReflectionRig(withTarget);
        // The single underscore is already a discard in the line above, so the fixture gets a
        // different name to be disposed.
        using var __ = f;
        test.ComponentName = component;
        test.FieldName = test.PropertyName = test.MethodName = member;
        test.SetIntField();
        test.SetIntProperty();
        test.CallMethod();
        f.Step();
        Assert.Empty(events);
        // The counter moves on after a successful write only, so it keeps its first value of 1 in
        // each case, including the one that logs an exception.
        Assert.Equal(1, test.FieldIntValue);
        // Three calls, to the field, the property and the method, each log one exception when the
        // member is missing.
        Assert.Equal(logged ? 3 : 0, f.Log.Entries.Count(e => e.Exception != null));
        if (!logged) Assert.Empty(f.Errors);
    }

    // ---- bars and sliders

    private static Slider NewSlider(string name)
    {
        // The second argument gives the object a RectTransform. The fill object needs the same, or
        // the cast below would throw.
        var o = new SceneObject(name, true);
        var slider = o.AddComponent<Slider>();
        var fill = new SceneObject(name + " Fill", true);
        fill.Transform.SetParent(o.Transform, false);
        slider.FillRect = (RectTransform)fill.Transform;
        return slider;
    }

    [Fact]
    public void Negative_test_values_reach_both_bars_as_absolute_values_and_stay_positive()
    {
        using var f = new HeadlessFixture();
        TestMultipleValueUIBar multiple = null!;
        TestTripleValueUIBar triple = null!;
        f.BuildScene(_ =>
        {
            var bar = new SceneObject("Bar").AddComponent<MultipleValueUIBar>();
            for (int i = 0; i < 3; i++) bar.SliderList.Add(NewSlider("Segment " + i));
            multiple = bar.SceneObject.AddComponent<TestMultipleValueUIBar>();
            multiple.MultipleValueUIBar = bar;
            multiple.ValueList.AddRange(new[] { -1f, 1f, -2f });
            var three = new SceneObject("Triple").AddComponent<TripleValueUIBar>();
            three.LeftSlider = NewSlider("Left");
            three.MiddleSlider = NewSlider("Middle");
            three.RightSlider = NewSlider("Right");
            triple = three.SceneObject.AddComponent<TestTripleValueUIBar>();
            triple.TripleValueUIBar = three;
            triple.TestValues = new Vector3(-1f, -2f, 1f);
        });
        f.Step(2);
        Assert.Equal(new[] { 1f, 1f, 2f }, multiple.ValueList);
        // The absolute values 1, 1 and 2 add up to 4, and each segment shows the running total:
        // 1/4, 2/4 and 4/4. Segments drawn over each other thus end where the next share begins.
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, multiple.MultipleValueUIBar!.SliderList.Select(s => s.Value));
        Assert.Equal(new Vector3(1f, 2f, 1f), triple.TestValues);
        var t = triple.TripleValueUIBar!;
        // With 1, 2 and 1 out of 4, the left slider shows its share of 0.25, the middle one the
        // sum of left and middle, 0.75, and the right one just its own 0.25.
        Assert.Equal(new[] { 0.25f, 0.75f, 0.25f }, new[] { t.LeftSlider!.Value, t.MiddleSlider!.Value, t.RightSlider!.Value });
    }

    /// <summary>
    /// 2.5 rounds to 2 and 3.5 to 4, so both halves go to the even neighbour; rounding halves up
    /// would give 3 for the first. 0.4 gives 0 and 8.6 gives 9, the two ends of the slider. Delays
    /// are formatted with two decimals, so 1.234 shows as 1.23.
    /// </summary>
    public static TheoryData<float, HapticType, float, string> SliderValues => new()
    {
        { 2.5f, HapticType.Warning, 0f, "0.00" },
        { 3.5f, HapticType.LightImpact, 1.234f, "1.23" },
        { 0.4f, HapticType.Selection, 2.5f, "2.50" },
        { 8.6f, HapticType.None, 0.1f, "0.10" },
    };

    [Theory]
    [MemberData(nameof(SliderValues))]
    public void The_haptic_kind_slider_rounds_half_to_even_and_the_delay_shows_two_decimals(float mode, HapticType kind, float delay, string delayText)
    {
        using var f = new HeadlessFixture();
        TestVibrationManagerUI ui = null!;
        Slider modeSlider = null!, delaySlider = null!;
        f.BuildScene(_ =>
        {
            ui = new SceneObject("Vibration UI").AddComponent<TestVibrationManagerUI>();
            modeSlider = NewSlider("Mode");
            // The range has to be widened before values are set, since a slider limits its value
            // to its maximum and 8.6 could not be reached otherwise.
            modeSlider.MaxValue = 9f;
            delaySlider = NewSlider("Delay");
            delaySlider.MaxValue = 5f;
            ui.ModeSlider = modeSlider;
            ui.ModeDelaySlider = delaySlider;
            ui.ModeText = new SceneObject("Mode Text", true).AddComponent<Text>();
            ui.ModeDelayText = new SceneObject("Delay Text", true).AddComponent<Text>();
        });
        f.Step();
        Assert.Equal(HapticType.Selection, ui.Mode); // the slider's value at start
        Assert.Equal("0.00", ui.ModeDelayText!.Text);
        // Changed after the first frame, when the component is already listening. The results are
        // read without another step, so the change has to be handled at once.
        modeSlider.Value = mode;
        delaySlider.Value = delay;
        Assert.Equal(kind, ui.Mode);
        Assert.Equal(kind.ToString(), ui.ModeText!.Text);
        Assert.Equal(delayText, ui.ModeDelayText.Text);
    }

    [Fact]
    public void The_toggle_view_flips_its_own_toggle()
    {
        using var f = new HeadlessFixture();
        TestToggleView view = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Toggle", true);
            o.AddComponent<Toggle>().IsOn = true;
            view = o.AddComponent<TestToggleView>();
        });
        // The test does not assign the view's Toggle; the view has to find the one on its own
        // object. Two calls bring it back to on.
        view.Switch();
        Assert.False(view.Toggle!.IsOn);
        view.Switch();
        Assert.True(view.Toggle.IsOn);
    }

    // ---- free flight

    private static (HeadlessFixture f, PCMovementRotationController flight) Flight()
    {
        // A quarter second is exact in binary, so the sums and halvings below can be compared as
        // exact text.
        var f = new HeadlessFixture { FrameDelta = 0.25f };
        PCMovementRotationController flight = null!;
        f.BuildScene(_ => flight = new SceneObject("Flyer").AddComponent<PCMovementRotationController>());
        f.Step();
        return (f, flight);
    }

    [Fact]
    public void Held_Shift_grows_the_factor_up_to_MaxShift_and_after_release_it_halves_down_to_1()
    {
        var (f, flight) = Flight();
        using var _ = f;
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.LeftShift);
        var speeds = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            f.Step();
            speeds.Add(flight.Velocity.Z.ToString(CultureInfo.InvariantCulture));
        }
        // 25 x the held time (from 1, a quarter second a frame), capped at 100.
        Assert.Equal("31.25 37.5 43.75 50 56.25 62.5 68.75 75 81.25 87.5 93.75 100 100 100", string.Join(" ", speeds));
        // The held time keeps growing after the speed reaches its cap: 1 + 14 * 0.25 = 4.5.
        // Slowing down therefore starts from 4.5 and not from 4, where the cap was reached.
        Assert.Equal(4.5f, flight._totalShiftTime);
        f.Release(KeyCode.LeftShift);
        var factors = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            f.Step();
            factors.Add(flight._totalShiftTime.ToString(CultureInfo.InvariantCulture));
        }
        // Each frame without Shift halves the factor: 4.5, 2.25, 1.125. The next half would be
        // 0.5625, which is held at the lower limit of 1.
        Assert.Equal("2.25 1.125 1 1", string.Join(" ", factors));
        // W is still held, so this is the plain speed without Shift.
        Assert.Equal(10f, flight.Velocity.Z);
    }

    [Fact]
    public void The_right_button_turns_the_target_and_Space_keeps_its_height()
    {
        var (f, flight) = Flight();
        using var _ = f;
        var t = flight.TargetTransform!;
        // The pointer goes 40 pixels right and 20 down with the button held, which turns the
        // target 10 degrees about y and 5 about x, a quarter degree per pixel.
        f.Input().MoveTo(new Vector2(100, 100)).PressButton(1).MoveTo(new Vector2(140, 80), 1);
        f.Step(3);
        Assert.True(Vector3.Distance(new Vector3(5f, 10f, 0f), t.EulerAngles) < 1e-3f, t.EulerAngles.ToString());
        // Released before the pointer moves on, so this longer move must leave the angles as they
        // are.
        f.Input().ReleaseButton(1).MoveTo(new Vector2(300, 300), 1);
        f.Step(3);
        Assert.True(Vector3.Distance(new Vector3(5f, 10f, 0f), t.EulerAngles) < 1e-3f);

        // With the turn cleared, the target's own axes match the world axes, so sideways movement
        // shows up in X and height in Y.
        t.EulerAngles = Vector3.Zero;
        var start = t.Position;
        f.Hold(KeyCode.E);
        f.Hold(KeyCode.Space);
        f.Hold(KeyCode.D);
        f.Step(4);
        // Compared exactly, with no tolerance: while Space is held the height must not change at
        // all, although E is held as well.
        Assert.Equal(start.Y, t.Position.Y);
        Assert.True(t.Position.X > start.X + 5f);
    }

    // ---- particles

    [Fact]
    public void The_particle_kill_clears_those_within_the_radius_and_revives_none()
    {
        using var f = new HeadlessFixture();
        ParticleSystem ps = null!;
        f.BuildScene(_ =>
        {
            ps = new SceneObject("Particles").AddComponent<ParticleSystem>();
            // No speed, a long life and no emission of its own leave the proximity check as the
            // only thing that can change the particle count in these few frames.
            ps.Main.StartSpeed = 0f;
            ps.Main.StartLifetime = 100f;
            ps.Emission.Enabled = false;
            var target = new SceneObject("Target");
            var kill = ps.SceneObject.AddComponent<DebugTestKillParticlesInProximityController>();
            kill.PS = ps;
            kill.TargetTransform = target.Transform;
        });
        ps.Play();
        // The target stands at the origin. 2.9 and 3.1 lie on either side of the radius, and -1
        // shows that distance counts and not the sign of x.
        foreach (var x in new[] { 0.5f, 2.9f, 3.1f, 6f, -1f })
            ps.Emit(new EmitParams { Position = new Vector3(x, 0f, 0f), StartLifetime = 100f }, 1);
        f.Step();
        Assert.Equal(new[] { 3.1f, 6f }, ps.Particles.ToArray().Select(p => p.Position.X).OrderBy(x => x));
        ps.Clear();
        // Two further frames with an empty system: the component must not write particles back
        // after they were cleared.
        f.Step(2);
        Assert.Equal(0, ps.ParticleCount);
    }

    // ---- click to navigate

    public static TheoryData<Vector3, Vector3, bool, Vector3> Rays => new()
    {
        { new Vector3(0, 10, 0), new Vector3(0, -1, 1), true, new Vector3(0, 0, 10) },
        { new Vector3(2, 5, 0), new Vector3(0, -1, 0), true, new Vector3(2, 0, 0) },
        { new Vector3(0, 10, 0), new Vector3(0, 1, 1), false, default },
        { new Vector3(0, 10, 0), new Vector3(1, 0, 0), false, default },
        { new Vector3(0, -2, 0), new Vector3(0, 1, 1), true, new Vector3(0, 0, 2) },
    };

    /// <summary>
    /// The ground is the plane y = 0. From (0, 10, 0) along (0, -1, 1) the ray drops 10 and so
    /// lands at z = 10. A level ray never meets the plane, and one pointing away meets it only
    /// behind its origin, so both give false. From below, an upward ray does hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void Clicks_meet_the_ground_only_ahead_of_the_ray(Vector3 origin, Vector3 direction, bool hits, Vector3 expected)
    {
        // The direction is normalized because the table gives plain vectors. The expected point is
        // checked for hits alone; the misses carry a default that is not compared.
        Assert.Equal(hits, TestNavMeshSurfaceTargeting.GroundPoint(new Ray(origin, Vector3.Normalize(direction)), out var point));
        if (hits) Assert.True(Vector3.Distance(expected, point) < 1e-4f, point.ToString());
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(-60f, false)]
    public void A_click_sends_the_agent_only_when_the_ray_points_at_the_ground(float pitch, bool sent)
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 10, -5);
            cam.Transform.EulerAngles = new Vector3(pitch, 0, 0);
            // The targeting component is given no camera by this test, so the tag is what lets it
            // find this one.
            cam.SceneObject.Tag = Camera.MainCameraTag;
            var walker = new SceneObject("Walker");
            var agent = walker.AddComponent<NavMeshAgent>();
            var controller = walker.AddComponent<NavMeshEntityController>();
            // The controller's references are assigned by hand while the scene is built, before
            // its first frame.
            controller._myNavMeshAgent = agent;
            controller._myTransform = walker.Transform;
            controller._myRigidbody = walker.AddComponent<Rigidbody>();
            controller._myRigidbody.IsKinematic = true;
            var targeting = walker.AddComponent<TestNavMeshSurfaceTargeting>();
            targeting._navMeshEntityController = controller;
        });
        f.Step();
        f.Click(new Vector2(270, 480));
        f.Step(3);
        // No navigation data here: a destination that is set is refused with the not-on-mesh warning.
        Assert.Equal(sent, f.Warnings.Contains(NavMeshEntityController.NotOnNavMeshWarning));
    }

    /// <summary>
    /// Without the combo requirement the key state does not matter. With it, the bridge is valid
    /// only while the key is held, here the left Shift.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void The_combo_key_is_valid_when_not_needed_or_held(bool useCombo, bool held, bool valid)
    {
        using var f = new HeadlessFixture();
        TimeScaleEditorTestBridge bridge = null!;
        f.BuildScene(_ => bridge = new SceneObject("Time Scale").AddComponent<TimeScaleEditorTestBridge>());
        bridge.UseComboKeyForActivation = useCombo;
        // Pressed before the frames are stepped, so the bridge can see the key as held when it is
        // asked.
        if (held) f.Hold(KeyCode.LeftShift);
        f.Step(2);
        Assert.Equal(valid, bridge.IsComboKeyValid);
    }
}
