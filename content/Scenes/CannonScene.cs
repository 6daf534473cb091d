/*
 * Builds the cannon scene in code: Build makes the objects, adds their components and links them
 * by reference, and has no per-frame logic of its own. Order matters, as each controller is handed
 * objects made earlier in the method. CannonDriver comes near the end because it takes references
 * to most of the others; it then turns input into aim, mortar shots and status text. Ball and
 * shell are made as templates for later shots to copy. Two layer numbers link the pieces: shots
 * sit on ShotLayer, and the casts look for TargetLayer.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Trajectory prediction and ballistic aiming. A cannon aimed with the arrow keys (W/S change the force) shows
/// its predicted flight, simulated in a hidden physics scene among copies of the crates, as a line that bounces
/// off them and turns green when the shot will hit the target; Space fires. A mortar fires at the clicked point
/// along its computed arc, with an arrow where it lands. The camera rides with the last shot, never back in z,
/// widening its view with the shot's speed; a right-drag pans it within its box. With CANNON_SCRIPT=1 the scene
/// aims, clicks and fires by itself.
/// </summary>
[SceneEntry(75)]
public sealed class CannonScene : SceneBuilder
{
    public const string ScriptVariable = "CANNON_SCRIPT";
    /// <summary>
    /// A layer index, not a mask: casts need it shifted, so 8 becomes 1 &lt;&lt; 8 = 256. The
    /// target leaves the default layer, so a cast that should meet both floor and target needs both
    /// bits, 1 | 256 = 257.
    /// </summary>
    public const int TargetLayer = 8;
    /// <summary>
    /// CannonTarget counts a collision only when the other collider is on this layer, so both
    /// templates must carry it. The mortar's click ray leaves it out, so a click passes through
    /// balls in flight.
    /// </summary>
    public const int ShotLayer = 9;

    public static readonly Vector3 CannonPivot = new(1.2f, 0.95f, 0f);
    public static readonly Vector3 MortarPosition = new(-2.2f, 0f, 0.6f);
    /// <summary>
    /// CannonDriver.Start turns the first loaded shell towards this point, which gives the path
    /// line an arc to show before any click.
    /// </summary>
    public static readonly Vector3 MortarDefaultTarget = new(-2.6f, 0f, 9.5f);

    public override string Name => "cannon";
    public override string Description => "Trajectory prediction: a cannon's simulated arc bouncing off crates (green on target), a mortar's computed arc to the clicked point, a camera riding the shot";

    private static readonly Color Background = new(0.55f, 0.7f, 0.86f);

    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        SceneKit.Sun(new Vector3(50f, -25f, 0f), 1.1f);

        // ---- the camera rig: followed in z, panned in x and z
        var rig = new SceneObject("Camera Rig");
        var camera = SceneKit.MainCamera(Background);
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0f, 8f, -10.5f);
        // Must follow the parenting and the position, since the direction is taken from where the
        // camera stands: 8 up and 19 behind the point, a downward tilt of about 23 degrees.
        camera.Transform.LookAt(new Vector3(0f, 0f, 8.5f));
        camera.FieldOfView = 55f;
        var flow = GameFlowKit.Build("Cannon", camera);

        var ground = SceneKit.CheckerGround(new Color(0.46f, 0.62f, 0.4f), new Color(0.41f, 0.56f, 0.36f), new Vector2(8f, 22f), Vector3.One);
        // The checkered ground is only for show. The Floor box below does the colliding, because
        // it sits under the obstacle root that the prediction copies.
        foreach (var c in ground.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        ground.Transform.LocalScale = new Vector3(1.6f, 1f, 4.4f);
        ground.Transform.Position = new Vector3(0f, 0f, 16f);
        // Maximum takes the larger bounciness of the two touching surfaces. Ball and crate share
        // this material, so 0.45 against 0.45 gives 0.45.
        var bouncy = new PhysicMaterial("Bouncy") { Bounciness = 0.45f, DynamicFriction = 0.3f, StaticFriction = 0.3f, BounceCombine = PhysicMaterialCombine.Maximum };

        // ---- the obstacles: the floor, a row of crates and the target, copied into the prediction scene
        var obstacles = new SceneObject("Obstacles");
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(obstacles.Transform, false);
        // The box is 1 thick and centred at -0.5, so its top lies at y = 0, the height the crates
        // stand on. In z it runs from -6 to 38.
        floor.Transform.Position = new Vector3(0f, -0.5f, 16f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(16f, 1f, 44f);
        var crateMaterial = SceneKit.Lit(new Color(0.72f, 0.5f, 0.28f), "Crate");
        for (int i = 0; i < 7; i++)
        {
            // Seven crates centred on x = 0: i = 0 gives -3.3, i = 3 gives 0 and i = 6 gives 3.3.
            // A step of 1.1 with crates 1 wide leaves gaps of 0.1, too narrow for a ball.
            var crate = SceneKit.Primitive(PrimitiveType.Cube, "Crate", crateMaterial, obstacles.Transform, new Vector3(-3.3f + i * 1.1f, 0.5f, 7f), Vector3.One);
            crate.GetComponent<BoxCollider>()!.SharedMaterial = bouncy;
        }
        // Shares x = -1.1 with the crate at i = 2 and sits one unit higher, so it rests on that
        // crate.
        var stacked = SceneKit.Primitive(PrimitiveType.Cube, "Crate", crateMaterial, obstacles.Transform, new Vector3(-1.1f, 1.5f, 7f), Vector3.One);
        stacked.GetComponent<BoxCollider>()!.SharedMaterial = bouncy;
        var target = SceneKit.Primitive(PrimitiveType.Cube, "Target", SceneKit.Lit(new Color(0.9f, 0.2f, 0.2f), "Target"), obstacles.Transform,
            new Vector3(1.2f, 1.6f, 15f), new Vector3(2.6f, 2.6f, 0.3f));
        target.Layer = TargetLayer;
        // Centred just in front of the target's face at z = 14.85 so that it shows. With its
        // collider off, shots strike the target's own box, the object that carries CannonTarget.
        SceneKit.Primitive(PrimitiveType.Cube, "Bullseye", SceneKit.Lit(Color.White, "Bullseye"), target.Transform, new Vector3(1.2f, 1.6f, 14.84f), new Vector3(0.35f, 0.35f, 0.1f))
            .GetComponent<BoxCollider>()!.Enabled = false;
        var targetView = target.AddComponent<CannonTarget>();

        // ---- the cannon and its prediction
        var shotTemplate = ShotTemplate(bouncy);
        var simulationObject = new SceneObject("Prediction");
        var line = simulationObject.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.08f;
        line.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Prediction Line", Color = Color.White };
        var simulation = simulationObject.AddComponent<PredictionSimulationController>();
        simulation.SphereCastColorLineRenderer = true;
        // Half the cannonball's 0.44 scale, so the cast is as wide as the ball. Change the two
        // together, or the green line will disagree with real hits near the target's edge.
        simulation.SphereCastRadius = 0.22f;
        simulation.HitLayerMask = 1 << TargetLayer;

        var cannon = new SceneObject("Cannon");
        var metal = SceneKit.Lit(new Color(0.25f, 0.27f, 0.32f), "Cannon");
        Solid(SceneKit.Primitive(PrimitiveType.Cube, "Carriage", SceneKit.Lit(new Color(0.45f, 0.3f, 0.18f), "Carriage"), cannon.Transform,
            new Vector3(CannonPivot.X, 0.35f, 0f), new Vector3(1.1f, 0.7f, 1.3f)));
        var pivot = new SceneObject("Barrel Pivot");
        pivot.Transform.SetParent(cannon.Transform, false);
        pivot.Transform.Position = CannonPivot;
        var barrel = Solid(SceneKit.Primitive(PrimitiveType.Cylinder, "Barrel", metal, pivot.Transform, CannonPivot + new Vector3(0f, 0f, 0.5f), new Vector3(0.42f, 0.6f, 0.42f)));
        // A cylinder stands along y; the quarter turn lays it along z, the way the pivot faces.
        barrel.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var muzzle = new SceneObject("Muzzle");
        // A child of the pivot, not of the barrel, so it follows the aim without taking on the
        // barrel's quarter turn and scale.
        muzzle.Transform.SetParent(pivot.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1.15f);

        var source = cannon.AddComponent<PredictionSourceController>();
        source.PredictionController = simulation;
        source.TemplateToPredict = shotTemplate;
        source.ReferenceTransform = muzzle.Transform;
        // Anything a shot should bounce off must be under this root, or the predicted line and the
        // real flight will part.
        source.ObstacleRootObject = obstacles;
        // Within CannonDriver's range of 4 to 24. W and S change it by 6 per second, so full force
        // is a little under two seconds away.
        source.Force = 13f;
        source.MaxIterations = 150;
        // CannonDriver reads no Space key, so firing the cannon depends on this switch.
        source.DeveloperSpawnOnSpace = true;

        // ---- the mortar and its computed arc
        var mortarBallTemplate = MortarBallTemplate();
        Solid(SceneKit.Primitive(PrimitiveType.Cylinder, "Mortar", metal, null, MortarPosition + new Vector3(0f, 0.35f, 0f), new Vector3(0.7f, 0.35f, 0.7f)));
        var pathObject = new SceneObject("Mortar Path");
        var pathLine = pathObject.AddComponent<LineRenderer>();
        pathLine.StartWidth = pathLine.EndWidth = 0.07f;
        pathLine.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Mortar Path", Color = Color.White };
        pathLine.SetColors(new Color(1f, 0.62f, 0.15f), new Color(1f, 0.85f, 0.2f));
        var arrow = new SceneObject("Landing Arrow");
        arrow.AddComponent<MeshFilter>().SharedMesh = ArrowMesh();
        arrow.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(1f, 0.85f, 0.2f), "Arrow");
        var pathView = pathObject.AddComponent<ProjectileTrajectoryLineRenderer>();
        pathView.LineRenderer = pathLine;
        pathView.EndArrowTransform = arrow.Transform;

        // ---- the camera's follow, view by speed and pan
        var follow = rig.AddComponent<FollowTargetTransformController>();
        // The rig is moved, not the camera, so the camera keeps its offset and tilt. Panning moves
        // the same rig; CannonDriver clears the follow target when a right-drag starts so that the
        // two do not pull against each other.
        follow.CameraTransform = rig.Transform;
        follow.FollowMode = FollowTargetTransformController.FollowType.Z;
        follow.CanMoveBackInZ = false;
        follow.CameraFollowLerpSpeed = 3f;
        var speed = rig.AddComponent<CannonShotSpeed>();
        var fov = rig.AddComponent<CameraFovBySpeed>();
        fov.FovSpeedEntity = speed;
        fov.FovCamera = camera;
        // Equal to the camera's starting field of view, so the view does not jump when this
        // component takes over.
        fov.DefaultFov = 55f;
        fov.MaxFov = 72f;
        fov.FovLerpSpeed = 3f;
        var pan = rig.AddComponent<CameraDragPanController>();
        pan._cameraTransform = rig.Transform;
        pan._panMode = PanModeType.XZ;
        // Limits for the rig, not the camera, which trails it by 10.5 in z: a rig at 22 puts the
        // camera at 11.5.
        pan._cameraLimitsMin = new Vector3(-5f, 0f, -3f);
        pan._cameraLimitsMax = new Vector3(5f, 0f, 22f);
        flow.Add(follow, fov);

        // ---- the texts
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Title", canvas.Transform, top, new Vector2(0f, -60f), new Vector2(1000f, 70f), "Cannon and mortar", 54f, Color.White, style: FontStyle.Bold);
        // Starts empty; CannonDriver's first ShowStatus fills it, as its remembered values start
        // at numbers the real ones do not take.
        var status = UiKit.Label("Status", canvas.Transform, top, new Vector2(0f, -130f), new Vector2(1000f, 56f), "", 38f, new Color(1f, 0.95f, 0.7f));
        UiKit.Label("Help", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(1000f, 120f),
            "Arrows aim   W/S force   Space fire\nClick: mortar   Right-drag: pan", 34f, new Color(0.12f, 0.14f, 0.2f));

        var driver = new SceneObject("Cannon Driver").AddComponent<CannonDriver>();
        driver.Source = source;
        driver.Pivot = pivot.Transform;
        // Degrees above level: ApplyAim negates it, because a positive turn about x would dip the
        // barrel.
        driver.Pitch = 8.5f;
        driver.Yaw = -10f; // off the target: the line bounces off a crate and flies past it
        driver.Follow = follow;
        driver.Speed = speed;
        driver.Pan = pan;
        driver.PathView = pathView;
        driver.MortarBallTemplate = mortarBallTemplate;
        driver.Target = targetView;
        driver.Status = status;
        // Closes a loop: the speed source had to exist before the driver did. Without this link it
        // reports 0 and the view does not widen.
        speed.Driver = driver;

        // Any non-empty value switches autoplay on, even "0". Autoplay then replaces the runtime's
        // input source with its scripted one.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<CannonAutoplay>();
    }

    // A decoration: its collider would stand in the shots' way.
    private static SceneObject Solid(SceneObject o)
    {
        foreach (var c in o.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        return o;
    }

    private static SceneObject ShotTemplate(PhysicMaterial bouncy)
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var ball = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            ball.Name = "Cannonball";
            ball.Layer = ShotLayer;
            ball.Transform.LocalScale = new Vector3(0.44f, 0.44f, 0.44f);
            SceneKit.Paint(ball, new Color(0.15f, 0.15f, 0.18f), "Cannonball");
            ball.GetComponent<SphereCollider>()!.SharedMaterial = bouncy;
            ball.AddComponent<Rigidbody>();
            // On each spawned ball this hands the camera over and sets the 12 second clean-up. The
            // mortar shell has no such component, because FireMortar does both itself.
            ball.AddComponent<CannonShot>();
            return ball;
        }
    }

    private static SceneObject MortarBallTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var ball = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            ball.Name = "Mortar Shell";
            ball.Layer = ShotLayer;
            ball.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
            SceneKit.Paint(ball, new Color(0.35f, 0.3f, 0.25f), "Mortar Shell");
            var collider = ball.GetComponent<SphereCollider>()!;
            collider.Enabled = false; // switched on when fired
            // A loaded shell waits in the mortar, possibly for a long time; being kinematic, it
            // does not fall under gravity meanwhile.
            ball.AddComponent<Rigidbody>().IsKinematic = true;
            var projectile = ball.AddComponent<Projectile>();
            // Called before the assignments below, so the values set here have the last word.
            projectile.EditorReset();
            projectile.Collider = collider;
            // Sets the mortar's reach. With gravity 9.81 at scale 1, level range is at most 121 /
            // 9.81, about 12.3 units; when no arc exists FireMortar keeps the shell loaded and
            // shows a note.
            projectile.Speed = 11f;
            projectile.UseSmallerAngle = false; // the steep, lobbed arc
            projectile.SphereRadius = 0.2f;
            // The same two layers as FireMortar's click ray, so keep the masks in step.
            projectile.CastMask = (1 << 0) | (1 << TargetLayer);
            return ball;
        }
    }

    // A four-sided point with its tip at the origin and its base behind it along +z: placed looking back along the
    // path, it points the way the shell flies.
    private static Mesh ArrowMesh()
    {
        const float h = 0.3f, l = 0.8f;
        var tip = Vector3.Zero;
        var a = new Vector3(-h, -h, l);
        var b = new Vector3(h, -h, l);
        var c = new Vector3(h, h, l);
        var d = new Vector3(-h, h, l);
        // Both windings of every face, so it reads the same from any side.
        Vector3[] faces = { tip, b, a, tip, c, b, tip, d, c, tip, a, d, a, b, c, a, c, d };
        // Six triangles make 18 corners, doubled to 36 for the reverse sides. No corner is shared,
        // so each face gets its own flat normal; shared ones would average the two opposite sides
        // towards zero.
        var vertices = new Vector3[faces.Length * 2];
        var triangles = new int[faces.Length * 2];
        for (int i = 0; i < faces.Length; i += 3)
        {
            vertices[i] = faces[i];
            vertices[i + 1] = faces[i + 1];
            vertices[i + 2] = faces[i + 2];
            // The reverse copy sits 18 places on with its last two corners swapped: tip, b, a at 0
            // to 2 becomes tip, a, b at 18 to 20.
            vertices[faces.Length + i] = faces[i];
            vertices[faces.Length + i + 1] = faces[i + 2];
            vertices[faces.Length + i + 2] = faces[i + 1];
        }
        // The vertices are already in triangle order, so each index is its own position.
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
        var mesh = new Mesh("Arrow") { Vertices = vertices, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
