/*
 * Supplies the tapping job and builds its playable scene. Job carries the brief and passes Build
 * as a callback; when run, Build makes the party room, the spawner with its balloon templates, the
 * HUD view and the camera spot, and returns the room, camera and controller as one play.
 * BalloonColors feeds both the templates and the wall flags, and BalloonLayer ties the balloon
 * parts to the controller's tap mask. A tap calls AgencyPopEffect.Pop, which throws out confetti
 * pieces that then move, shrink and destroy themselves.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The tapping job: balloons rise over the launch party of a soda and the player pops ten of them.</summary>
public static class AgencyTappingGame
{
    /// <summary>
    /// Origin of the room under b.Rooms. The props are placed relative to the room, but the camera
    /// spot hangs directly under b.Rooms, so Build adds At to its points; changing At moves both
    /// together.
    /// </summary>
    public static readonly Vector3 At = new(160f, 0f, 0f);
    /// <summary>
    /// A layer index, not a mask: Build shifts it into a mask, 1 &lt;&lt; 8 = 256. A balloon part
    /// left on another layer falls outside that mask.
    /// </summary>
    public const int BalloonLayer = 8;

    /// <summary>
    /// Each read makes a new job and brief. Build is only handed over here, so no scene object
    /// exists until the job's callback is run.
    /// </summary>
    public static AgencyMinigameJob Job => new("tapping",
        new AgencyBrief("POP FIZZ", "Fizzwell", "can", AgencyArt.Hex(0x3FC1FF), AgencyArt.Blue, new[]
        {
            ("Show the can at a party", RequirementStageType.EndScoring),
            ("Pop the party balloons", RequirementStageType.Tapping),
            ("Make it fun and fizzy", RequirementStageType.EndScoring),
            ("Keep it blue and bright", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Tapping, "POP THE BALLOONS!", "Tap balloons as they float up", Build);

    /// <summary>
    /// Adding a colour adds a balloon template, and the flags pick it up too because they index
    /// with a modulo of the length.
    /// </summary>
    private static readonly Color[] BalloonColors =
        { AgencyArt.Pink, AgencyArt.Yellow, AgencyArt.Blue, AgencyArt.Lime, AgencyArt.Orange, AgencyArt.Purple };

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        // The balloons are let go behind the party table and rise in front of the wall.
        var room = AgencyProps.Group(b.Rooms, "Party", At);
        var r = room.Transform;
        PartyRoom(b, r);

        var gameObject = AgencyProps.Group(r, "Balloons", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomTappingController>();
        // The two markers are opposite corners of a spawn box 3.2 wide, 0.3 high and 0.3 deep.
        // They are children of the room, so the box follows it.
        game._sourceTransformMin = AgencyProps.Group(r, "Balloon Box Min", new Vector3(-1.6f, 0.3f, 1.4f)).Transform;
        game._sourceTransformMax = AgencyProps.Group(r, "Balloon Box Max", new Vector3(1.6f, 0.6f, 1.7f)).Transform;
        game._useTemplateList = true;
        for (int i = 0; i < BalloonColors.Length; i++) game._templateList.Add(Balloon(BalloonColors[i]));
        // One balloon about every 0.625 seconds. With the 8 second life set in Balloon, roughly 13
        // (1.6 * 8 = 12.8) are in the air if none is popped, so raising either number crowds the
        // view.
        game._objectSpawnCountPerSecond = 1.6f;
        game._useRandomZRotation = false;
        game._objectLayerMask = 1 << BalloonLayer;

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomTappingView>();
        view._tappingController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._goalText = b.Hud.Count;

        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0f, 2.4f, -8.5f), At + new Vector3(0f, 2.3f, 0f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // A balloon template: the tappable balloon on its string, rising slowly and swaying a little; it floats away
    // after eight seconds.
    private static SceneObject Balloon(Color color)
    {
        var balloon = new SceneObject("Balloon");
        var tappable = balloon.AddComponent<ZembrookMinigameCustomTappingObjectController>();
        // Life and speed belong together: at the slowest speed, 0.8, a balloon covers 6.4 units in
        // 8 seconds, so a shorter life makes slow ones vanish lower down.
        tappable.DelayToDestroy = 8f;
        tappable.UseSpeedRange = true;
        tappable.SpeedRange = new Vector2(0.8f, 1.3f);
        tappable.UseRandomVelocityAngleRange = true;
        // Degrees, with 90 straight up: 12 to either side lets a balloon drift left or right while
        // it still mostly rises.
        tappable.VelocityAngleRange = new Vector2(78f, 102f);
        tappable.UseRandomScale = true;
        tappable.RandomScale = new Vector2(0.85f, 1.15f);
        var body = AgencyProps.Group(balloon.Transform, "Body", Vector3.Zero);
        // The random scale goes to Body, which holds the skin, shine, knot and string, so they
        // keep their proportions and the root stays unscaled.
        tappable.TransformToScale = body.Transform;
        var skin = AgencyProps.Part(body.Transform, PrimitiveType.Sphere, "Skin", Vector3.Zero, new Vector3(0.7f, 0.85f, 0.7f), color);
        // The layer is set on each part by itself, since a child does not take it from its parent.
        skin.Layer = BalloonLayer;
        AgencyProps.Part(body.Transform, PrimitiveType.Sphere, "Shine", new Vector3(-0.16f, 0.2f, -0.26f), new Vector3(0.16f, 0.22f, 0.1f),
            Color.Lerp(color, Color.White, 0.75f)).Layer = BalloonLayer;
        AgencyProps.Part(body.Transform, PrimitiveType.Cylinder, "Knot", new Vector3(0f, -0.45f, 0f), new Vector3(0.1f, 0.05f, 0.1f),
            AgencyArt.Darker(color, 0.8f)).Layer = BalloonLayer;
        // A cylinder is 2 units tall before scaling, so 0.45 gives a string 0.9 long, from -0.5 at
        // the bottom of the knot to -1.4.
        AgencyProps.Part(body.Transform, PrimitiveType.Cylinder, "String", new Vector3(0f, -0.95f, 0f), new Vector3(0.015f, 0.45f, 0.015f),
            Color.White).Layer = BalloonLayer;
        balloon.AddComponent<AgencyPopEffect>().Color = color;
        // The effect must be added before this line, because it is looked up on the same object.
        tappable.OnTapped.Bind(balloon.GetComponent<AgencyPopEffect>()!.Pop);
        return balloon;
    }

    // The party: a wall with bunting, a table with the product, a cake and guests cheering.
    private static void PartyRoom(AgencyMinigameBuild b, Transform r)
    {
        AgencyProps.Part(r, PrimitiveType.Cube, "Party Floor", new Vector3(0f, -0.05f, -1f), new Vector3(12f, 0.1f, 8f), AgencyArt.Hex(0xFFD6E8));
        AgencyProps.Part(r, PrimitiveType.Cube, "Party Wall", new Vector3(0f, 4f, 2.2f), new Vector3(12f, 9f, 0.2f), AgencyArt.Hex(0xBDE0FE));
        for (int i = 0; i < 14; i++)
        {
            float x = -3.9f + i * 0.6f;
            // Dividing by 13, the last index, makes the sine start and end at 0: the end flags
            // hang at 4.5 and the middle ones about 0.25 lower.
            float sag = 0.25f * MathF.Sin(i / 13f * MathF.PI);
            AgencyProps.Part(r, PrimitiveType.Cube, "Flag", new Vector3(x, 4.5f - sag, 2.05f), new Vector3(0.34f, 0.34f, 0.02f),
                BalloonColors[i % BalloonColors.Length], new Vector3(0f, 0f, 45f));
        }
        AgencyProps.Part(r, PrimitiveType.Cube, "Banner", new Vector3(0f, 3.5f, 2.05f), new Vector3(4.6f, 0.8f, 0.04f), Color.White);
        // The camera looks from negative z, so a smaller z is nearer: 2.02 puts the stripe just in
        // front of the banner at 2.05.
        AgencyProps.Part(r, PrimitiveType.Cube, "Banner Stripe", new Vector3(0f, 3.5f, 2.02f), new Vector3(4.2f, 0.24f, 0.02f), b.Brief.Accent);

        var table = AgencyProps.Group(r, "Table", new Vector3(0f, 0f, 1.2f));
        AgencyProps.Part(table.Transform, PrimitiveType.Cube, "Table Top", new Vector3(0f, 0.9f, 0f), new Vector3(3.4f, 0.1f, 1.2f), Color.White);
        AgencyProps.Part(table.Transform, PrimitiveType.Cube, "Table Cloth", new Vector3(0f, 0.6f, -0.58f), new Vector3(3.4f, 0.6f, 0.04f), AgencyArt.Pink);
        var product = AgencyProps.Group(table.Transform, "Product Spot", new Vector3(0.9f, 1.5f, 0f));
        product.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        AgencyProps.Product(product.Transform, b.Brief.Shape, b.Brief.ProductColor);
        // The cake stands on the table: its centre at 1.15 less the half height 0.2 is 0.95, the
        // top face of the table top.
        AgencyProps.Part(table.Transform, PrimitiveType.Cylinder, "Cake", new Vector3(-0.8f, 1.15f, 0f), new Vector3(0.8f, 0.2f, 0.8f), AgencyArt.Hex(0xFFF1E6));
        AgencyProps.Part(table.Transform, PrimitiveType.Cylinder, "Icing", new Vector3(-0.8f, 1.36f, 0f), new Vector3(0.82f, 0.04f, 0.82f), AgencyArt.Pink);
        AgencyProps.Part(table.Transform, PrimitiveType.Sphere, "Cherry", new Vector3(-0.8f, 1.46f, 0f), new Vector3(0.14f, 0.14f, 0.14f), AgencyArt.Red);

        b.Kit.Mannequin(r, "Guest", AgencyArt.Hex(0xFFB4A2), new Vector3(-1.9f, 0f, 0.2f), 160f, "Victory");
        b.Kit.Mannequin(r, "Guest", AgencyArt.Hex(0xA2D2FF), new Vector3(1.9f, 0f, 0.2f), 200f, "Dance_2");
    }
}

/// <summary>A burst of confetti where a balloon pops: a few small pieces fly out, fall and fade.</summary>
public sealed class AgencyPopEffect : Behaviour
{
    public Color Color = Color.White;

    public void Pop()
    {
        var at = Transform.Position;
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees plus up to 0.5 radians (about 29 degrees) of jitter: piece 0
            // leaves at 0 to 29 degrees, piece 1 at 45 to 74, so the sectors never overlap.
            float a = i * (MathF.PI / 4f) + Rng.Range(0f, 0.5f);
            var piece = Primitives.CreatePrimitive(PrimitiveType.Cube);
            piece.Name = "Confetti";
            // At once: a collider left until the end of the frame could be touched (a punch's trigger) meanwhile.
            var collider = piece.GetComponent<Collider>();
            if (collider != null) DestroyImmediate(collider);
            piece.Transform.Position = at;
            piece.Transform.EulerAngles = new Vector3(0f, 0f, Rng.Range(0f, 90f));
            SceneKit.Paint(piece, i % 2 == 0 ? Color : AgencyArt.Yellow);
            var fly = piece.AddComponent<AgencyConfetti>();
            // The extra 1 upwards lifts the whole burst: a piece aimed straight up starts at 3.2,
            // one aimed straight down at -1.2.
            fly.Velocity = new Vector3(MathF.Cos(a) * 2.2f, MathF.Sin(a) * 2.2f + 1f, 0f);
        }
    }
}

/// <summary>One piece of confetti: flies, falls and shrinks away within a second.</summary>
public sealed class AgencyConfetti : Behaviour
{
    public Vector3 Velocity;
    private float _age;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        Velocity += new Vector3(0f, -6f * dt, 0f);
        Transform.Position += Velocity * dt;
        // Age in seconds drives the size, 0.06 wide at half a second. The clamp keeps the scale
        // from going negative on the last frame, when the age can pass 1.
        float s = MathF.Max(0f, 1f - _age);
        Transform.LocalScale = new Vector3(0.12f * s, 0.12f * s, 0.02f);
        if (_age >= 1f) Destroy(SceneObject);
    }
}
