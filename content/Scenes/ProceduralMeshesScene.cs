/*
 * Assembles a table of mesh-generating components in code and wires them to one
 * ProceduralMeshesDriver. Build makes camera, light and ground, creates the driver, then passes it
 * to the builder methods, each of which creates scene objects and stores in the driver the
 * references it is to work with. The generators receive only their settings here; the exceptions
 * are the pyramid, whose points TypePyramid writes out, and the two spheres, whose meshes
 * SmoothSphere.Build computes. Captions and lathe parts are fixed scenery that the driver does not
 * hold. The scripted demo comes last, so the driver it receives is already filled.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The designer's mesh tools on one table. At the back a gallery: an arc band, the regenerating arc band, a
/// ring, a cylinder wedge, a floor with a hole and a typed-in pyramid (+/− widen or narrow the arcs and the
/// wedge and add or take ring points). In the middle a clay cylinder turns on a lathe: dragging along it pulls
/// its rings in, C lays a curve over the whole piece (the target, then flat again), and the hoops show the
/// target profile, scored by the distance to it. In front a sphere wobbles with simplex noise (Up/Down its
/// depth) and a second sphere is dented by a ball dragged with the mouse (R restores it). With
/// PROCEDURAL_MESHES_DEMO set a script plays the controls.
/// </summary>
[SceneEntry(86)]
public sealed class ProceduralMeshesScene : SceneBuilder
{
    /// <summary>
    /// Any non-empty value switches the script on, even "0", because Build tests only for null or
    /// empty.
    /// </summary>
    public const string ScriptVariable = "PROCEDURAL_MESHES_DEMO";

    public override string Name => "procedural-meshes";
    public override string Description => "Procedural meshes: a gallery of arcs, a ring, a wedge, a holed floor and a typed mesh (+/-), clay on a lathe (drag to pull in, C curve, scored against the target), a noise wobble (Up/Down depth) and a dent by a dragged ball (R reset)";

    public static readonly Vector3 ArcPlace = new(-3.4f, 0f, 11.8f);
    public static readonly Vector3 Arc2Place = new(0f, 0f, 11.8f);
    public static readonly Vector3 RingPlace = new(3.4f, 0f, 11.8f);
    public static readonly Vector3 WedgePlace = new(-3.4f, 0f, 8.0f);
    /// <summary>
    /// Raised 0.02 above the ground, which lies at height 0, so the two flat surfaces do not
    /// coincide and flicker.
    /// </summary>
    public static readonly Vector3 FloorPlace = new(0f, 0.02f, 8.0f);
    public static readonly Vector3 TypedPlace = new(3.4f, 0f, 8.0f);
    public static readonly Vector3 ClayCentre = new(0f, 1.35f, 3.2f);
    /// <summary>
    /// Shared by the clay and the target, and the lathe's bed, blocks and chucks are placed from
    /// it, so a change here moves them together. The radius has no such link to the lathe: at 0.85
    /// around a centre 1.35 high, the clay's underside is at 0.5, above the bed's top at 0.3.
    /// </summary>
    public const float ClayLength = 6.4f;
    public const float ClayRadius = 0.85f;
    public const int ClayRings = 128;
    public static readonly Vector3 TargetPlace = new(0.35f, 0.45f, 1.45f);
    /// <summary>
    /// Shrinks the whole target evenly: length 6.4 becomes 2.688 and radius 0.85 becomes 0.357,
    /// which at height 0.45 just clears the table.
    /// </summary>
    public const float TargetScale = 0.42f;
    public static readonly Vector3 NoiseCentre = new(-2.4f, 1.25f, -1.2f);
    public const float NoiseRadius = 1.05f;
    public static readonly Vector3 DentCentre = new(2.4f, 1.35f, -1.2f);
    public const float DentRadius = 1.3f;
    public const float BallRadius = 0.42f;
    public const float GalleryCaptionOffset = 2.0f;

    private static readonly Color Background = new(0.13f, 0.14f, 0.19f);
    private static readonly Color Ink = new(0.88f, 0.9f, 0.97f);

    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.5f, 0.5f, 0.56f);
        var camera = SceneKit.MainCamera(Background, new Vector3(0f, 17.5f, -10.2f), new Vector3(0f, 0f, 3.5f));
        camera.FieldOfView = 50f;
        SceneKit.Sun(new Vector3(50f, -35f, 0f), 1.05f);
        var ground = SceneKit.CheckerGround(new Color(0.26f, 0.28f, 0.34f), new Color(0.23f, 0.25f, 0.3f), new Vector2(10f, 17f), new Vector3(1f, 1f, 1.7f));
        ground.Transform.Position = new Vector3(0f, 0f, 5.2f);
        NoCollider(ground);

        // Created before the builders run, since each of them writes into it.
        var driver = new SceneObject("Procedural Meshes").AddComponent<ProceduralMeshesDriver>();
        driver.Camera = camera;
        BuildGallery(driver);
        BuildClay(driver);
        BuildNoiseSphere(driver);
        BuildDent(driver);
        BuildCaptions(driver);

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Scripted Demo").AddComponent<ProceduralMeshesScriptedDemo>().Driver = driver;
    }

    // ---------------------------------------------------------------- the gallery

    private static void BuildGallery(ProceduralMeshesDriver driver)
    {
        var arc = Generator<GenerateArcModel>("Arc Band", ArcPlace, new Color(0.95f, 0.55f, 0.25f));
        arc.YStart = 0f;
        arc.YEnd = 0.5f;
        arc.InnerRadius = 0.75f;
        arc.OuterRadius = 1.3f;
        arc.AngleDegreesPerPoint = 6f;
        // The collider is created here and handed over explicitly; the second arc band below gets
        // none.
        arc.MeshCollider = arc.SceneObject.AddComponent<MeshCollider>();
        driver.Arc = arc;
        HoveringCaption("arc band", ArcPlace);

        var arc2 = Generator<GenerateArcModel2>("Arc Band 2", Arc2Place, new Color(0.35f, 0.75f, 0.95f));
        arc2.YStart = 0f;
        arc2.YEnd = 0.8f;
        arc2.InnerRadius = 0.95f;
        arc2.OuterRadius = 1.3f;
        arc2.AngleDegreesPerPoint = 6f;
        driver.Arc2 = arc2;
        HoveringCaption("arc band 2", Arc2Place);

        // Lifted by 0.3, while the caption keeps the unlifted place so that it lines up with its
        // neighbours.
        var ring = Generator<GenerateRingModel>("Ring", RingPlace + new Vector3(0f, 0.3f, 0f), new Color(0.55f, 0.9f, 0.45f));
        ring.Radius = 1.15f;
        ring.Thickness = 0.6f;
        // The band has one side; its inside is drawn by a turned-over copy.
        var inside = new SceneObject("Ring Inside");
        // Parenting with false keeps the child's own local values, so the copy sits exactly on the
        // lifted ring instead of staying at the world origin.
        inside.Transform.SetParent(ring.Transform, false);
        // Only the filter is created here, without a mesh; the driver gets it so that the
        // turned-over copy can be put in once the ring has its geometry.
        driver.RingInside = inside.AddComponent<MeshFilter>();
        inside.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.35f, 0.6f, 0.3f), "Ring Inside");
        driver.Ring = ring;
        HoveringCaption("ring", RingPlace);

        var wedge = Generator<GenerateCylinderSliceMesh>("Wedge", WedgePlace, new Color(0.95f, 0.8f, 0.3f));
        wedge.TestRadius = 1.2f;
        wedge.TestHeight = 0.7f;
        wedge.TestDegreesPerVertex = 8f;
        driver.Wedge = wedge;
        Caption("wedge", WedgePlace);

        var floor = Generator<GenerateFloorWithHoleMesh>("Holed Floor", FloorPlace, new Color(0.75f, 0.5f, 0.9f));
        floor.OuterSizeHalf = 1.3f;
        floor.HoleSizeHalf = 0.55f;
        driver.Floor = floor;
        Caption("holed floor", FloorPlace);

        var typed = Generator<GenerateMeshFromPoints>("Typed Pyramid", TypedPlace, new Color(0.95f, 0.4f, 0.55f));
        typed.MeshFilter = typed.GetComponent<MeshFilter>();
        TypePyramid(typed, 1.05f, 1.5f);
        driver.Typed = typed;
        Caption("typed mesh", TypedPlace);
    }

    private static T Generator<T>(string name, Vector3 place, Color color) where T : Behaviour, new()
    {
        // Filter and renderer go on before the generator, so the generator finds them on its
        // object from its first moment. EditorReset runs before the method returns, so whatever it
        // sets, the values the caller assigns afterwards are the ones that stand. Settings must
        // therefore never be written ahead of the reset.
        var o = new SceneObject(name);
        o.Transform.Position = place;
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(color, name);
        var generator = o.AddComponent<T>();
        generator.EditorReset();
        return generator;
    }

    // A square pyramid, each face with its own corners so it shades flat.
    private static void TypePyramid(GenerateMeshFromPoints typed, float half, float height)
    {
        // The result is 4 sides of 3 points plus 4 base points, 16 in all, with 12 + 6 = 18
        // indices. Corner positions repeat on purpose: a shared corner would average the normals
        // of its faces and round off the edges.
        var apex = new Vector3(0f, height, 0f);
        var corners = new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half), new Vector3(half, 0f, half), new Vector3(-half, 0f, half) };
        // Walks the base edges in order; the modulo closes the loop, so side 3 joins corner 3 back
        // to corner 0.
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var b = corners[(side + 1) % 4];
            // Indices are absolute positions in PointList, so the count is taken before this
            // side's three points are added. Side 2 on an empty list starts at 6 and uses 6, 7, 8.
            int at = typed.PointList.Count;
            typed.PointList.Add(new PointData(a, new Vector2(0f, 0f)));
            typed.PointList.Add(new PointData(apex, new Vector2(0.5f, 1f)));
            typed.PointList.Add(new PointData(b, new Vector2(1f, 0f)));
            // The order corner, apex, next corner makes the face point outwards; swapping two of
            // them would turn it inside out.
            typed.Indices.AddRange(new[] { at, at + 1, at + 2 });
        }
        int bottom = typed.PointList.Count;
        // The base uses its own X and Z as texture coordinates, so with a half size of 1.05 they
        // run from -1.05 to 1.05, beyond the 0 to 1 range.
        for (int k = 0; k < 4; k++) typed.PointList.Add(new PointData(corners[k], new Vector2(corners[k].X, corners[k].Z)));
        // Two triangles split the square along the diagonal from corner 0 to corner 2, wound so
        // that they face down.
        typed.Indices.AddRange(new[] { bottom, bottom + 1, bottom + 2, bottom, bottom + 2, bottom + 3 });
    }

    // ---------------------------------------------------------------- the clay on its lathe

    private static void BuildClay(ProceduralMeshesDriver driver)
    {
        var clay = new SceneObject("Clay");
        clay.Transform.Position = ClayCentre;
        // The turn by -90 degrees about Z carries the piece's local +Y to world +X, so a height
        // along the cylinder reads from left to right on the lathe.
        clay.Transform.Rotation = Rotations.Euler(0f, 0f, -90f); // the rings' axis along world X
        clay.AddComponent<MeshFilter>();
        clay.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.78f, 0.5f, 0.34f), "Clay");
        var cylinder = clay.AddComponent<CylinderMeshGeneratorMono>();
        // Reset first, then the sizes, for the same reason as in Generator.
        cylinder.EditorReset();
        cylinder.Height = ClayLength;
        cylinder.Radius = ClayRadius;
        cylinder.RadialCount = 40;
        // Many rings along the length and fewer points around it: the profile changes along the
        // axis, so that is where detail is needed.
        cylinder.YCount = ClayRings;
        driver.Clay = cylinder;

        var wood = SceneKit.Lit(new Color(0.42f, 0.3f, 0.22f), "Lathe");
        var steel = SceneKit.Lit(new Color(0.62f, 0.64f, 0.7f), "Chuck");
        // Half the length plus a gap: 3.2 + 0.25 = 3.45, the distance of each chuck from the
        // middle. The blocks are centred 0.3 further out at 3.75 and are 0.5 wide, so they end at
        // 4.0, which is also where the bed of length 6.4 + 1.6 = 8 ends.
        float end = ClayLength * 0.5f + 0.25f;
        Part(PrimitiveType.Cube, "Lathe Bed", wood, new Vector3(0f, 0.15f, ClayCentre.Z), new Vector3(ClayLength + 1.6f, 0.3f, 0.9f), Quaternion.Identity);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(PrimitiveType.Cube, side < 0f ? "Headstock" : "Tailstock", wood, new Vector3(side * (end + 0.3f), 0.75f, ClayCentre.Z), new Vector3(0.5f, 1.2f, 0.8f), Quaternion.Identity);
            // A cylinder primitive stands along Y, so it is turned by 90 degrees to lie on the
            // clay's axis.
            Part(PrimitiveType.Cylinder, side < 0f ? "Chuck" : "Centre", steel, new Vector3(side * end, ClayCentre.Y, ClayCentre.Z), new Vector3(0.7f, 0.12f, 0.7f), Rotations.Euler(0f, 0f, 90f));
        }

        // The target: the same kind of piece with the target curve laid over it, small, in front of the lathe.
        var target = new SceneObject("Target");
        target.Transform.Position = TargetPlace;
        // Taken from the clay, so both profiles run in the same direction and can be compared by
        // eye.
        target.Transform.Rotation = clay.Transform.Rotation;
        target.Transform.LocalScale = new Vector3(TargetScale);
        target.AddComponent<MeshFilter>();
        target.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.45f, 0.85f, 0.6f), "Target");
        var preview = target.AddComponent<CylinderMeshGeneratorMono>();
        preview.EditorReset();
        // Length and radius are the clay's own and the shrinking is left to the transform, so a
        // curve laid over the target is in the same units as on the clay. Only the mesh is
        // coarser.
        preview.Height = ClayLength;
        preview.Radius = ClayRadius;
        preview.RadialCount = 32;
        preview.YCount = 64;
        driver.Target = preview;
        // Put beside the left end instead of in front: 0.35 - 1.344 - 0.75 gives X = -1.744, and a
        // distance of 0 keeps it level with the target.
        Caption("target", TargetPlace + new Vector3(-ClayLength * TargetScale * 0.5f - 0.75f, 0f, 0f), 0f);
    }

    // ---------------------------------------------------------------- the wobble and the dent

    private static void BuildNoiseSphere(ProceduralMeshesDriver driver)
    {
        var o = new SceneObject("Noise Sphere");
        o.Transform.Position = NoiseCentre;
        // Built at 0.8 of the nominal radius, 1.05 * 0.8 = 0.84, which leaves room for the surface
        // to move outwards. The caption distance still uses the full radius.
        o.AddComponent<MeshFilter>().SharedMesh = SmoothSphere.Build("Noise Sphere", NoiseRadius * 0.8f, 72, 48);
        o.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.45f, 0.55f, 1f), "Noise Sphere");
        var noise = o.AddComponent<Mesh3DNoise>();
        noise.EditorReset();
        noise.NoiseScale = 1.6f;
        noise.PositionScale = 0.5f;
        noise.Depth = 0.3f;
        // The pattern drifts with a hidden marker that circles far away; the sphere itself stays put.
        var drift = new SceneObject("Noise Drift").Transform;
        // This is the noise component's reference, not the sphere's placement. The driver gets the
        // same marker below, so moving it there shifts what the noise component reads.
        noise.Transform = drift;
        driver.Noise = noise;
        driver.NoiseDrift = drift;
        Caption("noise wobble", NoiseCentre with { Y = 0f }, NoiseRadius + 0.45f);
    }

    private static void BuildDent(ProceduralMeshesDriver driver)
    {
        var o = new SceneObject("Dented Sphere");
        o.Transform.Position = DentCentre;
        // A finer grid than the noise sphere's: 63 rings of 96 points and two poles make 6050
        // vertices, so that a ball much smaller than the sphere still leaves a rounded dent.
        o.AddComponent<MeshFilter>().SharedMesh = SmoothSphere.Build("Dent Sphere", DentRadius, 96, 64);
        o.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit(new Color(0.86f, 0.74f, 0.5f), "Dented Sphere");
        var dent = o.AddComponent<DeformMeshInsideSphereController>();
        dent.MeshFilter = o.GetComponent<MeshFilter>();
        dent.RadiusOffset = 0.03f;
        driver.Dent = dent;

        // The primitive sphere has a diameter of 1, so scaling by twice the radius, 0.84, gives a
        // world radius of 0.42.
        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(1f, 0.35f, 0.3f), "Ball"), null,
            ProceduralMeshesDriver.BallHome, new Vector3(BallRadius * 2f));
        NoCollider(ball);
        driver.Ball = ball.Transform;
        dent.TestSphere = ball.Transform;
        // The radius of the unscaled primitive, not the world radius: 0.5 times the ball's scale
        // of 0.84 gives BallRadius again. Resize the ball through its scale and leave this value
        // alone.
        dent.TestSphereRadius = 0.5f;
        Caption("dent: drag the ball", DentCentre with { Y = 0f }, DentRadius + 0.4f);
    }

    // ---------------------------------------------------------------- labels

    // A label lying on the table, read from the front, <paramref name="before"/> units in front of the place.
    private static void Caption(string text, Vector3 place, float before = GalleryCaptionOffset)
    {
        var o = new SceneObject("Caption " + text);
        // The height of 0.05 keeps the text above both the ground and the holed floor at 0.02.
        o.Transform.Position = new Vector3(place.X, 0.05f, place.Z - before);
        o.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var label = o.AddComponent<TextLabel3D>();
        label.Text = text;
        label.FontSize = 0.36f;
        // A label that kept turning to the camera would undo the flat rotation set above.
        label.FaceCamera = false;
        label.Color = Ink;
    }

    // The back row's walls would hide a label in front of them: theirs hover behind, facing the camera.
    private static void HoveringCaption(string text, Vector3 place)
    {
        var o = new SceneObject("Caption " + text);
        // Raised by 1.1 and set back by 1.2 from the place. No rotation is given, since this label
        // relies on the turning to the camera that Caption switches off.
        o.Transform.Position = place + new Vector3(0f, 1.1f, 1.2f);
        var label = o.AddComponent<TextLabel3D>();
        label.Text = text;
        label.FontSize = 0.36f;
        label.Color = Ink;
    }

    private static void BuildCaptions(ProceduralMeshesDriver driver)
    {
        // Title and help never change, so no reference is kept; the three status labels start
        // empty and go to the driver to be filled.
        var canvas = UiKit.Canvas("Captions");
        var root = canvas.Transform;
        UiKit.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1040f, 80f), "Procedural meshes", 54f, Color.White, style: FontStyle.Bold);
        driver.GalleryStatus = UiKit.Label("Gallery Status", root, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1040f, 56f), "", 32f, Ink);
        driver.ClayStatus = UiKit.Label("Clay Status", root, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(1040f, 56f), "", 36f, new Color(1f, 0.88f, 0.65f));
        driver.NoiseStatus = UiKit.Label("Noise Status", root, new Vector2(0.5f, 0f), new Vector2(0f, 195f), new Vector2(1040f, 56f), "", 32f, new Color(0.75f, 0.82f, 1f));
        UiKit.Label("Help", root, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1060f, 110f),
            "+/-: angles and counts    drag the clay: pull in    C: curve\nUp/Down: wobble depth    drag the ball: dent    R: restore", 30f, Ink);
    }

    private static void Part(PrimitiveType type, string name, Material material, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        // The rotation is set after creation because the Primitive call here takes only position
        // and scale. The collider goes last, so scenery cannot catch a physics ray meant for the
        // pieces.
        var o = SceneKit.Primitive(type, name, material, null, position, scale);
        o.Transform.Rotation = rotation;
        NoCollider(o);
    }

    private static void NoCollider(SceneObject o)
    {
        // Objects without a collider pass through untouched. The removal is immediate, so the
        // collider is gone before the method returns and takes no part in the first frame.
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}

/// <summary>A sphere whose neighbouring faces share their vertices (no seam, single poles), so normals worked
/// out from the faces stay smooth however the surface moves.</summary>
public static class SmoothSphere
{
    /// <summary>
    /// Needs at least 3 segments and 2 rings; with exactly 2 rings there is a single circle and
    /// only the two caps are built. The mesh gets positions, triangles and normals but no texture
    /// coordinates, so it suits plain colours.
    /// </summary>
    public static Mesh Build(string name, float radius, int segments, int rings)
    {
        // Rings - 1 circles of points and one vertex for each pole: 72 segments and 48 rings give
        // 47 * 72 + 2 = 3386. The order is top pole, circles from top to bottom, bottom pole, and
        // the index arithmetic below depends on it.
        int count = (rings - 1) * segments + 2;
        var vertices = new Vector3[count];
        vertices[0] = new Vector3(0f, radius, 0f);
        for (int r = 1; r < rings; r++)
        {
            // R runs from 1 to rings - 1, so the angle never reaches 0 or pi; there a whole circle
            // would collapse into one point, which the single poles stand for.
            float polar = MathF.PI * r / rings;
            float y = MathF.Cos(polar) * radius, ring = MathF.Sin(polar) * radius;
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                vertices[1 + (r - 1) * segments + s] = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
            }
        }
        vertices[count - 1] = new Vector3(0f, -radius, 0f);

        // The capacity is slightly generous: the triangles need 6 * segments * (rings - 1)
        // indices, 20304 of the 20736 reserved for 72 by 48.
        var indices = new List<int>(6 * segments * rings);
        int last = count - 1;
        for (int s = 0; s < segments; s++)
        {
            // The last segment wraps to the first vertex of the circle instead of a duplicate,
            // which is what keeps the surface free of a seam.
            int s1 = (s + 1) % segments;
            indices.Add(0); indices.Add(1 + s1); indices.Add(1 + s);
            // First vertex of the lowest circle: 1 + 46 * 72 = 3313 for 72 by 48, so that circle
            // ends at 3384, just before the pole at 3385.
            int b = 1 + (rings - 2) * segments;
            // The two circle points are in the opposite order to the top cap, since seen from
            // below the same direction runs the other way round.
            indices.Add(last); indices.Add(b + s); indices.Add(b + s1);
        }
        // Joins each circle to the next one down, two triangles per segment, rings - 2 bands in
        // all. For 72 segments the first band has top = 1 and below = 73.
        for (int r = 1; r < rings - 1; r++)
        {
            int top = 1 + (r - 1) * segments, below = top + segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                indices.Add(top + s); indices.Add(top + s1); indices.Add(below + s);
                indices.Add(below + s); indices.Add(top + s1); indices.Add(below + s1);
            }
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0);
        // Must follow both vertices and triangles, because the normals are worked out from them.
        mesh.RecalculateNormals();
        return mesh;
    }
}
