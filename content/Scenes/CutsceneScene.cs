/*
 * Builds the whole cut-scene from code and then lets it play. Build sets up the ID registries
 * first, then the set and the interface, and last one CompositeEffect whose child objects are the
 * steps in playing order. Steps reach texts, the picture, the dancer and the panels by string IDs,
 * so an ID must read the same where it is given and where it is used. CutsceneDirector.Start runs
 * the chain; a choice jumps to a nested ending chain, which jumps on to the shared finale.
 * CutsceneDemoDriver can stand in for the user's two clicks.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// A cut-scene played as one chain of sequence steps: the camera glides to a second pose, an info card
/// fades in with a filling bar, texts and a picture change by ID, the sun warms, the pool's water scrolls,
/// the mannequin cross-fades into a dance while a step waits for that state, a speech bubble types its line
/// (a click on it skips the typing, the tap button ends the wait), and a coloured three-way choice jumps
/// to one of three endings. R plays it again.
/// </summary>
[SceneEntry(61)]
public sealed class CutsceneScene : SceneBuilder
{
    public const string SceneName = "cutscene";

    public override string Name => SceneName;
    public override string Description => "A cut-scene as one step chain: camera, fades, texts by ID, light, water, a dance, a typed bubble and a three-way choice (R restarts)";

    private static readonly Color Ink = new(0.16f, 0.12f, 0.3f);
    private static readonly Color Warm = new(1f, 0.78f, 0.52f);
    private static readonly Color Neutral = new(0.45f, 0.38f, 0.85f);

    /// <summary>
    /// Data for one ending. Id is the step ID that the choice jumps to, while Choice is the
    /// button's label and also goes into object names. Dance has to be a state of the mannequin's
    /// animator.
    /// </summary>
    private sealed record Ending(string Id, string Choice, string Title, string Caption, string Dance, Color Light,
        Vector3 Camera, Vector3 LookAt, Sprite Icon);

    public override void Build(Scene scene)
    {
        var sky = new Color(0.18f, 0.2f, 0.34f);
        RenderSettings.SkyColor = sky;
        RenderSettings.AmbientLight = new Color(0.42f, 0.42f, 0.5f);
        // Both poses are empty objects used only for their transforms. The camera is created at
        // the wide pose's position with the same look-at point, so the glide starts without a
        // jump.
        var poseWide = Pose("Camera Pose Wide", new Vector3(0f, 4.6f, 11.5f), new Vector3(0f, 0.8f, 0f));
        var poseClose = Pose("Camera Pose Close", new Vector3(1.3f, 2.2f, 5.2f), new Vector3(0f, 1.3f, 0f));
        var camera = SceneKit.MainCamera(sky, poseWide.Position, new Vector3(0f, 0.8f, 0f));
        camera.FieldOfView = 50f;

        // These controllers exist before the first object with an ID is made. Keep them at the top
        // when adding things that carry IDs.
        var registries = new SceneObject("Registries");
        registries.AddComponent<ProxyIDEffectController>();
        registries.AddComponent<TextIDMainController>();
        registries.AddComponent<UIImageIDMainController>();
        registries.AddComponent<LightIDController>();
        registries.AddComponent<AnimatorIDMainController>();
        registries.AddComponent<ButtonIDController>();
        // The camera steps name no camera of their own; they move the one set here, through their
        // _useCameraManagerTransformAsTarget flag.
        registries.AddComponent<CameraManager>().Camera = camera;

        // The set: a stage, a pool of scrolling water and the dancer.
        var sun = SceneKit.Sun(new Vector3(38f, 160f, 0f), 1.05f);
        // White is also the first key of the "Sun Warms" gradient, so the light does not jump in
        // colour when that step begins.
        sun.Color = Color.White;
        var sunID = sun.SceneObject.AddComponent<LightID>();
        sunID._id = "MainDirectionalLight";
        sunID.EditorReset();
        SceneKit.CheckerGround(new Color(0.3f, 0.32f, 0.42f), new Color(0.26f, 0.27f, 0.36f), new Vector2(6f, 6f), new Vector3(3f, 1f, 3f));
        SceneKit.Primitive(PrimitiveType.Cylinder, "Stage", SceneKit.Lit(new Color(0.85f, 0.42f, 0.55f), "Stage"), null,
            new Vector3(0f, 0.05f, 0f), new Vector3(3.2f, 0.05f, 3.2f));
        // The material is kept in a variable because the "Water Scrolls" step must move the very
        // instance the pool is drawn with.
        var water = new Material(Shader.Find("Standard")) { Name = "Water", MainTexture = WaterTexture() };
        water.MainTextureScale = new Vector2(3f, 1.5f);
        SceneKit.Primitive(PrimitiveType.Plane, "Pool", water, null, new Vector3(0f, 0.02f, -4.2f), new Vector3(1.4f, 1f, 0.5f));
        var dancer = Mannequin.Create("Dancer", new Color(0.98f, 0.86f, 0.5f), MannequinController.Create());
        // The stage's centre is at y 0.05 and its base at 0, so its top is at 0.1, where the
        // dancer's feet belong.
        dancer.Transform.Position = new Vector3(0f, 0.1f, 0f);
        var dancerID = dancer.AddComponent<AnimatorID>();
        // The crossfade and wait steps look for this ID as their _characterID. The animator is
        // assigned by hand on the next line.
        dancerID._id = "Dancer";
        dancerID._animator = dancer.GetComponent<Animator>();

        // The interface.
        var canvas = (RectTransform)UiKit.Canvas("Cutscene Canvas").Transform;
        UiKit.EventSystem();
        var rounded = UiKit.RoundedSprite(64, 24, "Rounded");
        // The label starts empty and gets its words from the steps that write to "title". TextByID
        // hands back the label it was given, which is why the font style can be set in the same
        // statement.
        TextByID(UiKit.RichLabelAt(canvas, "", 84, TextAnchor.MiddleCenter, Color.White, 0, 1740, 1080, 130, "Title"), "title")
            .FontStyle = FontStyle.Bold;
        TextByID(UiKit.RichLabelAt(canvas, "", 42, TextAnchor.MiddleCenter, new Color(0.86f, 0.86f, 1f), 0, 1660, 1080, 80, "Hint"), "hint");

        var card = UiKit.ImageAt(canvas, "Info Card", 90, 1230, 900, 400, rounded, new Color(1f, 1f, 1f, 0.94f));
        card.RaycastTarget = false;
        var cardGroup = card.SceneObject.AddComponent<CanvasGroup>();
        // The card is active from the start but invisible; the "Card Fade" step raises this alpha.
        // Texts and pictures on it can therefore be changed at any time.
        cardGroup.Alpha = 0f;
        cardGroup.BlocksRaycasts = false;
        // A grey disc holds the place until the chain puts a star here, and later the icon of the
        // chosen ending, both through the ID "picture".
        var picture = UiKit.ImageAt(card.RectTransform, "Picture", 40, 130, 230, 230, Disc(new Color(0.7f, 0.7f, 0.78f)), Color.White);
        picture.RaycastTarget = false;
        var pictureID = picture.SceneObject.AddComponent<UIImageID>();
        pictureID._id = "picture";
        pictureID.EditorReset();
        var caption = TextByID(UiKit.RichLabelAt(card.RectTransform, "Getting the stage ready...", 44, TextAnchor.MiddleLeft, Ink, 300, 140, 570, 220, "Caption"), "caption");
        caption.EnableWordWrapping = true;
        UiKit.ImageAt(card.RectTransform, "Bar Back", 40, 40, 820, 56, rounded, new Color(0.85f, 0.84f, 0.93f)).RaycastTarget = false;
        // Same rectangle as "Bar Back" but created after it, so it is drawn on top. It starts at a
        // fill of 0 and the "Bar Fill" step widens it.
        var bar = UiKit.ImageAt(card.RectTransform, "Bar Fill", 40, 40, 820, 56, null, new Color(1f, 0.62f, 0.3f));
        bar.RaycastTarget = false;
        bar.Type = Image.ImageType.Filled;
        bar.FillMethod = Image.FillMethodType.Horizontal;
        bar.FillAmount = 0f;

        // Created before the bubble, because the bubble's button binds to SkipBubble. Its
        // Controller can only be set near the end of Build, once the chain exists; Start runs
        // after that.
        var director = new SceneObject("Director").AddComponent<CutsceneDirector>();
        var bubble = BuildBubble(canvas, rounded, director);
        var tap = BuildTapButton(canvas, rounded);
        // The order counts: it decides the button positions, the index marked as correct and the
        // number that CUTSCENE_DEMO picks.
        var endings = new[]
        {
            new Ending("party", "Dance party", "Dance Party!", "The crowd joins in and the lights go pink.", "Dance_2",
                new Color(1f, 0.45f, 0.8f), new Vector3(-1.1f, 1.7f, 3.9f), new Vector3(0f, 1.2f, 0f), Disc(new Color(1f, 0.45f, 0.8f))),
            new Ending("sunset", "Sunset show", "Sunset Show", "The sun sets over the pool: a perfect finish.", "Victory",
                new Color(1f, 0.5f, 0.22f), new Vector3(0f, 6.5f, 12.5f), new Vector3(0f, 0.4f, -2f), HalfSun()),
            new Ending("night", "Quiet night", "Quiet Night", "The lights dim to blue; one last slow dance.", "Dance_3",
                new Color(0.35f, 0.45f, 1f), new Vector3(2.6f, 1.3f, 5.2f), new Vector3(0f, 1.4f, 0f), Moon()),
        };
        var choices = BuildChoices(canvas, rounded, endings);

        // The show and hide chains of the bubble and the choice panel, found by their step IDs.
        var chains = new SceneObject("UI Chains");
        // The bubble sets its chains up itself; the panel's proxies do not, so its chains set up when enabled.
        PanelChain(chains, "ShowSpeechBubbleUI", bubble.Root, bubble.Group, true, 0.2f, false);
        PanelChain(chains, "HideSpeechBubbleUI", bubble.Root, bubble.Group, false, 0.2f, false);
        // The 0.3 seconds equal _showHideWaitTime in BuildChoices; change both together, or the
        // controller's wait and the visible fade drift apart.
        PanelChain(chains, "ShowEndings", choices.Panel, choices.Group, true, 0.3f, true);
        PanelChain(chains, "HideEndings", choices.Panel, choices.Group, false, 0.3f, true);
        // The choice controller holds proxies, not the chains themselves. Each proxy finds its
        // chain by ID, so these target names must equal the ones given to PanelChain above.
        choices.Canvas._showProxyList.Add(Proxy(chains, "Show Endings Proxy", "ShowEndings"));
        choices.Canvas._hideProxyList.Add(Proxy(chains, "Hide Endings Proxy", "HideEndings"));

        // The chain itself.
        var master = new SceneObject("Cutscene").AddComponent<CompositeEffect>();
        master._showLog = false;
        // Everything made with this transform as its parent becomes a step of the master chain, so
        // the order of the calls below is the order of the show.
        var m = master.Transform;
        SetText(m, "Set Title", "title", "Tonight at the Studio", "start");
        SetText(m, "Set Hint", "hint", "Click the bubble to skip its typing");
        var move = Step<TweenPositionRotationScaleEffect>(m, "Camera Glide");
        move._useCameraManagerTransformAsTarget = true;
        move._startTransform = poseWide;
        move._endTransform = poseClose;
        // The glide lasts 1.6 seconds but its custom delay is only 0.3, so the chain moves on to
        // the card while the camera is still travelling.
        move._duration = 1.6f;
        move._executionType = TweenPositionRotationScaleEffect.ExecutionType.UseCustomExecuteDelay;
        move._customExecuteDelay = 0.3f;
        var fade = Step<TweenCanvasGroupAlphaEffect>(m, "Card Fade");
        fade._canvasGroup = cardGroup;
        fade._duration = 0.4f;
        // The chain does not wait for this fade, so the bar begins to fill while the card is still
        // appearing.
        fade._executionType = TweenCanvasGroupAlphaEffect.ExecutionType.ExecuteImmediately;
        var fill = Step<TweenImageFillEffect>(m, "Bar Fill");
        fill._image = bar;
        fill._duration = 0.7f;
        SetText(m, "Set Caption", "caption", "Stage ready! The lights are warming up...");
        var poster = Step<SetUIImageIDContentEffect>(m, "Set Picture");
        (poster._uiImageID, poster._sprite) = ("picture", Star());
        SetText(m, "Set Title Begins", "title", "The Show Begins");
        var warm = Step<LightColorTweenEffect>(m, "Sun Warms");
        // Ends at Warm, which is also the start colour of the light step in each ending. If one
        // changes, the other must follow, or the light jumps when an ending starts.
        warm._gradient.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Warm, 1f) }, null);
        warm._duration = 2f;
        warm._executionType = LightColorTweenEffect.ExecutionType.ExecuteImmediately;
        var scroll = Step<MaterialUVTweenEffect>(m, "Water Scrolls");
        scroll._material = water;
        // A long run that the chain does not wait for. Over 40 seconds the offset goes from 0 to 6
        // across and 0 to 1.5 along, which is 0.15 and 0.0375 texture widths a second.
        scroll._duration = 40f;
        scroll._curveX = AnimationCurve.Linear(0f, 0f, 1f, 6f);
        scroll._curveY = AnimationCurve.Linear(0f, 0f, 1f, 1.5f);
        scroll._executeImmediately = true;
        var dance = Step<CrossfadeAnimationSequenceEffect>(m, "Start Dance");
        (dance._characterID, dance._animationID, dance._transitionDuration) = ("Dancer", "Dance_1", 0.4f);
        // Holds the chain until the dancer is in the state the previous step fades to, so both
        // must name "Dance_1". The bubble then opens on a dancer who is already dancing.
        var waitDance = Step<WaitAnimatorStateEffect>(m, "Wait For Dance");
        (waitDance._characterID, waitDance._stateName) = ("Dancer", "Dance_1");
        // No bubble, label or button is passed in: the step relies on the IDs set in BuildBubble
        // and BuildTapButton and on the two speech bubble chains above.
        var say = Step<ShowSpeechBubbleEffect>(m, "Bubble");
        say._textContent = "Welcome to the show! Click me to hurry, then tap to go on.";
        say._shouldHideOnButtonClick = true;
        // Matches the 0.2 second fade of "ShowSpeechBubbleUI".
        say._delayAfterShow = 0.2f;
        SetText(m, "Set Hint Choose", "hint", "Pick an ending: green is the director's pick");
        var ask = Step<SetupCanvasEffect>(m, "Choose Ending");
        // Must equal the _id that BuildChoices gives its controller.
        ask._canvasID = "endings";
        (ask._useCustomColoredChoice, ask._correctChoiceIndex) = (true, 1);
        // Fills three parallel lists, so entry i of each belongs to button i. BuildChoices makes
        // its buttons from the same array, which keeps the counts equal.
        foreach (var e in endings)
        {
            ask._textList.Add(e.Choice);
            ask._spriteList.Add(e.Icon);
            // A choice runs the master chain again from the step with this ID. Picking "Sunset
            // show", for example, enters at "sunset" and passes over the party steps.
            ask._proxyDataList.Add(new SetupCanvasEffect.ProxyData
            {
                EffectType = ProxyEffectType.CompositeEffect, CompositeEffect = master, CompositeEffectStepID = e.Id,
            });
        }
        // The endings stand one after another in the master chain. Each finishes with a jump to
        // "finale"; without it, the party would run straight on into the sunset.
        foreach (var e in endings) BuildEnding(m, master, e);
        // The shared last step, placed after the endings. Its ID is the target that BuildEnding
        // gives to its jump.
        SetText(m, "Finale", "hint", "The end. Press R to watch it again", "finale");

        var controller = master.SceneObject.AddComponent<SequenceEffectController>();
        controller._effect = master;
        // The chain is not started by being enabled; CutsceneDirector.Start does that, once Build
        // has wired everything.
        controller._executeOnEnable = false;
        director.Controller = controller;

        if (CutsceneDemoDriver.IsRequested)
        {
            var driver = new SceneObject("Cutscene Demo Driver").AddComponent<CutsceneDemoDriver>();
            driver.Tap = tap;
            driver.Choices = choices.Canvas;
            driver.ChoiceButtons = choices.Buttons;
        }
    }

    // ---------------------------------------------------------------- interface parts

    private sealed record BubbleParts(SceneObject Root, CanvasGroup Group);

    /// <summary>
    /// Makes the hidden bubble with its label, typewriter and skip button. The root and its group
    /// go back to Build, which needs them for the show and hide chains.
    /// </summary>
    private static BubbleParts BuildBubble(RectTransform canvas, Sprite rounded, CutsceneDirector director)
    {
        var image = UiKit.ImageAt(canvas, "Speech Bubble", 90, 290, 900, 260, rounded, Color.White);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The button sits on the bubble's own image, so the whole bubble is the area that skips
        // the typing.
        var skip = image.SceneObject.AddComponent<Button>();
        skip.TargetGraphic = image;
        skip.OnClick.Bind(director.SkipBubble);
        var label = UiKit.RichLabelAt(image.RectTransform, "", 50, TextAnchor.MiddleLeft, Ink, 50, 20, 800, 220, "Bubble Line");
        label.EnableWordWrapping = true;
        var typewriter = label.SceneObject.AddComponent<TypewriterPlayer>();
        // At 50 characters a second, the 58 characters of the welcome line take about 1.2 seconds.
        typewriter.CharactersPerSecond = 50f;
        // The label's object is hidden with the bubble, so its text ID is held by an object that stays active.
        var holder = new SceneObject("Bubble Line ID");
        var id = holder.AddComponent<TextID>();
        id._id = "TextIDSpeechBubble";
        // Set by hand because the label is on another object than this ID.
        id._richText = label;
        // Switched off last, when all parts are in place. The first step of "ShowSpeechBubbleUI"
        // switches it on again.
        image.SceneObject.SetActive(false);
        return new BubbleParts(image.SceneObject, group);
    }

    /// <summary>
    /// Makes the button that ends the bubble's wait. As with the bubble's text, the ID sits on a
    /// holder that stays active while the visible button is switched off.
    /// </summary>
    private static Button BuildTapButton(RectTransform canvas, Sprite rounded)
    {
        var holder = UiKit.CornerRect("Tap Holder", canvas, new Vector2(290, 110), new Vector2(500, 140));
        var image = UiKit.ImageAt(holder, "Tap Button", 0, 0, 500, 140, rounded, new Color(0.3f, 0.78f, 0.55f));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        UiKit.Stretch(UiKit.RichLabel(image.RectTransform, "<b>TAP TO GO ON</b>", 52, TextAnchor.MiddleCenter, Color.White).RectTransform);
        var id = holder.SceneObject.AddComponent<ButtonID>();
        id._id = "GlobalSpeechBubbleButton";
        id._button = button;
        // The button starts both not interactable and inactive, and the demo driver checks for
        // both before it clicks.
        button.Interactable = false;
        image.SceneObject.SetActive(false);
        return button;
    }

    private sealed record ChoiceParts(SetupCanvasController Canvas, SceneObject Panel, CanvasGroup Group, List<Button> Buttons);

    /// <summary>
    /// Puts the controller on a holder that stays active and the visible parts on a panel below it,
    /// so hiding the panel does not switch the controller off.
    /// </summary>
    private static ChoiceParts BuildChoices(RectTransform canvas, Sprite rounded, Ending[] endings)
    {
        var holder = UiKit.Stretch("Choice Canvas", canvas);
        var controller = holder.SceneObject.AddComponent<SetupCanvasController>();
        controller._id = "endings";
        controller._showHideWaitTime = 0.3f;
        // The backs of the buttons are in _coloredUIImageList. With the custom colouring asked for
        // in Build, index 1 gets the green sprite and the others the red one.
        controller._correctSprite = Rounded(new Color(0.3f, 0.8f, 0.45f), "Correct");
        controller._incorrectSprite = Rounded(new Color(0.95f, 0.42f, 0.4f), "Incorrect");
        var panel = UiKit.ImageAt(holder, "Choice Panel", 90, 300, 900, 900, rounded, new Color(0.12f, 0.1f, 0.24f, 0.9f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        UiKit.RichLabelAt(panel.RectTransform, "<b>How should the show end?</b>", 56, TextAnchor.MiddleCenter, Color.White, 0, 760, 900, 110, "Question");
        var own = Rounded(Neutral, "Choice");
        var buttons = new List<Button>();
        for (int i = 0; i < endings.Length; i++)
        {
            // The buttons are 190 high and 230 apart, at y 520, 290 and 60. A fourth would land at
            // -170, below the panel, so more endings need a new layout.
            var back = UiKit.ImageAt(panel.RectTransform, "Choice " + (i + 1).ToString(CultureInfo.InvariantCulture), 70, 520 - i * 230, 760, 190, own, Color.White);
            var button = back.SceneObject.AddComponent<Button>();
            button.TargetGraphic = back;
            var icon = UiKit.ImageAt(back.RectTransform, "Icon", 30, 25, 140, 140, null, Color.White);
            icon.RaycastTarget = false;
            var text = UiKit.RichLabelAt(back.RectTransform, "", 58, TextAnchor.MiddleLeft, Color.White, 200, 0, 540, 190, "Choice Label");
            text.FontStyle = FontStyle.Bold;
            // The four lists are parallel: position i in each must be a part of the same button.
            controller._buttonList.Add(button);
            controller._richTextList.Add(text);
            controller._imageList.Add(icon);
            controller._coloredUIImageList.Add(back);
            buttons.Add(button);
        }
        panel.SceneObject.SetActive(false);
        return new ChoiceParts(controller, panel.SceneObject, group, buttons);
    }

    /// <summary>A chain that shows (activate, fade in) or hides (fade out, deactivate) a panel.</summary>
    private static void PanelChain(SceneObject parent, string id, SceneObject panel, CanvasGroup group, bool show, float seconds, bool setupInEnable)
    {
        var chain = new SceneObject(id);
        chain.Transform.SetParent(parent.Transform, false);
        var composite = chain.AddComponent<CompositeEffect>();
        composite._id = id;
        // Registering under _id is what lets the bubble step and the proxies find this chain by
        // name.
        composite._register = true;
        composite._showLog = false;
        composite._cacheInEnable = true;
        composite._setupInEnable = setupInEnable;
        // Showing has to activate before it fades, since a fade on an inactive panel would not be
        // seen. When hiding, no such step is made and the bind below is skipped.
        var activate = show ? Step<EventEffect>(chain.Transform, "Activate") : null;
        activate?.ExecuteEvent.Bind(panel.SetActive, true);
        var fade = Step<TweenCanvasGroupAlphaEffect>(chain.Transform, show ? "Fade In" : "Fade Out");
        fade._canvasGroup = group;
        // X is the alpha at the start and Y the alpha at the end.
        fade._startEndValue = show ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        fade._duration = seconds;
        // Comes after the fade, so the panel is still drawn while it fades out.
        if (!show) Step<EventEffect>(chain.Transform, "Deactivate").ExecuteEvent.Bind(panel.SetActive, false);
    }

    private static ProxyIDEffect Proxy(SceneObject parent, string name, string target)
    {
        var proxy = Step<ProxyIDEffect>(parent.Transform, name);
        proxy._otherEffectID = target;
        proxy._resetIfComposite = true;
        return proxy;
    }

    /// <summary>
    /// Builds one ending as a chain nested in the master. Title, caption, picture and dance change
    /// first, then the light and the camera move together, and the last step leaves for the finale.
    /// </summary>
    private static void BuildEnding(Transform master, CompositeEffect masterEffect, Ending e)
    {
        var chain = Step<CompositeEffect>(master, "Ending " + e.Choice);
        chain._id = e.Id;
        chain._showLog = false;
        var t = chain.Transform;
        SetText(t, "Set Title", "title", e.Title);
        SetText(t, "Set Caption", "caption", e.Caption);
        var icon = Step<SetUIImageIDContentEffect>(t, "Set Picture");
        (icon._uiImageID, icon._sprite) = ("picture", e.Icon);
        var dance = Step<CrossfadeAnimationSequenceEffect>(t, "Dance");
        (dance._characterID, dance._animationID, dance._transitionDuration) = ("Dancer", e.Dance, 0.5f);
        // The light tween does not hold up the chain, so its 1.5 seconds overlap the 1.4 second
        // camera move.
        var light = Step<LightColorTweenEffect>(t, "Light");
        (light._useGradient, light._startColor, light._endColor, light._duration) = (false, Warm, e.Light, 1.5f);
        light._executionType = LightColorTweenEffect.ExecutionType.ExecuteImmediately;
        // The pose is a loose object rather than a child of the chain, whose children are its
        // steps.
        var pose = Pose("Camera Pose " + e.Choice, e.Camera, e.LookAt);
        var move = Step<TweenPositionRotationScaleEffect>(t, "Camera");
        move._useCameraManagerTransformAsTarget = true;
        // The move starts from wherever the camera is at that moment, so only the end pose is
        // needed.
        move._useCameraManagerTransformAsStart = true;
        move._endTransform = pose;
        move._duration = 1.4f;
        var end = Step<GoToSequenceStepIDEffect>(t, "To Finale");
        // The jump is given the master, not this chain, because "finale" is a step of the master.
        end.SetupData(masterEffect, "finale");
    }

    // ---------------------------------------------------------------- helpers

    private static Transform Pose(string name, Vector3 position, Vector3 lookAt)
    {
        var t = new SceneObject(name).Transform;
        t.Position = position;
        // Must follow the position, because the direction to the target is worked out from where
        // the object stands.
        t.LookAt(lookAt);
        return t;
    }

    /// <summary>
    /// Gives each step its own child object, so the order of calls with one parent sets the order
    /// of the steps. The parent is set before the component is added, so the step is already inside
    /// its chain when it wakes.
    /// </summary>
    private static T Step<T>(Transform parent, string name) where T : SequenceEffectBase, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.AddComponent<T>();
    }

    private static void SetText(Transform parent, string name, string textID, string text, string stepID = "")
    {
        var s = Step<SetTextContentEffect>(parent, name);
        (s._textID, s._textContent, s._id) = (textID, text, stepID);
    }

    private static RichText TextByID(RichText label, string id)
    {
        var textID = label.SceneObject.AddComponent<TextID>();
        textID._id = id;
        // Called after the ID is set and on the object that holds the label, since no label is
        // assigned here.
        textID.EditorReset();
        return label;
    }

    // ---------------------------------------------------------------- procedural art

    private static Texture2D WaterTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { Name = "Water" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // The multipliers of u and v are whole numbers, so both waves end a tile at the
                // phase they began with and the texture repeats without a seam. The sum stays
                // between 0 and 1.
                float wave = 0.5f + 0.25f * MathF.Sin((u * 2f + v) * MathF.Tau) + 0.25f * MathF.Sin((v * 3f - u) * MathF.Tau);
                // Squaring keeps the range but favours the dark blue: a wave of 0.5 gives a blend
                // of only 0.25.
                tex.SetPixel(x, y, Color.Lerp(new Color(0.1f, 0.35f, 0.7f), new Color(0.45f, 0.8f, 0.95f), wave * wave));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A rounded, sliced square in a colour, lighter at the top.</summary>
    private static Sprite Rounded(Color color, string name)
    {
        const int size = 64, radius = 24;
        var tex = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre into the corner zone, or 0 in the straight
                // middle. For x = 0 it is 23.5, for x = 32 it is 0 and for x = 63 it is 23.5
                // again.
                float dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                // Fades over about one pixel at the curve. Pixel (0, 32) gives 24 - 23.5 + 0.5 = 1
                // and is solid; pixel (0, 0) is 33.2 away and is clear.
                float alpha = Mathx.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                var c = Color.Lerp(color, Color.White, 0.18f * y / size);
                tex.SetPixel(x, y, new Color(c.R, c.G, c.B, alpha));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        // The slice border is 26, just past the 24 pixel curve, so corners are not stretched. Two
        // borders take 52 of the 64 pixels and leave 12 to stretch.
        float b = radius + 2;
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
    }

    /// <summary>
    /// Calls the function once per pixel with the pixel's centre mapped to -1..1 on both axes, y
    /// growing upwards. The first pixel of a row, for example, has x = -0.99.
    /// </summary>
    private static Sprite Shape(string name, Func<float, float, Color> pixel)
    {
        const int size = 96;
        var tex = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, pixel((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f));
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Scales the alpha by a coverage clamped to 0..1, so callers may pass any signed distance:
    /// negative is clear, 1 or more is full.
    /// </summary>
    private static Color Cover(Color c, float coverage) => new(c.R, c.G, c.B, c.A * Mathx.Clamp01(coverage));

    /// <summary>
    /// One unit is 48 of the 96 pixels, so multiplying a distance by 48 turns it into pixels and
    /// gives an edge one pixel wide.
    /// </summary>
    private static Sprite Disc(Color color) =>
        Shape("Disc", (x, y) => Cover(color, (0.9f - MathF.Sqrt(x * x + y * y)) * 48f));

    private static Sprite HalfSun() => Shape("Half Sun", (x, y) =>
    {
        // The sun's centre lies on the horizon at y = -0.35. With a radius of 0.7 it reaches up to
        // y = 0.35.
        float r = MathF.Sqrt(x * x + (y + 0.35f) * (y + 0.35f));
        var sun = Cover(new Color(1f, 0.55f, 0.2f), (0.7f - r) * 48f);
        // Below the horizon the water replaces the sun, which is what cuts the disc in half.
        if (y < -0.35f) return Cover(new Color(0.2f, 0.45f, 0.85f), (0.9f - MathF.Abs(x)) * 48f);
        return sun;
    });

    private static Sprite Moon() => Shape("Moon", (x, y) =>
    {
        float a = 0.85f - MathF.Sqrt(x * x + y * y);
        // Positive outside a second circle that bites into the disc. The smaller of a and b is
        // positive only inside the disc and outside the bite, which leaves a crescent.
        float b = MathF.Sqrt((x - 0.35f) * (x - 0.35f) + (y - 0.25f) * (y - 0.25f)) - 0.62f;
        return Cover(new Color(0.8f, 0.85f, 1f), MathF.Min(a, b) * 48f);
    });

    private static Sprite Star() => Shape("Star", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x) + MathF.PI / 2f;
        // The radius of the outline swings between 0.2 and 0.9 five times a turn, which makes the
        // five points.
        float edge = 0.55f + 0.35f * MathF.Cos(angle * 5f);
        var gold = Color.Lerp(new Color(1f, 0.6f, 0.2f), new Color(1f, 0.9f, 0.35f), (y + 1f) * 0.5f);
        return Cover(gold, (edge - r) * 40f);
    });
}

/// <summary>Starts the cut-scene on the first frame, skips the bubble's typing on a click and plays the
/// scene again on R.</summary>
public sealed class CutsceneDirector : Behaviour
{
    /// <summary>
    /// Set by the scene builder before the first frame. While it is null, Start does nothing.
    /// </summary>
    public SequenceEffectController? Controller;

    protected override void Start() => Controller?.Execute();

    protected override void Update()
    {
        // Loading the scene by its own name runs Build again, so nothing has to be put back by
        // hand.
        if (Input.GetKeyDown(KeyCode.R)) SceneManager.LoadScene(CutsceneScene.SceneName);
    }

    /// <summary>
    /// The call is static, so the button needs no reference to the step that is showing the bubble.
    /// </summary>
    public void SkipBubble() => ShowSpeechBubbleEffect.TryStopWaitingExternal();
}

/// <summary>
/// Plays the cut-scene by itself when the environment variable CUTSCENE_DEMO is set: taps the bubble's
/// button once it is offered, then picks an ending (CUTSCENE_DEMO=1, 2 or 3; 2 otherwise) with a scripted
/// pointer, logging each click. Not part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class CutsceneDemoDriver : Behaviour
{
    public const string EnvironmentVariable = "CUTSCENE_DEMO";

    /// <summary>
    /// Any value that is not empty counts, even "0"; Awake then decides which ending it means.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public Button? Tap;
    public SetupCanvasController? Choices;
    public List<Button> ChoiceButtons = new();

    private readonly ScriptedPointer _pointer = new();
    /// <summary>
    /// Index into ChoiceButtons, counted from 0, so the default of 1 is the second ending.
    /// </summary>
    private int _choice = 1;
    /// <summary>
    /// 0 while waiting for the tap button, 1 for the choice, and 2 when both clicks are done.
    /// </summary>
    private int _step;
    private float _readyFor;
    /// <summary>
    /// 0 waits and aims, 1 presses on the next frame, 2 releases on the one after.
    /// </summary>
    private int _pressPhase;

    protected override void Awake()
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        // "3" becomes index 2. Text that is no number, or a number outside 1 to 3, leaves the
        // default.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= 3) _choice = n - 1;
        _pointer.Attach();
        Log.Info("CutsceneDemo - driving the cut-scene, ending " + (_choice + 1).ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        // Aiming, pressing and releasing each get a frame of their own, so the interface sees the
        // pointer arrive before it goes down.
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
            Log.Info("CutsceneDemo - clicked " + (_step == 0 ? "the tap button" : "ending " + (_choice + 1).ToString(CultureInfo.InvariantCulture))
                + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
            // Raised only after the log line, which uses _step to name what was clicked.
            _step++;
            _readyFor = 0f;
            return;
        }
        // With both clicks done, or a list too short for the choice, there is no button and the
        // driver stays idle.
        var button = _step == 0 ? Tap : _step == 1 && _choice < ChoiceButtons.Count ? ChoiceButtons[_choice] : null;
        bool ready = button != null && button.IsActiveAndEnabled && button.IsInteractable()
                     && (_step == 0 || (Choices != null && !Choices.IsInShowHide));
        if (!ready)
        {
            // The button has to stay ready for one unbroken second; any interruption starts the
            // count again.
            _readyFor = 0f;
            return;
        }
        _readyFor += Time.DeltaTime;
        if (_readyFor < 1f) return;
        ((RectTransform)button!.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        // Aims at the middle, halfway between the bottom left and top right corners.
        _pointer.Position = new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
        _pointer.HasPosition = true;
        _pressPhase = 1;
    }
}
