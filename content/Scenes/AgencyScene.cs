using System.Globalization;
using System.Numerics;
using Content.Agency;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Scenes;

/// <summary>
/// The agency game: a photo studio where each level is a marketing job. A job runs as a chain of stages
/// (product introduction, a mini challenge, a backdrop choice, the scoring) and is paid against the client's
/// requirements. Three jobs loop as the levels.
/// </summary>
[SceneEntry(1)]
public sealed class AgencyScene : SceneBuilder
{
    public override string Name => "agency";
    public override string Description => "The agency game: jobs as stage chains, scored against the client's requirements";

    private sealed record Backdrop(string Id, string Title, Color Wall);

    private sealed record JobSpec(
        string Product, string Client, string Shape, Color ProductColor, Color Accent,
        string ShowOff, string Challenge, string BackdropWish, Backdrop[] Options, string CorrectId);

    private static readonly Backdrop Beach = new("beach", "Beach", AgencyArt.Hex(0x8FDDF2));
    private static readonly Backdrop City = new("city", "City", AgencyArt.Hex(0xB8A1E0));
    private static readonly Backdrop Forest = new("forest", "Forest", AgencyArt.Hex(0xA8DDB5));
    private static readonly Backdrop Space = new("space", "Space", AgencyArt.Hex(0x5B3C88));
    private static readonly Backdrop Candy = new("candy", "Candy", AgencyArt.Hex(0xFFC2D4));

    private static readonly JobSpec[] Jobs =
    {
        new("FIZZY POP", "Bubbleco Drinks", "can", AgencyArt.Hex(0xFF3B5C), AgencyArt.Pink,
            "Show off the new can", "Win the fizz challenge", "A sunny beach backdrop", new[] { City, Beach, Forest }, "beach"),
        new("ZOOM SNEAKERS", "Zoomwear", "sneaker", AgencyArt.Hex(0x3A86FF), AgencyArt.Blue,
            "Make the sneakers shine", "Win the speed challenge", "A cool city backdrop", new[] { Forest, Space, City }, "city"),
        new("CHOCO CRUNCH", "Cocoa & Co", "bar", AgencyArt.Hex(0x7B4A2E), AgencyArt.Orange,
            "Show the crunchy bar", "Win the taste challenge", "A sweet candy backdrop", new[] { Candy, Beach, Space }, "candy"),
    };

    private const int MoneyPerRequirement = 2000;

    private AgencyArt _art = null!;

    public override void Build(Scene scene)
    {
        _art = new AgencyArt();
        var driver = AgencyDemoDriver.IsRequested ? new SceneObject("Agency Demo Driver").AddComponent<AgencyDemoDriver>() : null;

        BuildStudio();
        var menuSet = MenuSet();
        UiKit.EventSystem();

        // Game flow: the state machine starts in the menu.
        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        State? menuState = null, setupState = null, postOverState = null;
        foreach (var t in new[]
                 {
                     typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
                     typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver),
                 })
        {
            var child = new SceneObject(t.Name);
            child.Transform.SetParent(logicObject.Transform, false);
            var state = (State)child.AddComponent(t);
            logic.States.Add(state);
            if (t == typeof(GameStateMenu)) menuState = state;
            if (t == typeof(GameStateSetup)) setupState = state;
            if (t == typeof(GameStatePostOver)) postOverState = state;
        }
        logic.InitialState = menuState;

        // Head-up display: level number, money goal and the client's wishes for the running stage.
        var hud = (RectTransform)UiKit.Canvas("HUD Canvas", 1).Transform;
        var levelPill = UiKit.ImageAt(hud, "Level Pill", 40, 1770, 320, 110, _art.Pill, AgencyArt.Purple);
        levelPill.RaycastTarget = false;
        var levelText = UiKit.RichLabel(levelPill.RectTransform, "<b>LEVEL 1</b>", 56, TextAnchor.MiddleCenter, Color.White);
        UiKit.Stretch(levelText.RectTransform);
        // Long level numbers shrink to stay inside the pill.
        levelText.EnableAutoSizing = true;
        levelText.FontSizeMin = 20;
        levelText.FontSizeMax = 56;
        levelPill.SceneObject.AddComponent<AgencyLevelLabel>().Text = levelText;

        var goalCanvas = (RectTransform)UiKit.Canvas("Goal Canvas", 2).Transform;
        var goalPill = UiKit.ImageAt(goalCanvas, "Goal Pill", 560, 1770, 480, 110, _art.Pill, AgencyArt.Orange);
        goalPill.RaycastTarget = false;
        var goalText = UiKit.RichLabel(goalPill.RectTransform, "GOAL: 0$", 56, TextAnchor.MiddleCenter, Color.White);
        UiKit.Stretch(goalText.RectTransform);
        goalText.FontStyle = FontStyle.Bold;
        var goalView = goalCanvas.SceneObject.AddComponent<ZembrookGoalView>();
        goalView.Canvas = goalCanvas.SceneObject.GetComponent<Canvas>();
        goalView.Text = goalText;
        goalView.Canvas!.Enabled = false;

        var wishes = UiKit.Node(hud, "Client Wants");
        UiKit.Place(wishes, 0, 0, 1080, 1920);
        var wishCard = _art.CardAt(wishes, "Client Wants Card", 60, 1530, 960, 200);
        UiKit.RichLabelAt(wishCard, "<b>CLIENT WANTS</b>", 44, TextAnchor.MiddleLeft, AgencyArt.Pink, 50, 124, 860, 60);
        var wishText = UiKit.RichLabelAt(wishCard, "", 60, TextAnchor.UpperLeft, AgencyArt.Ink, 50, 20, 860, 100, "Wishes");
        var requirementView = hud.SceneObject.AddComponent<ZembrookRequirementView>();
        requirementView.SceneObjectToShow = wishes.SceneObject;
        requirementView.RequirementsText = wishText;
        wishes.SceneObject.SetActive(false);

        // The black cover and the steps that fade it.
        var coverCanvas = (RectTransform)UiKit.Canvas("Cover Canvas", 100).Transform;
        var cover = UiKit.ImageAt(coverCanvas, "Black Cover", 0, 0, 1080, 1920, null, AgencyArt.Hex(0x1B1035));
        UiKit.Stretch(cover.RectTransform);
        var coverGroup = cover.SceneObject.AddComponent<CanvasGroup>();
        coverGroup.Alpha = 0f;
        // The cover is active (and blocks the pointer) only from the start of a fade until it is hidden.
        cover.SceneObject.SetActive(false);

        var steps = new SceneObject("Steps");
        steps.AddComponent<ProxyIDEffectController>();
        var hideBlack = Fade(steps, "HideBlackInstant", coverGroup, 0f, 0f);
        hideBlack._id = ZembrookMinigameMainController.HideBlackInstantID;
        hideBlack._register = true;
        hideBlack.OnExecute.Bind(cover.SceneObject.SetActive, false);
        var fadeToPlay = Fade(steps, "Fade To Play", coverGroup, 1f, 0.35f);
        fadeToPlay.OnPreExecute.Bind(cover.SceneObject.SetActive, true);
        var fadeToNext = Fade(steps, "Fade To Next", coverGroup, 1f, 0.35f);
        fadeToNext.OnPreExecute.Bind(cover.SceneObject.SetActive, true);

        // Managers and the level list.
        var managers = new SceneObject("Managers");
        var gameplay = managers.AddComponent<GameplayManager>();
        var levels = managers.AddComponent<LevelManager>();
        managers.AddComponent<CameraManager>();
        var main = managers.AddComponent<ZembrookMainController>();
        var hooks = managers.AddComponent<GameplayBehaviourEventEffect>();
        hooks.OnSetup.Bind(goalView.SetVisible, true);
        gameplay.GameplayBehaviourList.Add(main);
        gameplay.GameplayBehaviourList.Add(hooks);
        var stateChange = managers.AddComponent<EffectChangeGameState>();

        var data = DataAsset.Create<LevelDataManager>("Agency Levels");
        SceneObject row;
        using (Runtime.Require().BeginTemplateBuild())
        {
            row = ChecklistRow();
            foreach (var job in Jobs)
            {
                var level = DataAsset.Create<LevelDataTemplateSO>("Level " + job.Product);
                level.LevelData.Template = JobTemplate(job, row);
                data.LevelData.Add(level);
            }
        }
        levels.LevelDataManager = data;

        // Menu.
        var menuCanvas = (RectTransform)UiKit.Canvas("Menu Canvas", 20).Transform;
        var titleText = UiKit.RichLabelAt(menuCanvas, "<b>AD AGENCY</b>", 136, TextAnchor.MiddleCenter, Color.White, 0, 1560, 1080, 190, "Title");
        titleText.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -10f);
        titleText.SceneObject.GetComponent<Shadow>()!.EffectColor = new Color(0.35f, 0.1f, 0.45f, 0.6f);
        var subtitlePill = UiKit.ImageAt(menuCanvas, "Subtitle Pill", 90, 800, 900, 110, _art.Pill, AgencyArt.Hex(0x3D2A7A, 0.85f));
        subtitlePill.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(subtitlePill.RectTransform, "Launch products. Wow clients.", 52, TextAnchor.MiddleCenter,
            Color.White).RectTransform);
        UiKit.RichLabelAt(menuCanvas, "Your first client is waiting!", 50, TextAnchor.MiddleCenter, AgencyArt.Hex(0x5A2D82), 0, 580, 1080, 90);
        var play = _art.ButtonAt(menuCanvas, "PlayButton", "PLAY", 240, 300, 600, 210, AgencyArt.Lime, 96f);
        play.OnClick.Bind(fadeToPlay.Execute);
        fadeToPlay.OnExecute.Bind(menuCanvas.SceneObject.SetActive, false);
        fadeToPlay.OnExecute.Bind(menuSet.SetActive, false);
        fadeToPlay.OnExecute.Bind(stateChange.Execute);
        stateChange.GameState = setupState;

        // Result screen.
        var resultCanvas = (RectTransform)UiKit.Canvas("Result Canvas", 30).Transform;
        var resultPanel = UiKit.Stretch("Result", resultCanvas);
        var dim = UiKit.ImageAt(resultPanel, "Dim", 0, 0, 1080, 1920, null, new Color(0.1f, 0.05f, 0.2f, 0.55f));
        UiKit.Stretch(dim.RectTransform);
        var resultCard = _art.CardAt(resultPanel, "Result Card", 90, 520, 900, 880);
        UiKit.RichLabelAt(resultCard, "<b>JOB DONE!</b>", 104, TextAnchor.MiddleCenter, AgencyArt.Pink, 0, 700, 900, 150);
        var stars = UiKit.RichLabelAt(resultCard, "", 150, TextAnchor.MiddleCenter, AgencyArt.Yellow, 0, 530, 900, 170, "Stars");
        var money = UiKit.RichLabelAt(resultCard, "", 110, TextAnchor.MiddleCenter, AgencyArt.Lime, 0, 390, 900, 140, "Money");
        var verdict = UiKit.RichLabelAt(resultCard, "", 56, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 300, 900, 90, "Verdict");
        var next = _art.ButtonAt(resultCard, "NextButton", "NEXT", 190, 70, 520, 180, AgencyArt.Blue, 84f);
        var result = resultCanvas.SceneObject.AddComponent<AgencyResultView>();
        result.Panel = resultPanel.SceneObject;
        result.Stars = stars;
        result.Money = money;
        result.Verdict = verdict;
        resultPanel.SceneObject.SetActive(false);
        var winLose = resultCanvas.SceneObject.AddComponent<GameWinLoseEndEffect>();
        winLose.OnGameWonEvent.Bind(result.Show);
        var toPostOver = resultCanvas.SceneObject.AddComponent<EffectChangeGameState>();
        toPostOver.GameState = postOverState;
        next.OnClick.Bind(fadeToNext.Execute);
        fadeToNext.OnExecute.Bind(result.Hide);
        fadeToNext.OnExecute.Bind(toPostOver.Execute);

        driver?.Watch(coverGroup);
    }

    /// <summary>A step that fades the cover from clear to <paramref name="alpha"/> (at once for a duration of
    /// 0) and completes when the fade ends.</summary>
    private static TweenCanvasGroupAlphaEffect Fade(SceneObject parent, string name, CanvasGroup group, float alpha, float duration)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var step = o.AddComponent<TweenCanvasGroupAlphaEffect>();
        step._canvasGroup = group;
        step._startEndValue = new Vector2(0f, alpha);
        step._duration = duration;
        step._curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return step;
    }

    // ---------------------------------------------------------------- 3D studio

    private void BuildStudio()
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = AgencyArt.Hex(0x9C8FD0);
        RenderSettings.AmbientEquatorColor = AgencyArt.Hex(0x7D6FB0);
        RenderSettings.AmbientGroundColor = AgencyArt.Hex(0x5A4A80);
        RenderSettings.SkyColor = AgencyArt.Hex(0x8C7AE6);

        var cam = SceneKit.MainCamera(AgencyArt.Hex(0x8C7AE6), new Vector3(0f, 3.2f, -9.6f), new Vector3(0f, -0.43f, 0f));
        cam.FieldOfView = 52f;

        var light = SceneKit.Sun(new Vector3(42f, -28f, 0f), 0.85f, "Key Light");
        light.Color = AgencyArt.Hex(0xFFF4E0);

        var floor = Primitives.CreatePrimitive(PrimitiveType.Cube);
        floor.Name = "Studio Floor";
        floor.Transform.Position = new Vector3(0f, -0.05f, -3f);
        floor.Transform.LocalScale = new Vector3(16f, 0.1f, 13.2f);
        SceneKit.Paint(floor, AgencyArt.Hex(0xFF8FB8));

        var studioWall = Primitives.CreatePrimitive(PrimitiveType.Cube);
        studioWall.Name = "Studio Wall";
        studioWall.Transform.Position = new Vector3(0f, 4f, 3.6f);
        studioWall.Transform.LocalScale = new Vector3(16f, 8.5f, 0.3f);
        SceneKit.Paint(studioWall, AgencyArt.Hex(0x8C7AE6));

        // Studio lamps on stands either side of the set.
        for (int side = -1; side <= 1; side += 2)
        {
            var stand = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
            stand.Name = "Lamp Stand";
            stand.Transform.Position = new Vector3(2.4f * side, 1.1f, 0.9f);
            stand.Transform.LocalScale = new Vector3(0.08f, 1.1f, 0.08f);
            SceneKit.Paint(stand, AgencyArt.Hex(0x3D3B6E));
            var head = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
            head.Name = "Lamp Head";
            head.Transform.Position = new Vector3(2.25f * side, 2.3f, 0.8f);
            head.Transform.EulerAngles = new Vector3(70f, 0f, -35f * side);
            head.Transform.LocalScale = new Vector3(0.55f, 0.18f, 0.55f);
            SceneKit.Paint(head, AgencyArt.Yellow);
        }
    }

    // A gift box on the pedestal while the menu shows: the next job's product is a surprise.
    private static SceneObject MenuSet()
    {
        var set = new SceneObject("Menu Set");
        Part(set.Transform, PrimitiveType.Cylinder, "Pedestal", new Vector3(0f, 0.4f, 0f), new Vector3(1.9f, 0.4f, 1.9f), Color.White);
        Part(set.Transform, PrimitiveType.Cylinder, "Pedestal Trim", new Vector3(0f, 0.8f, 0f), new Vector3(2.0f, 0.04f, 2.0f), AgencyArt.Yellow);
        var gift = new SceneObject("Gift");
        gift.Transform.SetParent(set.Transform, false);
        gift.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        gift.AddComponent<AgencyTurntable>();
        Part(gift.Transform, PrimitiveType.Cube, "Box", Vector3.Zero, new Vector3(1.1f, 1.0f, 1.1f), AgencyArt.Pink);
        Part(gift.Transform, PrimitiveType.Cube, "Ribbon", Vector3.Zero, new Vector3(1.14f, 1.04f, 0.22f), AgencyArt.Yellow);
        Part(gift.Transform, PrimitiveType.Cube, "Ribbon", Vector3.Zero, new Vector3(0.22f, 1.04f, 1.14f), AgencyArt.Yellow);
        Part(gift.Transform, PrimitiveType.Sphere, "Bow", new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 0.25f, 0.4f), AgencyArt.Yellow);
        return set;
    }

    private static SceneObject Part(Transform parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color,
        Vector3? euler = null)
    {
        var o = Primitives.CreatePrimitive(type);
        o.Name = name;
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler != null) o.Transform.LocalEulerAngles = euler.Value;
        SceneKit.Paint(o, color);
        return o;
    }

    private static void Product(Transform parent, JobSpec job)
    {
        var product = new SceneObject("Product");
        product.Transform.SetParent(parent, false);
        product.Transform.LocalPosition = new Vector3(0f, 1.45f, 0f);
        product.AddComponent<AgencyTurntable>();
        var p = product.Transform;
        switch (job.Shape)
        {
            case "can":
                Part(p, PrimitiveType.Cylinder, "Can", Vector3.Zero, new Vector3(0.75f, 0.62f, 0.75f), job.ProductColor);
                Part(p, PrimitiveType.Cylinder, "Band", new Vector3(0f, 0.05f, 0f), new Vector3(0.77f, 0.16f, 0.77f), Color.White);
                Part(p, PrimitiveType.Cylinder, "Lid", new Vector3(0f, 0.64f, 0f), new Vector3(0.66f, 0.03f, 0.66f), AgencyArt.Hex(0xD9D9E3));
                Part(p, PrimitiveType.Cube, "Tab", new Vector3(0.12f, 0.68f, 0f), new Vector3(0.22f, 0.03f, 0.12f), AgencyArt.Hex(0xB8B8C8));
                break;
            case "sneaker":
                Part(p, PrimitiveType.Cube, "Sole", new Vector3(0f, -0.35f, 0f), new Vector3(1.6f, 0.2f, 0.65f), Color.White);
                Part(p, PrimitiveType.Cube, "Upper", new Vector3(-0.2f, -0.05f, 0f), new Vector3(1.1f, 0.45f, 0.6f), job.ProductColor);
                Part(p, PrimitiveType.Sphere, "Toe", new Vector3(0.45f, -0.15f, 0f), new Vector3(0.75f, 0.4f, 0.6f), job.ProductColor);
                Part(p, PrimitiveType.Cube, "Collar", new Vector3(-0.55f, 0.25f, 0f), new Vector3(0.4f, 0.25f, 0.56f), AgencyArt.Yellow);
                for (int i = 0; i < 3; i++)
                    Part(p, PrimitiveType.Cube, "Lace", new Vector3(-0.05f + i * 0.18f, 0.19f - i * 0.06f, 0f), new Vector3(0.07f, 0.04f, 0.4f), Color.White);
                break;
            default:
                Part(p, PrimitiveType.Cube, "Bar", Vector3.Zero, new Vector3(1.7f, 0.32f, 0.8f), job.ProductColor);
                Part(p, PrimitiveType.Cube, "Wrapper", Vector3.Zero, new Vector3(1.0f, 0.36f, 0.84f), AgencyArt.Pink);
                Part(p, PrimitiveType.Cube, "Label", new Vector3(0f, 0.19f, 0f), new Vector3(0.6f, 0.02f, 0.5f), AgencyArt.Yellow);
                for (int i = 0; i < 2; i++)
                    Part(p, PrimitiveType.Cube, "Chunk", new Vector3(i == 0 ? -0.68f : 0.68f, 0.18f, 0f), new Vector3(0.3f, 0.06f, 0.7f),
                        AgencyArt.Darker(job.ProductColor, 0.85f));
                break;
        }
    }

    // ---------------------------------------------------------------- one job

    private SceneObject JobTemplate(JobSpec job, SceneObject row)
    {
        var root = new SceneObject("Job " + job.Product);
        var runner = root.AddComponent<ZembrookMinigameMainController>();
        var requirements = root.AddComponent<ZembrookRequirementController>();
        requirements.RequirementDataList.Add(Requirement(job.ShowOff, RequirementStageType.EndScoring));
        requirements.RequirementDataList.Add(Requirement(job.Challenge, RequirementStageType.Tapping));
        requirements.RequirementDataList.Add(Requirement(job.BackdropWish, RequirementStageType.SceneBackground, job.CorrectId));
        var win = root.AddComponent<WinLoseGameEffect>();
        runner.OnFinishAllMinigames.Bind(win.WinGame);

        // The set: a back wall that the backdrop choice paints, a pedestal and the product.
        var set = new SceneObject("Set");
        set.Transform.SetParent(root.Transform, false);
        var wall = Part(set.Transform, PrimitiveType.Cube, "Backdrop", new Vector3(0f, 2.6f, 3.2f), new Vector3(5.2f, 5.4f, 0.2f),
            AgencyArt.Hex(0xE8E2FF));
        Part(set.Transform, PrimitiveType.Cylinder, "Pedestal", new Vector3(0f, 0.4f, 0f), new Vector3(1.9f, 0.4f, 1.9f), Color.White);
        Part(set.Transform, PrimitiveType.Cylinder, "Pedestal Trim", new Vector3(0f, 0.8f, 0f), new Vector3(2.0f, 0.04f, 2.0f), job.Accent);
        Product(set.Transform, job);

        var canvas = (RectTransform)UiKit.Canvas("Job Canvas", 10).Transform;

        // The stages in play order (hierarchy order under the runner).
        IntroStage(root, canvas, job);
        ChallengeStage(root, canvas, job);
        ChoiceStage(root, canvas, job, wall.GetComponent<MeshRenderer>()!);
        ScoringStage(root, canvas, job, requirements, row);

        canvas.SetParent(root.Transform, false);
        return root;
    }

    private static ZembrookRequirementController.RequirementData Requirement(string text, RequirementStageType kind, params string[] accepted)
    {
        var r = new ZembrookRequirementController.RequirementData { Text = text, RequirementStageType = kind };
        r.SolutionData.ValueList.AddRange(accepted);
        return r;
    }

    private static SceneObject StageObject(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }

    // Shows the scene's "client wants" card for a kind while the stage runs.
    private static void RequirementHook(ZembrookMinigameBaseController stage, RequirementStageType kind)
    {
        var hook = stage.SceneObject.AddComponent<ZembrookSetupRequirementView>();
        hook.RequirementStageType = kind;
        stage.OnStart.Bind(hook.SetViewEnabled, true);
        stage.OnEnd.Bind(hook.SetViewEnabled, false);
    }

    private void IntroStage(SceneObject root, RectTransform canvas, JobSpec job)
    {
        var stageObject = StageObject(root, "Product Introduction");
        var stage = stageObject.AddComponent<ZembrookProductIntroductionMainController>();
        var reveal = stageObject.AddComponent<ZembrookRequirementIntroductionShowIndexedDataEffect>();

        var holder = UiKit.Stretch("Introduction", canvas);
        var view = holder.SceneObject.AddComponent<ZembrookRequirementIntroductionView>();
        reveal.RequirementIntroductionView = view;
        var panel = UiKit.Stretch("Introduction Panel", holder);
        view.SceneObjectToShow = panel.SceneObject;

        var card = _art.CardAt(panel, "Introduction Card", 40, 60, 1000, 900);
        var ribbon = UiKit.ImageAt(card, "New Job Ribbon", 300, 800, 400, 120, _art.Pill, job.Accent);
        ribbon.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(ribbon.RectTransform, "<b>NEW JOB!</b>", 60, TextAnchor.MiddleCenter, Color.White).RectTransform);
        UiKit.RichLabelAt(card, "<b>" + job.Product + "</b>", 96, TextAnchor.MiddleCenter, AgencyArt.Ink, 0, 660, 1000, 130);
        UiKit.RichLabelAt(card, "for " + job.Client, 50, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 600, 1000, 70);
        UiKit.RichLabelAt(card, "<b>The client wants:</b>", 52, TextAnchor.MiddleLeft, job.Accent, 70, 510, 860, 70);
        var list = UiKit.RichLabelAt(card, "", 58, TextAnchor.UpperLeft, AgencyArt.Ink, 70, 250, 860, 250, "Requirements");
        list.LineSpacing = 1.15f;
        view.RequirementsText = list;

        var go = _art.ButtonAt(card, "GoButton", "LET'S GO!", 220, 60, 560, 170, AgencyArt.Lime, 76f);
        var goHolder = go.SceneObject.Transform.Parent!.SceneObject;
        go.OnClick.Bind(stage.CustomEnd);
        stage.OnEnd.Bind(reveal.Hide);
        goHolder.SetActive(false);
        panel.SceneObject.SetActive(false);

        // Reveal the requirements one by one, then offer the button.
        var sequenceObject = new SceneObject("Reveal Sequence");
        sequenceObject.Transform.SetParent(stageObject.Transform, false);
        var composite = sequenceObject.AddComponent<CompositeEffect>();
        composite._showLog = false;
        var controller = sequenceObject.AddComponent<SequenceEffectController>();
        controller._effect = composite;
        controller._executeOnEnable = false;
        stage.OnStart.Bind(controller.Execute);
        for (int i = 0; i < 3; i++)
        {
            Delay(sequenceObject, i == 0 ? 0.6f : 0.75f);
            var show = new SceneObject("Show Requirement " + i.ToString(CultureInfo.InvariantCulture));
            show.Transform.SetParent(sequenceObject.Transform, false);
            show.AddComponent<EventEffect>().ExecuteEvent.Bind(reveal.ShowIndex, i);
        }
        Delay(sequenceObject, 0.5f);
        var offer = new SceneObject("Offer Button");
        offer.Transform.SetParent(sequenceObject.Transform, false);
        offer.AddComponent<EventEffect>().ExecuteEvent.Bind(goHolder.SetActive, true);
    }

    private static void Delay(SceneObject parent, float seconds)
    {
        var o = new SceneObject("Delay");
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<DelayEffect>()._delay = seconds;
    }

    private void ChallengeStage(SceneObject root, RectTransform canvas, JobSpec job)
    {
        var stageObject = StageObject(root, "Mini Challenge");
        var game = stageObject.AddComponent<AgencyStandInMinigame>();
        var adapter = stageObject.AddComponent<ZembrookMinigameGenericController>();
        adapter._minigameController = game;
        adapter._requirementStageType = RequirementStageType.Tapping;
        adapter.OnMinigameCompleted.Bind(adapter.CustomEnd);
        adapter.OnEnd.Bind(game.HidePanel);
        RequirementHook(adapter, RequirementStageType.Tapping);

        var panel = UiKit.Stretch("Challenge Panel", canvas);
        game.Panel = panel.SceneObject;
        var card = _art.CardAt(panel, "Challenge Card", 40, 60, 1000, 640);
        UiKit.RichLabelAt(card, "<b>MINI CHALLENGE</b>", 84, TextAnchor.MiddleCenter, job.Accent, 0, 490, 1000, 120);
        UiKit.RichLabelAt(card, "Stand-in stage: how did it go?", 52, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 400, 1000, 80);
        var winButton = _art.ButtonAt(card, "WinButton", "WIN", 70, 110, 410, 220, AgencyArt.Lime, 92f);
        winButton.OnClick.Bind(game.PressWin);
        var loseButton = _art.ButtonAt(card, "LoseButton", "LOSE", 520, 110, 410, 220, AgencyArt.Red, 92f);
        loseButton.OnClick.Bind(game.PressLose);
        panel.SceneObject.SetActive(false);
    }

    private void ChoiceStage(SceneObject root, RectTransform canvas, JobSpec job, MeshRenderer wall)
    {
        var stageObject = StageObject(root, "Backdrop Choice");
        var stage = stageObject.AddComponent<AgencyChoiceStage>();
        var options = stageObject.AddComponent<ZembrookIndexedDataIDController>();
        options.RequirementType = RequirementStageType.SceneBackground;
        options.ID = "Backdrop";
        foreach (var o in job.Options) options.DataList.Add(o.Id);
        var choice = stageObject.AddComponent<AgencyBackdropChoice>();
        choice.Options = options;
        choice.Wall = wall;
        RequirementHook(stage, RequirementStageType.SceneBackground);

        var panel = UiKit.Stretch("Choice Panel", canvas);
        stage.Panel = panel.SceneObject;
        var card = _art.CardAt(panel, "Choice Card", 40, 60, 1000, 760);
        UiKit.RichLabelAt(card, "<b>PICK A BACKDROP</b>", 80, TextAnchor.MiddleCenter, job.Accent, 0, 630, 1000, 110);
        for (int i = 0; i < job.Options.Length; i++)
        {
            var option = job.Options[i];
            float x = 50 + i * 310;
            var frame = UiKit.ImageAt(card, "Frame " + option.Id, x - 12, 238, 304, 384, _art.Rounded, AgencyArt.Yellow);
            frame.RaycastTarget = false;
            choice.Frames.Add(frame);
            var tile = UiKit.ImageAt(card, "Tile " + option.Id, x, 250, 280, 360, _art.Rounded, AgencyArt.Hex(0xF4F1FF));
            var button = tile.SceneObject.AddComponent<Button>();
            button.TargetGraphic = tile;
            button.OnClick.Bind(choice.Pick, i);
            button.OnClick.Bind(tile.SceneObject.AddComponent<AgencyPunch>().Punch);
            var icon = UiKit.ImageAt(tile.RectTransform, "Icon", 20, 100, 240, 240, AgencyArt.BackdropIcon(option.Id), Color.White);
            icon.RaycastTarget = false;
            UiKit.RichLabelAt(tile.RectTransform, "<b>" + option.Title + "</b>", 50, TextAnchor.MiddleCenter, AgencyArt.Ink, 0, 18, 280, 76);
            choice.WallColors.Add(option.Wall);
        }
        var done = _art.ButtonAt(card, "DoneButton", "DONE", 270, 50, 460, 150, AgencyArt.Blue, 72f);
        done.OnClick.Bind(stage.CustomEnd);
        choice.DoneButton = done;
        panel.SceneObject.SetActive(false);
    }

    private void ScoringStage(SceneObject root, RectTransform canvas, JobSpec job, ZembrookRequirementController requirements, SceneObject row)
    {
        var stageObject = StageObject(root, "Scoring");
        var scoring = stageObject.AddComponent<ZembrookLevelEndScoringMainController>();
        scoring.RequirementController = requirements;
        scoring.RequirementChecklistViewTemplate = row;
        scoring.MoneyPerRequirement = MoneyPerRequirement;
        scoring.MoneyGoalAmount = MoneyPerRequirement * requirements.RequirementDataList.Count;
        scoring.TimeDelayBetweenShowingRequirements = 0.9f;
        scoring.TimeDelayToTweenScore = 0.8f;
        scoring.TimeDelayAfterLastRequirement = 1.4f;

        var panel = UiKit.Stretch("Scoring Panel", canvas);
        var card = _art.CardAt(panel, "Scoring Card", 40, 60, 1000, 960);
        UiKit.RichLabelAt(card, "<b>RESULTS</b>", 96, TextAnchor.MiddleCenter, job.Accent, 0, 820, 1000, 120);
        UiKit.RichLabelAt(card, "for " + job.Client, 48, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 760, 1000, 66);

        var list = UiKit.Node(card, "Checklist");
        UiKit.Place(list, 60, 330, 880, 420);
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        scoring.RequirementChecklistViewRoot = list;

        var moneyText = UiKit.RichLabelAt(card, "0/0$", 92, TextAnchor.MiddleCenter, AgencyArt.Ink, 0, 190, 1000, 120, "Money");
        moneyText.FontStyle = FontStyle.Bold;
        scoring.PercentageText = moneyText;
        scoring.OnCorrect.Bind(moneyText.SceneObject.AddComponent<AgencyPunch>().Punch);
        scoring.PercentageSlider = _art.BarAt(card, "Money Bar", 70, 90, 860, 76, AgencyArt.Lime);

        scoring.OnStart.Bind(panel.SceneObject.SetActive, true);
        scoring.OnStart.Bind(scoring.StartScoring);
        scoring.OnScoringFinished.Bind(scoring.CustomEnd);
        panel.SceneObject.SetActive(false);
    }

    private SceneObject ChecklistRow()
    {
        var row = new SceneObject("Checklist Row", rectTransform: true);
        var rt = (RectTransform)row.Transform;
        rt.SizeDelta = new Vector2(880f, 120f);
        row.AddComponent<LayoutElement>().PreferredHeight = 120f;
        var view = row.AddComponent<ZembrookRequirementChecklistItemView>();
        var icon = UiKit.ImageAt(rt, "Mark", 0, 10, 100, 100, _art.Tick, Color.White);
        icon.RaycastTarget = false;
        view.Image = icon;
        view.CorrectSprite = _art.Tick;
        view.IncorrectSprite = _art.Cross;
        view.Text = UiKit.RichLabelAt(rt, "", 56, TextAnchor.MiddleLeft, AgencyArt.Ink, 130, 0, 750, 120, "Requirement");
        return row;
    }
}

/// <summary>
/// Plays the agency scene by itself when the environment variable AGENCY_DEMO is set: starts from the first
/// level and clicks through a whole job into the next level with a scripted pointer, logging each click.
/// Not part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class AgencyDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "AGENCY_DEMO";

    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    // Button to press and the pause before pressing once it can be pressed. AGENCY_DEMO=mixed loses the
    // challenge and keeps the wrong backdrop, so the checklist shows crosses too.
    private static readonly (string Button, float Pause)[] WinningScript =
    {
        ("PlayButton", 1.0f),
        ("GoButton", 1.2f),
        ("WinButton", 1.2f),
        ("Tile forest", 1.0f),
        ("Tile beach", 1.0f),
        ("DoneButton", 1.0f),
        ("NextButton", 1.5f),
    };

    private static readonly (string Button, float Pause)[] MixedScript =
    {
        ("PlayButton", 1.0f),
        ("GoButton", 1.2f),
        ("LoseButton", 1.2f),
        ("Tile forest", 1.0f),
        ("DoneButton", 1.0f),
        ("NextButton", 1.5f),
    };

    private (string Button, float Pause)[] Script = WinningScript;

    private readonly ScriptedPointer _pointer = new();
    private CanvasGroup? _cover;
    private int _step;
    private float _readyFor;
    private int _pressPhase;
    private bool _reported;

    public void Watch(CanvasGroup cover) => _cover = cover;

    protected override void Awake()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) == "mixed") Script = MixedScript;
        Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
        var input = Runtime.Require().Input;
        _pointer.Inner = input.Source;
        input.Source = _pointer;
        Log.Info("AgencyDemo - driving the agency scene from the first level");
    }

    protected override void Update()
    {
        if (_pressPhase == 1)
        {
            _pointer.Down = true;
            _pressPhase = 2;
            return;
        }
        if (_pressPhase == 2)
        {
            _pointer.Up = true;
            _pressPhase = 0;
            Log.Info("AgencyDemo - clicked " + Script[_step].Button + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
            _step++;
            _readyFor = 0f;
            return;
        }
        if (_step >= Script.Length)
        {
            ReportArrival();
            return;
        }
        var button = SceneObject.Find(Script[_step].Button)?.GetComponent<Button>();
        bool ready = button != null && button.IsActiveAndEnabled && button.IsInteractable() && (_cover == null || _cover.Alpha < 0.01f);
        if (!ready)
        {
            _readyFor = 0f;
            return;
        }
        _readyFor += Time.DeltaTime;
        if (_readyFor < Script[_step].Pause) return;
        button!.RectTransform().GetWorldCorners(out var bl, out _, out var tr, out _);
        _pointer.Position = new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
        _pointer.HasPosition = true;
        _pressPhase = 1;
    }

    private void ReportArrival()
    {
        if (_reported) return;
        var levels = LevelManager.Instance;
        if (levels == null || levels.CurrentLevelIndex < 1 || SceneObject.Find("Introduction Panel") == null) return;
        _reported = true;
        Log.Info("AgencyDemo - reached level " + LevelManager.LevelNumberText(levels.CurrentLevelIndex)
            + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Adds the scripted pointer after whatever the host reports, so it wins each frame.</summary>
    private sealed class ScriptedPointer : IInputSource
    {
        public IInputSource? Inner;
        public Vector2 Position;
        public bool HasPosition, Down, Up;

        public void Poll(InputFeed feed)
        {
            Inner?.Poll(feed);
            if (HasPosition) feed.MousePosition(Position);
            if (Down) feed.MouseButtonDown(0);
            if (Up) feed.MouseButtonUp(0);
            Down = Up = false;
        }
    }
}

internal static class AgencyDemoExtensions
{
    public static RectTransform RectTransform(this Button button) => (RectTransform)button.Transform;
}
