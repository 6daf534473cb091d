using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The pie throwing job: at a fairground booth the clown waits behind the counter; the player drags to aim
/// while the predicted arc is drawn (green once it meets the clown's face) and lets go to throw. Misses land on the
/// booth and roll; a pie in the face wins.</summary>
public static class AgencyPieGame
{
    public static readonly Vector3 At = new(240f, 0f, 0f);
    public const int FaceLayer = 9;
    /// <summary>The middle of the clown's face, the target of the throws.</summary>
    public static readonly Vector3 FaceCentre = At + new Vector3(0f, 1.72f, 3.82f);
    private static readonly Vector3 Hand = new(0f, 1.25f, -2.6f);

    public static AgencyMinigameJob Job => new("pie",
        new AgencyBrief("SILLY FIZZ", "Clownhouse", "can", AgencyArt.Hex(0xF72585), AgencyArt.Hex(0xE85D04), new[]
        {
            ("Show the can at the fair", RequirementStageType.EndScoring),
            ("Pie the clown in the face", RequirementStageType.PieThrowing),
            ("Make everyone laugh", RequirementStageType.EndScoring),
            ("Keep it silly", RequirementStageType.EndScoring),
        }),
        RequirementStageType.PieThrowing, "PIE THE CLOWN!", "Drag to aim, let go to throw", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Fair Booth", At);
        var r = room.Transform;
        var obstacles = AgencyProps.Group(r, "Booth", Vector3.Zero);
        Booth(b, r, obstacles.Transform);

        // The clown, and the colliders the pies meet: its body and, as the target, its face.
        var clown = b.Kit.Mannequin(r, "Clown", AgencyArt.Yellow, new Vector3(0f, 0f, 4f), 180f, "Idle_Happy");
        Clown(clown);
        var body = AgencyProps.Group(obstacles.Transform, "Clown Body", new Vector3(0f, 0.8f, 4f));
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.3f, 0.36f);
        var face = AgencyProps.Group(obstacles.Transform, "Clown Face", new Vector3(0f, 1.72f, 3.95f));
        face.Layer = FaceLayer;
        face.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.26f);
        face.AddComponent<ZembrookMinigameCustomPieThrowingTargetController>();
        var cream = AgencyDecor.Part(r, PrimitiveType.Sphere, "Cream Face", new Vector3(0f, 1.72f, 3.82f), new Vector3(0.36f, 0.3f, 0.14f), Color.White);

        // The simulation draws the arc: white, green once it meets the face.
        var simulationObject = AgencyProps.Group(r, "Pie Prediction", Vector3.Zero);
        var line = simulationObject.AddComponent<LineRenderer>();
        line.StartWidth = 0.05f;
        line.EndWidth = 0.03f;
        line.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Pie Arc", Color = Color.White };
        line.Enabled = false;
        var simulation = simulationObject.AddComponent<PredictionSimulationController>();
        simulation.SphereCastColorLineRenderer = true;
        simulation.SphereCastRadius = 0.17f;
        simulation.HitLayerMask = 1 << FaceLayer;
        simulation.HitColor = AgencyArt.Lime;
        simulation.MissColor = Color.White;
        simulation.Enabled = false;

        var gameObject = AgencyProps.Group(r, "Pie Throwing", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomPieThrowingController>();
        var yaw = AgencyProps.Group(r, "Aim Yaw", Hand);
        var pitch = AgencyProps.Group(yaw.Transform, "Aim Pitch", Vector3.Zero);
        // The launch point faces up; the pitch tilts it toward the booth (45 degrees up at the start).
        var launch = AgencyProps.Group(pitch.Transform, "Launch", Vector3.Zero);
        launch.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var inHand = AgencyProps.Group(r, "Pie In Hand", Hand);
        PieModel(inHand.Transform);
        var source = gameObject.AddComponent<PredictionSourceController>();
        source.PredictionController = simulation;
        source.TemplateToPredict = Pie();
        source.ReferenceTransform = launch.Transform;
        source.ObstacleRootObject = obstacles;
        source.Force = 8.6f;
        source.MaxIterations = 80;
        source.CalculatePredictionInStart = false;
        source.Enabled = false;
        game._yRotationTransform = yaw.Transform;
        game._xRotationTransform = pitch.Transform;
        game._predictionSourceController = source;
        game._predictionSimulationController = simulation;
        game._predictionLineRenderer = line;
        game._aimAngleDragScale = 40f;
        game._yRotationRange = new Vector2(-20f, 20f);
        game._dummyBallObject = inHand;
        game._goalCount = 1;
        game._delayToWin = 1.2f;
        game.OnFall.Bind(cream.SetActive, true);
        game.OnSetup.Bind(cream.SetActive, false);
        cream.SetActive(false);

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomPieThrowingView>();
        view._controller = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._goalText = b.Hud.Count;
        game.OnFall.Bind(b.Hud.Count.SceneObject.AddComponent<AgencyPunch>().Punch);

        // Over the right shoulder, off the plane of a straight throw, so its arc reads as a curve.
        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0.9f, 1.9f, -6.2f), At + new Vector3(-0.1f, 1.7f, 3f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // A cream pie: a sphere to roll on, a crust and a cream top; thrown pies go with the minigame.
    private static SceneObject Pie()
    {
        var pie = new SceneObject("Pie");
        var ball = pie.AddComponent<SphereCollider>();
        ball.Radius = 0.17f;
        ball.SharedMaterial = new PhysicMaterial("Pie") { Bounciness = 0.05f, DynamicFriction = 0.8f, StaticFriction = 0.8f };
        pie.AddComponent<Rigidbody>().Mass = 1f;
        pie.AddComponent<ZembrookMinigameCustomPieThrowingBallController>();
        PieModel(pie.Transform);
        return pie;
    }

    private static void PieModel(Transform parent)
    {
        AgencyDecor.Part(parent, PrimitiveType.Cylinder, "Crust", Vector3.Zero, new Vector3(0.36f, 0.05f, 0.36f), AgencyArt.Hex(0xE9C46A));
        AgencyDecor.Part(parent, PrimitiveType.Sphere, "Cream", new Vector3(0f, 0.05f, 0f), new Vector3(0.32f, 0.12f, 0.32f), Color.White);
        AgencyDecor.Part(parent, PrimitiveType.Sphere, "Cherry", new Vector3(0f, 0.12f, 0f), new Vector3(0.07f, 0.07f, 0.07f), AgencyArt.Red);
    }

    // The clown's face paint, hair and hat on the mannequin's head bone (they move with the animation), a ruff on its
    // neck; the head's sphere is centred 0.1 above the bone, its face toward +z.
    private static void Clown(SceneObject clown)
    {
        var head = AgencyDecor.Bone(clown, HumanBone.Head);
        var centre = new Vector3(0f, 0.1f, 0f);
        AgencyDecor.Part(head, PrimitiveType.Sphere, "Nose", centre + new Vector3(0f, 0f, 0.125f), new Vector3(0.09f, 0.09f, 0.09f), AgencyArt.Red);
        for (int side = -1; side <= 1; side += 2)
            AgencyDecor.Part(head, PrimitiveType.Sphere, "Hair", centre + new Vector3(0.12f * side, 0.02f, -0.02f), new Vector3(0.16f, 0.16f, 0.16f),
                AgencyArt.Orange);
        AgencyDecor.Part(head, PrimitiveType.Cylinder, "Hat", centre + new Vector3(0f, 0.2f, 0f), new Vector3(0.14f, 0.12f, 0.14f), AgencyArt.Purple);
        AgencyDecor.Part(head, PrimitiveType.Sphere, "Pompom", centre + new Vector3(0f, 0.34f, 0f), new Vector3(0.08f, 0.08f, 0.08f), Color.White);
        AgencyDecor.Part(AgencyDecor.Bone(clown, HumanBone.Neck), PrimitiveType.Sphere, "Ruff", new Vector3(0f, -0.06f, 0f), new Vector3(0.46f, 0.1f, 0.36f),
            Color.White);
    }

    // The booth: boards to stand on, the counter, striped tent walls with bunting, and a prize shelf of cans. The
    // floor, counter and walls are what the pies land on (the obstacles the prediction copies).
    private static void Booth(AgencyMinigameBuild b, Transform r, Transform obstacles)
    {
        var boards = AgencyArt.Hex(0xDDA15E);
        AgencyProps.Part(obstacles, PrimitiveType.Cube, "Booth Floor", new Vector3(0f, -0.1f, 2f), new Vector3(12f, 0.2f, 14f), boards);
        for (int i = -5; i <= 5; i++)
            AgencyDecor.Part(r, PrimitiveType.Cube, "Board Seam", new Vector3(i * 1.1f, 0.003f, 2f), new Vector3(0.03f, 0.005f, 14f), AgencyArt.Darker(boards, 0.8f));
        AgencyProps.Part(obstacles, PrimitiveType.Cube, "Counter", new Vector3(0f, 0.5f, 2.6f), new Vector3(5f, 1f, 0.4f), AgencyArt.Red);
        AgencyDecor.Part(r, PrimitiveType.Cube, "Counter Top", new Vector3(0f, 1.02f, 2.6f), new Vector3(5.2f, 0.06f, 0.6f), Color.White);
        for (int i = 0; i < 5; i++)
            AgencyDecor.Part(r, PrimitiveType.Cube, "Counter Stripe", new Vector3(-2f + i, 0.5f, 2.38f), new Vector3(0.4f, 0.9f, 0.02f), Color.White);

        AgencyProps.Part(obstacles, PrimitiveType.Cube, "Tent Back", new Vector3(0f, 3f, 6.5f), new Vector3(12f, 6f, 0.2f), Color.White);
        for (int i = 0; i < 8; i++)
            AgencyDecor.Part(r, PrimitiveType.Cube, "Tent Stripe", new Vector3(-5.25f + i * 1.5f, 3f, 6.38f), new Vector3(0.75f, 6f, 0.02f), AgencyArt.Red);
        for (int side = -1; side <= 1; side += 2)
            AgencyProps.Part(obstacles, PrimitiveType.Cube, "Tent Side", new Vector3(3.6f * side, 2.5f, 4.2f), new Vector3(0.2f, 5f, 4.6f),
                AgencyArt.Hex(0xFFE3C2));
        Color[] flags = { AgencyArt.Yellow, AgencyArt.Blue, AgencyArt.Lime, AgencyArt.Pink, AgencyArt.Purple };
        for (int i = 0; i < 12; i++)
        {
            float x = -3.3f + i * 0.6f;
            float sag = 0.3f * MathF.Sin(i / 11f * MathF.PI);
            AgencyDecor.Part(r, PrimitiveType.Cube, "Flag", new Vector3(x, 3.6f - sag, 6.2f), new Vector3(0.3f, 0.3f, 0.02f), flags[i % flags.Length],
                new Vector3(0f, 0f, 45f));
        }
        // The prize shelf on the right: the client's cans.
        AgencyDecor.Part(r, PrimitiveType.Cube, "Shelf", new Vector3(2.4f, 1.9f, 6.1f), new Vector3(1.8f, 0.08f, 0.5f), Color.White);
        for (int i = 0; i < 3; i++)
        {
            var spot = AgencyProps.Group(r, "Prize", new Vector3(1.8f + i * 0.6f, 2.15f, 6.1f));
            spot.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            var can = AgencyProps.Product(spot.Transform, b.Brief.Shape, b.Brief.ProductColor);
            AgencyDecor.StripColliders(can);
        }
        AgencyDecor.Part(r, PrimitiveType.Cube, "Sign", new Vector3(0f, 4.5f, 6.3f), new Vector3(3.4f, 0.9f, 0.06f), b.Brief.Accent);
        AgencyDecor.Part(r, PrimitiveType.Cube, "Sign Stripe", new Vector3(0f, 4.5f, 6.26f), new Vector3(3f, 0.26f, 0.02f), AgencyArt.Yellow);
    }
}
