/*
 * Builds a scene of particle effects entirely in code and connects it to a driver that turns input
 * into calls on those effects. Build creates the driver first and gives it the camera; the section
 * methods then create their objects and store in the driver the components it needs at run time.
 * The driver's Start joins up the controllers and spawns what nothing else would emit, and its
 * Update handles keys and clicks and rewrites the status text when a flag says it is stale. When
 * an environment variable asks for it, a scripted input source plays the scene through the same
 * Update path.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The particle controllers on one ground: a click bursts "Sparks" or "Confetti" by ID where it lands (1 and 2
/// choose, C recolours); a ball moved with WASD clears a field of cubes around it and turns the nearby ones
/// toward it, and two zones clear a circle and a box when it enters them; a box lattice of dots and a cube
/// grid limited to an area (G regenerates it on a random triangle); a fountain whose speed, rate and size
/// follow one factor (+ and −); and a preview row stepped through four effects with Left and Right.
/// </summary>
[SceneEntry(87)]
public sealed class ParticleControllersScene : SceneBuilder
{
    public override string Name => "particle-controllers";
    public override string Description => "Particle controllers: click bursts Sparks or Confetti by ID (1/2 choose, C recolours), WASD ball clears and turns a cube field, zones, a box lattice, a cube grid in an area (G), a factor fountain (+/-), a preview row (Left/Right)";

    /// <summary>
    /// Shared by the builder, which places and sizes the emitter box with these two values, and by
    /// the driver's MoveBall, which derives the ball's limits from them. The zero height in
    /// FieldSize makes the box flat, so the cubes are born in one layer.
    /// </summary>
    public static readonly Vector3 FieldCentre = new(0f, 0.12f, 1.2f);
    public static readonly Vector3 FieldSize = new(7f, 0f, 4.4f);
    public static readonly Vector3 BallStart = new(-2.2f, 0.4f, 1.4f);
    public static readonly Vector3 GridCentre = new(2.9f, 0.16f, -3.5f);
    /// <summary>
    /// Half the side of the square grid area. It sets the grid's limits in Grid and the largest
    /// corner distance in NewArea, so a random triangle stays inside those limits.
    /// </summary>
    public const float GridHalf = 1.25f;
    /// <summary>
    /// The order matters: the index selects the case in Previews, the place in the row and the
    /// driver's PreviewIndex. A fifth name would fall into the default case there and become
    /// another cube pop.
    /// </summary>
    public static readonly string[] PreviewNames = { "Ring Burst", "Smoke Column", "Firefly Orbit", "Cube Pop" };

    /// <summary>
    /// The driver and its camera have to exist before the section methods run, because each of them
    /// writes into the driver and Field reads driver.Camera for its warm-ups.
    /// </summary>
    public override void Build(Scene scene)
    {
        var bg = new Color(0.1f, 0.11f, 0.15f);
        RenderSettings.SkyColor = bg;
        RenderSettings.AmbientLight = new Color(0.5f, 0.52f, 0.58f);
        var cam = SceneKit.MainCamera(bg, new Vector3(0f, 13.5f, -10.2f), new Vector3(0f, 0f, 1.6f));
        cam.FieldOfView = 58f;
        SceneKit.Sun(new Vector3(55f, 25f, 0f), 0.95f);
        var ground = SceneKit.CheckerGround(new Color(0.2f, 0.22f, 0.27f), new Color(0.17f, 0.19f, 0.23f), new Vector2(8f, 15f), new Vector3(1.6f, 1f, 3f));
        ground.Transform.Position = new Vector3(0f, 0f, 3f);
        // Clicks are resolved against a mathematical plane at height 0 in the driver's
        // GroundPoint, so the ground needs no collider for them.
        EngineObject.DestroyImmediate(ground.GetComponent<Collider>());

        var driver = new SceneObject("Particle Controllers").AddComponent<ParticleControllersDriver>();
        driver.Camera = cam;
        var cubeLit = SceneKit.Lit(Color.White, "Particle Cubes");

        Bursts(driver, cam, cubeLit);
        Field(driver, cubeLit);
        Lattice(driver);
        Grid(driver, cubeLit);
        Fountain(driver);
        Previews(driver, cubeLit);
        Captions(driver);
        if (ParticleControllersScriptedDemo.IsRequested) new SceneObject("Scripted Demo").AddComponent<ParticleControllersScriptedDemo>().Driver = driver;
    }

    /// <summary>
    /// Makes a system that emits nothing by itself: rate zero and no play on awake. Callers that
    /// want a steady flow or an automatic start switch those on afterwards; the others wait for a
    /// controller to emit. World space leaves living particles behind when the object moves, local
    /// space carries them along.
    /// </summary>
    private static ParticleSystem System(string name, Vector3 position, bool world, int max)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = max;
        ps.Main.SimulationSpace = world ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        ps.Main.PlayOnAwake = false;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    /// <summary>
    /// Draws the system's particles as meshes. Without a mesh of its own a system uses the shared
    /// PrimitiveMeshes.Cube, so that mesh must not be altered for one effect.
    /// </summary>
    private static ParticleSystemRenderer Cubes(ParticleSystem ps, Material material, Mesh? mesh = null)
    {
        var r = ps.SceneObject.AddComponent<ParticleSystemRenderer>();
        r.RenderMode = ParticleSystemRenderMode.Mesh;
        r.Mesh = mesh ?? PrimitiveMeshes.Cube;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Holds full opacity for the first 60% of a life, then falls to nothing at its end. For a stub
    /// that lives 2.5 seconds this means solid until 1.5 seconds and half faded at 2. Callers pass
    /// white, which leaves the tint to the start colour.
    /// </summary>
    private static Gradient Fade(Color color)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    private static void WarmUp(ParticleSystem ps, Camera cam)
    {
        // Fills the system's buffer once at start, out of sight, so a burst later costs nothing new.
        var pre = ps.SceneObject.AddComponent<ParticleEffectPreEmitOnAwake>();
        pre.PS = ps;
        pre.PSTransform = ps.Transform;
        pre.CameraTransform = cam.Transform;
        // The count is read from MaxParticles here, so the limit must be set before WarmUp is
        // called. System does that, and a later change of the limit would not reach this copy.
        pre.EmitCount = ps.Main.MaxParticles;
    }

    /// <summary>
    /// Emitters and invokers are joined only by their ID strings: no invoker, amount or colour
    /// component gets a reference to its system here. Renaming an ID means changing it on the
    /// emitter and on each component that names it.
    /// </summary>
    private static void Bursts(ParticleControllersDriver driver, Camera cam, Material cubeLit)
    {
        var sparks = System("Sparks", new Vector3(0f, 0.1f, 0f), true, 400);
        sparks.Main.StartLifetime = new MinMaxCurve(0.45f, 0.9f);
        sparks.Main.StartSpeed = new MinMaxCurve(2f, 5f);
        sparks.Main.StartSize = new MinMaxCurve(0.08f, 0.18f);
        sparks.Main.GravityModifier = 0.35f;
        sparks.Main.StartColor = new Color(1f, 0.62f, 0.2f);
        sparks.Shape.ShapeType = ParticleSystemShapeType.Hemisphere;
        // Turns the hemisphere's forward axis to point up, so sparks leave the ground instead of
        // flying sideways. Confetti gets the same turn from its invoker's CustomRotation, not from
        // its shape.
        sparks.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        sparks.Shape.Radius = 0.1f;
        sparks.ColorOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Color = Fade(Color.White);
        var sparksEmit = sparks.SceneObject.AddComponent<ParticleSystemEmit>();
        // EditorReset comes before the component's own values are assigned, here and wherever else
        // it is called in this scene, so the values written by the builder are the last ones to be
        // set.
        sparksEmit.EditorReset();
        sparksEmit.ID = "Sparks";
        sparksEmit.DefaultEmitCount = 36;
        WarmUp(sparks, cam);

        var confetti = System("Confetti", new Vector3(0f, 0.1f, 0f), true, 400);
        confetti.Main.StartLifetime = new MinMaxCurve(1.4f, 2f);
        confetti.Main.StartSpeed = new MinMaxCurve(4f, 6.5f);
        confetti.Main.StartSize = new MinMaxCurve(0.1f, 0.17f);
        confetti.Main.GravityModifier = 0.9f;
        confetti.Main.StartColor = new Color(0.95f, 0.35f, 0.75f);
        confetti.Main.StartRotation3D = true;
        confetti.Main.StartRotationX = new MinMaxCurve(0f, 360f);
        confetti.Main.StartRotationY = new MinMaxCurve(0f, 360f);
        confetti.Main.StartRotationZ = new MinMaxCurve(0f, 360f);
        confetti.Shape.ShapeType = ParticleSystemShapeType.Cone;
        confetti.Shape.Angle = 28f;
        confetti.Shape.Radius = 0.15f;
        Cubes(confetti, cubeLit);
        var confettiEmit = confetti.SceneObject.AddComponent<ParticleSystemEmit>();
        confettiEmit.EditorReset();
        // No emit count is set here for confetti. The driver's Start supplies 40 through the
        // ConfettiAmount component, which carries the same ID.
        confettiEmit.ID = "Confetti";
        WarmUp(confetti, cam);

        // The click's two invokers: sparks where the pointer meets the ground, confetti the same but pointing up.
        var invokers = new SceneObject("Burst Invokers");
        var sparksInvoker = invokers.AddComponent<ParticleSystemEmitInvoker>();
        sparksInvoker.EditorReset();
        sparksInvoker.ID = "Sparks";
        var confettiInvoker = invokers.AddComponent<ParticleSystemEmitInvokerAdvanced>();
        confettiInvoker.EditorReset();
        confettiInvoker.ID = "Confetti";
        confettiInvoker.UseCustomRotation = true;
        confettiInvoker.CustomRotation = new Vector3(-90f, 0f, 0f);
        var amount = invokers.AddComponent<ParticleSystemEmitChangeAmount>();
        amount.ID = "Confetti";
        driver.SparksInvoker = sparksInvoker;
        driver.ConfettiInvoker = confettiInvoker;
        driver.ConfettiAmount = amount;
        var sparksColor = invokers.AddComponent<ParticleSystemEmitSetColor>();
        sparksColor.ID = "Sparks";
        var confettiColor = invokers.AddComponent<ParticleSystemEmitSetColor>();
        confettiColor.ID = "Confetti";
        driver.SparksColor = sparksColor;
        driver.ConfettiColor = confettiColor;
    }

    private static void Field(ParticleControllersDriver driver, Material cubeLit)
    {
        // A field of small cubes that grows back, simulated locally under an unrotated, unscaled transform.
        var field = System("Cube Field", FieldCentre, false, 420);
        field.Main.PlayOnAwake = true;
        // Cubes practically never die of age, so they leave only when a controller removes them.
        // From empty, 45 cubes a second reach the limit of 420 in about 9.3 seconds; after that
        // the limit blocks emission until some are removed, and 90 removed cubes take about 2
        // seconds to grow back.
        field.Main.StartLifetime = 100000f;
        field.Main.StartSpeed = 0f;
        field.Main.StartSize = new MinMaxCurve(0.16f, 0.26f);
        field.Main.StartColor = new MinMaxGradient(new Color(0.25f, 0.6f, 0.25f), new Color(0.6f, 0.9f, 0.35f));
        field.Main.StartRotation3D = true;
        // Only the Y axis gets a random start angle, so the cubes stand level and differ just in
        // the way they face.
        field.Main.StartRotationY = new MinMaxCurve(0f, 360f);
        field.Emission.RateOverTime = 45f;
        field.Shape.ShapeType = ParticleSystemShapeType.Box;
        field.Shape.Scale = FieldSize;
        Cubes(field, cubeLit);
        driver.Field = field;

        var clippings = System("Clippings", Vector3.Zero, true, 400);
        clippings.Main.StartLifetime = new MinMaxCurve(0.4f, 0.7f);
        clippings.Main.StartSpeed = new MinMaxCurve(1f, 2.2f);
        clippings.Main.StartSize = new MinMaxCurve(0.05f, 0.1f);
        clippings.Main.GravityModifier = 0.6f;
        clippings.Main.StartColor = new Color(0.75f, 1f, 0.45f);
        clippings.Shape.ShapeType = ParticleSystemShapeType.Hemisphere;
        clippings.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        clippings.Shape.Radius = 0.05f;
        WarmUp(clippings, driver.Camera!);

        // Where a cube dies a flat stub stays a little while, in the field's own space.
        var stubble = System("Stubble", Vector3.Zero, false, 420);
        // Passing false keeps the stubble's zero local position, which puts its origin exactly on
        // the field's. A cube's position in the field's local space is then valid for its stub
        // without conversion.
        stubble.Transform.SetParent(field.Transform, false);
        stubble.Main.StartLifetime = 2.5f;
        stubble.Main.StartSpeed = 0f;
        stubble.Main.StartSize = 0.16f;
        stubble.Main.StartColor = new Color(0.7f, 0.65f, 0.35f);
        // With the shape off, a stub appears exactly at the position it is emitted at, not
        // scattered around it.
        stubble.Shape.Enabled = false;
        stubble.ColorOverLifetime.Enabled = true;
        stubble.ColorOverLifetime.Color = Fade(Color.White);
        stubble.SceneObject.AddComponent<ParticleSystemRenderer>().RenderMode = ParticleSystemRenderMode.HorizontalBillboard;
        WarmUp(stubble, driver.Camera!);

        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(0.95f, 0.3f, 0.25f), "Ball"), null, BallStart, new Vector3(0.8f));
        var body = ball.AddComponent<Rigidbody>();
        // The ball needs a body to set off the trigger zones, but MoveBall writes its position
        // directly. Kinematic and without gravity, it is not pushed or pulled away from where the
        // driver puts it.
        body.IsKinematic = true;
        body.UseGravity = false;
        driver.Ball = ball.Transform;

        // The ball carries the field's controllers, so the zones find them on the body that enters.
        var carrier = new SceneObject("Field Controllers");
        carrier.Transform.SetParent(ball.Transform, false);
        var kill = carrier.AddComponent<ParticleSystemPeriodicProximityKillController>();
        kill.PS = field;
        // The field simulates in local space, so the controllers are given the field's transform
        // to relate the ball's world position to the cubes. The target itself, the ball, is set in
        // the driver's Start.
        kill.MyTransform = field.Transform;
        kill.TargetRadius = 0.7f;
        kill.DeathPS = clippings;
        kill.DeathPSTransform = clippings.Transform;
        kill.DeathPSCount = 4;
        kill.NewPS = stubble;
        var turn = carrier.AddComponent<ParticleSystemPeriodicRotationController>();
        turn.PS = field;
        turn.MyTransform = field.Transform;
        // Wider than the kill radius of 0.7, so there is a ring to see: cubes nearer than 0.7 are
        // removed, and those between 0.7 and 2.2 are turned. A value below 0.7 would leave hardly
        // any cubes to turn.
        turn.TargetRadius = 2.2f;
        turn.YOffset = 0.3f;
        driver.Kill = kill;
        driver.Turn = turn;

        // Two zones: an unscaled trigger with the zone component, and a flat translucent marker under it.
        var zoneLook = new Material(Shader.Find("Unlit/Transparent")) { Name = "Zone", Color = new Color(0.4f, 0.8f, 1f, 0.22f) };
        var circleZone = new SceneObject("Circle Zone");
        circleZone.Transform.Position = new Vector3(2.2f, 0f, 2.6f);
        var circleTrigger = circleZone.AddComponent<SphereCollider>();
        circleTrigger.IsTrigger = true;
        circleTrigger.Radius = 0.9f;
        var circle = circleZone.AddComponent<ParticleSystemKillWorldSpaceCircleController>();
        circle.EditorReset();
        // Three numbers describe this one circle and must change together: the trigger radius of
        // 0.9, this kill radius of 0.9 and the marker's scale of 1.8, which is the diameter.
        circle._radius = 0.9f;
        Marker(PrimitiveType.Cylinder, circleZone.Transform, zoneLook, new Vector3(1.8f, 0.01f, 1.8f));

        var boxZone = new SceneObject("Box Zone");
        boxZone.Transform.Position = new Vector3(-2.3f, 0f, -0.35f);
        var boxTrigger = boxZone.AddComponent<BoxCollider>();
        boxTrigger.IsTrigger = true;
        // The trigger is centred at height 0 and 2 high, so it reaches up to 1 and takes in the
        // ball, whose centre stays at 0.4. Its width and depth match the kill size and the marker,
        // 1.8 by 1.
        boxTrigger.Size = new Vector3(1.8f, 2f, 1f);
        var box = boxZone.AddComponent<ParticleSystemKillWorldSpaceRectangleController>();
        box.EditorReset();
        box._size = new Vector3(1.8f, 1f, 1f);
        Marker(PrimitiveType.Cube, boxZone.Transform, zoneLook, new Vector3(1.8f, 0.02f, 1f));
    }

    /// <summary>
    /// Draws a zone's outline on the floor, raised by 0.02 so that it does not flicker against the
    /// ground at height 0. Its collider is removed, which leaves the zone's own trigger as the only
    /// shape the ball can meet there.
    /// </summary>
    private static void Marker(PrimitiveType type, Transform zone, Material look, Vector3 scale)
    {
        var marker = SceneKit.Primitive(type, zone.SceneObject.Name + " Marker", look, zone, zone.Position + new Vector3(0f, 0.02f, 0f), scale);
        EngineObject.DestroyImmediate(marker.GetComponent<Collider>());
    }

    private static void Lattice(ParticleControllersDriver driver)
    {
        var dots = System("Dot Lattice", new Vector3(-3.1f, 0.1f, -3.6f), true, 400);
        dots.Main.StartLifetime = 100000f;
        dots.Main.StartSpeed = 0f;
        dots.Main.StartColor = new MinMaxGradient(new Color(0.45f, 0.65f, 1f), new Color(0.8f, 0.9f, 1f));
        var lattice = dots.SceneObject.AddComponent<ParticleSystemSpawnInBoxController>();
        lattice.EditorReset();
        // Six along each axis makes 216 dots, well under the system's limit of 400. They appear
        // when the driver's Start calls Emit, and their long lifetime keeps them there.
        lattice.ParticleCountPerAxis = new Vector3Int(6, 6, 6);
        lattice.ParticleOffset = 0.3f;
        lattice.VolumeMin = new Vector3(-0.9f, 0f, -0.9f);
        lattice.VolumeMax = new Vector3(0.9f, 1.8f, 0.9f);
        lattice.ParticleSizeRange = new Vector2(0.08f, 0.2f);
        driver.Lattice = lattice;
    }

    private static void Grid(ParticleControllersDriver driver, Material cubeLit)
    {
        // The grid's x-y plane laid on the ground: local y runs along world z.
        var ps = System("Cube Grid", GridCentre, false, 400);
        // After this turn local y points along world z and local z points down. That is why
        // NewArea gives the outline a negative z to lift it above the cubes.
        ps.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        ps.Main.StartLifetime = 100000f;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.55f, 0.2f), new Color(1f, 0.85f, 0.35f));
        // A mesh of its own is shrunk here, not the shared cube, because the field, the confetti
        // and the cube pop draw with that one and would shrink too. The bounds are recalculated
        // because the vertices have moved.
        var small = PrimitiveMeshes.Build(PrimitiveType.Cube);
        var corners = small.Vertices;
        for (int i = 0; i < corners.Length; i++) corners[i] *= 0.86f; // a gap between neighbours
        small.SetVertices(corners);
        small.RecalculateBounds();
        small.Name = "Grid Cube";
        Cubes(ps, cubeLit, small);
        var grid = ps.SceneObject.AddComponent<ParticleSystemSpawnInGrid>();
        grid.PS = ps;
        grid.MinXYLimits = new Vector2(-GridHalf, -GridHalf);
        grid.MaxXYLimits = new Vector2(GridHalf, GridHalf);
        // Eight cubes across the 2.5 wide area are 0.3125 apart. The mesh scale of 0.86 draws each
        // about 0.27 wide, leaving a gap of about 0.04, and the centre height of 0.16 is about
        // half a cube, so they rest on the ground. Even 12 by 12 is 144 cubes, within the limit of
        // 400.
        grid.ParticleCountPerAxis = 8;
        grid.MinCubeSize = 0.2f;
        grid.MaxCubesInAxis = 12;
        driver.Grid = grid;

        var outline = new SceneObject("Area Outline");
        outline.Transform.SetParent(ps.Transform, false);
        var line = outline.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        // No points means no line, so the outline stays hidden until the first NewArea. Loop then
        // closes the triangle from three points without repeating the first.
        line.PositionCount = 0;
        line.StartWidth = 0.04f;
        line.EndWidth = 0.04f;
        line.SetColors(new Color(1f, 1f, 0.6f), new Color(1f, 1f, 0.6f));
        driver.AreaOutline = line;
    }

    private static void Fountain(ParticleControllersDriver driver)
    {
        // Room for the highest setting: 120 particles a second living up to 1.7 seconds is about
        // 204 alive, far below 700.
        var ps = System("Fountain", new Vector3(0f, 0f, -3.4f), true, 700);
        ps.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        ps.Main.PlayOnAwake = true;
        ps.Main.StartLifetime = new MinMaxCurve(1.2f, 1.7f);
        ps.Main.StartSpeed = new MinMaxCurve(3.6f, 4.4f);
        ps.Main.StartSize = 0.12f;
        ps.Main.GravityModifier = 0.9f;
        ps.Main.StartColor = new MinMaxGradient(new Color(0.3f, 0.75f, 1f), new Color(0.85f, 0.95f, 1f));
        // Only a starting value: the driver's Start sends its factor to the rate controller, whose
        // range is 5 to 120. The speed and size controllers receive that same factor, each with
        // its own range.
        ps.Emission.RateOverTime = 40f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 12f;
        ps.Shape.Radius = 0.08f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Fade(Color.White);

        var speed = ps.SceneObject.AddComponent<ParticleSystemFloatFactorController>();
        speed.EditorReset();
        speed._usePausing = true;
        speed._simulationSpeedRange = new Vector2(0f, 2f);
        var rate = ps.SceneObject.AddComponent<ParticleSystemSetEmissionRateByNormalizedFactor>();
        rate.EditorReset();
        rate.EmissionValueRange = new Vector2(5f, 120f);
        var size = ps.SceneObject.AddComponent<ParticleSystemSetStartSizeByNormalizedFactor>();
        size.EditorReset();
        size.UseStartSizeMultiplier = true;
        size.FactorRange = new Vector2(0.4f, 2.4f);
        driver.Fountain = ps;
        driver.Speed = speed;
        driver.Rate = rate;
        driver.Size = size;
    }

    /// <summary>
    /// Each preview is a root that stays still and holds the controller, with the particle system
    /// as its child. The split lets the orbit helper move the child while the driver's marker can
    /// still read a steady position from the root.
    /// </summary>
    private static void Previews(ParticleControllersDriver driver, Material cubeLit)
    {
        new SceneObject("Preview Scene").AddComponent<ParticleSystemPreviewSceneManager>();
        for (int i = 0; i < PreviewNames.Length; i++)
        {
            var root = new SceneObject("Preview " + PreviewNames[i]);
            // Spaces the row evenly about the middle: x is -3.3, -1.1, 1.1 and 3.3.
            root.Transform.Position = new Vector3(-3.3f + 2.2f * i, 0f, 7.6f);
            var ps = System(PreviewNames[i], Vector3.Zero, true, 300);
            ps.Transform.SetParent(root.Transform, false);
            ps.Main.PlayOnAwake = true;
            // Stays null except for the effect that emits by distance. The driver tests for null
            // to know whether a preview has a helper to switch off.
            Behaviour? helper = null;
            switch (i)
            {
                case 0: // a flat ring that bursts once and is replayed by the preview
                    ps.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
                    ps.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
                    ps.Main.Loop = false;
                    ps.Main.Duration = 1f;
                    // At speed 2.2 for 0.9 seconds the ring grows from radius 0.2 to about 2.18
                    // before it is gone.
                    ps.Main.StartLifetime = 0.9f;
                    ps.Main.StartSpeed = 2.2f;
                    ps.Main.StartSize = 0.14f;
                    ps.Main.StartColor = new Color(1f, 0.9f, 0.4f);
                    ps.Shape.ShapeType = ParticleSystemShapeType.Circle;
                    ps.Shape.Radius = 0.2f;
                    // Zero thickness emits from the rim only; a larger value would fill the disc
                    // and the ring would lose its empty middle.
                    ps.Shape.RadiusThickness = 0f;
                    ps.Emission.Bursts.Add(new Burst(0f, 48f));
                    ps.ColorOverLifetime.Enabled = true;
                    ps.ColorOverLifetime.Color = Fade(Color.White);
                    break;
                case 1: // a looping column of smoke
                    ps.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
                    ps.Main.StartLifetime = new MinMaxCurve(1.8f, 2.4f);
                    ps.Main.StartSpeed = new MinMaxCurve(0.8f, 1.3f);
                    ps.Main.StartSize = new MinMaxCurve(0.3f, 0.5f);
                    ps.Main.StartColor = new Color(0.75f, 0.75f, 0.8f, 0.7f);
                    ps.Emission.RateOverTime = 14f;
                    ps.Shape.Angle = 10f;
                    ps.Shape.Radius = 0.15f;
                    ps.SizeOverLifetime.Enabled = true;
                    // A puff grows from 0.6 to 1.8 times its start size, so one that starts at 0.5
                    // goes from 0.3 to 0.9 across.
                    ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f));
                    ps.ColorOverLifetime.Enabled = true;
                    ps.ColorOverLifetime.Color = Fade(Color.White);
                    break;
                case 2: // emits by distance, so it needs to move: the preview switches the orbit on
                    ps.Main.StartLifetime = 1.2f;
                    ps.Main.StartSpeed = 0.2f;
                    ps.Main.StartSize = new MinMaxCurve(0.08f, 0.16f);
                    ps.Main.StartColor = new MinMaxGradient(new Color(0.6f, 1f, 0.4f), new Color(1f, 1f, 0.6f));
                    // Twelve particles for each unit travelled. One orbit of radius 0.6 is about
                    // 3.77 units, or 45 particles, and takes 1.8 seconds, so about 25 are born
                    // each second. Standing still it emits none, and world space is what leaves
                    // them behind as a trail.
                    ps.Emission.RateOverDistance = 12f;
                    ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
                    ps.Shape.Radius = 0.05f;
                    ps.ColorOverLifetime.Enabled = true;
                    ps.ColorOverLifetime.Color = Fade(Color.White);
                    var orbit = ps.SceneObject.AddComponent<PreviewOrbit>();
                    orbit.Enabled = false;
                    helper = orbit;
                    break;
                default: // a non-looping pop of tumbling cubes
                    ps.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
                    ps.Main.Loop = false;
                    ps.Main.Duration = 0.5f;
                    ps.Main.StartLifetime = 1.2f;
                    ps.Main.StartSpeed = new MinMaxCurve(2.5f, 4f);
                    ps.Main.StartSize = new MinMaxCurve(0.1f, 0.2f);
                    ps.Main.GravityModifier = 0.8f;
                    ps.Main.StartColor = new MinMaxGradient(new Color(0.4f, 0.55f, 1f), new Color(0.9f, 0.5f, 1f));
                    ps.Main.StartRotation3D = true;
                    ps.Main.StartRotationX = new MinMaxCurve(0f, 360f);
                    ps.Main.StartRotationY = new MinMaxCurve(0f, 360f);
                    ps.Shape.Angle = 30f;
                    ps.Shape.Radius = 0.1f;
                    ps.Emission.Bursts.Add(new Burst(0f, 24f));
                    Cubes(ps, cubeLit);
                    break;
            }
            // Each preview has its own canvas with the label in the same place at the top of the
            // screen. They do not overlap because ShowPreview enables only the current one.
            var canvas = UiKit.Canvas("Preview Label " + i.ToString(CultureInfo.InvariantCulture), 1);
            var label = UiKit.RichLabel(canvas.Transform, "", 44f, TextAnchor.MiddleCenter, new Color(1f, 0.95f, 0.7f), "Preview Name");
            label.RectTransform.AnchorMin = new Vector2(0.5f, 1f);
            label.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
            label.RectTransform.AnchoredPosition = new Vector2(0f, -52f);
            label.RectTransform.SizeDelta = new Vector2(1000f, 70f);
            var preview = root.AddComponent<ParticleSystemPreviewController>();
            preview.EditorReset();
            preview.Text = label;
            preview.Canvas = canvas;
            preview.DistanceEmissionComponent = helper;
            preview.ParticleSystemRootTransform = root.Transform;
            // Added in loop order, so an index into the driver's list matches PreviewNames.
            driver.Previews.Add(preview);
        }
        driver.PreviewMarker = SceneKit.Primitive(PrimitiveType.Cylinder, "Preview Marker", SceneKit.Lit(new Color(0.9f, 0.9f, 0.95f), "Marker"), null,
            new Vector3(-3.3f, 0.02f, 7.6f), new Vector3(1.2f, 0.02f, 1.2f)).Transform;
        EngineObject.DestroyImmediate(driver.PreviewMarker.GetComponent<Collider>());
    }

    /// <summary>
    /// The help text is fixed and needs no reference. The status label starts empty and goes to the
    /// driver, whose first Update fills it.
    /// </summary>
    private static void Captions(ParticleControllersDriver driver)
    {
        var canvas = UiKit.Canvas("Captions");
        UiKit.Label("Help", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1060f, 110f),
            "click: burst    1/2: sparks/confetti    C: colour    WASD: ball\nG: new area    +/-: fountain factor    Left/Right: preview",
            32f, new Color(0.82f, 0.85f, 0.95f));
        driver.Status = UiKit.Label("Status", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(1060f, 110f), "",
            32f, new Color(1f, 0.92f, 0.7f));
    }
}

/// <summary>Runs the particle-controllers scene: bursts where the pointer clicks, moves the ball, regenerates the
/// area grid, steps the fountain's factor and the preview row. Texts change only on input.</summary>
public sealed class ParticleControllersDriver : Behaviour
{
    public const float BallSpeed = 3f;
    /// <summary>
    /// StepFactor rounds to whole tenths, so this must stay a multiple of 0.1. A step of 0.04 from
    /// 0.5 would give 0.54, round back to 0.5 and change nothing.
    /// </summary>
    public const float FactorStep = 0.1f;

    /// <summary>
    /// The first two entries equal the start colours the builder gives sparks and confetti, and the
    /// two colour indices start at 0 and 1 to match. Keep them in step, or the first recolour may
    /// show no change.
    /// </summary>
    public static readonly Color[] Palette =
    {
        new(1f, 0.62f, 0.2f), new(0.95f, 0.35f, 0.75f), new(0.35f, 0.85f, 1f), new(0.6f, 1f, 0.35f), new(1f, 0.95f, 0.4f),
    };

    public Camera? Camera;
    public ParticleSystemEmitInvoker? SparksInvoker;
    public ParticleSystemEmitInvokerAdvanced? ConfettiInvoker;
    public ParticleSystemEmitChangeAmount? ConfettiAmount;
    public ParticleSystemEmitSetColor? SparksColor;
    public ParticleSystemEmitSetColor? ConfettiColor;
    public ParticleSystem? Field;
    public Transform? Ball;
    public ParticleSystemPeriodicProximityKillController? Kill;
    public ParticleSystemPeriodicRotationController? Turn;
    public ParticleSystemSpawnInBoxController? Lattice;
    public ParticleSystemSpawnInGrid? Grid;
    public LineRenderer? AreaOutline;
    public ParticleSystem? Fountain;
    public ParticleSystemFloatFactorController? Speed;
    public ParticleSystemSetEmissionRateByNormalizedFactor? Rate;
    public ParticleSystemSetStartSizeByNormalizedFactor? Size;
    public List<ParticleSystemPreviewController> Previews = new();
    public Transform? PreviewMarker;
    public Text? Status;

    /// <summary>True while clicks burst confetti, false for sparks.</summary>
    public bool Confetti { get; private set; }
    /// <summary>
    /// Kept between 0 and 1 in whole tenths by StepFactor, which makes the exact comparison with 0
    /// in ShowStatus reliable.
    /// </summary>
    public float Factor { get; private set; } = 0.5f;
    public int PreviewIndex { get; private set; }
    public int Areas { get; private set; }
    public int SparksColorIndex { get; private set; }
    public int ConfettiColorIndex { get; private set; } = 1;

    private readonly List<Vector2> _area = new();
    /// <summary>
    /// Indices into _area: its three corners, in the order they were added, form one triangle.
    /// NewArea refills the corner list and the outline array in place, so it allocates neither
    /// again.
    /// </summary>
    private readonly int[] _triangle = { 0, 1, 2 };
    private readonly Vector3[] _outline = new Vector3[3];
    /// <summary>
    /// Starts true so that the first Update writes the status before any input. Methods that change
    /// something set it, and several changes in one frame cost a single rewrite.
    /// </summary>
    private bool _statusStale = true;

    protected override void Start()
    {
        ConfettiAmount?.Apply(40);
        Kill?.SetTargetTransform(Ball);
        // When the kill controller has a particle array, the rotation controller is given the same
        // one, so the two share a buffer for the field they both work on. Without it the rotation
        // controller keeps its own.
        if (Turn != null && Kill?.Particles != null) Turn.SetParticles(Kill.Particles);
        Turn?.SetTargetTransform(Ball);
        Lattice?.Emit();
        Grid?.SpawnInFullArea();
        ApplyFactor();
        ShowPreview(0);
    }

    /// <summary>
    /// Choice and colour keys are handled before the click, so pressing 2 and clicking in the same
    /// frame already bursts confetti. The status comes last, to pick up all that the frame changed.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1) || Input.GetKeyDown(KeyCode.Keypad1)) SetConfetti(false);
        if (Input.GetKeyDown(KeyCode.Alpha2) || Input.GetKeyDown(KeyCode.Keypad2)) SetConfetti(true);
        if (Input.GetKeyDown(KeyCode.C)) Recolour();
        if (Input.GetMouseButtonDown(0) && GroundPoint(Input.MousePosition, out var point)) Burst(point);
        MoveBall();
        if (Input.GetKeyDown(KeyCode.G)) NewArea();
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) StepFactor(+1);
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) StepFactor(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) ShowPreview(PreviewIndex + 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) ShowPreview(PreviewIndex - 1);
        if (_statusStale) ShowStatus();
    }

    private void SetConfetti(bool confetti)
    {
        // Pressing the key of the effect already chosen leaves the text alone.
        if (Confetti == confetti) return;
        Confetti = confetti;
        _statusStale = true;
    }

    /// <summary>Bursts the chosen effect by its ID at a ground point.</summary>
    public void Burst(Vector3 point)
    {
        if (Confetti) ConfettiInvoker?.Emit(point);
        else SparksInvoker?.Emit(point);
    }

    /// <summary>Gives the chosen effect the next colour of the palette.</summary>
    public void Recolour()
    {
        if (Confetti)
        {
            // Wraps after the last entry: with five colours, index 4 goes to (4 + 1) % 5 = 0. Each
            // effect keeps its own index, so switching between them does not lose a place.
            ConfettiColorIndex = (ConfettiColorIndex + 1) % Palette.Length;
            ConfettiColor?.SetColor(Palette[ConfettiColorIndex]);
        }
        else
        {
            SparksColorIndex = (SparksColorIndex + 1) % Palette.Length;
            SparksColor?.SetColor(Palette[SparksColorIndex]);
        }
        _statusStale = true;
    }

    private void MoveBall()
    {
        if (Ball == null) return;
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.A)) move.X -= 1f;
        if (Input.GetKey(KeyCode.D)) move.X += 1f;
        if (Input.GetKey(KeyCode.S)) move.Z -= 1f;
        if (Input.GetKey(KeyCode.W)) move.Z += 1f;
        // Opposite keys cancel to zero, and normalising a zero vector would give NaN and spoil the
        // ball's position. For other input normalising keeps diagonals at the same speed: W with D
        // moves about 0.71 on each axis instead of 1.
        if (move == Vector3.Zero) return;
        var centre = ParticleControllersScene.FieldCentre;
        // The ball may go 0.8 beyond the field's edge, so it can clear the outermost cubes. That
        // gives x from -4.3 to 4.3 and z from -1.8 to 4.2; height is not touched and stays at the
        // start value.
        var half = ParticleControllersScene.FieldSize / 2f + new Vector3(0.8f);
        var p = Ball.Position + Vector3.Normalize(move) * BallSpeed * Time.DeltaTime;
        p.X = Mathx.Clamp(p.X, centre.X - half.X, centre.X + half.X);
        p.Z = Mathx.Clamp(p.Z, centre.Z - half.Z, centre.Z + half.Z);
        Ball.Position = p;
    }

    /// <summary>Replaces the grid with one fitted to a new random triangle inside the grid's limits.</summary>
    public void NewArea()
    {
        if (Grid?.PS == null) return;
        _area.Clear();
        float h = ParticleControllersScene.GridHalf;
        // The random part keeps a corner 10% away from the ends of its third: corner 0 lies
        // between 12 and 108 degrees, corner 1 between 132 and 228. Neighbouring corners are
        // therefore at least 24 degrees apart.
        for (int i = 0; i < 3; i++)
        {
            // One corner in each third of the circle, so the triangle never collapses.
            float a = (i + Rng.Range(0.1f, 0.9f)) * (2f * MathF.PI / 3f);
            // Between 0.75 and 1.25 from the centre for a half size of 1.25. The distance never
            // exceeds h, so the clamp below only catches rounding.
            float r = Rng.Range(0.6f, 1f) * h;
            var corner = new Vector2(Mathx.Clamp(r * MathF.Cos(a), -h, h), Mathx.Clamp(r * MathF.Sin(a), -h, h));
            _area.Add(corner);
            _outline[i] = new Vector3(corner, -0.2f);
        }
        // The old cubes are cleared first because their lifetime would keep them standing among
        // the new ones. The min and max option is set before the listener call that hands over the
        // triangle.
        Grid.PS.Clear();
        Grid.UseMinMaxOfDiscardedArea = true;
        Grid.OnSurfaceDiscardedListener(_area, _triangle);
        if (AreaOutline != null)
        {
            // The count goes from 0 to 3 before the positions are written, so the line has room
            // for all three.
            AreaOutline.PositionCount = 3;
            AreaOutline.SetPositions(_outline);
        }
        Areas++;
        _statusStale = true;
    }

    private void StepFactor(int direction)
    {
        // Rounding to tenths stops repeated float additions from drifting, and the clamp holds the
        // ends. From 0.5 a step up gives 0.6; from 1 it gives 1.1, is clamped back to 1 and ends
        // at the equality test below without touching the fountain.
        float next = Mathx.Clamp(MathF.Round((Factor + direction * FactorStep) * 10f) / 10f, 0f, 1f);
        if (next == Factor) return;
        Factor = next;
        ApplyFactor();
    }

    /// <summary>
    /// The one place where the factor reaches the fountain, used by Start for the initial value and
    /// by StepFactor for changes, so speed, rate and size cannot get out of step.
    /// </summary>
    private void ApplyFactor()
    {
        Speed?.UpdateFactor(Factor);
        Rate?.Execute(Factor);
        Size?.Execute(Factor);
        _statusStale = true;
    }

    /// <summary>Plays preview <paramref name="index"/> (wrapping) with its label; stops the others.</summary>
    public void ShowPreview(int index)
    {
        // An empty list has no valid index, and the modulo below would have a divisor of zero.
        if (Previews.Count == 0) return;
        // Wraps both ways: with four previews, 4 becomes 0 and -1 becomes 3, where the plain %
        // operator would leave -1.
        PreviewIndex = Mathx.PositiveModulo(index, Previews.Count);
        for (int i = 0; i < Previews.Count; i++)
        {
            bool current = i == PreviewIndex;
            var preview = Previews[i];
            preview.SetCanvasEnabled(current);
            if (current) preview.Play();
            else preview.Stop();
            // A preview that is being left has its movement helper switched off, otherwise its
            // object would go on circling after Stop. The current preview fails the first test
            // whether or not it has a helper, so it reaches Cache, after Play.
            if (preview.DistanceEmissionComponent != null && !current) preview.DistanceEmissionComponent.Enabled = false;
            else if (current) preview.Cache();
        }
        if (PreviewMarker != null)
        {
            var p = Previews[PreviewIndex].Transform.Position;
            PreviewMarker.Position = new Vector3(p.X, 0.02f, p.Z);
        }
        _statusStale = true;
    }

    private bool GroundPoint(Vector3 pointer, out Vector3 point)
    {
        // With no camera the && skips PointOnPlane, so the out value has to be assigned
        // beforehand. Callers should use the point only when the result is true.
        point = default;
        return Camera != null && SceneKit.PointOnPlane(Camera, pointer, 0f, out point);
    }

    private void ShowStatus()
    {
        // Cleared before the null test, so a missing label does not bring the method back every
        // frame.
        _statusStale = false;
        if (Status == null) return;
        var inv = CultureInfo.InvariantCulture;
        // Speed, rate and size are read back from the fountain, not worked out from the factor, so
        // the text shows what the controllers really set. A missing fountain shows zeros.
        float speed = Fountain?.Main.SimulationSpeed ?? 0f;
        float rate = Fountain?.Emission.RateOverTime.Constant ?? 0f;
        float size = Fountain?.Main.StartSizeMultiplier ?? 0f;
        Status.Text = "burst: " + (Confetti ? "Confetti" : "Sparks") + "    area grids: " + Areas.ToString(inv)
            + "\nfactor " + Factor.ToString("0.0", inv) + ": speed " + speed.ToString("0.00", inv) + "  rate " + rate.ToString("0", inv)
            + "  size x" + size.ToString("0.00", inv) + (Factor == 0f ? " (paused)" : "");
    }
}

/// <summary>Moves its object round a small circle while enabled (a preview's helper for effects that emit by distance).</summary>
public sealed class PreviewOrbit : Behaviour
{
    public float Radius = 0.6f;
    public float DegreesPerSecond = 200f;
    public float Height = 0.5f;

    /// <summary>
    /// Kept while the component is disabled, so the orbit resumes from the angle where it stopped.
    /// </summary>
    private float _angle;

    protected override void Update()
    {
        // Wrapping keeps the angle small, so precision does not fade over a long run: 350 plus 20
        // becomes 10. Multiplying by the frame time makes a turn last 1.8 seconds at 200 degrees a
        // second, whatever the frame rate.
        _angle = Mathx.Repeat(_angle + DegreesPerSecond * Time.DeltaTime, 360f);
        float a = _angle * Mathx.Deg2Rad;
        Transform.LocalPosition = new Vector3(Radius * MathF.Cos(a), Height, Radius * MathF.Sin(a));
    }
}

/// <summary>
/// Plays the particle-controllers scene by itself when the environment variable PARTICLES_DEMO is set: bursts of
/// both effects and a recolour, the ball driven through the field and both zones, a new area, the factor raised
/// and the preview stepped. Not part of the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class ParticleControllersScriptedDemo : Behaviour
{
    public const string EnvironmentVariable = "PARTICLES_DEMO";

    /// <summary>
    /// Any non-empty value counts, even "0"; only an unset or empty variable leaves the demo out.
    /// Build reads it once, while the scene is being made.
    /// </summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public ParticleControllersDriver? Driver;

    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        var cam = Driver?.Camera;
        // Click targets are computed from the camera, so without one nothing is queued, the ball's
        // keys included. ScreenPoint turns ground points into screen positions once, here, and the
        // driver turns them back on each click, so the camera must not move during the run.
        if (cam == null) return;
        // The ball: right through the middle of the field, then down into the box zone, then up and right to the circle.
        _script.Press(KeyCode.D, 5).Release(KeyCode.D, 60);
        // The last number of each call is the moment it takes effect. S and A overlap from 62 to
        // 90, so the ball goes diagonally first and then straight left until 125.
        _script.Press(KeyCode.S, 62).Press(KeyCode.A, 62).Release(KeyCode.S, 90).Release(KeyCode.A, 125);
        _script.Press(KeyCode.W, 130).Press(KeyCode.D, 130).Release(KeyCode.D, 200).Release(KeyCode.W, 208);
        // Bursts: confetti twice, recoloured, then sparks.
        _script.Tap(KeyCode.Alpha2, 20).Click(SceneKit.ScreenPoint(cam, new Vector3(-1.5f, 0f, 5.3f)), 0, 24);
        // The recolour at 150 falls between the two confetti clicks at 24 and 205, so they show
        // different colours. Calls need not be in time order: these overlap the ball moves queued
        // above.
        _script.Tap(KeyCode.C, 150).Click(SceneKit.ScreenPoint(cam, new Vector3(1.4f, 0f, 5.0f)), 0, 205);
        // The switch back to sparks at 210 comes after the last confetti click at 205 and before
        // the two clicks at 226 and 232. Moving it earlier would turn a confetti burst into
        // sparks.
        _script.Tap(KeyCode.Alpha1, 210).Click(SceneKit.ScreenPoint(cam, new Vector3(-1.2f, 0f, -1.9f)), 0, 226);
        _script.Click(SceneKit.ScreenPoint(cam, new Vector3(1.6f, 0f, -1.5f)), 0, 232);
        _script.Tap(KeyCode.G, 100);
        // Three separate taps raise the factor from 0.5 to 0.8, because StepFactor runs once for
        // each key press and not while a key is held.
        _script.Tap(KeyCode.Equals, 110).Tap(KeyCode.Equals, 114).Tap(KeyCode.Equals, 118);
        _script.Tap(KeyCode.RightArrow, 170);
    }
}
