/*
 * Builds a small casting scene that tests of the model selection stage can share. Build creates
 * the camera, the stage with its camera marks, and a row of models, and hooks their events to one
 * Journal. It leaves the stage unstarted so that a test can still change it; Start then opens the
 * pick. The remaining helpers turn a model's index into its position, its screen point or its
 * animation state, so tests need no layout numbers of their own.
 */
using System.Numerics;
using Platform;

namespace Agency.Tests;

/// <summary>A casting built for tests: a camera looking along +z, and models standing along x where the stage
/// expects them, each with its data, a canvas, a label, a tap collider and an animated body.</summary>
public sealed class Casting
{
    /// <summary>
    /// Used both for the distance between models and for the stage's CameraOffset. The two have to
    /// agree, or the camera's steps would not match the row of models.
    /// </summary>
    public const float Spacing = 1.5f;

    public SceneObject Root = null!;
    public ZembrookModelSelectionMainController Stage = null!;
    public readonly List<ZembrookModelSelectionController> Models = new();
    public Camera Camera = null!;
    public Transform Back = null!, Forward = null!, Back2 = null!, Tween = null!;
    public readonly List<string> Journal = new();

    public Transform CameraTransform => Camera.Transform;
    public Animator Body(int i) => Models[i].ModelObject!.GetComponent<Animator>()!;
    /// <summary>
    /// Models 0, 1 and 2 stand at x -2, -0.5 and 1. The camera starts at x -2, in front of model 0.
    /// </summary>
    public float ModelX(int i) => -2f + Spacing * i;

    /// <summary>The first state of <paramref name="names"/> the model's body is in, or "".</summary>
    public string StateOf(int i, IEnumerable<string> names)
    {
        // Only the current state is read, so during a crossfade the state being left is reported;
        // step past the transition before asking for the new one.
        var info = Body(i).GetCurrentAnimatorStateInfo(0);
        foreach (var n in names)
            if (info.IsName(n)) return n;
        return "";
    }

    /// <summary>The screen point of a model's chest.</summary>
    public Vector2 ScreenOf(int i)
    {
        // A height of 1.2 lies within the tap collider, which reaches from 0 to 2, so a tap at
        // this point can hit the model. The depth of the screen point is dropped.
        var p = Camera.WorldToScreenPoint(Models[i].Transform.Position + new Vector3(0f, 1.2f, 0f));
        return new Vector2(p.X, p.Y);
    }

    public static readonly (string Name, string Age, string Hair)[] DefaultData =
    {
        ("MIA", "24", "Red"), ("LEO", "31", "Black"), ("ZOE", "36", "Blonde"), ("KAI", "19", "Blue"),
    };

    /// <summary>Builds <paramref name="count"/> models (their data from <paramref name="data"/> or the defaults)
    /// under a model selection stage on the job root; the stage is not started.</summary>
    public static Casting Build(Action<Casting>? extra = null, int count = 3, params (string Name, string Age, string Hair)[] data)
    {
        // Count must not exceed the number of data entries, as the loop below indexes them
        // directly. The defaults allow up to four models; a test that passes fewer than three
        // entries of its own must pass count too.
        if (data.Length == 0) data = DefaultData;
        var c = new Casting();
        // One controller serves all bodies, while each body has its own Animator and so its own
        // state.
        var controller = MannequinController.Create();

        var cameraObject = new SceneObject("Camera");
        c.Camera = cameraObject.AddComponent<Camera>();
        c.Camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(-2f, 1.5f, -8f);
        var manager = new SceneObject("Camera Manager").AddComponent<CameraManager>();
        manager.Camera = c.Camera;

        c.Root = new SceneObject("Job");
        var stageObject = Kit.Child(c.Root, "Casting");
        c.Stage = stageObject.AddComponent<ZembrookModelSelectionMainController>();
        c.Stage.CameraOffset = new Vector3(Spacing, 0f, 0f);
        c.Stage._inputXScale = 0.01f;
        c.Back = Kit.Child(stageObject, "Back").Transform;
        c.Forward = Kit.Child(stageObject, "Forward").Transform;
        c.Back2 = Kit.Child(stageObject, "Back 2").Transform;
        c.Tween = Kit.Child(stageObject, "Tween").Transform;
        // The marks lie at x 9, away from the row of models, and differ from each other in height
        // or depth, so a camera position tells which mark it was moved to.
        c.Back.Position = new Vector3(9f, 3f, -8f);
        c.Forward.Position = new Vector3(9f, 1.5f, -8f);
        c.Back2.Position = new Vector3(9f, 4f, -9f);
        c.Tween.Position = new Vector3(9f, 1.4f, -3f);
        c.Stage._cameraBackTransform = c.Back;
        c.Stage._cameraForwardTransform = c.Forward;
        c.Stage._cameraBack2Transform = c.Back2;
        c.Stage.CameraTweenTransform = c.Tween;
        // Stage and models write to the same journal, so a test can check the order of events
        // across them, for example "selected MIA" before "index 1".
        c.Stage.OnSelectionDone.AddListener(() => c.Journal.Add("done"));
        c.Stage.OnCurrentIndexChanged.AddListener(i => c.Journal.Add("index " + i));

        for (int i = 0; i < count; i++)
        {
            var holder = Kit.Child(stageObject, "Model " + data[i].Name);
            holder.Transform.Position = new Vector3(c.ModelX(i), 0f, 0f);
            var model = holder.AddComponent<ZembrookModelSelectionController>();
            var values = holder.AddComponent<ZembrookModelDataController>();
            // The ID is the key under which a value is looked up, and all values are text, the age
            // included.
            values.ModelDataList.Add(new ZembrookModelDataController.ModelData { ID = "Name", Value = data[i].Name });
            values.ModelDataList.Add(new ZembrookModelDataController.ModelData { ID = "Age", Value = data[i].Age });
            values.ModelDataList.Add(new ZembrookModelDataController.ModelData { ID = "Hair", Value = data[i].Hair });
            model.ModelDataController = values;
            var box = holder.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.8f, 2f, 0.6f);
            box.Center = new Vector3(0f, 1f, 0f);

            var canvasObject = new SceneObject("Controls", rectTransform: true);
            canvasObject.Transform.SetParent(holder.Transform, false);
            model.Canvas = canvasObject.AddComponent<Canvas>();
            model.Canvas.RenderMode = RenderMode.WorldSpace;
            // The canvas starts switched off, so one found enabled later was enabled during the
            // test.
            model.Canvas.Enabled = false;
            model.DataText = Kit.Label(holder, "Tag");

            var body = Kit.Child(holder, "Body");
            body.AddComponent<Animator>().Controller = controller;
            model.ModelObject = body;

            // Copied to a local because the loop variable is shared by all passes: listeners
            // reading data[i] later would see i after its last increase.
            string name = data[i].Name;
            model.OnSelected.AddListener(() => c.Journal.Add("selected " + name));
            model.OnEliminated.AddListener(() => c.Journal.Add("eliminated " + name));
            c.Models.Add(model);
        }
        // Runs last, when stage and models are complete, so the callback can change either of
        // them.
        extra?.Invoke(c);
        return c;
    }

    /// <summary>Starts the stage and opens the pick.</summary>
    public void Start()
    {
        // The order matters: the stage has to be set up before its selection can be opened.
        Stage.CustomStart();
        Stage.StartSelection();
    }

    /// <summary>
    /// Name sets to pass to StateOf, for tests where any one of several variants may be played.
    /// </summary>
    public static readonly string[] SelectStates = { "Select_1", "Select_2", "Select_3" };
    public static readonly string[] DiscardStates = { "Discard_1", "Discard_2", "Discard_3" };
    public static readonly string[] ViewStates = { "View_1", "View_2", "View_3" };
}
