/*
 * Assembles a photoshoot scene in one pass, on top of a built Casting, so tests can click through
 * it and read back what happened. Build makes the set and the stage, then calls Choice for
 * background, lighting and camera in that order, which fixes each choice's index in Views and
 * DoneButtons. In each choice a picked index travels by event from the tiles or arrows to the ID
 * list, which holds the answer, and to the effect that changes the wall, light or camera.
 * Listeners write what fires into Journal. The tile template must exist before Build is called.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Agency.Tests;

/// <summary>A photoshoot built for tests on top of a casting: the set's wall, a light and the camera; three scene
/// choices (background tiles, lighting arrows, camera arrows with a label), each on its own panel with a done
/// button; the job's requirements.</summary>
public sealed class Shoot
{
    public Casting Casting = null!;
    public SceneObject Root => Casting.Root;
    public ZembrookRequirementController Requirements = null!;
    public ZembrookPhotoshootMainController Stage = null!;
    public Transform PosingRoot = null!;
    /// <summary>
    /// Entries appear in the order the events fire, and tests compare that order exactly, so a new
    /// listener that writes here changes their expected text.
    /// </summary>
    public readonly List<string> Journal = new();

    public MeshRenderer Wall = null!;
    /// <summary>
    /// Filled in step with BackgroundIDList, so index 1 is the "city" material; stays empty when
    /// the backgrounds option is off.
    /// </summary>
    public readonly List<Material> Materials = new();
    public ZembrookIndexedDataIDController BackgroundIDs = null!, LightingIDs = null!, CameraIDs = null!;
    public ZembrookImageTextElementMainController Tiles = null!;
    public SetMaterialToRenderersIndexedEffect MaterialEffect = null!;
    public Light Light = null!;
    public LightColorChangeController LightColors = null!;
    public ArrowChoiceController LightArrows = null!, CameraArrows = null!;
    public TweenTransformIndexedEffect CameraTween = null!;
    public SetTextIndexedEffect CameraTexts = null!;
    public RichText CameraLabel = null!;
    public readonly List<Transform> Angles = new();
    /// <summary>
    /// Appended by Choice, as DoneButtons is, so one index names the same choice in both: 0
    /// background, 1 lighting, 2 camera.
    /// </summary>
    public readonly List<ZembrookPhotoshootSelectionView> Views = new();
    public readonly List<Button> DoneButtons = new();

    /// <summary>
    /// The position of an ID here is also its tile index, and its upper-case form is the tile's
    /// text: "city" is tile 1 and reads "CITY". Tests refer to these positions, so reordering
    /// changes their meaning.
    /// </summary>
    public static readonly string[] BackgroundIDList = { "beach", "city", "forest" };
    public static readonly (string Id, Color Color)[] LightOptions =
    {
        ("warm", new Color(1f, 0.7f, 0.3f)), ("cool", new Color(0.4f, 0.6f, 1f)), ("party", new Color(1f, 0.3f, 0.8f)),
    };
    /// <summary>
    /// Each position is different, so a test can tell from the camera's position alone which angle
    /// was reached.
    /// </summary>
    public static readonly (string Id, string Text, Vector3 At)[] AngleOptions =
    {
        ("front", "FRONT", new Vector3(0f, 1.6f, -6f)), ("low", "LOW ANGLE", new Vector3(0f, 0.4f, -5f)), ("high", "HIGH ANGLE", new Vector3(0f, 5f, -5f)),
    };

    /// <summary>The options each choice offers; a choice can be left without options.</summary>
    public sealed class Options
    {
        /// <summary>
        /// Turning a flag off leaves that choice's data list empty, while its panel, buttons,
        /// controllers and event bindings are still built.
        /// </summary>
        public bool Backgrounds = true, Lights = true, Angles = true;
    }

    /// <summary>
    /// Callers make this inside a template build scope and hand the result to Build, which only
    /// stores it as the tiles' ElementTemplate.
    /// </summary>
    public static SceneObject TileTemplate()
    {
        var tile = new SceneObject("Tile", rectTransform: true);
        var element = tile.AddComponent<ZembrookImageTextElementController>();
        element._outlineImage = tile.AddComponent<Image>();
        element._button = tile.AddComponent<Button>();
        // The tile object already carries the outline's Image, so the icon gets a child of its
        // own; tests read the outline's alpha and the icon's sprite separately.
        var icon = new SceneObject("Icon", rectTransform: true);
        icon.Transform.SetParent(tile.Transform, false);
        element._iconImage = icon.AddComponent<Image>();
        element._text = Kit.Label(tile, "Text");
        return tile;
    }

    /// <summary>
    /// Takes the template from TileTemplate; null options mean that each choice gets its three
    /// options. The extra callback receives the finished Shoot, so it can add requirements or
    /// change settings on objects that are already wired.
    /// </summary>
    public static Shoot Build(SceneObject tileTemplate, Options? options = null, Action<Shoot>? extra = null)
    {
        options ??= new Options();
        var s = new Shoot();
        // The field and its type share a name; here Casting.Build() is the static method of the
        // type, as there is no instance in a static method.
        s.Casting = Casting.Build();
        s.Requirements = s.Root.AddComponent<ZembrookRequirementController>();

        var set = Kit.Child(s.Root, "Studio");
        var wall = Primitives.CreatePrimitive(PrimitiveType.Cube);
        wall.Transform.SetParent(set.Transform, false);
        s.Wall = wall.GetComponent<MeshRenderer>()!;
        s.PosingRoot = Kit.Child(set, "Posing Root").Transform;
        // Away from the origin, so a model with a zero local position under this root can't be
        // confused with one left at the world's origin.
        s.PosingRoot.Position = new Vector3(10f, 0f, 2f);
        s.Light = Kit.Child(set, "Studio Light").AddComponent<Light>();

        var stageObject = Kit.Child(s.Root, "Photoshoot");
        s.Stage = stageObject.AddComponent<ZembrookPhotoshootMainController>();
        s.Stage.PosingRootTransform = s.PosingRoot;
        s.Stage.OnStartSelections.AddListener(() => s.Journal.Add("start selections"));
        s.Stage.OnAllSelectionsFinished.AddListener(() => s.Journal.Add("all finished"));
        var canvasObject = new SceneObject("Photoshoot Canvas", rectTransform: true);
        canvasObject.Transform.SetParent(stageObject.Transform, false);
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        // Background: the option-ID list and its controller on an always-active holder, the tiles on the panel.
        var background = Choice(s, canvas, "Background", RequirementStageType.SceneBackground, out s.BackgroundIDs, out var backgroundPanel);
        // The data sits on the holder rather than the panel, so it stays on an active object while
        // the panel is hidden.
        var backgroundData = background.AddComponent<ZembrookSelectionViewBackgroundData>();
        if (options.Backgrounds)
            foreach (var id in BackgroundIDList)
            {
                var material = new Material(Shader.Find("Standard")) { Name = id };
                s.Materials.Add(material);
                // The sprite's texture is named "icon " plus the ID, which lets a test match each
                // tile's picture to its option by name.
                backgroundData.BackgroundDataList.Add(new BackgroundData
                {
                    ID = id, DisplayText = id.ToUpperInvariant(), Material = material,
                    Sprite = Sprite.Create(new Texture2D(2, 2) { Name = "icon " + id }),
                });
            }
        s.MaterialEffect = background.AddComponent<SetMaterialToRenderersIndexedEffect>();
        s.MaterialEffect.RendererDataList.Add(new SetMaterialToRenderersIndexedEffect.RendererData { Renderer = s.Wall, Index = 0 });
        var tilesRoot = new SceneObject("Tiles", rectTransform: true);
        tilesRoot.Transform.SetParent(backgroundPanel.Transform, false);
        s.Tiles = tilesRoot.AddComponent<ZembrookImageTextElementMainController>();
        s.Tiles.ElementTemplate = tileTemplate;
        s.Tiles.ElementTransformRoot = (RectTransform)tilesRoot.Transform;
        // One event drives both the recorded answer and the wall, so the two can't drift apart:
        // picking index 2 sends 2 to the ID list and to the material effect.
        s.Tiles.OnSelectedIndexChanged.BindDynamic(s.BackgroundIDs.SetDataOnIndex);
        s.Tiles.OnSelectedIndexChanged.BindDynamic(s.MaterialEffect.SetMaterialOnIndex);
        s.Tiles.OnSelectedIndexChanged.AddListener(i => s.Journal.Add("tile " + i));
        // These two events carry no index, so the journal shows which pick they belong to only by
        // their place next to a "tile" entry.
        s.Tiles.OnFirstTimeSelectedIndex.AddListener(() => s.Journal.Add("first pick"));
        s.Tiles.OnFirstTimeSelectedCorrectIndex.AddListener(() => s.Journal.Add("correct pick"));
        var backgroundController = background.AddComponent<ZembrookSelectionViewBackgroundController>();
        backgroundController._iDController = s.BackgroundIDs;
        backgroundController._data = backgroundData;
        backgroundController._setMaterialToRenderersIndexedEffect = s.MaterialEffect;
        backgroundController._imageTextElementMainController = s.Tiles;

        // Lighting: arrows step the light's colour.
        var lighting = Choice(s, canvas, "Lighting", RequirementStageType.SceneLighting, out s.LightingIDs, out var lightingPanel);
        var lightingData = lighting.AddComponent<ZembrookSelectionViewLightingColorData>();
        if (options.Lights)
            foreach (var (id, color) in LightOptions) lightingData.LightingColorDataList.Add(new LightingColorData { ID = id, Color = color });
        s.LightColors = lighting.AddComponent<LightColorChangeController>();
        s.LightColors.Light = s.Light;
        s.LightArrows = Arrows(lightingPanel, "Light");
        // The same index goes to the ID list and to the light, so LightingColorDataList has to
        // keep IDs and colours paired by position.
        s.LightArrows.OnCurrentItemIndexChanged.BindDynamic(s.LightingIDs.SetDataOnIndex);
        s.LightArrows.OnCurrentItemIndexChanged.BindDynamic(s.LightColors.SetColorAtIndex);
        var lightingController = lighting.AddComponent<ZembrookSelectionViewLightingColorController>();
        lightingController._iDController = s.LightingIDs;
        lightingController._data = lightingData;
        lightingController._lightColorChangeController = s.LightColors;
        lightingController._arrowChoiceController = s.LightArrows;

        // Camera angle: arrows tween the camera and name the angle.
        var angle = Choice(s, canvas, "Camera", RequirementStageType.SceneCamera, out s.CameraIDs, out var cameraPanel);
        var angleData = angle.AddComponent<ZembrookSelectionViewCameraAngleData>();
        if (options.Angles)
            foreach (var (id, text, at) in AngleOptions)
            {
                // The target is a real transform in the set, since the tween effect works from
                // transforms; Angles keeps them in option order for comparison.
                var spot = Kit.Child(set, "Angle " + id).Transform;
                spot.Position = at;
                s.Angles.Add(spot);
                angleData.CameraAngleDataList.Add(new CameraAngleData { ID = id, DisplayText = text, Transform = spot });
            }
        s.CameraTween = angle.AddComponent<TweenTransformIndexedEffect>();
        s.CameraTween.TargetTransform = s.Casting.CameraTransform;
        // Tests that check the camera's final position must step longer than this after the last
        // arrow click.
        s.CameraTween.TweenDuration = 0.2f;
        s.CameraTexts = angle.AddComponent<SetTextIndexedEffect>();
        s.CameraLabel = Kit.Label(cameraPanel, "Angle Name");
        // Binds to the setter of the Text property by its accessor name. The string isn't checked
        // at build time, so renaming Text on the label must be matched here.
        s.CameraTexts.OnTextChanged.AddPersistentDynamicByName(s.CameraLabel, "set_Text");
        s.CameraArrows = Arrows(cameraPanel, "Camera");
        s.CameraArrows.OnCurrentItemIndexChanged.BindDynamic(s.CameraIDs.SetDataOnIndex);
        s.CameraArrows.OnCurrentItemIndexChanged.BindDynamic(s.CameraTween.SetupToIndex);
        s.CameraArrows.OnCurrentItemIndexChanged.BindDynamic(s.CameraTexts.ExecuteOnIndex);
        var angleController = angle.AddComponent<ZembrookSelectionViewCameraAngleController>();
        angleController._iDController = s.CameraIDs;
        angleController._data = angleData;
        angleController._tweenTransformIndexedEffect = s.CameraTween;
        angleController._setTextIndexedEffect = s.CameraTexts;
        angleController._arrowChoiceController = s.CameraArrows;

        // Finishing the last choice ends the stage with no further call from the test. The journal
        // listener was added earlier, on the same event.
        s.Stage.OnAllSelectionsFinished.Bind(s.Stage.CustomEnd);
        extra?.Invoke(s);
        return s;
    }

    // A holder (always active) with the option-ID list, and under it the choice's panel (shown in turn).
    private static SceneObject Choice(Shoot s, Transform canvas, string name, RequirementStageType kind,
        out ZembrookIndexedDataIDController ids, out SceneObject panel)
    {
        var holder = new SceneObject(name + " Choice", rectTransform: true);
        holder.Transform.SetParent(canvas, false);
        ids = holder.AddComponent<ZembrookIndexedDataIDController>();
        // The kind ties this list to requirements of the same stage type, and the ID, such as
        // "Background", is the attribute name a requirement can ask for.
        ids.RequirementType = kind;
        ids.ID = name;
        panel = new SceneObject(name + " Panel", rectTransform: true);
        panel.Transform.SetParent(holder.Transform, false);
        var view = panel.AddComponent<ZembrookPhotoshootSelectionView>();
        var done = new SceneObject(name + " Done", rectTransform: true);
        done.Transform.SetParent(panel.Transform, false);
        done.AddComponent<Image>();
        view.Button = done.AddComponent<Button>();
        string label = name;
        // Setup, show and finish are logged under the choice's name, giving entries such as "show
        // Lighting".
        view.OnSetup.AddListener(() => s.Journal.Add("setup " + label));
        view.OnShow.AddListener(() => s.Journal.Add("show " + label));
        view.OnSelectionFinishedEvent.AddListener(() => s.Journal.Add("finished " + label));
        // Hidden only after its parts are attached; from then on the photoshoot, or a test calling
        // Show, brings it up.
        panel.SetActive(false);
        s.Views.Add(view);
        s.DoneButtons.Add(view.Button);
        return holder;
    }

    /// <summary>
    /// Sets only the two buttons. The number of items isn't given here; tests expect it to equal
    /// the number of options once the scene has run.
    /// </summary>
    private static ArrowChoiceController Arrows(SceneObject panel, string name)
    {
        var arrows = panel.AddComponent<ArrowChoiceController>();
        arrows.LeftButton = Button(panel, name + " Left");
        arrows.RightButton = Button(panel, name + " Right");
        return arrows;
    }

    /// <summary>
    /// The method shares its name with the type it returns; where C# expects a type, as in
    /// AddComponent, the name still means the type.
    /// </summary>
    private static Button Button(SceneObject parent, string name)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }
}
