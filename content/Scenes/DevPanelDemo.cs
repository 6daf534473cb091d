/*
 * Builds a scene in which option data, a hidden panel and the objects it edits are wired together.
 * Build takes the data from Features and sets it on the DeveloperOptionsController before
 * DevPanelKit.Build receives that controller. A tap grid holds the unlock code, and an activation
 * bridge on the same object refers to the grid. Edits reach the scene by two paths:
 * DevPanelDemoCube switches on property IDs, while the Target property carries a type and member
 * name for a write by reflection.
 */
using System.Numerics;
using Platform;
using Tarvel.DeveloperOptions;

namespace Content.Scenes;

/// <summary>
/// The hidden developer-options panel: tapping the screen's bottom-left, top-right and bottom-left cells opens it;
/// its "Cube" page shows, hides, recolours and scales the cube and sets how many copies stand below it, through a
/// feature bridge; its "Target" page writes <c>Value</c> of a registered component by name. DEV_PANEL_DEMO=1 plays
/// it by itself.
/// </summary>
[SceneEntry(97)]
public sealed class DevPanelDemo : SceneBuilder
{
    public const string SceneName = "dev-panel-demo";
    /// <summary>
    /// CubeFeature and TargetFeature each serve twice, as the ID of an options asset in Features
    /// and as the FeatureID of a bridge in Build; the two must match for the lookup to succeed.
    /// </summary>
    public const string CubeFeature = "Cube", TargetFeature = "Target", PanelID = "Devops";
    /// <summary>
    /// Sets both how many copies are built and the top of the Copies range, so the option's range
    /// never exceeds the cubes that exist.
    /// </summary>
    public const int MaxCopies = 6;

    /// <summary>The tap code that opens the panel, as grid cells (0, 0) at the bottom left of a 3x3 grid.</summary>
    public static readonly Vector2Int[] Code = { new(0, 0), new(2, 2), new(0, 0) };

    private static readonly Color Back = new(0.08f, 0.09f, 0.14f);
    public static readonly Color CubeColour = new(0.3f, 0.55f, 1f);

    public override string Name => SceneName;
    public override string Description => "Developer options: tap bottom-left, top-right, bottom-left to open the hidden panel; its Cube page shows, recolours, scales and copies the cube live, its Target page writes a component's field by name";

    public override void Build(Scene scene)
    {
        RenderSettings.SkyColor = Back;
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.5f);
        // The cube stands in the top band of the screen, above the panel.
        var camera = SceneKit.MainCamera(Back, new Vector3(0f, -4.3f, -12f), new Vector3(0f, -4.3f, 0f));
        camera.FieldOfView = 60f;
        SceneKit.Sun(new Vector3(40f, -30f, 0f), 1.05f);

        var data = Features();
        var controller = new SceneObject("Developer Options").AddComponent<DeveloperOptionsController>();
        controller.Data = data;
        DevPanelKit.Build(controller);

        var grid = new SceneObject("Tap Grid").AddComponent<InputGridUnlockController>();
        // The list is a copy, so changing it leaves the static Code untouched. A tap at 90% of the
        // width and 95% of the height, for example, lies in cell (2, 2), the second step.
        grid.CodeDataList.Add(new InputGridUnlockController.InputGridCodeData { ID = PanelID, CodeCoordinateList = new List<Vector2Int>(Code) });
        grid.SceneObject.AddComponent<DeveloperOptionsActivationBridge>().InputGridUnlockController = grid;

        var cube = new SceneObject("Cube Bridge").AddComponent<DevPanelDemoCube>();
        cube.FeatureID = CubeFeature;
        var material = SceneKit.Lit(CubeColour, "Cube");
        cube.Cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube", material, null, new Vector3(0f, 0.1f, 0f), Vector3.One);
        cube.Cube.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
        // The copies share this material, so one colour edit repaints the cube and the whole row.
        cube.Material = material;
        cube.Copies = new SceneObject[MaxCopies];
        for (int i = 0; i < MaxCopies; i++)
        {
            // These x positions run from -2.5 to 2.5, a centred row of six. DevPanelDemoCube.Show
            // recomputes them for the number shown: 2 copies stand at -0.5 and 0.5.
            var copy = SceneKit.Primitive(PrimitiveType.Cube, "Copy " + i, material, null, new Vector3(-2.5f + i, DevPanelDemoCube.CopiesHeight, 0f), new Vector3(0.55f, 0.55f, 0.55f));
            copy.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
            cube.Copies[i] = copy;
        }

        // The reflection write finds only registered types.
        ReflectionAllowList.Register<DeveloperOptionsReflectionValueChangeTest>();
        var target = new SceneObject("Reflection Target").AddComponent<DeveloperOptionsReflectionValueChangeTest>();
        new SceneObject("Reflection Writer").AddComponent<DeveloperOptionsReflectionValueChangeController>();
        new SceneObject("Target Bridge").AddComponent<DeveloperOptionsFeatureBridgeControllerTest>().FeatureID = TargetFeature;
        new SceneObject("Value Restore").AddComponent<DeveloperOptionsFeatureValueRestoreBridge>();

        UiKit.EventSystem();
        var root = (RectTransform)UiKit.Canvas("Demo Canvas").Transform;
        UiKit.Label("Hint", root, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1040f, 56f),
            "tap bottom-left, top-right, bottom-left: developer options", 32f, DevPanelKit.Soft);
        var label = new SceneObject("Target Label").AddComponent<DevPanelDemoTargetLabel>();
        // The label's LateUpdate does nothing until both Target and Label are set.
        label.Target = target;
        label.Label = UiKit.Label("Target Value", root, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1040f, 56f), "", 34f,
            DevPanelKit.Accent, style: FontStyle.Bold);
        if (DevPanelDemoDriver.IsRequested) new SceneObject("Demo Driver").AddComponent<DevPanelDemoDriver>();
    }

    /// <summary>The two features the panel shows.</summary>
    public static DeveloperOptionsDataManager Features()
    {
        var cube = DataAsset.Create<DeveloperOptionsDataSO>("Cube Options");
        cube.ID = CubeFeature;
        cube.TitleText = "Cube";
        cube.DescriptionText = "Changes the cube live through a feature bridge";
        // DevPanelDemoCube matches a property by class and ID together, so changing either here
        // without changing its switch leaves the option with no effect on the cube.
        cube.PropertyList.Add(new DevOpsBool { ID = "Visible", TitleText = "Visible", DescriptionText = "Shows the cube and its copies", CurrentValue = true, DefaultValue = true });
        cube.PropertyList.Add(new DevOpsColor { ID = "Colour", TitleText = "Colour", CurrentValue = CubeColour, DefaultValue = CubeColour });
        cube.PropertyList.Add(new DevOpsLimitedFloat
        {
            ID = "Scale", TitleText = "Scale", DescriptionText = "Size of the cube", MinimumValue = 0.5f, MaximumValue = 1.6f, CurrentValue = 1f, DefaultValue = 1f,
        });
        // Stays after Scale because the scripted demo drags Slider 0 for the scale and Slider 1
        // for the copies, counted in hierarchy order.
        cube.PropertyList.Add(new DevOpsLimitedInt
        {
            ID = "Copies", TitleText = "Copies", DescriptionText = "Small copies below it", MinimumValue = 0, MaximumValue = MaxCopies, CurrentValue = 2, DefaultValue = 2,
        });

        var target = DataAsset.Create<DeveloperOptionsDataSO>("Target Options");
        target.ID = TargetFeature;
        target.TitleText = "Target";
        target.DescriptionText = "Writes a component's field by its name";
        // The names list holds the type's full name first and the member second; both come from
        // the code, so a rename carries through.
        target.PropertyList.Add(new DevOpsLimitedInt
        {
            ID = "Value", TitleText = "Value", DescriptionText = "into the target's Value field", MinimumValue = 0, MaximumValue = 100,
            UseReflection = true,
            ReflectionNamesList = new List<string> { typeof(DeveloperOptionsReflectionValueChangeTest).FullName!, nameof(DeveloperOptionsReflectionValueChangeTest.Value) },
        });

        var data = DataAsset.Create<DeveloperOptionsDataManager>("Developer Options");
        // The scripted demo opens the Target page as feature button 1, counted from 0, and so
        // relies on Cube coming first.
        data.FeatureList.Add(cube);
        data.FeatureList.Add(target);
        return data;
    }
}
