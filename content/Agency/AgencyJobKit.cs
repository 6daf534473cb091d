using System.Globalization;
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>What the client of a job is and wants: the brief's chat lists <see cref="Wishes"/> in order, each
/// revealed on the brief card as the requirement at the same position.</summary>
public sealed record AgencyBrief(string Product, string Client, string Shape, Color ProductColor, Color Accent,
    (string Text, RequirementStageType Kind)[] Wishes);

/// <summary>
/// The shared parts of a job of the agency scene, built from the scene's art and templates: the brief in the
/// office chat (the product introduction), the scoring screen, the "client wants" hook of a stage, camera moves,
/// room switches and the studio's mannequins. One kit per scene build.
/// </summary>
public sealed class AgencyJobKit
{
    public const int MoneyPerRequirement = 2500;
    public static readonly Vector3 OfficeAt = new(-40f, 0f, 0f);
    public const float CameraGlide = 0.8f;

    public AgencyArt Art { get; }
    public SceneObject ChecklistRow { get; }
    public SceneObject LeftBubble { get; }
    public SceneObject RightBubble { get; }
    public SceneObject CarA { get; }
    public SceneObject CarB { get; }

    private AnimatorController? _mannequinController;

    public AgencyJobKit(AgencyArt art, SceneObject checklistRow, SceneObject leftBubble, SceneObject rightBubble, SceneObject carA, SceneObject carB)
    {
        Art = art;
        ChecklistRow = checklistRow;
        LeftBubble = leftBubble;
        RightBubble = rightBubble;
        CarA = carA;
        CarB = carB;
    }

    /// <summary>The mannequins' animator controller, shared by every mannequin of the scene.</summary>
    public AnimatorController MannequinController => _mannequinController ??= Platform.MannequinController.Create();

    // ---------------------------------------------------------------- the job's frame

    /// <summary>A job's root: its stage runner, its requirements (one per wish, in order, answered by a stage of the
    /// wish's kind) and the level's win once every stage has ended.</summary>
    public static (SceneObject Root, ZembrookRequirementController Requirements) JobRoot(AgencyBrief brief)
    {
        var root = new SceneObject("Job " + brief.Product);
        var runner = root.AddComponent<ZembrookMinigameMainController>();
        // Signed online: the acceptance skips the signing stamp.
        runner.UseInitialSigning = false;
        var requirements = root.AddComponent<ZembrookRequirementController>();
        foreach (var (text, kind) in brief.Wishes)
            requirements.RequirementDataList.Add(new ZembrookRequirementController.RequirementData { Text = text, RequirementStageType = kind });
        var win = root.AddComponent<WinLoseGameEffect>();
        runner.OnFinishAllMinigames.Bind(win.WinGame);
        return (root, requirements);
    }

    public static SceneObject StageObject(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }

    /// <summary>Shows the scene's "client wants" card for a kind while the stage runs.</summary>
    public static void RequirementHook(ZembrookMinigameBaseController stage, RequirementStageType kind)
    {
        var hook = stage.SceneObject.AddComponent<ZembrookSetupRequirementView>();
        hook.RequirementStageType = kind;
        stage.OnStart.Bind(hook.SetViewEnabled, true);
        stage.OnEnd.Bind(hook.SetViewEnabled, false);
    }

    public static ZembrookRoomSetActiveEffect RoomEffect(SceneObject holder, string id)
    {
        var o = new SceneObject("Room " + id);
        o.Transform.SetParent(holder.Transform, false);
        var effect = o.AddComponent<ZembrookRoomSetActiveEffect>();
        effect.RoomID = id;
        return effect;
    }

    /// <summary>A step that glides the camera from where it is to a spot (at once for a duration of 0).</summary>
    public static TweenPositionRotationScaleEffect CameraMove(SceneObject parent, string name, Transform spot, float duration)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var step = o.AddComponent<TweenPositionRotationScaleEffect>();
        step._useCameraManagerTransformAsTarget = true;
        step._useCameraManagerTransformAsStart = true;
        step._endTransform = spot;
        step._duration = duration;
        return step;
    }

    public static SceneObject CameraSpot(Transform parent, Vector3 position, Vector3 target)
    {
        var spot = new SceneObject("Camera Spot");
        spot.Transform.SetParent(parent, false);
        spot.Transform.Position = position;
        spot.Transform.LookAt(target);
        return spot;
    }

    /// <summary>The office with its street traffic, where the brief is chatted; returns the room and the camera's spot.</summary>
    public (SceneObject Room, Transform CameraSpot) Office(Transform rooms, AgencyBrief brief)
    {
        var streets = new List<ZembrookCarController>();
        var office = AgencyProps.Office(rooms, OfficeAt, brief.Shape, brief.ProductColor, brief.Accent, CarA, CarB, streets);
        var spot = CameraSpot(rooms, OfficeAt + new Vector3(0f, 3f, -12.5f), OfficeAt + new Vector3(0f, 2.1f, 3f));
        return (office, spot.Transform);
    }

    /// <summary>A mannequin standing at <paramref name="position"/> (local to <paramref name="parent"/>), turned by
    /// <paramref name="yaw"/> degrees (180 faces the camera), playing <paramref name="clip"/> from its enabling on.</summary>
    public SceneObject Mannequin(Transform parent, string name, Color tint, Vector3 position, float yaw, string clip)
    {
        var figure = Platform.Mannequin.Create(name, tint, MannequinController);
        figure.Transform.SetParent(parent, false);
        figure.Transform.LocalPosition = position;
        figure.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var play = figure.AddComponent<PlayCustomAnimation>();
        play.EditorReset();
        play.AnimationName = clip;
        play.ExecuteOnEnable = true;
        return figure;
    }

    // ---------------------------------------------------------------- the brief

    /// <summary>The product introduction: the brief card and the chat with the client, who lists the wishes one by
    /// one (each appears on the brief as it is said); "LET'S GO!" ends the stage.</summary>
    public ZembrookProductIntroductionMainController Introduction(SceneObject root, RectTransform canvas, AgencyBrief brief)
    {
        var stageObject = StageObject(root, "Product Introduction");
        var stage = stageObject.AddComponent<ZembrookProductIntroductionMainController>();
        var reveal = stageObject.AddComponent<ZembrookRequirementIntroductionShowIndexedDataEffect>();

        var holder = UiKit.Stretch("Introduction", canvas);
        var view = holder.SceneObject.AddComponent<ZembrookRequirementIntroductionView>();
        reveal.RequirementIntroductionView = view;
        var panel = UiKit.Stretch("Introduction Panel", holder);
        view.SceneObjectToShow = panel.SceneObject;

        var card = Art.CardAt(panel, "Introduction Card", 40, 1420, 1000, 320);
        var ribbon = UiKit.ImageAt(card, "New Job Ribbon", 700, 232, 270, 76, Art.Pill, brief.Accent);
        ribbon.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(ribbon.RectTransform, "<b>NEW JOB!</b>", 42, TextAnchor.MiddleCenter, Color.White).RectTransform);
        var productTitle = UiKit.RichLabelAt(card, "<b>" + brief.Product + "</b>", 58, TextAnchor.MiddleLeft, AgencyArt.Ink, 44, 230, 640, 80);
        productTitle.EnableWordWrapping = false;
        var list = UiKit.RichLabelAt(card, "", 38, TextAnchor.UpperLeft, AgencyArt.Ink, 44, 14, 920, 214, "Requirements");
        list.LineSpacing = 1.05f;
        view.RequirementsText = list;

        var go = ChatCard(Art, panel, canvas, brief.Client, brief.Accent, LeftBubble, RightBubble);
        var goHolder = go.SceneObject.Transform.Parent!.SceneObject;
        go.OnClick.Bind(stage.CustomEnd);
        stage.OnEnd.Bind(reveal.Hide);
        goHolder.SetActive(false);
        panel.SceneObject.SetActive(false);

        var sequenceObject = new SceneObject("Brief Sequence");
        sequenceObject.Transform.SetParent(stageObject.Transform, false);
        var composite = sequenceObject.AddComponent<CompositeEffect>();
        composite._showLog = false;
        var controller = sequenceObject.AddComponent<SequenceEffectController>();
        controller._effect = composite;
        controller._executeOnEnable = false;
        stage.OnStart.Bind(controller.Execute);
        Say(sequenceObject, "", true, clear: true);
        Delay(sequenceObject, 0.7f);
        Say(sequenceObject, "Hi! " + brief.Client + " here.", true);
        Delay(sequenceObject, 0.9f);
        Say(sequenceObject, "We need a campaign for our " + brief.Product + "!", true);
        Delay(sequenceObject, 1.0f);
        Say(sequenceObject, "Great! What should it show?", false);
        for (int i = 0; i < brief.Wishes.Length; i++)
        {
            Delay(sequenceObject, 0.9f);
            Say(sequenceObject, brief.Wishes[i].Text + ".", true);
            var show = new SceneObject("Show Requirement " + i.ToString(CultureInfo.InvariantCulture));
            show.Transform.SetParent(sequenceObject.Transform, false);
            show.AddComponent<EventEffect>().ExecuteEvent.Bind(reveal.ShowIndex, i);
        }
        Delay(sequenceObject, 0.9f);
        Say(sequenceObject, "Deal! Let's make it happen.", false);
        Delay(sequenceObject, 0.5f);
        var offer = new SceneObject("Offer Button");
        offer.Transform.SetParent(sequenceObject.Transform, false);
        offer.AddComponent<EventEffect>().ExecuteEvent.Bind(goHolder.SetActive, true);
        return stage;
    }

    public static void Say(SceneObject parent, string message, bool isLeft, bool clear = false)
    {
        var o = new SceneObject(clear ? "Clear Chat" : isLeft ? "Client Says" : "Agency Says");
        o.Transform.SetParent(parent.Transform, false);
        var step = o.AddComponent<ZembrookMessageLogShowEffect>();
        step.Message = message;
        step.IsLeft = isLeft;
        step.ShouldClear = clear;
    }

    public static DelayEffect Delay(SceneObject parent, float seconds)
    {
        var o = new SceneObject("Delay");
        o.Transform.SetParent(parent.Transform, false);
        var step = o.AddComponent<DelayEffect>();
        step._delay = seconds;
        return step;
    }

    // ---------------------------------------------------------------- the scoring

    /// <summary>The scoring screen: the requirements ticked or crossed one by one while the money bar fills; the
    /// stage ends when the scoring has finished.</summary>
    public ZembrookLevelEndScoringMainController Scoring(SceneObject root, RectTransform canvas, AgencyBrief brief,
        ZembrookRequirementController requirements) =>
        Scoring(Art, root, canvas, brief.Client, brief.Accent, requirements, ChecklistRow, 960, 10);

    /// <summary>The chat with the client on <paramref name="panel"/>: a header with the client's name, the scrolling
    /// message log (its controller on <paramref name="canvas"/>) and the LET'S GO! button, returned.</summary>
    public static Button ChatCard(AgencyArt art, RectTransform panel, RectTransform canvas, string client, Color accent,
        SceneObject leftBubble, SceneObject rightBubble)
    {
        var chatCard = art.CardAt(panel, "Chat Card", 40, 50, 1000, 760);
        var header = UiKit.ImageAt(chatCard, "Chat Header", 0, 660, 1000, 100, art.Rounded, accent);
        header.RaycastTarget = false;
        var avatar = UiKit.ImageAt(header.RectTransform, "Avatar", 24, 12, 76, 76, art.Circle, Color.White);
        avatar.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(avatar.RectTransform, "<b>" + client.Substring(0, 1) + "</b>", 48, TextAnchor.MiddleCenter,
            accent).RectTransform);
        UiKit.RichLabelAt(header.RectTransform, "<b>" + client + "</b>", 48, TextAnchor.MiddleLeft, Color.White, 124, 0, 800, 100);

        var viewport = UiKit.Node(chatCard, "Chat Viewport");
        UiKit.Place(viewport, 20, 180, 960, 470);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Viewport = viewport;
        var content = UiKit.Node(viewport, "Chat Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var contentLayout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        contentLayout.Padding = new RectOffset(10, 10, 14, 14);
        contentLayout.Spacing = 16;
        contentLayout.ChildControlWidth = true;
        contentLayout.ChildControlHeight = true;
        contentLayout.ChildForceExpandWidth = true;
        contentLayout.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        var log = canvas.SceneObject.AddComponent<ZembrookMessageLogController>();
        log._scrollRect = scroll;
        log._transformToParent = content;
        log._leftMessageTemplate = leftBubble.Transform;
        log._rightMessageTemplate = rightBubble.Transform;

        return art.ButtonAt(chatCard, "GoButton", "LET'S GO!", 220, 34, 560, 130, AgencyArt.Lime, 70f);
    }

    /// <summary>The scoring screen on a card <paramref name="cardHeight"/> high (the checklist takes what the title
    /// and the money leave), its rows <paramref name="rowSpacing"/> apart.</summary>
    public static ZembrookLevelEndScoringMainController Scoring(AgencyArt art, SceneObject root, RectTransform canvas,
        string client, Color accent, ZembrookRequirementController requirements, SceneObject checklistRow, float cardHeight,
        float rowSpacing)
    {
        var stageObject = StageObject(root, "Scoring");
        var scoring = stageObject.AddComponent<ZembrookLevelEndScoringMainController>();
        scoring.RequirementController = requirements;
        scoring.RequirementChecklistViewTemplate = checklistRow;
        scoring.MoneyPerRequirement = MoneyPerRequirement;
        scoring.MoneyGoalAmount = MoneyPerRequirement * requirements.RequirementDataList.Count;
        scoring.TimeDelayBetweenShowingRequirements = 0.8f;
        scoring.TimeDelayToTweenScore = 0.7f;
        scoring.TimeDelayAfterLastRequirement = 1.4f;

        var panel = UiKit.Stretch("Scoring Panel", canvas);
        var card = art.CardAt(panel, "Scoring Card", 40, 60, 1000, cardHeight);
        UiKit.RichLabelAt(card, "<b>RESULTS</b>", 96, TextAnchor.MiddleCenter, accent, 0, cardHeight - 140, 1000, 120);
        UiKit.RichLabelAt(card, "for " + client, 48, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, cardHeight - 200, 1000, 66);

        var list = UiKit.Node(card, "Checklist");
        UiKit.Place(list, 60, 310, 880, cardHeight - 520);
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = rowSpacing;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        scoring.RequirementChecklistViewRoot = list;

        var moneyText = UiKit.RichLabelAt(card, "0/0$", 92, TextAnchor.MiddleCenter, AgencyArt.Ink, 0, 180, 1000, 120, "Money");
        moneyText.FontStyle = FontStyle.Bold;
        scoring.PercentageText = moneyText;
        scoring.OnCorrect.Bind(moneyText.SceneObject.AddComponent<AgencyPunch>().Punch);
        scoring.OnCorrect.Bind(AgencyCues.On(stageObject, AgencyCues.Correct).Play);
        scoring.OnIncorrect.Bind(AgencyCues.On(stageObject, AgencyCues.Incorrect).Play);
        scoring.PercentageSlider = art.BarAt(card, "Money Bar", 70, 80, 860, 76, AgencyArt.Lime);

        scoring.OnStart.Bind(panel.SceneObject.SetActive, true);
        scoring.OnStart.Bind(scoring.StartScoring);
        scoring.OnScoringFinished.Bind(scoring.CustomEnd);
        panel.SceneObject.SetActive(false);
        return scoring;
    }

    // ---------------------------------------------------------------- a minigame's head-up display

    /// <summary>The parts of a minigame's head-up panel: a title card with the instruction and the count, and the
    /// continue button at the bottom (its holder is what the minigame's view shows and hides).</summary>
    public sealed record MinigameHud(RectTransform Holder, RectTransform Panel, RichText Count, SceneObject ContinueHolder, Button Continue);

    /// <summary>An always-active holder on the job's canvas (the minigame's view goes on it, so it has started
    /// before the minigame does) with the panel that shows while the stage runs.</summary>
    public MinigameHud Hud(RectTransform canvas, string title, string hint, Color accent)
    {
        var holder = UiKit.Stretch(title + " HUD", canvas);
        var panel = UiKit.Stretch("Minigame Panel", holder);
        var card = Art.CardAt(panel, "Minigame Card", 60, 1330, 960, 170);
        var titleText = UiKit.RichLabelAt(card, "<b>" + title + "</b>", 56, TextAnchor.MiddleLeft, accent, 40, 84, 640, 76, "Title");
        titleText.EnableWordWrapping = false;
        titleText.EnableAutoSizing = true;
        titleText.FontSizeMin = 36;
        titleText.FontSizeMax = 56;
        var hintText = UiKit.RichLabelAt(card, hint, 40, TextAnchor.MiddleLeft, AgencyArt.SoftInk, 40, 16, 660, 64, "Hint");
        hintText.EnableWordWrapping = false;
        hintText.EnableAutoSizing = true;
        hintText.FontSizeMin = 28;
        hintText.FontSizeMax = 40;
        var pill = UiKit.ImageAt(card, "Count Pill", 700, 30, 230, 110, Art.Pill, accent);
        pill.RaycastTarget = false;
        var count = UiKit.RichLabel(pill.RectTransform, "0 / 10", 58, TextAnchor.MiddleCenter, Color.White, "Count");
        count.FontStyle = FontStyle.Bold;
        UiKit.Stretch(count.RectTransform);
        var button = Art.ButtonAt(panel, "ContinueButton", "CONTINUE", 240, 70, 600, 170, AgencyArt.Lime, 80f);
        var continueHolder = button.SceneObject.Transform.Parent!.SceneObject;
        panel.SceneObject.SetActive(false);
        return new MinigameHud(holder, panel, count, continueHolder, button);
    }
}
