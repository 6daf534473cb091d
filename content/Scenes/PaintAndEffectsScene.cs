/*
 * Assembles a playable scene in a single Build call: camera, light and ground first, then a driver
 * component that the private helpers fill in. Effects, Vase, Grass, Voxels and Captions create
 * their own objects and store in the driver's fields what it needs at run time, so the driver is
 * where the sections meet. The camera has to exist before Effects and Voxels run, because both
 * take it as an argument. The scripted demo is added last, when the driver's fields are already
 * filled. Layers are the other shared rule: one layer is for the vase, and the ball, the walls and
 * the ground sit on the raycast-ignored one.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Painting and camera effects on one table: a vase painted with the mouse (Space wipes it, H cycles the hue, a
/// brush tip follows the pointer over it); a patch of grass a ball rolls through with WASD, cutting the blades
/// around it, bending the near ones toward it and painting its track on the soil; a block of voxels filled when the
/// level is set up and removed when it is torn down (Enter replays the level); and three camera effects: G grayscale
/// (+ and − its saturation), F texture fog, V a visor, with the frame as rendered shown in a corner.
/// </summary>
[SceneEntry(89)]
public sealed class PaintAndEffectsScene : SceneBuilder
{
    public override string Name => "paint-and-effects";
    public override string Description => "Paint and effects: paint the vase (Space clears, H cycles the hue), roll the ball through the grass (WASD), Enter replays the voxel level, G grayscale (+/- saturation), F fog, V visor";

    /// <summary>The painter paints whatever mesh its ray meets first, so everything but the vase is on the layer
    /// that rays ignore.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>
    /// Serves both as the vase's layer number and, shifted into a bit, as the painter's mask, so
    /// the two stay in step when it changes.
    /// </summary>
    public const int VaseLayer = 9;

    /// <summary>
    /// The middle of the vase, not its foot: with a height of 2.4 the side runs from y 0.1 to y
    /// 2.5.
    /// </summary>
    public static readonly Vector3 VaseCentre = new(-1.35f, 1.3f, -2.5f);
    public const float VaseRadius = 0.4f;
    public const float VaseHeight = 2.4f;
    public static readonly Vector3 PatchCentre = new(0f, 0f, 1.9f);
    /// <summary>
    /// The methods here read X and Z and leave Y at 0, because the trigger box sets its own height.
    /// Around PatchCentre this covers x -2.5 to 2.5 and z 0.2 to 3.6.
    /// </summary>
    public static readonly Vector3 PatchSize = new(5f, 0f, 3.4f);
    /// <summary>
    /// The height equals the ball's radius (its scale is 0.5), so it starts resting on the ground.
    /// Its z lies between the near wall at -1.1 and the patch edge at 0.2, so no grass is cut until
    /// the ball is driven in.
    /// </summary>
    public static readonly Vector3 BallStart = new(0.9f, 0.25f, -0.55f);
    /// <summary>
    /// Lies beyond the ball's far wall at z 4.4, which keeps the ball out of the voxels.
    /// </summary>
    public static readonly Vector3 VoxelAnchor = new(0f, 0f, 5.9f);

    public override void Build(Scene scene)
    {
        var bg = new Color(0.12f, 0.13f, 0.17f);
        RenderSettings.SkyColor = bg;
        RenderSettings.AmbientLight = new Color(0.5f, 0.52f, 0.58f);
        var cam = SceneKit.MainCamera(bg, new Vector3(0f, 6.6f, -8.6f), new Vector3(0f, 0.6f, 1.6f));
        cam.FieldOfView = 56f;
        SceneKit.Sun(new Vector3(50f, 30f, 0f), 1f);
        var ground = SceneKit.CheckerGround(new Color(0.24f, 0.26f, 0.31f), new Color(0.21f, 0.23f, 0.28f), new Vector2(8f, 14f), new Vector3(1.2f, 1f, 2.1f));
        ground.Transform.Position = new Vector3(0f, 0f, 1.5f);
        ground.Layer = IgnoreRaycastLayer;

        var driver = new SceneObject("Paint And Effects").AddComponent<PaintAndEffectsDriver>();
        driver.Camera = cam;
        Effects(driver, cam);
        Vase(driver);
        Grass(driver);
        Voxels(driver, cam);
        Captions(driver);
        // Driver is assigned once AddComponent has returned, so the demo cannot rely on it while
        // it is being added.
        if (PaintAndEffectsScriptedDemo.IsRequested) new SceneObject("Scripted Demo").AddComponent<PaintAndEffectsScriptedDemo>().Driver = driver;
    }

    // ---------------------------------------------------------------- camera effects

    private static void Effects(PaintAndEffectsDriver driver, Camera cam)
    {
        var gray = cam.SceneObject.AddComponent<PostProcessGrayscale>();
        // Reset comes before the settings on this and the other two effects, so that a default it
        // applies cannot overwrite a value chosen here.
        gray.EditorReset();
        gray.Enabled = false;
        driver.Grayscale = gray;

        var fog = cam.SceneObject.AddComponent<PostProcessTextureFog>();
        fog.EditorReset();
        fog.FogTex = FogPatches(64);
        fog.FogStartColor = new Color(0.78f, 0.84f, 0.95f);
        fog.FogEndColor = new Color(0.55f, 0.6f, 0.72f);
        // From the camera's starting position the vase centre is about 8.2 units away and the
        // voxel anchor about 15.9, so both fall inside the 7 to 17 range. Moving the camera means
        // choosing these two again.
        fog.FogStartDistance = 7f;
        fog.FogEndDistance = 17f;
        fog.FogLerpFactor = 0.9f;
        fog.FogSampleDistance = 6f;
        fog.FogSampleDistanceFactor = 1f;
        fog.Enabled = false;
        driver.Fog = fog;

        var visor = cam.SceneObject.AddComponent<PostProcessVisor>();
        visor.EditorReset();
        visor._copyOriginalToRenderTexture = true;
        // One texture joins the two halves of the inset: the visor is told to copy into it and the
        // RawImage below displays it. Giving either of them another texture would break the link.
        visor._copyOriginalRenderTexture = new RenderTexture(135, 240, 0) { Name = "Visor Original" };
        visor.Enabled = false;
        driver.Visor = visor;

        // The frame as rendered, in a corner while the visor is on.
        var canvas = UiKit.Canvas("Visor Inset", 2);
        var frame = UiKit.Panel("Inset Frame", canvas.Transform, new Vector2(1f, 1f), new Vector2(-160f, -610f), new Vector2(282f, 492f), new Color(0.9f, 0.9f, 0.95f));
        var inset = UiKit.Node(frame.Transform, "Inset").SceneObject.AddComponent<RawImage>();
        // The 282 by 492 panel less 6 on each side leaves 270 by 480, exactly twice the 135 by 240
        // copy, so the picture is not distorted.
        UiKit.Stretch(inset.RectTransform, 6f);
        inset.Texture = visor._copyOriginalRenderTexture;
        // Hidden to match the visor, which also starts disabled; whoever switches one has to
        // switch the other.
        frame.SceneObject.SetActive(false);
        driver.VisorInset = frame.SceneObject;
    }

    // Soft patches for the fog to drift in, tiling over the ground.
    private static Texture2D FogPatches(int size)
    {
        var t = new Texture2D(size, size) { Name = "Fog Patches", WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The cast to float matters, since integer division would give 0 for all x below
                // size. The weights 0.65 and 0.35 add up to 1, which keeps n in the noise's own
                // range, and the offsets 17 and 5 make the finer layer sample a different place
                // from the coarse one.
                float n = 0.65f * Platform.Noise.Perlin(x / (float)size * 4f, y / (float)size * 4f)
                    + 0.35f * Platform.Noise.Perlin(x / (float)size * 8f + 17f, y / (float)size * 8f + 5f);
                // Stretches the contrast about the middle: n = 0.5 gives 0.35, n of about 0.34 or
                // less gives 0, and n of about 0.8 or more gives 1. The result is clear gaps and
                // solid patches instead of an even haze.
                float k = Mathx.Clamp01(0.35f + (n - 0.5f) * 2.2f);
                t.SetPixel(x, y, new Color(k, k, k, 1f));
            }
        // Called once after the loops, because the texture needs to take up the new pixels only
        // when they are all written.
        t.Apply();
        return t;
    }

    // ---------------------------------------------------------------- the vase

    private static void Vase(PaintAndEffectsDriver driver)
    {
        // The side of a cylinder only: its texture goes once round (u) and once up (v), so the paint has one place.
        var side = SideOfCylinder();
        var vase = new SceneObject("Vase") { Layer = VaseLayer };
        vase.Transform.Position = VaseCentre;
        // The unscaled cylinder is 1 across and 2 tall, which is why the radius is doubled and the
        // height halved: 0.8 across and 1.2 times 2 up.
        vase.Transform.LocalScale = new Vector3(VaseRadius * 2f, VaseHeight / 2f, VaseRadius * 2f);
        vase.AddComponent<MeshFilter>().SharedMesh = side;
        var surface = SceneKit.Lit(Color.White, "Vase Surface");
        vase.AddComponent<MeshRenderer>().SharedMaterial = surface;
        // Uses the very mesh that is drawn, so the surface a ray hits is the surface the player
        // sees.
        vase.AddComponent<MeshCollider>().SharedMesh = side;

        var rim = SceneKit.Lit(new Color(0.3f, 0.32f, 0.4f), "Vase Rim");
        foreach (float end in new[] { -1f, 1f })
        {
            // Closes the open ends left by the side-only mesh. At 2.15 times the radius a cap is
            // 0.86 across against the vase's 0.8, so it overhangs by 0.03 all round.
            var cap = SceneKit.Primitive(PrimitiveType.Cylinder, "Vase Cap", rim, null,
                VaseCentre + new Vector3(0f, end * VaseHeight / 2f, 0f), new Vector3(VaseRadius * 2.15f, 0.04f, VaseRadius * 2.15f));
            cap.Layer = IgnoreRaycastLayer;
            // The cap is for show only. Its collider goes at once instead of at the end of the
            // frame, so nothing can touch it in between.
            EngineObject.DestroyImmediate(cap.GetComponent<Collider>());
        }

        // The brush tip: the tool material's colour doubles its half-strength tint back to the paint colour.
        var toolMaterial = new Material(Shader.Find("Particles/Alpha Blended")) { Name = "Brush Tip", Color = new Color(2f, 2f, 2f, 1.6f) };
        var tool = SceneKit.Primitive(PrimitiveType.Sphere, "Brush Tip", toolMaterial, null, VaseCentre, new Vector3(0.16f));
        tool.Layer = IgnoreRaycastLayer;
        EngineObject.DestroyImmediate(tool.GetComponent<Collider>());
        // Starts hidden; the painter receives the object, its transform and its material below.
        tool.SetActive(false);

        var painter = vase.AddComponent<DrawOnCylinder>();
        painter.Resolution = 160; // the CPU paints headless: kept small
        painter.ClearColor = new Color(0.96f, 0.93f, 0.86f);
        painter.BrushTexture = Texture2D.SoftDisc(16);
        painter.RTMaterial = DrawOnCylinderShader.CreateMaterial();
        painter.BrushScale = 1f;
        // This must be the same material object that the vase's renderer holds, or paint put on it
        // would not show on the vase.
        painter.RTMeshMaterial = surface;
        painter.HueColorSatVal = Color.HSVToRGB(0f, 0.8f, 0.9f);
        painter.HueColorPeriod = 2f;
        // A mask holds one bit per layer, so layer 9 becomes 512; passing the plain 9 would select
        // layers 0 and 3.
        painter.DrawingLayerMask = 1 << VaseLayer;
        painter.DisplayTool = true;
        painter.ToolTransform = tool.Transform;
        painter.ToolObject = tool;
        painter.ToolMaterial = toolMaterial;
        painter.SetPaintColor(PaintAndEffectsDriver.PaintColour);
        driver.Painter = painter;
    }

    /// <summary>
    /// Copies the leading part of the built-in cylinder whose normals point sideways. It relies on
    /// the side coming before the caps in the index list, as the scan stops at the first index
    /// whose normal is mostly vertical.
    /// </summary>
    private static Mesh SideOfCylinder()
    {
        var full = PrimitiveMeshes.Cylinder;
        // The built-in cylinder lists its side first: four corners and two triangles per segment.
        var triangles = full.Triangles;
        int sideIndices = 0;
        var vertices = full.Vertices;
        int sideVertices = 0;
        while (sideIndices < triangles.Length && MathF.Abs(full.Normals[triangles[sideIndices]].Y) < 0.5f) sideIndices++;
        // The highest index used, plus one, is the number of vertices to keep: if the side's
        // largest index were 79, the first 80 vertices would be taken.
        for (int i = 0; i < sideIndices; i++) sideVertices = Math.Max(sideVertices, triangles[i] + 1);
        var mesh = new Mesh("Vase Side");
        mesh.SetVertices(vertices.AsSpan(0, sideVertices));
        mesh.SetNormals(full.Normals.AsSpan(0, sideVertices));
        mesh.SetUVs(0, full.Uv.AsSpan(0, sideVertices));
        // The indices need no renumbering, because the vertices kept are an unbroken run from 0.
        mesh.SetTriangles(triangles[..sideIndices], 0);
        // Comes last because tangents are worked out from the positions, normals, texture
        // coordinates and triangles set above.
        mesh.RecalculateTangents();
        return mesh;
    }

    // ---------------------------------------------------------------- the grass patch

    private static void Grass(PaintAndEffectsDriver driver)
    {
        var patch = new SceneObject("Grass Patch") { Layer = IgnoreRaycastLayer };
        patch.Transform.Position = PatchCentre;
        var trigger = patch.AddComponent<BoxCollider>();
        // A trigger reports the ball without stopping it. The box reaches from the ground to y
        // 1.2, well above the ball's 0.5.
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.Size = new Vector3(PatchSize.X, 1.2f, PatchSize.Z);

        // The soil under the blades, painted where the ball goes.
        var soil = Primitives.CreatePrimitive(PrimitiveType.Plane);
        soil.Name = "Soil";
        soil.Layer = IgnoreRaycastLayer;
        EngineObject.DestroyImmediate(soil.GetComponent<Collider>());
        soil.Transform.SetParent(patch.Transform, false);
        // Lifted slightly so that it does not flicker against the ground at the same height.
        soil.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        // The plane primitive is 10 units across, so 5 by 3.4 needs a scale of 0.5 by 0.34.
        soil.Transform.LocalScale = new Vector3(PatchSize.X / 10f, 1f, PatchSize.Z / 10f);
        var soilPainter = soil.AddComponent<UVPaintingController>();
        // 100 by 68 over 5 by 3.4 units gives 20 pixels per unit both ways, so the pixels are
        // square on the ground.
        soilPainter.ResolutionX = 100;
        soilPainter.ResolutionY = 68;
        soilPainter.ClearColor = new Color(0.3f, 0.42f, 0.2f);
        soilPainter.RTMaterial = UVPaintShader.CreateMaterial();
        soilPainter.BrushTexture = Texture2D.SoftDisc(24);
        soilPainter.BrushUVSizeX = 0.1f;
        // Brush sizes are fractions of the texture, so the shorter side needs a larger one: 0.1 of
        // 5 and about 0.147 of 3.4 are both 0.5 units, a round mark as wide as the ball.
        soilPainter.BrushUVSizeY = 0.1f * PatchSize.X / PatchSize.Z;
        soilPainter.WrapUVX = soilPainter.WrapUVY = false;
        soilPainter.PaintColorPresetAlpha = 0.55f;
        soilPainter.SetPaintColor(new Color(0.4f, 0.28f, 0.16f));
        var track = patch.AddComponent<WorldSpaceUVPaintingController>();
        track.MyTransform = soil.Transform;
        track.UVPaintingController = soilPainter;
        track.Material = SceneKit.Lit(Color.White, "Soil");
        track.MeshRenderer = soil.GetComponent<MeshRenderer>();
        // Given in the plane's own units before scaling, hence 10 and not PatchSize: MyTransform
        // is the soil, which already carries the scale.
        track.Size = new Vector3(10f, 0f, 10f);
        track.UpdateDelay = 0.05f;

        // Blades: thin slabs standing on their base, each turned at random about the vertical, growing back.
        var blades = new SceneObject("Blades");
        blades.Transform.SetParent(patch.Transform, false);
        blades.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        var ps = blades.AddComponent<ParticleSystem>();
        // With 90 blades a second the patch takes 10 seconds to fill, then emission waits at this
        // cap. Cutting blades makes room again, which is how the grass grows back: 45 cut blades
        // return in about half a second.
        ps.Main.MaxParticles = 900;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        ps.Main.PlayOnAwake = true;
        // Long enough that blades do not age out during play, so they go only when cut.
        ps.Main.StartLifetime = 100000f;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = new MinMaxCurve(0.32f, 0.5f);
        ps.Main.StartColor = new MinMaxGradient(new Color(0.3f, 0.62f, 0.22f), new Color(0.62f, 0.86f, 0.3f));
        ps.Main.StartRotation3D = true;
        ps.Main.StartRotationY = new MinMaxCurve(0f, 360f);
        ps.Emission.RateOverTime = 90f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Box;
        // Trimmed by 0.2 to leave a 0.1 margin at each edge; the zero height puts the blades'
        // bases on one level.
        ps.Shape.Scale = new Vector3(PatchSize.X - 0.2f, 0f, PatchSize.Z - 0.2f);
        var renderer = blades.AddComponent<ParticleSystemRenderer>();
        renderer.RenderMode = ParticleSystemRenderMode.Mesh;
        renderer.Mesh = Blade();
        renderer.SharedMaterial = SceneKit.Lit(Color.White, "Blades");

        var kill = patch.AddComponent<ParticleSystemPeriodicProximityKillController>();
        kill.PS = ps;
        kill.MyTransform = blades.Transform;
        kill.TargetRadius = 0.42f;
        kill.UpdateDelay = 0.05f;
        var turn = patch.AddComponent<ParticleSystemPeriodicRotationController>();
        turn.PS = ps;
        turn.MyTransform = blades.Transform;
        // Wider than the cutting radius of 0.42, so the blades that survive between 0.42 and 1.3
        // are left to turn.
        turn.TargetRadius = 1.3f;
        turn.YOffset = 0.25f;
        turn.UpdateDelay = 0.05f;

        var grass = patch.AddComponent<GenericGrassPatchController>();
        grass._proximityKillController = kill;
        grass._rotationController = turn;
        grass._paintingController = track;
        // The ball has to stay on this layer to be tracked. The walls share it but stand outside
        // the trigger, at x 2.9 against the patch's 2.5.
        grass._trackedLayerRigidbody = 1 << IgnoreRaycastLayer;
        driver.Grass = grass;
        driver.Blades = ps;
        driver.Kill = kill;
        driver.Turn = turn;

        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(0.95f, 0.45f, 0.2f), "Ball"), null, BallStart, new Vector3(0.5f));
        ball.Layer = IgnoreRaycastLayer;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.8f;
        body.AngularDrag = 0.4f;
        driver.Ball = body;

        // Low walls round the ball's ground, so it stays between the vase and the voxels.
        var wallLook = SceneKit.Lit(new Color(0.36f, 0.34f, 0.32f), "Wall");
        var low = new Vector3(-2.9f, 0f, -1.1f);
        var high = new Vector3(2.9f, 0f, 4.4f);
        // The extra 0.2 carries the end walls past the side walls, so the corners are closed.
        Wall(wallLook, new Vector3(0f, 0.1f, low.Z), new Vector3(high.X - low.X + 0.2f, 0.2f, 0.1f));
        Wall(wallLook, new Vector3(0f, 0.1f, high.Z), new Vector3(high.X - low.X + 0.2f, 0.2f, 0.1f));
        Wall(wallLook, new Vector3(low.X, 0.1f, (low.Z + high.Z) / 2f), new Vector3(0.1f, 0.2f, high.Z - low.Z));
        Wall(wallLook, new Vector3(high.X, 0.1f, (low.Z + high.Z) / 2f), new Vector3(0.1f, 0.2f, high.Z - low.Z));
    }

    /// <summary>
    /// Keeps its collider, unlike the decorative pieces, because it has to stop the ball. The
    /// position is the box's centre, so y 0.1 with a height of 0.2 stands it on the ground.
    /// </summary>
    private static void Wall(Material look, Vector3 position, Vector3 size)
    {
        var wall = SceneKit.Primitive(PrimitiveType.Cube, "Wall", look, null, position, size);
        wall.Layer = IgnoreRaycastLayer;
    }

    // A blade one unit tall standing on its base, thin across and thinner through.
    private static Mesh Blade()
    {
        var mesh = PrimitiveMeshes.Build(PrimitiveType.Cube);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            float taper = v[i].Y > 0f ? 0.35f : 1f; // narrower at the tip
            // Moves the origin to the base so a blade's size stretches it upward only. A top
            // corner at (0.5, 0.5, 0.5) becomes (0.0245, 1, 0.02) and the bottom one under it
            // (0.07, 0, 0.02).
            v[i] = new Vector3(v[i].X * 0.14f * taper, v[i].Y + 0.5f, v[i].Z * 0.04f);
        }
        mesh.SetVertices(v);
        // The cube's normals and bounds no longer fit the tapered shape, so both are worked out
        // again from the new positions.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.Name = "Blade";
        return mesh;
    }

    // ---------------------------------------------------------------- the voxel level

    private static void Voxels(PaintAndEffectsDriver driver, Camera cam)
    {
        var anchor = new SceneObject("Voxel Grid");
        anchor.Transform.Position = VoxelAnchor;
        var grid = anchor.AddComponent<VoxelGrid3DController>();
        grid.EditorReset();
        grid.VoxelChunkSize = new Vector3(0.5f);
        // 5 by 2 by 5 makes 50 chunks, a block 2.5 wide, 1 high and 2.5 deep at 0.5 a chunk.
        grid.VoxelGridSize = new Vector3Int(5, 2, 5);
        grid.VoxelTemplate = ChunkTemplate();
        driver.Voxels = grid;

        var flow = GameFlowKit.Build("PaintAndEffects", cam);
        // Joins the grid to the flow whose manager the driver receives, which lets a replay of the
        // level reach the voxels.
        flow.Add(grid);
        driver.Flow = flow.Manager;
    }

    private static SceneObject ChunkTemplate()
    {
        var look = SceneKit.Lit(new Color(0.95f, 0.7f, 0.3f), "Voxel");
        // The chunk is built wholly inside this scope, which closes after the return value is
        // taken, so it is made as a template and not as an ordinary scene object.
        using (Runtime.Require().BeginTemplateBuild())
        {
            // 0.46 in a 0.5 cell leaves a gap of 0.04, so neighbouring voxels read as separate
            // cubes.
            var chunk = SceneKit.Primitive(PrimitiveType.Cube, "Voxel", look, null, Vector3.Zero, new Vector3(0.46f));
            EngineObject.DestroyImmediate(chunk.GetComponent<Collider>());
            var c = chunk.AddComponent<VoxelGrid3DChunk>();
            c.MyTransform = chunk.Transform;
            // Half of the 0.5 cell, not half of the 0.46 cube, so it points to the cell's top.
            c.OffsetToTop = new Vector3(0f, 0.25f, 0f);
            c.Renderer = chunk.GetComponent<MeshRenderer>();
            return chunk;
        }
    }

    // ---------------------------------------------------------------- captions

    private static void Captions(PaintAndEffectsDriver driver)
    {
        var canvas = UiKit.Canvas("Captions");
        UiKit.Label("Help", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1060f, 150f),
            "drag on the vase: paint   Space: clear   H: hue\nWASD: ball   Enter: replay the voxel level\nG: grayscale (+/- saturation)   F: fog   V: visor",
            30f, new Color(0.82f, 0.85f, 0.95f));
        // Created empty; the driver holds the label in order to write to it.
        driver.Status = UiKit.Label("Status", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1060f, 90f), "",
            30f, new Color(1f, 0.92f, 0.7f));
    }
}
