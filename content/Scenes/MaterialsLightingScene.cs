/*
 * Builds a small stage of material and lighting effects and wires each to the driver that triggers
 * it by key. Build creates the lighting sets, the props, the level flow and the labels in turn,
 * then fills the driver's fields from the components it kept. The pulsing sphere, the tiles and
 * the scrolling floor are configured here and are not handed to the driver. Several lists are tied
 * together by index: crate sets follow keys 1 to 3, and the light colours and their names follow
 * one counter in the driver. Entry 0 of each is the starting state, because the driver's counters
 * begin at zero.
 */
using System.Numerics;
using Platform;

namespace Content;

/// <summary>
/// Material and lighting effects on one small stage: a crate whose material set is swapped with 1-3, a
/// sun whose colour L cycles, a night lighting container switched by N (fog, ambient colours and sky),
/// a scrolling floor, a ball dragged with the mouse that leaves a trail (T recolours it), a pulsing
/// sphere, a row of tiles alternating their materials, a screen that shows a camera snapshot on S, and a
/// prop whose variant follows the level index stepped by + and -.
/// </summary>
[SceneEntry(70)]
public sealed class MaterialsLightingScene : SceneBuilder
{
    public override string Name => "materials-lighting";
    public override string Description => "Material swaps (1-3), light colour (L), night lighting (N), trail colour (T), snapshot (S), level variants (+/-)";

    /// <summary>
    /// The driver steps through these with L by index; entry 0 is also the sun's colour when the
    /// scene opens.
    /// </summary>
    public static readonly Color[] LightColors =
    {
        new(1f, 0.96f, 0.88f), new(1f, 0.62f, 0.3f), new(0.45f, 0.75f, 1f), new(1f, 0.45f, 0.8f),
    };

    /// <summary>
    /// Read with the same index as LightColors for the status line, so the two must keep the same
    /// length and order.
    /// </summary>
    public static readonly string[] LightColorNames = { "sunlight", "amber", "ice", "rose" };

    /// <summary>
    /// Entry 0 is put on the trail while building, so the first press of T moves on to entry 1.
    /// </summary>
    public static readonly Color[] TrailColors =
    {
        new(1f, 0.55f, 0.1f), new(0.2f, 0.9f, 1f), new(0.6f, 1f, 0.3f), new(1f, 0.3f, 0.55f),
    };

    public override void Build(Scene scene)
    {
        // The camera looks towards +z, so +x is on the right of the screen and larger z is further
        // back.
        var camera = SceneKit.MainCamera(null, new Vector3(0f, 6.2f, -8.5f), new Vector3(0f, 0.6f, 2f));
        camera.FieldOfView = 58f;
        camera.SceneObject.AddComponent<CameraManager>();
        var sun = SceneKit.Sun(new Vector3(48f, -35f, 0f), 1.0f);
        // Matches the driver's starting index of 0, so the status line's "sunlight" is true before
        // L is pressed.
        sun.Color = LightColors[0];

        // ---- lighting: the day set for the whole scene, the night set on top of it
        var daySky = new Material(Shader.Find("Skybox/Color")) { Name = "Day Sky", Color = new Color(0.55f, 0.75f, 0.95f) };
        var nightSky = new Material(Shader.Find("Skybox/Color")) { Name = "Night Sky", Color = new Color(0.03f, 0.04f, 0.12f) };
        // The fog has the same colour as the day sky, so the far floor fades into it. Linear fog
        // starts at 14 and is full at 48; at 31 it covers half.
        var day = Lighting("Day Lighting", new LightingSettingsDataSerializable
        {
            SkyboxMaterial = daySky,
            SkyColor = new Color(0.62f, 0.68f, 0.78f),
            EquatorColor = new Color(0.5f, 0.5f, 0.52f),
            GroundColor = new Color(0.32f, 0.3f, 0.27f),
            IsFogEnabled = true,
            FogColor = new Color(0.55f, 0.75f, 0.95f),
            FogMode = FogMode.Linear,
            FogStartDistance = 14f,
            FogEndDistance = 48f,
        }, null);
        // Uses squared exponential fog, so it sets a density and no start or end distance. At
        // distance 10 about 57% of an object's colour is left, at 20 about 10%. It hangs under the
        // day object, so it can only be active while that one is.
        var night = Lighting("Night Lighting", new LightingSettingsDataSerializable
        {
            SkyboxMaterial = nightSky,
            SkyColor = new Color(0.08f, 0.1f, 0.25f),
            EquatorColor = new Color(0.05f, 0.06f, 0.16f),
            GroundColor = new Color(0.02f, 0.02f, 0.05f),
            IsFogEnabled = true,
            FogColor = new Color(0.03f, 0.04f, 0.12f),
            FogMode = FogMode.ExponentialSquared,
            FogDensity = 0.075f,
        }, day.Transform);
        // The scene opens in daylight. The driver's N key flips this object's active state, and
        // the status line reads the same flag.
        night.SceneObject.SetActive(false);

        var lightColors = new SceneObject("Light Colours").AddComponent<LightColorChangeController>();
        lightColors.Light = sun;
        // Keeps the order of LightColors, since the driver uses one index for this list and for
        // the names. It must not be empty, because the driver takes a remainder by its count.
        lightColors.ColorList.AddRange(LightColors);

        // ---- the scrolling floor
        var floor = SceneKit.CheckerGround(new Color(0.42f, 0.46f, 0.52f), new Color(0.3f, 0.33f, 0.38f), new Vector2(12f, 12f), new Vector3(6f, 1f, 6f));
        var pan = floor.AddComponent<MaterialPan>();
        // The very instance the floor's renderer draws with; panning a copy would not move the
        // visible floor.
        pan.MaterialToPan = floor.GetComponent<MeshRenderer>()!.SharedMaterial;
        pan.PanSpeed = new Vector2(0f, -0.12f);

        // ---- the crate: sides and lids are two material slots, swapped as sets
        var crate = Crate();
        // Each pair is sides first, then lids, matching sub-meshes 0 and 1 made in Crate. The
        // position of a pair is the key number less one.
        var sets = new[]
        {
            (SceneKit.Lit(new Color(0.72f, 0.5f, 0.3f), "Wood Sides"), SceneKit.Lit(new Color(0.5f, 0.33f, 0.18f), "Wood Lids")),
            (SceneKit.Lit(new Color(0.25f, 0.5f, 0.95f), "Blue Sides"), SceneKit.Lit(new Color(0.95f, 0.95f, 1f), "White Lids")),
            (Checker("Checker Sides", new Color(0.95f, 0.85f, 0.2f), new Color(0.15f, 0.15f, 0.18f)), SceneKit.Lit(new Color(0.15f, 0.15f, 0.18f), "Black Lids")),
        };
        var setEffects = new SetMaterialsToRenderersEffect[sets.Length];
        for (int i = 0; i < sets.Length; i++)
        {
            var set = crate.AddComponent<SetMaterialsToRenderersEffect>();
            // Called before the flag and the materials are set, so whatever it resets cannot wipe
            // them.
            set.EditorReset();
            // The crate is created without a material, and only the first set is marked to apply
            // itself, which agrees with the driver starting on "crate 1".
            set.ExecuteOnEnable = i == 0;
            set.MaterialList.Add(sets[i].Item1);
            set.MaterialList.Add(sets[i].Item2);
            setEffects[i] = set;
        }

        // ---- the pulsing sphere: its own copy of the material glows from red to gold and back
        var sphere = SceneKit.Primitive(PrimitiveType.Sphere, "Pulse", SceneKit.Lit(Color.White, "Pulse"), null, new Vector3(1.9f, 0.8f, 1.6f), new Vector3(1.4f, 1.4f, 1.4f));
        var pulse = sphere.AddComponent<MaterialColorPropertyTween>();
        pulse.Renderer = sphere.GetComponent<MeshRenderer>();
        pulse.UseMaterialIndex = true;
        // The animation then changes a copy, and the material passed to the sphere keeps its
        // white.
        pulse.CreateMaterialInstance = true;
        // Has to be the exact name of a colour property in the sphere's shader.
        pulse.ColorPropertyName = "_Color";
        pulse.StartColor = new Color(0.95f, 0.2f, 0.25f);
        pulse.EndColor = new Color(1f, 0.85f, 0.2f);
        pulse.AnimationTime = 1.5f;
        pulse.LoopTime = true;
        // Goes from 0 up to 1 and back, so the end of one loop meets the start of the next without
        // a jump in colour.
        pulse.AnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

        // ---- the tiles: two groups alternate between two materials
        var timed = new SceneObject("Tiles").AddComponent<MaterialChangeTimedController>();
        timed.SwitchDelay = 0.6f;
        Material mint = SceneKit.Lit(new Color(0.3f, 0.9f, 0.65f), "Mint"), plum = SceneKit.Lit(new Color(0.55f, 0.3f, 0.8f), "Plum");
        var even = new MaterialChangeTimedController.Data { MaterialList = { mint, plum } };
        // Same two materials as the even group but one index ahead, so neighbouring tiles take
        // opposite colours as both groups step together.
        var odd = new MaterialChangeTimedController.Data { MaterialList = { mint, plum }, CurrentIndex = 1 };
        for (int i = 0; i < 5; i++)
        {
            // The tiles sit at x = -2.4, -1.2, 0, 1.2 and 2.4; at a width of 0.9 this leaves gaps
            // of 0.3.
            var tile = SceneKit.Primitive(PrimitiveType.Cube, "Tile" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i % 2 == 0 ? plum : mint,
                timed.Transform, new Vector3(-2.4f + 1.2f * i, 0.2f, 4.6f), new Vector3(0.9f, 0.4f, 0.9f));
            (i % 2 == 0 ? even : odd).RendererList.Add(tile.GetComponent<MeshRenderer>()!);
        }
        timed.DataList.Add(even);
        timed.DataList.Add(odd);

        // ---- the ball and its trail
        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(0.95f, 0.95f, 0.98f), "Ball"), null, new Vector3(0f, MaterialsLightingBall.Height, -1.2f), new Vector3(0.6f, 0.6f, 0.6f));
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 1.6f;
        // A new trail point needs at least this much movement, which limits how many points a slow
        // drag creates.
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = 0.45f;
        trail.EndWidth = 0f;
        var trailColor = ball.AddComponent<SetTrailColor>();
        trailColor.EditorReset();
        // Applied after the trail renderer is on the same object, and equal to the driver's
        // starting colour index of 0.
        trailColor.SetColorFade(TrailColors[0]);
        ball.AddComponent<MaterialsLightingBall>();

        // ---- the screen that shows a snapshot of the main camera
        var screenMaterial = new Material(Shader.Find("Unlit/Texture")) { Name = "Screen", Color = Color.White };
        // A plain dark picture that the screen shows until the first snapshot replaces it.
        screenMaterial.MainTexture = Texture2D.Solid(4, 4, new Color(0.08f, 0.09f, 0.12f));
        var frame = SceneKit.Primitive(PrimitiveType.Cube, "Screen Frame", SceneKit.Lit(new Color(0.12f, 0.12f, 0.14f), "Frame"), null, new Vector3(-2.9f, 1.9f, 4.2f), new Vector3(1.5f, 2.5f, 0.1f));
        frame.Transform.Rotation = Rotations.Euler(0f, -20f, 0f);
        var screen = SceneKit.Primitive(PrimitiveType.Quad, "Screen", screenMaterial, frame.Transform, Vector3.Zero, Vector3.One);
        // In the frame's local space a unit cube ends at -0.5, so the quad lies just in front of
        // that face and doesn't flicker against it.
        screen.Transform.LocalPosition = new Vector3(0f, 0f, -0.51f);
        // Multiplied by the frame's own scale, this makes a picture of 1.35 by 2.3 with a thin
        // border of frame around it.
        screen.Transform.LocalScale = new Vector3(0.9f, 0.92f, 1f);
        var snapshot = screen.AddComponent<TakeScreenshotToMaterialEffect>();
        // The same instance the quad draws with, so a snapshot written to it shows up on the
        // screen.
        snapshot.Material = screenMaterial;
        snapshot.TextureName = "_MainTex";
        // Upright 9:16, close to the proportions of the quad it is shown on.
        snapshot.RenderTextureResolution = new Vector2Int(270, 480);

        // ---- the level flow and the prop that changes with the level
        var logicObject = new SceneObject("GameLogic");
        var logic = logicObject.AddComponent<GameLogic>();
        // Kept because it is also the initial state; the driver's Start then moves the flow on to
        // GameStateSetup.
        var menu = AddState<GameStateMenu>(logic);
        AddState<GameStateSetup>(logic);
        AddState<GameStateGameplay>(logic);
        AddState<GameStatePaused>(logic);
        AddState<GameStateGameOver>(logic);
        AddState<GameStateLevelWon>(logic);
        // The driver changes to this state when + or - alters the level, so it must be registered
        // even though no level is lost here.
        AddState<GameStatePostOver>(logic);
        logic.InitialState = menu;
        var managers = new SceneObject("Managers");
        var gameplay = managers.AddComponent<GameplayManager>();
        var levels = managers.AddComponent<LevelManager>();
        levels.LevelDataManager = DataAsset.Create<LevelDataManager>("Stage Levels");
        levels.LevelDataManager.LevelData.Add(DataAsset.Create<LevelDataTemplateSO>("Stage"));
        var variants = managers.AddComponent<LevelBasedEnableObject>();
        variants.EachLevelCount = 2;
        variants.MenuEnabledSceneObject = null;
        // The three variants stand on the same spot and would overlap if more than one were
        // enabled.
        variants.SceneObjectList.Add(Tree());
        variants.SceneObjectList.Add(Lamp());
        variants.SceneObjectList.Add(Stack());
        // The same component goes to the gameplay manager's list and to the driver, which reads
        // its enabled object for the status line.
        gameplay.GameplayBehaviourList.Add(variants);

        // ---- labels and the driver
        var canvas = UiKit.Canvas("Canvas");
        // Anchored to the top edge, so the negative y offsets below move the labels down from it.
        var top = new Vector2(0.5f, 1f);
        var title = UiKit.Label("Title", canvas.Transform, top, new Vector2(0f, -90f), new Vector2(1040f, 100f), "Materials & lighting", 68f, Color.White, style: FontStyle.Bold);
        // Left empty because the driver writes it on its first Update, when its dirty flag is
        // still set.
        var status = UiKit.Label("Status", canvas.Transform, top, new Vector2(0f, -180f), new Vector2(1040f, 70f), "", 44f, new Color(1f, 0.93f, 0.7f));
        var hint = UiKit.Label("Hint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1040f, 130f),
            "1-3 crate   L light   N night   T trail\nS snapshot   +/- level   drag the ball", 40f, new Color(0.92f, 0.94f, 1f));
        hint.HorizontalOverflow = HorizontalWrapMode.Wrap;
        _ = title;

        // The fields can be filled after the component is added, since the driver's Awake reads
        // only the saved level and the script variable.
        var driver = managers.AddComponent<MaterialsLightingDriver>();
        driver.CrateSets = setEffects;
        driver.LightColors = lightColors;
        driver.Night = night.SceneObject;
        driver.TrailColor = trailColor;
        driver.Snapshot = snapshot;
        driver.Variants = variants;
        driver.Status = status;
        driver.Ball = ball.GetComponent<MaterialsLightingBall>();
    }

    /// <summary>
    /// Makes a scene object that holds one lighting set. The settings are wrapped twice: the
    /// container refers to a data asset, and the asset holds the values. A null parent leaves the
    /// object at the root of the scene.
    /// </summary>
    private static LightingSettingsDataContainerMono Lighting(string name, LightingSettingsDataSerializable data, Transform? parent)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var container = o.AddComponent<LightingSettingsDataContainerMono>();
        container.Data = DataAsset.Create<LightingSettingsDataSO>(name);
        container.Data.Data = data;
        return container;
    }

    private static Material Checker(string name, Color a, Color b)
    {
        // White as the base colour, so the tint doesn't alter the two checker colours.
        var m = SceneKit.Lit(Color.White, name);
        m.MainTexture = Texture2D.Checker(32, 32, a, b, 8);
        return m;
    }

    /// <summary>A cube whose four sides are sub-mesh 0 and whose top and bottom are sub-mesh 1.</summary>
    private static SceneObject Crate()
    {
        var crate = SceneKit.Primitive(PrimitiveType.Cube, "Crate", null, null, new Vector3(-1.5f, 0.8f, 1.0f), new Vector3(1.6f, 1.6f, 1.6f));
        crate.Transform.Rotation = Rotations.Euler(0f, 28f, 0f);
        var filter = crate.GetComponent<MeshFilter>()!;
        // The primitive's mesh may be used by other cubes, so the split into sub-meshes is made on
        // a copy.
        var mesh = filter.SharedMesh!.Copy();
        mesh.Name = "Crate";
        var normals = mesh.Normals;
        // Read before sub-mesh 0 is overwritten below, while it still holds the whole cube.
        var all = mesh.GetTriangles(0);
        var sides = new List<int>();
        var lids = new List<int>();
        for (int t = 0; t < all.Length; t += 3)
        {
            // A cube's normals point straight along one axis, so Y is about 1 or -1 on the lids
            // and 0 on the sides. Testing one corner is enough, as the corners of a flat face
            // share its normal. The normals are in mesh space, so the crate's rotation doesn't
            // matter.
            var into = MathF.Abs(normals[all[t]].Y) > 0.5f ? lids : sides;
            into.Add(all[t]);
            into.Add(all[t + 1]);
            into.Add(all[t + 2]);
        }
        // Slot 1 has to exist before triangles can be put into it.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(sides, 0);
        mesh.SetTriangles(lids, 1);
        filter.SharedMesh = mesh;
        return crate;
    }

    /// <summary>
    /// Makes the empty root of a level variant; the parts hang under it, so switching the root on
    /// or off switches the whole prop.
    /// </summary>
    private static SceneObject Variant(string name)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(3f, 0f, 3.1f);
        return o;
    }

    private static SceneObject Part(SceneObject variant, PrimitiveType type, string name, Material material, Vector3 local, Vector3 scale)
    {
        var part = SceneKit.Primitive(type, name, material, variant.Transform, Vector3.Zero, scale);
        // Set after parenting, so the offset counts from the variant's root and not from the world
        // origin.
        part.Transform.LocalPosition = local;
        return part;
    }

    private static SceneObject Tree()
    {
        var tree = Variant("Tree");
        // With a cylinder two units tall, a y scale of 0.5 centred at 0.5 stands the trunk on the
        // floor and ends it at 1. The crown, with a radius of 0.6 around 1.5, starts at 0.9 and
        // hides the joint.
        Part(tree, PrimitiveType.Cylinder, "Trunk", SceneKit.Lit(new Color(0.45f, 0.3f, 0.18f), "Trunk"), new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.5f, 0.3f));
        Part(tree, PrimitiveType.Sphere, "Crown", SceneKit.Lit(new Color(0.25f, 0.7f, 0.3f), "Leaves"), new Vector3(0f, 1.5f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
        return tree;
    }

    private static SceneObject Lamp()
    {
        var lamp = Variant("Lamp");
        Part(lamp, PrimitiveType.Cylinder, "Post", SceneKit.Lit(new Color(0.2f, 0.22f, 0.26f), "Post"), new Vector3(0f, 1f, 0f), new Vector3(0.15f, 1f, 0.15f));
        // The unlit shader ignores the scene's lights, so the bulb keeps its full colour when the
        // night set is on.
        Part(lamp, PrimitiveType.Sphere, "Bulb", new Material(Shader.Find("Unlit/Color")) { Name = "Bulb", Color = new Color(1f, 0.9f, 0.5f) }, new Vector3(0f, 2.1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        return lamp;
    }

    private static SceneObject Stack()
    {
        var stack = Variant("Stack");
        var colors = new[] { new Color(0.9f, 0.3f, 0.3f), new Color(0.95f, 0.75f, 0.2f), new Color(0.3f, 0.6f, 0.95f) };
        for (int i = 0; i < 3; i++)
        {
            // Each block is smaller than the one below: widths of 0.9, 0.7 and 0.5, with heights
            // of 0.7, 0.6 and 0.5.
            float s = 0.9f - 0.2f * i;
            var block = Part(stack, PrimitiveType.Cube, "Block" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneKit.Lit(colors[i]),
                new Vector3(0f, 0.35f + 0.6f * i, 0f), new Vector3(s, 0.7f - 0.1f * i, s));
            // Turns the blocks by 0, 20 and 40 degrees, so the stack twists upwards.
            block.Transform.Rotation = Rotations.Euler(0f, 20f * i, 0f);
        }
        return stack;
    }

    /// <summary>
    /// Creates a state on a child object named after its type and adds it to the logic's list. The
    /// component is returned so that a caller can keep it, as Build does for the menu.
    /// </summary>
    private static T AddState<T>(GameLogic logic) where T : State, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(logic.Transform, false);
        var s = o.AddComponent<T>();
        logic.States.Add(s);
        return s;
    }
}
