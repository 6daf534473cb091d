/*
 * Assembles the dialogue scene in one pass and leaves the play itself to the components it
 * creates. Build sets up light, camera, game flow and screens first, because the level list and
 * the pause screen are wired to those objects. Levels makes one DialogueLevelKit and has it build
 * the three templates, which share the kit's animator, animation and expression assets and report
 * to the same DialogueHud. Each template method creates a level root, a room and two characters,
 * then uses a Script to append steps to one list. Play runs down that list unless an answer or a
 * Next step names another target, so the order of the Script calls is part of each story.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The dialogue module played: three small scenes, each a level template with two mannequin characters, camera
/// viewpoints and a script of steps. Characters speak in a speech bubble, the camera glides between viewpoints, and
/// the answer the player picks (a click, or 1, 2 and 3) decides which branch runs, until a step wins or loses the
/// level. Esc or the pause button pauses. DIALOGUE_SCRIPT=win or DIALOGUE_SCRIPT=lose plays it by itself.
/// </summary>
[SceneEntry(92)]
public sealed class DialogueScene : SceneBuilder
{
    public const string SceneName = "dialogue";

    public override string Name => SceneName;
    public override string Description => "Dialogue levels: two characters talk in a speech bubble while the camera glides between viewpoints; pick the answer (click, or 1, 2, 3) and the right words win the level, the wrong ones lose it";

    /// <summary>
    /// Used for both the render settings and the main camera in Build, so the two backgrounds stay
    /// the same colour when it is changed here.
    /// </summary>
    public static readonly Color Sky = new(0.16f, 0.15f, 0.24f);

    public override void Build(Scene scene)
    {
        RenderSettings.SkyColor = Sky;
        RenderSettings.AmbientLight = new Color(0.5f, 0.48f, 0.52f);
        var camera = SceneKit.MainCamera(Sky, new Vector3(0f, 1.6f, 4f), new Vector3(0f, 1.2f, 0f));
        camera.FieldOfView = 58f;
        camera.FarClipPlane = 60f;
        var dialogueCamera = camera.SceneObject.AddComponent<SimulationCamera>();
        SceneKit.Sun(new Vector3(42f, 150f, 0f), 1.05f);

        // The flow has to exist before the screens, the level list and the pause state, since each
        // of them is built from it or stored in it.
        var flow = GameFlowKit.Build("Dialogue", camera, startPlaying: false);
        var screens = LevelScreens.Build(flow, "Small Talk",
            "Three scenes, three conversations.\nPick what you say: click an answer,\nor press 1, 2 or 3.\nThe right words win the level.",
            new Color(1f, 0.62f, 0.45f), progressBar: false);
        // Made before the levels because every template keeps a reference to this one HUD for its
        // result lines; it gets the screens at once, so it is complete before it is handed on.
        var hud = new SceneObject("Dialogue HUD").AddComponent<DialogueHud>();
        hud.Screens = screens;
        // The level's number and title on a dark strip across the top, readable over any wall.
        var hudRoot = screens.Level.Transform.Parent!;
        var strip = UiKit.Panel("Top Strip", hudRoot, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1080f, 140f), new Color(0.05f, 0.04f, 0.1f, 0.55f));
        // The strip is only a backdrop, so it must not catch clicks meant for the buttons near it.
        strip.RaycastTarget = false;
        // Siblings are drawn in order, so being first puts the strip behind the level label and
        // the rest of the head-up line; left last, it would darken them.
        strip.Transform.SetAsFirstSibling();
        screens.Level.RectTransform.SizeDelta = new Vector2(820f, 80f);
        // The offset of -70 is half the strip's height of 140, which centres the label vertically
        // on the strip; the pause button uses the same -70.
        screens.Level.RectTransform.AnchoredPosition = new Vector2(450f, -70f);

        var views = DialogueViews.Build();
        var main = new SceneObject("Dialogue Levels").AddComponent<SimulationMainController>();
        flow.Add(dialogueCamera, views.Controller, main);
        // The templates are built here, during Build, not when a level starts: the flow receives a
        // finished list of three.
        flow.Levels.LevelDataManager = Levels(hud);
        new SceneObject("Answer Keys").AddComponent<DialogueAnswerKeys>();
        // Runs after the screens are built, because the pause button is hung beside the level
        // label.
        PauseScreens(flow, screens);

        // Requested both decides whether autoplay exists at all and yields the ending to aim for,
        // so win is read only when it returns true.
        if (DialogueAutoplay.Requested(out bool win)) new SceneObject("Autoplay").AddComponent<DialogueAutoplay>().Win = win;
    }

    /// <summary>
    /// Wraps each template in a level asset named after it and collects them in one list. The order
    /// of the array is the order of the levels; a new level needs a kit method and an entry here.
    /// </summary>
    private static LevelDataManager Levels(DialogueHud hud)
    {
        // One kit for all three templates: a kit per level would build the animator and every
        // animation and expression asset again.
        var kit = new DialogueLevelKit(hud);
        var data = DataAsset.Create<LevelDataManager>("Dialogue Levels");
        foreach (var template in new[] { kit.TeaTime(), kit.Interview(), kit.Birthday() })
        {
            var level = DataAsset.Create<LevelDataTemplateSO>(template.Name);
            level.LevelData.Template = template;
            data.LevelData.Add(level);
        }
        return data;
    }

    // The pause button on the head-up line and the pause card with Resume and Menu; Esc pauses too.
    private static void PauseScreens(GameFlowKit.Flow flow, LevelScreens.Screens screens)
    {
        // One component handles all three buttons: Pause on the head-up line, Resume and GoToMenu
        // on the card.
        var pause = new SceneObject("Pause").AddComponent<DialoguePause>();
        var hudRoot = screens.Level.Transform.Parent!;
        var button = UiKit.Button("Pause Button", hudRoot, new Vector2(1f, 1f), new Vector2(-110f, -70f), new Vector2(130f, 100f), "II", new Color(0f, 0f, 0f, 0.4f));
        button.OnClick.Bind(pause.Pause);

        var canvas = UiKit.Canvas("Pause Screen", 11);
        // Everything on the pause screen is a child of this stretched panel, so switching this
        // single object shows or hides the dimming, the card and the buttons together. The dimming
        // image sits on the panel itself and the card is added before the title and the buttons,
        // which keeps the card behind them.
        var panel = UiKit.Stretch("Paused", canvas.Transform).SceneObject;
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0.03f, 0.03f, 0.08f, 0.55f);
        UiKit.Panel("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(800f, 560f), new Color(0.1f, 0.1f, 0.18f, 0.95f));
        UiKit.Label("Title", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 170f), new Vector2(760f, 120f), "Paused", 84f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiKit.Button("Resume", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(520f, 130f), "Resume", new Color(0.2f, 0.65f, 0.35f)).OnClick.Bind(pause.Resume);
        UiKit.Button("Menu", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(520f, 130f), "Menu", new Color(0.5f, 0.35f, 0.7f)).OnClick.Bind(pause.GoToMenu);
        // The paused state holds the panel and activates it, so no other code here has to show it.
        // It is switched off just below, once it is complete, so that the scene does not open with
        // the pause card on screen.
        flow.State<GameStatePaused>().ObjectToActivate = panel;
        panel.SetActive(false);
        new SceneObject("Back Key").AddComponent<BackKey>();
    }
}

/// <summary>Builds the dialogue scene's level templates: the set, the two characters, the viewpoints and the script.</summary>
internal sealed class DialogueLevelKit
{
    /// <summary>
    /// Ties a script to its entry point: the first camera step of each level carries this id and
    /// the sequencer in Script looks for it. A level whose steps lack it would have no step to
    /// start from.
    /// </summary>
    public const string StartID = "Start";

    private readonly DialogueHud _hud;
    /// <summary>
    /// Built by a field initialiser, which is why DialogueAnimator, Animation and Expression are
    /// static: C# does not let an initialiser call instance methods. The six characters of the
    /// three levels all get this same controller.
    /// </summary>
    private readonly AnimatorController _controller = DialogueAnimator();
    /// <summary>
    /// Each of these seven assets names one state of DialogueAnimator. Renaming a state there means
    /// changing the string here too, as the compiler cannot connect them.
    /// </summary>
    private readonly SimulationAnimationDataSO _idle = Animation("Idle", 0.2f);
    private readonly SimulationAnimationDataSO _talk = Animation("Talk", 0.1f);
    private readonly SimulationAnimationDataSO _wave = Animation("Wave", 0.15f);
    private readonly SimulationAnimationDataSO _nod = Animation("Nod", 0.1f);
    private readonly SimulationAnimationDataSO _shrug = Animation("Shrug", 0.1f);
    private readonly SimulationAnimationDataSO _think = Animation("Think", 0.15f);
    private readonly SimulationAnimationDataSO _happy = Animation("Happy", 0.15f);
    /// <summary>
    /// Without a weights callback the asset keeps its default weights, which serves as the resting
    /// face; the other expressions set only the shapes they need and leave the rest at their
    /// defaults.
    /// </summary>
    private readonly SimulationFacialExpressionDataSO _neutral = Expression("Neutral");
    private readonly SimulationFacialExpressionDataSO _smile = Expression("Smile", e => { e.Happy = 70f; e.Smirk = 20f; });
    private readonly SimulationFacialExpressionDataSO _joy = Expression("Joy", e => { e.SmileOpenMouth = 100f; e.Happy = 60f; });
    private readonly SimulationFacialExpressionDataSO _sad = Expression("Sad", e => { e.SadMouthClosed = 100f; e.EyeClosedL = 25f; e.EyeClosedR = 25f; });
    private readonly SimulationFacialExpressionDataSO _serious = Expression("Serious", e => { e.Serious = 90f; });
    private readonly SimulationFacialExpressionDataSO _angry = Expression("Angry", e => { e.SeriousAngry = 100f; e.AngryMouthOpen = 70f; });
    private readonly SimulationFacialExpressionDataSO _shock = Expression("Shock", e => { e.SadMouthOpen = 90f; e.Growl = 20f; });

    public DialogueLevelKit(DialogueHud hud) => _hud = hud;

    // The characters' animator: idle by default, a talking and a few gesture states that fall back to idle, and a
    // happy loop; every state runs at the speed "AnimationSpeed".
    private static AnimatorController DialogueAnimator()
    {
        var clips = new MannequinClips();
        var c = new AnimatorController("Dialogue Character");
        c.AddFloat("AnimationSpeed", 1f);
        var layer = c.AddLayer("Base Layer");
        var idle = State(layer, clips, "Idle", "Idle");
        // The only state besides idle with no transition back, so it holds until something else is
        // played. It is used just for the winning lines, where the character should stay cheerful
        // through the outro. Its clip name differs from the state name, hence the two separate
        // arguments of State.
        State(layer, clips, "Happy", "Idle_Happy");
        // Each gesture returns to idle by itself, so a Speak step only has to start it. The exit
        // time is set per state: Talk has 1.5 and Wave 2, so they run longer than Think, Nod and
        // Shrug with 1.
        foreach (var (name, back) in new[] { ("Talk", 1.5f), ("Wave", 2f), ("Think", 1f) })
            State(layer, clips, name, name).AddTransition(idle, true).WithExitTime(back).WithDuration(0.3f);
        foreach (var name in new[] { "Nod", "Shrug" })
            State(layer, clips, name, name).AddTransition(idle, true).WithExitTime(1f).WithDuration(0.2f);
        layer.DefaultState = idle;
        return c;
    }

    private static AnimatorState State(AnimatorControllerLayer layer, MannequinClips clips, string name, string clip)
    {
        var s = layer.AddState(name, clips.Get(clip));
        // The name must match the float added in DialogueAnimator, whose default of 1 leaves the
        // clips at normal speed.
        s.SpeedParameter = "AnimationSpeed";
        return s;
    }

    private static SimulationAnimationDataSO Animation(string state, float transition)
    {
        var a = DataAsset.Create<SimulationAnimationDataSO>(state + " Animation");
        a.Name = state;
        a.NormalizedTransitionDuration = transition;
        return a;
    }

    private static SimulationFacialExpressionDataSO Expression(string name, Action<SimulationFacialExpressionDataSO>? weights = null)
    {
        var e = DataAsset.Create<SimulationFacialExpressionDataSO>(name + " Expression");
        // Set before the callback runs, so an expression could choose its own duration; none does
        // at present, and all faces blend over 0.25.
        e.TransitionDuration = 0.25f;
        weights?.Invoke(e);
        return e;
    }

    // ---------------------------------------------------------------- levels

    public SceneObject TeaTime()
    {
        // The scope stays open until the method returns, so it covers the level root, the set, the
        // characters and the script. It has to be opened before the first object is created; the
        // other two level methods do the same.
        using var scope = Runtime.Require().BeginTemplateBuild();
        var level = Level("Tea Time", "Ann pours you her best tea.", "Ann drinks both cups alone.", out var root);
        var set = Room(root, new Color(0.93f, 0.84f, 0.7f), new Color(0.55f, 0.36f, 0.24f), new Color(0.48f, 0.31f, 0.2f));
        Prop(PrimitiveType.Cylinder, "Table", set, new Vector3(0f, 0.37f, 0.05f), new Vector3(0.75f, 0.37f, 0.75f), new Color(0.96f, 0.96f, 0.94f));
        Prop(PrimitiveType.Cylinder, "Table Top", set, new Vector3(0f, 0.75f, 0.05f), new Vector3(0.95f, 0.02f, 0.95f), new Color(0.82f, 0.3f, 0.3f));
        Prop(PrimitiveType.Sphere, "Teapot", set, new Vector3(0.05f, 0.86f, -0.05f), new Vector3(0.22f, 0.18f, 0.22f), new Color(0.3f, 0.55f, 0.85f));
        Prop(PrimitiveType.Cylinder, "Teapot Lid", set, new Vector3(0.05f, 0.96f, -0.05f), new Vector3(0.08f, 0.02f, 0.08f), new Color(0.3f, 0.55f, 0.85f));
        Prop(PrimitiveType.Cylinder, "Cup A", set, new Vector3(-0.25f, 0.8f, 0.12f), new Vector3(0.08f, 0.045f, 0.08f), Color.White);
        Prop(PrimitiveType.Cylinder, "Cup B", set, new Vector3(0.27f, 0.8f, 0.1f), new Vector3(0.08f, 0.045f, 0.08f), Color.White);
        Window(set, new Vector3(-0.2f, 1.75f, -2.45f));
        var ann = Character(root, "Ann", new Color(0.86f, 0.3f, 0.36f), new Color(0.78f, 0.12f, 0.22f), new Vector3(-0.62f, 0f, 0.05f), 62f, _smile);
        var ben = Character(root, "Ben", new Color(0.3f, 0.5f, 0.86f), new Color(0.12f, 0.3f, 0.72f), new Vector3(0.62f, 0f, 0.05f), -62f, _neutral);

        var s = new Script(root, level);
        // The opening shot has no previous camera and a duration of 0, so it is a cut and not a
        // glide, and it carries the id at which the script starts.
        var wide = s.Camera("Cam Wide", Wide(), null, 0f, 1.2f, StartID);
        var onAnn = s.Camera("Cam Ann", OnLeft(), wide, 1.4f, 1.5f);
        s.Speak("Ann Hello", ann, "Ben! Come in, sit down.", _wave, _joy);
        var onBen = s.Camera("Cam Ben", OnRight(), onAnn, 1.1f, 1.1f);
        s.Speak("Ben Thanks", ben, "Thanks, Ann. Something smells good!", _talk, _smile);
        s.Camera("Cam Ann Again", OnLeft(), onBen, 1.1f, 1.1f);
        s.Speak("Ann Offer", ann, "I just made tea. Would you like a cup?", _talk, _smile);
        // The step is created here to take its place in the list, but its answers are filled in at
        // the end of the method, because the steps they lead to do not exist yet.
        var choice = s.Choice("Tea?");
        // The two branches lie one after the other in the list. A wrong answer runs Ann Sad, Lose,
        // After Loss and then jumps to Cam Outro; a right one enters at Ann Glad, runs Win and
        // reaches Cam Outro simply by going on.
        var no = s.Speak("Ann Sad", ann, "Oh... I made it just for you.", _shrug, _sad);
        s.End("Lose", false);
        // Without this jump the losing branch would run on into Ann Glad and the Win step.
        var toOutro = s.Next("After Loss");
        var yes = s.Speak("Ann Glad", ann, "Lovely! Milk and sugar?", _happy, _joy);
        s.End("Win", true);
        // Both endings meet here. The glide starts from onAnn, although Cam Ann Again was the last
        // shot, because both use the OnLeft pose and so give the same starting point.
        var outro = s.Camera("Cam Outro", Wide(), onAnn, 2.5f, 3f);
        toOutro._nextEffect = outro;
        choice._choices = new[]
        {
            Answer("Yes, please! I love tea.", SimulationChoiceData.ResponseType.Correct, yes),
            Answer("No. I never drink that stuff.", SimulationChoiceData.ResponseType.Incorrect, no),
        };
        return level;
    }

    public SceneObject Interview()
    {
        using var scope = Runtime.Require().BeginTemplateBuild();
        var level = Level("The Interview", "Ms. Gray offers you the job.", "No job. Not even the coffee.", out var root);
        var set = Room(root, new Color(0.72f, 0.78f, 0.84f), new Color(0.35f, 0.38f, 0.45f), new Color(0.31f, 0.34f, 0.4f));
        Prop(PrimitiveType.Cube, "Desk", set, new Vector3(0f, 0.38f, 0.05f), new Vector3(0.8f, 0.76f, 0.7f), new Color(0.45f, 0.3f, 0.2f));
        Prop(PrimitiveType.Cube, "Monitor", set, new Vector3(-0.18f, 0.98f, -0.15f), new Vector3(0.34f, 0.24f, 0.03f), new Color(0.12f, 0.12f, 0.15f));
        Prop(PrimitiveType.Cube, "Papers", set, new Vector3(0.2f, 0.775f, 0.15f), new Vector3(0.2f, 0.01f, 0.26f), Color.White);
        Prop(PrimitiveType.Cylinder, "Pot", set, new Vector3(-2.6f, 0.25f, -2.05f), new Vector3(0.36f, 0.25f, 0.36f), new Color(0.85f, 0.5f, 0.3f));
        Prop(PrimitiveType.Sphere, "Plant", set, new Vector3(-2.6f, 0.9f, -2.05f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.25f, 0.6f, 0.3f));
        Window(set, new Vector3(0.9f, 1.75f, -2.45f));
        var gray = Character(root, "Ms. Gray", new Color(0.45f, 0.45f, 0.52f), new Color(0.3f, 0.3f, 0.4f), new Vector3(-0.62f, 0f, 0.05f), 62f, _serious);
        var sam = Character(root, "Sam", new Color(0.95f, 0.7f, 0.25f), new Color(0.75f, 0.45f, 0.05f), new Vector3(0.62f, 0f, 0.05f), -62f, _neutral);

        var s = new Script(root, level);
        var wide = s.Camera("Cam Wide", Wide(), null, 0f, 1.2f, StartID);
        var onGray = s.Camera("Cam Gray", OnLeft(), wide, 1.4f, 1.5f);
        s.Speak("Gray Welcome", gray, "Welcome, Sam. Please, take a seat.", _talk, _serious);
        var onSam = s.Camera("Cam Sam", OnRight(), onGray, 1.1f, 1.1f);
        s.Speak("Sam Thanks", sam, "Thank you for having me!", _nod, _smile);
        s.Camera("Cam Gray Again", OnLeft(), onSam, 1.1f, 1.1f);
        // Kept in a variable because one answer leads back to it. That answer replays this line,
        // and the choice that follows it in the list then comes up again, as often as the player
        // picks it. No camera step lies between, so the view stays on Ms. Gray.
        var question = s.Speak("Gray Question", gray, "So... why do you want to work here?", _think, _serious);
        var choice = s.Choice("Why?");
        var no = s.Speak("Gray Cold", gray, "I see. We will call you. Maybe.", _shrug, _angry);
        s.End("Lose", false);
        // Skips the warm reply and the Win step, which stand between the losing branch and the
        // outro.
        var toOutro = s.Next("After Loss");
        var yes = s.Speak("Gray Warm", gray, "That is what I like to hear! When can you start?", _happy, _joy);
        s.End("Win", true);
        var outro = s.Camera("Cam Outro", Wide(), onGray, 2.5f, 3f);
        toOutro._nextEffect = outro;
        choice._choices = new[]
        {
            Answer("I love what this studio makes.", SimulationChoiceData.ResponseType.Correct, yes),
            Answer("Sorry, could you say that again?", SimulationChoiceData.ResponseType.NotSpecified, question),
            Answer("Honestly? The free coffee.", SimulationChoiceData.ResponseType.Incorrect, no),
        };
        return level;
    }

    public SceneObject Birthday()
    {
        using var scope = Runtime.Require().BeginTemplateBuild();
        var level = Level("The Surprise", "Zoe's party will be perfect.", "Mia plans it without you.", out var root);
        var set = Room(root, new Color(0.55f, 0.8f, 0.78f), new Color(0.62f, 0.45f, 0.35f), new Color(0.57f, 0.41f, 0.32f));
        Prop(PrimitiveType.Cube, "Sofa", set, new Vector3(0f, 0.22f, -1.5f), new Vector3(2.2f, 0.44f, 0.8f), new Color(0.86f, 0.45f, 0.3f));
        Prop(PrimitiveType.Cube, "Sofa Back", set, new Vector3(0f, 0.6f, -1.85f), new Vector3(2.2f, 0.6f, 0.2f), new Color(0.8f, 0.4f, 0.27f));
        var balloon = new[] { new Color(1f, 0.4f, 0.5f), new Color(1f, 0.85f, 0.3f), new Color(0.5f, 0.6f, 1f), new Color(0.5f, 0.9f, 0.55f) };
        // Spaces the balloons 1.05 apart and raises every second one by 0.2: they hang at x =
        // -1.6, -0.55, 0.5 and 1.55 with heights 2.05, 2.25, 2.05 and 2.25. A fifth colour would
        // land at x = 2.6, still inside the side wall.
        for (int i = 0; i < balloon.Length; i++)
            Prop(PrimitiveType.Sphere, "Balloon " + (i + 1), set, new Vector3(-1.6f + i * 1.05f, 2.05f + 0.2f * (i % 2), -2.2f), new Vector3(0.34f, 0.42f, 0.34f), balloon[i]);
        Prop(PrimitiveType.Cube, "Gift", set, new Vector3(0.05f, 0.15f, 0.25f), new Vector3(0.3f, 0.3f, 0.3f), new Color(0.6f, 0.3f, 0.85f));
        // Slightly larger than the gift, 0.31 against 0.3, and raised by 0.001, so its faces lie
        // just outside the box and do not flicker against it.
        Prop(PrimitiveType.Cube, "Ribbon", set, new Vector3(0.05f, 0.151f, 0.25f), new Vector3(0.31f, 0.31f, 0.07f), new Color(1f, 0.85f, 0.3f));
        var mia = Character(root, "Mia", new Color(0.62f, 0.35f, 0.8f), new Color(0.5f, 0.16f, 0.66f), new Vector3(-0.62f, 0f, 0.05f), 62f, _smile);
        var leo = Character(root, "Leo", new Color(0.3f, 0.7f, 0.45f), new Color(0.1f, 0.5f, 0.25f), new Vector3(0.62f, 0f, 0.05f), -62f, _neutral);

        var s = new Script(root, level);
        var wide = s.Camera("Cam Wide", Wide(), null, 0f, 1.2f, StartID);
        var onMia = s.Camera("Cam Mia", OnLeft(), wide, 1.4f, 1.5f);
        s.Speak("Mia News", mia, "Leo! Tomorrow is Zoe's birthday.", _wave, _joy);
        s.Speak("Mia Idea", mia, "Should we throw her a surprise party?", _talk, _smile);
        // The first of two choices. The right answer leads on through Leo's reply to the second
        // choice, so this level is won only by two right answers, while a wrong one at either
        // point loses it.
        var first = s.Choice("Party?");
        var onLeo = s.Camera("Cam Leo", OnRight(), onMia, 1.1f, 1.1f);
        s.Speak("Leo Yes", leo, "Yes! She will love it.", _nod, _joy);
        var back = s.Camera("Cam Mia Again", OnLeft(), onLeo, 1.1f, 1.1f);
        s.Speak("Mia Cake", mia, "Great! Can you bring the cake?", _talk, _smile);
        var second = s.Choice("Cake?");
        var noParty = s.Speak("Mia Hurt", mia, "Wow. Remind me not to invite you.", _shrug, _angry);
        // Kept in a variable because two branches share this ending: Mia Hurt runs straight into
        // it, and Mia Shocked comes back to it through To Loss.
        var lose = s.End("Lose", false);
        var toOutro = s.Next("After Loss");
        var noCake = s.Speak("Mia Shocked", mia, "A salad? For a birthday?!", _shrug, _shock);
        // Jumps backwards in the list. After the salad answer the path is Mia Shocked, To Loss,
        // Lose, After Loss, Cam Outro; without the jump it would run on into Mia Thrilled and the
        // win.
        var toLose = s.Next("To Loss");
        toLose._nextEffect = lose;
        var yes = s.Speak("Mia Thrilled", mia, "Chocolate! Her favourite. Best party ever!", _happy, _joy);
        s.End("Win", true);
        // Glides from back, the later shot of Mia. A player who refuses the party never reaches
        // that shot, but the one they are left on, Cam Mia, has the same OnLeft pose, so the
        // starting point fits them too.
        var outro = s.Camera("Cam Outro", Wide(), back, 2.5f, 3f);
        toOutro._nextEffect = outro;
        first._choices = new[]
        {
            Answer("Yes! Zoe would love that.", SimulationChoiceData.ResponseType.Correct, onLeo),
            Answer("Nah, birthdays are boring.", SimulationChoiceData.ResponseType.Incorrect, noParty),
        };
        second._choices = new[]
        {
            Answer("Sure, a chocolate one!", SimulationChoiceData.ResponseType.Correct, yes),
            Answer("I will bring a salad instead.", SimulationChoiceData.ResponseType.Incorrect, noCake),
        };
        return level;
    }

    /// <summary>
    /// The branch is carried by next and is independent of response, so the two have to be chosen
    /// to agree: a Correct answer should lead into the branch with the winning step.
    /// </summary>
    private static SimulationChoiceData Answer(string text, SimulationChoiceData.ResponseType response, SequenceEffectBase next) =>
        new(text, response) { NextEffect = next };

    // ---------------------------------------------------------------- viewpoints

    // The characters stand at x = -0.62 (left, facing right) and x = 0.62 (right, facing left), both turned a little
    // towards +z, where the camera is.
    private static (Vector3 Position, Vector3 LookAt) Wide() => (new Vector3(0f, 1.75f, 3.8f), new Vector3(0f, 1.3f, 0f));

    /// <summary>
    /// Looks at the left character from the right of centre. Ann, at x = -0.62 with a yaw of 62,
    /// has this camera about 33 degrees from +z, so it sees her some 29 degrees off her face;
    /// straight in front of the set at her own x it would be 62 degrees off. OnRight is the mirror
    /// image, so a change to one belongs in both.
    /// </summary>
    private static (Vector3 Position, Vector3 LookAt) OnLeft() => (new Vector3(0.5f, 1.76f, 1.8f), new Vector3(-0.55f, 1.5f, 0.05f));

    private static (Vector3 Position, Vector3 LookAt) OnRight() => (new Vector3(-0.5f, 1.76f, 1.8f), new Vector3(0.55f, 1.5f, 0.05f));

    // ---------------------------------------------------------------- set pieces

    private SceneObject Level(string title, string winLine, string lossLine, out Transform root)
    {
        // The controller and the info component sit on the level root, and root is handed out so
        // that the set, the characters and the script can be placed below it and belong to the
        // same template.
        var level = new SceneObject(title);
        root = level.Transform;
        var controller = level.AddComponent<SimulationLevelController>();
        var info = level.AddComponent<DialogueLevelInfo>();
        info.Hud = _hud;
        info.Title = title;
        info.WinLine = winLine;
        info.LossLine = lossLine;
        // The controller's two events lead to the info component, which holds the lines and the
        // HUD. This is how an ending picks between winLine and lossLine.
        controller._onLevelSuccess.Bind(info.ShowWin);
        controller._onLevelFail.Bind(info.ShowLoss);
        return level;
    }

    // Floor, back wall and side walls around the characters, open towards the camera.
    private static Transform Room(Transform root, Color wall, Color floorA, Color floorB)
    {
        // An empty parent for the room, returned so that each level can add its furniture to it.
        var set = new SceneObject("Set").Transform;
        set.SetParent(root, false);
        var floor = SceneKit.CheckerGround(floorA, floorB, new Vector2(6f, 6f), new Vector3(0.8f, 1f, 0.8f));
        floor.Transform.SetParent(set, false);
        floor.Transform.Position = new Vector3(0f, 0f, 1f);
        var wallMaterial = SceneKit.Lit(wall, "Wall");
        Wall("Back Wall", set, wallMaterial, new Vector3(0f, 3f, -2.6f), new Vector3(8f, 6f, 0.2f));
        // Centred at z = 1 and 7.4 long, the side walls run from z = -2.7 to 4.7. That is beyond
        // the wide camera at z = 3.8, so their front edges stay out of view; a viewpoint further
        // back could show them.
        Wall("Left Wall", set, wallMaterial, new Vector3(-3.2f, 3f, 1f), new Vector3(0.2f, 6f, 7.4f));
        Wall("Right Wall", set, wallMaterial, new Vector3(3.2f, 3f, 1f), new Vector3(0.2f, 6f, 7.4f));
        // The wall colour at 80 percent, so the skirting follows whatever colour the level picks:
        // a red of 0.93 becomes 0.744.
        var trim = SceneKit.Lit(new Color(wall.R * 0.8f, wall.G * 0.8f, wall.B * 0.8f), "Trim");
        // The back wall's front face is at z = -2.5. The trim reaches from -2.51 to -2.45, so it
        // is sunk a little into the wall and stands out by 0.05.
        Wall("Back Trim", set, trim, new Vector3(0f, 0.08f, -2.48f), new Vector3(8f, 0.16f, 0.06f));
        return set;
    }

    private static void Wall(string name, Transform set, Material material, Vector3 position, Vector3 scale) =>
        RunnerParts.Visual(PrimitiveType.Cube, name, material, set, position, scale);

    private static void Window(Transform set, Vector3 centre)
    {
        Prop(PrimitiveType.Cube, "Window Frame", set, centre, new Vector3(1.3f, 0.95f, 0.05f), new Color(0.95f, 0.95f, 0.92f));
        // Frame, pane and bar are stacked towards the camera so that no two front faces coincide:
        // with a centre at z = -2.45 they end at -2.425, -2.415 and -2.40.
        Prop(PrimitiveType.Cube, "Window", set, centre + new Vector3(0f, 0f, 0.02f), new Vector3(1.16f, 0.81f, 0.03f), new Color(0.55f, 0.78f, 0.98f));
        Prop(PrimitiveType.Cube, "Window Bar", set, centre + new Vector3(0f, 0f, 0.04f), new Vector3(0.04f, 0.81f, 0.02f), new Color(0.95f, 0.95f, 0.92f));
    }

    /// <summary>
    /// Makes a separate material for every prop, named after it, whereas the walls of a room share
    /// one that is passed in.
    /// </summary>
    private static void Prop(PrimitiveType type, string name, Transform set, Vector3 position, Vector3 scale, Color color) =>
        RunnerParts.Visual(type, name, SceneKit.Lit(color, name), set, position, scale);

    // A character: the mannequin with the dialogue animator, its handler driving the face's blend shapes.
    private SimulationCharacter Character(Transform root, string name, Color tint, Color speech, Vector3 position, float yaw,
        SimulationFacialExpressionDataSO face)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root, false);
        o.Transform.Position = position;
        // A yaw of 90 or -90 would turn the two squarely towards each other. The levels pass 62
        // and -62, which opens each by 28 degrees towards the camera.
        o.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var model = Mannequin.Create(name + " Model", tint, _controller);
        model.Transform.SetParent(o.Transform, false);
        var handler = model.AddComponent<SimulationCharacterAnimatorHandler>();
        // The face is looked up by path inside the mannequin, so FacePath has to match the model's
        // hierarchy; if nothing is found there, building the level throws here.
        handler._meshWithBlendShapes = model.Transform.Find(Mannequin.FacePath)!.SceneObject.GetComponent<BlendShapeRenderer>();
        var character = o.AddComponent<SimulationCharacter>();
        character._displayName = name;
        character._speechColor = speech;
        // Idle is the default for everybody, while the resting face is chosen per character by the
        // level.
        character._defaultAnimation = _idle;
        character._defaultFacialExpression = face;
        return character;
    }

    /// <summary>Adds the steps of one level's script in order, each on its own object below the script's composite.</summary>
    private sealed class Script
    {
        private readonly CompositeEffect _composite;

        public Script(Transform root, SceneObject level)
        {
            var o = new SceneObject("Script");
            o.Transform.SetParent(root, false);
            _composite = o.AddComponent<CompositeEffect>();
            _composite._showLog = false;
            // Nothing else sets the script up: the sequencer only jumps into it.
            _composite._setupInEnable = true;
            // The sequencer sits on the level object and the composite on a child, joined by this
            // reference and the start id.
            var sequencer = level.AddComponent<GoToSequenceStepIDEffect>();
            sequencer._compositeEffect = _composite;
            sequencer._sequenceEffectStepID = StartID;
        }

        /// <summary>
        /// All steps are made here. Adding to the list fixes the step's place in the story, so
        /// calling a Script method earlier or later changes what plays, not just the hierarchy.
        /// </summary>
        private T Step<T>(string name, string id = "") where T : SequenceEffectBase, new()
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(_composite.Transform, false);
            var step = o.AddComponent<T>();
            step._id = id;
            _composite._sequenceEffectList.Add(step);
            return step;
        }

        /// <summary>
        /// The step's own transform is the viewpoint. In all the calls here delay is at least as
        /// long as duration, 1.5 against 1.4 for example, so that the glide has time to finish
        /// before the next line.
        /// </summary>
        public SimulationSequenceCameraEffect Camera(string name, (Vector3 Position, Vector3 LookAt) view, SimulationSequenceCameraEffect? previous,
            float duration, float delay, string id = "")
        {
            var step = Step<SimulationSequenceCameraEffect>(name, id);
            step.Transform.Position = view.Position;
            // Must come after the position is set, since the rotation is worked out from where the
            // step stands.
            step.Transform.LookAt(view.LookAt);
            // The glide starts from this step's pose and not from whatever the camera shows, so it
            // has to match the shot before it on every branch that leads here; a different pose
            // would make the view jump.
            step._prevCamera = previous;
            step._duration = duration;
            step._delayNext = delay;
            return step;
        }

        public SimulationSequenceSpeakEffect Speak(string name, SimulationCharacter character, string text,
            SimulationAnimationDataSO animation, SimulationFacialExpressionDataSO face)
        {
            var step = Step<SimulationSequenceSpeakEffect>(name);
            step._character = character;
            step._speechText = text;
            step._animation = animation;
            step._facialExpression = face;
            // The same pause follows every line, whatever its length; a line that needs another
            // has to change it on the returned step.
            step._delayNext = 1.2f;
            return step;
        }

        public SimulationSequenceChoiceEffect Choice(string name) => Step<SimulationSequenceChoiceEffect>(name);

        /// <summary>
        /// Returned without a target; the caller must set _nextEffect once the step to jump to
        /// exists.
        /// </summary>
        public SimulationSequenceNextEffect Next(string name) => Step<SimulationSequenceNextEffect>(name);

        /// <summary>
        /// Ends the level but not the script: each level still goes on to its outro shot
        /// afterwards.
        /// </summary>
        public SimulationSequenceEndLevelEffect End(string name, bool win)
        {
            var step = Step<SimulationSequenceEndLevelEffect>(name);
            step._win = win;
            return step;
        }
    }
}
