/*
 * Supplies the balancing job's brief and prompts, and builds its room, game and head-up view on
 * demand. Job hands Build over as a delegate, so nothing is created until that delegate is called.
 * Build first dresses the room through Set, then wires the balancing controller to a chain of
 * nested transforms it can move separately, connects the view to the same controller, and returns
 * the room, camera spot and game together. The rules of play live in the controller; the code here
 * only gives it transforms, ranges and times.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The balancing job: a model walks a narrow catwalk to its end and back in the new sneakers while the
/// balance drifts; holding the left or right half of the screen keeps it inside the safe band.</summary>
public static class AgencyBalancingGame
{
    /// <summary>
    /// Room origin in the world. The set and the walker are placed relative to the room, while the
    /// camera spot adds this offset itself, so both follow when it changes.
    /// </summary>
    public static readonly Vector3 At = new(400f, 0f, 0f);
    /// <summary>
    /// Height of the walking surface: the catwalk box is this tall and centred at half of it, so it
    /// spans 0 to 0.6 and the walker's root stands on top.
    /// </summary>
    private const float WalkTop = 0.6f;
    /// <summary>
    /// The walk stops 1 unit short of each end of the 9.2 long catwalk, which reaches from -4.6 to
    /// 4.6.
    /// </summary>
    private const float RunwayFrom = -3.6f, RunwayTo = 3.6f;

    /// <summary>
    /// Each read creates a new job and brief.
    /// </summary>
    public static AgencyMinigameJob Job => new("balancing",
        new AgencyBrief("STRIDE SNEAKERS", "Stridemark", "sneaker", AgencyArt.Hex(0x06D6A0), AgencyArt.Green, new[]
        {
            ("Show them on a catwalk", RequirementStageType.EndScoring),
            ("Walk it without falling", RequirementStageType.Balancing),
            ("Make them look light", RequirementStageType.EndScoring),
            ("Keep it fresh and green", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Balancing, "KEEP THE BALANCE!", "Hold left or right to stay steady", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Catwalk", At);
        var r = room.Transform;
        Set(b, r);

        var gameObject = AgencyProps.Group(r, "Walk", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomBalancingController>();
        game._modelStartTransform = AgencyProps.Group(r, "Runway Start", new Vector3(0f, WalkTop, RunwayFrom)).Transform;
        game._modelEndTransform = AgencyProps.Group(r, "Runway End", new Vector3(0f, WalkTop, RunwayTo)).Transform;
        // Position, facing and sideways sway sit on nested transforms, so setting one leaves the
        // others alone, and the sway's x axis turns with the model when it faces back.
        var walker = AgencyProps.Group(r, "Walker", new Vector3(0f, WalkTop, RunwayFrom));
        var turn = AgencyProps.Group(walker.Transform, "Facing", Vector3.Zero);
        var sway = AgencyProps.Group(turn.Transform, "Sway", Vector3.Zero);
        game._modelPositionTransform = walker.Transform;
        game._modelRotationTransform = turn.Transform;
        game._modelLocalPositionTransform = sway.Transform;
        // The catwalk is 0.7 wide on each side of its middle, so a full sway of 0.45 still leaves
        // 0.25 to the edge.
        game._modelLocalXPositionRange = new Vector2(-0.45f, 0.45f);
        game._modelAngleRange = new Vector2(-24f, 24f);
        // One way is 7.2 units, so 4.5 seconds gives 1.6 units a second; a longer runway needs
        // more time to keep that pace.
        game._modelWalkOneDirectionTime = 4.5f;
        game._restartTime = 2f;

        var model = b.Kit.Mannequin(sway.Transform, "Walking Model", AgencyArt.Hex(0xFF70A6), Vector3.Zero, 0f, "Idle");
        // The lean: a source turned about z by the controller, copied onto the spine after the animation.
        var lean = AgencyProps.Group(r, "Lean", Vector3.Zero);
        game._modelAngleTransform = lean.Transform;
        // Without a spine bone the model's root takes its place, so the copier always has an
        // object to sit on.
        var spine = model.Transform.Find(Mannequin.PathOf(HumanBone.Spine)) ?? model.Transform;
        var copier = spine.SceneObject.AddComponent<LateUpdateSyncTransformRotateController>();
        copier.Target = spine;
        copier.Enabled = false;
        // Sneakers on the model's feet.
        foreach (var foot in new[] { HumanBone.LeftFoot, HumanBone.RightFoot })
        {
            var bone = model.Transform.Find(Mannequin.PathOf(foot));
            // A missing foot bone only costs that shoe.
            if (bone == null) continue;
            var shoe = AgencyProps.Part(bone, PrimitiveType.Cube, "Sneaker", new Vector3(0f, -0.02f, 0.05f), new Vector3(0.13f, 0.08f, 0.27f), b.Brief.ProductColor);
            RemoveCollider(shoe);
        }
        // Wobble stars over the spine, shown when the model falls.
        var stars = AgencyProps.Group(r, "Wobble Stars", Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            // Three stars a third of a turn apart: 0, 120 and 240 degrees on a circle of radius
            // 0.3.
            float a = i * MathF.PI * 2f / 3f;
            var star = AgencyProps.Part(stars.Transform, PrimitiveType.Cube, "Star", new Vector3(MathF.Cos(a) * 0.3f, 0.85f, MathF.Sin(a) * 0.3f),
                new Vector3(0.12f, 0.12f, 0.12f), AgencyArt.Yellow, new Vector3(45f, 45f, 0f));
            RemoveCollider(star);
        }
        game._fallVFXTransform = stars.Transform;
        // Hidden from the start, shown on a loss and hidden again by the next setup, so a new try
        // begins without them.
        stars.SetActive(false);
        game.OnLose.Bind(stars.SetActive, true);
        game.OnSetup.Bind(stars.SetActive, false);

        // The head-up view: the balance bar with the safe band marked, and the continue button.
        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomBalancingView>();
        view._controller = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        // A fixed word, since this view is given no count text to update.
        b.Hud.Count.Text = "WALK";
        var art = b.Kit.Art;
        var holder = UiKit.Node(b.Hud.Panel, "Balance");
        UiKit.Place(holder, 140, 330, 800, 110);
        // Covers 160 to 640 of the 800 wide bar, its middle 60 percent. It is only a picture:
        // nothing here links it to the controller's limits, so keep the two in step by hand.
        var band = UiKit.ImageAt(holder, "Safe Band", 160, 0, 480, 110, art.Rounded, AgencyArt.Hex(0x3DDC84, 0.35f));
        band.RaycastTarget = false;
        var slider = art.BarAt(holder, "Balance Bar", 0, 30, 800, 50, b.Brief.Accent);
        view._slider = slider;
        view._sliderObject = holder.SceneObject;
        // The pills are 240 wide, spanning -100 to 140 and 660 to 900, so each overhangs its end
        // of the bar by 100.
        foreach (var (text, x) in new[] { ("<b>\u2190 HOLD</b>", -100f), ("<b>HOLD \u2192</b>", 660f) })
        {
            var pill = UiKit.ImageAt(holder, "Hold Hint", x, -90, 240, 76, art.Pill, AgencyArt.Hex(0x3D2A7A, 0.85f));
            pill.RaycastTarget = false;
            UiKit.Stretch(UiKit.RichLabel(pill.RectTransform, text, 40, TextAnchor.MiddleCenter, Color.White).RectTransform);
        }

        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(2.6f, 3.2f, -8.4f), At + new Vector3(0f, 1.3f, 0.4f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // A fashion show: a raised catwalk with light strips, the audience's chairs on both sides and the brand's wall.
    private static void Set(AgencyMinigameBuild b, Transform r)
    {
        AgencyProps.Part(r, PrimitiveType.Cube, "Show Floor", new Vector3(0f, -0.05f, 0f), new Vector3(16f, 0.1f, 16f), AgencyArt.Hex(0x22263A));
        AgencyProps.Part(r, PrimitiveType.Cube, "Catwalk", new Vector3(0f, WalkTop * 0.5f, 0f), new Vector3(1.4f, WalkTop, 9.2f), Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            // Centred at 0.72 and 0.04 wide, the strip starts exactly at the catwalk's side face
            // and ends just below its top.
            AgencyProps.Part(r, PrimitiveType.Cube, "Light Strip", new Vector3(0.72f * side, WalkTop - 0.05f, 0f), new Vector3(0.04f, 0.06f, 9.2f), b.Brief.Accent);
            for (int row = 0; row < 5; row++)
            {
                var chair = AgencyProps.Group(r, "Chair", new Vector3(2.1f * side, 0f, -3.2f + row * 1.5f));
                AgencyProps.Part(chair.Transform, PrimitiveType.Cube, "Seat", new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.08f, 0.6f), AgencyArt.Hex(0x3D3B6E));
                // The back goes on the side away from the catwalk, so both rows face the show.
                AgencyProps.Part(chair.Transform, PrimitiveType.Cube, "Back", new Vector3(0.28f * side, 0.8f, 0f), new Vector3(0.06f, 0.7f, 0.6f), AgencyArt.Hex(0x3D3B6E));
            }
        }
        AgencyProps.Part(r, PrimitiveType.Cube, "Brand Wall", new Vector3(0f, 3.4f, 5.2f), new Vector3(12f, 6.8f, 0.2f), AgencyArt.Hex(0x2EC4B6));
        AgencyProps.Part(r, PrimitiveType.Cube, "Brand Panel", new Vector3(0f, 3.2f, 5.05f), new Vector3(3.2f, 2f, 0.05f), Color.White);
        var shown = AgencyProps.Group(r, "Product Spot", new Vector3(0f, 3.1f, 4.9f));
        shown.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor);
    }

    /// <summary>
    /// Removes the collider at once rather than at the end of the frame, so none is left on the
    /// part when Build returns; a part without one is left as it is.
    /// </summary>
    private static void RemoveCollider(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}
