/*
 * Assembles a job's photo studio and the stage that runs the shoot in it. Studio comes first: the
 * AgencyStudioSet it returns holds the backdrop renderer, light, posing spot and camera spots that
 * Stage then wires to the choices. In each choice one index drives everything: a tile or arrow
 * change sends it to the option-ID list and to the effect that changes the scene, so the lists
 * behind a choice must keep the same order. Stage also builds two step sequences, one that brings
 * the camera in and starts the choices, and one that flashes and ends the stage. The tile template
 * and backdrop materials are kept on the instance and reused by later calls.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The studio set of a job: the backdrop the background choice paints, the product on its pedestal,
/// the spot where the picked model stands, the coloured studio light and the camera angles to choose from.</summary>
public sealed record AgencyStudioSet(SceneObject Room, MeshRenderer Backdrop, Transform PosingRoot, Light Light, Transform[] Angles);

/// <summary>
/// Builds the studio and the photoshoot stage of a job: the picked model joins the product on the set and the
/// player chooses, one panel after another, the backdrop (picture tiles that change the set's material), the light
/// (arrows stepping its colour) and the camera angle (arrows with the angle's name); then the photo is taken.
/// </summary>
public sealed class AgencyPhotoshoot
{
    /// <summary>
    /// These four IDs label the choices' option-ID lists (see ChoiceHolder), next to the
    /// requirement kind. They name the choice, while the Id fields in the tables below name the
    /// option picked in it.
    /// </summary>
    public const string BackdropChoiceID = "Backdrop";
    public const string LightChoiceID = "Light";
    public const string CameraChoiceID = "Camera";
    public const string EffectChoiceID = "Effect";

    /// <summary>The scene effects around the product, the same for every job.</summary>
    public static readonly (string Id, string Title)[] Effects =
    {
        ("none", "NO EFFECT"), ("sparkles", "SPARKLES"), ("confetti", "CONFETTI"), ("bubbles", "BUBBLES"),
    };

    /// <summary>The light options, the same for every job.</summary>
    public static readonly (string Id, string Title, Color Color)[] Lights =
    {
        ("warm", "WARM GLOW", AgencyArt.Hex(0xFFB25C)),
        ("cool", "COOL BLUE", AgencyArt.Hex(0x6FA8FF)),
        ("party", "PARTY PINK", AgencyArt.Hex(0xFF5CC8)),
        ("daylight", "DAYLIGHT", AgencyArt.Hex(0xFFFFF0)),
    };

    /// <summary>The camera angles: where the camera stands and what it looks at, on the studio's set.</summary>
    public static readonly (string Id, string Title, Vector3 Position, Vector3 Target)[] Angles =
    {
        ("front", "FRONT", new Vector3(0.15f, 1.6f, -5.6f), new Vector3(0.15f, 0.52f, 0.9f)),
        ("low", "LOW ANGLE", new Vector3(0.45f, 0.3f, -4.7f), new Vector3(0.15f, 0.58f, 0.9f)),
        ("high", "TOP DOWN", new Vector3(0.15f, 6.6f, -3f), new Vector3(0.15f, 0.59f, 0.59f)),
        ("close", "CLOSE-UP", new Vector3(-0.2f, 1.6f, -2.5f), new Vector3(-0.2f, 1.13f, 0.9f)),
    };

    /// <summary>
    /// Model and product share z 0.9, with the model on the left. That is why a quarter turn about
    /// y, which points it along +x, makes it face the product.
    /// </summary>
    private static readonly Vector3 PosingAt = new(-0.5f, 0f, 0.9f);
    private static readonly Vector3 ProductAt = new(0.8f, 0f, 0.9f);

    private readonly AgencyArt _art;
    /// <summary>
    /// Filled by Backdrop on first use. Keys are compared ordinally, so IDs differing in case count
    /// as two backdrops.
    /// </summary>
    private readonly Dictionary<string, (Sprite Icon, Material Material)> _backdrops = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first Stage call, then shared by the tile lists of later stages built by this
    /// instance.
    /// </summary>
    private SceneObject? _tileTemplate;

    public AgencyPhotoshoot(AgencyArt art) => _art = art;

    /// <summary>The studio room (at the world origin) with the product of the job.</summary>
    public AgencyStudioSet Studio(Transform rooms, string productShape, Color productColor, Color accent)
    {
        // Positions below are local to this group, which sits at the origin of the rooms'
        // transform.
        var room = AgencyProps.Group(rooms, "Studio", Vector3.Zero);
        var r = room.Transform;
        var backdrop = AgencyProps.Part(r, PrimitiveType.Cube, "Backdrop", new Vector3(0.1f, 2.6f, 3.2f), new Vector3(7.6f, 5.4f, 0.2f), Color.White);
        AgencyProps.Part(r, PrimitiveType.Cube, "Backdrop Frame", new Vector3(0.1f, 5.35f, 3.1f), new Vector3(7.8f, 0.12f, 0.2f), accent);
        AgencyProps.Part(r, PrimitiveType.Cylinder, "Floor Mat", new Vector3(0.1f, 0.01f, 1f), new Vector3(5.6f, 0.01f, 3.2f), Color.White);

        // A cylinder is two units tall at scale 1, so a y scale of 0.35 gives 0.7 of height, and
        // centring it at 0.35 stands it on the floor. The trim at 0.71 then caps its top edge.
        AgencyProps.Part(r, PrimitiveType.Cylinder, "Pedestal", ProductAt + new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.35f, 1.2f), Color.White);
        AgencyProps.Part(r, PrimitiveType.Cylinder, "Pedestal Trim", ProductAt + new Vector3(0f, 0.71f, 0f), new Vector3(1.26f, 0.03f, 1.26f), accent);
        // EffectChoice looks this group up by the name "Product Spot" to centre the effects, so
        // the two strings must change together. The scale sits on the group so that the product
        // shrinks as a whole, whatever parts its shape has.
        var productSpot = AgencyProps.Group(r, "Product Spot", ProductAt + new Vector3(0f, 1.2f, 0f));
        productSpot.Transform.LocalScale = new Vector3(0.62f, 0.62f, 0.62f);
        AgencyProps.Product(productSpot.Transform, productShape, productColor);
        var posing = AgencyProps.Group(r, "Posing Spot", PosingAt);
        // The model shows its side to the cameras, facing the product (the posing stage does not turn it round).
        posing.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        // The studio lamp whose colour the lighting choice sets, with its softbox.
        var lampAt = new Vector3(-2.6f, 3.4f, -1.2f);
        // Centred at 1.7 with a y scale of 1.7, the pole runs from the floor to 3.4, the height of
        // the softbox.
        AgencyProps.Part(r, PrimitiveType.Cylinder, "Lamp Pole", new Vector3(lampAt.X, 1.7f, lampAt.Z), new Vector3(0.07f, 1.7f, 0.07f), AgencyArt.Ink);
        AgencyProps.Part(r, PrimitiveType.Cube, "Softbox", lampAt, new Vector3(0.9f, 0.7f, 0.25f), Color.White, new Vector3(20f, 50f, 0f));
        // The light that shines is a separate object nearer the middle of the set; the pole and
        // softbox are only props, and moving them does not move the light.
        var lightObject = AgencyProps.Group(r, "Studio Light", new Vector3(-0.3f, 2.6f, -1.2f));
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 10f;
        light.Intensity = 3f;
        // The first light option, so the set already matches index 0 before the player touches the
        // arrows.
        light.Color = Lights[0].Color;

        // Filled in the order of the Angles table. AngleChoice pairs the two by index and Stage
        // uses entry 0 as the camera's arrival point.
        var angles = new Transform[Angles.Length];
        var spots = AgencyProps.Group(r, "Camera Angles", Vector3.Zero);
        for (int i = 0; i < Angles.Length; i++)
            angles[i] = AgencySteps.CameraSpot(spots.Transform, "Angle " + Angles[i].Id, Angles[i].Position, Angles[i].Target);
        return new AgencyStudioSet(room, backdrop.GetComponent<MeshRenderer>()!, posing.Transform, light, angles);
    }

    /// <summary>The photoshoot stage under <paramref name="root"/> on <paramref name="set"/>; its camera glide switches
    /// <paramref name="roomID"/> on and <paramref name="previousRoomID"/> off.</summary>
    public ZembrookPhotoshootMainController Stage(SceneObject root, AgencyStudioSet set, (string Id, string Title)[] backdrops,
        string roomID, string previousRoomID, Color accent)
    {
        // Must come before BackdropChoice, which hands the template to its tile list.
        _tileTemplate ??= TileTemplate();
        var stageObject = AgencySteps.Child(root, "Photoshoot");
        var stage = stageObject.AddComponent<ZembrookPhotoshootMainController>();
        stage.PosingRootTransform = set.PosingRoot;
        stage.PlayAnimationOnLineupModel = true;
        stage.AnimationName = "Idle_Sexy";

        var canvas = UiKit.Canvas("Photoshoot Canvas", 10);
        canvas.SceneObject.Transform.SetParent(stageObject.Transform, false);
        var rt = UiKit.Framed(canvas);

        // The choices are created as siblings on the one canvas. Their panels start hidden, so
        // building them together shows nothing yet.
        BackdropChoice(rt, set, backdrops, accent);
        LightChoice(rt, set, accent);
        AngleChoice(rt, set, accent);
        EffectChoice(rt, set, accent);

        // In: the studio comes on and the camera glides to the first angle; the panels follow.
        var cameraIn = AgencySteps.Sequence(stageObject, "Camera In");
        // Ends at the spot of angle option 0, so the view on arrival is the one the angle choice
        // lists first.
        var glide = AgencySteps.CameraMove(cameraIn.SceneObject, "To The Set", set.Angles[0], 0.9f);
        // The previous room goes off when the glide executes, not at the stage's start, so the
        // studio is already on by then and the camera is not left with an empty scene.
        glide.OnExecute.Bind(AgencySteps.Room(stageObject, previousRoomID).Execute, false);
        AgencySteps.Delay(cameraIn.SceneObject, 0.3f);
        // Placed after the glide and the pause, as the last step, so that the first panel does not
        // open while the camera is still moving.
        AgencySteps.Event(cameraIn.SceneObject, "Start The Choices").ExecuteEvent.Bind(stage.StartSelections);
        // The room is bound before the camera sequence, so the studio is on when the glide begins
        // and switches the other room off.
        stage.OnStart.Bind(AgencySteps.Room(stageObject, roomID).Execute, true);
        stage.OnStart.Bind(cameraIn.Execute);

        // Out: the flash of the photo, then the stage ends.
        var flash = UiKit.ImageAt(rt, "Flash", 0, 0, 1080, 1920, null, Color.White);
        // Replaces the fixed 1080 by 1920 rectangle with one that fills its parent. Being created
        // after the choices, the flash also draws over them.
        UiKit.Stretch(flash.RectTransform);
        // The group fades the white image and the SNAP! label under it together.
        var flashGroup = flash.SceneObject.AddComponent<CanvasGroup>();
        UiKit.RichLabelAt(flash.RectTransform, "<b>SNAP!</b>", 180, TextAnchor.MiddleCenter, accent, 0, 1100, 1080, 260);
        // Switched off after its children are built; only the photo sequence switches it on.
        flash.SceneObject.SetActive(false);
        var cameraOut = AgencySteps.Sequence(stageObject, "Take The Photo");
        var flashOn = AgencySteps.Event(cameraOut.SceneObject, "Flash On");
        // The flash goes on before the fade step, which then takes the group's alpha from 1 to 0
        // in 0.7 seconds.
        flashOn.ExecuteEvent.Bind(flash.SceneObject.SetActive, true);
        flashOn.ExecuteEvent.Bind(AgencyCues.On(flashOn.SceneObject, AgencyCues.Snap).Play);
        var fade = AgencySteps.Child(cameraOut.SceneObject, "Flash Fade").AddComponent<TweenCanvasGroupAlphaEffect>();
        fade._canvasGroup = flashGroup;
        fade._startEndValue = new Vector2(1f, 0f);
        fade._duration = 0.7f;
        // Alpha 0 only makes the flash invisible; switching the object off also stops it from
        // catching taps.
        AgencySteps.Event(cameraOut.SceneObject, "Flash Off").ExecuteEvent.Bind(flash.SceneObject.SetActive, false);
        AgencySteps.Delay(cameraOut.SceneObject, 0.4f);
        // The stage ends as the last step, after the fade and a 0.4 second pause, so the finished
        // set is seen without the flash for a moment.
        AgencySteps.Event(cameraOut.SceneObject, "End The Shoot").ExecuteEvent.Bind(stage.CustomEnd);
        stage.OnAllSelectionsFinished.Bind(cameraOut.Execute);
        return stage;
    }

    /// <summary>
    /// Builds the tile choice. The order of the backdrops array decides the index shared by the
    /// data list, the option IDs and the materials.
    /// </summary>
    private void BackdropChoice(RectTransform canvas, AgencyStudioSet set, (string Id, string Title)[] backdrops, Color accent)
    {
        var holder = ChoiceHolder(canvas, "Backdrop Choice", RequirementStageType.SceneBackground, BackdropChoiceID, out var ids);
        var data = holder.SceneObject.AddComponent<ZembrookSelectionViewBackgroundData>();
        foreach (var (id, title) in backdrops)
        {
            var (icon, material) = Backdrop(id);
            data.BackgroundDataList.Add(new BackgroundData { ID = id, DisplayText = title, Sprite = icon, Material = material });
        }
        // Paints the wall with the first backdrop before any pick. With an empty array the wall
        // keeps its plain white part material.
        if (backdrops.Length > 0) set.Backdrop.SharedMaterial = Backdrop(backdrops[0].Id).Material;
        var materials = holder.SceneObject.AddComponent<SetMaterialToRenderersIndexedEffect>();
        // Index 0 is the renderer's material slot, not the number of a backdrop.
        materials.RendererDataList.Add(new SetMaterialToRenderersIndexedEffect.RendererData { Renderer = set.Backdrop, Index = 0 });

        var card = Panel(holder, "Backdrop Panel", "PICK A BACKDROP", accent, out var view, out _);
        var tilesRoot = UiKit.Node(card, "Backdrop Tiles");
        // Tiles are 260 wide with gaps of 30, so three take 840 of these 920 units; four would
        // need 1130 and spill over the sides.
        UiKit.Place(tilesRoot, 40, 190, 920, 300);
        var layout = tilesRoot.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 30;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout only positions the tiles. With size control and expansion off, they keep the
        // 260 by 300 set in TileTemplate.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var tiles = tilesRoot.SceneObject.AddComponent<ZembrookImageTextElementMainController>();
        tiles.ElementTemplate = _tileTemplate;
        tiles.ElementTransformRoot = tilesRoot;
        tiles._useScaling = true;
        tiles._scalingRange = new Vector2(1f, 1.06f);
        tiles._scalingTimeOffsetBetweenElements = 0.33f;
        // Both listeners receive the same tile index, which keeps the recorded option and the
        // material on the wall in step.
        tiles.OnSelectedIndexChanged.BindDynamic(ids.SetDataOnIndex);
        tiles.OnSelectedIndexChanged.BindDynamic(materials.SetMaterialOnIndex);

        // Ties together the pieces made above: the ID list, the options, the material effect and
        // the tiles.
        var controller = holder.SceneObject.AddComponent<ZembrookSelectionViewBackgroundController>();
        controller._iDController = ids;
        controller._data = data;
        controller._setMaterialToRenderersIndexedEffect = materials;
        controller._imageTextElementMainController = tiles;
        AgencySteps.Wishes(holder.SceneObject, RequirementStageType.SceneBackground, view.OnShow, view.OnSelectionFinishedEvent);
    }

    /// <summary>
    /// Builds the light choice from the Lights table. Colours and names go into separate lists,
    /// both filled in table order, so one arrow index selects a matching pair.
    /// </summary>
    private void LightChoice(RectTransform canvas, AgencyStudioSet set, Color accent)
    {
        var holder = ChoiceHolder(canvas, "Light Choice", RequirementStageType.SceneLighting, LightChoiceID, out var ids);
        var data = holder.SceneObject.AddComponent<ZembrookSelectionViewLightingColorData>();
        foreach (var (id, _, color) in Lights) data.LightingColorDataList.Add(new LightingColorData { ID = id, Color = color });
        var colors = holder.SceneObject.AddComponent<LightColorChangeController>();
        colors.Light = set.Light;
        // The light's name is the scene's own label list: the lighting options carry only their colour.
        var names = holder.SceneObject.AddComponent<SetTextIndexedEffect>();
        foreach (var (_, title, _) in Lights) names.TextList.Add(title);

        var card = Panel(holder, "Light Panel", "SET THE LIGHT", accent, out var view, out var panel);
        // Starts in the first option's colour, like the studio light itself, and then follows it
        // through OnColorChanged.
        var swatch = UiKit.ImageAt(card, "Light Swatch", 420, 340, 160, 160, _art.Circle, Lights[0].Color);
        swatch.RaycastTarget = false;
        // Bound by the setter's name as a string: the compiler will not notice if the Color
        // property is renamed. The text bindings to "set_Text" work the same way.
        colors.OnColorChanged.AddPersistentDynamicByName(swatch, "set_Color");
        var label = UiKit.RichLabelAt(card, "", 68, TextAnchor.MiddleCenter, AgencyArt.Ink, 200, 220, 600, 100, "Light Name");
        label.FontStyle = FontStyle.Bold;
        names.OnTextChanged.AddPersistentDynamicByName(label, "set_Text");
        var arrows = Arrows(panel, card, "Light", 280f, accent);
        // One index change updates three things: the recorded option ID, the colour of the light
        // and the name on the card.
        arrows.OnCurrentItemIndexChanged.BindDynamic(ids.SetDataOnIndex);
        arrows.OnCurrentItemIndexChanged.BindDynamic(colors.SetColorAtIndex);
        arrows.OnCurrentItemIndexChanged.BindDynamic(names.ExecuteOnIndex);

        var controller = holder.SceneObject.AddComponent<ZembrookSelectionViewLightingColorController>();
        controller._iDController = ids;
        controller._data = data;
        controller._lightColorChangeController = colors;
        controller._arrowChoiceController = arrows;
        AgencySteps.Wishes(holder.SceneObject, RequirementStageType.SceneLighting, view.OnShow, view.OnSelectionFinishedEvent);
    }

    /// <summary>
    /// Builds the angle choice. Unlike the light choice, the names are not added to the label list
    /// here; they travel as DisplayText in the data, and the controller is given both the data and
    /// the label effect.
    /// </summary>
    private void AngleChoice(RectTransform canvas, AgencyStudioSet set, Color accent)
    {
        var holder = ChoiceHolder(canvas, "Angle Choice", RequirementStageType.SceneCamera, CameraChoiceID, out var ids);
        var data = holder.SceneObject.AddComponent<ZembrookSelectionViewCameraAngleData>();
        // Titles come from the static table and transforms from the set, paired by index, so the
        // set needs at least as many angles as the table; a shorter array would throw here.
        for (int i = 0; i < Angles.Length; i++)
            data.CameraAngleDataList.Add(new CameraAngleData { ID = Angles[i].Id, DisplayText = Angles[i].Title, Transform = set.Angles[i] });
        var tween = holder.SceneObject.AddComponent<TweenTransformIndexedEffect>();
        // What moves is the main camera, tweened over 0.6 seconds to the transform of the chosen
        // angle.
        tween.SetTargetTransformToMainCamera = true;
        tween.TweenDuration = 0.6f;
        var names = holder.SceneObject.AddComponent<SetTextIndexedEffect>();

        var card = Panel(holder, "Angle Panel", "CHOOSE THE ANGLE", accent, out var view, out var panel);
        var frame = UiKit.ImageAt(card, "Viewfinder", 240, 230, 520, 220, _art.Rounded, AgencyArt.Hex(0xF4F1FF));
        frame.RaycastTarget = false;
        UiKit.RichLabelAt(card, "CAMERA", 40, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 240, 370, 520, 60);
        var label = UiKit.RichLabelAt(card, "", 68, TextAnchor.MiddleCenter, AgencyArt.Ink, 240, 250, 520, 110, "Angle Name");
        label.FontStyle = FontStyle.Bold;
        names.OnTextChanged.AddPersistentDynamicByName(label, "set_Text");
        var arrows = Arrows(panel, card, "Angle", 265f, accent);
        arrows.OnCurrentItemIndexChanged.BindDynamic(ids.SetDataOnIndex);
        arrows.OnCurrentItemIndexChanged.BindDynamic(tween.SetupToIndex);
        arrows.OnCurrentItemIndexChanged.BindDynamic(names.ExecuteOnIndex);

        var controller = holder.SceneObject.AddComponent<ZembrookSelectionViewCameraAngleController>();
        controller._iDController = ids;
        controller._data = data;
        controller._tweenTransformIndexedEffect = tween;
        controller._setTextIndexedEffect = names;
        controller._arrowChoiceController = arrows;
        AgencySteps.Wishes(holder.SceneObject, RequirementStageType.SceneCamera, view.OnShow, view.OnSelectionFinishedEvent);
    }

    // The scene effect: arrows step through the effects, each a ring of small pieces turning round the product.
    private void EffectChoice(RectTransform canvas, AgencyStudioSet set, Color accent)
    {
        var holder = ChoiceHolder(canvas, "Effect Choice", RequirementStageType.SceneEffects, EffectChoiceID, out var ids);
        // This choice gets no selection-view controller like the other three, so its option IDs
        // are added by hand.
        foreach (var (id, _) in Effects) ids.AddOption(id);
        var names = holder.SceneObject.AddComponent<SetTextIndexedEffect>();
        foreach (var (_, title) in Effects) names.TextList.Add(title);
        var effects = holder.SceneObject.AddComponent<AgencyEffectSwitch>();
        var product = set.Room.Transform.Find("Product Spot");
        // The fallback is ProductAt raised by 1.2, the same place Studio gives the group. The
        // local position fits because the rings are also parented to the room.
        var at = product != null ? product.LocalPosition : new Vector3(0.8f, 1.2f, 0.9f);
        // One ring per option, "none" included, so that a ring's index equals its option's index.
        for (int i = 0; i < Effects.Length; i++) effects.Effects.Add(EffectRing(set.Room.Transform, Effects[i].Id, at));

        var card = Panel(holder, "Effect Panel", "ADD AN EFFECT", accent, out var view, out var panel);
        var label = UiKit.RichLabelAt(card, "", 68, TextAnchor.MiddleCenter, AgencyArt.Ink, 200, 265, 600, 100, "Effect Name");
        label.FontStyle = FontStyle.Bold;
        names.OnTextChanged.AddPersistentDynamicByName(label, "set_Text");
        var arrows = Arrows(panel, card, "Effect", 240f, accent);
        // Set by hand from the table, since no data component or controller describes the options
        // here. It has to match the number of IDs, names and rings.
        arrows.ItemCount = Effects.Length;
        arrows.OnCurrentItemIndexChanged.BindDynamic(ids.SetDataOnIndex);
        arrows.OnCurrentItemIndexChanged.BindDynamic(names.ExecuteOnIndex);
        arrows.OnCurrentItemIndexChanged.BindDynamic(effects.ShowIndex);
        AgencySteps.Wishes(holder.SceneObject, RequirementStageType.SceneEffects, view.OnShow, view.OnSelectionFinishedEvent);
    }

    /// <summary>
    /// Builds the pieces of one effect around the product and returns them switched off. The
    /// turntable on the ring's root turns them as a group.
    /// </summary>
    private static SceneObject EffectRing(Transform room, string id, Vector3 at)
    {
        var ring = AgencyProps.Group(room, "Effect " + id, at);
        ring.AddComponent<AgencyTurntable>();
        // The last case serves "bubbles"; "none" lands here too, but its colours go unused because
        // it gets no pieces.
        var colors = id switch
        {
            "sparkles" => new[] { AgencyArt.Yellow, Color.White },
            "confetti" => new[] { AgencyArt.Pink, AgencyArt.Blue, AgencyArt.Lime, AgencyArt.Orange },
            _ => new[] { AgencyArt.Hex(0xBDE0FE), Color.White },
        };
        if (id != "none")
        {
            for (int i = 0; i < 10; i++)
            {
                // Ten steps of 36 degrees close the circle. The height follows three waves per
                // turn: for i = 1, x is 0.77, z is 0.56 and y is 0.45 * sin(108°), about 0.43.
                float a = i * MathF.PI * 0.2f;
                var p = new Vector3(MathF.Cos(a) * 0.95f, 0.45f * MathF.Sin(a * 3f), MathF.Sin(a) * 0.95f);
                var shape = id == "confetti" ? PrimitiveType.Cube : PrimitiveType.Sphere;
                float size = id == "bubbles" ? 0.2f : id == "sparkles" ? 0.09f : 0.12f;
                // Confetti is only 0.02 deep, which makes flat flakes of its cubes; the others
                // keep equal sides. Colours repeat through the palette, so with four of them piece
                // 9 takes colour 1.
                AgencyProps.Part(ring.Transform, shape, "Piece", p, new Vector3(size, size, id == "confetti" ? 0.02f : size), colors[i % colors.Length],
                    new Vector3(0f, 0f, i * 37f));
            }
        }
        // Off from the start, so that nothing circles the product before an effect is shown by
        // index.
        ring.SetActive(false);
        return ring;
    }

    // The always-active holder of one choice (its option-ID list, data and controller); its panel goes under it.
    private static RectTransform ChoiceHolder(RectTransform canvas, string name, RequirementStageType kind, string id,
        out ZembrookIndexedDataIDController ids)
    {
        var holder = UiKit.Stretch(name, canvas);
        ids = holder.SceneObject.AddComponent<ZembrookIndexedDataIDController>();
        // The kind says which sort of requirement the choice answers, the ID which choice it is;
        // both are set before the options are filled in.
        ids.RequirementType = kind;
        ids.ID = id;
        return holder;
    }

    // A choice panel (hidden until the photoshoot shows it): a card with a title and the done button.
    private RectTransform Panel(RectTransform holder, string name, string title, Color accent, out ZembrookPhotoshootSelectionView view,
        out SceneObject panel)
    {
        var root = UiKit.Stretch(name, holder);
        panel = root.SceneObject;
        view = panel.AddComponent<ZembrookPhotoshootSelectionView>();
        // The title sits at 505 and the button at 40 in a card 620 high, leaving roughly 170 to
        // 505 for what the caller adds.
        var card = _art.CardAt(root, name + " Card", 40, 60, 1000, 620);
        UiKit.RichLabelAt(card, "<b>" + title + "</b>", 76, TextAnchor.MiddleCenter, accent, 0, 505, 1000, 100);
        // The first word of the name labels the button, so "Backdrop Panel" gives "Backdrop Done".
        // A name without a space would make IndexOf return -1 and Substring throw.
        string prefix = name.Substring(0, name.IndexOf(' '));
        view.Button = _art.ButtonAt(card, prefix + " Done", "DONE", 300, 40, 400, 130, AgencyArt.Blue, 68f);
        // Hidden here, yet callers go on adding content and components to it afterwards; building
        // under an inactive object works as usual.
        panel.SetActive(false);
        return card;
    }

    /// <summary>
    /// Adds the arrow pair of a panel. The controller goes on the panel, not on the always-active
    /// holder, so it is active only while the panel is. Callers bind the index listeners
    /// themselves.
    /// </summary>
    private ArrowChoiceController Arrows(SceneObject panel, RectTransform card, string name, float y, Color accent)
    {
        var arrows = panel.AddComponent<ArrowChoiceController>();
        // In the 1000-wide card both arrows keep a margin of 60: the left starts at 60 and the
        // right ends at 790 + 150 = 940.
        arrows.LeftButton = _art.ButtonAt(card, name + " Left", "<", 60, y, 150, 150, accent, 90f);
        arrows.RightButton = _art.ButtonAt(card, name + " Right", ">", 790, y, 150, 150, accent, 90f);
        return arrows;
    }

    // One backdrop tile: the outline that marks the pick, the tile face with the backdrop's picture and its name.
    private SceneObject TileTemplate()
    {
        var tile = new SceneObject("Backdrop Tile", rectTransform: true);
        ((RectTransform)tile.Transform).SizeDelta = new Vector2(260f, 300f);
        var element = tile.AddComponent<ZembrookImageTextElementController>();
        // 12 units larger than the tile on each side (260 + 24 and 300 + 24) and created before
        // the face, so it draws behind it and shows only as a border.
        var outline = UiKit.ImageAt((RectTransform)tile.Transform, "Outline", -12, -12, 284, 324, _art.Rounded, AgencyArt.Yellow);
        outline.RaycastTarget = false;
        element._outlineImage = outline;
        element._outlineImageSelectedColor = AgencyArt.Yellow;
        // The same yellow with alpha 0, so an unpicked tile has an invisible outline and any blend
        // between the two states keeps its hue.
        element._outlineImageDeselectedColor = new Color(AgencyArt.Yellow.R, AgencyArt.Yellow.G, AgencyArt.Yellow.B, 0f);
        var face = UiKit.ImageAt((RectTransform)tile.Transform, "Face", 0, 0, 260, 300, _art.Rounded, AgencyArt.Hex(0xF4F1FF));
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        element._button = button;
        var icon = UiKit.ImageAt(face.RectTransform, "Icon", 25, 80, 210, 200, null, Color.White);
        // Taps on the picture pass through to the face, which carries the button.
        icon.RaycastTarget = false;
        element._iconImage = icon;
        element._text = UiKit.RichLabelAt(face.RectTransform, "", 46, TextAnchor.MiddleCenter, AgencyArt.Ink, 0, 10, 260, 70, "Name");
        element._text.FontStyle = FontStyle.Bold;
        return tile;
    }

    // A backdrop's tile picture and the set's material showing the same picture, made once per backdrop.
    private (Sprite Icon, Material Material) Backdrop(string id)
    {
        // Returning the stored pair keeps one material per backdrop, so the first paint in
        // BackdropChoice and the tile's entry use the same object.
        if (_backdrops.TryGetValue(id, out var made)) return made;
        var icon = AgencyArt.BackdropIcon(id);
        // The wall gets a picture of its own, requested with 320 instead of the default used for
        // the tile.
        var wall = AgencyArt.BackdropIcon(id, 320);
        // White leaves the picture untinted, since the Standard shader multiplies the texture by
        // this colour.
        var material = new Material(Shader.Find("Standard")) { Name = "Backdrop " + id, Color = Color.White, MainTexture = wall.Texture };
        made = (icon, material);
        _backdrops[id] = made;
        return made;
    }
}
