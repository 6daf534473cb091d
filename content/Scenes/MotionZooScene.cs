/*
 * Builds one fixed yard of moving exhibits entirely in code. Build sets up light, camera, ground
 * and game flow, then runs one static builder per group; each makes scene objects, adds motion
 * components and fills in their fields, and those components do the moving once the scene runs.
 * The one result handed between groups is the DragParts of BuildPoleAndTarget: its input and drag
 * components join the flow, and its target transform goes to BuildWatchers, so the pole must come
 * before the watchers. Positions and limits are shared constants, so that the drawn lanes and the
 * components that clamp movement agree. Small helpers at the end of their groups make pedestals
 * and captions, add kinematic bodies or strip colliders.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Motion from formulas of time and from the objects' own motion, on one yard. At the back, two labelled rows of
/// spinners (by transform, by 3D and 2D body, at random speeds, and the one-shot random and position-based
/// rotations, re-rolled every few seconds and by R). In the middle a pendulum, a bouncing platform, a circler, a
/// cube that hops on H, a swaying sign, sliders and a bobbing platform by transform and by body, a gate that keys
/// 1-3 lower, and a column of bobbers placed along z swinging out of phase. In front a pole bends to reach a
/// target the mouse drags, watched by a turret and billboards, with a flat arrow turned toward its side; a ball rolls under WASD with an
/// arrow facing its way, a duck paddles a figure of eight, and the arrow keys swerve a runner and drive a
/// tilting car on rolling wheels. With MOTION_ZOO_SCRIPT=1 a script drags the target and plays the keys.
/// </summary>
[SceneEntry(76)]
public sealed class MotionZooScene : SceneBuilder
{
    /// <summary>
    /// Any non-empty value starts the script, not only 1, because Build tests the variable with
    /// IsNullOrEmpty.
    /// </summary>
    public const string ScriptVariable = "MOTION_ZOO_SCRIPT";

    public override string Name => "motion-zoo";
    public override string Description => "Spinners, oscillators and movers, a pole bending to a dragged target with a turret and billboards, a WASD ball, a swerving runner and a tilting car (arrows), H hop, 1-3 gate, R re-roll";

    // Where the parts stand.
    public static readonly Vector3 PoleBase = new(-3.2f, 0.15f, 3.6f);
    /// <summary>
    /// Lies inside both target limits and about 3.4 units from PoleBase (2.4 across, 2.35 up),
    /// within the pole's length of 4. MotionZooAutoplay projects this same point to the screen to
    /// know where to press, so the target must really start here.
    /// </summary>
    public static readonly Vector3 TargetHome = new(-0.8f, 2.5f, 3.6f);
    /// <summary>
    /// Minimum and maximum of world x, not half extents like BallArea. The left limit keeps the
    /// target's centre 0.4 to the right of the pole's base at x -3.2.
    /// </summary>
    public static readonly Vector2 TargetXLimits = new(-2.8f, 0.8f);
    public static readonly Vector2 TargetYLimits = new(0.35f, 3.6f);
    public const int PoleSegments = 16;
    /// <summary>
    /// Together with PoleSegments this sets the pole's length: 16 segments of 0.25 make 4 units.
    /// </summary>
    public const float PoleSegmentLength = 0.25f;
    public static readonly Vector3 TurretHome = new(1.9f, 0f, 3.9f);
    /// <summary>
    /// The height is the ball's radius, 0.35, so the ball touches the ground. MotionZooBallRoller
    /// changes only x and z, so this height holds for as long as the ball rolls.
    /// </summary>
    public static readonly Vector3 BallHome = new(-2.6f, 0.35f, -2f);
    public static readonly Vector2 BallArea = new(0.9f, 1f); // half extents in x and z
    public static readonly Vector3 RunnerHome = new(-0.2f, 0f, -1.8f);
    public const float RunnerReach = 0.75f;
    /// <summary>
    /// x is the middle of CarXLimits, (1.9 + 3) / 2 = 2.45, and z leaves 0.7 of lane behind the car
    /// and 3.4 ahead of it.
    /// </summary>
    public static readonly Vector3 CarHome = new(2.45f, 0.25f, -2.8f);
    public static readonly Vector2 CarXLimits = new(1.9f, 3f);
    /// <summary>
    /// Minimum and maximum of world z for the car's centre. MotionZooCar clamps to these and sets
    /// its speed to zero when a step would pass either end.
    /// </summary>
    public static readonly Vector2 CarZLimits = new(-3.5f, 0.6f);
    public static readonly Vector3 HopHome = new(1.6f, 0.3f, 7.9f);
    public const float BobberX = 3.85f;
    public const int BobberCount = 10;

    private static readonly Color Background = new(0.15f, 0.17f, 0.23f);
    private static readonly Color Ink = new(0.9f, 0.92f, 0.98f);
    private static readonly Color Stone = new(0.34f, 0.36f, 0.42f);
    private static readonly Color Metal = new(0.6f, 0.62f, 0.68f);
    private static readonly Color Accent = new(1f, 0.78f, 0.3f);

    /// <summary>
    /// Order matters in two places: the camera comes before the flow, which takes it as an
    /// argument, and the target comes before the watchers, which aim at it. The other groups do not
    /// depend on each other.
    /// </summary>
    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.53f);
        var camera = SceneKit.MainCamera(Background, new Vector3(0f, 26f, -9.5f), new Vector3(0f, 0f, 3.7f));
        camera.FieldOfView = 36f;
        SceneKit.Sun(new Vector3(52f, -30f, 0f), 1.05f);
        var ground = SceneKit.CheckerGround(new Color(0.3f, 0.34f, 0.4f), new Color(0.27f, 0.3f, 0.36f), new Vector2(9f, 19f), new Vector3(0.95f, 1f, 1.95f));
        ground.Transform.Position = new Vector3(0f, 0f, 3.8f);
        NoCollider(ground); // nothing rests on it through physics
        // Kept in a variable because the drag components do not exist yet; they are added to the
        // flow once the target is built.
        var flow = GameFlowKit.Build("MotionZoo", camera);

        BuildSpinners();
        BuildMovers();
        BuildBobbers();
        var target = BuildPoleAndTarget();
        // These are the same two objects that BuildPoleAndTarget wired together, so the flow
        // handles the input manager and the drag controller that reads from it as a pair.
        flow.Add(target.Input, target.Drag);
        BuildWatchers(target.Target);
        BuildBallAndDuck();
        BuildRunnerAndCar();

        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        UiKit.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(1000f, 80f), "Motion zoo", 56f, Color.White, style: FontStyle.Bold);
        UiKit.Label("Help", root, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(1060f, 100f),
            "Drag the yellow target   H: hop   1-3: gate   R: re-roll\nWASD: ball   arrows: runner and car", 32f, Ink);

        // The script object is made only on request. Its Start needs Camera.Main, made above, to
        // turn world points into pointer positions, and it counts its frames from that moment.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<MotionZooAutoplay>();
    }

    // ---- the spinners, two labelled rows at the back

    private static void BuildSpinners()
    {
        // Indexed together with xs in the back row, one colour per column. The front row reuses
        // entries, with the three heading pieces taking 1 to 3, so the array must keep six
        // entries.
        var colors = new[]
        {
            new Color(0.95f, 0.45f, 0.4f), new Color(0.95f, 0.7f, 0.35f), new Color(0.55f, 0.85f, 0.45f),
            new Color(0.4f, 0.8f, 0.85f), new Color(0.5f, 0.6f, 0.95f), new Color(0.8f, 0.5f, 0.9f),
        };
        // Column centres, 1.3 apart, shared by both rows. The front row uses columns 0 to 4, its
        // last exhibit being shifted 0.3 to the right.
        var xs = new[] { -3.3f, -2f, -0.7f, 0.6f, 1.9f, 3.2f };
        const float back = 11.7f, front = 10.2f;
        var tilt = new Vector3(20f, 0f, 25f);

        var rotator3D = Spinner("Rotator3D", new Vector3(xs[0], 0.7f, back), colors[0], tilt);
        var r3 = rotator3D.AddComponent<ObjectRotator3D>();
        r3.RotationSpeed = new Vector3(0f, 120f, 0f);

        var rotatorY = Spinner("RotatorY", new Vector3(xs[1], 0.7f, back), colors[1], tilt);
        rotatorY.AddComponent<ObjectRotatorY>().YRotationSpeed = -150f;

        var physics = Spinner("Rotator (body)", new Vector3(xs[2], 0.55f, back), colors[2], Vector3.Zero, new Vector3(0.9f, 0.18f, 0.9f));
        // Spinner has already removed the collider, so this body turns without touching anything.
        // It is added before the rotator so that the object has a body by the time the rotator
        // arrives.
        Kinematic(physics);
        physics.AddComponent<ObjectRotatorPhysics>().RotationSpeed = new Vector3(0f, 90f, 0f);

        var constant = Spinner("Constant", new Vector3(xs[3], 0.7f, back), colors[3], new Vector3(0f, 0f, 35f));
        var c = constant.AddComponent<ConstantRotationSpeed>();
        c.Axis = new Vector3(1f, 0f, 0f);
        c.Speed = 180f;

        var random = Spinner("Random speed", new Vector3(xs[4], 0.7f, back), colors[4], Vector3.Zero);
        var rs = random.AddComponent<RandomRotationSpeedEffect>();
        rs.TransformToRotate = random.Transform;
        rs.SpeedMin = new Vector3(40f, 60f, 0f);
        rs.SpeedMax = new Vector3(90f, 200f, 30f);
        rs.UseRandomSign = true;

        // The 2D bodies turn about z: wheels standing up, facing the camera.
        var wheel = Spinner("2D body", new Vector3(xs[5], 0.75f, back), colors[5], Vector3.Zero, new Vector3(0.65f, 0.65f, 0.12f));
        // Kinematic, so that gravity does not pull the wheel off its pedestal while the rotator
        // turns it.
        wheel.AddComponent<Rigidbody2D>().IsKinematic = true;
        wheel.AddComponent<ObjectRotatorPhysics2D>().RotationSpeed = 140f;

        var given = Spinner("2D given", new Vector3(xs[0], 0.75f, front), colors[5], Vector3.Zero, new Vector3(0.65f, 0.65f, 0.12f));
        var givenBody = given.AddComponent<Rigidbody2D>();
        givenBody.IsKinematic = true;
        // Here the rotator sits on an object of its own and reaches the wheel only through RB,
        // whereas the wheel in the back row carries its rotator itself.
        var driver = new SceneObject("2D Rotator");
        driver.AddComponent<ObjectRotator2DPhysics>().RB = givenBody; // the default 30 degrees per second

        // The one-shot rotations, re-rolled every few seconds and by R.
        var reroll = new SceneObject("Re-roll");
        var timer = reroll.AddComponent<RepeatedRandomTimedEffect>();
        // Both ends of the range are equal, which leaves a random pick only one value: the first
        // re-roll comes after 1.5 seconds and, by the next line, the later ones follow at the same
        // interval.
        timer._initialDelayRange = new Vector2(1.5f, 1.5f);
        timer._loopDelayRange = new Vector2(1.5f, 1.5f);
        timer._startOnEnable = true;
        var key = reroll.AddComponent<KeyboardEngineEventTrigger>();
        key._keyCodePressed = KeyCode.R;

        var anyWay = Spinner("Random", new Vector3(xs[1], 0.75f, front), colors[0], Vector3.Zero);
        var set = anyWay.AddComponent<SetRandomRotation>();
        set.EditorReset();
        // The same Execute now answers both the timer and the R key. The two other re-rolled
        // exhibits below hang on the same pair, so one press turns all three.
        Bind(timer, key, set.Execute);

        var three = new SceneObject("Random x3");
        var multiple = three.AddComponent<SetRandomRotationMultipleTransforms>();
        multiple.RandomUniform = false;
        // With this off, the three pieces are not forced to share one rotation, and they can point
        // in different directions after a re-roll.
        multiple.UseSameRotationForAllTransforms = false;
        multiple.RotationLimitMax = new Vector3(0f, 360f, 0f); // headings only
        for (int i = 0; i < 3; i++)
        {
            // The pieces stand at x -1.05, -0.7 and -0.35, centred on the column, and each sits
            // 0.06 higher than the one before. They are 0.5 long but only 0.35 apart, so their
            // ends overlap when they lie along x.
            var piece = SceneKit.Primitive(PrimitiveType.Cube, "Heading " + (i + 1), SceneKit.Lit(colors[1 + i]), three.Transform,
                new Vector3(xs[2] - 0.35f + 0.35f * i, 0.35f + 0.06f * i, front), new Vector3(0.5f, 0.12f, 0.14f));
            NoCollider(piece);
            // Execute works through this list, so a piece left out of it would never turn, even
            // though it is a child of the same object.
            multiple.TransformList.Add(piece.Transform);
        }
        // The pieces are not made by Spinner, so the group needs its one shared pedestal and
        // caption added by hand.
        Pedestal(new Vector3(xs[2], 0f, front));
        Ground("Random x3", new Vector3(xs[2], 0f, front));
        Bind(timer, key, multiple.Execute);

        var fromList = Spinner("From list", new Vector3(xs[3], 0.6f, front), colors[3], Vector3.Zero, new Vector3(0.8f, 0.12f, 0.22f));
        var list = fromList.AddComponent<SetRandomRotationFromEulerListEffect>();
        list.Transform = fromList.Transform;
        list.ExecuteOnEnable = true;
        // Fills the list with headings of 45, 135, 225 and 315 degrees, so the bar always comes to
        // rest on a diagonal.
        for (int i = 0; i < 4; i++) list.RotationList.Add(new Vector3(0f, 45f + 90f * i, 0f));
        Bind(timer, key, list.Execute);

        // Fanned out by where each stands: 60 degrees per unit of x from the row's start.
        Pedestal(new Vector3(xs[4] + 0.3f, 0f, front));
        Ground("By position", new Vector3(xs[4] + 0.3f, 0f, front));
        for (int i = 0; i < 3; i++)
        {
            // The pieces stand at x 1.7, 2.2 and 2.7, around the pedestal at 2.2. Only x counts
            // towards the rotation, so neighbours 0.5 apart differ by 0.5 * 60 = 30 degrees about
            // y.
            var fan = SceneKit.Primitive(PrimitiveType.Cube, "Fan " + (i + 1), SceneKit.Lit(colors[4]), null,
                new Vector3(xs[4] - 0.2f + 0.5f * i, 0.35f, front), new Vector3(0.1f, 0.1f, 0.55f));
            NoCollider(fan);
            var byPosition = fan.AddComponent<ObjectInitialRotationByPosition>();
            byPosition.SourcePositionScale = new Vector3(1f, 0f, 0f);
            byPosition.TargetRotationOffsetScale = new Vector3(0f, 60f, 0f);
        }
    }

    /// <summary>
    /// Hooks one action to both triggers. It is called several times with the same timer and key,
    /// so it relies on the events' Bind adding to the actions already there instead of replacing
    /// them.
    /// </summary>
    private static void Bind(RepeatedRandomTimedEffect timer, KeyboardEngineEventTrigger key, Action execute)
    {
        timer.Event.Bind(execute);
        key.OnTriggered.Bind(execute);
    }

    // A coloured block on a pedestal with its label above.
    private static SceneObject Spinner(string label, Vector3 position, Color color, Vector3 euler, Vector3? size = null)
    {
        // The block's own height is dropped, so the pedestal stands on the ground however high the
        // block floats.
        Pedestal(new Vector3(position.X, 0f, position.Z));
        // The label doubles as the object's name. Size is nullable because a Vector3 such as (0.5,
        // 0.5, 0.5) cannot be a default parameter value in C#; null means that cube.
        var o = SceneKit.Primitive(PrimitiveType.Cube, label, SceneKit.Lit(color), null, position, size ?? new Vector3(0.5f, 0.5f, 0.5f));
        o.Transform.Rotation = Rotations.Euler(euler);
        NoCollider(o);
        Ground(label, position);
        return o;
    }

    /// <summary>
    /// Takes a point on the floor. A cylinder at scale 1 is 2 units tall, so a y scale of 0.05 with
    /// the centre raised by 0.05 makes a disc from 0 to 0.1.
    /// </summary>
    private static void Pedestal(Vector3 ground)
    {
        var p = SceneKit.Primitive(PrimitiveType.Cylinder, "Pedestal", SceneKit.Lit(Stone), null, ground + new Vector3(0f, 0.05f, 0f), new Vector3(0.75f, 0.05f, 0.75f));
        NoCollider(p);
    }

    // A caption just in front of what stands at ground position (x, z).
    private static TextLabel3D Ground(string text, Vector3 at) => Label(text, new Vector3(at.X, 0.12f, at.Z - 0.6f), 0.22f);

    /// <summary>
    /// The caption is an object of its own with no parent, so it stays still and readable while the
    /// thing it names spins or travels.
    /// </summary>
    private static TextLabel3D Label(string text, Vector3 position, float size = 0.24f)
    {
        var o = new SceneObject(text + " Label");
        o.Transform.Position = position;
        var label = o.AddComponent<TextLabel3D>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Ink;
        return label;
    }

    // ---- oscillators and movers in the middle

    private static void BuildMovers()
    {
        // The z of the two rows. The hopping cube and its caption take their z from HopHome, which
        // is also 7.9, so moving this row means changing that constant as well.
        const float row = 7.9f, rails = 6.3f;

        // The pendulum: a pivot swung by the curve swing, a rod and a bob under it.
        var frame = SceneKit.Lit(Metal);
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Gallows Post", frame, null, new Vector3(-3.55f, 0.95f, row), new Vector3(0.1f, 1.9f, 0.1f)));
        // The beam spans x -3.6 to -2.5 and so reaches from the post over the pivot at -2.75.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Gallows Beam", frame, null, new Vector3(-3.05f, 1.9f, row), new Vector3(1.1f, 0.1f, 0.1f)));
        var pivot = new SceneObject("Pendulum");
        pivot.Transform.Position = new Vector3(-2.75f, 1.85f, row);
        // Primitive takes a world position even when it is given a parent. The rod is 1.1 long and
        // centred at 1.3, so its top is at 1.85, exactly on the pivot; because rod and bob are
        // children, turning the pivot swings both.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cylinder, "Rod", frame, pivot.Transform, new Vector3(-2.75f, 1.3f, row), new Vector3(0.05f, 0.55f, 0.05f)));
        NoCollider(SceneKit.Primitive(PrimitiveType.Sphere, "Bob", SceneKit.Lit(new Color(0.95f, 0.5f, 0.35f)), pivot.Transform, new Vector3(-2.75f, 0.65f, row), new Vector3(0.36f, 0.36f, 0.36f)));
        var swing = pivot.AddComponent<RotationSineFixedUpdate>();
        // EditorReset comes before the fields are set, here and wherever else this class calls it,
        // so that nothing it writes can replace the values chosen afterwards.
        swing.EditorReset();
        swing.Min = new Vector3(0f, 0f, -50f);
        swing.Max = new Vector3(0f, 0f, 50f);
        swing.Period = 1.1f;
        Ground("Pendulum", new Vector3(-3.05f, 0f, row));

        // The bouncing platform: up and down between two heights, turning exactly at each.
        var platform = SceneKit.Primitive(PrimitiveType.Cube, "Bouncer", SceneKit.Lit(new Color(0.45f, 0.75f, 0.95f)), null, new Vector3(-1.4f, 0.3f, row), new Vector3(0.9f, 0.12f, 0.9f));
        // Unlike the purely visual parts, the platform keeps the collider it was made with; the
        // same goes for the swinger, the lift and the drag target.
        Kinematic(platform);
        var mover = platform.AddComponent<ObjectMoverPhysics>();
        mover.EditorReset();
        mover.UseCurve = false;
        // The limits are world heights, and the platform is created at 0.3, between them.
        mover.MinY = 0.15f;
        mover.MaxY = 1.6f;
        mover.Speed = 1.6f;
        Ground("Bouncer", new Vector3(-1.4f, 0f, row));

        // The circler, round its enable position in the x-y plane.
        var circler = SceneKit.Primitive(PrimitiveType.Sphere, "Circler", SceneKit.Lit(new Color(0.6f, 0.9f, 0.5f)), null, new Vector3(0.12f, 1.2f, row), new Vector3(0.35f, 0.35f, 0.35f));
        NoCollider(circler);
        var circle = circler.AddComponent<CircleMovement>();
        circle.EditorReset();
        // The two axes are at right angles and equally long, which makes the path a circle of
        // radius 0.6 and not an ellipse. Around the starting height of 1.2 the ball passes between
        // 0.6 and 1.8.
        circle.PrimaryAxisVector = new Vector3(0.6f, 0f, 0f);
        circle.SecondaryAxisVector = new Vector3(0f, 0.6f, 0f);
        circle.AngleSpeed = 150f;
        Ground("Circler", new Vector3(0.12f, 0f, row));

        // The hop: a height curve played once per press of H.
        var hopper = SceneKit.Primitive(PrimitiveType.Cube, "Hopper", SceneKit.Lit(new Color(0.95f, 0.75f, 0.3f)), null, HopHome, new Vector3(0.5f, 0.5f, 0.5f));
        NoCollider(hopper);
        var hop = hopper.AddComponent<ChangeYByTime>();
        hop.EditorReset();
        hop.MinYOffset = 0f;
        hop.MaxYOffset = 1.4f;
        // With slopes of 4, 0 and -4 the keys trace the parabola 4t(1 - t), the shape of a free
        // jump. At t = 0.25 the curve is 0.75, which is 0.75 * 1.4 = 1.05 units of height; the
        // peak of 1.4 comes at t = 0.5.
        hop.YCurve = new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, -4f));
        hop.CurveTime = 0.7f;
        hop.MaxCurveTime = 0.7f;
        // Starts the clock at 1.7, past the 0.7 that the curve lasts, so the cube rests until
        // MotionZooHop.Hop sets Lifetime to zero. It reads MaxCurveTime, so it must follow the
        // line that sets it.
        hop.Lifetime = hop.MaxCurveTime + 1f; // waits for H
        var hopKey = hopper.AddComponent<KeyboardEngineEventTrigger>();
        hopKey._keyCodePressed = KeyCode.H;
        // MotionZooHop goes on the hopper itself because it finds the ChangeYByTime with
        // GetComponent on its own object.
        hopKey.OnTriggered.Bind(hopper.AddComponent<MotionZooHop>().Hop);
        Ground("Hop (H)", HopHome);

        // A sign swaying about z over a resting lean.
        var signPost = SceneKit.Primitive(PrimitiveType.Cube, "Sign Post", frame, null, new Vector3(2.85f, 0.5f, row), new Vector3(0.08f, 1f, 0.08f));
        NoCollider(signPost);
        var sign = SceneKit.Primitive(PrimitiveType.Cube, "Sign", SceneKit.Lit(new Color(0.9f, 0.4f, 0.6f)), null, new Vector3(2.85f, 1.25f, row), new Vector3(0.7f, 0.45f, 0.06f));
        NoCollider(sign);
        var sway = sign.AddComponent<SineAxisRotation>();
        sway.EditorReset();
        sway.AngleRange = new Vector2(-25f, 25f);
        sway.Period = 0.6f;
        sway.InitialRotation = new Vector3(0f, 15f, 0f);
        Ground("Sway", new Vector3(2.85f, 0f, row));

        // Rails: a slider by transform, a swinger by body about the world origin, a platform bobbing by body.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Rail", SceneKit.Lit(Stone), null, new Vector3(-0.1f, 0.03f, rails), new Vector3(6.6f, 0.06f, 0.14f)));
        var slider = SceneKit.Primitive(PrimitiveType.Cube, "Slider", SceneKit.Lit(new Color(0.95f, 0.55f, 0.4f)), null, new Vector3(-3.2f, 0.25f, rails), new Vector3(0.4f, 0.4f, 0.4f));
        NoCollider(slider);
        var slide = slider.AddComponent<SineAxisPosition>();
        slide.EditorReset();
        slide.MaxOffset = 1.6f;
        slide.Period = 0.4f;
        Ground("Slider", new Vector3(-3.55f, 0f, rails));

        var swinger = SceneKit.Primitive(PrimitiveType.Cube, "Swinger", SceneKit.Lit(new Color(0.5f, 0.7f, 0.95f)), null, new Vector3(0.5f, 0.25f, rails), new Vector3(0.4f, 0.4f, 0.4f));
        Kinematic(swinger);
        var swingBody = swinger.AddComponent<SinePositionPhysics>();
        swingBody.EditorReset();
        // Moves the swinger through its kinematic body and not its transform, which is why
        // Kinematic is called on it first.
        swingBody.UseTransform = false;
        // The swing runs from x -0.9 to 0.9 whatever the x of 0.5 at which the cube is created, so
        // the caption stands at x 0 and not under the starting place.
        swingBody.MinOffset = -0.9f; // about the world origin in x
        swingBody.MaxOffset = 0.9f;
        swingBody.Period = 0.5f;
        Ground("Swinger (body)", new Vector3(0f, 0f, rails));

        var lift = SceneKit.Primitive(PrimitiveType.Cube, "Lift", SceneKit.Lit(new Color(0.6f, 0.85f, 0.6f)), null, new Vector3(2.3f, 0.1f, rails), new Vector3(0.8f, 0.1f, 0.6f));
        Kinematic(lift);
        var liftSine = lift.AddComponent<SineUpDownPhysics>();
        liftSine.EditorReset();
        liftSine.MaxYOffset = 0.8f;
        liftSine.Period = 0.45f;
        Ground("Lift (body)", new Vector3(2.3f, 0f, rails));

        // The gate: an arm turned from raised toward level by the factor keys 1-3 set (0, 1, 2).
        var gatePost = SceneKit.Primitive(PrimitiveType.Cube, "Gate Post", frame, null, new Vector3(3.2f, 0.35f, 1.6f), new Vector3(0.16f, 0.7f, 0.16f));
        NoCollider(gatePost);
        var hinge = new SceneObject("Gate Hinge");
        hinge.Transform.Position = new Vector3(3.2f, 0.7f, 1.6f);
        // The arm points along the hinge's negative x, so -80 degrees about z lifts it almost
        // upright: its free end lies mostly above the hinge and a little to the left.
        hinge.Transform.LocalRotation = Rotations.Euler(0f, 0f, -80f);
        var arm = SceneKit.Primitive(PrimitiveType.Cube, "Gate Arm", SceneKit.Lit(new Color(0.95f, 0.35f, 0.35f)), hinge.Transform, Vector3.Zero, new Vector3(1.2f, 0.08f, 0.08f));
        // The arm is 1.2 long, so moving its centre by -0.6 puts one end on the hinge and lets it
        // turn about that end. This replaces the zero world position passed to Primitive.
        arm.Transform.LocalPosition = new Vector3(-0.6f, 0f, 0f);
        NoCollider(arm);
        var gate = hinge.AddComponent<RotateToTransformByFloatFactorController>();
        gate.EditorReset();
        gate._lerpSpeed = 0.8f;
        for (int i = 0; i < 3; i++)
        {
            var k = hinge.AddComponent<KeyboardEngineEventTrigger>();
            // Adding i to Alpha1 relies on the digit keys having consecutive codes: 0, 1 and 2
            // give the keys 1, 2 and 3.
            k._keyCodePressed = KeyCode.Alpha1 + i;
            // The value of i is converted to float and handed over at this call, so each key keeps
            // its own factor and no lambda captures the changing loop variable. Key 2 sends 1,
            // which MotionZooAutoplay uses to bring the gate half way.
            k.OnTriggered.Bind<float>(gate.UpdateFactor, i);
        }
        Label("Gate (1-3)", new Vector3(2.6f, 0.12f, 1.05f), 0.22f);
    }

    // ---- bobbers placed along z, out of phase by where they stand

    private static void BuildBobbers()
    {
        for (int i = 0; i < BobberCount; i++)
        {
            float z = 1.5f + 0.7f * i;
            // The colour runs from blue at i = 0 to pink at i = 9. The float divisor avoids
            // integer division, and BobberCount must be above 1 or it becomes zero.
            var bob = SceneKit.Primitive(PrimitiveType.Sphere, "Bobber " + (i + 1), SceneKit.Lit(Color.Lerp(new Color(0.4f, 0.7f, 1f), new Color(0.95f, 0.5f, 0.8f), i / (BobberCount - 1f))), null,
                new Vector3(BobberX, 0.2f, z), new Vector3(0.3f, 0.3f, 0.3f));
            NoCollider(bob);
            var sine = bob.AddComponent<SineUpDown>();
            sine.EditorReset();
            sine.MaxYOffset = 0.9f;
            sine.Period = 0.5f;
            // All bobbers share the same height and period, so their place is what sets them apart
            // in phase; without this they would rise and fall together.
            sine.UsePositionBasedTimeOffset = true;
        }
        Label("Bobbers", new Vector3(BobberX - 0.1f, 0.12f, 0.95f), 0.22f);
    }

    // ---- the pole and its dragged target

    public sealed class DragParts
    {
        /// <summary>
        /// The null! only quiets the compiler. BuildPoleAndTarget fills all three fields before it
        /// returns the object.
        /// </summary>
        public GameplayBehaviourInputManagerDraggable Input = null!;
        public DraggableObjectController Drag = null!;
        public Transform Target = null!;
    }

    /// <summary>
    /// The target is made before the pole because the pole needs it as its end, and the input
    /// before the drag controller that reads it.
    /// </summary>
    private static DragParts BuildPoleAndTarget()
    {
        var parts = new DragParts();
        var poleObject = new SceneObject("Pole");
        poleObject.Transform.Position = PoleBase;
        // The pole bends in its root parent's y-z plane: turned a quarter about y, that plane faces the camera
        // and the pole reaches out to the right of its base.
        poleObject.Transform.Rotation = Rotations.Euler(0f, -90f, 0f);
        var root = new SceneObject("Pole Segments").Transform;
        // Passing false keeps the local values, so this root and the start below sit exactly on
        // the pole object and take over its rotation. Keeping world values would leave them at the
        // world origin, unrotated.
        root.SetParent(poleObject.Transform, false);
        var start = new SceneObject("Pole Base").Transform;
        start.SetParent(poleObject.Transform, false);
        NoCollider(SceneKit.Primitive(PrimitiveType.Cylinder, "Pole Foot", SceneKit.Lit(Stone), null, new Vector3(PoleBase.X, 0.08f, PoleBase.Z), new Vector3(0.55f, 0.08f, 0.55f)));

        var target = SceneKit.Primitive(PrimitiveType.Sphere, "Target", SceneKit.Lit(new Color(1f, 0.85f, 0.25f)), null, TargetHome, new Vector3(0.38f, 0.38f, 0.38f));
        parts.Target = target.Transform;
        Kinematic(target);
        var drag = target.AddComponent<DraggableObjectPosition2AxisController>();
        drag.EditorReset();
        // Axis 1 is x and axis 2 is y, matching the two limits below. z is not dragged and stays
        // at 3.6, the same as the pole's base, so the target remains in the plane in which the
        // pole bends.
        drag._2axisType = DraggableObject2AxisType.XY;
        drag._axis1PositionLimits = TargetXLimits;
        drag._axis2PositionLimits = TargetYLimits;

        var pole = poleObject.AddComponent<BendingPoleController>();
        pole.SegmentRootTransform = root;
        pole.StartTransform = start;
        pole.EndTransform = target.Transform;
        pole.SegmentTemplate = PoleSegmentTemplate();
        pole.SegmentCount = PoleSegments;
        pole.SegmentLength = PoleSegmentLength;
        // The target moves while it is dragged, so the pole has to be fitted again on each Update;
        // the single call below would only shape it for the starting position.
        pole.RefreshSetupByStartEndTransformInUpdate = true;
        pole.GizmoT = 0.5f;
        // Runs only after the template, count, length and end points are assigned, since the
        // segments are made from them. The call after it then shapes the pole towards the target.
        pole.Setup();
        pole.SetupByStartEndTransform();

        parts.Input = new SceneObject("Drag Input").AddComponent<GameplayBehaviourInputManagerDraggable>();
        parts.Input.ShouldWaitForUpSetup = false; // started from the menu with nothing pressed
        parts.Drag = new SceneObject("Draggable Objects").AddComponent<DraggableObjectController>();
        parts.Drag._inputManager = parts.Input;
        Label("Bending pole", new Vector3(PoleBase.X + 0.4f, 0.12f, PoleBase.Z - 0.55f), 0.22f);
        return parts;
    }

    // One segment: a unit-long rod along z (stretched by the pole) with a round joint at its start.
    private static SceneObject PoleSegmentTemplate()
    {
        // Everything belonging to the template is created inside this scope, and the return
        // disposes it, so objects built afterwards are ordinary scene objects again.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var o = new SceneObject("Pole Segment");
            var segment = o.AddComponent<BendingPoleSegment>();
            var length = new SceneObject("Length").Transform;
            length.SetParent(o.Transform, false);
            var rod = SceneKit.Primitive(PrimitiveType.Cylinder, "Rod", SceneKit.Lit(new Color(0.55f, 0.8f, 0.5f)), length, Vector3.Zero, new Vector3(0.09f, 0.5f, 0.09f));
            // A cylinder at y scale 0.5 is 1 unit long. Turned from y to z and centred at 0.5, it
            // spans z 0 to 1 in its parent, so the parent's z scale is directly the segment's
            // length.
            rod.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            rod.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
            NoCollider(rod);
            var joint = SceneKit.Primitive(PrimitiveType.Sphere, "Joint", SceneKit.Lit(new Color(0.35f, 0.6f, 0.35f)), length, Vector3.Zero, new Vector3(0.13f, 0.13f, 0.13f));
            joint.Transform.LocalPosition = Vector3.Zero;
            NoCollider(joint);
            var end = new SceneObject("End").Transform;
            end.SetParent(length, false);
            // Marks the far end of the rod. As a child of the stretched transform it moves with
            // the length: at a z scale of 0.25 it lies 0.25 from the joint.
            end.LocalPosition = new Vector3(0f, 0f, 1f);
            segment.LengthTransform = length;
            segment.EndTransform = end;
            segment.JointTransform = joint.Transform;
            return o;
        }
    }

    // ---- what watches the target: a turret, billboards and a flat arrow

    private static void BuildWatchers(Transform target)
    {
        // The base is 0.4 tall. The head's centre is at 0.6 and the dome's radius is 0.25, so the
        // dome reaches down to 0.35 and leaves no gap above the base.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cylinder, "Turret Base", SceneKit.Lit(Stone), null, TurretHome + new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.2f, 0.6f)));
        var head = new SceneObject("Turret Head");
        head.Transform.Position = TurretHome + new Vector3(0f, 0.6f, 0f);
        NoCollider(SceneKit.Primitive(PrimitiveType.Sphere, "Turret Dome", SceneKit.Lit(Metal), head.Transform, head.Transform.Position, new Vector3(0.5f, 0.5f, 0.5f)));
        var barrel = SceneKit.Primitive(PrimitiveType.Cylinder, "Barrel", SceneKit.Lit(new Color(0.3f, 0.32f, 0.38f)), head.Transform, Vector3.Zero, new Vector3(0.12f, 0.35f, 0.12f));
        barrel.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        // Lays the barrel along the head's forward axis. It is 0.7 long and centred at 0.4, so it
        // runs from 0.05 to 0.75 in front of the head and shows where the look-at points.
        barrel.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        NoCollider(barrel);
        var look = head.AddComponent<ObjectLookAt>();
        look.LookAtObject = target;
        // The tracker calls LookAt in LateUpdate, after the frame's Update calls, so a target
        // moved there is followed in the same frame and not one behind.
        head.AddComponent<MotionZooTracker>().Look = look;
        Label("Turret", TurretHome + new Vector3(0f, 0.12f, -0.6f), 0.22f);

        // Billboards aiming at the target (pitch kept at least 30 up), an upright sign facing the camera, and a
        // card lying parallel to the screen.
        for (int i = 0; i < 2; i++)
        {
            var card = Card("Billboard " + (i + 1), new Vector3(-2.3f + 1.3f * i, 0.55f, 5.1f), new Color(0.95f, 0.6f, 0.3f));
            var board = card.AddComponent<CustomBillboardController>();
            board._myTransform = card.Transform;
            board._targetTransform = target;
            board._yScale = 1f;
        }
        var upright = Card("Faces camera", new Vector3(0.5f, 0.6f, 5.1f), new Color(0.45f, 0.75f, 0.95f));
        var face = upright.AddComponent<RotateToMainCamera>();
        face._transformToRotate = upright.Transform;
        face._rotateOnlyOnY = true;
        var parallel = Card("Like camera", new Vector3(1.5f, 0.6f, 5.4f), new Color(0.65f, 0.55f, 0.95f));
        var like = parallel.AddComponent<RotateToTarget>();
        like.SourceTransform = parallel.Transform;

        // A flat arrow in the x-y plane under the target's range, turned about z toward the side the target is on.
        var arrow = new SceneObject("Flat Arrow");
        arrow.Transform.Position = new Vector3(-1.1f, 0.45f, 2.8f);
        var shaft = SceneKit.Primitive(PrimitiveType.Quad, "Arrow Shaft", new Material(Shader.Find("Unlit/Color")) { Color = Accent }, arrow.Transform, Vector3.Zero, new Vector3(0.12f, 0.55f, 1f));
        shaft.Transform.LocalPosition = Vector3.Zero;
        NoCollider(shaft);
        // A square turned by 45 degrees forms the point. Half its diagonal is about 0.16, so it
        // reaches from 0.14 to 0.46 along local y and overlaps the shaft, which ends at 0.275.
        var tip = SceneKit.Primitive(PrimitiveType.Quad, "Arrow Tip", new Material(Shader.Find("Unlit/Color")) { Color = Accent }, arrow.Transform, Vector3.Zero, new Vector3(0.22f, 0.22f, 1f));
        tip.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        tip.Transform.LocalRotation = Rotations.Euler(0f, 0f, 45f);
        NoCollider(tip);
        var arrowLook = arrow.AddComponent<LookRotationToTarget>();
        arrowLook.SourceTransform = arrow.Transform;
        arrowLook.TargetTransform = target;
        arrowLook.RotationOffset = 180f; // its tip is its local up
        arrowLook.AlignmentAxis = LookRotationToTarget.AllignmentAxis.Z;
    }

    // A small board on a stick with its caption; the board's face looks along its forward.
    private static SceneObject Card(string caption, Vector3 position, Color color)
    {
        // The stick runs from the ground to position.Y, and the board, 0.4 tall and raised by 0.2,
        // starts where it ends: for y 0.55 the stick covers 0 to 0.55 and the board 0.55 to 0.95.
        // The stick is not a child of the card, so it stays upright while the card turns.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cylinder, caption + " Stick", SceneKit.Lit(Metal), null, new Vector3(position.X, position.Y * 0.5f, position.Z), new Vector3(0.05f, position.Y * 0.5f, 0.05f)));
        var card = new SceneObject(caption);
        card.Transform.Position = position + new Vector3(0f, 0.2f, 0f);
        var face = SceneKit.Primitive(PrimitiveType.Cube, caption + " Face", SceneKit.Lit(color), card.Transform, Vector3.Zero, new Vector3(0.55f, 0.4f, 0.05f));
        face.Transform.LocalPosition = Vector3.Zero;
        NoCollider(face);
        var nose = SceneKit.Primitive(PrimitiveType.Cube, caption + " Nose", SceneKit.Lit(Color.White), card.Transform, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f));
        // The white cube stands out on the positive z side, so one can see which way the card
        // faces; the board alone looks the same from both sides.
        nose.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
        NoCollider(nose);
        Label(caption, new Vector3(position.X, 0.12f, position.Z - 0.45f), 0.2f);
        return card;
    }

    // ---- the WASD ball with its facing arrow, and the paddling duck

    private static void BuildBallAndDuck()
    {
        // Twice the half extents plus the ball's diameter of 0.7, so the ball is still wholly over
        // the pad at its limits: 0.9 * 2 + 0.7 = 2.5 wide and 2.7 deep.
        var pad = SceneKit.Primitive(PrimitiveType.Cube, "Ball Pad", SceneKit.Lit(new Color(0.25f, 0.28f, 0.34f)), null, new Vector3(BallHome.X, 0.005f, BallHome.Z), new Vector3(BallArea.X * 2f + 0.7f, 0.01f, BallArea.Y * 2f + 0.7f));
        NoCollider(pad);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = BallHome;
        var sphere = SceneKit.Primitive(PrimitiveType.Sphere, "Ball Skin", SceneKit.Lit(new Color(0.9f, 0.9f, 0.95f)), ball.Transform, BallHome, new Vector3(0.7f, 0.7f, 0.7f));
        NoCollider(sphere);
        // Stripes show the roll.
        for (int i = 0; i < 2; i++)
        {
            // Each bar runs through the ball's centre and is 0.72 long against a diameter of 0.7,
            // so only its ends show, standing out by 0.01. A shorter bar would be hidden inside
            // the skin.
            var stripe = SceneKit.Primitive(PrimitiveType.Cube, "Stripe", SceneKit.Lit(i == 0 ? new Color(0.95f, 0.35f, 0.3f) : new Color(0.3f, 0.5f, 0.95f)), ball.Transform, BallHome,
                i == 0 ? new Vector3(0.72f, 0.12f, 0.12f) : new Vector3(0.12f, 0.72f, 0.12f));
            NoCollider(stripe);
        }
        var roll = ball.AddComponent<RotateByDistanceInDirection>();
        roll.MyTransform = ball.Transform;
        // Must stay half the skin's scale of 0.7, or the ball would seem to slip. A full turn then
        // takes 2 * pi * 0.35, about 2.2 units of travel.
        roll.Radius = 0.35f;

        // A separate object and not a child of the ball, because the rolling would tumble it.
        // MotionZooBallRoller moves it instead, and that movement is what
        // RotateInMovementDirection turns it by.
        var arrow = new SceneObject("Ball Arrow");
        arrow.Transform.Position = BallHome + new Vector3(0f, -0.3f, 0f);
        var point = SceneKit.Primitive(PrimitiveType.Cube, "Ball Arrow Point", SceneKit.Lit(Accent), arrow.Transform, Vector3.Zero, new Vector3(0.12f, 0.04f, 0.5f));
        // The bar is 0.5 long, so with its centre at 0.6 it starts at 0.35, just at the ball's
        // edge, and ends at 0.85.
        point.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        NoCollider(point);
        var facing = arrow.AddComponent<RotateInMovementDirection>();
        facing.Transform = arrow.Transform;

        var roller = ball.AddComponent<MotionZooBallRoller>();
        roller.Home = BallHome;
        roller.Area = BallArea;
        roller.Arrow = arrow.Transform;
        Label("Ball (WASD)", new Vector3(BallHome.X, 0.12f, BallHome.Z - BallArea.Y - 0.6f), 0.22f);

        var duck = new SceneObject("Duck");
        duck.Transform.Position = new Vector3(-0.6f, 0f, 1.4f);
        NoCollider(SceneKit.Primitive(PrimitiveType.Sphere, "Duck Body", SceneKit.Lit(new Color(1f, 0.88f, 0.3f)), duck.Transform, duck.Transform.Position + new Vector3(0f, 0.18f, 0f), new Vector3(0.45f, 0.3f, 0.6f)));
        NoCollider(SceneKit.Primitive(PrimitiveType.Sphere, "Duck Head", SceneKit.Lit(new Color(1f, 0.88f, 0.3f)), duck.Transform, duck.Transform.Position + new Vector3(0f, 0.42f, 0.25f), new Vector3(0.25f, 0.25f, 0.25f)));
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Duck Beak", SceneKit.Lit(new Color(1f, 0.5f, 0.15f)), duck.Transform, duck.Transform.Position + new Vector3(0f, 0.4f, 0.42f), new Vector3(0.1f, 0.06f, 0.14f)));
        var paddle = duck.AddComponent<MotionZooFigureEight>();
        // The path starts at its centre, where both sines are zero, so taking the duck's own
        // position avoids a jump on the first frame. With the default size it covers x -1.7 to 0.5
        // and z 0.95 to 1.85.
        paddle.Centre = duck.Transform.Position;
        var turn = duck.AddComponent<RotationByDeltaPositionController>();
        turn.EditorReset();
        // Turns the duck gradually towards its direction of travel instead of snapping. Head and
        // beak lie towards positive z, so that is the side that should lead.
        turn._useInstantRotation = false;
        turn._lerpFactor = 6f;
        turn._useLocalRotation = false;
    }

    // ---- the runner and the car, both under the arrow keys

    private static void BuildRunnerAndCar()
    {
        // The lane is the runner's full travel plus 0.6. The torso is 0.4 wide, which leaves 0.1
        // to spare on each side at the limits.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Runner Lane", SceneKit.Lit(new Color(0.25f, 0.28f, 0.34f)), null, RunnerHome + new Vector3(0f, 0.005f, 0f), new Vector3(RunnerReach * 2f + 0.6f, 0.01f, 2.4f)));
        var runner = new SceneObject("Runner");
        runner.Transform.Position = RunnerHome;
        // Movement and turning are split: MotionZooRunner moves the parent, while the swerve
        // component turns only this child, so neither writes to the other's transform.
        var body = new SceneObject("Runner Body");
        body.Transform.SetParent(runner.Transform, false);
        NoCollider(SceneKit.Primitive(PrimitiveType.Capsule, "Runner Torso", SceneKit.Lit(new Color(0.4f, 0.85f, 0.75f)), body.Transform, RunnerHome + new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 0.5f, 0.4f)));
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Runner Nose", SceneKit.Lit(Color.White), body.Transform, RunnerHome + new Vector3(0f, 0.75f, 0.22f), new Vector3(0.12f, 0.1f, 0.12f)));
        var swerve = runner.AddComponent<SwerveXRotateController>();
        swerve.EditorReset();
        swerve._transformToRotate = body.Transform;
        swerve._yAngleLimitRange = new Vector2(-35f, 35f);
        swerve._xFactor = 2400f;
        var steer = runner.AddComponent<MotionZooRunner>();
        steer.Home = RunnerHome;
        steer.Reach = RunnerReach;
        Label("Runner (arrows)", RunnerHome + new Vector3(0f, 0.12f, -1.6f), 0.22f);

        // The lane is centred between the limits and drawn larger than them, by 0.45 on each side
        // and 0.6 at each end, because the limits apply to the car's centre and its body is 0.6 by
        // 1.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Car Lane", SceneKit.Lit(new Color(0.25f, 0.28f, 0.34f)), null, new Vector3((CarXLimits.X + CarXLimits.Y) * 0.5f, 0.005f, (CarZLimits.X + CarZLimits.Y) * 0.5f),
            new Vector3(CarXLimits.Y - CarXLimits.X + 0.9f, 0.01f, CarZLimits.Y - CarZLimits.X + 1.2f)));
        var car = new SceneObject("Car");
        car.Transform.Position = CarHome;
        var carBody = car.AddComponent<Rigidbody>();
        carBody.IsKinematic = true;
        carBody.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.3f, 1f);
        // Two nested transforms keep the two tilts apart: the chassis pitches forward and back,
        // and the shell inside it leans sideways. Body and cabin hang under the shell and so get
        // both.
        var chassis = new SceneObject("Chassis");
        chassis.Transform.SetParent(car.Transform, false);
        var shell = new SceneObject("Shell");
        shell.Transform.SetParent(chassis.Transform, false);
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Car Body", SceneKit.Lit(new Color(0.95f, 0.3f, 0.3f)), shell.Transform, CarHome + new Vector3(0f, 0.12f, 0f), new Vector3(0.6f, 0.22f, 1f)));
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Car Cabin", SceneKit.Lit(new Color(0.85f, 0.9f, 1f)), shell.Transform, CarHome + new Vector3(0f, 0.32f, -0.08f), new Vector3(0.5f, 0.2f, 0.5f)));
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: 0 is left rear, 1 right rear, 2 left front
            // and 3 right front.
            float x = (i & 1) == 0 ? -0.33f : 0.33f, z = (i & 2) == 0 ? -0.33f : 0.33f;
            var wheel = new SceneObject("Wheel " + (i + 1));
            // The wheels hang under the car itself and not the chassis, so they follow its travel
            // but stay level when the body tilts.
            wheel.Transform.SetParent(car.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(x, -0.07f, z);
            var tyre = SceneKit.Primitive(PrimitiveType.Cylinder, "Tyre", SceneKit.Lit(new Color(0.15f, 0.15f, 0.17f)), wheel.Transform, Vector3.Zero, new Vector3(0.22f, 0.05f, 0.22f));
            tyre.Transform.LocalPosition = Vector3.Zero;
            // Turns the cylinder's axis from y to x, so that it lies along the axle and the tyre
            // can roll along z.
            tyre.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            NoCollider(tyre);
            var hub = SceneKit.Primitive(PrimitiveType.Cube, "Hub", SceneKit.Lit(Metal), wheel.Transform, Vector3.Zero, new Vector3(0.11f, 0.2f, 0.05f));
            // Pushes the hub 0.03 towards the outside. It is 0.11 thick, so it stands 0.035 out of
            // the tyre's outer face, where its bar shape makes the spin visible on a plain round
            // tyre.
            hub.Transform.LocalPosition = new Vector3(x > 0f ? 0.03f : -0.03f, 0f, 0f);
            NoCollider(hub);
            var spin = wheel.AddComponent<RotateByDistance>();
            spin.MyTransform = wheel.Transform;
            // 0.22 is the tyre's diameter and must change with the tyre's scale. The circumference
            // is about 0.69, so one unit of travel turns the wheel by about 521 degrees.
            spin.RotationByDistance = new Vector3(360f / (MathF.PI * 0.22f), 0f, 0f); // a turn per circumference
            spin.UseLocalRotation = true;
        }
        var tilt = car.AddComponent<BodyTilting>();
        tilt.MyRigidbody = carBody;
        tilt.SideAxis = shell.Transform;
        tilt.ForwardAxis = chassis.Transform;
        tilt.SideAngleStrength = 6f;
        tilt.ForwardAngleStrength = 40f;
        tilt.ForwardAngleSmooth = 4f;
        var drive = car.AddComponent<MotionZooCar>();
        drive.Body = carBody;
        // MotionZooCar writes steering and throttle into this component on each physics step, so
        // the body also responds to the keys and not just to the body's motion.
        drive.Tilt = tilt;
        drive.XLimits = CarXLimits;
        drive.ZLimits = CarZLimits;
        Label("Car (arrows)", new Vector3((CarXLimits.X + CarXLimits.Y) * 0.5f, 0.12f, CarZLimits.X - 0.85f), 0.22f);
    }

    /// <summary>
    /// Kinematic and without gravity, the body is moved by its component alone and is not pushed by
    /// forces. The collider is left in place. Call it once per object, as it does not look for a
    /// body already there.
    /// </summary>
    private static void Kinematic(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    /// <summary>
    /// Removes the collider that a primitive brings along, so the part is only seen. It is removed
    /// at once, not later in the frame, so code that runs next no longer finds it; an object
    /// without a collider is left as it is.
    /// </summary>
    private static void NoCollider(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}
