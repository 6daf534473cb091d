/*
 * Builds the music-video job: Job describes the client's brief and passes Build along as a
 * delegate, so nothing is created when Job is read. Build lays out the stage through Set, then
 * adds the row of dancers and registers each one with the game controller, and last attaches the
 * view to the head-up display. The tap windows are run by the controller; the code here supplies
 * their timings and binds the beat bar and the lit spot to its window events. The dancers must
 * exist before the spot is drawn, because the spot takes its place from the player's dancer.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The backup dancer job: a row of dancers in a music video starts the same dance one after another; the
/// player's dancer (on the glowing spot) joins when the player taps while the beat window is open, and three good
/// taps win.</summary>
public static class AgencyDancerGame
{
    /// <summary>
    /// The room stands at this offset and its parts are placed relative to it. The camera spot
    /// hangs under b.Rooms instead, so Build has to add At to its coordinates.
    /// </summary>
    public static readonly Vector3 At = new(360f, 0f, 0f);
    public const string DanceClip = "Dance_1";
    /// <summary>The dance clip's length: a new tap window opens every two of its cycles.</summary>
    public const float DanceLength = 1.2f;
    /// <summary>
    /// An index into Shirts, so it must stay between 0 and 4. With five dancers, 2 is the middle
    /// one, which lands at x = 0.
    /// </summary>
    private const int PlayerIndex = 2;

    /// <summary>
    /// The length of this array sets the number of dancers; adding a colour adds a dancer and
    /// widens the row.
    /// </summary>
    private static readonly Color[] Shirts = { AgencyArt.Pink, AgencyArt.Yellow, AgencyArt.Lime, AgencyArt.Blue, AgencyArt.Orange };

    public static AgencyMinigameJob Job => new("dancer",
        new AgencyBrief("GROOVE SHADES", "Shadeline", "shades", AgencyArt.Hex(0xFF4F8B), AgencyArt.Pink, new[]
        {
            ("Shoot a music video", RequirementStageType.EndScoring),
            ("Dance in step with the crew", RequirementStageType.BackupDancer),
            ("Everyone in shades", RequirementStageType.EndScoring),
            ("Make it pop", RequirementStageType.EndScoring),
        }),
        RequirementStageType.BackupDancer, "JOIN THE DANCE!", "Tap when the beat bar fills", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Music Video", At);
        var r = room.Transform;
        Set(b, r);

        var gameObject = AgencyProps.Group(r, "Dancers", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomBackupDancerController>();
        // Two cycles of 1.2 give 2.4, longer than the 1.4 window set next, so one window can close
        // before the following one opens.
        game._animationDuration = DanceLength * 2f;
        game._timeWindowDuration = 1.4f;
        game._delayPerDancer = 0.4f;
        for (int i = 0; i < Shirts.Length; i++)
        {
            bool isPlayer = i == PlayerIndex;
            // Centres the row on x = 0: for five dancers the positions are -2.7, -1.35, 0, 1.35
            // and 2.7, inside the stage's half width of 4.2.
            float x = (i - (Shirts.Length - 1) * 0.5f) * 1.35f;
            // The height 0.3 is the top of the stage. The player's dancer stands 0.8 nearer the
            // camera than the others, which is on the negative z side.
            var figure = b.Kit.Mannequin(gameObject.Transform, isPlayer ? "Player Dancer" : "Dancer", Shirts[i],
                new Vector3(x, 0.3f, isPlayer ? -0.4f : 0.4f), 180f, "Idle");
            var dancer = figure.AddComponent<ZembrookMinigameCustomBackupDancerEntityController>();
            dancer.AnimationName = DanceClip;
            dancer.IsPlayer = isPlayer;
            dancer.NormalizedTransitionDuration = 0.12f;
            game._dancerControllerList.Add(dancer);
            // Exactly one index matches, which is what the non-null assertion below relies on; a
            // PlayerIndex outside the row would leave this field null.
            if (isPlayer) game._playerDancerController = dancer;
            // Shades for everyone.
            var head = figure.Transform.Find(Mannequin.PathOf(HumanBone.Head)) ?? figure.Transform;
            // Hung on the head bone so that the shades follow the dance; a figure without that
            // bone gets them on its root.
            var shades = AgencyProps.Group(head, "Shades", new Vector3(0f, 0.03f, 0.11f));
            AgencyProps.Part(shades.Transform, PrimitiveType.Cube, "Lenses", Vector3.Zero, new Vector3(0.24f, 0.05f, 0.03f), AgencyArt.Ink);
        }
        // A position local to the Dancers group is used under the room. This works because that
        // group sits at zero with no turn or scale; moving it would part the spot from the dancer.
        var spot = game._playerDancerController!.Transform.LocalPosition;
        AgencyProps.Part(r, PrimitiveType.Cylinder, "Player Spot", new Vector3(spot.X, 0.31f, spot.Z), new Vector3(1.1f, 0.01f, 1.1f),
            AgencyArt.Yellow);

        // The head-up view: the count, the tap hint and the beat bar that fills while a window is open.
        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomBackupDancerView>();
        view._backupDancerController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._goalText = b.Hud.Count;
        var art = b.Kit.Art;
        var hint = UiKit.ImageAt(b.Hud.Panel, "Tap Hint", 290, 420, 500, 150, art.Pill, b.Brief.Accent);
        // The hint covers part of the tap area, so it must not take the pointer itself.
        hint.RaycastTarget = false;
        UiKit.Stretch(UiKit.RichLabel(hint.RectTransform, "<b>TAP NOW!</b>", 72, TextAnchor.MiddleCenter, Color.White).RectTransform);
        var track = UiKit.ImageAt(b.Hud.Panel, "Beat Bar", 190, 330, 700, 56, art.Pill, AgencyArt.Hex(0x3D2A7A, 0.85f));
        track.RaycastTarget = false;
        var fill = UiKit.ImageAt(track.RectTransform, "Beat Fill", 0, 0, 700, 56, art.Pill, AgencyArt.Yellow);
        fill.RaycastTarget = false;
        // Filled mode makes FillAmount reveal the image from 0 to 1; without it the bar would be
        // drawn whole whatever the amount.
        fill.Type = Image.ImageType.Filled;
        fill.FillMethod = Image.FillMethodType.Horizontal;
        fill.FillAmount = 0f;
        // The view receives the hint and the fill, but not the track behind the fill; the event
        // bindings below switch that.
        view._tapObject = hint.SceneObject;
        view._fillImage = fill;
        // The bar shows with the hint; it empties when the window closes.
        game.OnTimeWindowStart.Bind(track.SceneObject.SetActive, true);
        game.OnTimeWindowEnd.Bind(track.SceneObject.SetActive, false);
        // Setup hides the bar too, so a new run does not begin with one left over from a window
        // that was still open.
        game.OnSetup.Bind(track.SceneObject.SetActive, false);
        // The bindings act only when an event fires, so the first hidden state has to be set by
        // hand.
        track.SceneObject.SetActive(false);
        // The spot lights up while a window is open.
        var lit = AgencyProps.Part(r, PrimitiveType.Cylinder, "Player Spot Lit", new Vector3(spot.X, 0.315f, spot.Z), new Vector3(1.2f, 0.01f, 1.2f),
            Color.Lerp(AgencyArt.Yellow, Color.White, 0.5f));
        // Slightly wider and 0.005 higher than the yellow spot, so it covers that spot when shown;
        // it starts off, as the bar does.
        lit.SetActive(false);
        game.OnTimeWindowStart.Bind(lit.SetActive, true);
        game.OnTimeWindowEnd.Bind(lit.SetActive, false);
        game.OnSetup.Bind(lit.SetActive, false);

        // The camera stands 10.2 in front of the row and 3.1 up, aimed at 1.3 above the floor,
        // about the height of the dancers' upper bodies.
        var cameraSpot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0f, 3.1f, -10.2f), At + new Vector3(0f, 1.3f, 0f));
        return new AgencyMinigamePlay(room, cameraSpot.Transform, game);
    }

    // A music-video set: a glossy stage, a back wall of light panels, the product on a screen and two spotlights.
    private static void Set(AgencyMinigameBuild b, Transform r)
    {
        AgencyProps.Part(r, PrimitiveType.Cube, "Video Floor", new Vector3(0f, -0.05f, 0f), new Vector3(16f, 0.1f, 14f), AgencyArt.Hex(0x1B1035));
        AgencyProps.Part(r, PrimitiveType.Cube, "Stage", new Vector3(0f, 0.15f, 0.3f), new Vector3(8.4f, 0.3f, 3.4f), AgencyArt.Hex(0x3D2A7A));
        // The stage's front face is at z = 0.3 - 1.7 = -1.4, so this strip, 0.06 deep around
        // -1.38, runs along the front rim and rests on the top at 0.3.
        AgencyProps.Part(r, PrimitiveType.Cube, "Stage Edge", new Vector3(0f, 0.31f, -1.38f), new Vector3(8.4f, 0.02f, 0.06f), b.Brief.Accent);
        AgencyProps.Part(r, PrimitiveType.Cube, "Back Wall", new Vector3(0f, 3.5f, 2.6f), new Vector3(16f, 7f, 0.2f), AgencyArt.Hex(0x2A1B4E));
        Color[] panels = { AgencyArt.Pink, AgencyArt.Purple, AgencyArt.Blue, AgencyArt.Purple, AgencyArt.Pink };
        // The 2 is the middle index of five panels, giving centres from -3.8 to 3.8; a different
        // number of colours needs a different middle.
        for (int i = 0; i < panels.Length; i++)
            AgencyProps.Part(r, PrimitiveType.Cube, "Light Panel", new Vector3((i - 2) * 1.9f, 3.2f, 2.45f), new Vector3(1.5f, 3.6f, 0.05f),
                Color.Lerp(panels[i], Color.White, 0.15f));
        // At z = 2.3 the product hangs in front of the light panels at 2.45.
        var shown = AgencyProps.Group(r, "Product Spot", new Vector3(0f, 3.6f, 2.3f));
        shown.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor);
        // Runs for -1 and 1 only; the sign mirrors both the position and the sideways tilt.
        for (int side = -1; side <= 1; side += 2)
            AgencyProps.Part(r, PrimitiveType.Cylinder, "Spotlight", new Vector3(4.8f * side, 2.6f, -0.8f), new Vector3(0.6f, 0.3f, 0.6f),
                AgencyArt.Hex(0xE6E3F5), new Vector3(60f, 0f, 35f * side));
    }
}
