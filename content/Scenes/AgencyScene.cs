/*
 * Builds the agency game in code and can also play it with a scripted pointer. Build creates the
 * camera, state machine, head-up display, black cover, managers, menu and result screen, and the
 * level and job templates the level list refers to. Control then moves through event bindings:
 * Play fades to black and enters setup, the offers reveal themselves, an accepted card runs a
 * sequence that starts the job, and finishing the job's stages wins the level and shows the
 * result. AgencyDemoDriver finds the same buttons and controllers at run time and works through a
 * list of entries, waiting until each can be done.
 */
using System.Globalization;
using System.Numerics;
using Content.Agency;
using static Content.Agency.AgencyJobKit;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Scenes;

/// <summary>
/// The agency game: each level opens on job offers (two cards; swipe left for the next offer, accept the one in
/// front). An accepted job plays as a chain of stages (the client's brief in the office chat, the casting of a model
/// in the casting room, the posing of the model in the studio, the photoshoot with its backdrop, light and
/// camera angle, the scoring) and is paid against the client's requirements.
/// Every level offers two job sets, interleaved, and opens on the job it features (content/Agency/AgencyLevels.cs):
/// the photoshoot jobs and the jobs played as minigames (content/Agency/AgencyMinigameJobs.cs).
/// </summary>
[SceneEntry(1)]
public sealed class AgencyScene : SceneBuilder
{
    public override string Name => "agency";
    public override string Description => "The agency game: fourteen levels of job offers to swipe and accept; a job casts a model, poses it by dragging its hands and feet and shoots the photo, or plays one of twelve minigames, scored as money against the client's requirements; settings, Esc pauses";

    private sealed record Backdrop(string Id, string Title, Color Wall);

    /// <summary>
    /// CorrectId has to be the Id of one of the Options, otherwise no tile could satisfy the
    /// backdrop wish; the six jobs keep to this. Options also sets the order of the tiles: CHOCO
    /// CRUNCH offers Candy as tile 0 and Beach as tile 1, which the demo scripts rely on. Product
    /// is more than a title: it is the key by which levels name the job, Effect picks the scene
    /// effect and the casting call is looked up, so renaming one means changing those places too.
    /// </summary>
    private sealed record JobSpec(
        string Product, string Client, string Shape, Color ProductColor, Color Accent,
        string ShowOff, string BackdropWish, string Extra, Backdrop[] Options, string CorrectId);

    /// <summary>
    /// The Id links an option to a job's CorrectId. RewardBackdrops repeats the same five ids as
    /// plain strings, so a renamed id must be changed there as well.
    /// </summary>
    private static readonly Backdrop Beach = new("beach", "Beach", AgencyArt.Hex(0x8FDDF2));
    private static readonly Backdrop City = new("city", "City", AgencyArt.Hex(0xB8A1E0));
    private static readonly Backdrop Forest = new("forest", "Forest", AgencyArt.Hex(0xA8DDB5));
    private static readonly Backdrop Space = new("space", "Space", AgencyArt.Hex(0x5B3C88));
    private static readonly Backdrop Candy = new("candy", "Candy", AgencyArt.Hex(0xFFC2D4));

    // Two job sets; the level opens on their interleaving: FIZZY POP, ZOOM SNEAKERS, CHOCO CRUNCH, PIXEL PHONE, ...
    private static readonly JobSpec[] SnackJobs =
    {
        new("FIZZY POP", "Bubbleco Drinks", "can", AgencyArt.Hex(0xFF3B5C), AgencyArt.Pink,
            "Show off the new can", "A sunny beach backdrop", "Launch it this summer",
            new[] { City, Beach, Forest }, "beach"),
        new("CHOCO CRUNCH", "Cocoa & Co", "bar", AgencyArt.Hex(0x7B4A2E), AgencyArt.Orange,
            "Show the crunchy bar", "A sweet candy backdrop", "Make it look tasty",
            new[] { Candy, Beach, Space }, "candy"),
        new("SUNNY JUICE", "Orchard Fresh", "bottle", AgencyArt.Hex(0xFF9F1C), AgencyArt.Green,
            "Show the juicy bottle", "A leafy forest backdrop", "Keep it fresh and fruity",
            new[] { Space, Forest, City }, "forest"),
    };

    // The gadget clients sign online: their jobs skip the signing stamp of the acceptance.
    private static readonly JobSpec[] GadgetJobs =
    {
        new("ZOOM SNEAKERS", "Zoomwear", "sneaker", AgencyArt.Hex(0x3A86FF), AgencyArt.Blue,
            "Make the sneakers shine", "A cool city backdrop", "Show them in motion",
            new[] { Forest, Space, City }, "city"),
        new("PIXEL PHONE", "Pixelworks", "phone", AgencyArt.Hex(0x8338EC), AgencyArt.Purple,
            "Show the bright screen", "A starry space backdrop", "Make it look smart",
            new[] { Beach, Space, Candy }, "space"),
        new("STAR SHADES", "Sunset Optics", "shades", AgencyArt.Hex(0xEF476F), AgencyArt.Red,
            "Show the cool shades", "A bright beach backdrop", "Bring the sunshine",
            new[] { Beach, City, Forest }, "beach"),
    };

    // The scene effect each client wants around the product.
    private static (string Wish, string Id) Effect(string product) => product switch
    {
        "FIZZY POP" => ("Fizzy bubbles round the can", "bubbles"),
        "CHOCO CRUNCH" => ("Party confetti in the air", "confetti"),
        "SUNNY JUICE" => ("A sparkle of sunshine", "sparkles"),
        "ZOOM SNEAKERS" => ("Some sparkle on the shoes", "sparkles"),
        "PIXEL PHONE" => ("Confetti for the launch", "confetti"),
        _ => ("No effects, keep it clean", "none"),
    };

    private const int LevelsPerReward = 3;
    // The rewards: a new studio backdrop every few jobs.
    private static readonly string[] RewardBackdrops = { "beach", "city", "forest", "space", "candy" };
    private static readonly Vector3 StudioCameraPosition = new(0f, 3.2f, -9.6f);
    private static readonly Vector3 StudioCameraTarget = new(0f, -0.43f, 0f);
    /// <summary>
    /// Office and casting room each stand 40 units from the studio at the origin. The same
    /// constants place the rooms and the office camera and are passed to the casting stage, so
    /// moving a room here keeps them together.
    /// </summary>
    private static readonly Vector3 OfficeAt = new(-40f, 0f, 0f);
    private static readonly Vector3 CastingAt = new(0f, 0f, 40f);
    // The side view of the posing, from in front of the studio's spot.
    private static readonly Vector3 PosingCameraOffset = new(0f, 1.2f, -5.3f);

    /// <summary>
    /// The helpers read these fields instead of taking parameters, so Build must fill them in time:
    /// _cover and _coverObject before the first Fade, _goalView and _swipes before the first
    /// JobSelectionLevel.
    /// </summary>
    private AgencyArt _art = null!;
    private AgencyCasting _casting = null!;
    private AgencyPhotoshoot _shoot = null!;
    private AgencyPosing _posing = null!;
    private CanvasGroup _cover = null!;
    private SceneObject _coverObject = null!;
    private ZembrookGoalView _goalView = null!;
    private SwipeGestureRecognizer _swipes = null!;

    public override void Build(Scene scene)
    {
        _art = new AgencyArt();
        _casting = new AgencyCasting(_art);
        _shoot = new AgencyPhotoshoot(_art);
        _posing = new AgencyPosing(_art);
        // Both drivers are made ahead of the managers, since AgencyDemoDriver deletes the saved
        // level in its Awake and the game should start from the first one. The cover does not
        // exist yet at this point, so Watch hands it over at the end of Build. In an ordinary run
        // both variables are null.
        var driver = AgencyDemoDriver.IsRequested ? new SceneObject("Agency Demo Driver").AddComponent<AgencyDemoDriver>() : null;
        var minigameDriver = AgencyMinigameDemoDriver.Requested != null
            ? new SceneObject("Agency Minigame Demo Driver").AddComponent<AgencyMinigameDemoDriver>() : null;

        var camera = BuildStudio();
        AgencyCues.Build(camera);
        var menuSet = MenuSet();
        UiKit.EventSystem();
        // The recogniser lives in the scene and not in a level template, so the job selections of
        // different levels can point at the same one.
        _swipes = new SceneObject("Swipes").AddComponent<SwipeGestureRecognizer>();

        // Game flow: the state machine starts in the menu.
        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        // Four of the seven states are picked out while the list is filled, because later wiring
        // needs them by reference: the menu to start in, setup for Play, post-over for NEXT and
        // paused for the pause panel. The later uses with ! hold as long as the menu and paused
        // types stay in the array.
        State? menuState = null, setupState = null, postOverState = null, pausedState = null;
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
            if (t == typeof(GameStatePaused)) pausedState = state;
        }
        logic.InitialState = menuState;

        // Head-up display: level number, money goal and the client's wishes for the running stage.
        var hud = UiKit.FramedCanvas("HUD Canvas", 1);
        var levelPill = UiKit.ImageAt(hud, "Level Pill", 40, 1770, 320, 110, _art.Pill, AgencyArt.Purple);
        levelPill.RaycastTarget = false;
        var levelText = UiKit.RichLabel(levelPill.RectTransform, "<b>LEVEL 1</b>", 56, TextAnchor.MiddleCenter, Color.White);
        UiKit.Stretch(levelText.RectTransform);
        // Long level numbers shrink to stay inside the pill.
        levelText.EnableAutoSizing = true;
        // The text keeps size 56 while it fits and shrinks no further than 20.
        levelText.FontSizeMin = 20;
        levelText.FontSizeMax = 56;
        levelPill.SceneObject.AddComponent<AgencyLevelLabel>().Text = levelText;

        var goalCanvas = UiKit.FramedCanvas("Goal Canvas", 2);
        // Left of the corner where the desktop shows its haptics ring.
        var goalPill = UiKit.ImageAt(goalCanvas, "Goal Pill", 450, 1770, 480, 110, _art.Pill, AgencyArt.Orange);
        goalPill.RaycastTarget = false;
        var goalText = UiKit.RichLabel(goalPill.RectTransform, "GOAL: 0$", 56, TextAnchor.MiddleCenter, Color.White);
        UiKit.Stretch(goalText.RectTransform);
        goalText.FontStyle = FontStyle.Bold;
        _goalView = goalCanvas.SceneObject.AddComponent<ZembrookGoalView>();
        // FramedCanvas returns the frame inside the canvas, so the Canvas component is found on
        // the frame's parent.
        _goalView.Canvas = goalCanvas.Parent!.SceneObject.GetComponent<Canvas>();
        _goalView.Text = goalText;
        // Hidden while the offers show; the accepted job's scoring sets the amount and the acceptance shows it.
        _goalView.Canvas!.Enabled = false;

        var wishes = UiKit.Node(hud, "Client Wants");
        UiKit.Place(wishes, 0, 0, 1080, 1920);
        var wishCard = _art.CardAt(wishes, "Client Wants Card", 60, 1500, 960, 230);
        UiKit.RichLabelAt(wishCard, "<b>CLIENT WANTS</b>", 44, TextAnchor.MiddleLeft, AgencyArt.Pink, 50, 158, 860, 60);
        var wishText = UiKit.RichLabelAt(wishCard, "", 50, TextAnchor.UpperLeft, AgencyArt.Ink, 50, 16, 860, 140, "Wishes");
        // The view sits on the head-up display and not on the panel it shows, so switching the
        // panel off, as happens a few lines below, does not disable the view with it.
        var requirementView = hud.SceneObject.AddComponent<ZembrookRequirementView>();
        requirementView.SceneObjectToShow = wishes.SceneObject;
        requirementView.RequirementsText = wishText;
        wishes.SceneObject.SetActive(false);

        // The black cover and the steps that fade it.
        var coverCanvas = (RectTransform)UiKit.Canvas("Cover Canvas", 100).Transform;
        // The second argument of the canvases is their drawing order, and the cover needs the
        // highest: head-up display 1, goal 2, cards 3, offer controls 4, job 10, menu 20, result
        // 30 with its reward strip at 31, card transition 90, cover 100. A new screen that the
        // fades should hide has to stay below 100.
        var cover = UiKit.ImageAt(coverCanvas, "Black Cover", 0, 0, 1080, 1920, null, AgencyArt.Hex(0x1B1035));
        UiKit.Stretch(cover.RectTransform);
        _cover = cover.SceneObject.AddComponent<CanvasGroup>();
        _cover.Alpha = 0f;
        _coverObject = cover.SceneObject;
        // The cover is active (and blocks the pointer) only from the start of a fade until it is hidden.
        _coverObject.SetActive(false);

        var steps = new SceneObject("Steps");
        steps.AddComponent<ProxyIDEffectController>();
        // With 0 to 0 in no time, Fade binds no switch of the cover by itself, so it is bound here
        // by hand. The step is registered under an id and has no direct caller in this scene; the
        // minigame runner's constant names it.
        var hideBlack = Fade(steps, "HideBlackInstant", 0f, 0f, 0f);
        hideBlack._id = ZembrookMinigameMainController.HideBlackInstantID;
        hideBlack._register = true;
        hideBlack.OnExecute.Bind(_coverObject.SetActive, false);
        // Both fades end on black and leave the cover on. The level's "Reveal Offers" step clears
        // it again when the next job selection is set up, so a path that darkens the screen must
        // lead to such a reveal.
        var fadeToPlay = Fade(steps, "Fade To Play", 0f, 1f, 0.35f);
        var fadeToNext = Fade(steps, "Fade To Next", 0f, 1f, 0.35f);

        // Managers and the level list: every level is the job selection.
        var managers = new SceneObject("Managers");
        var gameplay = managers.AddComponent<GameplayManager>();
        var levels = managers.AddComponent<LevelManager>();
        managers.AddComponent<CameraManager>().Camera = camera;
        var analytics = managers.AddComponent<ZembrookAnalyticsController>();
        var main = managers.AddComponent<ZembrookMainController>();
        // The list grows further down: the reward controller joins it next, and the reward strip's
        // view once the result card exists.
        gameplay.GameplayBehaviourList.Add(analytics);
        gameplay.GameplayBehaviourList.Add(main);
        var rewards = managers.AddComponent<PostGameplayRewardController>();
        rewards.OverrideHasRewardToFalse = false;
        rewards.LevelsPerReward = LevelsPerReward;
        foreach (var id in RewardBackdrops)
            rewards.RewardList.Add(new PostGameplayRewardController.PostGameplayReward { RewardSprite = AgencyArt.BackdropIcon(id) });
        gameplay.GameplayBehaviourList.Add(rewards);
        var stateChange = managers.AddComponent<EffectChangeGameState>();

        var data = DataAsset.Create<LevelDataManager>("Agency Levels");
        // What is created inside this block is meant as a template, held by level and job data and
        // not shown directly. Code that makes further templates belongs inside the same scope,
        // while live screens such as the menu stay outside it.
        using (Runtime.Require().BeginTemplateBuild())
        {
            // The checklist row, the chat bubbles and the two cars are built once and passed to
            // each photoshoot job and to the minigame kit, so a change to one of them shows up in
            // all these jobs.
            var row = ChecklistRow();
            var bubbles = (Left: ChatBubble("Client Bubble", true), Right: ChatBubble("Agency Bubble", false));
            var cars = (A: AgencyProps.Car("Car", AgencyArt.Yellow), B: AgencyProps.Car("Car", AgencyArt.Hex(0x2EC4B6)));
            // Jobs are looked up by exact name, including case. Assigning through the indexer
            // means that a later job with the same name silently replaces the earlier one, so
            // photoshoot and minigame names must differ.
            var jobs = new Dictionary<string, ZembrookJobData>(StringComparer.Ordinal);
            foreach (var job in SnackJobs) jobs[job.Product] = PhotoJob(job, true, row, bubbles, cars);
            foreach (var job in GadgetJobs) jobs[job.Product] = PhotoJob(job, false, row, bubbles, cars);
            var kit = new AgencyJobKit(_art, row, bubbles.Left, bubbles.Right, cars.A, cars.B);
            foreach (var job in AgencyMinigameJobs.Jobs()) jobs[job.Key] = AgencyMinigameJobs.JobData(kit, job);
            // The dictionary has to be complete before this loop, because the offer sets look
            // their jobs up in it. Index 0 becomes "Level 1", with the sets "Level 1 Set A" and
            // "Level 1 Set B".
            for (int i = 0; i < AgencyLevels.All.Length; i++)
            {
                var spec = AgencyLevels.All[i];
                string number = (i + 1).ToString(CultureInfo.InvariantCulture);
                var level = DataAsset.Create<LevelDataTemplateSO>("Level " + number);
                level.LevelData.Template = JobSelectionLevel(OfferSet("Level " + number + " Set A", spec.SetA, jobs),
                    OfferSet("Level " + number + " Set B", spec.SetB, jobs));
                data.LevelData.Add(level);
                AgencyCues.ClickOnButtons(level.LevelData.Template);
            }
            // Job templates get their click sound here and not in the level loop: several levels
            // may offer the same job, and going over the dictionary treats it once.
            foreach (var job in jobs.Values) AgencyCues.ClickOnButtons(job.Template!);
        }
        levels.LevelDataManager = data;

        // Menu.
        var menuCanvas = UiKit.FramedCanvas("Menu Canvas", 20);
        var titleText = UiKit.RichLabelAt(menuCanvas, "<b>AD AGENCY</b>", 136, TextAnchor.MiddleCenter, Color.White, 0, 1560, 1080, 190, "Title");
        titleText.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -10f);
        titleText.SceneObject.GetComponent<Shadow>()!.EffectColor = new Color(0.35f, 0.1f, 0.45f, 0.6f);
        var subtitlePill = UiKit.ImageAt(menuCanvas, "Subtitle Pill", 90, 800, 900, 110, _art.Pill, AgencyArt.Hex(0x3D2A7A, 0.85f));
        subtitlePill.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(subtitlePill.RectTransform, "Launch products. Wow clients.", 52, TextAnchor.MiddleCenter,
            Color.White).RectTransform);
        UiKit.RichLabelAt(menuCanvas, "Your first client is waiting!", 50, TextAnchor.MiddleCenter, AgencyArt.Hex(0x5A2D82), 0, 580, 1080, 90);
        var play = _art.ButtonAt(menuCanvas, "PlayButton", "PLAY", 240, 300, 600, 210, AgencyArt.Lime, 96f);
        // Play does not change the state at once. The step shows the cover and fades for 0.35;
        // when it completes, the menu and the gift box are switched off behind the black and the
        // game enters setup, so the player does not see the change of screen.
        play.OnClick.Bind(fadeToPlay.Execute);
        fadeToPlay.OnExecute.Bind(menuCanvas.SceneObject.SetActive, false);
        fadeToPlay.OnExecute.Bind(menuSet.SetActive, false);
        fadeToPlay.OnExecute.Bind(stateChange.Execute);
        stateChange.GameState = setupState;

        var settings = AgencyPanels.Settings(_art, menuCanvas);

        // Result screen: the money of the job, the stars and the progress toward the next reward.
        var resultCanvasComponent = UiKit.Canvas("Result Canvas", 30);
        // This canvas is fitted by hand so that the dimming panel can stretch over the full
        // screen, while the card inside it sits in a frame with the 1080 by 1920 layout.
        UiKit.Fit(resultCanvasComponent);
        var resultCanvas = (RectTransform)resultCanvasComponent.Transform;
        var resultPanel = UiKit.Stretch("Result", resultCanvas);
        var dim = UiKit.ImageAt(resultPanel, "Dim", 0, 0, 1080, 1920, null, new Color(0.1f, 0.05f, 0.2f, 0.55f));
        UiKit.Stretch(dim.RectTransform);
        var resultCard = _art.CardAt(UiKit.Frame(resultPanel), "Result Card", 90, 400, 900, 1120);
        UiKit.RichLabelAt(resultCard, "<b>JOB DONE!</b>", 104, TextAnchor.MiddleCenter, AgencyArt.Pink, 0, 950, 900, 150);
        var stars = UiKit.RichLabelAt(resultCard, "", 150, TextAnchor.MiddleCenter, AgencyArt.Yellow, 0, 780, 900, 170, "Stars");
        var money = UiKit.RichLabelAt(resultCard, "", 110, TextAnchor.MiddleCenter, AgencyArt.Lime, 0, 640, 900, 140, "Money");
        var verdict = UiKit.RichLabelAt(resultCard, "", 56, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 560, 900, 90, "Verdict");
        var rewardView = RewardStrip(resultCard, rewards);
        gameplay.GameplayBehaviourList.Add(rewardView);
        var next = _art.ButtonAt(resultCard, "NextButton", "NEXT", 190, 70, 520, 180, AgencyArt.Blue, 84f);
        // The result view and the win listener below sit on the canvas, outside the panel they
        // show. The panel starts switched off, and components on it would be switched off too.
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
        // NEXT works like Play: the screen turns black first, and only then is the result hidden
        // and the post-over state entered. The offers of the following level lift the cover.
        next.OnClick.Bind(fadeToNext.Execute);
        fadeToNext.OnExecute.Bind(result.Hide);
        fadeToNext.OnExecute.Bind(toPostOver.Execute);

        // Esc: closes the settings, pauses a job, and from the pause goes back to the menu, which shows again.
        var pause = AgencyPanels.Pause(_art);
        var views = managers.AddComponent<GameplayView>();
        // Play switches the menu and the gift box off directly. This entry, tied to the menu
        // state, is what brings them back when the player returns there from the pause.
        views.UIObjectsPerStateList.Add(StateGroup(menuState!, menuCanvas.SceneObject, menuSet));
        views.UIObjectsPerStateList.Add(StateGroup(pausedState!, pause));
        var back = managers.AddComponent<AgencyMenuReturn>();
        back.GoalView = _goalView;
        back.Wishes = wishes.SceneObject;
        back.Result = result;
        new SceneObject("Back Key").AddComponent<BackKey>().Settings = settings;

        // These four screens are not part of a level or job template, so their buttons are not
        // reached by the passes over the templates above.
        foreach (var canvas in new[] { menuCanvas, resultCanvas, (RectTransform)pause.Transform, (RectTransform)settings.Canvas!.Transform })
            AgencyCues.ClickOnButtons(canvas.SceneObject);

        if (AgencyShots.IsRequested) new SceneObject("Agency Shots").AddComponent<AgencyShots>();
        driver?.Watch(_cover);
        minigameDriver?.Watch(_cover);
    }

    private static UIObjectPerStateData StateGroup(State state, params SceneObject[] objects)
    {
        var record = new UIObjectPerStateData();
        // One record ties a single state to the objects that belong on screen during it.
        record.StateList.Add(state);
        record.GoList.AddRange(objects);
        return record;
    }

    /// <summary>The reward strip of the result card: the bar that fills toward the next reward's picture, shown after
    /// a won job while a reward is left.</summary>
    private PostGameplayRewardView RewardStrip(RectTransform card, PostGameplayRewardController rewards)
    {
        var strip = UiKit.Node(card, "Reward Strip");
        UiKit.Place(strip, 60, 300, 780, 230);
        // A canvas of its own lets the strip be hidden through Enabled without switching off its
        // object, which also carries the view. Order 31 puts it just above the result canvas at
        // 30.
        var canvas = strip.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 31;
        var back = UiKit.ImageAt(strip, "Reward Back", 0, 0, 780, 230, _art.Rounded, AgencyArt.Hex(0xF4F1FF));
        back.RaycastTarget = false;
        UiKit.RichLabelAt(strip, "<b>NEXT REWARD</b>", 44, TextAnchor.MiddleLeft, AgencyArt.Purple, 40, 140, 460, 70);
        UiKit.RichLabelAt(strip, "a new backdrop", 38, TextAnchor.MiddleLeft, AgencyArt.SoftInk, 40, 90, 460, 56);
        var track = UiKit.ImageAt(strip, "Reward Track", 40, 30, 500, 50, _art.Pill, AgencyArt.Hex(0xE0DBF5));
        track.RaycastTarget = false;
        var fill = UiKit.ImageAt(strip, "Reward Fill", 40, 30, 500, 50, _art.Pill, AgencyArt.Orange);
        fill.RaycastTarget = false;
        // A horizontal fill uncovers the 500-pixel bar by a fraction from 0 to 1, so progress can
        // be shown without resizing the image.
        fill.Type = Image.ImageType.Filled;
        fill.FillMethod = Image.FillMethodType.Horizontal;
        fill.FillAmount = 0f;
        var outline = UiKit.ImageAt(strip, "Reward Outline", 580, 25, 180, 180, _art.Rounded, AgencyArt.Yellow);
        outline.RaycastTarget = false;
        // The picture is 150 wide inside an outline of 180, placed 15 further in on both axes,
        // which leaves an even border.
        var picture = UiKit.ImageAt(strip, "Reward Picture", 595, 40, 150, 150, null, Color.White);
        picture.RaycastTarget = false;

        var view = strip.SceneObject.AddComponent<PostGameplayRewardView>();
        view.Controller = rewards;
        view.Canvas = canvas;
        view.FilledImage = fill;
        view.OutlineImage = outline;
        view.RewardImage = picture;
        view.FillUpdateTime = 1.2f;
        view.DefaultRewardSprite = _art.Circle;
        view.DefaultOutlineSprite = _art.Rounded;
        // The strip stays hidden until its view has something to show.
        canvas.Enabled = false;
        return view;
    }

    /// <summary>A step that fades the cover from <paramref name="from"/> to <paramref name="to"/> (at once for a
    /// duration of 0) and completes when the fade ends; a fade that darkens shows the cover first, one that
    /// clears it hides the cover at its end.</summary>
    private TweenCanvasGroupAlphaEffect Fade(SceneObject parent, string name, float from, float to, float duration)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var step = o.AddComponent<TweenCanvasGroupAlphaEffect>();
        step._canvasGroup = _cover;
        step._startEndValue = new Vector2(from, to);
        step._duration = duration;
        step._curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Going from 0 to 1 shows the cover before the fade starts. Going from 1 to 0 in 0.35
        // switches it off afterwards, so that it stops blocking the pointer. A step with equal
        // ends and no duration, like HideBlackInstant, takes neither branch and must bind its own
        // switch.
        if (to > from) step.OnPreExecute.Bind(_coverObject.SetActive, true);
        else if (duration > 0f) step.OnExecute.Bind(_coverObject.SetActive, false);
        return step;
    }

    // ---------------------------------------------------------------- 3D studio

    /// <summary>The root of the studio's floor, wall and lamps at the world's origin.</summary>
    public const string StudioSetName = "Studio Set";

    private static Camera BuildStudio()
    {
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = AgencyArt.Hex(0x9C8FD0);
        RenderSettings.AmbientEquatorColor = AgencyArt.Hex(0x7D6FB0);
        RenderSettings.AmbientGroundColor = AgencyArt.Hex(0x5A4A80);
        RenderSettings.SkyColor = AgencyArt.Hex(0x8C7AE6);

        var cam = SceneKit.MainCamera(AgencyArt.Hex(0x8C7AE6), StudioCameraPosition, StudioCameraTarget);
        cam.FieldOfView = 52f;

        var light = SceneKit.Sun(new Vector3(42f, -28f, 0f), 0.85f, "Key Light");
        light.Color = AgencyArt.Hex(0xFFF4E0);

        // One root for the studio's pieces, so a set standing in its place can switch it off.
        var studio = new SceneObject(StudioSetName);
        // The slab is 0.1 thick and centred at -0.05, so its top is at height 0. In depth it runs
        // from -9.6, level with the camera, to 3.6, the middle of the wall, so no open edge shows
        // between floor and wall.
        var floor = Primitives.CreatePrimitive(PrimitiveType.Cube);
        floor.Name = "Studio Floor";
        floor.Transform.SetParent(studio.Transform, false);
        floor.Transform.Position = new Vector3(0f, -0.05f, -3f);
        floor.Transform.LocalScale = new Vector3(16f, 0.1f, 13.2f);
        SceneKit.Paint(floor, AgencyArt.Hex(0xFF8FB8));

        var studioWall = Primitives.CreatePrimitive(PrimitiveType.Cube);
        studioWall.Name = "Studio Wall";
        studioWall.Transform.SetParent(studio.Transform, false);
        studioWall.Transform.Position = new Vector3(0f, 4f, 3.6f);
        studioWall.Transform.LocalScale = new Vector3(16f, 8.5f, 0.3f);
        SceneKit.Paint(studioWall, AgencyArt.Hex(0x8C7AE6));

        // Studio lamps on stands either side of the set.
        for (int side = -1; side <= 1; side += 2)
        {
            // The loop runs for -1 and 1, and multiplying x and the roll angle by side makes the
            // two lamps mirror images: stands at -2.4 and 2.4, heads rolled 35 and -35 degrees.
            var stand = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
            stand.Name = "Lamp Stand";
            stand.Transform.SetParent(studio.Transform, false);
            stand.Transform.Position = new Vector3(2.4f * side, 1.1f, 0.9f);
            stand.Transform.LocalScale = new Vector3(0.08f, 1.1f, 0.08f);
            SceneKit.Paint(stand, AgencyArt.Hex(0x3D3B6E));
            var head = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
            head.Name = "Lamp Head";
            head.Transform.SetParent(studio.Transform, false);
            head.Transform.Position = new Vector3(2.25f * side, 2.3f, 0.8f);
            head.Transform.EulerAngles = new Vector3(70f, 0f, -35f * side);
            head.Transform.LocalScale = new Vector3(0.55f, 0.18f, 0.55f);
            SceneKit.Paint(head, AgencyArt.Yellow);
        }
        return cam;
    }

    // A gift box on the pedestal while the menu shows: the next job's product is a surprise.
    private static SceneObject MenuSet()
    {
        var set = new SceneObject("Menu Set");
        AgencyProps.Part(set.Transform, PrimitiveType.Cylinder, "Pedestal", new Vector3(0f, 0.4f, 0f), new Vector3(1.9f, 0.4f, 1.9f), Color.White);
        AgencyProps.Part(set.Transform, PrimitiveType.Cylinder, "Pedestal Trim", new Vector3(0f, 0.8f, 0f), new Vector3(2.0f, 0.04f, 2.0f), AgencyArt.Yellow);
        var gift = new SceneObject("Gift");
        // The gift has its own parent so that the turntable turns the box, ribbons and bow
        // together while the pedestal stands still.
        gift.Transform.SetParent(set.Transform, false);
        gift.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        gift.AddComponent<AgencyTurntable>();
        AgencyProps.Part(gift.Transform, PrimitiveType.Cube, "Box", Vector3.Zero, new Vector3(1.1f, 1.0f, 1.1f), AgencyArt.Pink);
        // The ribbons are 1.14 long around a box of 1.1, so they stand out by 0.02 on each side;
        // faces at the same depth would flicker against each other.
        AgencyProps.Part(gift.Transform, PrimitiveType.Cube, "Ribbon", Vector3.Zero, new Vector3(1.14f, 1.04f, 0.22f), AgencyArt.Yellow);
        AgencyProps.Part(gift.Transform, PrimitiveType.Cube, "Ribbon", Vector3.Zero, new Vector3(0.22f, 1.04f, 1.14f), AgencyArt.Yellow);
        AgencyProps.Part(gift.Transform, PrimitiveType.Sphere, "Bow", new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 0.25f, 0.4f), AgencyArt.Yellow);
        return set;
    }

    // ---------------------------------------------------------------- the job selection

    private ZembrookJobData PhotoJob(JobSpec job, bool useSigning, SceneObject row, (SceneObject Left, SceneObject Right) bubbles,
        (SceneObject A, SceneObject B) cars) => new()
    {
        Name = job.Product,
        Sprite = AgencyArt.JobPicture(job.Shape, job.ProductColor, job.Accent, job.Product),
        Template = JobTemplate(job, useSigning, row, bubbles, cars),
    };

    // A level's job set from the jobs it names; a name without a job is reported and left out.
    private static ZembrookJobSetDataSO OfferSet(string name, string[] names, Dictionary<string, ZembrookJobData> jobs)
    {
        // The set keeps the order of the names. A misspelt name costs the level that one offer and
        // leaves an error in the log, but the scene still builds.
        var set = DataAsset.Create<ZembrookJobSetDataSO>(name);
        foreach (var job in names)
        {
            if (jobs.TryGetValue(job, out var data)) set.JobDataList.Add(data);
            else Log.Error("AgencyScene - no job \"" + LogText.Escape(job) + "\" for the job set \"" + name + "\"");
        }
        return set;
    }

    /// <summary>The level: two job cards over the studio, the accept button, and the acceptance sequence that
    /// stamps and flips the chosen card, lifts it above the screen, fades to black and starts the job.</summary>
    private SceneObject JobSelectionLevel(params ZembrookJobSetDataSO[] sets)
    {
        var root = new SceneObject("Job Selection");
        var controller = root.AddComponent<ZembrookJobSelectionController>();
        var view = root.AddComponent<ZembrookJobSelectionView>();
        var sides = root.AddComponent<AgencyCardSides>();
        var jobs = new SceneObject("Jobs");
        jobs.Transform.SetParent(root.Transform, false);
        // Set A comes first and set B second, as passed by Build; the order matters because the
        // offers alternate between the sets.
        controller._jobSetDataList.AddRange(sets);
        controller._jobParentTransform = jobs.Transform;
        controller._swipeGestureRecognizer = _swipes;
        // Far enough left (in the canvas's screen pixels) for the card to leave the screen.
        controller._swipeOffset = new Vector3(-1.3f * MathF.Max(540f, Screen.Width), 0f, 0f);
        // Time for the slide to the offset above, which is computed once while the template is
        // built: a screen 1080 pixels wide gives -1404, and one narrower than 540 still gives
        // -702.
        controller._swipeDuration = 0.45f;

        // The two cards.
        var cardsCanvas = UiKit.Canvas("Cards Canvas", 3);
        cardsCanvas.SceneObject.Transform.SetParent(root.Transform, false);
        var cards = UiKit.Framed(cardsCanvas);
        // The back card is created first so that the front one, a later sibling, is drawn over it.
        // Its centre lies 45 further right and 40 higher, which lets its edge peek out and hints
        // at the next offer.
        var back = UiKit.Rect("Back Card", cards, Vector2.Zero, new Vector2(585f, 930f), new Vector2(780f, 1000f));
        var front = UiKit.Rect("Front Card", cards, Vector2.Zero, new Vector2(540f, 890f), new Vector2(780f, 1000f));
        controller._currentJobTransform = front;
        controller._nextJobTransform = back;
        view._controller = controller;
        // The face is built once as a pattern with empty name and money texts; the view fills
        // these in for the job on offer.
        view._jobSelectionButtonViewTemplate = CardFace().GetComponent<ZembrookJobSelectionButtonView>();
        view._worldSpaceCanvas = cardsCanvas;

        // The card's back: the accepted job's picture, through the page-flip material.
        var pageMaterial = new Material(Shader.Find("UI/Default")) { Name = "Page Flip" };
        view._pageFlipMaterial = pageMaterial;
        // The back is a child of the front card, so it turns and grows with it. It stays off until
        // the flip has the card edge-on.
        var cardBack = UiKit.Node(front, "Card Back");
        UiKit.Place(cardBack, 0, 0, 780, 1000);
        _art.CardAt(cardBack, "Back Card Face", 0, 0, 780, 1000, AgencyArt.Yellow);
        var page = UiKit.Node(cardBack, "Page");
        UiKit.Place(page, 40, 40, 700, 700);
        var pageImage = page.SceneObject.AddComponent<RawImage>();
        pageImage.Material = pageMaterial;
        pageImage.RaycastTarget = false;
        UiKit.RichLabelAt(cardBack, "<b>DEAL!</b>", 120, TextAnchor.MiddleCenter, AgencyArt.Ink, 0, 770, 780, 180);
        cardBack.SceneObject.SetActive(false);
        sides.View = view;
        sides.Back = cardBack.SceneObject;

        // The signing stamp, kept above the face.
        var stamp = UiKit.Rect("Signed Stamp", front, new Vector2(0.5f, 0.5f), new Vector2(170f, 330f), new Vector2(440f, 150f));
        // The stamp and its two markers share position, size and tilt, and differ in scale: the
        // punch goes from 2.4 times the size down to 1. All are children of the front card, so
        // changing the place of one means changing the other two.
        stamp.LocalEulerAngles = new Vector3(0f, 0f, -14f);
        var stampImage = stamp.SceneObject.AddComponent<Image>();
        stampImage.Sprite = _art.Pill;
        stampImage.Type = Image.ImageType.Sliced;
        stampImage.Color = AgencyArt.Red;
        stampImage.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(stamp, "<b>SIGNED!</b>", 84, TextAnchor.MiddleCenter, Color.White).RectTransform);
        var stampBig = UiKit.Rect("Stamp Big", front, new Vector2(0.5f, 0.5f), new Vector2(170f, 330f), new Vector2(440f, 150f));
        stampBig.LocalEulerAngles = new Vector3(0f, 0f, -14f);
        stampBig.LocalScale = new Vector3(2.4f, 2.4f, 1f);
        var stampRest = UiKit.Rect("Stamp Rest", front, new Vector2(0.5f, 0.5f), new Vector2(170f, 330f), new Vector2(440f, 150f));
        stampRest.LocalEulerAngles = new Vector3(0f, 0f, -14f);
        stamp.SceneObject.SetActive(false);
        sides.Stamp = stamp.SceneObject;
        controller.OnSetup.Bind(sides.RaiseStamp);

        // Poses of the front card for the flip and the zoom.
        RectTransform Pose(string name, Vector3 euler, float scale)
        {
            // Markers are empty rectangles under the cards' frame and not under the front card; as
            // its children they would turn along with the card they are meant to steer.
            var marker = UiKit.Rect(name, cards, Vector2.Zero, new Vector2(540f, 890f), new Vector2(780f, 1000f));
            marker.LocalEulerAngles = euler;
            marker.LocalScale = new Vector3(scale, scale, 1f);
            return marker;
        }
        var rest = Pose("Card Rest", Vector3.Zero, 1f);
        var edge = Pose("Card Edge", new Vector3(0f, 90f, 0f), 1f);
        // At 90 and 270 degrees the card is seen edge-on, so the jump between the two halves of
        // the flip is invisible. Beginning the second half at 270 carries the turn on in the same
        // direction and ends at a full turn, where the text on the back reads the right way round;
        // stopping at 180 would show it mirrored.
        var edgeBack = Pose("Card Edge Back", new Vector3(0f, 270f, 0f), 1f);
        // At 2.6 times its size the 780 by 1000 card measures 2028 by 2600. Around the centre
        // (540, 890) that spans -474 to 1554 and -410 to 2190, so it covers the whole 1080 by 1920
        // frame before the black takes over.
        var zoom = Pose("Card Zoom", Vector3.Zero, 2.6f);

        // The offers' controls.
        var controlsCanvas = UiKit.Canvas("Selection Canvas", 4);
        controlsCanvas.SceneObject.Transform.SetParent(root.Transform, false);
        var controls = UiKit.Framed(controlsCanvas);
        var title = UiKit.RichLabelAt(controls, "<b>NEW JOB OFFERS</b>", 96, TextAnchor.MiddleCenter, Color.White, 0, 1530, 1080, 140, "Offers Title");
        title.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -8f);
        var hintPill = UiKit.ImageAt(controls, "Swipe Hint", 190, 300, 700, 80, _art.Pill, AgencyArt.Hex(0x3D2A7A, 0.8f));
        hintPill.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(hintPill.RectTransform, "\u2190 swipe for another offer", 44, TextAnchor.MiddleCenter, Color.White).RectTransform);
        var accept = _art.ButtonAt(controls, "AcceptButton", "ACCEPT", 240, 90, 600, 180, AgencyArt.Lime, 88f);
        view._acceptJobButton = accept;
        view._screenSpaceCanvas = controlsCanvas;

        // The rectangle the chosen card is lifted into: above the job's screens and the head-up display.
        var transitionCanvas = UiKit.Canvas("Transition Canvas", 90);
        transitionCanvas.SceneObject.Transform.SetParent(root.Transform, false);
        view._transformToReparentSelectedJobTo = UiKit.Stretch("Transition", UiKit.Framed(transitionCanvas));

        // Leaving the cover when the offers are set up.
        var stepsObject = new SceneObject("Selection Steps");
        stepsObject.Transform.SetParent(root.Transform, false);
        // Counterpart of the fades behind Play and NEXT: those leave the cover black, and this
        // step lifts it once the offers are in place.
        var reveal = Fade(stepsObject, "Reveal Offers", 1f, 0f, 0.35f);
        controller.OnSetup.Bind(reveal.Execute);

        // The acceptance sequence.
        var sequenceObject = new SceneObject("Acceptance");
        sequenceObject.Transform.SetParent(stepsObject.Transform, false);
        // The steps are not listed anywhere; they belong to the sequence by being children of its
        // object, so the order in which they are created below is the order in which they play. A
        // step inserted in the wrong place would, for example, swap the card's face while it is
        // still visible.
        var sequence = sequenceObject.AddComponent<CompositeEffect>();
        sequence._showLog = false;
        var runSequence = sequenceObject.AddComponent<SequenceEffectController>();
        runSequence._effect = sequence;
        // The sequence waits for OnJobAccepted; it must not run merely because the level's objects
        // become active.
        runSequence._executeOnEnable = false;
        controller.OnJobAccepted.Bind(runSequence.Execute);
        controller.OnJobAccepted.Bind(AgencyCues.On(root, AgencyCues.Accept).Play);
        controller.OnJobsChanged.Bind(AgencyCues.On(root, AgencyCues.Swipe).Play);
        controller.OnJobAccepted.Bind(_goalView.SetVisible, true);

        var showStamp = Event(sequenceObject, "Show Stamp");
        showStamp.ExecuteEvent.Bind(stamp.SceneObject.SetActive, true);
        var punchStamp = Pose3(sequenceObject, "Punch Stamp", stamp, stampBig, stampRest, 0.22f);
        var admireStamp = Delay(sequenceObject, 0.5f);
        // These three steps form the signing part. Jobs built without signing, the gadget jobs,
        // skip them and go straight to the flip, so a new step of the stamp has to be listed here
        // too.
        controller._sequenceEffectListToSkipSigning.Add(showStamp);
        controller._sequenceEffectListToSkipSigning.Add(punchStamp);
        controller._sequenceEffectListToSkipSigning.Add(admireStamp);
        Pose3(sequenceObject, "Flip Out", front, rest, edge, 0.2f);
        // Runs between the two halves of the flip, when the card is edge-on: the card moves to the
        // transition canvas and its face is exchanged for the back without a visible cut.
        var flip = Event(sequenceObject, "Page Flip");
        flip.ExecuteEvent.Bind(view.Reparent);
        flip.ExecuteEvent.Bind(sides.ShowBack);
        Pose3(sequenceObject, "Flip In", front, edgeBack, rest, 0.2f);
        Delay(sequenceObject, 0.35f);
        var grow = Pose3(sequenceObject, "Zoom In", front, rest, zoom, 0.5f);
        // The zoom lets the sequence go on at once instead of holding it for its 0.5. The fade
        // that follows takes 0.45, so the screen is black just before the card stops growing.
        grow._executionType = TweenPositionRotationScaleEffect.ExecutionType.ExecuteImmediately;
        Fade(sequenceObject, "Fade To Job", 0f, 1f, 0.45f);
        // The job starts behind the black cover, and the card's canvases are switched off before
        // the last fade lifts it. Adding up the waits, this point comes after 0.22 + 0.5 + 0.2 +
        // 0.2 + 0.35 + 0.45 = 1.92 with signing and after 1.2 without.
        var finish = Event(sequenceObject, "Start The Job");
        finish.ExecuteEvent.Bind(controller.FinishTransition);
        finish.ExecuteEvent.Bind(transitionCanvas.SceneObject.SetActive, false);
        finish.ExecuteEvent.Bind(cardsCanvas.SceneObject.SetActive, false);
        Fade(sequenceObject, "Reveal Job", 1f, 0f, 0.4f);
        return root;
    }

    /// <summary>One card face: the job's picture, its name and the money it pays.</summary>
    private SceneObject CardFace()
    {
        // The face needs a RectTransform from the start because it is laid out as interface and
        // sized like the two card slots, 780 by 1000.
        var face = new SceneObject("Job Card Face", rectTransform: true);
        var rt = (RectTransform)face.Transform;
        rt.SizeDelta = new Vector2(780f, 1000f);
        var view = face.AddComponent<ZembrookJobSelectionButtonView>();
        var card = _art.CardAt(rt, "Card", 0, 0, 780, 1000);
        var frame = UiKit.ImageAt(card, "Picture Frame", 40, 380, 700, 580, _art.Rounded, AgencyArt.Hex(0xF4F1FF));
        frame.RaycastTarget = false;
        var picture = UiKit.ImageAt(card, "Picture", 60, 400, 660, 540, null, Color.White);
        picture.RaycastTarget = false;
        // The picture is stretched to its 660 by 540 area, so artwork of other proportions would
        // be distorted.
        picture.PreserveAspect = false;
        view._spriteImage = picture;
        view._nameText = UiKit.RichLabelAt(card, "", 76, TextAnchor.MiddleCenter, AgencyArt.Ink, 20, 250, 740, 110, "Job Name");
        view._nameText.FontStyle = FontStyle.Bold;
        // Long names shrink to stay on the card.
        view._nameText.EnableWordWrapping = false;
        view._nameText.EnableAutoSizing = true;
        view._nameText.FontSizeMin = 40;
        view._nameText.FontSizeMax = 76;
        UiKit.RichLabelAt(card, "PAYS UP TO", 40, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 190, 780, 60);
        var goalPill = UiKit.ImageAt(card, "Goal Pill", 190, 50, 400, 130, _art.Pill, AgencyArt.Lime);
        goalPill.RaycastTarget = false;
        view._goalText = UiKit.RichLabel(goalPill.RectTransform, "", 80, TextAnchor.MiddleCenter, Color.White, "Goal");
        view._goalText.FontStyle = FontStyle.Bold;
        UiKit.Stretch(view._goalText.RectTransform);
        return face;
    }

    private static EventEffect Event(SceneObject parent, string name)
    {
        // The step becomes part of a sequence through its parent alone; the caller binds what
        // should happen when it is reached.
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<EventEffect>();
    }

    /// <summary>A step that takes <paramref name="target"/> from one pose to another.</summary>
    private static TweenPositionRotationScaleEffect Pose3(SceneObject parent, string name, Transform target, Transform from, Transform to, float duration)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var step = o.AddComponent<TweenPositionRotationScaleEffect>();
        // The poses are given as transforms and not as numbers, so a marker's position, rotation
        // and scale can be adjusted where it is created.
        step._targetTransform = target;
        step._startTransform = from;
        step._endTransform = to;
        step._duration = duration;
        return step;
    }

    // ---------------------------------------------------------------- one job

    private SceneObject JobTemplate(JobSpec job, bool useSigning, SceneObject row, (SceneObject Left, SceneObject Right) bubbles,
        (SceneObject A, SceneObject B) cars)
    {
        var root = new SceneObject("Job " + job.Product);
        var runner = root.AddComponent<ZembrookMinigameMainController>();
        runner.UseInitialSigning = useSigning;
        var requirements = root.AddComponent<ZembrookRequirementController>();
        // The requirements must be in the list before IntroStage runs, because it writes one chat
        // line and one reveal step for each entry while the template is built. Later additions
        // would not be mentioned by the client.
        var call = AgencyCastingCalls.For(job.Product);
        requirements.RequirementDataList.AddRange(call.Requirements(job.BackdropWish, job.CorrectId, Effect(job.Product).Wish, Effect(job.Product).Id));
        var win = root.AddComponent<WinLoseGameEffect>();
        // Finishing the stages counts as a win whatever the score was; how well the requirements
        // were met shows in the money and the stars.
        runner.OnFinishAllMinigames.Bind(win.WinGame);

        // The rooms: the office (the brief), the casting room and the studio (the posing and the shoot).
        var roomsObject = new SceneObject("Rooms");
        roomsObject.Transform.SetParent(root.Transform, false);
        var rooms = roomsObject.AddComponent<ZembrookRoomController>();
        var streets = new List<ZembrookCarController>();
        var office = AgencyProps.Office(roomsObject.Transform, OfficeAt, job.Shape, job.ProductColor, job.Accent, cars.A, cars.B, streets);
        var casting = AgencyProps.Casting(roomsObject.Transform, CastingAt, job.Accent);
        var set = _shoot.Studio(roomsObject.Transform, job.Shape, job.ProductColor, job.Accent);
        var studio = set.Room;
        // The ids are plain strings that the stages below repeat when they name the room to show
        // and the room to leave, so both sides must match. The office stays on because the brief
        // plays there first; the other two start switched off.
        rooms.RoomDataList.Add(new ZembrookRoomController.RoomData { ID = "office", SceneObject = office });
        rooms.RoomDataList.Add(new ZembrookRoomController.RoomData { ID = "casting", SceneObject = casting });
        rooms.RoomDataList.Add(new ZembrookRoomController.RoomData { ID = "studio", SceneObject = studio });
        casting.SetActive(false);
        studio.SetActive(false);

        var cameraMoves = new SceneObject("Camera Moves");
        cameraMoves.Transform.SetParent(root.Transform, false);
        // The duration of 0 makes this a cut and not a camera flight, so the job opens in the
        // office as soon as the brief starts.
        var toOffice = CameraMove(cameraMoves, "To Office", CameraSpot(roomsObject.Transform, OfficeAt + new Vector3(0f, 3f, -12.5f),
            OfficeAt + new Vector3(0f, 2.1f, 3f)).Transform, 0f);

        var jobCanvas = UiKit.Canvas("Job Canvas", 10);
        var canvas = UiKit.Framed(jobCanvas);

        // The stages in play order (hierarchy order under the runner).
        var intro = IntroStage(root, canvas, job, bubbles, requirements);
        intro.OnStart.Bind(toOffice.Execute);
        var castingStage = _casting.Stage(root, CastingAt, "casting", "office", call, job.Accent);
        var posingCamera = AgencySteps.CameraSpot(studio.Transform, "Posing Camera", set.PosingRoot.Position + PosingCameraOffset,
            set.PosingRoot.Position + new Vector3(0f, 1.1f, 0f));
        // Posing receives the casting stage itself, since the model chosen there is the one to be
        // posed; casting therefore has to be built first.
        _posing.Stage(root, set, posingCamera, castingStage, "studio", "casting", job.Accent);
        // The conversion keeps the order of the options, so a tile's position is its index in the
        // job's Options. Just the id and title are passed on.
        _shoot.Stage(root, set, Array.ConvertAll(job.Options, o => (o.Id, o.Title)), "studio", "casting", job.Accent);
        ScoringStage(root, canvas, job, requirements, row);

        // Parenting the canvas to the job makes it part of the template, so it comes and goes with
        // the job.
        jobCanvas.Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>One chat bubble: a rounded box with the message, on the left (the client) or on the right (the agency).</summary>
    private SceneObject ChatBubble(string name, bool isLeft)
    {
        var row = new SceneObject(name, rectTransform: true);
        var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
        rowLayout.ChildAlignment = isLeft ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
        // The row leaves the bubble's width at 660 but controls its height, so a long message
        // wraps and makes the bubble taller. Without forced expansion the bubble keeps to its own
        // side of the chat.
        rowLayout.ChildControlWidth = false;
        rowLayout.ChildControlHeight = true;
        rowLayout.ChildForceExpandWidth = false;
        rowLayout.ChildForceExpandHeight = false;
        var bubble = UiKit.ImageAt((RectTransform)row.Transform, "Bubble", 0, 0, 660, 100, _art.Rounded, isLeft ? AgencyArt.Hex(0xEFEAFF) : AgencyArt.Purple);
        bubble.RaycastTarget = false;
        var bubbleLayout = bubble.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The padding takes 34 from each side of the 660, leaving lines of 592 for the message.
        bubbleLayout.Padding = new RectOffset(34, 34, 22, 24);
        bubbleLayout.ChildControlWidth = true;
        bubbleLayout.ChildControlHeight = true;
        bubbleLayout.ChildForceExpandWidth = true;
        bubbleLayout.ChildForceExpandHeight = false;
        var text = UiKit.RichLabel(bubble.RectTransform, "", 44, TextAnchor.UpperLeft, isLeft ? AgencyArt.Ink : Color.White, "Message");
        row.AddComponent<ZembrookMessageLogMessageView>()._text = text;
        return row;
    }

    private ZembrookProductIntroductionMainController IntroStage(SceneObject root, RectTransform canvas, JobSpec job,
        (SceneObject Left, SceneObject Right) bubbles, ZembrookRequirementController requirements)
    {
        var stageObject = StageObject(root, "Product Introduction");
        var stage = stageObject.AddComponent<ZembrookProductIntroductionMainController>();
        var reveal = stageObject.AddComponent<ZembrookRequirementIntroductionShowIndexedDataEffect>();

        var holder = UiKit.Stretch("Introduction", canvas);
        // The view goes on the outer holder and switches the panel inside it, so it remains active
        // while the panel is hidden.
        var view = holder.SceneObject.AddComponent<ZembrookRequirementIntroductionView>();
        reveal.RequirementIntroductionView = view;
        var panel = UiKit.Stretch("Introduction Panel", holder);
        view.SceneObjectToShow = panel.SceneObject;

        // The brief: the product and the requirements as the chat reveals them.
        var card = _art.CardAt(panel, "Introduction Card", 40, 1370, 1000, 370);
        var ribbon = UiKit.ImageAt(card, "New Job Ribbon", 700, 282, 270, 76, _art.Pill, job.Accent);
        ribbon.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(ribbon.RectTransform, "<b>NEW JOB!</b>", 42, TextAnchor.MiddleCenter, Color.White).RectTransform);
        var productTitle = UiKit.RichLabelAt(card, "<b>" + job.Product + "</b>", 58, TextAnchor.MiddleLeft, AgencyArt.Ink, 44, 280, 640, 80);
        // Keeps the product's name on one line, since the requirements start right beneath it.
        productTitle.EnableWordWrapping = false;
        var list = UiKit.RichLabelAt(card, "", 38, TextAnchor.UpperLeft, AgencyArt.Ink, 44, 12, 920, 266, "Requirements");
        view.RequirementsText = list;

        // The chat with the client.
        var go = AgencyJobKit.ChatCard(_art, panel, canvas, job.Client, job.Accent, bubbles.Left, bubbles.Right);
        // The button is shown and hidden through its parent, which is off until the chat's last
        // step. Pressing it ends the stage through CustomEnd, and the end of the stage hides the
        // brief.
        var goHolder = go.SceneObject.Transform.Parent!.SceneObject;
        go.OnClick.Bind(stage.CustomEnd);
        stage.OnEnd.Bind(reveal.Hide);
        goHolder.SetActive(false);
        panel.SceneObject.SetActive(false);

        // The chat: the client introduces the job and lists the requirements, which appear on the brief one by one.
        var sequenceObject = new SceneObject("Brief Sequence");
        sequenceObject.Transform.SetParent(stageObject.Transform, false);
        var composite = sequenceObject.AddComponent<CompositeEffect>();
        composite._showLog = false;
        var controller = sequenceObject.AddComponent<SequenceEffectController>();
        controller._effect = composite;
        controller._executeOnEnable = false;
        stage.OnStart.Bind(controller.Execute);
        // An empty message with clear set starts the conversation afresh, so lines left by another
        // chat do not remain above it.
        Say(sequenceObject, "", true, clear: true);
        Delay(sequenceObject, 0.7f);
        Say(sequenceObject, "Hi! " + job.Client + " here.", true);
        Delay(sequenceObject, 0.9f);
        Say(sequenceObject, "We need a campaign for our " + job.Product + "! " + job.ShowOff + ".", true);
        Delay(sequenceObject, 1.0f);
        Say(sequenceObject, "Great! What do you have in mind?", false);
        // Each wish adds a pause, a line and a step that reveals the same index on the brief, so
        // chat and list stay in step. The pauses add up to 4.8 plus 0.8 for each wish: seven
        // wishes take 10.4 before the button appears.
        var wishes = requirements.RequirementDataList;
        for (int i = 0; i < wishes.Count; i++)
        {
            Delay(sequenceObject, 0.8f);
            Say(sequenceObject, wishes[i].Text + ".", true);
            var show = new SceneObject("Show Requirement " + i.ToString(CultureInfo.InvariantCulture));
            show.Transform.SetParent(sequenceObject.Transform, false);
            show.AddComponent<EventEffect>().ExecuteEvent.Bind(reveal.ShowIndex, i);
        }
        Delay(sequenceObject, 0.9f);
        Say(sequenceObject, job.Extra + "!", true);
        Delay(sequenceObject, 0.8f);
        Say(sequenceObject, "Deal! Let's make it happen.", false);
        Delay(sequenceObject, 0.5f);
        // As the last child, this step runs when the conversation is over, so the player cannot
        // start the job before the wishes are listed.
        var offer = new SceneObject("Offer Button");
        offer.Transform.SetParent(sequenceObject.Transform, false);
        offer.AddComponent<EventEffect>().ExecuteEvent.Bind(goHolder.SetActive, true);
        return stage;
    }

    // Seven rows (a photoshoot's requirements) fill the list without reaching the money below it.
    private void ScoringStage(SceneObject root, RectTransform canvas, JobSpec job, ZembrookRequirementController requirements, SceneObject row) =>
        AgencyJobKit.Scoring(_art, root, canvas, job.Client, job.Accent, requirements, row, 1100, 4);

    private SceneObject ChecklistRow()
    {
        // Pattern for a line of the scoring checklist. Its preferred height repeats the 78 of its
        // size so that a layout gives it the same room; the 70-pixel mark leaves 4 above and
        // below.
        var row = new SceneObject("Checklist Row", rectTransform: true);
        var rt = (RectTransform)row.Transform;
        rt.SizeDelta = new Vector2(880f, 78f);
        row.AddComponent<LayoutElement>().PreferredHeight = 78f;
        var view = row.AddComponent<ZembrookRequirementChecklistItemView>();
        var icon = UiKit.ImageAt(rt, "Mark", 0, 4, 70, 70, _art.Tick, Color.White);
        icon.RaycastTarget = false;
        view.Image = icon;
        // Both marks are stored on the view so that it can choose one by whether the requirement
        // was met; the tick set on the image is just the starting picture.
        view.CorrectSprite = _art.Tick;
        view.IncorrectSprite = _art.Cross;
        view.Text = UiKit.RichLabelAt(rt, "", 46, TextAnchor.MiddleLeft, AgencyArt.Ink, 100, 0, 780, 78, "Requirement");
        return row;
    }
}

/// <summary>
/// Plays the agency scene by itself when the environment variable AGENCY_DEMO is set: starts from the first
/// level, swipes past two offers, accepts the third and clicks through the whole job into the next level with a
/// scripted pointer, logging each action. Not part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class AgencyDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "AGENCY_DEMO";
    /// <summary>The script entry that swipes the front offer away instead of pressing a button.</summary>
    public const string Swipe = "<swipe>";

    /// <summary>
    /// Any non-empty value starts the driver; the value "mixed" selects the other script and
    /// everything else plays the winning one.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    // Button to press (or a swipe, a browse of the casting, a tap on a model, a backdrop tile) and the pause before it
    // once it can be done. The third offer of the first level is CHOCO CRUNCH: the client wants a model in their
    // twenties with brown or black hair (LIV), a candy backdrop, party light, a close-up and confetti. AGENCY_DEMO=mixed casts
    // OLLIE, leaves the pose half done and keeps the wrong backdrop and the first light and angle, so the checklist shows
    // crosses too.
    private static readonly (string Button, float Pause)[] WinningScript =
    {
        ("PlayButton", 1.0f),
        (Swipe, 1.2f),
        (Swipe, 1.0f),
        ("AcceptButton", 1.0f),
        ("GoButton", 1.2f),
        ("Nope RAY", 1.2f),
        (Browse, 1.2f),
        (TapModel + "Model LIV", 1.2f),
        ("Pick LIV", 1.2f),
        (PoseDrag + "4", 0.8f),
        (PoseDrag + "3", 0.4f),
        (PoseDrag + "2", 0.4f),
        (PoseDrag + "1", 0.4f),
        (Tile + "1", 1.0f),
        (Tile + "0", 1.0f),
        ("Backdrop Done", 1.0f),
        ("Light Right", 0.8f),
        ("Light Right", 0.8f),
        ("Light Done", 1.0f),
        ("Angle Left", 1.0f),
        ("Angle Done", 1.0f),
        ("Effect Right", 0.8f),
        ("Effect Right", 0.8f),
        ("Effect Done", 1.2f),
        ("NextButton", 1.5f),
    };

    /// <summary>
    /// Differs from the winning run where it should lose money: it browses twice and picks OLLIE,
    /// places one posing dot and confirms with "Pose Done", takes tile 1 (Beach, where the client
    /// wants Candy) and accepts the first light, angle and effect without changing them. The
    /// winning script has no "Pose Done" entry after its four dots.
    /// </summary>
    private static readonly (string Button, float Pause)[] MixedScript =
    {
        ("PlayButton", 1.0f),
        (Swipe, 1.2f),
        (Swipe, 1.0f),
        ("AcceptButton", 1.0f),
        ("GoButton", 1.2f),
        (Browse, 1.2f),
        (Browse, 1.2f),
        ("Pick OLLIE", 1.2f),
        (PoseDrag + "4", 0.8f),
        ("Pose Done", 0.8f),
        (Tile + "1", 1.0f),
        ("Backdrop Done", 1.0f),
        ("Light Done", 1.0f),
        ("Angle Done", 1.0f),
        ("Effect Done", 1.2f),
        ("NextButton", 1.5f),
    };

    /// <summary>The script entry that drags the casting's view on to the next model.</summary>
    public const string Browse = "<browse>";
    /// <summary>The script entry prefix that taps the named model of the casting.</summary>
    public const string TapModel = "<tap>";
    /// <summary>The script entry prefix that clicks the backdrop tile at the given position.</summary>
    public const string Tile = "<tile>";
    /// <summary>The script entry prefix that drags the posing dot of the given body part onto its ring.</summary>
    public const string PoseDrag = "<pose>";
    private const int PoseDragFrames = 14;
    /// <summary>
    /// Ends of a posing drag in screen pixels, recorded by Update when the dot is ready and read by
    /// Swiping.
    /// </summary>
    private Vector2 _dragFrom, _dragTo;

    private const int SwipeFrames = 8;
    /// <summary>
    /// Fractions of the screen, not pixels: on a width of 1080 a swipe goes from 810 to 216 and a
    /// browse, ending at 0.4, from 810 to 432.
    /// </summary>
    private static readonly Vector2 SwipeFrom = new(0.75f, 0.5f);
    private static readonly Vector2 SwipeTo = new(0.2f, 0.5f);
    private static readonly Vector2 BrowseTo = new(0.4f, 0.5f);

    private (string Button, float Pause)[] Script = WinningScript;

    private readonly ScriptedPointer _pointer = new();
    private CanvasGroup? _cover;
    private int _step;
    /// <summary>
    /// Time for which the current entry has been possible without interruption; it falls back to 0
    /// when the entry stops being possible.
    /// </summary>
    private float _readyFor;
    /// <summary>
    /// Stage of a click: 0 for none, 1 when the pointer is in place and goes down in the next
    /// frame, 2 when it is down and goes up in the next.
    /// </summary>
    private int _pressPhase;
    /// <summary>
    /// Frame of the running drag, or -1 when there is none.
    /// </summary>
    private int _swipeFrame = -1;
    private bool _reported;
    /// <summary>
    /// Starts at -1, which matches no step, so the first call of Target works its text out and does
    /// not return the empty cache.
    /// </summary>
    private int _targetStep = -1;
    private string _target = "";

    public void Watch(CanvasGroup cover) => _cover = cover;

    protected override void Awake()
    {
        // Removing the saved level below makes the run begin at the first level, whose third offer
        // the scripts are written for.
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) == "mixed") Script = MixedScript;
        Prefs.DeleteKey(LevelManager.PPKey_CurrentLevel);
        _pointer.Attach();
        Log.Info("AgencyDemo - driving the agency scene from the first level");
    }

    protected override void Update()
    {
        // A gesture under way is finished before anything else is looked at, and a frame does one
        // thing at most. A click therefore spans three updates: the pointer is placed in the
        // first, pressed in the second and released in the third, where the script moves on.
        if (_swipeFrame >= 0)
        {
            Swiping();
            return;
        }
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
            Done();
            return;
        }
        if (_step >= Script.Length)
        {
            ReportArrival();
            return;
        }
        // Below an alpha of 0.01 the cover counts as gone. A driver that was handed no cover
        // treats the screen as clear.
        bool coverClear = _cover == null || _cover.Alpha < 0.01f;
        string entry = Script[_step].Button;
        Button? button = null;
        Vector2? tap = null;
        bool ready;
        if (entry == Swipe)
        {
            var selection = FindObjectOfType<ZembrookJobSelectionController>();
            ready = selection != null && selection.IsInSelection && !selection.IsInSwiping && coverClear;
        }
        else if (entry == Browse)
        {
            ready = CastingIsIdle();
        }
        else if (entry.StartsWith(TapModel, StringComparison.Ordinal))
        {
            // The model is found by its object name, so "<tap>Model LIV" looks for "Model LIV".
            // The tap aims 1.1 above the model's origin, at the body and not at the feet.
            var model = SceneObject.Find(Target());
            ready = model != null && CastingIsIdle();
            if (ready) tap = TapPoint(model!.Transform.Position + new Vector3(0f, 1.1f, 0f));
        }
        else if (entry.StartsWith(PoseDrag, StringComparison.Ordinal))
        {
            var rig = PosedRig();
            // The part is written as a number in the script and cast to the enum; text that is not
            // a number would make the parse throw.
            var part = (PosekitCustomBodyPartType)int.Parse(Target(), CultureInfo.InvariantCulture);
            ready = rig != null && coverClear;
            if (ready)
            {
                // Both ends are read again in each ready frame, so the drag starts from where dot
                // and ring are when the pause has run out, not from where they first appeared.
                var from = rig!.Handle(part)!.Position;
                var to = rig.Ring(part)!.Position;
                _dragFrom = new Vector2(from.X, from.Y);
                _dragTo = new Vector2(to.X, to.Y);
            }
        }
        else
        {
            button = entry.StartsWith(Tile, StringComparison.Ordinal) ? TileButton(Target()) : SceneObject.Find(entry)?.GetComponent<Button>();
            // Being active and interactable is not enough: the button's canvas may be disabled or
            // the cover may lie over it, and a press would then miss. The entry waits until none
            // of this applies.
            ready = button != null && button.IsActiveAndEnabled && button.IsInteractable() && CanvasesShow(button) && coverClear;
        }
        if (!ready)
        {
            // Starts the pause again from zero. A button that flickers on for a moment is thus not
            // pressed; it has to stay usable for the full pause, for example 1.2 for "GoButton".
            _readyFor = 0f;
            return;
        }
        _readyFor += Time.DeltaTime;
        if (_readyFor < Script[_step].Pause) return;
        // With neither a button nor a tap point the entry is a swipe, a browse or a posing drag,
        // and Swiping handles all three. Calling it at once puts the press into this same frame.
        if (button == null && tap == null)
        {
            _swipeFrame = 0;
            Swiping();
            return;
        }
        // Places the pointer one frame ahead of the press, so the interface sees it over the
        // target before it goes down.
        _pointer.Position = tap ?? ButtonPoint(button!);
        _pointer.HasPosition = true;
        _pressPhase = 1;
    }

    // What the current entry names after its prefix, worked out once per entry.
    private string Target()
    {
        if (_targetStep == _step) return _target;
        string entry = Script[_step].Button;
        // For "<tap>Model LIV" the bracket closes at index 4, and the text from index 5 on is
        // "Model LIV". An entry without a leading bracket is returned whole.
        int at = entry.IndexOf('>');
        _target = entry.StartsWith('<') && at >= 0 ? entry.Substring(at + 1) : entry;
        _targetStep = _step;
        return _target;
    }

    // How far the posed model still is from the target pose.
    private static string PoseDistance()
    {
        // Gives the log a measure of the result, such as " (0.12 from the pose)", or nothing when
        // no posing rig is present.
        var rig = FindObjectOfType<ZembrookModelPosingMainController>()?.IKController;
        return rig == null ? "" : " (" + rig.CalculateDistanceSumBetweenTargetPoints().ToString("0.00", CultureInfo.InvariantCulture) + " from the pose)";
    }

    // The posed model's rig once its IK has blended in and its dots show.
    private static PosekitCustomPosingController? PosedRig()
    {
        var posing = FindObjectOfType<ZembrookModelPosingMainController>();
        var rig = posing != null && posing.IsActive && posing.IsInPosing ? posing.IKController : null;
        if (rig == null || !rig.IsIKEnabled || !rig.CanMoveLimbs || rig.IK_component == null) return null;
        var dot = rig.Body_IK != null ? rig.Body_IK.SceneObject.GetComponent<Image>() : null;
        // The weight may fall short of its target by 0.0001, since a blend need not land on it
        // exactly. The body's dot is checked because it tells whether the dots are drawn yet;
        // dragging before that would grab nothing.
        return rig.IK_component.Solver.IKPositionWeight >= rig.TargetIKPositionWeight - 1e-4f && dot != null && dot.Enabled ? rig : null;
    }

    private static bool CastingIsIdle()
    {
        // Taps and browses wait for the idle state, so they do not fall into a move of the casting
        // that is still running.
        var casting = FindObjectOfType<ZembrookModelSelectionMainController>();
        return casting != null && casting.IsActive && casting.CurrentSubState == ZembrookModelSelectionMainController.SubStateType.Idle;
    }

    private static Button? TileButton(string index)
    {
        var tiles = FindObjectOfType<ZembrookImageTextElementMainController>();
        int i = int.Parse(index, CultureInfo.InvariantCulture);
        // Gives null while the tiles are not set up or when the index lies past the last one;
        // Update then keeps waiting for the entry.
        return tiles != null && tiles.DidSetup() && i < tiles.ElementList.Count ? tiles.ElementList[i].Button : null;
    }

    // A button shows only while every canvas above it is enabled.
    private static bool CanvasesShow(Button button)
    {
        // The walk starts at the button itself and goes up to the root. A disabled Canvas hides
        // what is under it without deactivating the objects, so the button's own active state
        // would not reveal this.
        for (var t = button.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null && !canvas.Enabled) return false;
        }
        return true;
    }

    // The middle of a button on the screen: its canvas's pixels, or through the camera on a canvas in the world.
    private static Vector2 ButtonPoint(Button button)
    {
        // The middle of two opposite corners is the centre of the rectangle even when it is scaled
        // or turned.
        button.RectTransform().GetWorldCorners(out var bl, out _, out var tr, out _);
        var middle = (bl + tr) * 0.5f;
        var canvas = button.GetComponentInParent<Canvas>();
        // On canvases that are not in the world the corners already are screen pixels. Without a
        // main camera the same values are used, as there is nothing to project them with.
        if (canvas == null || canvas.RenderMode != RenderMode.WorldSpace || Camera.Main == null) return new Vector2(middle.X, middle.Y);
        var p = Camera.Main.WorldToScreenPoint(middle);
        return new Vector2(p.X, p.Y);
    }

    // A point of the world on the screen, kept a little inside its edges (a neighbour in the casting shows only there).
    private static Vector2 TapPoint(Vector3 world)
    {
        // On a screen 1080 wide the x is held between about 43 and 1037, so a model standing half
        // outside can still be tapped. Height is not limited.
        var p = Camera.Main != null ? Camera.Main.WorldToScreenPoint(world) : Vector3.Zero;
        return new Vector2(Mathx.Clamp(p.X, Screen.Width * 0.04f, Screen.Width * 0.96f), p.Y);
    }

    // A drag from the right of the screen to its left over a few frames, released at the end.
    private void Swiping()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        bool posing = Script[_step].Button.StartsWith(PoseDrag, StringComparison.Ordinal);
        int frames = posing ? PoseDragFrames : SwipeFrames;
        // A swipe of 8 frames goes from t = 0 at frame 0 to t = 1 at frame 8 and is released at
        // frame 9, where the minimum holds t at 1. The pointer thus rests at the end for one frame
        // before it is let go. A posing drag does the same over 14 frames and is released at 15.
        float t = MathF.Min(1f, _swipeFrame / (float)frames);
        bool browsing = Script[_step].Button == Browse;
        // Posing ends are pixels already, while the swipe points are fractions and need the
        // multiplication by the screen size.
        _pointer.Position = posing ? Vector2.Lerp(_dragFrom, _dragTo, t) : Vector2.Lerp(SwipeFrom, browsing ? BrowseTo : SwipeTo, t) * screen;
        _pointer.HasPosition = true;
        if (_swipeFrame == 0) _pointer.Down = true;
        if (_swipeFrame == frames + 1)
        {
            _pointer.Up = true;
            _swipeFrame = -1;
            Done();
            return;
        }
        _swipeFrame++;
    }

    private void Done()
    {
        // The entry is read before the step is advanced, since the log line and PoseDistance
        // describe the action just finished.
        string entry = Script[_step].Button;
        string action = entry == Swipe ? "swiped" : entry == Browse ? "browsed"
            : entry.StartsWith(PoseDrag, StringComparison.Ordinal) ? "dragged posing dot " + entry.Substring(PoseDrag.Length) + PoseDistance()
            : entry.StartsWith(TapModel, StringComparison.Ordinal)
            ? "tapped " + entry.Substring(TapModel.Length) : entry.StartsWith(Tile, StringComparison.Ordinal) ? "clicked tile " + entry.Substring(Tile.Length)
            : "clicked " + entry;
        Log.Info("AgencyDemo - " + action + " at frame "
            + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        _step++;
        _readyFor = 0f;
    }

    private void ReportArrival()
    {
        if (_reported) return;
        var levels = LevelManager.Instance;
        var selection = FindObjectOfType<ZembrookJobSelectionController>();
        // Level indices start at 0, so 1 means the second level. The report waits until that
        // level's offers can be used, which shows that the whole job led on to it.
        if (levels == null || levels.CurrentLevelIndex < 1 || selection == null || !selection.IsInSelection) return;
        if (_cover != null && _cover.Alpha >= 0.01f) return;
        // Update keeps calling this method once the script has ended; the flag limits the message
        // to a single line in the log.
        _reported = true;
        Log.Info("AgencyDemo - reached level " + LevelManager.LevelNumberText(levels.CurrentLevelIndex)
            + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
    }
}

internal static class AgencyDemoExtensions
{
    /// <summary>
    /// Saves the cast at the call site; it holds because buttons are interface objects, whose
    /// transform is a RectTransform.
    /// </summary>
    public static RectTransform RectTransform(this Button button) => (RectTransform)button.Transform;
}
