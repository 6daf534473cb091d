/*
 * Lays out one static scene in which each group of objects exercises a different drawing feature,
 * then leaves the motion to small behaviours. Build creates everything in one pass and attaches
 * those behaviours: GallerySpin, GalleryOrbit and GalleryWave animate from frame time, and
 * GalleryEffectToggle waits for a key. They share no state; each works only on its own object and
 * the components beside it, so a behaviour must sit on an object that has what it looks up. A
 * second camera draws the same scene into a texture that a quad in the scene displays.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Shows what the renderer draws: lit, transparent, textured and procedural meshes, lines, a
/// trail, particles, a sprite, a 3D label, a render texture on a quad, fog and a grayscale image
/// effect (G toggles it).</summary>
[SceneEntry(10)]
public sealed class RenderGallery : SceneBuilder
{
    public override string Name => "render-gallery";
    public override string Description => "Renderer showcase: lit, transparent and textured meshes, lines, trail, particles, sprite, label, render texture, fog, grayscale (G)";

    public override void Build(Scene scene)
    {
        // Fog and sky use the same colour, so far objects melt into the background instead of
        // ending at a visible edge. Linear fog grows from none at 12 units to full at 40, which
        // makes it half strength at 26.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.85f);
        RenderSettings.FogStartDistance = 12f;
        RenderSettings.FogEndDistance = 40f;
        RenderSettings.SkyColor = new Color(0.62f, 0.72f, 0.85f);

        var cam = SceneKit.MainCamera(null, new Vector3(0f, 4f, -10f), new Vector3(0f, 1f, 2f));
        cam.FieldOfView = 60f;
        // The toggle looks up the Camera on its own object, so it has to be added here and not on
        // a separate one.
        cam.SceneObject.AddComponent<GalleryEffectToggle>();

        SceneKit.Sun(new Vector3(50f, -30f, 0f), 1.1f).Color = new Color(1f, 0.96f, 0.88f);

        var lamp = new SceneObject("Lamp");
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.5f, 0.2f);
        point.Intensity = 2f;
        point.Range = 6f;
        lamp.Transform.Position = new Vector3(3f, 1.5f, 0f);

        // Ground: a textured plane.
        SceneKit.CheckerGround(new Color(0.85f, 0.85f, 0.8f), new Color(0.55f, 0.6f, 0.55f), new Vector2(4f, 4f), new Vector3(3f, 1f, 3f));

        // Lit primitives: +x right (red cube), +y up (green sphere), +z forward (blue cylinder).
        Lit(PrimitiveType.Cube, "Red Cube (+x)", new Vector3(2.5f, 0.5f, 0f), new Color(0.9f, 0.2f, 0.2f));
        Lit(PrimitiveType.Sphere, "Green Sphere (+y)", new Vector3(0f, 2.2f, 0f), new Color(0.2f, 0.8f, 0.3f));
        Lit(PrimitiveType.Cylinder, "Blue Cylinder (+z)", new Vector3(0f, 1f, 4f), new Color(0.2f, 0.4f, 0.95f));
        Lit(PrimitiveType.Capsule, "Capsule", new Vector3(-2.5f, 1f, 0f), new Color(0.95f, 0.8f, 0.2f));
        var spinner = Lit(PrimitiveType.Cube, "Spinner", new Vector3(0f, 0.6f, 0f), Color.White);
        spinner.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var crate = new Material(Shader.Find("Standard")) { Name = "Crate" };
        crate.MainTexture = Texture2D.Checker(32, 32, new Color(0.8f, 0.55f, 0.3f), new Color(0.5f, 0.3f, 0.15f), 4);
        // Replaces the white paint that Lit has just given the cube with the checkered material.
        spinner.GetComponent<MeshRenderer>()!.SharedMaterial = crate;
        spinner.AddComponent<GallerySpin>();

        // Transparent spheres in front.
        var glass = new Material(Shader.Find("Standard")) { Name = "Glass", Color = new Color(0.3f, 0.8f, 1f, 0.45f), RenderMode = MaterialRenderMode.Fade };
        // Centres at x = -1.2, 0 and 1.2 with a diameter of 0.9 leave gaps between the spheres.
        // All three share the one glass material, so a change to it shows on each.
        for (int i = 0; i < 3; i++)
        {
            var s = Primitives.CreatePrimitive(PrimitiveType.Sphere);
            s.Name = "Glass " + i;
            s.Transform.Position = new Vector3(-1.2f + i * 1.2f, 0.6f, -2.5f);
            s.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
            s.GetComponent<MeshRenderer>()!.SharedMaterial = glass;
        }

        // A procedural wave mesh updated every frame.
        var wave = new SceneObject("Wave");
        // The filter must exist before GalleryWave wakes, because its Awake puts the mesh into it
        // without a null check.
        wave.AddComponent<MeshFilter>();
        wave.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.4f, 0.6f, 1f), "Wave");
        wave.AddComponent<GalleryWave>();
        // The ripple reaches at most 0.3 below the object, so this height keeps the troughs from
        // dipping under y = 0.
        wave.Transform.Position = new Vector3(-4.5f, 0.3f, 3f);

        // Lines: a circle and a zig-zag.
        var circle = new SceneObject("Circle Line");
        var lr = circle.AddComponent<LineRenderer>();
        // The 32 points stand 11.25 degrees apart and stop at 348.75; the loop draws the last
        // segment back to the first point.
        lr.Loop = true;
        // Points are relative to the object, which lets the position set below place the whole
        // circle.
        lr.UseWorldSpace = false;
        lr.PositionCount = 32;
        for (int i = 0; i < 32; i++)
        {
            float a = i / 32f * MathF.PI * 2f;
            lr.SetPosition(i, new Vector3(MathF.Cos(a) * 1.2f, 0f, MathF.Sin(a) * 1.2f));
        }
        lr.StartWidth = 0.12f;
        lr.EndWidth = 0.12f;
        lr.SetColors(new Color(1f, 0.9f, 0.1f), new Color(1f, 0.2f, 0.6f));
        circle.Transform.Position = new Vector3(0f, 0.05f, 0f);

        var zig = new SceneObject("Zigzag Line");
        var zl = zig.AddComponent<LineRenderer>();
        zl.PositionCount = 6;
        // Odd points are raised by 0.5, so y alternates between 2.6 and 3.1 while x runs from -4
        // to -1.
        for (int i = 0; i < 6; i++) zl.SetPosition(i, new Vector3(-4f + i * 0.6f, 2.6f + (i % 2) * 0.5f, 1f));
        zl.StartWidth = 0.05f;
        zl.EndWidth = 0.2f;
        zl.NumCapVertices = 4;
        zl.SetColors(Color.White, new Color(0.2f, 1f, 0.4f));

        // A trail behind an orbiting ball.
        var orbit = Primitives.CreatePrimitive(PrimitiveType.Sphere);
        orbit.Name = "Orbiter";
        orbit.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        orbit.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = new Color(1f, 0.4f, 0.1f) };
        var trail = orbit.AddComponent<TrailRenderer>();
        // The ball moves at 2 radians a second, so 1.2 s of trail covers about 2.4 radians, well
        // under half a lap, and the tail never meets the ball.
        trail.Time = 1.2f;
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0f;
        trail.SetColors(new Color(1f, 0.6f, 0.1f, 1f), new Color(1f, 0.1f, 0.1f, 0f));
        orbit.AddComponent<GalleryOrbit>();

        // Particles: a fountain with a burst.
        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(3.2f, 0f, 3f);
        // The cone emits along the object's forward axis; this turn points it straight up.
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(1.2f, 2f);
        ps.Main.StartSpeed = new MinMaxCurve(3f, 4.5f);
        ps.Main.StartSize = new MinMaxCurve(0.1f, 0.25f);
        ps.Main.GravityModifier = 0.8f;
        ps.Main.StartColor = new MinMaxGradient(new Color(0.3f, 0.7f, 1f), new Color(0.9f, 0.95f, 1f));
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.RateOverTime = 60f;
        ps.Emission.Bursts.Add(new Burst(0f, 40f));
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 15f;
        ps.Shape.Radius = 0.1f;
        var fade = new Gradient();
        // White colour keys leave the start colour as it is, and alpha falls from 1 to 0 over each
        // life, so particles fade out instead of popping away.
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = fade;

        // A sprite.
        var spriteObj = new SceneObject("Sprite");
        var sr = spriteObj.AddComponent<SpriteRenderer>();
        var star = Texture2D.SoftDisc(64);
        // The whole 64-pixel texture at 48 pixels per unit gives a sprite about 1.33 units wide,
        // pivoted at its centre.
        sr.Sprite = Sprite.Create(star, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 48f);
        sr.Color = new Color(1f, 0.85f, 0.2f, 0.9f);
        spriteObj.Transform.Position = new Vector3(-3f, 3.2f, 2f);

        // A 3D label.
        var labelObj = new SceneObject("Label");
        var label = labelObj.AddComponent<TextLabel3D>();
        label.Text = "Render gallery";
        label.FontSize = 0.6f;
        label.Color = Color.White;
        labelObj.Transform.Position = new Vector3(0f, 4.3f, 3f);

        // A second camera renders the scene from above into a texture shown on a quad.
        var rt = new RenderTexture(256, 256, 24) { Name = "TopView" };
        var topObj = new SceneObject("Top Camera");
        var top = topObj.AddComponent<Camera>();
        top.TargetTexture = rt;
        top.ClearFlags = CameraClearFlags.SolidColor;
        top.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        top.Orthographic = true;
        // Half the view's height: with a square texture the camera sees 12 by 12 units, x from -6
        // to 6 and z from -5 to 7.
        top.OrthographicSize = 6f;
        // Cameras with a lower depth draw first, so the texture can be filled before a camera of
        // higher depth shows the quad.
        top.Depth = -1f;
        topObj.Transform.Position = new Vector3(0f, 12f, 1f);
        topObj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var screen = Primitives.CreatePrimitive(PrimitiveType.Quad);
        screen.Name = "Monitor";
        screen.Transform.Position = new Vector3(3.5f, 3.2f, 3.5f);
        screen.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Unlit, so the sun and the lamp do not shade the picture a second time.
        screen.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Texture")) { Name = "Monitor", MainTexture = rt };
    }

    /// <summary>
    /// Creates a primitive at a world position and paints it, using one name for the object and its
    /// paint. The object is returned for callers that go on to change it, as Build does with the
    /// spinner.
    /// </summary>
    private static SceneObject Lit(PrimitiveType type, string name, Vector3 position, Color color)
    {
        var o = Primitives.CreatePrimitive(type);
        o.Name = name;
        o.Transform.Position = position;
        SceneKit.Paint(o, color, name);
        return o;
    }
}

/// <summary>Turns the spinner.</summary>
public sealed class GallerySpin : Behaviour
{
    /// <summary>
    /// 60 degrees a second, one turn every 6 s.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, 60f * Time.DeltaTime, 0f));
}

/// <summary>Moves the trail ball in a circle.</summary>
public sealed class GalleryOrbit : Behaviour
{
    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // The place is worked out from total time, not added step by step, so rounding cannot
        // widen the circle. The ball laps a radius of 2.2 around x = 0, z = 1.5 in about 3.14 s
        // while its height swings between 1.1 and 1.7.
        Transform.Position = new Vector3(MathF.Cos(_t * 2f) * 2.2f, 1.4f + MathF.Sin(_t * 3f) * 0.3f, 1.5f + MathF.Sin(_t * 2f) * 2.2f);
    }
}

/// <summary>A grid whose heights ripple every frame (vertices rewritten in place, normals recomputed).</summary>
public sealed class GalleryWave : Behaviour
{
    /// <summary>
    /// Cells per side, not vertices: 16 cells need 17 vertices a side, 289 in all, and 512
    /// triangles.
    /// </summary>
    private const int N = 16;
    private Mesh _mesh = null!;
    private readonly List<Vector3> _verts = new((N + 1) * (N + 1));
    private float _t;

    /// <summary>
    /// Builds the flat grid once. Texture coordinates and triangles stay as made here; Update
    /// changes only the heights.
    /// </summary>
    protected override void Awake()
    {
        _mesh = new Mesh("Wave");
        _mesh.MarkDynamic();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= N; z++)
            for (int x = 0; x <= N; x++)
            {
                // Stored row by row with x running fastest, the order the triangle indices below
                // rely on. The grid starts at the object's origin and spans 3.2 units along x and
                // z.
                _verts.Add(new Vector3(x * 0.2f, 0f, z * 0.2f));
                uv.Add(new Vector2(x / (float)N, z / (float)N));
            }
        for (int z = 0; z < N; z++)
            for (int x = 0; x < N; x++)
            {
                // First corner of the cell; the next row lies N + 1 further on. For x = 2, z = 1
                // it is 19, giving triangles 19, 36, 37 and 19, 37, 20. Both run clockwise seen
                // from above, so the normals point up; swapping two indices would turn the face
                // over.
                int a = z * (N + 1) + x;
                tris.Add(a); tris.Add(a + N + 1); tris.Add(a + N + 2);
                tris.Add(a); tris.Add(a + N + 2); tris.Add(a + 1);
            }
        // Vertices go in before the triangles that index them, and normals come last because they
        // are computed from both.
        _mesh.SetVertices(_verts);
        _mesh.SetUVs(0, uv);
        _mesh.SetTriangles(tris, 0);
        _mesh.RecalculateNormals();
        // The filter refers to this same mesh, so Update can rewrite it without assigning it
        // again.
        GetComponent<MeshFilter>()!.SharedMesh = _mesh;
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        for (int i = 0; i < _verts.Count; i++)
        {
            // Vector3 is a struct, so this is a copy and has to be written back to the list.
            var v = _verts[i];
            // Height is replaced, never accumulated, and depends only on the fixed x and z and on
            // time. Two waves of 0.15 each keep it within 0.3 of zero.
            v.Y = MathF.Sin(v.X * 3f + _t * 3f) * 0.15f + MathF.Cos(v.Z * 2.5f + _t * 2f) * 0.15f;
            _verts[i] = v;
        }
        _mesh.SetVertices(_verts);
        // New heights tilt the surface and change its extent, so lighting and culling would
        // otherwise go on using the previous shape.
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }
}

/// <summary>G toggles a grayscale image effect on the camera.</summary>
public sealed class GalleryEffectToggle : Behaviour
{
    /// <summary>
    /// Made at the first press and then kept: the list is searched for this very material, so a
    /// fresh one each time would never be found and effects would pile up.
    /// </summary>
    private Material? _gray;

    protected override void Update()
    {
        // True only in the frame the key goes down, so holding it toggles once.
        if (!Input.GetKeyDown(KeyCode.G)) return;
        var cam = GetComponent<Camera>()!;
        _gray ??= new Material(Shader.Find("Hidden/Grayscale"));
        // The camera's effect list is itself the on/off state, and other effects in it are left
        // alone.
        if (cam.ImageEffects.Contains(_gray)) cam.ImageEffects.Remove(_gray);
        else cam.ImageEffects.Add(_gray);
    }
}
