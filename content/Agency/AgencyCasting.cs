using System.Collections;
using System.Numerics;
using Platform;
using RequirementData = ZembrookRequirementController.RequirementData;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;
using ModelSolutionDataType = ZembrookRequirementController.ModelSolutionDataType;

namespace Content.Agency;

/// <summary>What a client asks of a job's model and of its photo, and the people who come to the casting.</summary>
public sealed record AgencyCastingCall(
    AgencyModelSpec[] Models,
    string AgeWish, int MinAge, int MaxAge,
    string HairWish, string[] Hairs,
    string LightWish, string LightId,
    string CameraWish, string CameraId)
{
    /// <summary>What every client wants of the model's pose: the posing stage's runner's stride.</summary>
    public const string PoseWish = "A sporty running pose";

    /// <summary>The job's requirements in the order the stages answer them: the model's age and hair, the pose, the
    /// backdrop, the light, the camera angle and the scene effect.</summary>
    public List<RequirementData> Requirements(string backdropWish, string backdropId, string effectWish, string effectId)
    {
        var age = Requirement(AgeWish, RequirementStageType.ModelElimination, "Age");
        age.SolutionData.DataType = ModelSolutionDataType.IntRange;
        age.SolutionData.ValueRange = new Vector2Int(MinAge, MaxAge);
        return new List<RequirementData>
        {
            age,
            Requirement(HairWish, RequirementStageType.ModelElimination, "Hair", Hairs),
            Requirement(PoseWish, RequirementStageType.ModelPosing, ""),
            Requirement(backdropWish, RequirementStageType.SceneBackground, AgencyPhotoshoot.BackdropChoiceID, backdropId),
            Requirement(LightWish, RequirementStageType.SceneLighting, AgencyPhotoshoot.LightChoiceID, LightId),
            Requirement(CameraWish, RequirementStageType.SceneCamera, AgencyPhotoshoot.CameraChoiceID, CameraId),
            Requirement(effectWish, RequirementStageType.SceneEffects, AgencyPhotoshoot.EffectChoiceID, effectId),
        };
    }

    private static RequirementData Requirement(string text, RequirementStageType kind, string id, params string[] accepted)
    {
        var r = new RequirementData { Text = text, RequirementStageType = kind };
        r.SolutionData.ID = id;
        r.SolutionData.ValueList.AddRange(accepted);
        return r;
    }
}

/// <summary>The casting calls of the agency's jobs, by product.</summary>
public static class AgencyCastingCalls
{
    private static readonly Color Skin1 = AgencyArt.Hex(0xF2C6A0), Skin2 = AgencyArt.Hex(0xC68B59), Skin3 = AgencyArt.Hex(0x8D5524),
        Skin4 = AgencyArt.Hex(0xFFDBB8);

    public static AgencyCastingCall For(string product) => product switch
    {
        "FIZZY POP" => new(new AgencyModelSpec[]
            {
                new("JAY", 17, "Blue", AgencyArt.Hex(0x06D6A0), AgencyArt.Hex(0x3D3B6E), Skin2, "spiky"),
                new("MIA", 23, "Red", AgencyArt.Hex(0xFFD23F), AgencyArt.Hex(0x3A86FF), Skin1, "long"),
                new("ROSA", 34, "Red", AgencyArt.Hex(0x8338EC), AgencyArt.Hex(0x2B2D42), Skin3, "bun", "glasses"),
                new("LEO", 22, "Black", AgencyArt.Hex(0xEF476F), AgencyArt.Hex(0x6C7086), Skin4, "cap"),
            },
            "A model aged 18 to 25", 18, 25, "Bright red or blue hair", new[] { "Red", "Blue" },
            "Warm summer light", "warm", "A low angle shot", "low"),
        "CHOCO CRUNCH" => new(new AgencyModelSpec[]
            {
                new("RAY", 45, "Black", AgencyArt.Hex(0x2EC4B6), AgencyArt.Hex(0x3D3B6E), Skin3, "short", "glasses"),
                new("LIV", 27, "Brown", AgencyArt.Hex(0xFF70A6), AgencyArt.Hex(0x7F4F24), Skin1, "curly", "bow"),
                new("OLLIE", 29, "Blonde", AgencyArt.Hex(0x3A86FF), AgencyArt.Hex(0xFFD23F), Skin4, "spiky", "scarf"),
            },
            "A model in their twenties", 20, 29, "Brown or black hair", new[] { "Brown", "Black" },
            "A fun party light", "party", "A close-up shot", "close"),
        "SUNNY JUICE" => new(new AgencyModelSpec[]
            {
                new("NORA", 62, "White", AgencyArt.Hex(0x3DDC84), AgencyArt.Hex(0x6C7086), Skin4, "bun", "glasses"),
                new("SAM", 31, "Blonde", AgencyArt.Hex(0xFF9F1C), AgencyArt.Hex(0x2B2D42), Skin2, "short", "scarf"),
                new("KIM", 24, "Black", AgencyArt.Hex(0xFF4F8B), AgencyArt.Hex(0x3A86FF), Skin1, "long"),
            },
            "A model over 30", 31, 120, "Sunny blonde hair", new[] { "Blonde" },
            "Natural daylight", "daylight", "A view from the top", "high"),
        "ZOOM SNEAKERS" => new(new AgencyModelSpec[]
            {
                new("TIA", 25, "Black", AgencyArt.Hex(0xFFD23F), AgencyArt.Hex(0x2B2D42), Skin3, "curly"),
                new("BEN", 38, "Brown", AgencyArt.Hex(0x6C7086), AgencyArt.Hex(0x3D3B6E), Skin1, "cap"),
                new("MAX", 19, "Blue", AgencyArt.Hex(0xEF476F), AgencyArt.Hex(0xFFFFFF), Skin2, "spiky"),
                new("ZOE", 21, "Pink", AgencyArt.Hex(0x3DDC84), AgencyArt.Hex(0x8338EC), Skin4, "bun", "bow"),
            },
            "A young model, 18 to 22", 18, 22, "Wild blue or pink hair", new[] { "Blue", "Pink" },
            "Cool blue light", "cool", "A low angle shot", "low"),
        "PIXEL PHONE" => new(new AgencyModelSpec[]
            {
                new("ADA", 33, "Black", AgencyArt.Hex(0x3A86FF), AgencyArt.Hex(0x2B2D42), Skin2, "long", "glasses"),
                new("GUS", 51, "White", AgencyArt.Hex(0xFF9F1C), AgencyArt.Hex(0x7F4F24), Skin4, "short"),
                new("ELI", 26, "Purple", AgencyArt.Hex(0xFFFFFF), AgencyArt.Hex(0x8338EC), Skin1, "spiky"),
            },
            "Aged 25 to 35", 25, 35, "Purple hair, like our logo", new[] { "Purple" },
            "Cool blue light", "cool", "Straight from the front", "front"),
        _ => new(new AgencyModelSpec[] // STAR SHADES
            {
                new("DAN", 24, "Red", AgencyArt.Hex(0x2EC4B6), AgencyArt.Hex(0xFFFFFF), Skin1, "short"),
                new("IVY", 41, "Blonde", AgencyArt.Hex(0xFF4F8B), AgencyArt.Hex(0x2B2D42), Skin4, "long", "scarf"),
                new("ROXY", 28, "Blonde", AgencyArt.Hex(0xFFD23F), AgencyArt.Hex(0xEF476F), Skin2, "bun", "glasses"),
                new("TOM", 35, "Black", AgencyArt.Hex(0x3D3B6E), AgencyArt.Hex(0x6C7086), Skin3, "cap"),
            },
            "A model aged 20 to 30", 20, 30, "Golden blonde hair", new[] { "Blonde" },
            "Warm summer light", "warm", "A close-up shot", "close"),
    };
}

/// <summary>
/// Builds a job's casting: the models on the casting room's stage (each with its "Name, Age" tag and its pick and
/// send-away buttons on world-space canvases), the model selection stage with its framing points, the camera
/// moves in and out and the browsing hint with page dots.
/// </summary>
public sealed class AgencyCasting
{
    public const float Spacing = 1.25f;
    /// <summary>How far behind the casting room's origin the models stand (along +z).</summary>
    public const float LineZ = 1.9f;
    /// <summary>The height of the casting room's stage top.</summary>
    public const float StageTop = 0.4f;
    /// <summary>The layer of the models' tap boxes: a tap tests only these, not the room around them.</summary>
    public const int ModelLayer = 9;

    private readonly AgencyArt _art;
    private readonly AnimatorController _controller = MannequinController.Create();

    public AgencyCasting(AgencyArt art) => _art = art;

    /// <summary>The casting stage under <paramref name="root"/>; its models stand in the room at <paramref name="roomAt"/>
    /// (the camera moves switch <paramref name="roomID"/> on and <paramref name="previousRoomID"/> off).</summary>
    public ZembrookModelSelectionMainController Stage(SceneObject root, Vector3 roomAt, string roomID, string previousRoomID,
        AgencyCastingCall call, Color accent)
    {
        var stageObject = AgencySteps.Child(root, "Casting");
        var stage = stageObject.AddComponent<ZembrookModelSelectionMainController>();
        stage.CameraOffset = new Vector3(Spacing, 0f, 0f);
        stage.CameraAnimationTime = 0.45f;
        stage._inputXScale = 0.008f;
        stage._modelLayerMask = 1 << ModelLayer;

        float lineZ = roomAt.Z + LineZ;
        float y = roomAt.Y + StageTop;
        int count = call.Models.Length;
        float middle = (count - 1) * 0.5f * Spacing + ZembrookModelSelectionMainController.FirstModelX;
        var spots = AgencySteps.Child(stageObject, "Framing");
        stage._cameraForwardTransform = AgencySteps.CameraSpot(spots.Transform, "Camera Forward", new Vector3(-2f, y + 1.5f, lineZ - 5.3f),
            new Vector3(-2f, y + 1.15f, lineZ));
        stage._cameraBackTransform = AgencySteps.CameraSpot(spots.Transform, "Camera Back", new Vector3(middle, y + 2.3f, lineZ - 9.6f),
            new Vector3(middle, y + 0.85f, lineZ));
        stage._cameraBack2Transform = AgencySteps.CameraSpot(spots.Transform, "Camera Back 2", new Vector3(middle, y + 1.9f, lineZ - 8f),
            new Vector3(middle, y + 0.9f, lineZ));
        stage.CameraTweenTransform = AgencySteps.CameraSpot(spots.Transform, "Camera Close-Up", new Vector3(-2f, y + 1.6f, lineZ - 3.1f),
            new Vector3(-2f, y + 1.2f, lineZ));

        var director = stageObject.AddComponent<AgencyCastingDirector>();
        director.Stage = stage;
        var line = AgencySteps.Child(stageObject, "Line-up");
        for (int i = 0; i < count; i++)
        {
            var model = Model(line, call.Models[i], new Vector3(stage.GetXPositionForModelIndex(i), y, lineZ));
            model.OnEliminated.Bind(director.OnModelEliminated);
        }

        // In: the room comes on, an overview of everyone, then the first model; the pick opens.
        var cameraIn = AgencySteps.Sequence(stageObject, "Camera In");
        var toOverview = AgencySteps.CameraMove(cameraIn.SceneObject, "To Overview", stage._cameraBackTransform, 0.8f);
        toOverview.OnExecute.Bind(AgencySteps.Room(stageObject, previousRoomID).Execute, false);
        AgencySteps.Delay(cameraIn.SceneObject, 1.1f);
        AgencySteps.CameraMove(cameraIn.SceneObject, "To First Model", stage._cameraForwardTransform, 0.6f);
        AgencySteps.Event(cameraIn.SceneObject, "Open The Pick").ExecuteEvent.Bind(stage.StartSelection);
        stage.OnStart.Bind(AgencySteps.Room(stageObject, roomID).Execute, true);
        stage.OnStart.Bind(cameraIn.Execute);

        // Out: everyone reacts, then a close-up of the pick, and the stage ends.
        var cameraOut = AgencySteps.Sequence(stageObject, "Camera Out");
        AgencySteps.Delay(cameraOut.SceneObject, 0.2f);
        AgencySteps.CameraMove(cameraOut.SceneObject, "To Everyone", stage._cameraBack2Transform, 0.6f);
        AgencySteps.Delay(cameraOut.SceneObject, 1.4f);
        AgencySteps.CameraMove(cameraOut.SceneObject, "To The Pick", stage.CameraTweenTransform, 0.6f);
        AgencySteps.Delay(cameraOut.SceneObject, 0.8f);
        AgencySteps.Event(cameraOut.SceneObject, "End The Casting").ExecuteEvent.Bind(stage.CustomEnd);
        stage.OnSelectionDone.Bind(cameraOut.Execute);

        AgencySteps.Wishes(stageObject, RequirementStageType.ModelElimination, stage.OnStart, stage.OnEnd);
        Hud(stageObject, stage, accent);
        return stage;
    }

    // One candidate: its holder (the selection, the data, the tap box), the figure facing the camera, its tag and
    // its buttons.
    private ZembrookModelSelectionController Model(SceneObject line, AgencyModelSpec spec, Vector3 at)
    {
        var holder = AgencySteps.Child(line, "Model " + spec.Name);
        holder.Transform.Position = at;
        var model = holder.AddComponent<ZembrookModelSelectionController>();
        var data = holder.AddComponent<ZembrookModelDataController>();
        data.ModelDataList.Add(new ZembrookModelDataController.ModelData { ID = "Name", Value = spec.Name });
        data.ModelDataList.Add(new ZembrookModelDataController.ModelData { ID = "Age", Value = spec.AgeText });
        data.ModelDataList.Add(new ZembrookModelDataController.ModelData { ID = "Hair", Value = spec.Hair });
        model.ModelDataController = data;
        holder.Layer = ModelLayer;
        var box = holder.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.95f, 0f);
        box.Size = new Vector3(0.95f, 1.9f, 0.6f);

        var figure = AgencyModels.Figure(spec, _controller);
        figure.Transform.SetParent(holder.Transform, false);
        // The camera looks along +z: the figure turns round to face it.
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        model.ModelObject = figure;

        // The tag above the head: "Name, Age".
        var tag = WorldCanvas(holder, "Tag Canvas", new Vector3(0f, 2.08f, -0.2f), new Vector2(320f, 84f), 0.0032f);
        var pill = UiKit.ImageAt(tag, "Tag", 0, 0, 320, 84, _art.Pill, Color.White);
        pill.RaycastTarget = false;
        model.DataText = UiKit.RichLabel(pill.RectTransform, "", 46, TextAnchor.MiddleCenter, AgencyArt.Ink, "Name And Age");
        model.DataText.FontStyle = FontStyle.Bold;
        UiKit.Stretch(model.DataText.RectTransform);

        // The controls at knee height: send away on the left, pick on the right (pick first: the last button is the
        // one elimination switches off).
        var controls = WorldCanvas(holder, "Controls Canvas", new Vector3(0f, 0.5f, -0.42f), new Vector2(470f, 140f), 0.003f);
        controls.SceneObject.AddComponent<GraphicRaycaster>();
        var pick = _art.ButtonAt(controls, "Pick " + spec.Name, "\u2713 CAST", 250, 12, 220, 120, AgencyArt.Lime, 50f);
        pick.OnClick.Bind(model.Select);
        var nope = _art.ButtonAt(controls, "Nope " + spec.Name, "NOPE", 0, 12, 220, 120, AgencyArt.Red, 50f);
        nope.OnClick.Bind(model.Eliminate);
        model.Canvas = controls.SceneObject.GetComponent<Canvas>();
        model.Canvas!.Enabled = false;
        return model;
    }

    // One page dot (a template: the casting is built inside the job templates' build), the current one in the job's colour.
    private IosDotsIndexElementView DotTemplate(Color accent)
    {
        var dot = new SceneObject("Casting Dot", rectTransform: true);
        ((RectTransform)dot.Transform).SizeDelta = new Vector2(36f, 36f);
        var image = dot.AddComponent<Image>();
        image.Sprite = _art.Circle;
        image.RaycastTarget = false;
        var view = dot.AddComponent<IosDotsIndexElementView>();
        view._image = image;
        view._activeColor = accent;
        view._inactiveColor = new Color(0.17f, 0.18f, 0.26f, 0.45f);
        return view;
    }

    private static RectTransform WorldCanvas(SceneObject holder, string name, Vector3 local, Vector2 size, float scale)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(holder.Transform, false);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.LocalPosition = local;
        rt.LocalScale = new Vector3(scale, scale, scale);
        return rt;
    }

    // The hint and the page dots, shown while the casting runs.
    private void Hud(SceneObject stageObject, ZembrookModelSelectionMainController stage, Color accent)
    {
        var canvas = UiKit.Canvas("Casting Canvas", 10);
        canvas.SceneObject.Transform.SetParent(stageObject.Transform, false);
        var rt = UiKit.Framed(canvas);
        var hint = UiKit.ImageAt(rt, "Casting Hint", 120, 70, 840, 96, _art.Pill, AgencyArt.Hex(0x3D2A7A, 0.85f));
        hint.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(hint.RectTransform, "\u2190 swipe or tap to browse \u2192", 44, TextAnchor.MiddleCenter, Color.White).RectTransform);
        // Page dots follow the browsing through the stage's index contract (the stage is above them).
        var row = UiKit.Node(rt, "Casting Dots");
        UiKit.Place(row, 340, 186, 400, 44);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var dots = row.SceneObject.AddComponent<IosDotsIndexView>();
        dots._dotParent = row;
        dots._dotTemplate = DotTemplate(accent);
        canvas.SceneObject.SetActive(false);
        stage.OnStart.Bind(canvas.SceneObject.SetActive, true);
        stage.OnSelectionDone.Bind(canvas.SceneObject.SetActive, false);
    }
}

/// <summary>Keeps the casting moving: a model sent away leaves the view for the next candidate still in the running,
/// and once only as many are left as the client wants, they can no longer be sent away.</summary>
public sealed class AgencyCastingDirector : Behaviour
{
    public ZembrookModelSelectionMainController? Stage;
    public float PauseAfterSendingAway = 0.8f;

    public void OnModelEliminated()
    {
        var stage = Stage;
        if (stage == null || !stage.IsActive || !stage.CanReceiveEvents) return;
        int left = 0;
        foreach (var m in stage.ModelList)
            if (m.SelectionState != ZembrookModelSelectionController.ModelSelectionStateType.Eliminated) left++;
        if (left <= stage.RequiredModelCount)
            foreach (var m in stage.ModelList)
                if (m.SelectionState != ZembrookModelSelectionController.ModelSelectionStateType.Eliminated) m.DisableElimination();
        StopCoroutine("MoveOnCRT");
        StartCoroutine("MoveOnCRT", MoveOnCRT());
    }

    private IEnumerator MoveOnCRT()
    {
        yield return new WaitForSeconds(PauseAfterSendingAway);
        var stage = Stage;
        if (stage == null || !stage.IsActive || stage.CurrentSubState != ZembrookModelSelectionMainController.SubStateType.Idle) yield break;
        var list = stage.ModelList;
        int n = list.Count;
        if ((uint)stage.CurrentModelIndex >= (uint)n) yield break;
        if (list[stage.CurrentModelIndex].SelectionState != ZembrookModelSelectionController.ModelSelectionStateType.Eliminated) yield break;
        for (int step = 1; step < n; step++)
        {
            int i = (stage.CurrentModelIndex + step) % n;
            if (list[i].SelectionState == ZembrookModelSelectionController.ModelSelectionStateType.Eliminated) continue;
            stage.SelectElementAtIndex(i);
            yield break;
        }
    }
}
