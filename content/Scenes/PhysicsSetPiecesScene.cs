using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Physics set pieces on one stage: clicks drop balls onto a see-saw that tilts under their weight; a lamp turns
/// green while every tracked body is at rest; B breaks a crate apart (a new one arrives); a right click sets off a
/// blast where it points; K kills a walking character into its ragdoll, with a mirrored copy following it; a
/// bumper pushes away what lands on it; the arrows roll the ball of a 2D lane, and reaching the wall loses the
/// level; a board lists the see-saw's contacts that pass its layer and custom-ID filter; G flips gravity. With
/// PHYSICS_SET_PIECES_SCRIPT=1 a script plays the scene for a screenshot.
/// </summary>
[SceneEntry(23)]
public sealed class PhysicsSetPiecesScene : SceneBuilder
{
    public const string ScriptVariable = "PHYSICS_SET_PIECES_SCRIPT";

    public const int PlayerLayer = 8;
    public const int NonPlayerLayer = 9;
    public const int BallsLayer = 10;

    public override string Name => "physics-set-pieces";
    public override string Description => "Physics set pieces: balls dropped on a see-saw, a rest lamp, a crate broken on B, blasts on right click, a ragdoll on K with a mirrored copy, a bumper, a 2D lane lost at the wall, a contact board, gravity flipped on G";

    private static readonly Color Background = new(0.13f, 0.15f, 0.2f);

    // Where the pieces stand. Balls drop in the see-saw's plane.
    public static readonly Vector3 SeeSawPivot = new(0f, 4.2f, 1.5f);
    public const float DropHeight = 9.2f;
    public const float DropZ = 1.5f;
    public static readonly Vector3 CrateHome = new(-1.75f, 0.45f, -0.9f);
    public static readonly Vector3 WalkerHome = new(0.55f, 0f, -0.9f);
    public static readonly Vector3 CopyHome = new(2.1f, 0f, -0.9f);
    public static readonly Vector3 BumperHome = new(3.55f, 0.5f, 1.5f);
    public static readonly Vector3 LampHome = new(3.7f, 0f, 3.5f);
    public const float LaneZ = -2.4f;
    public const float LaneFloorTop = -2.2f;
    public const float LaneStartX = -3.3f;
    public const float LaneWallX = 3.55f;

    public override void Build(Scene scene)
    {
        var layers = Runtime.Require().GetModule<Layers>();
        layers.SetLayerName(PlayerLayer, "Player");
        layers.SetLayerName(NonPlayerLayer, "NonPlayer");
        layers.SetLayerName(BallsLayer, "Balls");

        RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.54f);
        var camera = SceneKit.MainCamera(Background, new Vector3(0f, 4.1f, -14.2f), new Vector3(0f, 3.05f, 1f));
        camera.FieldOfView = 60f;
        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.05f);
        var flow = GameFlowKit.Build("PhysicsSetPieces", camera);

        new SceneObject("Gravity").AddComponent<GravityRuntimeManager>();
        var sleep = new SceneObject("Sleep Watch").AddComponent<RigidbodySleepTrackerManager>();
        // Balls crowding against a rim creep for a long while; anything this slow counts as at rest here.
        sleep.VelocityThreshold = 0.15f;
        sleep.AngularVelocityThreshold = 0.6f;

        BuildStage();
        var bodies = new SceneObject("Bodies");
        var blast = bodies.AddComponent<ExplosionForceEffect>();
        blast._forceAmount = 14f;
        blast._explosionRadius = 4f;
        blast._forceUpwardsModifier = 1f;
        blast._changeLayerOnHitRigidbodies = false; // the balls keep the layer the board filters on
        BuildStack(bodies.Transform);

        var seeSaw = PhysicsSetPieces.SeeSaw(SeeSawPivot);
        var lamp = PhysicsSetPieces.Lamp(LampHome);
        lamp.Manager = sleep;
        var bumper = PhysicsSetPieces.Bumper(BumperHome);
        var (walker, copy) = BuildCharacters();
        var lane = PhysicsSetPieces.Lane(LaneZ, LaneFloorTop, LaneStartX, LaneWallX);
        lane.Manager = flow.Manager;

        var ui = BuildUi();
        var board = ui.Board;
        seeSaw.Watch.OnFirstCollisionEnterPositionEvent.BindDynamic(board.FirstContact);
        seeSaw.Watch.OnCollisionEnterEventCollision.AddListener(board.Contact);
        lane.Status = ui.LaneStatus;
        lamp.Label = ui.LampLabel;

        var driver = new SceneObject("Set Pieces").AddComponent<PhysicsSetPiecesDriver>();
        driver.Camera = camera;
        driver.Bodies = bodies.Transform;
        driver.Blast = blast;
        driver.Walker = walker;
        driver.CopySync = copy;
        driver.BallTemplates = new[]
        {
            PhysicsSetPieces.BallTemplate("Red", new Color(0.92f, 0.28f, 0.25f)),
            PhysicsSetPieces.BallTemplate("Blue", new Color(0.3f, 0.55f, 0.95f)),
            PhysicsSetPieces.BallTemplate("Gold", new Color(0.98f, 0.78f, 0.25f)),
        };
        driver.CrateTemplate = PhysicsSetPieces.CrateTemplate();
        driver.CrateHome = CrateHome;
        driver.GravityLabel = ui.GravityLabel;
        driver.Bumper = bumper;
        driver.SpawnCrate();

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<PhysicsSetPiecesAutoplay>();
    }

    // ---- the stage: floor, a kill zone below, a ceiling above (for flipped gravity)

    private static void BuildStage()
    {
        var floor = SceneKit.Primitive(PrimitiveType.Cube, "Floor", SceneKit.Lit(new Color(0.32f, 0.35f, 0.42f)), null, new Vector3(0f, -0.25f, 1f), new Vector3(9f, 0.5f, 6f));
        floor.Layer = 0;
        var back = SceneKit.Primitive(PrimitiveType.Cube, "Back Wall", SceneKit.Lit(new Color(0.19f, 0.21f, 0.27f)), null, new Vector3(0f, 5.5f, 4.25f), new Vector3(9f, 11.5f, 0.5f));
        back.Layer = 0;

        var kill = new SceneObject("Kill Zone");
        kill.Transform.Position = new Vector3(0f, -9f, 1f);
        var killBox = kill.AddComponent<BoxCollider>();
        killBox.Size = new Vector3(60f, 2f, 60f);
        killBox.IsTrigger = true;
        kill.AddComponent<OnTrigger3DCustomDestroy>();

        var ceiling = new SceneObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0f, 11f, 1f);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
    }

    // ---- a little stack of boxes at the back left, for the blasts

    private static void BuildStack(Transform bodies)
    {
        var material = SceneKit.Lit(new Color(0.55f, 0.78f, 0.5f), "Stack Box");
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 3 - row; i++)
            {
                var at = new Vector3(-3.65f + i * 0.56f + row * 0.28f, 0.26f + row * 0.52f, 3.1f);
                var box = SceneKit.Primitive(PrimitiveType.Cube, "Stack Box", material, bodies, at, new Vector3(0.52f, 0.52f, 0.52f));
                var body = box.AddComponent<Rigidbody>();
                body.Mass = 0.8f;
                box.AddComponent<RigidbodySleepTracker>().EditorReset();
            }
    }

    // ---- the walker and its mirrored copy, both the mannequin with the engine's ragdoll

    private static (GenericRagdoll walker, GenericRagdollSyncController copy) BuildCharacters()
    {
        var controller = MannequinController.CreateSimple();
        var walker = PhysicsSetPieces.Character("Walker", new Color(0.95f, 0.55f, 0.35f), WalkerHome, controller, alive: true);
        var copy = PhysicsSetPieces.Character("Mirror Copy", new Color(0.55f, 0.6f, 0.95f), CopyHome, controller, alive: false);
        var walkerSync = walker.GetComponent<GenericRagdollSyncController>()!;
        walkerSync.OtherSync = copy.GetComponent<GenericRagdollSyncController>();
        return (walker, walkerSync);
    }

    // ---- the overlay: help, the contact board, the lamp's and the lane's words

    private sealed class Ui
    {
        public ContactBoard Board = null!;
        public Text LaneStatus = null!, GravityLabel = null!, LampLabel = null!;
    }

    private static Ui BuildUi()
    {
        var ui = new Ui();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        var ink = new Color(0.88f, 0.9f, 0.96f);
        UiKit.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(1040f, 70f), "Physics set pieces", 50f, Color.White, style: FontStyle.Bold);
        UiKit.Label("Help", root, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(1060f, 90f),
            "click: drop a ball   right click: blast   B: break the crate\nK: kill the walker   G: flip gravity   \u2190 \u2192: roll the lane ball", 29f, ink);

        var panel = UiKit.Panel("Board", root, new Vector2(0f, 1f), new Vector2(20f, -170f), new Vector2(560f, 250f), new Color(0.05f, 0.06f, 0.09f, 0.78f));
        panel.RectTransform.Pivot = new Vector2(0f, 1f);
        UiKit.Label("Board Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(540f, 40f), "See-saw contacts (layer Balls, ID Red or Gold)", 22f, new Color(1f, 0.86f, 0.45f));
        var lines = UiKit.Label("Board Lines", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(530f, 190f), "", 25f, ink, TextAnchor.UpperLeft);
        ui.Board = panel.SceneObject.AddComponent<ContactBoard>();
        ui.Board.Lines = lines;

        ui.GravityLabel = UiKit.Label("Gravity", root, new Vector2(1f, 1f), new Vector2(-170f, -210f), new Vector2(300f, 40f), "gravity: down", 28f, ink, TextAnchor.MiddleRight);
        ui.LampLabel = UiKit.Label("Lamp", root, new Vector2(1f, 1f), new Vector2(-170f, -252f), new Vector2(300f, 40f), "all at rest", 28f, ink, TextAnchor.MiddleRight);
        ui.LaneStatus = UiKit.Label("Lane", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 50f), "", 30f, ink);
        return ui;
    }
}
