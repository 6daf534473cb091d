/*
 * Builds small, fully wired scenes for the tapping, rhythm, memory pattern and penalty kick
 * minigames, with the camera, HUD and screen helpers that they share. A builder makes its
 * templates, if it needs any, in a template scope, then creates the scene in the BuildScene
 * callback and runs one frame. It returns a rig whose fields point at the live objects. The game
 * is not started, so a test can change settings first and then call CustomStart. Rigs with a
 * journal attach their listeners after that first frame, so they record only what comes later.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

/// <summary>Small scenes for the custom minigames: a camera at (0, 0, -10) looking along +z (the headless screen's
/// middle, (270, 480), looks straight down the z axis), the camera service, and each minigame with its view.</summary>
public static partial class MinigameRigs
{
    /// <summary>
    /// Half of a screen of 540 x 960 pixels. Clicks here meet objects on the z axis, so a rig that
    /// places its targets at the origin needs no projection.
    /// </summary>
    public static readonly Vector2 Middle = new(270f, 480f);

    public static Camera Camera()
    {
        // The tag needs the qualified name: in an expression, plain Camera means this method and
        // not the type. The type argument of AddComponent below has no such clash.
        var o = new SceneObject("Main Camera") { Tag = Platform.Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = o.AddComponent<Camera>();
        o.AddComponent<CameraManager>().Camera = camera;
        return camera;
    }

    /// <summary>
    /// Projects a world point to the pixel position that the input takes, and drops the depth that
    /// WorldToScreenPoint returns as Z.
    /// </summary>
    public static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A continue button on its own object, and a label.</summary>
    public static (SceneObject Holder, Button Button, RichText Text) Hud(string name)
    {
        // The canvas is not returned, so builders reach it as the parent of the holder and put
        // their view there. Moving the holder to another parent would break them.
        var canvas = new SceneObject(name + " Hud", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var holder = Kit.Child(canvas, "Continue Holder");
        var button = new SceneObject("Continue", rectTransform: true);
        // The button hangs under the holder, so switching the holder off hides it, while the label
        // sits on the canvas and is not affected. Passing false keeps the button's local placement
        // instead of its world placement.
        button.Transform.SetParent(holder.Transform, false);
        var b = button.AddComponent<Button>();
        return (holder, b, Kit.Label(canvas, "Count"));
    }

    // ---------------------------------------------------------------- tapping

    public sealed class Tapping
    {
        public Camera Camera = null!;
        public ZembrookMinigameCustomTappingController Game = null!;
        public ZembrookMinigameCustomTappingView View = null!;
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public RichText Text = null!;
        public readonly List<string> Journal = new();

        /// <summary>One click at the screen's middle, where every object of the spawn point sits.</summary>
        public void Tap(HeadlessFixture f)
        {
            // Clicks and then runs two frames, so the caller can read the result at once.
            f.Input().Click(Middle);
            f.Step(2);
        }
    }

    /// <summary>A tapping minigame whose objects all appear at the origin and stay there (speed 0), unless
    /// <paramref name="configure"/> says otherwise. Not started.</summary>
    public static Tapping BuildTapping(HeadlessFixture f, Action<Tapping, SceneObject>? configure = null)
    {
        // The template is made before the scene because the game holds a reference to it. Speed 0
        // keeps spawned objects at the screen's middle, where Tap clicks.
        var rig = new Tapping();
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild())
        {
            template = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            template.Name = "Bubble";
            var tappable = template.AddComponent<ZembrookMinigameCustomTappingObjectController>();
            tappable.Speed = 0f;
            tappable.DelayToDestroy = 0f;
        }
        f.BuildScene(_ =>
        {
            rig.Camera = Camera();
            var o = new SceneObject("Tapping");
            rig.Game = o.AddComponent<ZembrookMinigameCustomTappingController>();
            rig.Game._template = template;
            // Neither Min nor Max is moved, so the range between them shrinks to a single point
            // and the spawn position does not vary. A test that wants spread has to move them in
            // the configure callback or before it starts the game.
            rig.Game._sourceTransformMin = Kit.Child(o, "Min").Transform;
            rig.Game._sourceTransformMax = Kit.Child(o, "Max").Transform;
            rig.Game._useRandomZRotation = false;
            var hud = Hud("Tapping");
            rig.View = hud.Holder.Transform.Parent!.SceneObject.AddComponent<ZembrookMinigameCustomTappingView>();
            rig.View._tappingController = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._goalText = hud.Text;
            (rig.ContinueHolder, rig.Continue, rig.Text) = hud;
            // Comes last in the scene callback, when the game, view and HUD are set, yet before
            // the first frame. A test can therefore replace any setting made above, or change the
            // template before anything is spawned from it.
            configure?.Invoke(rig, template);
        });
        f.Step();
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        rig.Game.OnLose.AddListener(() => rig.Journal.Add("lost"));
        return rig;
    }

    // ---------------------------------------------------------------- rhythm notes

    public sealed class Chordfall
    {
        public Camera Camera = null!;
        public ZembrookMinigameCustomChordfallController Game = null!;
        public ZembrookMinigameCustomChordfallView View = null!;
        public readonly List<ZembrookMinigameCustomChordfallButtonView> Buttons = new();
        public SceneObject Blocker = null!;
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public RichText Text = null!;

        /// <summary>
        /// Buttons are added in lane order, so the lane number is also the index; a lane outside 0
        /// to 2 throws.
        /// </summary>
        public Vector2 ScreenOfButton(int lane) => ScreenOf(Camera, Buttons[lane].Transform.Position);
    }

    /// <summary>Lanes at x = -2, 0 and 2, each with a button at z = 0 and a note root at z = <paramref name="noteRootZ"/>;
    /// a plain box without a button at (0, 3, 0). The note kinds are the given lanes. Not started.</summary>
    public static Chordfall BuildChordfall(HeadlessFixture f, float noteRootZ, params int[] noteLanes)
    {
        var rig = new Chordfall();
        var templates = new SceneObject[3];
        using (f.Runtime.BeginTemplateBuild())
        {
            for (int lane = 0; lane < 3; lane++)
            {
                templates[lane] = new SceneObject("Note " + lane);
                // The note's ID is its lane number, the same number that the lane's button gets
                // below. The two have to agree for a note to belong to a button.
                templates[lane].AddComponent<ZembrookMinigameCustomChordfallNoteController>()._noteID = lane;
            }
        }
        f.BuildScene(_ =>
        {
            rig.Camera = Camera();
            var o = new SceneObject("Chordfall");
            rig.Game = o.AddComponent<ZembrookMinigameCustomChordfallController>();
            for (int lane = 0; lane < 3; lane++)
            {
                var button = Primitives.CreatePrimitive(PrimitiveType.Cube);
                button.Name = "Lane Button " + lane;
                // Lanes 0, 1 and 2 come out at x = -2, 0 and 2. The note roots below use the same
                // formula, so notes start straight behind their button.
                button.Transform.Position = new Vector3(-2f + 2f * lane, 0f, 0f);
                var view = button.AddComponent<ZembrookMinigameCustomChordfallButtonView>();
                view._noteID = lane;
                var pad = Kit.Child(button, "Pad");
                // The transform for pressing is a child, so moving it leaves the button's own
                // position, which ScreenOfButton reads, unchanged.
                view._pressTransform = pad.Transform;
                rig.Buttons.Add(view);
                rig.Game._buttonViewList.Add(view);
            }
            // Makes one entry per argument, in the order given. With none the list stays empty; a
            // repeated lane gets a second root at the same place with the same template; a value
            // outside 0 to 2 throws when the template is looked up.
            for (int i = 0; i < noteLanes.Length; i++)
            {
                var root = Kit.Child(o, "Lane Root " + noteLanes[i]);
                root.Transform.Position = new Vector3(-2f + 2f * noteLanes[i], 0f, noteRootZ);
                rig.Game._noteDataList.Add(new ZembrookMinigameCustomChordfallController.NoteData
                    { RootTransform = root.Transform, Template = templates[noteLanes[i]] });
            }
            // Something to click that is not a lane button. It stands 3 units above the middle
            // lane, so a press on it cannot be mistaken for one on that button.
            rig.Blocker = Primitives.CreatePrimitive(PrimitiveType.Cube);
            rig.Blocker.Name = "Blocker";
            rig.Blocker.Transform.Position = new Vector3(0f, 3f, 0f);
            var hud = Hud("Chordfall");
            rig.View = hud.Holder.Transform.Parent!.SceneObject.AddComponent<ZembrookMinigameCustomChordfallView>();
            rig.View._chordfallController = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._text = hud.Text;
            (rig.ContinueHolder, rig.Continue, rig.Text) = hud;
        });
        f.Step();
        return rig;
    }

    // ---------------------------------------------------------------- memory pattern

    public sealed class Pattern
    {
        public ZembrookMinigameCustomPatternController Game = null!;
        public ZembrookMinigameCustomPatternView View = null!;
        public readonly List<ZembrookMinigameCustomPatternButtonView> Buttons = new();
        /// <summary>
        /// Holds the glow objects that the lamps switch, not the lamps themselves, so a test reads
        /// whether a lamp is lit from the glow's active state.
        /// </summary>
        public readonly List<SceneObject> Lamps = new();
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public RichText Text = null!;
        public Sprite Lit = null!, Dark = null!;
        /// <summary>"+k" and "-k" for each light of an index, "open" and "closed" for the buttons.</summary>
        public readonly List<string> Journal = new();

        /// <summary>
        /// Calls the button view's pointer handler directly, without the input or a frame, so Click
        /// is a press and a release within the same frame.
        /// </summary>
        public void Press(int i) => Buttons[i].PointerDown();
        public void Release(int i) => Buttons[i].PointerUp();

        public void Click(int i)
        {
            Press(i);
            Release(i);
        }

        /// <summary>
        /// The first button stands for them all, so the rig needs at least one; with none this
        /// throws.
        /// </summary>
        public bool IsOpen => Buttons[0].IsInteractable;

        /// <summary>Steps until the next showing has opened the buttons (buttons still open from the last
        /// input close at the showing's first step, a frame later); at most 20 s.</summary>
        public void StepUntilOpen(HeadlessFixture f)
        {
            // Without this first step the loop could see the buttons still open from the last
            // input and return before the next showing had begun.
            f.Step();
            // At 60 frames a second, 1200 steps are the 20 seconds. The loop ends as soon as the
            // buttons open, and the assertion turns a showing that never ends into a failed test
            // instead of a hang.
            for (int i = 0; i < 1200 && !IsOpen; i++) f.Step();
            Assert.True(IsOpen, "the buttons never opened");
        }
    }

    /// <summary>A pattern minigame with <paramref name="buttons"/> buttons and lamps, every pause 0.1 s and each
    /// light on 0.2 s. Not started.</summary>
    public static Pattern BuildPattern(HeadlessFixture f, int[][] sequences, int buttons = 3, int lamps = 3)
    {
        var rig = new Pattern
        {
            Lit = Sprite.Create(new Texture2D(2, 2) { Name = "lit" }),
            Dark = Sprite.Create(new Texture2D(2, 2) { Name = "dark" }),
        };
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Pattern");
            rig.Game = o.AddComponent<ZembrookMinigameCustomPatternController>();
            rig.Game._initialDelay = 0.1f;
            rig.Game._delayAfterRings = 0.1f;
            rig.Game._overDelay = 0.1f;
            rig.Game._delayBetweenColors = 0.1f;
            rig.Game._onTime = 0.2f;
            // Each inner array is one sequence of indices: { {0}, {1} } gives two sequences of one
            // light each. The values are copied into the list, so changing the array later has no
            // effect. An empty outer array leaves the game without sequences.
            foreach (var s in sequences)
            {
                var data = new ZembrookMinigameCustomPatternController.SequenceData();
                data.IndexList.AddRange(s);
                rig.Game._sequenceDataList.Add(data);
            }
            for (int i = 0; i < lamps; i++)
            {
                var lampObject = Kit.Child(o, "Lamp " + i);
                // Starts inactive, so the lamp is dark until its controller switches the glow on.
                var glow = Kit.Child(lampObject, "Glow", active: false);
                var lamp = lampObject.AddComponent<ZembrookMinigameCustomPatternObjectController>();
                lamp.ObjectToActivate = glow;
                rig.Lamps.Add(glow);
                rig.Game._patternObjectList.Add(lamp);
            }
            var hud = Hud("Pattern");
            rig.View = hud.Holder.Transform.Parent!.SceneObject.AddComponent<ZembrookMinigameCustomPatternView>();
            rig.View._patternController = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._goalText = hud.Text;
            (rig.ContinueHolder, rig.Continue, rig.Text) = hud;
            // The number of buttons is independent of the number of lamps, and a sequence index is
            // checked against neither here. The order of creation is the index that Press and
            // Release take.
            for (int i = 0; i < buttons; i++)
            {
                var b = new SceneObject("Pattern Button " + i, rectTransform: true);
                b.Transform.SetParent(hud.Holder.Transform.Parent!, false);
                var view = b.AddComponent<ZembrookMinigameCustomPatternButtonView>();
                view._button = b.AddComponent<Button>();
                view._image = b.AddComponent<Image>();
                view._activeSprite = rig.Lit;
                view._inactiveSprite = rig.Dark;
                rig.Buttons.Add(view);
                rig.View._buttonViewList.Add(view);
            }
        });
        f.Step();
        // Index 0 going on and off again is logged as "+0" and then "-0", so a whole showing can
        // be compared as a list of strings.
        rig.Game.OnIndexActiveChanged.AddListener((i, on) => rig.Journal.Add((on ? "+" : "-") + i));
        rig.Game.OnSetButtonsInteractable.AddListener(open => rig.Journal.Add(open ? "open" : "closed"));
        return rig;
    }

    // ---------------------------------------------------------------- penalty kicks

    public sealed class Soccer
    {
        public ZembrookMinigameCustomSoccerPlayerController Game = null!;
        public ZembrookMinigameCustomSoccerPlayerView View = null!;
        public Transform BallRoot = null!;
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public RichText Text = null!;
        public SceneObject Slider1 = null!, Slider2 = null!;

        /// <summary>
        /// Only queues the click and runs no frame, unlike the tap of the tapping rig; the caller
        /// has to step before the next tap or before it reads a result.
        /// </summary>
        public void Tap(HeadlessFixture f) => f.Input().Click(Middle);
    }

    /// <summary>A penalty kick minigame with linear curves and the ball root at (0, 0.2, 0). Not started.</summary>
    public static Soccer BuildSoccer(HeadlessFixture f)
    {
        var rig = new Soccer();
        SceneObject ball;
        // A bare object without collider or body, so no physics acts on the ball.
        using (f.Runtime.BeginTemplateBuild()) ball = new SceneObject("Ball");
        f.BuildScene(_ =>
        {
            Camera();
            var o = new SceneObject("Soccer");
            rig.Game = o.AddComponent<ZembrookMinigameCustomSoccerPlayerController>();
            rig.BallRoot = Kit.Child(o, "Ball Root").Transform;
            rig.BallRoot.Position = new Vector3(0f, 0.2f, 0f);
            rig.Game._ballRootTransform = rig.BallRoot;
            rig.Game._ballTemplate = ball;
            // A line from (0, 0) to (1, 1) returns its input, 0.25 for 0.25, so a test can work
            // out ball positions without knowing a curve's shape. The other three curves are the
            // same.
            rig.Game._xCurveInGoal = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            rig.Game._yCurveInGoal = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            rig.Game._xCurveOutsideGoal = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            rig.Game._yCurveOutsideGoal = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            var hud = Hud("Soccer");
            var canvas = hud.Holder.Transform.Parent!.SceneObject;
            rig.View = canvas.AddComponent<ZembrookMinigameCustomSoccerPlayerView>();
            rig.View._controller = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._goalText = hud.Text;
            // Both meters start hidden, so one that is active later was switched on after the
            // build.
            rig.Slider1 = Kit.Child(canvas, "Meter 1", active: false);
            rig.Slider2 = Kit.Child(canvas, "Meter 2", active: false);
            rig.View._slider1Object = rig.Slider1;
            rig.View._slider2Object = rig.Slider2;
            (rig.ContinueHolder, rig.Continue, rig.Text) = hud;
        });
        f.Step();
        return rig;
    }
}
