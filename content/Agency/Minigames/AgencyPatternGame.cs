/*
 * Builds the room, the light wall and the touch pads of a repeat-the-sequence minigame; the
 * playing itself is left to the pattern controller and view that it creates and configures. Job
 * hands out the brief together with Build, and Build makes the room, fills the controller with
 * sequences and wall lights, then makes one HUD pad per colour and ties view and controller
 * together. The position in Colors is the shared key: sequence entries, wall lights, pads and
 * floor tiles all take their colour from it. Lights and pads must therefore be added in the same
 * order as Colors.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The memory pattern job: the four lights of a disco wall flash a sequence and the player repeats it on
/// four coloured pads; three sequences, each longer than the last, win.</summary>
public static class AgencyPatternGame
{
    /// <summary>
    /// Room origin, 120 units along x from the penalty pitch at the world origin and 120 short of
    /// the pie booth at x = 240, which keeps the sets apart. Parts inside the room use offsets from
    /// it, but the camera spot in Build adds At itself.
    /// </summary>
    public static readonly Vector3 At = new(120f, 0f, 0f);

    private static readonly Color[] Colors = { AgencyArt.Pink, AgencyArt.Blue, AgencyArt.Yellow, AgencyArt.Lime };
    /// <summary>
    /// Each number is an index into Colors, so it must stay within 0 to 3: { 0, 2, 1 } reads pink,
    /// yellow, blue.
    /// </summary>
    private static readonly int[][] Sequences = { new[] { 0, 2, 1 }, new[] { 3, 1, 2, 0 }, new[] { 2, 0, 3, 1, 2 } };

    /// <summary>
    /// Each read creates a new job and brief. Build is passed as a method, so reading Job does not
    /// create the room.
    /// </summary>
    public static AgencyMinigameJob Job => new("pattern",
        new AgencyBrief("GLOW SHADES", "Neon Optics", "shades", AgencyArt.Hex(0x00F5D4), AgencyArt.Pink, new[]
        {
            ("Show the shades at a disco", RequirementStageType.EndScoring),
            ("Match the light show", RequirementStageType.Pattern),
            ("Make them glow in the dark", RequirementStageType.EndScoring),
            ("Keep the party going", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Pattern, "COPY THE LIGHTS!", "Watch the wall, then tap the same", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Disco", At);
        var r = room.Transform;
        Disco(b, r);

        var gameObject = AgencyProps.Group(r, "Light Show", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomPatternController>();
        game._initialDelay = 0.6f;
        game._delayAfterRings = 0.4f;
        game._onTime = 0.55f;
        game._delayBetweenColors = 0.25f;
        game._overDelay = 0.2f;
        game._activateObjectsOnSequenceDisplay = true;
        foreach (var s in Sequences)
        {
            var data = new ZembrookMinigameCustomPatternController.SequenceData();
            // The indexes go into a new list for each build, so the static arrays stay unchanged
            // when Build runs again.
            data.IndexList.AddRange(s);
            game._sequenceDataList.Add(data);
        }
        for (int i = 0; i < Colors.Length; i++) game._patternObjectList.Add(Light(r, i));

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomPatternView>();
        view._patternController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._goalText = b.Hud.Count;
        var art = b.Kit.Art;
        // Two grey sprites serve all four pads, since the colour comes from each image's tint.
        var dark = Sprite.Create(PadTexture(false));
        var lit = Sprite.Create(PadTexture(true));
        for (int i = 0; i < Colors.Length; i++)
        {
            // Pads are 203 wide at a step of 245, so they start at 72, 317, 562 and 807 and the
            // last ends at 1010. The ring is 14 larger on each side (203 + 28 = 231), which leaves
            // 14 between neighbouring rings.
            float x = 72 + i * 245, y = 300;
            var ring = UiKit.ImageAt(b.Hud.Panel, "Pad Ring " + i, x - 14, y - 14, 231, 231, art.Rounded, Color.White);
            ring.RaycastTarget = false;
            var pad = UiKit.ImageAt(b.Hud.Panel, "PatternPad" + i, x, y, 203, 203, dark, Colors[i]);
            var button = pad.SceneObject.AddComponent<Button>();
            button.TargetGraphic = pad;
            // Closed pads stay solid, a little greyed; the white ring around the open ones is the cue to play.
            var colors = button.Colors;
            colors.DisabledColor = new Color(0.72f, 0.72f, 0.78f, 1f);
            colors.PressedColor = Color.White;
            button.Colors = colors;
            var padView = pad.SceneObject.AddComponent<ZembrookMinigameCustomPatternButtonView>();
            padView._button = button;
            padView._image = pad;
            padView._outlineImage = ring;
            padView._useOutlineImage = true;
            padView._activeSprite = lit;
            padView._inactiveSprite = dark;
            ring.Enabled = false;
            view._buttonViewList.Add(padView);
        }

        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0f, 3.2f, -9f), At + new Vector3(0f, 3.6f, 0f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // One light of the wall: a dim tile, and the bright tile with its glow that the show switches on.
    private static ZembrookMinigameCustomPatternObjectController Light(Transform r, int i)
    {
        // Lays the indexes out in reading order: 0 top left, 1 top right, 2 bottom left, 3 bottom
        // right. A fifth colour would land on the place of index 2.
        float x = (i % 2 == 0 ? -1f : 1f) * 1.15f, y = i < 2 ? 4.75f : 2.65f;
        var tile = AgencyProps.Group(r, "Wall Light " + i, new Vector3(x, y, 2.9f));
        AgencyProps.Part(tile.Transform, PrimitiveType.Cube, "Dim", Vector3.Zero, new Vector3(2f, 1.9f, 0.2f), AgencyArt.Darker(Colors[i], 0.35f));
        var on = AgencyProps.Group(tile.Transform, "On", Vector3.Zero);
        // Slightly larger than the dim tile and 0.05 nearer the camera, so it covers that tile
        // without the faces coinciding. The halo lies behind both and shows only as a rim, 0.2
        // beyond the dim tile at each side.
        AgencyProps.Part(on.Transform, PrimitiveType.Cube, "Bright", new Vector3(0f, 0f, -0.05f), new Vector3(2.05f, 1.95f, 0.2f),
            Color.Lerp(Colors[i], Color.White, 0.35f));
        AgencyProps.Part(on.Transform, PrimitiveType.Cube, "Halo", new Vector3(0f, 0f, 0.06f), new Vector3(2.4f, 2.3f, 0.05f),
            Color.Lerp(Colors[i], Color.White, 0.7f));
        // Starts off, so the wall is dim until the controller activates the object.
        on.SetActive(false);
        var light = tile.AddComponent<ZembrookMinigameCustomPatternObjectController>();
        light.ObjectToActivate = on;
        return light;
    }

    // A rounded pad face: flat when dark, with a bright centre when lit (tinted by the pad's colour).
    private static Texture2D PadTexture(bool lit)
    {
        const int w = 80, h = 80;
        var tex = new Texture2D(w, h) { Name = lit ? "Pad Lit" : "Pad Dark" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance from the middle beyond a core that stops 18 pixels short of each edge;
                // negative means inside the core. With only the positive parts kept, the length
                // less 18 is the signed distance to a rounded square of corner radius 18. The
                // corner pixel (0, 0) has 17.5 on both axes, so about 24.7 - 18 = 6.7 outside, and
                // is transparent.
                float qx = MathF.Abs(x + 0.5f - w * 0.5f) - (w * 0.5f - 18f), qy = MathF.Abs(y + 0.5f - h * 0.5f) - (h * 0.5f - 18f);
                float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() - 18f;
                // Fades alpha over one pixel across the outline for a smooth edge: half a pixel
                // inside is opaque, half a pixel outside is clear.
                float a = Mathx.Clamp01(0.5f - outside);
                // Measured in half widths: near 0 in the middle, 1 at the middle of an edge, about
                // 1.4 in a corner.
                float centre = new Vector2((x + 0.5f - w * 0.5f) / (w * 0.5f), (y + 0.5f - h * 0.5f) / (h * 0.5f)).Length();
                float k = lit ? Mathx.Lerp(1f, 0.85f, centre) : 0.62f;
                // The blend from white reaches the surrounding grey exactly at 0.55, where k is
                // about 0.92, so no step shows where the two cases meet.
                var c = lit && centre < 0.55f ? Color.Lerp(Color.White, new Color(k, k, k, 1f), centre / 0.55f) : new Color(k, k, k, 1f);
                tex.SetPixel(x, y, new Color(c.R, c.G, c.B, a));
            }
        tex.Apply();
        tex.WrapMode = TextureWrapMode.Clamp;
        return tex;
    }

    // The disco: a dark room, the light wall, a DJ desk with the product and two dancers.
    private static void Disco(AgencyMinigameBuild b, Transform r)
    {
        AgencyProps.Part(r, PrimitiveType.Cube, "Disco Floor", new Vector3(0f, -0.05f, -1f), new Vector3(12f, 0.1f, 9f), AgencyArt.Hex(0x241A3D));
        for (int i = -2; i <= 2; i++)
            for (int j = 0; j < 3; j++)
                AgencyProps.Part(r, PrimitiveType.Cube, "Floor Tile", new Vector3(i * 1.2f, 0.005f, -0.6f - j * 1.2f), new Vector3(1.1f, 0.02f, 1.1f),
                    AgencyArt.Darker(Colors[(i + j + 4) % Colors.Length], 0.55f));
        AgencyProps.Part(r, PrimitiveType.Cube, "Disco Wall", new Vector3(0f, 4f, 3.1f), new Vector3(12f, 9f, 0.2f), AgencyArt.Hex(0x1B1035));
        AgencyProps.Part(r, PrimitiveType.Cube, "Wall Frame", new Vector3(0f, 3.7f, 3.0f), new Vector3(5.1f, 4.9f, 0.1f), AgencyArt.Ink);
        var ball = AgencyProps.Part(r, PrimitiveType.Sphere, "Mirror Ball", new Vector3(0f, 6.4f, 1.5f), new Vector3(0.8f, 0.8f, 0.8f), AgencyArt.Hex(0xD9D9E3));
        ball.AddComponent<AgencyTurntable>().BobHeight = 0f;

        var desk = AgencyProps.Group(r, "DJ Desk", new Vector3(0f, 0f, 0.6f));
        AgencyProps.Part(desk.Transform, PrimitiveType.Cube, "Desk", new Vector3(0f, 0.55f, 0f), new Vector3(2.6f, 1.1f, 0.9f), AgencyArt.Ink);
        // The desk's front face is at -0.45, so the stripe lies just in front of it and stays
        // visible.
        AgencyProps.Part(desk.Transform, PrimitiveType.Cube, "Desk Stripe", new Vector3(0f, 0.75f, -0.46f), new Vector3(2.6f, 0.1f, 0.02f), b.Brief.Accent);
        var shown = AgencyProps.Group(desk.Transform, "Product Spot", new Vector3(0f, 1.35f, 0f));
        // Scaling the holder shrinks the product as a whole, whatever parts its shape is made of.
        shown.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor);
        b.Kit.Mannequin(r, "DJ", AgencyArt.Hex(0xCDB4DB), new Vector3(0f, 0f, 1.3f), 180f, "Idle_Happy");
        // The two dancers mirror each other, at opposite x and turned 30 degrees to either side of
        // the DJ's 180.
        b.Kit.Mannequin(r, "Dancer", AgencyArt.Hex(0xFFC8DD), new Vector3(-2.6f, 0f, 0.2f), 150f, "Dance_1");
        b.Kit.Mannequin(r, "Dancer", AgencyArt.Hex(0xBDE0FE), new Vector3(2.6f, 0f, 0.2f), 210f, "Dance_3");
    }
}
