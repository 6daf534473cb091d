/*
 * Builds the scene for testing the pie throwing minigame: a thrower made of nested yaw, pitch and
 * launch transforms, a prediction source and simulation with a line, and a floor and target as
 * obstacles. BuildPieThrowing makes the pie template first, wires the scene, runs one frame and
 * then attaches the journal. After the test has started the game, Throw plays a whole drag through
 * the input, and the journal shows the sub-states and results in order.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

public static partial class MinigameRigs
{
    public sealed class PieThrowing
    {
        public ZembrookMinigameCustomPieThrowingController Game = null!;
        public ZembrookMinigameCustomPieThrowingView View = null!;
        public PredictionSimulationController Simulation = null!;
        public PredictionSourceController Source = null!;
        public LineRenderer Line = null!;
        public SceneObject Hand = null!;
        public SceneObject Target = null!;
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public RichText Text = null!;
        /// <summary>The sub-states as they are written, "fall" and "won".</summary>
        public readonly List<string> Journal = new();

        /// <summary>Presses at the screen's middle, drags by the given share of the screen's width and height over
        /// one frame, and releases a frame later.</summary>
        public void Throw(HeadlessFixture f, float right = 0f, float up = 0f)
        {
            // Press, move and release each get a frame of their own, so the game sees a drag and
            // not one jump. With both shares at 0 the pointer stays put and the throw keeps the
            // starting aim; up = 0.25 on a screen 960 high moves it 240 pixels, a quarter of the
            // 90 degree scale.
            var input = f.Input();
            input.MoveTo(Middle).PressButton(0);
            f.Step();
            input.MoveTo(Middle + new Vector2(right * Screen.Width, up * Screen.Height));
            f.Step();
            input.ReleaseButton(0);
            f.Step();
        }
    }

    /// <summary>A thrower at (0, 1, 0) aiming 45 degrees up (the launch point's forward is up, tilted toward +z by
    /// the pitch), a drag scale of 90 degrees per screen, pies of radius 0.15 thrown with an impulse of 9, a floor at
    /// y = 0 and the target, a wall of 3 x 3 at z = 8. Goal 1, a second's delay to the win. Not started.</summary>
    public static PieThrowing BuildPieThrowing(HeadlessFixture f)
    {
        var rig = new PieThrowing();
        SceneObject pie;
        using (f.Runtime.BeginTemplateBuild())
        {
            pie = new SceneObject("Pie");
            pie.AddComponent<SphereCollider>().Radius = 0.15f;
            pie.AddComponent<Rigidbody>();
            pie.AddComponent<ZembrookMinigameCustomPieThrowingBallController>();
        }
        f.BuildScene(_ =>
        {
            Camera();
            var obstacles = new SceneObject("Obstacles");
            var floor = Kit.Child(obstacles, "Floor");
            // The box is 1 high, so a centre at y = -0.5 puts its top at y = 0. In depth it covers
            // z = -20 to 40, well past the target.
            floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            rig.Target = Kit.Child(obstacles, "Target");
            // A height of 3 around y = 1.5 makes the wall stand on the floor and reach y = 3. Its
            // depth of 0.4 puts the near face at z = 7.8.
            rig.Target.Transform.Position = new Vector3(0f, 1.5f, 8f);
            rig.Target.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.4f);
            rig.Target.AddComponent<ZembrookMinigameCustomPieThrowingTargetController>();

            var simulationObject = new SceneObject("Prediction");
            rig.Line = simulationObject.AddComponent<LineRenderer>();
            rig.Simulation = simulationObject.AddComponent<PredictionSimulationController>();
            // Starts disabled, as do the source and the line below, and this builder does not
            // enable them again.
            rig.Simulation.Enabled = false;

            var o = new SceneObject("Pie Throwing");
            rig.Game = o.AddComponent<ZembrookMinigameCustomPieThrowingController>();
            var yaw = Kit.Child(o, "Yaw");
            yaw.Transform.Position = new Vector3(0f, 1f, 0f);
            // The launch point and the pie in the hand both hang under the pitch, which hangs
            // under the yaw, so turning those two transforms moves the aim and the visible pie
            // together.
            var pitch = Kit.Child(yaw, "Pitch");
            var launch = Kit.Child(pitch, "Launch");
            launch.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
            rig.Hand = Kit.Child(pitch, "Pie In Hand");
            rig.Source = o.AddComponent<PredictionSourceController>();
            rig.Source.PredictionController = rig.Simulation;
            // The builder hands the pie template to the source and nowhere else; the game gets
            // only the pie in the hand, as its dummy.
            rig.Source.TemplateToPredict = pie;
            rig.Source.ReferenceTransform = launch.Transform;
            rig.Source.ObstacleRootObject = obstacles;
            rig.Source.Force = 9f;
            rig.Source.MaxIterations = 100;
            rig.Source.Enabled = false;
            rig.Game._yRotationTransform = yaw.Transform;
            rig.Game._xRotationTransform = pitch.Transform;
            rig.Game._predictionSourceController = rig.Source;
            rig.Game._predictionSimulationController = rig.Simulation;
            rig.Game._predictionLineRenderer = rig.Line;
            rig.Game._aimAngleDragScale = 90f;
            rig.Game._dummyBallObject = rig.Hand;
            rig.Game._goalCount = 1;
            rig.Game._delayToWin = 1f;
            rig.Line.Enabled = false;

            var hud = Hud("Pie Throwing");
            rig.View = hud.Holder.Transform.Parent!.SceneObject.AddComponent<ZembrookMinigameCustomPieThrowingView>();
            rig.View._controller = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._goalText = hud.Text;
            (rig.ContinueHolder, rig.Continue, rig.Text) = hud;
        });
        f.Step();
        // Each change is logged by the name of the sub-state, so a renamed enum member also
        // changes the journal texts that tests compare.
        rig.Game.OnCurrentSubStateChanged.AddListener(s => rig.Journal.Add(s.ToString()));
        rig.Game.OnFall.AddListener(() => rig.Journal.Add("fall"));
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        return rig;
    }
}
