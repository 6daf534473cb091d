/*
 * Builds the office room for a contract-signing job and connects the parts that let the player
 * draw ink on paper. Build sets up the desk, the signing controller, a single painter with its
 * input, three papers and a pen, then the HUD view and the camera. The papers share one ink
 * material, which the painter draws on, so only one paper's ink layer should be visible at a time.
 * Two layers divide the touch work: the ink quads answer for painting and for the pen, the signing
 * areas for the signature.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The signing job: three contracts lie on the client's desk, the player signs each on its line with a
/// pen that follows the finger, and the continue button slides the next one in.</summary>
public static class AgencySigningGame
{
    public static readonly Vector3 At = new(320f, 0f, 0f);
    public const int PaperLayer = 10;
    /// <summary>
    /// Kept apart from PaperLayer because the signing area's box rises above the ink quad; on a
    /// common layer a ray from the camera would meet the box first and miss the paper.
    /// </summary>
    public const int LineLayer = 11;
    /// <summary>
    /// The painter's 192 by 248 texture is this size at 80 pixels per unit, so changing the paper's
    /// proportions calls for a new resolution and brush size as well.
    /// </summary>
    public const float PaperWidth = 2.4f;
    public const float PaperHeight = 3.1f;
    /// <summary>Where the signing area sits on a paper (its local x and y, the paper facing the camera).</summary>
    public static readonly Vector2 SigningAreaCentre = new(0.35f, -0.95f);
    /// <summary>
    /// Around its centre the area covers x from -0.3 to 1.0 and y from -1.225 to -0.675, which
    /// stays inside the paper's edges at 1.2 and 1.55.
    /// </summary>
    public static readonly Vector2 SigningAreaSize = new(1.3f, 0.55f);
    /// <summary>
    /// Height of the desk's upper surface. The papers, pen, camera target and everything on the
    /// desk are placed from it, so they move along when it changes.
    /// </summary>
    private const float DeskTop = 0.95f;

    public static AgencyMinigameJob Job => new("signing",
        new AgencyBrief("DEAL PHONE", "Callwise", "phone", AgencyArt.Hex(0x2B59C3), AgencyArt.Blue, new[]
        {
            ("Sign our three contracts", RequirementStageType.Signing),
            ("Show the phone on the desk", RequirementStageType.EndScoring),
            ("Keep it classy", RequirementStageType.EndScoring),
            ("Make it look easy", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Signing, "SIGN THE CONTRACTS!", "Drag across the signing line", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Signing Office", At);
        var r = room.Transform;
        Desk(b, r);

        var gameObject = AgencyProps.Group(r, "Contracts", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomSigningController>();
        game._layerMask = 1 << LineLayer;
        game._pencilLayerMask = 1 << PaperLayer;
        // The shift is longer than the 2.4 paper width, so a paper moved by it lies fully clear of
        // the one in place, with 1.0 between them.
        game._transitionOffset = new Vector3(-3.4f, 0f, 0f);
        game._transitionDuration = 0.6f;

        // The papers lie on the desk: the stack's plane is turned flat, its local x along the desk.
        var stack = AgencyProps.Group(r, "Paper Stack", new Vector3(0f, DeskTop + 0.03f, 0.2f));
        // After this turn a paper's local y runs away from the player along the desk and its local
        // -z points up, which is why smaller z means higher in Paper.
        stack.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var surface = new Material(Shader.Find("Unlit/Texture")) { Name = "Contract Ink" };
        var painterObject = AgencyProps.Group(r, "Ink", Vector3.Zero);
        var painter = painterObject.AddComponent<UVPaintingController>();
        painter.ResolutionX = 192;
        painter.ResolutionY = 248;
        painter.RTMaterial = UVPaintShader.CreateMaterial();
        painter.RTMeshMaterial = surface;
        painter.PaintColor = AgencyArt.Hex(0x1B2A6B);
        painter.ClearColor = AgencyArt.Hex(0xFFFDF6);
        painter.BrushTexture = Texture2D.SoftDisc(16);
        // The two sizes differ because they are fractions of an upright sheet: 0.035 * 2.4 and
        // 0.027 * 3.1 both give about 0.084 units, so the brush stays round on the paper.
        painter.BrushUVSizeX = 0.035f;
        painter.BrushUVSizeY = 0.027f;
        // Without wrapping, a stroke at one edge does not come out at the opposite edge.
        painter.WrapUVX = painter.WrapUVY = false;
        var input = painterObject.AddComponent<UVPaintingSimpleInputController>();
        input.UVPaintingController = painter;
        input.LayerMask = 1 << PaperLayer;
        input.UseContinuousTracking = true;
        input.ContinuousTrackingSamplePerDistanceUnit = 0.3f;
        // Input starts switched off, and the controller is told through the flag below to enable
        // it in its setup, so that no ink is drawn before play begins.
        input.Enabled = false;
        game._uvPaintingController = painter;
        game._uvPaintingSimpleInputController = input;
        game._enableInputControllerInSetup = true;

        string[] titles = { "CONTRACT", "AGREEMENT", "DEAL" };
        // The titles decide how many contracts there are. Both lists grow in the same pass, so a
        // root and its ink layer share an index.
        for (int i = 0; i < titles.Length; i++)
        {
            var (root, paint) = Paper(stack.Transform, titles[i], surface, b.Brief.Accent);
            game._rootTransformList.Add(root);
            game._paintTextureObjectList.Add(paint);
        }
        game._pencilTransform = Pen(r, b.Brief.ProductColor).Transform;

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomSigningView>();
        view._signingController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._goalText = b.Hud.Count;

        // From 5.4 high and 2.6 in front, the view drops about 58 degrees, steep enough to read
        // the flat papers while still showing the desk behind them.
        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0f, 5.4f, -2.6f), At + new Vector3(0f, DeskTop, 0.15f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // One paper: the sheet, its printed lines, the paint quad (shows the ink; only the front paper's is shown) and the
    // signing line with its touch area, all in the stack's plane (local z toward the camera is -z).
    private static (Transform Root, SceneObject Paint) Paper(Transform stack, string title, Material ink, Color accent)
    {
        var paper = AgencyProps.Group(stack, "Paper " + title, Vector3.Zero);
        var p = paper.Transform;
        // Heights are stacked by z: the sheet's face is at 0.01, the ink at -0.001 and the print
        // at -0.01. The ink thus covers the sheet, and the print stays readable over the ink
        // layer's opaque clear colour.
        var sheet = AgencyProps.Part(p, PrimitiveType.Cube, "Sheet", new Vector3(0f, 0f, 0.02f), new Vector3(PaperWidth, PaperHeight, 0.02f), Color.White);
        RemoveCollider(sheet);
        // The quad is the one visible part whose collider is not removed here, since it is what
        // the paper mask has to find.
        var paint = Primitives.CreatePrimitive(PrimitiveType.Quad);
        paint.Name = "Ink Layer";
        paint.Layer = PaperLayer;
        paint.Transform.SetParent(p, false);
        paint.Transform.LocalPosition = new Vector3(0f, 0f, -0.001f);
        paint.Transform.LocalScale = new Vector3(PaperWidth, PaperHeight, 1f);
        // Assigned as the shared material, so the quad shows the very material the painter was
        // given.
        paint.GetComponent<MeshRenderer>()!.SharedMaterial = ink;
        paint.SetActive(false);

        // Printed text: a title bar and grey lines, just above the ink.
        RemoveCollider(AgencyProps.Part(p, PrimitiveType.Cube, "Title", new Vector3(-0.35f, 1.2f, -0.01f), new Vector3(1.3f, 0.18f, 0.005f), accent));
        for (int line = 0; line < 6; line++)
            RemoveCollider(AgencyProps.Part(p, PrimitiveType.Cube, "Text Line", new Vector3(-0.1f - (line % 3) * 0.08f, 0.8f - line * 0.24f, -0.01f),
                new Vector3(1.8f - (line % 3) * 0.16f, 0.05f, 0.005f), AgencyArt.Hex(0xB9BDCC)));
        var area = SigningAreaCentre;
        RemoveCollider(AgencyProps.Part(p, PrimitiveType.Cube, "Signing Line", new Vector3(area.X, area.Y - 0.18f, -0.01f), new Vector3(SigningAreaSize.X, 0.03f, 0.005f),
            AgencyArt.Ink));
        RemoveCollider(AgencyProps.Part(p, PrimitiveType.Cube, "Sign Here", new Vector3(area.X - SigningAreaSize.X * 0.5f - 0.12f, area.Y - 0.1f, -0.01f),
            new Vector3(0.14f, 0.14f, 0.005f), AgencyArt.Yellow, new Vector3(0f, 0f, 45f)));
        var touch = new SceneObject("Signing Area") { Layer = LineLayer };
        touch.Transform.SetParent(p, false);
        touch.Transform.LocalPosition = new Vector3(area.X, area.Y, 0f);
        var box = touch.AddComponent<BoxCollider>();
        // A depth of 0.3 reaches 0.15 above and below the paper's plane, so the area is met before
        // the ink when seen from above.
        box.Size = new Vector3(SigningAreaSize.X, SigningAreaSize.Y, 0.3f);
        box.IsTrigger = true;
        return (p, paint);
    }

    // The pen: its tip at its origin, the body rising and leaning back from it.
    private static SceneObject Pen(Transform r, Color body)
    {
        // The pen waits at x = 1.6, to the right of the paper's edge at 1.2, so it covers nothing
        // at the start.
        var pen = AgencyProps.Group(r, "Pen", new Vector3(1.6f, DeskTop + 0.05f, -0.6f));
        // The lean is on a child, so the controller can move the outer object and its origin
        // remains the point of the nib.
        var tilt = AgencyProps.Group(pen.Transform, "Pen Tilt", Vector3.Zero);
        tilt.Transform.LocalEulerAngles = new Vector3(-30f, 0f, -20f);
        var t = tilt.Transform;
        RemoveCollider(AgencyProps.Part(t, PrimitiveType.Cylinder, "Nib", new Vector3(0f, 0.06f, 0f), new Vector3(0.05f, 0.06f, 0.05f), AgencyArt.Hex(0xC9A227)));
        RemoveCollider(AgencyProps.Part(t, PrimitiveType.Cylinder, "Barrel", new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 0.4f, 0.1f), body));
        RemoveCollider(AgencyProps.Part(t, PrimitiveType.Cylinder, "Cap", new Vector3(0f, 0.95f, 0f), new Vector3(0.105f, 0.06f, 0.105f), AgencyArt.Ink));
        return pen;
    }

    private static void Desk(AgencyMinigameBuild b, Transform r)
    {
        AgencyProps.Part(r, PrimitiveType.Cube, "Office Floor", new Vector3(0f, -0.05f, 0f), new Vector3(14f, 0.1f, 12f), AgencyArt.Hex(0x9C6B4E));
        AgencyProps.Part(r, PrimitiveType.Cube, "Office Wall", new Vector3(0f, 3f, 4f), new Vector3(14f, 6f, 0.2f), AgencyArt.Hex(0xE9E4F7));
        AgencyProps.Part(r, PrimitiveType.Cube, "Desk Top", new Vector3(0f, DeskTop - 0.04f, 0.3f), new Vector3(9f, 0.08f, 4.2f), AgencyArt.Hex(0x6B3F2A));
        // Shares the stack's centre at z = 0.2 and is larger than a paper, leaving a border of
        // 0.35 at the sides and 0.25 at the front and back.
        AgencyProps.Part(r, PrimitiveType.Cube, "Blotter", new Vector3(0f, DeskTop + 0.005f, 0.2f), new Vector3(3.1f, 0.01f, 3.6f), AgencyArt.Hex(0x2F6B4F));
        // Runs for -1 and 1 only; each side panel is centred at half the desk's height, so it
        // stands on the floor and ends level with the top.
        for (int x = -1; x <= 1; x += 2)
            AgencyProps.Part(r, PrimitiveType.Cube, "Desk Side", new Vector3(4.2f * x, DeskTop * 0.5f, 0.3f), new Vector3(0.3f, DeskTop, 4f), AgencyArt.Hex(0x5A3322));
        var shown = AgencyProps.Group(r, "Product Spot", new Vector3(-3.1f, DeskTop + 0.3f, 0.8f));
        AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor);
        AgencyProps.Part(r, PrimitiveType.Cylinder, "Ink Pot", new Vector3(2.9f, DeskTop + 0.2f, 1.1f), new Vector3(0.5f, 0.2f, 0.5f), AgencyArt.Ink);
        AgencyProps.Part(r, PrimitiveType.Cube, "Stamp", new Vector3(2.7f, DeskTop + 0.15f, -0.6f), new Vector3(0.5f, 0.3f, 0.35f), b.Brief.Accent);
    }

    /// <summary>
    /// Keeps printed parts and the pen out of ray hits and physics; a part that has no collider is
    /// left as it is.
    /// </summary>
    private static void RemoveCollider(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}
