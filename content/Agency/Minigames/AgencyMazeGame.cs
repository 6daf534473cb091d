using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;
using ModelSolutionDataType = ZembrookRequirementController.ModelSolutionDataType;

namespace Content.Agency;

/// <summary>The maze job: the model cast for the job finds the way through a hedge maze to the product's stand,
/// one cell per swipe, the camera following from above and a minimap in the corner.</summary>
public static class AgencyMazeGame
{
    public static readonly Vector3 At = new(440f, 0f, 0f);
    public const float Cell = 2.6f;
    private static readonly Vector3 CameraOffset = new(0f, 9.5f, -5.2f);

    /// <summary>Four by four cells, the start bottom left and the goal top right: rows of cells with the passages
    /// between neighbours, and between them rows of the passages up and down ("X" is a hedge).</summary>
    public const string Layout =
        "___X__G\n" +
        "XX_X_XX\n" +
        "_______\n" +
        "_XXXXXX\n" +
        "___X___\n" +
        "XX_XXX_\n" +
        "S__X___";

    /// <summary>The swipes from the start to the goal.</summary>
    public static readonly SwipeDirection[] Solution =
    {
        SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Left, SwipeDirection.Up,
        SwipeDirection.Right, SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Right,
    };

    public static readonly AgencyCastingCall CastingCall = new(new AgencyModelSpec[]
        {
            new("ZOE", 22, "Red", AgencyArt.Hex(0x06D6A0), AgencyArt.Hex(0x3D3B6E), AgencyArt.Hex(0xF2C6A0), "long"),
            new("MAX", 41, "Black", AgencyArt.Hex(0xFFD23F), AgencyArt.Hex(0x2B2D42), AgencyArt.Hex(0x8D5524), "short", "glasses"),
            new("ELI", 16, "Blonde", AgencyArt.Hex(0x3A86FF), AgencyArt.Hex(0x6C7086), AgencyArt.Hex(0xFFDBB8), "cap"),
        },
        "A model aged 18 to 30", 18, 30, "", Array.Empty<string>(), "", "", "", "");

    public static AgencyMinigameJob Job => new("maze",
        new AgencyBrief("QUEST COLA", "Trailfizz", "can", AgencyArt.Hex(0xE63946), AgencyArt.Orange, new[]
        {
            (CastingCall.AgeWish, RequirementStageType.ModelElimination),
            ("Find the way through the maze", RequirementStageType.Maze),
            ("End at the cola stand", RequirementStageType.EndScoring),
            ("Make it an adventure", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Maze, "FIND THE WAY!", "Swipe to walk the maze", Build, CastingCall);

    /// <summary>Makes the job's model-choice wishes judge the casting call's age range.</summary>
    public static void JudgeAge(ZembrookRequirementController requirements, AgencyCastingCall call)
    {
        foreach (var r in requirements.RequirementDataList)
        {
            if (r.RequirementStageType != RequirementStageType.ModelElimination) continue;
            r.SolutionData.ID = "Age";
            r.SolutionData.DataType = ModelSolutionDataType.IntRange;
            r.SolutionData.ValueRange = new Vector2Int(call.MinAge, call.MaxAge);
        }
    }

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Hedge Maze", At);
        var r = room.Transform;

        var gameObject = AgencyProps.Group(r, "Maze", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomMazeController>();
        game._connectivityDataText = Layout;
        game._travelDistancePerCell = Cell;
        game._travelTimePerCell = 0.55f;
        game._initialLocationOffset = new Vector2Int(0, 0);
        game._cameraFollowPositionOffset = CameraOffset;
        // The maze's own swipes: only while its room is on.
        game._swipeGestureRecognizer = gameObject.AddComponent<SwipeGestureRecognizer>();
        game._animationController = gameObject.AddComponent<ZembrookMinigameCustomMazeCharacterAnimationController>();
        Hedges(b, gameObject.Transform);

        // The walker: the cast model is put on it when the set comes on (facing the way it walks).
        var walker = AgencyProps.Group(gameObject.Transform, "Walker", Vector3.Zero);
        game._travelTransformRoot = walker.Transform;
        var place = AgencyProps.Group(walker.Transform, "Model Place", Vector3.Zero);
        var lineup = place.AddComponent<ZembrookRepositionLineupModelController>();
        lineup.ParentTransform = place.Transform;
        lineup.SetRotationTo180IfNoPosing = false;

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomMazeView>();
        view._mazeController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        b.Hud.Count.Text = "4 x 4";
        var minimap = Minimap(b, game);
        view._minimapObject = minimap.Parent!.SceneObject;
        game._minimapView = minimap.SceneObject.GetComponent<ZembrookMinigameCustomMazeMinimapView>();

        // The glide ends where the play puts the camera: over the start, looking down at it.
        var start = new Vector3(0f, 0f, 0f);
        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + start + CameraOffset, At + start + new Vector3(0f, 0.8f, 0f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // The minimap card in the lower left: a dot per open cell, a bar per open link, the goal and the walker.
    private static RectTransform Minimap(AgencyMinigameBuild b, ZembrookMinigameCustomMazeController game)
    {
        const float step = 80f;
        var art = b.Kit.Art;
        var card = art.CardAt(b.Hud.Panel, "Minimap", 40, 330, 380, 380);
        var minimap = card.SceneObject.AddComponent<ZembrookMinigameCustomMazeMinimapView>();
        minimap._mazeController = game;
        minimap._offsetPerNode = step;
        // The cells' origin is the card's lower left corner: the four by four grid sits in its middle.
        minimap._positionOffset = new Vector3(190f - 1.5f * step, 190f - 1.5f * step, 0f);
        var cells = UiKit.Node(card, "Cells");
        UiKit.Place(cells, 0, 0, 380, 380);
        minimap._instanceParentTransform = cells;
        minimap._nodeTemplate = Dot("Minimap Cell", art.Rounded, AgencyArt.Hex(0xB9E4A8), 44f, Vector2.Zero, Vector2.Zero);
        minimap._connectionTemplate = Dot("Minimap Link", null, AgencyArt.Hex(0xB9E4A8), 0f, new Vector2(step * 0.5f, 0f), new Vector2(step, 18f));
        minimap._goalTransform = Marker(card, "Minimap Goal", art.Circle, AgencyArt.Yellow, 40f);
        minimap._currentTransform = Marker(card, "Minimap Walker", art.Circle, b.Brief.Accent, 34f);
        return card;
    }

    // A minimap template (built beside the job's template): an image of the given size, or a bar shifted toward
    // the next cell (a link is placed on its left or lower cell and turned for an upward link).
    private static SceneObject Dot(string name, Sprite? sprite, Color color, float size, Vector2 shift, Vector2 bar)
    {
        var o = new SceneObject(name, rectTransform: true);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = Vector2.Zero;
        var shape = new SceneObject("Shape", rectTransform: true);
        shape.Transform.SetParent(o.Transform, false);
        var srt = (RectTransform)shape.Transform;
        srt.SizeDelta = bar == Vector2.Zero ? new Vector2(size, size) : bar;
        srt.LocalPosition = new Vector3(shift.X, shift.Y, 0f);
        var image = shape.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return o;
    }

    private static RectTransform Marker(RectTransform card, string name, Sprite sprite, Color color, float size)
    {
        var o = new SceneObject(name, rectTransform: true);
        o.Transform.SetParent(card, false);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = new Vector2(size, size);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return rt;
    }

    // The maze in the world, from the same layout: grass on every spot, a hedge on every closed spot (a wall cell, a
    // closed passage, every corner between four cells) and round the edge; the product's stand on the goal.
    private static void Hedges(AgencyMinigameBuild b, Transform maze)
    {
        var lines = Layout.Split('\n');
        int count = lines.Length;
        int width = 0;
        foreach (var line in lines) width = Math.Max(width, line.Length);
        float half = Cell * 0.5f;
        var hedge = AgencyArt.Hex(0x2D6A4F);
        var floorCentre = new Vector3((width - 1) * 0.5f * half, -0.05f, (count - 1) * 0.5f * half);
        AgencyProps.Part(maze, PrimitiveType.Cube, "Lawn", floorCentre, new Vector3(width * half + 8f, 0.1f, count * half + 8f), AgencyArt.Hex(0x95D5B2));
        for (int i = -1; i <= count; i++)
        {
            for (int c = -1; c <= width; c++)
            {
                bool inside = i >= 0 && i < count && c >= 0 && c < width;
                char ch = inside && c < lines[i].Length ? lines[i][c] : 'X';
                bool open = ch is '_' or 'S' or 'G';
                if (open) continue;
                var at = new Vector3(c * half, 0.55f, (count - 1 - i) * half);
                var block = AgencyProps.Part(maze, PrimitiveType.Cube, "Hedge", at, new Vector3(half, 1.1f, half), hedge);
                RemoveCollider(block);
            }
        }
        // The goal: the cola stand with a flag; the start: a mat.
        var goal = AgencyProps.Group(maze, "Cola Stand", new Vector3((width - 1) * half, 0f, (count - 1) * half));
        AgencyProps.Part(goal.Transform, PrimitiveType.Cylinder, "Stand", new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.05f, 1.6f), AgencyArt.Yellow);
        var shown = AgencyProps.Group(goal.Transform, "Product Spot", new Vector3(0.55f, 0.7f, 0.55f));
        AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor);
        AgencyProps.Part(goal.Transform, PrimitiveType.Cylinder, "Flag Pole", new Vector3(-0.5f, 1.2f, 0.5f), new Vector3(0.06f, 1.2f, 0.06f), AgencyArt.Ink);
        AgencyProps.Part(goal.Transform, PrimitiveType.Cube, "Flag", new Vector3(-0.2f, 2.1f, 0.5f), new Vector3(0.6f, 0.4f, 0.03f), b.Brief.Accent);
        AgencyProps.Part(maze, PrimitiveType.Cylinder, "Start Mat", new Vector3(0f, 0.02f, 0f), new Vector3(1.4f, 0.02f, 1.4f), Color.White);
    }

    private static void RemoveCollider(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}
