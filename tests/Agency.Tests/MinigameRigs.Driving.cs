/*
 * Builds the scene for testing the driving minigame: a player's car, a goal, a template for
 * traffic cars, the drag source and the view with its progress and retry controls. BuildDriving
 * makes the car template first, because the game is wired to it, then the scene, then runs one
 * frame and attaches the journal. Between building and starting, a test can still move the goal,
 * change the rules or place cars with CarAt. Events from the game, the view and those cars land in
 * one shared journal, so their order can be checked.
 */
using System.Numerics;
using Platform;
using Testing;
using LaneData = ZembrookMinigameCustomDrivingController.LaneData;

namespace Agency.Tests;

public static partial class MinigameRigs
{
    public sealed class Driving
    {
        public Camera Camera = null!;
        public ZembrookMinigameCustomDrivingController Game = null!;
        public ZembrookMinigameCustomDrivingView View = null!;
        public GameplayBehaviourInputManagerDraggable Drag = null!;
        public Transform Player = null!;
        public Transform Goal = null!;
        public Transform EndSpot = null!;
        public Transform Cars = null!;
        public SceneObject CarTemplate = null!;
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public RichText Text = null!;
        public Slider Slider = null!;
        public SceneObject RetryRoot = null!;
        public Button Retry = null!;
        public readonly List<string> Journal = new();

        /// <summary>A traffic car standing in the scene (outside the minigame's own layout).</summary>
        public ZembrookMinigameCustomDrivingCarController CarAt(Vector3 position, float speed)
        {
            // The clone is given no parent, so it does not sit under Cars. Its hits reach the
            // journal through the listener added here; BuildDriving adds none to other cars. A
            // speed of 0 makes it a standing obstacle.
            var car = EngineObject.Instantiate(CarTemplate, position, Quaternion.Identity);
            var controller = car.GetComponent<ZembrookMinigameCustomDrivingCarController>()!;
            controller.SetSpeedForward(speed);
            controller.OnHit.AddListener(() => Journal.Add("car hit"));
            return controller;
        }

        /// <summary>
        /// Takes each range as a min and max pair: Lane(2f, 5f, 1, 3, 1, 2) is a lane at x = 2 with
        /// speed 5, the occurrence range (1, 3) and the count range (1, 2).
        /// </summary>
        public static LaneData Lane(float x, float speed, int occurrenceMin, int occurrenceMax, int countMin, int countMax) => new()
        {
            CarLaneXPosition = x,
            CarSpeedPosition = speed,
            CarQueueOccurenceRange = new Vector2Int(occurrenceMin, occurrenceMax),
            CarQueueCountRange = new Vector2Int(countMin, countMax),
        };
    }

    /// <summary>The player's car (a box of 1 x 1 x 2) starting at the origin, the goal line at z = 20 and the end spot
    /// at (0, 0, 24); traffic cars are kinematic trigger boxes of the same size. No lanes, losing off, the drag
    /// source set up (pixels in world units of 0.01). Not started.</summary>
    public static Driving BuildDriving(HeadlessFixture f)
    {
        var rig = new Driving();
        // The scope ends before the scene is built, so the car is made as a template and not as an
        // object of the scene; CarAt clones it later.
        using (f.Runtime.BeginTemplateBuild())
        {
            rig.CarTemplate = new SceneObject("Traffic Car");
            rig.CarTemplate.AddComponent<Rigidbody>().IsKinematic = true;
            var box = rig.CarTemplate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 2f);
            box.IsTrigger = true;
            rig.CarTemplate.AddComponent<ZembrookMinigameCustomDrivingCarController>().EditorReset();
        }
        f.BuildScene(_ =>
        {
            rig.Camera = Camera();
            var o = new SceneObject("Driving");
            rig.Game = o.AddComponent<ZembrookMinigameCustomDrivingController>();
            rig.Drag = new SceneObject("Drag").AddComponent<GameplayBehaviourInputManagerDraggable>();
            rig.Drag.CheckPointerOverObjects = false;
            var player = new SceneObject("Player");
            player.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
            rig.Game._playerCarController = player.AddComponent<ZembrookMinigameCustomDrivingPlayerCarController>();
            rig.Game._playerTransform = rig.Player = player.Transform;
            rig.Goal = Kit.Child(o, "Goal").Transform;
            // The player's box reaches from z = -1 to 1, so its front starts 19 units short of
            // this line. A test that wants a quick finish moves Goal closer before starting.
            rig.Goal.Position = new Vector3(0f, 0f, 20f);
            rig.Game._goalTransform = rig.Goal;
            rig.EndSpot = Kit.Child(o, "End Spot").Transform;
            rig.EndSpot.Position = new Vector3(0f, 0f, 24f);
            rig.Game._endTweenTransform = rig.EndSpot;
            rig.Cars = Kit.Child(o, "Cars").Transform;
            rig.Game._carRootTransform = rig.Cars;
            rig.Game._carTemplate = rig.CarTemplate;
            // With this scale a drag of 100 pixels counts as 1 world unit.
            rig.Game._playerInputScale = 0.01f;

            var hud = Hud("Driving");
            var canvas = hud.Holder.Transform.Parent!.SceneObject;
            rig.View = canvas.AddComponent<ZembrookMinigameCustomDrivingView>();
            rig.View._drivingController = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._remainingCarHitCountText = hud.Text;
            rig.Slider = Kit.Child(canvas, "Progress").AddComponent<Slider>();
            rig.View._slider = rig.Slider;
            rig.RetryRoot = Kit.Child(canvas, "Retry");
            // The button is a child of the retry root, so switching the root off takes the button
            // with it. The view gets both.
            rig.Retry = Kit.Child(rig.RetryRoot, "Retry Button").AddComponent<Button>();
            rig.View._retryRoot = rig.RetryRoot;
            rig.View._retryButton = rig.Retry;
            (rig.ContinueHolder, rig.Continue, rig.Text) = hud;
        });
        f.Step();
        // Runs after the first frame, when the components of the scene exist and have been stepped
        // once. The listeners follow, so the journal holds nothing from that frame.
        rig.Drag.Setup();
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        rig.Game.OnLose.AddListener(() => rig.Journal.Add("lost"));
        rig.Game.OnEndTweenCompleted.AddListener(() => rig.Journal.Add("parked"));
        rig.View.OnRemainingCarHitCountChangedEvent.AddListener(() => rig.Journal.Add("hit shown"));
        return rig;
    }
}
