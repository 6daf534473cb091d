/*
 * Builds the scene that the glass tests share and gives them a few helpers to drive it. Build
 * creates the flow, platform, templates and managers inside one BuildScene call, wires them
 * together through the public fields and runs one frame. Play then takes the flow from the menu
 * into gameplay, which is when glasses appear. Tests read the fields directly, so Build has to
 * come first.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Templates.Tests;

/// <summary>
/// A small glass game for the tests: the flow (menu first), levels of rings, a camera at (0, 4, 10) looking at the
/// platform, a static platform whose top is at y = 0.1, the ring centre at (0, 0.1, 0), pooled glasses with faces,
/// a cannon at (1.5, 0.8, 12) firing along -z, the drag input and ring, the score and haptics services and bridges.
/// </summary>
internal sealed class GlassRig
{
    /// <summary>
    /// The fields are null until Build fills them. They are all set by the time the extra callback
    /// receives the rig.
    /// </summary>
    public GameFlowKit.Flow Flow = null!;
    public Camera Camera = null!;
    public Transform RingCenter = null!;
    public LumenhopGlassManager Glasses = null!;
    public LumenhopCannonManager Cannon = null!;
    public LumenhopInputManager InputManager = null!;
    public HorizontalPositionInput Input = null!;
    public LumenhopRingController Ring = null!;
    public ScoreManager Score = null!;
    public ScoreBridgeLumenhop ScoreBridge = null!;
    public SceneObject GlassTemplate = null!;
    public SceneObject BallTemplate = null!;

    public static readonly Vector3 CannonPosition = new(1.5f, 0.8f, 12f);

    /// <summary>
    /// Makes a new asset at each call, so tests don't share a record they might change. Rings keep
    /// the order they are passed in, and par becomes IdealBallCount.
    /// </summary>
    public static LevelDataSO_Lumenhop Level(int par, params GlassSpawnData[] rings)
    {
        var level = DataAsset.Create<LevelDataSO_Lumenhop>("Glass Level");
        level.LevelDataSerializable.IdealBallCount = par;
        level.LevelDataSerializable.GlassSpawnDataList.AddRange(rings);
        return level;
    }

    /// <summary>The two-ring level: 8 glasses at radius 1.5 and 6 at radius 1.0 turned by 30 degrees, par 2.</summary>
    public static LevelDataSO_Lumenhop TwoRings() => Level(2, new GlassSpawnData(1.5f, 0f, 8, 0f), new GlassSpawnData(1f, 0f, 6, 30f));

    /// <summary>
    /// With no levels given, the two-ring level is used. The extra callback runs last inside the
    /// scene build, so it can replace wiring or add objects before the first frame.
    /// </summary>
    public static GlassRig Build(HeadlessFixture f, bool autofire = false, Action<GlassRig>? extra = null, params LevelDataSO_Lumenhop[] levels)
    {
        var rig = new GlassRig();
        f.BuildScene(_ =>
        {
            rig.Camera = SceneKit.MainCamera(Color.Black, new Vector3(0f, 4f, 10f), new Vector3(0f, 0.3f, 0f));
            // The flow starts in the menu, which lets a test add listeners or change settings
            // before it calls Play.
            rig.Flow = GameFlowKit.Build("Glass", rig.Camera, startPlaying: false);
            var data = DataAsset.Create<LevelDataManager>("Glass Levels");
            data.LevelData.AddRange(levels.Length > 0 ? levels : new[] { TwoRings() });
            rig.Flow.Levels.LevelDataManager = data;

            var platform = new SceneObject("Platform");
            // The box is 1 high and centred at -0.4, so its top is at -0.4 + 0.5 = 0.1, level with
            // the ring centre. A glass of height 0 therefore stands exactly on it.
            platform.Transform.Position = new Vector3(0f, -0.4f, 0f);
            platform.AddComponent<BoxCollider>().Size = new Vector3(5f, 1f, 5f);

            rig.RingCenter = new SceneObject("Ring Centre").Transform;
            rig.RingCenter.Position = new Vector3(0f, 0.1f, 0f);
            rig.GlassTemplate = MakeGlassTemplate(f);
            rig.BallTemplate = MakeBallTemplate(f);

            var managers = new SceneObject("Glass Game");
            rig.Glasses = managers.AddComponent<LumenhopGlassManager>();
            rig.Glasses.GlassTemplate = rig.GlassTemplate;
            rig.Glasses.RingCenterTransform = rig.RingCenter;
            rig.Cannon = managers.AddComponent<LumenhopCannonManager>();
            rig.Cannon.Autofire = autofire;
            rig.Cannon.BallTemplate = rig.BallTemplate;
            rig.Cannon.SpawnPositionTransform = new SceneObject("Muzzle").Transform;
            rig.Cannon.SpawnPositionTransform.Position = CannonPosition;
            rig.Input = managers.AddComponent<HorizontalPositionInput>();
            rig.Input.CanUseInput = false;
            rig.InputManager = managers.AddComponent<LumenhopInputManager>();
            rig.InputManager.HorizontalPositionInput = rig.Input;
            rig.Ring = managers.AddComponent<LumenhopRingController>();
            rig.Ring.Input = rig.Input;
            // The controller turns the same transform that the glasses are parented to, so turning
            // it carries the whole ring round.
            rig.Ring.TransformToRotate = rig.RingCenter;
            // The score and vibration services sit on the flow manager's object, while their
            // bridges sit with the game's own managers.
            rig.Score = rig.Flow.Manager.SceneObject.AddComponent<ScoreManager>();
            rig.ScoreBridge = managers.AddComponent<ScoreBridgeLumenhop>();
            rig.Flow.Manager.SceneObject.AddComponent<VibrationManager>();
            managers.AddComponent<LumenhopVibrationBridge>();
            rig.Flow.Add(rig.Glasses, rig.Cannon, rig.InputManager);
            extra?.Invoke(rig);
        });
        // One frame runs before the rig is handed out, so tests start from a scene that has
        // already been stepped.
        f.Step();
        return rig;
    }

    /// <summary>A glass: a 0.4 x 0.75 x 0.4 box standing on its origin, with a face (eyes and a mouth).</summary>
    private static SceneObject MakeGlassTemplate(HeadlessFixture f)
    {
        // The whole template, with its face and mouth, is put together before this scope closes.
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = Primitives.CreatePrimitive(PrimitiveType.Cube);
            o.Name = "Glass";
            var box = o.GetComponent<BoxCollider>()!;
            // Half of the 0.75 height puts the bottom of the box at y = 0. With the centre at the
            // origin, a glass placed on the platform would start sunk into it by 0.375.
            box.Center = new Vector3(0f, 0.375f, 0f);
            box.Size = new Vector3(0.4f, 0.75f, 0.4f);
            var body = o.AddComponent<Rigidbody>();
            var glass = o.AddComponent<LumenhopGlass>();
            glass.MyTransform = o.Transform;
            glass.MyRigidbody = body;
            var face = new SceneObject("Face");
            face.Transform.SetParent(o.Transform, false);
            face.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
            var mouth = new SceneObject("Mouth");
            mouth.Transform.SetParent(face.Transform, false);
            var controller = face.AddComponent<LumenhopFaceController>();
            controller.MyTransform = face.Transform;
            // Glass and face refer to each other. The watcher test reaches the face through
            // RotateScript, so that link must be set on the template.
            controller.MyGlass = glass;
            controller.MouthTransform = mouth.Transform;
            glass.RotateScript = controller;
            return o;
        }
    }

    private static SceneObject MakeBallTemplate(HeadlessFixture f)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = new SceneObject("Ball");
            o.AddComponent<SphereCollider>().Radius = 0.45f;
            var body = o.AddComponent<Rigidbody>();
            // Without gravity the ball flies level. At 30 units a second it covers the 12 units
            // from the muzzle to the ring centre's z in 0.4 s.
            body.UseGravity = false;
            body.Mass = 0.05f;
            var ball = o.AddComponent<LumenhopBall>();
            ball.MyRigidbody = body;
            ball.Velocity = new Vector3(0f, 0f, -30f);
            return o;
        }
    }

    /// <summary>From the menu into play: setup, then gameplay (whose entry sets the level up).</summary>
    public void Play(HeadlessFixture f)
    {
        Flow.Logic.ChangeState<GameStateSetup>();
        // One step is enough for setup to hand over to gameplay, and callers rely on the glasses
        // being there when this returns.
        f.Step();
    }

    public State? Current => Flow.Logic.CurrentState;

    /// <summary>Moves a glass (body and transform) somewhere else at once, as a knock would in the end.</summary>
    public static void Put(LumenhopGlass glass, Vector3 position)
    {
        // Gravity and speed are cleared first, so a glass put in mid-air stays there while the
        // test goes on stepping. The glass must have its body assigned.
        glass.MyRigidbody!.UseGravity = false;
        glass.MyRigidbody.Velocity = Vector3.Zero;
        glass.MyRigidbody.Position = position;
    }
}
