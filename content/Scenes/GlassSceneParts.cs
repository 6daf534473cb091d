/*
 * Builds the glass scene's materials, colour themes, models and particle effects in code. A
 * GlassThemes comes first, with the shared materials and the four theme lists; a GlassParts is
 * built around it and dresses its models in those materials, so they follow whatever a theme
 * writes there. GlassParts places the fixed set directly and assembles the ball and the glass as
 * templates inside a template scope. Heights and the firing line come from GlassScene's ring
 * centre and cannon spawn, which keeps the parts aligned. The knock effect must exist before the
 * glass template, whose collision event is bound to that effect's BurstAt.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>The glass scene's shared materials (written by the colour themes) and its four theme lists, one theme
/// each: a bright day, a dark night, and both with opaque glasses.</summary>
internal sealed class GlassThemes
{
    /// <summary>
    /// Each material is created once and then handed out by reference. A part that made its own
    /// copy would keep its first colour when the theme changes.
    /// </summary>
    public readonly Material Ball = SceneKit.Lit(Color.White, "Ball");
    public readonly Material Cannon = SceneKit.Lit(Color.White, "Cannon");
    public readonly Material CannonTop = new(Shader.Find("Unlit/Color")) { Name = "Cannon Top" };
    public readonly Material FloorTrack = new(Shader.Find("Unlit/Color")) { Name = "Floor Track" };
    public readonly Material Glass = SceneKit.Lit(Color.White, "Glass");
    public readonly Material Ring = SceneKit.Lit(Color.White, "Ring");

    /// <summary>
    /// The lists differ in colours alone. Whether the glasses look solid is decided by the alpha of
    /// the glass colour: 0.55 and 0.45 in the first two lists, 1 in the last two.
    /// </summary>
    public readonly ColorDataManager Default, Dark, NonTransparent, DarkNonTransparent;

    public GlassThemes()
    {
        // Fade mode makes the alpha of the glass colour count. Without it the see-through themes
        // would look as solid as the opaque ones.
        Glass.RenderMode = MaterialRenderMode.Fade;
        Default = List("Day", Theme("Day",
            new Color(0.99f, 0.84f, 0.72f), new Color(0.55f, 0.74f, 0.98f),
            ball: new Color(1f, 0.36f, 0.25f), cannon: new Color(0.22f, 0.26f, 0.4f), cannonTop: new Color(1f, 0.78f, 0.2f),
            track: new Color(1f, 0.55f, 0.35f), glass: new Color(0.3f, 0.78f, 1f, 0.55f), ring: new Color(1f, 0.9f, 0.82f),
            ui: new Color(0.12f, 0.15f, 0.3f)));
        Dark = List("Night", Theme("Night",
            new Color(0.03f, 0.04f, 0.12f), new Color(0.24f, 0.1f, 0.38f),
            ball: new Color(1f, 0.3f, 0.62f), cannon: new Color(0.3f, 0.32f, 0.46f), cannonTop: new Color(0.35f, 1f, 0.9f),
            track: new Color(0.42f, 0.38f, 0.75f), glass: new Color(0.55f, 0.95f, 1f, 0.45f), ring: new Color(0.2f, 0.21f, 0.32f),
            ui: new Color(0.95f, 0.96f, 1f)));
        NonTransparent = List("Candy", Theme("Candy",
            new Color(1f, 0.95f, 0.62f), new Color(0.6f, 0.95f, 0.8f),
            ball: new Color(0.24f, 0.42f, 1f), cannon: new Color(0.45f, 0.24f, 0.55f), cannonTop: new Color(1f, 0.45f, 0.6f),
            track: new Color(1f, 0.72f, 0.82f), glass: new Color(1f, 0.58f, 0.72f, 1f), ring: new Color(1f, 1f, 1f),
            ui: new Color(0.3f, 0.16f, 0.38f)));
        DarkNonTransparent = List("Neon", Theme("Neon",
            new Color(0.01f, 0.02f, 0.03f), new Color(0.02f, 0.26f, 0.3f),
            ball: new Color(1f, 0.55f, 0.1f), cannon: new Color(0.18f, 0.2f, 0.22f), cannonTop: new Color(0.75f, 1f, 0.2f),
            track: new Color(0.1f, 0.7f, 0.6f), glass: new Color(0.7f, 1f, 0.35f, 1f), ring: new Color(0.14f, 0.16f, 0.18f),
            ui: new Color(0.9f, 1f, 0.95f)));
    }

    /// <summary>
    /// Wraps one theme in a list asset of its own, so choosing a list already decides the theme. A
    /// second Add here would give the list's user something to choose between.
    /// </summary>
    private static ColorDataManager List(string name, ColorDataSO_Lumenhop theme)
    {
        var list = DataAsset.Create<ColorDataManager>(name + " Themes");
        list.ColorDataSOList.Add(theme);
        return list;
    }

    /// <summary>
    /// Bottom comes before top, and both are plain colours, so swapping them compiles and turns the
    /// sky upside down. The other colours are passed by name at the calls for the same reason.
    /// </summary>
    private static ColorDataSO_Lumenhop Theme(string name, Color bottom, Color top, Color ball, Color cannon, Color cannonTop,
        Color track, Color glass, Color ring, Color ui)
    {
        var theme = DataAsset.Create<ColorDataSO_Lumenhop>(name);
        var v = theme.ColorData;
        // The bottom colour goes first because the background line runs from its low point to its
        // high one, and a line's gradient starts at its first point.
        v.BackgroundGradient = GradientUtilityQor.GradFromColors(bottom, top, 0.15f, 0.85f);
        v.CDSS_Ball = new ColorDataStandardShader { DiffuseColor = ball, Glossiness = 0.8f };
        v.CDSS_Cannon = new ColorDataStandardShader { DiffuseColor = cannon, Glossiness = 0.5f };
        v.CannonTopUnlitColor = cannonTop;
        v.FloorTrackColor = track;
        v.CDSS_Glass = new ColorDataStandardShader { DiffuseColor = glass, Glossiness = 0.95f };
        v.CDSS_Ring = new ColorDataStandardShader { DiffuseColor = ring, Glossiness = 0.3f };
        v.UIColor = ui;
        return theme;
    }
}

/// <summary>The glass scene's set and templates: the background, the platform, the cannon, the glass and the ball,
/// and the two effects the capture modes switch.</summary>
internal sealed class GlassParts
{
    /// <summary>
    /// The radius shapes only the drawn mesh, while the height is shared by the mesh and the
    /// collider box. The box has its own width of 0.4, which needs a look when the radius changes.
    /// </summary>
    public const float GlassRadius = 0.23f;
    public const float GlassHeight = 0.72f;
    public const float BallRadius = 0.5f;
    public const float PlatformRadius = 2.4f;

    private readonly GlassThemes _themes;
    /// <summary>
    /// The face materials stay out of GlassThemes because the theme data has no entry for them:
    /// eyes, pupils and mouths keep these colours in each theme.
    /// </summary>
    private readonly Material _eyeWhite = SceneKit.Lit(new Color(0.98f, 0.98f, 0.98f), "Eye");
    private readonly Material _pupil = new(Shader.Find("Unlit/Color")) { Name = "Pupil", Color = new Color(0.06f, 0.06f, 0.1f) };
    private readonly Material _mouth = new(Shader.Find("Unlit/Color")) { Name = "Mouth", Color = new Color(0.35f, 0.05f, 0.12f) };

    public GlassParts(GlassThemes themes) => _themes = themes;

    private static IDisposable TemplateScope() => Runtime.Require().BeginTemplateBuild();

    private static SceneObject Visual(PrimitiveType type, string name, Material material, Transform parent, Vector3 localPosition, Vector3 scale) =>
        RunnerParts.Visual(type, name, material, parent, localPosition, scale);

    /// <summary>A wide vertical line far in front of the camera, riding with it, whose gradient is the sky.</summary>
    public LineRenderer Background(Transform camera)
    {
        // The line is 120 high and 160 wide at a distance of 120. Half of each over the distance
        // gives atan(60/120) = 26.6 degrees up and down and atan(80/120) = 33.7 degrees to the
        // sides, so a camera with a vertical view above about 53 degrees would see past its ends.
        var o = new SceneObject("Background");
        o.Transform.SetParent(camera, false);
        var line = o.AddComponent<LineRenderer>();
        // Local points let the line follow the camera it is parented to; in world space it would
        // stay behind when the camera moves.
        line.UseWorldSpace = false;
        // The strip faces along its transform's z axis instead of turning itself towards the
        // viewer, so it stays a flat wall square to the camera.
        line.Alignment = LineAlignment.TransformZ;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(0f, -60f, 120f));
        line.SetPosition(1, new Vector3(0f, 60f, 120f));
        line.StartWidth = 160f;
        line.EndWidth = 160f;
        line.ShadowCastingMode = ShadowCastingMode.Off;
        return line;
    }

    /// <summary>The round platform on its column, a band near its rim and the firing lane.</summary>
    public void Platform()
    {
        // A unit cylinder is 2 high, so a y scale of 0.25 makes the slab 0.5 thick. With its
        // centre 0.25 below the ring centre, its upper face lies exactly at that height, where the
        // glasses stand.
        var top = GlassScene.RingCentre.Y;
        var platform = SceneKit.Primitive(PrimitiveType.Cylinder, "Platform", _themes.Ring, null,
            new Vector3(0f, top - 0.25f, 0f), new Vector3(2f * PlatformRadius, 0.25f, 2f * PlatformRadius));
        // The primitive's own collider goes at once, before the convex mesh collider is added, so
        // the two never act together. The cylinder mesh gives a flat top and a true edge to fall
        // from.
        foreach (var c in platform.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        var collider = platform.AddComponent<MeshCollider>();
        collider.SharedMesh = PrimitiveMeshes.Cylinder;
        collider.Convex = true;
        // These positions and sizes are in the platform's scaled space, where the upper face is at
        // y = 1. The band reaches 1.03 and the cover 1.05, so the cover hides the middle of the
        // band. Its radius of 0.96 against 1.02 leaves a ring 0.06 * 2.4 = 0.144 wide to be seen.
        Visual(PrimitiveType.Cylinder, "Rim Band", _themes.FloorTrack, platform.Transform, new Vector3(0f, 1.01f, 0f), new Vector3(1.02f, 0.02f, 1.02f));
        Visual(PrimitiveType.Cylinder, "Rim Top", _themes.Ring, platform.Transform, new Vector3(0f, 1.02f, 0f), new Vector3(0.96f, 0.03f, 0.96f));
        // The column is 40 high and centred 20.5 below the top, so it begins at the slab's
        // underside, 0.5 down.
        var column = SceneKit.Primitive(PrimitiveType.Cylinder, "Column", _themes.Cannon, null, new Vector3(0f, top - 20.5f, 0f), new Vector3(2.2f, 20f, 2.2f));
        foreach (var c in column.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);

        // The firing lane: a thin line under the balls' path, across the platform and on towards the cannon.
        float near = -PlatformRadius + 0.1f, far = GlassScene.CannonSpawn.Z - 1f;
        // The strip spans near to far, so its centre is their mean and its length their
        // difference; the cannon must spawn beyond z = -1.3 for that length to stay positive. Its
        // upper side is 0.022 above the platform, higher than the rim cover's 0.0125, so the cover
        // does not hide it.
        var track = SceneKit.Primitive(PrimitiveType.Cube, "Floor Track", _themes.FloorTrack, null,
            new Vector3(GlassScene.CannonSpawn.X, top + 0.012f, (near + far) * 0.5f), new Vector3(0.12f, 0.02f, far - near));
        foreach (var c in track.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
    }

    public const float HubRadius = 0.6f;

    /// <summary>A hub at the ring centre: its block keeps pushed glasses from the middle, where no ball passes
    /// near enough; its cap turns with the rings, with a notch to show the turn.</summary>
    public void Hub(Transform ringCentre)
    {
        float top = GlassScene.RingCentre.Y;
        // The block carries the collision and has no renderer; the cap below is what is seen. The
        // block stays still while the cap turns with its parent, and the two coincide as long as
        // that parent stands at the ring centre.
        var block = new SceneObject("Hub Block");
        block.Transform.Position = new Vector3(0f, top + 0.1f, 0f);
        block.Transform.LocalScale = new Vector3(2f * HubRadius, 0.1f, 2f * HubRadius);
        var collider = block.AddComponent<MeshCollider>();
        collider.SharedMesh = PrimitiveMeshes.Cylinder;
        collider.Convex = true;
        Visual(PrimitiveType.Cylinder, "Hub", _themes.Cannon, ringCentre, new Vector3(0f, 0.1f, 0f), new Vector3(2f * HubRadius, 0.1f, 2f * HubRadius));
        // The notch is off centre, from z = 0.05 to 0.55, so a turn can be seen while it stays
        // inside the hub radius of 0.6. Its top at 0.225 rises just above the cap's 0.2.
        Visual(PrimitiveType.Cube, "Hub Notch", _themes.CannonTop, ringCentre, new Vector3(0f, 0.21f, 0.3f), new Vector3(0.1f, 0.03f, 0.5f));
    }

    /// <summary>The cannon, its barrel along -z ending at the spawn point; returns the spawn point.</summary>
    public Transform Cannon()
    {
        var spawn = GlassScene.CannonSpawn;
        var root = new SceneObject("Cannon").Transform;
        root.Position = spawn;
        // A cylinder stands along y, so the 90 degree turn about x lays it along z. With a half
        // length of 1.2 around z = 1.3 it runs from 0.1 to 2.5 behind the spawn point.
        var barrel = Visual(PrimitiveType.Cylinder, "Barrel", _themes.Cannon, root, new Vector3(0f, 0f, 1.3f), new Vector3(0.9f, 1.2f, 0.9f));
        barrel.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var muzzleRing = Visual(PrimitiveType.Cylinder, "Muzzle Ring", _themes.CannonTop, root, new Vector3(0f, 0f, 0.15f), new Vector3(1.05f, 0.12f, 1.05f));
        muzzleRing.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Visual(PrimitiveType.Cube, "Cannon Top", _themes.CannonTop, root, new Vector3(0f, 0.5f, 1.6f), new Vector3(0.3f, 0.16f, 1.4f));
        Visual(PrimitiveType.Cube, "Base", _themes.Cannon, root, new Vector3(0f, -0.55f, 1.6f), new Vector3(1.3f, 0.5f, 2f));
        var muzzle = new SceneObject("Muzzle").Transform;
        // Passing false keeps the local position at zero, which puts the muzzle on the root and so
        // on the spawn point. Keeping the world position would leave it at the world origin.
        muzzle.SetParent(root, false);
        return muzzle;
    }

    /// <summary>A puff of sparks at the muzzle for every shot (shown by the capture modes with effects).</summary>
    public GlassEffectBurst FireEffect(Vector3 position)
    {
        var o = new SceneObject("VFX Ball Fire");
        o.Transform.Position = position;
        // The cone opens along the object's forward axis, here the way the balls fly, tilted up by
        // atan(0.2) = about 11 degrees.
        o.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0.2f, -1f));
        var ps = Particles(o, new Color(1f, 0.85f, 0.45f), new Color(1f, 0.55f, 0.25f), 4f, 9f, 0.5f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 25f;
        ps.Shape.Radius = 0.3f;
        var burst = o.AddComponent<GlassEffectBurst>();
        burst.System = ps;
        burst.Count = 24;
        return burst;
    }

    /// <summary>Shards where a ball hits a glass (shown by the capture modes with effects).</summary>
    public GlassEffectBurst KnockEffect()
    {
        var o = new SceneObject("VFX Glass Knock");
        var ps = Particles(o, new Color(0.85f, 0.97f, 1f), new Color(1f, 1f, 1f), 2.5f, 6f, 0.7f);
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.15f;
        ps.Main.GravityModifier = 0.8f;
        var burst = o.AddComponent<GlassEffectBurst>();
        burst.System = ps;
        burst.Count = 18;
        // One effect object serves hits at different places, so it has to jump to the point of
        // each hit. The fire effect leaves this off and stays at the muzzle.
        burst.MoveToPoint = true;
        return burst;
    }

    private static ParticleSystem Particles(SceneObject o, Color a, Color b, float minSpeed, float maxSpeed, float lifetime)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(lifetime * 0.6f, lifetime);
        ps.Main.StartSpeed = new MinMaxCurve(minSpeed, maxSpeed);
        ps.Main.StartSize = new MinMaxCurve(0.06f, 0.14f);
        ps.Main.StartColor = new MinMaxGradient(a, b);
        // World space leaves sparks already in flight where they are when the effect object moves
        // to the next hit.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.MaxParticles = 200;
        // No steady stream: particles come only from the Emit calls in GlassEffectBurst.
        ps.Emission.RateOverTime = 0f;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        return ps;
    }

    /// <summary>The cannon ball: a heavy-looking sphere with a trail, which hops while the bobbing is on.</summary>
    public SceneObject BallTemplate(out SetTrailColor trailColor)
    {
        using (TemplateScope())
        {
            var o = new SceneObject("Ball");
            // The collider sits on the root and matches the visual sphere, whose scale is twice
            // the same radius. The hop below moves only the visual child, so hits and trail follow
            // the level flight of the root.
            o.AddComponent<SphereCollider>().Radius = BallRadius;
            var body = o.AddComponent<Rigidbody>();
            body.UseGravity = false;
            // Light, so a hit pushes the glass little and its own knock decides where it flies.
            body.Mass = 0.05f;
            var ball = o.AddComponent<LumenhopBall>();
            ball.MyRigidbody = body;
            ball.Velocity = new Vector3(0f, 0f, -30f);
            var trail = o.AddComponent<TrailRenderer>();
            // At the speed of 30 set above, a quarter of a second of trail is 7.5 units long.
            trail.Time = 0.25f;
            trail.MinVertexDistance = 0.1f;
            trail.StartWidth = 0.7f;
            trail.EndWidth = 0f;
            trail.ShadowCastingMode = ShadowCastingMode.Off;
            trailColor = o.AddComponent<SetTrailColor>();
            trailColor.Trail = trail;

            var visual = Visual(PrimitiveType.Sphere, "Ball Visual", _themes.Ball, o.Transform, Vector3.Zero, new Vector3(2f * BallRadius));
            var bob = visual.AddComponent<ChangeYByTime>();
            bob.MyTransform = visual.Transform;
            bob.MinYOffset = 0f;
            bob.MaxYOffset = 0.35f;
            // The curve rises from 0 to 1 and returns to 0, so each hop starts and ends at the
            // lower offset and repeats without a jump.
            bob.YCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
            bob.CurveTime = 0.4f;
            bob.MaxCurveTime = 3f;
            return o;
        }
    }

    /// <summary>A glass on its base with a face (two eyes and a mouth) that watches the ball.</summary>
    public SceneObject GlassTemplate(GlassEffectBurst knock)
    {
        using (TemplateScope())
        {
            var o = new SceneObject("Glass");
            o.AddComponent<MeshFilter>().SharedMesh = GlassMesh();
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = _themes.Glass;
            renderer.ShadowCastingMode = ShadowCastingMode.Off;
            var box = o.AddComponent<BoxCollider>();
            // The box is centred at half the height, so its underside is at the origin, like the
            // mesh's. Moving only one of them would make glasses float or sink.
            box.Center = new Vector3(0f, GlassHeight * 0.5f, 0f);
            box.Size = new Vector3(0.4f, GlassHeight, 0.4f);
            var body = o.AddComponent<Rigidbody>();
            // A weighted base: a nudged glass rocks back instead of tipping over where no ball could reach it.
            body.CenterOfMass = new Vector3(0f, 0.1f, 0f);
            var glass = o.AddComponent<LumenhopGlass>();
            glass.MyTransform = o.Transform;
            glass.MyRigidbody = body;
            // The event hands its hit point to BurstAt, which moves the shared effect there before
            // emitting.
            glass.OnCollideWithBall.BindDynamic(knock.BurstAt);

            var face = new SceneObject("Face");
            face.Transform.SetParent(o.Transform, false);
            face.Transform.LocalPosition = new Vector3(0f, 0.44f, 0f);
            // The step of 2 visits only -1 and 1, and side mirrors x. The pupils are smaller but
            // sit further forward: their front is at z = 0.2675 against 0.245 for the eyes, so
            // they show.
            for (int side = -1; side <= 1; side += 2)
            {
                Visual(PrimitiveType.Sphere, side < 0 ? "Eye L" : "Eye R", _eyeWhite, face.Transform, new Vector3(0.085f * side, 0.06f, 0.19f), new Vector3(0.11f));
                Visual(PrimitiveType.Sphere, side < 0 ? "Pupil L" : "Pupil R", _pupil, face.Transform, new Vector3(0.085f * side, 0.06f, 0.24f), new Vector3(0.055f));
            }
            // A y scale of 0 flattens the cylinder to a disc. The turn about x makes it face
            // forward, just outside the glass wall at 0.23.
            var mouth = Visual(PrimitiveType.Cylinder, "Mouth", _mouth, face.Transform, new Vector3(0f, -0.1f, 0.235f), new Vector3(0.1f, 0f, 0.1f));
            mouth.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            var controller = face.AddComponent<LumenhopFaceController>();
            controller.MyTransform = face.Transform;
            controller.MyGlass = glass;
            controller.MouthTransform = mouth.Transform;
            // Glass and face controller refer to each other, so both must exist before either link
            // can be set.
            glass.RotateScript = controller;
            return o;
        }
    }

    // The unit cylinder (height 2, diameter 1, centred) made into a glass standing on its origin.
    private static Mesh GlassMesh()
    {
        var source = PrimitiveMeshes.Cylinder;
        var scale = new Vector3(2f * GlassRadius, GlassHeight * 0.5f, 2f * GlassRadius);
        var vertices = source.Vertices;
        var normals = source.Normals;
        for (int i = 0; i < vertices.Length; i++)
        {
            // Adding 1 moves y from -1..1 to 0..2, and the scale of 0.36 then gives 0..0.72, with
            // the base on the origin. Scaling first would shift the glass by a full unit.
            vertices[i] = (vertices[i] + Vector3.UnitY) * scale;
            // Normals are divided by the scale, not multiplied, to stay square to a surface
            // stretched unevenly, and are then brought back to length 1. The length check covers a
            // source with fewer normals than vertices.
            if (i < normals.Length) normals[i] = Vector3.Normalize(normals[i] / scale);
        }
        var mesh = new Mesh("Glass");
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = source.Uv;
        mesh.Triangles = source.Triangles;
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>Bursts a few particles from its system: at its place, or at a given point. Nothing while its object is
/// hidden (the capture modes without effects hide it).</summary>
public sealed class GlassEffectBurst : Behaviour
{
    public ParticleSystem? System;
    public int Count = 16;
    public bool MoveToPoint;

    /// <summary>
    /// Emits where the object already stands, for effects with a fixed place; MoveToPoint plays no
    /// part here.
    /// </summary>
    public void Burst()
    {
        if (!SceneObject.ActiveInHierarchy || !Alive(System)) return;
        System!.Emit(Count);
    }

    public void BurstAt(Vector3 point)
    {
        if (!SceneObject.ActiveInHierarchy || !Alive(System)) return;
        // The move comes before Emit, because the particles start from the position the object has
        // at that moment. With MoveToPoint off, the given point is ignored.
        if (MoveToPoint) Transform.Position = point;
        System!.Emit(Count);
    }
}
