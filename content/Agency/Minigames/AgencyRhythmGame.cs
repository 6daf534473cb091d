/*
 * Builds the concert room for one minigame job and wires its note-catching controller. Job wraps
 * the texts and stage types together with Build as a delegate, so nothing is placed until that
 * delegate runs. Build first dresses the room through Stage, then goes lane by lane, giving the
 * controller a pad view, a start point and a note template. The lane number ties these together:
 * it picks the colour, the x position and the note ID shared by pad and note. The returned play
 * carries the room, the camera's transform and the controller.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The rhythm notes job: notes slide down three lanes of a concert stage toward three pads; holding a
/// lane's pad when its note arrives catches it, and ten caught notes win.</summary>
public static class AgencyRhythmGame
{
    // The pads sit on world z = 0 and the notes travel along world z, so the set keeps z and moves along x only.
    public static readonly Vector3 At = new(80f, 0f, 0f);
    /// <summary>
    /// The touch areas are put on this layer and the controller's mask is built from it (1 &lt;&lt;
    /// 9), so changing it here moves both together.
    /// </summary>
    public const int PadLayer = 9;
    private const float LaneSpacing = 1.05f;
    private const float NotesFrom = 6.5f;

    /// <summary>
    /// The array's length sets the number of lanes, but the layout is fitted to three: (lane - 1)
    /// centres only three lanes, and Stage indexes the first three colours for its dancers.
    /// </summary>
    private static readonly Color[] LaneColors = { AgencyArt.Pink, AgencyArt.Yellow, AgencyArt.Green };

    /// <summary>
    /// Each read builds a new job and brief. The Chordfall stage type stands both in the brief's
    /// second entry and as the job's own type, so the two must change together.
    /// </summary>
    public static AgencyMinigameJob Job => new("rhythm",
        new AgencyBrief("BEAT PHONE", "Soundwave", "phone", AgencyArt.Hex(0xFF5DA2), AgencyArt.Purple, new[]
        {
            ("Show the phone on stage", RequirementStageType.EndScoring),
            ("Play the beat, note by note", RequirementStageType.Chordfall),
            ("Make the crowd dance", RequirementStageType.EndScoring),
            ("Keep the sound loud", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Chordfall, "PLAY THE BEAT!", "Hold a pad as its note arrives", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Concert", At);
        var r = room.Transform;
        Stage(b, r);

        var gameObject = AgencyProps.Group(r, "Lanes", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomChordfallController>();
        // Distance, speed and delay belong together: a note covers the 6.5 units to the pads in
        // 6.5 / 2.6 = 2.5 time units, and notes 0.75 apart in time follow each other at 0.75 * 2.6
        // = 1.95 units.
        game._delayBetweenNotes = 0.75f;
        game._noteSpeed = new Vector3(0f, 0f, -2.6f);
        game._buttonLayerMask = 1 << PadLayer;
        for (int lane = 0; lane < LaneColors.Length; lane++)
        {
            // Lanes 0, 1 and 2 land on x = -1.05, 0 and 1.05. Stage repeats this formula for the
            // painted lanes, so both must stay the same.
            float x = (lane - 1) * LaneSpacing;
            game._buttonViewList.Add(Pad(r, lane, x));
            var root = AgencyProps.Group(r, "Note Root " + lane, new Vector3(x, 0.3f, NotesFrom));
            // Pads and note data are added in the same pass, so entry n of either list belongs to
            // lane n. The root shares its pad's x, which lets a speed along z alone bring the note
            // to the pad.
            game._noteDataList.Add(new ZembrookMinigameCustomChordfallController.NoteData { RootTransform = root.Transform, Template = Note(lane) });
        }

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomChordfallView>();
        view._chordfallController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._text = b.Hud.Count;

        // The camera spot hangs under b.Rooms and not under the room, so both points have to add
        // At themselves.
        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0f, 3.2f, -4.6f), At + new Vector3(0f, 1.0f, 4f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // One lane's pad on the button line: a ring with a cap that sinks while held and glows in the lane's colour.
    private static ZembrookMinigameCustomChordfallButtonView Pad(Transform r, int lane, float x)
    {
        var pad = AgencyProps.Group(r, "Pad " + lane, new Vector3(x, 0f, 0f));
        var p = pad.Transform;
        AgencyProps.Part(p, PrimitiveType.Cylinder, "Pad Ring", new Vector3(0f, 0.08f, 0f), new Vector3(0.95f, 0.08f, 0.95f), AgencyArt.Ink);
        var cap = AgencyProps.Group(p, "Pad Cap", new Vector3(0f, 0.2f, 0f));
        AgencyProps.Part(cap.Transform, PrimitiveType.Cylinder, "Cap", Vector3.Zero, new Vector3(0.78f, 0.06f, 0.78f), LaneColors[lane]);
        // The glow is slightly wider and taller than the cap (0.84 against 0.78), so it covers the
        // cap's side and top when shown; as the cap's child it sinks along with it.
        var glow = AgencyProps.Part(cap.Transform, PrimitiveType.Cylinder, "Glow", new Vector3(0f, 0.02f, 0f), new Vector3(0.84f, 0.065f, 0.84f),
            Color.Lerp(LaneColors[lane], Color.White, 0.6f));
        glow.SetActive(false);
        // A generous touch area over the pad, so a thumb on or just above it holds the lane.
        var touch = new SceneObject("Touch Area") { Layer = PadLayer };
        touch.Transform.SetParent(p, false);
        touch.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var box = touch.AddComponent<BoxCollider>();
        // The box is exactly one lane wide, so neighbouring touch areas meet without gap or
        // overlap; along z it reaches 1.1 to either side of the hit line.
        box.Size = new Vector3(LaneSpacing, 1f, 2.2f);
        box.IsTrigger = true;

        var view = pad.AddComponent<ZembrookMinigameCustomChordfallButtonView>();
        view._noteID = lane;
        view._pressTransform = cap.Transform;
        // The release position equals the place where the cap was built, so the cap does not jump
        // at its first release; a press lowers it by 0.12.
        view._localPositionRelease = new Vector3(0f, 0.2f, 0f);
        view._localPositionPress = new Vector3(0f, 0.08f, 0f);
        view.OnPress.Bind(glow.SetActive, true);
        view.OnRelease.Bind(glow.SetActive, false);
        return view;
    }

    // A note: a glowing disc in its lane's colour with a white core; caught notes flash away.
    private static SceneObject Note(int lane)
    {
        var note = new SceneObject("Note");
        note.AddComponent<ZembrookMinigameCustomChordfallNoteController>()._noteID = lane;
        var n = note.Transform;
        var disc = AgencyProps.Part(n, PrimitiveType.Cylinder, "Disc", Vector3.Zero, new Vector3(0.7f, 0.08f, 0.45f), LaneColors[lane]);
        RemoveCollider(disc);
        RemoveCollider(AgencyProps.Part(n, PrimitiveType.Sphere, "Core", new Vector3(0f, 0.08f, 0f), new Vector3(0.3f, 0.16f, 0.22f), Color.White));
        note.AddComponent<AgencyPopEffect>().Color = LaneColors[lane];
        // The pop effect has to be added before this line, because the binding needs the existing
        // component as its target.
        note.GetComponent<ZembrookMinigameCustomChordfallNoteController>()!.OnComplete.Bind(note.GetComponent<AgencyPopEffect>()!.Pop);
        return note;
    }

    private static void RemoveCollider(SceneObject o)
    {
        // Only the first collider found is removed, and an object without one passes through
        // unchanged.
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }

    // The concert stage: dark lanes with coloured edges running back to a stage with speakers, a screen and dancers.
    private static void Stage(AgencyMinigameBuild b, Transform r)
    {
        AgencyProps.Part(r, PrimitiveType.Cube, "Concert Floor", new Vector3(0f, -0.05f, 3f), new Vector3(12f, 0.1f, 16f), AgencyArt.Hex(0x2A1B4E));
        for (int lane = 0; lane < LaneColors.Length; lane++)
        {
            float x = (lane - 1) * LaneSpacing;
            // Centred on 3.2 and 8.6 long, a lane runs from z = -1.1 to 7.5, which takes in both
            // the note start at 6.5 and the near edge of the touch areas.
            AgencyProps.Part(r, PrimitiveType.Cube, "Lane", new Vector3(x, 0.01f, 3.2f), new Vector3(LaneSpacing * 0.86f, 0.02f, 8.6f), AgencyArt.Hex(0x3D2A7A));
            AgencyProps.Part(r, PrimitiveType.Cube, "Lane Line", new Vector3(x, 0.025f, 3.2f), new Vector3(0.04f, 0.02f, 8.6f), LaneColors[lane]);
        }
        AgencyProps.Part(r, PrimitiveType.Cube, "Hit Line", new Vector3(0f, 0.03f, 0f), new Vector3(LaneSpacing * 3.2f, 0.02f, 0.08f), Color.White);
        AgencyProps.Part(r, PrimitiveType.Cube, "Stage", new Vector3(0f, 0.2f, 8.2f), new Vector3(9f, 0.4f, 2f), AgencyArt.Hex(0x5A2D82));
        AgencyProps.Part(r, PrimitiveType.Cube, "Stage Back", new Vector3(0f, 4f, 9.3f), new Vector3(12f, 8f, 0.2f), AgencyArt.Hex(0x1B1035));
        AgencyProps.Part(r, PrimitiveType.Cube, "Screen", new Vector3(0f, 2.9f, 9.15f), new Vector3(3.6f, 1.8f, 0.1f), b.Brief.Accent);
        var shown = AgencyProps.Group(r, "Product Spot", new Vector3(0f, 2.9f, 8.8f));
        shown.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor);
        // The step of 2 skips the middle, leaving -1 and 1: one speaker at x = -3.1 and one at
        // 3.1.
        for (int side = -1; side <= 1; side += 2)
        {
            var speaker = AgencyProps.Group(r, "Speaker", new Vector3(3.1f * side, 0.4f, 8.4f));
            AgencyProps.Part(speaker.Transform, PrimitiveType.Cube, "Box", new Vector3(0f, 1.1f, 0f), new Vector3(1.3f, 2.2f, 1f), AgencyArt.Ink);
            // The box's front face lies at z = -0.5, so -0.51 lets the disc stand out a little,
            // and the quarter turn about x points its flat side at the player.
            AgencyProps.Part(speaker.Transform, PrimitiveType.Cylinder, "Woofer", new Vector3(0f, 0.7f, -0.51f), new Vector3(0.9f, 0.02f, 0.9f),
                AgencyArt.SoftInk, new Vector3(90f, 0f, 0f));
            AgencyProps.Part(speaker.Transform, PrimitiveType.Cylinder, "Tweeter", new Vector3(0f, 1.7f, -0.51f), new Vector3(0.45f, 0.02f, 0.45f),
                AgencyArt.SoftInk, new Vector3(90f, 0f, 0f));
        }
        string[] dances = { "Dance_1", "Dance_3", "Dance_2" };
        for (int i = 0; i < 3; i++)
            b.Kit.Mannequin(r, "Dancer", LaneColors[i], new Vector3((i - 1) * 1.5f, 0.4f, 8f), 180f, dances[i]);
    }
}
