/*
 * Build puts up the camera, light, ground and game flow, then the labels, then one station after
 * another through static helpers, and the Behaviours attached on the way do the work once the
 * scene runs. The helpers fill the fields of those components by hand, so a component is ready
 * only when its helper ends. Two results pass between the steps: the flow goes to the guard's lose
 * key and receives the navigation surface, and the status object goes to the walkers to show a
 * speed. The static positions and half extents are shared by drawn shapes, limits and captions, so
 * a station moves as a whole.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Patrols, movers and navigation: a guard patrols a corridor (L loses the level, and the guard stops there); a 2D
/// lane of markers wraps past its end, driven once per physics step; a drift car slides on WASD; a runner laps
/// four numbered waypoints; a dotted throw bounces off a pad; and three walkers cross a grid navigation floor to
/// the clicked point round its crates, their paths drawn, then turn to face the flag. With PATROL_NAV_SCRIPT=1 a
/// script drives the car and clicks the floor.
/// </summary>
[SceneEntry(79)]
public sealed class PatrolNavScene : SceneBuilder
{
    public const string ScriptVariable = "PATROL_NAV_SCRIPT";
    /// <summary>
    /// Goes both onto the pad and into the preview, which passes it to the path calculation.
    /// </summary>
    public const string BounceTag = "Bouncy";
    /// <summary>
    /// A layer index, not a mask: BuildThrow shifts it to 1 &lt;&lt; 8 = 256 before handing it to
    /// the preview.
    /// </summary>
    public const int BounceLayer = 8;

    public override string Name => "patrol-nav";
    public override string Description => "Patrol and navigation: a guard patrolling a corridor (L loses), a wrapping 2D lane, a WASD drift car, a waypoint runner, a bouncing throw preview, walkers going to the clicked point";

    private static readonly Color Background = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Ink = new(0.86f, 0.89f, 0.95f);
    private static readonly Color Accent = new(1f, 0.84f, 0.38f);

    // Where the parts stand.
    public static readonly Vector3 GuardStart = new(-5f, 0.45f, 4.6f);
    public static readonly Vector3 CarPad = new(3.3f, 0f, 4.6f);
    /// <summary>
    /// Half extents, with Y meaning world z: the pad covers x 0.8 to 5.8 and z 2.7 to 6.5. The
    /// drawn pad and the car's wrap limits both use it.
    /// </summary>
    public static readonly Vector2 CarPadHalf = new(2.5f, 1.9f);
    public static readonly Vector3 TrackCentre = new(3.3f, 0f, 9.6f);
    /// <summary>
    /// Half the side of the square of waypoints, which puts the corners at x 1.4 and 5.2 and z 7.7
    /// and 11.5.
    /// </summary>
    public const float TrackHalf = 1.9f;
    public static readonly Vector3 ThrowStart = new(-6f, 2.6f, 9.6f);
    public const float LaneY = 1.7f;
    public const float LaneZ = 14.2f;
    public static readonly Vector3 FloorCentre = new(0f, 0f, -3f);
    /// <summary>
    /// Half extents, with Y meaning world z: x -6 to 6 and z -6.8 to 0.8. The drawn floor, the
    /// navigation rectangle and the click test share it, so a click is accepted just where the
    /// navigation data was laid.
    /// </summary>
    public static readonly Vector2 FloorHalf = new(6f, 3.8f);
    public static readonly Vector3 FlagPosition = new(0f, 0f, 0.2f);

    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        var camera = SceneKit.MainCamera(Background, new Vector3(0f, 21f, -13.5f), new Vector3(0f, 0f, 2.6f));
        camera.FieldOfView = 58f;
        SceneKit.Sun(new Vector3(58f, -30f, 0f), 1.05f);
        var ground = SceneKit.CheckerGround(new Color(0.27f, 0.3f, 0.37f), new Color(0.24f, 0.27f, 0.33f), new Vector2(12f, 24f), new Vector3(1.4f, 1f, 2.6f));
        ground.Transform.Position = new Vector3(0f, -0.02f, 4f); // just under the navigation floor, so drawn paths show
        // Clicks are worked out against a mathematical plane at y 0, and the movers are kinematic
        // or have their height frozen, so the ground needs no collider.
        RemoveCollider(ground);
        // Comes before the stations because BuildGuard binds the lose key to flow.Manager and the
        // walkers' surface is added to the flow.
        var flow = GameFlowKit.Build("PatrolNav", camera);

        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        UiKit.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(1000f, 80f), "Patrols, movers and navigation", 52f, Color.White, style: FontStyle.Bold);
        // Left empty here; PatrolNavStatus writes the first text in its Start, and likewise for
        // the speed label.
        var state = UiKit.Label("State", root, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1000f, 56f), "", 36f, Accent, style: FontStyle.Bold);
        var speed = UiKit.Label("Speed", root, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(1000f, 50f), "", 32f, Ink);
        UiKit.Label("Help", root, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1040f, 100f),
            "click the floor: walkers go there and face the flag\nWASD: drift car   L: lose the level", 32f, Ink);
        // Must exist before BuildWalkers, which binds the middle walker's speed to its ShowSpeed.
        var status = new SceneObject("Status").AddComponent<PatrolNavStatus>();
        status.State = state;
        status.Speed = speed;

        BuildGuard(flow);
        BuildLane();
        BuildCar();
        BuildRunner();
        BuildThrow();
        flow.Add(BuildWalkers(status));

        // Tests only that the variable is not empty, so "0" starts the script just as "1" does.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<PatrolNavAutoplay>();
    }

    // ---- the guard in its corridor

    private static void BuildGuard(GameFlowKit.Flow flow)
    {
        var wallMaterial = SceneKit.Lit(new Color(0.42f, 0.45f, 0.55f));
        // The offsets put the walls at z 3.95 and 5.25. Less their thickness of 0.12, that leaves
        // 1.18 for a guard 0.5 wide.
        foreach (float dz in new[] { -0.65f, 0.65f })
        {
            // 5.4 long around x -3, so it runs from -5.7 to -0.3 and the guard starts 0.7 inside
            // its left end.
            var wall = SceneKit.Primitive(PrimitiveType.Cube, "Corridor Wall", wallMaterial, null, new Vector3(-3f, 0.3f, GuardStart.Z + dz), new Vector3(5.4f, 0.6f, 0.12f));
            RemoveCollider(wall);
        }
        var guard = SceneKit.Primitive(PrimitiveType.Capsule, "Guard", SceneKit.Lit(new Color(0.95f, 0.42f, 0.35f)), null, GuardStart, new Vector3(0.5f, 0.45f, 0.5f));
        RemoveCollider(guard);
        Nose(guard.Transform, new Color(0.3f, 0.1f, 0.1f));
        var body = guard.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the guard down; it has no collider and neither has
        // the ground below it.
        body.IsKinematic = true;
        var patrol = guard.AddComponent<LocalRightPatrolMovementController>();
        patrol._myRigidbody = body;
        patrol._transform = guard.Transform;
        patrol._pauseDelay = 0.4f;

        var lose = new SceneObject("Lose Key").AddComponent<KeyboardEngineEventTrigger>();
        lose._keyCodePressed = KeyCode.L;
        // Only the manager is told of the loss. The status line changes because PatrolNavStatus
        // listens to GameplayManager's OnGameOver, so it needs no binding here.
        lose.OnTriggered.Bind(flow.Manager.GameOver);
        Caption("Guard Caption", new Vector3(-3f, 0.05f, GuardStart.Z - 1.15f), "guard (L: lose)");
    }

    // ---- the 2D lane of wrapping markers, on the back wall

    private static void BuildLane()
    {
        // The wall's front face lies at z 14.3 and the backs of the markers at 14.25, so the
        // markers stay clear of it on the camera's side.
        var wall = SceneKit.Primitive(PrimitiveType.Cube, "Lane Wall", SceneKit.Lit(new Color(0.2f, 0.23f, 0.3f)), null, new Vector3(0f, LaneY, LaneZ + 0.15f), new Vector3(12.4f, 1.3f, 0.1f));
        RemoveCollider(wall);
        // The driver hands out its limits once, in its Start, so the movers have to be in its list
        // before then. It keeps its default limits of -5.5 to 5.5.
        var driver = new SceneObject("Lane Driver").AddComponent<PatrolNavLaneDriver>();
        // The number of colours is the number of markers. At 1.9 apart the six start from x -5 to
        // 4.5; a seventh would start at 6.4, outside the driver's limits.
        var colors = new[] { new Color(0.95f, 0.5f, 0.45f), new Color(0.95f, 0.8f, 0.4f), new Color(0.55f, 0.9f, 0.5f), new Color(0.45f, 0.75f, 0.95f), new Color(0.8f, 0.55f, 0.95f), new Color(0.4f, 0.9f, 0.85f) };
        for (int i = 0; i < colors.Length; i++)
        {
            var marker = SceneKit.Primitive(PrimitiveType.Cube, "Lane Marker " + (i + 1).ToString(CultureInfo.InvariantCulture), SceneKit.Lit(colors[i]), null,
                new Vector3(-5f + i * 1.9f, LaneY, LaneZ), new Vector3(0.6f, 0.6f, 0.1f));
            RemoveCollider(marker);
            var body = marker.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            var mover = marker.AddComponent<Movement2DAxisStraightWrap>();
            // Runs before Speed is set, so nothing the reset writes can replace the 1.6.
            mover.EditorReset();
            mover.Speed = 1.6f;
            driver.Movers.Add(mover);
        }
        Caption("Lane Caption", new Vector3(0f, LaneY + 0.9f, LaneZ), "2D lane: wraps past its end");
    }

    // ---- the drift car on its pad

    private static void BuildCar()
    {
        var pad = SceneKit.Primitive(PrimitiveType.Cube, "Car Pad", SceneKit.Lit(new Color(0.22f, 0.3f, 0.3f)), null, new Vector3(CarPad.X, 0.005f, CarPad.Z), new Vector3(CarPadHalf.X * 2f, 0.01f, CarPadHalf.Y * 2f));
        RemoveCollider(pad);
        // The centre at 0.18 with a height of 0.3 leaves the underside at 0.03, just over the
        // pad's top at 0.01.
        var car = SceneKit.Primitive(PrimitiveType.Cube, "Drift Car", SceneKit.Lit(new Color(0.35f, 0.7f, 1f)), null, CarPad + new Vector3(0f, 0.18f, 0f), new Vector3(0.5f, 0.3f, 0.9f));
        RemoveCollider(car);
        Nose(car.Transform, new Color(0.1f, 0.15f, 0.3f));
        var body = car.AddComponent<Rigidbody>();
        // Neither the pad nor the ground has a collider to carry the car, so gravity is off and
        // the constraints below hold its height. Frozen rotation also keeps physics from tipping
        // it.
        body.UseGravity = false;
        body.Mass = 20f;
        body.Drag = 2f;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var drift = car.AddComponent<DriftMovementBehaviour>();
        // Comes before the body and the steering are assigned, so the reset cannot overwrite them.
        drift.EditorReset();
        drift.MyRigidbody = body;
        drift.Steering = 40f;
        var driver = car.AddComponent<PatrolNavCarDriver>();
        driver.Car = drift;
        driver.PadCentre = CarPad + new Vector3(0f, 0.18f, 0f);
        // Past an edge the driver moves the car to 0.05 inside the opposite one: 2.6 right of the
        // centre becomes 2.45 left of it. The margin keeps the car from wrapping straight back.
        driver.PadHalf = CarPadHalf;
        Caption("Car Caption", CarPad + new Vector3(0f, 0.05f, -CarPadHalf.Y - 0.45f), "drift car (WASD)");
    }

    // ---- the runner lapping four numbered waypoints

    private static void BuildRunner()
    {
        var track = new SceneObject("Track");
        var route = track.AddComponent<WaypointController>();
        // Neighbours in this array share a side of the square, so the posts numbered 1 to 4 run
        // round its edge. Swapping two entries would number them across the diagonal.
        var corners = new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f) };
        var waypoints = new List<WaypointPositionController>();
        var postMaterial = SceneKit.Lit(new Color(0.85f, 0.87f, 0.92f));
        for (int i = 0; i < corners.Length; i++)
        {
            var at = TrackCentre + new Vector3(corners[i].X * TrackHalf, 0f, corners[i].Y * TrackHalf);
            var o = new SceneObject("Waypoint (" + (i + 1).ToString(CultureInfo.InvariantCulture) + ")") { Tag = WaypointUserController.WaypointTag };
            o.Transform.SetParent(track.Transform, false);
            o.Transform.Position = at;
            // A trigger reports what enters the corner without acting as a solid obstacle.
            o.AddComponent<BoxCollider>().IsTrigger = true;
            // Two lanes through each corner: the inner and the outer spot.
            var outward = Vector3.Normalize(new Vector3(corners[i].X, 0f, corners[i].Y));
            // The offsets run along the diagonal from the track's centre. For the corner at (5.2,
            // 11.5) they put the spots near (4.99, 11.29) and (5.41, 11.71).
            foreach (float lane in new[] { -0.3f, 0.3f })
            {
                var spot = new SceneObject("Spot");
                spot.Transform.SetParent(o.Transform, false);
                spot.Transform.Position = at + outward * lane;
            }
            // Added and reset while the spots are the only children. The post and the number are
            // parented afterwards, so the reset cannot take them for spots.
            var waypoint = o.AddComponent<WaypointPositionController>();
            waypoint.EditorReset();
            waypoints.Add(waypoint);
            var post = SceneKit.Primitive(PrimitiveType.Cylinder, "Post", postMaterial, o.Transform, at + new Vector3(0f, 0.25f, 0f), new Vector3(0.12f, 0.25f, 0.12f));
            RemoveCollider(post);
            var number = new SceneObject("Number");
            number.Transform.SetParent(o.Transform, false);
            number.Transform.Position = at + new Vector3(0f, 0.85f, 0f);
            var label = number.AddComponent<TextLabel3D>();
            label.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            label.FontSize = 0.4f;
            label.Color = Accent;
        }
        // 4.6 on a side, which reaches 0.4 past the posts and so lies under the outer spots too.
        var lap = SceneKit.Primitive(PrimitiveType.Cube, "Track Floor", SceneKit.Lit(new Color(0.3f, 0.27f, 0.38f)), null, new Vector3(TrackCentre.X, 0.005f, TrackCentre.Z), new Vector3(TrackHalf * 2f + 0.8f, 0.01f, TrackHalf * 2f + 0.8f));
        RemoveCollider(lap);

        // Keeps its collider, unlike the guard and the walkers, because trigger events at the
        // waypoint boxes need a collider on both sides. It starts midway between waypoints 4 and
        // 1.
        var runner = SceneKit.Primitive(PrimitiveType.Sphere, "Runner", SceneKit.Lit(new Color(0.55f, 0.95f, 0.5f)), null, TrackCentre + new Vector3(-TrackHalf, 0.25f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        Nose(runner.Transform, new Color(0.1f, 0.3f, 0.1f));
        var body = runner.AddComponent<Rigidbody>();
        // PatrolNavRunner carries the body with MovePosition and MoveRotation, so forces and
        // gravity must not move it as well.
        body.IsKinematic = true;
        var user = runner.AddComponent<WaypointUserController>();
        route.GetWaypoints(); // as a designer fills the route in the editor
        // The user has a list of its own, so the route must have gathered its waypoints before
        // they are copied over.
        user._waypointList.AddRange(route.WaypointList);
        // Gives the runner its first goal, waypoint 1, which is 1.9 away along the left side.
        user._nextWaypoint = waypoints[0];
        var run = runner.AddComponent<PatrolNavRunner>();
        run.User = user;
        run.Body = body;
        Caption("Track Caption", TrackCentre + new Vector3(0f, 0.05f, TrackHalf + 0.55f), "waypoint runner");
    }

    // ---- the bouncing throw preview

    private static void BuildThrow()
    {
        // Keeps its collider, since the path calculation has to find something to bounce off. Its
        // top is at y 0 and it covers x -6.1 to -0.5.
        var pad = SceneKit.Primitive(PrimitiveType.Cube, "Bounce Pad", SceneKit.Lit(new Color(0.95f, 0.55f, 0.3f)), null, new Vector3(-3.3f, -0.5f, ThrowStart.Z), new Vector3(5.6f, 1f, 0.8f));
        pad.Tag = BounceTag;
        pad.Layer = BounceLayer;
        var throwObject = new SceneObject("Throw");
        var preview = throwObject.AddComponent<PatrolNavBouncePreview>();
        preview.From = ThrowStart;
        // One bounce: a second, low one would start its bounce cast inside the pad.
        preview.Direction = Vector3.Normalize(new Vector3(1f, 0.6f, 0f));
        preview.Speed = 4f;
        preview.StepTime = 0.1f;
        // 17 steps of 0.1 s cover 1.7 s of flight. Raising either number lengthens the path toward
        // the second bounce, which must stay out of it.
        preview.Steps = 17;
        // Used for the path calculation only: the dots are drawn at a scale of 0.11 and the ball
        // at 0.3.
        preview.DotRadius = 0.3f;
        preview.BounceFactor = 0.75f;
        preview.BounceTag = BounceTag;
        // Limits the casts to the pad's layer, so colliders on other layers cannot bend the path.
        preview.LayerMask = 1 << BounceLayer;
        preview.DotMaterial = SceneKit.Lit(new Color(1f, 0.95f, 0.75f), "Dot");
        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Thrown Ball", SceneKit.Lit(new Color(1f, 0.45f, 0.25f)), null, ThrowStart, new Vector3(0.3f, 0.3f, 0.3f));
        RemoveCollider(ball);
        preview.Ball = ball.Transform;
        Caption("Throw Caption", new Vector3(-3.3f, 0.05f, ThrowStart.Z - 0.9f), "bounce preview");
    }

    // ---- the walkers on the navigation floor

    private static NavMeshSurfaceGameplayBehaviour BuildWalkers(PatrolNavStatus status)
    {
        // The top lies at y -0.01, between the ground at -0.02 and the navigation plane at 0, so
        // it covers the ground without hiding the drawn paths.
        var floor = SceneKit.Primitive(PrimitiveType.Cube, "Nav Floor", SceneKit.Lit(new Color(0.2f, 0.26f, 0.24f)), null, FloorCentre + new Vector3(0f, -0.015f, 0f), new Vector3(FloorHalf.X * 2f, 0.01f, FloorHalf.Y * 2f));
        RemoveCollider(floor);
        var crateMaterial = SceneKit.Lit(new Color(0.75f, 0.55f, 0.35f));
        // Use the same radius as the agents below. It is the margin kept from obstacles: of the
        // 1.05 between the second and third crates, about 0.35 is left for a walker's centre.
        var builder = new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = 0.35f, CellSize = 0.2f })
            .AddRectangle(FloorCentre, FloorHalf * 2f);
        foreach (var (at, size) in new[]
                 {
                     (new Vector3(-2.2f, 0.4f, -3.6f), new Vector3(3.6f, 0.8f, 0.8f)),
                     (new Vector3(2.6f, 0.4f, -4.6f), new Vector3(0.8f, 0.8f, 3.2f)),
                     (new Vector3(1.2f, 0.4f, -1.6f), new Vector3(2.2f, 0.8f, 0.7f)),
                 })
        {
            var crate = SceneKit.Primitive(PrimitiveType.Cube, "Crate", crateMaterial, null, at, size);
            RemoveCollider(crate);
            // Takes the same position and size as the drawn crate, so what is seen and what is
            // blocked agree. The crates have no colliders; only the navigation data keeps walkers
            // out.
            builder.AddBoxObstacle(at, size);
        }
        var model = new SceneObject("Navigation Data").AddComponent<NavMeshDataModel>();
        model.NavMeshData = builder.Build("PatrolNavFloor");
        // Sits on the same object as the model, which already holds its data when the surface is
        // added.
        var surface = model.SceneObject.AddComponent<NavMeshSurfaceGameplayBehaviour>();

        var flag = SceneKit.Primitive(PrimitiveType.Cylinder, "Flag Pole", SceneKit.Lit(new Color(0.9f, 0.9f, 0.95f)), null, FlagPosition + new Vector3(0f, 0.8f, 0f), new Vector3(0.12f, 0.8f, 0.12f));
        RemoveCollider(flag);
        var cloth = SceneKit.Primitive(PrimitiveType.Cube, "Flag", SceneKit.Lit(Accent), null, FlagPosition + new Vector3(0.45f, 1.35f, 0f), new Vector3(0.85f, 0.5f, 0.05f));
        RemoveCollider(cloth);
        // Starts at y -1, hidden under the ground, until SendTo lifts it to 0.02 above the chosen
        // point.
        var ring = SceneKit.Primitive(PrimitiveType.Cylinder, "Click Ring", SceneKit.Lit(new Color(1f, 1f, 1f)), null, new Vector3(0f, -1f, 0f), new Vector3(0.5f, 0.005f, 0.5f));
        RemoveCollider(ring);

        var targets = new SceneObject("Click Targets").AddComponent<PatrolNavClickTargets>();
        targets.Marker = flag.Transform;
        targets.Ring = ring.Transform;
        targets.FloorCentre = FloorCentre;
        targets.FloorHalf = FloorHalf;
        var colors = new[] { new Color(0.95f, 0.45f, 0.6f), new Color(0.45f, 0.8f, 1f), new Color(0.7f, 0.95f, 0.45f) };
        for (int i = 0; i < colors.Length; i++)
        {
            var start = new Vector3(-4f + i * 4f, 0f, -6f);
            var walker = SceneKit.Primitive(PrimitiveType.Capsule, "Walker " + (i + 1).ToString(CultureInfo.InvariantCulture), SceneKit.Lit(colors[i]), null, start, new Vector3(0.5f, 0.45f, 0.5f));
            RemoveCollider(walker);
            Nose(walker.Transform, new Color(0.12f, 0.12f, 0.16f));
            var agent = walker.AddComponent<NavMeshAgent>();
            agent.Speed = 2.4f;
            agent.AngularSpeed = 360f;
            agent.Acceleration = 24f; // tight turns at the corners of the drawn path
            agent.BaseOffset = 0.45f;
            agent.Radius = 0.35f;
            var body = walker.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            // The agent was added with the walker at floor level. This raises the figure by the
            // agent's BaseOffset, so the two heights must change together.
            walker.Transform.Position = start + new Vector3(0f, 0.45f, 0f);
            var controller = walker.AddComponent<NavMeshEntityController>();
            controller._myNavMeshAgent = agent;
            controller._myRigidbody = body;
            controller._myTransform = walker.Transform;
            controller._zeroVectorToTargetY = true;
            targets.Walkers.Add(controller);
            // Paired by index with Walkers. The offsets -0.9, 0 and 0.9 give each walker its own
            // goal: a click at x -0.8 sends them to -1.7, -0.8 and 0.1.
            targets.Offsets.Add(new Vector3((i - 1) * 0.9f, 0f, 0f));

            var line = new SceneObject("Path " + (i + 1).ToString(CultureInfo.InvariantCulture)).AddComponent<LineRenderer>();
            line.StartWidth = 0.07f;
            line.EndWidth = 0.07f;
            line.SetColors(colors[i], Color.Lerp(colors[i], Color.White, 0.5f));
            // No points yet, so no line shows until the path drawer supplies some.
            line.PositionCount = 0;
            var drawer = line.SceneObject.AddComponent<NavMeshEntityPathDrawer>();
            drawer._navMeshEntityController = controller;
            drawer._lineRenderer = line;

            // Only the second of the three reports its speed, matching the "Middle walker" text;
            // with another number of colours this index needs a new look.
            if (i == 1)
            {
                var view = walker.AddComponent<NavMeshAgentVelocityView>();
                view._navMeshAgent = agent;
                view.OnVelocityMagnitudeChanged.BindDynamic(status.ShowSpeed);
            }
        }
        Caption("Floor Caption", FloorCentre + new Vector3(-3.6f, 0.05f, FloorHalf.Y - 0.4f), "click to walk");
        return surface;
    }

    // A small dark block on the front of a figure, so its facing shows.
    private static void Nose(Transform figure, Color color)
    {
        var nose = SceneKit.Primitive(PrimitiveType.Cube, "Nose", SceneKit.Lit(color), figure, figure.Position, Vector3.One);
        RemoveCollider(nose);
        // Set in the figure's local space after parenting, so it scales with the figure: z 0.5 is
        // 0.25 ahead on a walker and 0.45 on the car.
        nose.Transform.LocalPosition = new Vector3(0f, 0.25f, 0.5f);
        nose.Transform.LocalScale = new Vector3(0.45f, 0.3f, 0.35f);
    }

    private static void Caption(string name, Vector3 position, string text)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var label = o.AddComponent<TextLabel3D>();
        label.Text = text;
        label.FontSize = 0.34f;
        label.Color = Ink;
    }

    private static void RemoveCollider(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        // Removed at once, because an ordinary Destroy waits until the end of the frame and the
        // collider would still be there when a Rigidbody is added next.
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}
