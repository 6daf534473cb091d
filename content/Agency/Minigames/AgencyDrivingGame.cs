/*
 * Builds the delivery race: a road along +z, traffic in three lanes, the player's van and the
 * head-up parts, all wired into one driving controller. Build switches the studio off while the
 * room is on, lays the avenue, fills in the controller's traffic, steering and ending settings,
 * and then connects the view to the hit count, progress bar and retry card. The goal, road length,
 * lanes and parking place come from shared constants, so the scenery and the rules of the race
 * stay aligned. AgencyStageGameplay starts and stops the drag input together with the head-up
 * panel.
 */
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The driving job: the snack van races down a three-lane avenue to the corner shop; the player drags to weave
/// past slower traffic, and three bumps end the run (a retry lays new traffic out).</summary>
public static class AgencyDrivingGame
{
    // The drive starts at the world's origin (the studio's place, switched off while the road is on) and runs along +z.
    public const float GoalZ = 70f;
    /// <summary>
    /// Used both for the controller's starting count and for the first number on the pill, so the
    /// two agree before any hit.
    /// </summary>
    public const int AllowedHits = 3;
    /// <summary>
    /// Lane centres from left to right, 2.4 apart. The dashes in Avenue are placed at -1.2 and 1.2,
    /// halfway between them, and do not follow a change made here.
    /// </summary>
    public static readonly float[] LaneX = { -2.4f, 0f, 2.4f };
    /// <summary>
    /// 70 + 40 = 110: the road runs on past the goal, leaving room for the corner shop and the
    /// parking bay.
    /// </summary>
    private const float RoadEnd = GoalZ + 40f;
    /// <summary>
    /// Works out at (3.4, 0, 80), ten past the finish. Its x lies beyond the steering limit of 2.7,
    /// so the player cannot steer into the bay; it serves as the target of the end tween.
    /// </summary>
    private static readonly Vector3 ParkingSpot = new(3.4f, 0f, GoalZ + 10f);

    /// <summary>
    /// Each read makes a new job with a new brief; Build is only handed over here and runs when the
    /// job's owner calls it.
    /// </summary>
    public static AgencyMinigameJob Job => new("driving",
        new AgencyBrief("ZIP BAR", "Fastlane Foods", "bar", AgencyArt.Hex(0x9C6644), AgencyArt.Orange, new[]
        {
            ("Deliver the bars across town", RequirementStageType.EndScoring),
            ("Race the van past the traffic", RequirementStageType.Driving),
            ("Make it look speedy", RequirementStageType.EndScoring),
            ("Keep the bars crunchy", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Driving, "DELIVER THE BARS!", "Drag to steer past the traffic", Build);

    /// <summary>
    /// The pool that each traffic car draws its paint from; the first entry also colours the model
    /// when it is built.
    /// </summary>
    private static readonly Color[] CarColors =
        { AgencyArt.Yellow, AgencyArt.Hex(0x2EC4B6), AgencyArt.Blue, AgencyArt.Purple, AgencyArt.Pink, AgencyArt.Lime, Color.White };

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        // The room has no offset of its own, so positions inside it also serve for the camera spot
        // under b.Rooms.
        var room = AgencyProps.Group(b.Rooms, "Avenue", Vector3.Zero);
        // The studio stands where the road runs, so it has to be off while this room is on and
        // come back when the room goes.
        room.AddComponent<AgencyHideWhileActive>().ObjectName = Content.Scenes.AgencyScene.StudioSetName;
        var r = room.Transform;
        Avenue(b, r);

        var gameObject = AgencyProps.Group(r, "Driving", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomDrivingController>();
        var drag = gameObject.AddComponent<GameplayBehaviourInputManagerDraggable>();
        // The drag source runs with the stage: the minigame's set is not part of the level's gameplay behaviours.
        drag.CheckPointerOverObjects = false;
        drag.ShouldWaitForUpSetup = false;
        game._draggableInputManager = drag;
        game._carRootTransform = AgencyProps.Group(r, "Traffic", Vector3.Zero).Transform;
        game._carTemplate = TrafficCar();
        game._carInitialSpacingRange = new Vector2(9f, 16f);
        game._carDeltaSpacingRange = new Vector2(12f, 20f);
        game._carQueueSpacingRange = new Vector2(3.2f, 4f);
        // Paired with LaneX by index, so it needs an entry for every lane. The values stay below
        // the van's forward speed of 6, otherwise the van would not catch up with the traffic.
        float[] speeds = { 2.2f, 3.2f, 1.6f };
        for (int i = 0; i < LaneX.Length; i++)
            game._laneDataList.Add(new ZembrookMinigameCustomDrivingController.LaneData
            {
                CarLaneXPosition = LaneX[i],
                CarSpeedPosition = speeds[i],
                CarQueueOccurenceRange = new Vector2Int(3, 5),
                CarQueueCountRange = new Vector2Int(2, 2),
            });
        // An empty marker for the controller. The visible arch and checks are drawn in Avenue from
        // the same GoalZ, so the rule and the picture move together.
        game._goalTransform = AgencyProps.Group(r, "Goal Line", new Vector3(0f, 0f, GoalZ)).Transform;
        game._canLose = true;
        game._initialRemainingCarHitCount = AllowedHits;
        // Van adds the player's controller itself, which is why GetComponent can fetch it two
        // lines below.
        var van = Van(b.Brief, r);
        game._playerTransform = van.Transform;
        game._playerCarController = van.GetComponent<ZembrookMinigameCustomDrivingPlayerCarController>();
        game._cameraOffset = new Vector3(0f, 4.2f, -5.6f);
        game._playerSpeedForward = 6f;
        // Reaches 0.3 past the outer lane centres at 2.4. At the limit the van's body, 1 wide,
        // ends at 3.2, still inside the asphalt's edge at 4.2.
        game._playerXRange = new Vector2(-2.7f, 2.7f);
        game._playerInputScale = 0.014f;
        game._endTweenDurationPerEngineUnit = 0.2f;
        game._endTweenTransform = AgencyProps.Group(r, "Parking Spot", ParkingSpot).Transform;
        // Ties the drag source to the panel: switching the panel on sets the source up and
        // switching it off stops it.
        b.Hud.Panel.SceneObject.AddComponent<AgencyStageGameplay>().Behaviour = drag;

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomDrivingView>();
        view._drivingController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        // The three helpers create their parts under the head-up panel or restyle what is there,
        // and return only what the view has to drive.
        view._remainingCarHitCountText = HitsPill(b);
        view._slider = ProgressBar(b);
        (view._retryRoot, view._retryButton) = RetryCard(b);
        // The punch is put on the same label that HitsPill returned, so the number itself reacts
        // when the count changes.
        view.OnRemainingCarHitCountChangedEvent.Bind(b.Hud.Count.SceneObject.AddComponent<AgencyPunch>().Punch);

        // The van starts at the origin, so the follow offset is also the camera's opening
        // position. Reusing the field keeps the opening shot and the follow view in step when the
        // offset changes.
        var spot = AgencyJobKit.CameraSpot(b.Rooms, game._cameraOffset, new Vector3(0f, 0f, 5f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // ---------------------------------------------------------------- head-up parts

    // The count pill shows the bumps left: a small caption over the number.
    private static RichText HitsPill(AgencyMinigameBuild b)
    {
        var count = b.Hud.Count;
        // Relies on the count label sitting directly inside a pill with a RectTransform; any other
        // parent makes the cast fail.
        var pill = (RectTransform)count.Transform.Parent!;
        // Anchors are fractions of the pill and the offsets are zero, so the number fills exactly
        // the lower 72 percent at any pill size, leaving the top for the caption.
        count.RectTransform.AnchorMin = new Vector2(0f, 0f);
        count.RectTransform.AnchorMax = new Vector2(1f, 0.72f);
        count.RectTransform.OffsetMin = Vector2.Zero;
        count.RectTransform.OffsetMax = Vector2.Zero;
        // Written here so the pill shows 3 from the start, before the view has reported a change.
        count.Text = AllowedHits.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var caption = UiKit.RichLabel(pill, "<b>BUMPS LEFT</b>", 24, TextAnchor.MiddleCenter, Color.White, "Caption");
        caption.RectTransform.AnchorMin = new Vector2(0f, 0.62f);
        caption.RectTransform.AnchorMax = new Vector2(1f, 0.95f);
        caption.RectTransform.OffsetMin = Vector2.Zero;
        caption.RectTransform.OffsetMax = Vector2.Zero;
        return count;
    }

    // The road to the shop under the title card: a bar with a start dot and a finish flag.
    private static Slider ProgressBar(AgencyMinigameBuild b)
    {
        var art = b.Kit.Art;
        var holder = UiKit.Node(b.Hud.Panel, "Road Progress");
        // A margin of 60 on both sides of the 960 centres the strip in the 1080 wide layout.
        UiKit.Place(holder, 60, 1226, 960, 84);
        UiKit.ImageAt(holder, "Shade", 0, 0, 960, 84, art.Pill, AgencyArt.Hex(0x2B2D42, 0.45f)).RaycastTarget = false;
        // The bar ends at 20 + 840 = 860, which leaves the right end of the strip for the flag
        // pole at 890.
        var bar = art.BarAt(holder, "Bar", 20, 20, 840, 44, AgencyArt.Orange);
        UiKit.ImageAt(holder, "Flag Pole", 890, 14, 8, 58, null, Color.White).RaycastTarget = false;
        // Three by two squares of 14, coloured by whether i + j is even. They start at the pole's
        // right edge, 890 + 8 = 898, and their top, 44 + 28 = 72, meets the pole's top at 14 + 58.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                UiKit.ImageAt(holder, "Flag", 898 + i * 14, 44 + j * 14, 14, 14, null, (i + j) % 2 == 0 ? AgencyArt.Ink : Color.White)
                    .RaycastTarget = false;
        return bar;
    }

    // Shown after the last bump: a card with the retry button (the continue button below gives up instead).
    private static (SceneObject, Button) RetryCard(AgencyMinigameBuild b)
    {
        var art = b.Kit.Art;
        var root = UiKit.Node(b.Hud.Panel, "Retry");
        // Covers the whole 1080 by 1920 layout, so the card's coordinates are those of the full
        // screen. They count upward from the bottom: the title at 290 stands above the button at
        // 50.
        UiKit.Place(root, 0, 0, 1080, 1920);
        var card = art.CardAt(root, "Retry Card", 120, 700, 840, 420);
        UiKit.RichLabelAt(card, "<b>BUMPED OUT!</b>", 84, TextAnchor.MiddleCenter, AgencyArt.Red, 0, 290, 840, 110);
        UiKit.RichLabelAt(card, "The bars took one bump too many.", 40, TextAnchor.MiddleCenter, AgencyArt.SoftInk, 0, 220, 840, 70);
        var retry = art.ButtonAt(card, "RetryButton", "TRY AGAIN", 170, 50, 500, 140, AgencyArt.Orange, 68f);
        // Starts hidden; the view gets this root together with the button and so can bring the
        // card up.
        root.SceneObject.SetActive(false);
        return (root.SceneObject, retry);
    }

    // ---------------------------------------------------------------- vehicles

    // A traffic car: a kinematic body with a trigger box, driving along +z; its paint is drawn when it starts.
    private static SceneObject TrafficCar()
    {
        var car = new SceneObject("Traffic Car");
        var body = car.AddComponent<Rigidbody>();
        // A kinematic body is moved by code, not by forces. It also gives the pair a rigidbody,
        // which trigger events need, since Van adds none to the player's side.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.45f, 0f);
        box.Size = new Vector3(0.8f, 0.8f, 1.6f);
        // As a trigger the box reports an overlap without pushing the van off its course.
        box.IsTrigger = true;
        car.AddComponent<ZembrookMinigameCustomDrivingCarController>().EditorReset();
        // The first colour lasts only until AgencyRandomPaint repaints the named parts when the
        // car starts.
        var model = AgencyProps.Car("Model", CarColors[0]);
        model.Transform.SetParent(car.Transform, false);
        // The car model faces +x; the traffic drives along +z.
        model.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        // Only the model's colliders go. The trigger box sits on the parent and stays as the car's
        // single hit shape, so one touch is not reported by several parts.
        AgencyDecor.StripColliders(model);
        // The component belongs to the template, so each copy draws its own colour on starting.
        // The two names must match parts of the car model; parts with other names keep their
        // colours.
        var paint = car.AddComponent<AgencyRandomPaint>();
        paint.Colors.AddRange(CarColors);
        paint.PartNames.Add("Body");
        paint.PartNames.Add("Roof");
        return car;
    }

    // The snack van: the client's colour, the product on a roof sign, exhaust puffs behind.
    private static SceneObject Van(AgencyBrief brief, Transform parent)
    {
        var van = AgencyProps.Group(parent, "Snack Van", Vector3.Zero);
        // The van's only collider, reaching from the road to 1.1 up. The visible parts are made
        // without colliders, so the roof sign above the box plays no part in hits.
        var box = van.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.55f, 0f);
        box.Size = new Vector3(0.9f, 1.1f, 1.8f);
        var player = van.AddComponent<ZembrookMinigameCustomDrivingPlayerCarController>();
        var t = van.Transform;
        AgencyDecor.Part(t, PrimitiveType.Cube, "Van Body", new Vector3(0f, 0.62f, -0.1f), new Vector3(1f, 0.86f, 1.7f), brief.Accent);
        AgencyDecor.Part(t, PrimitiveType.Cube, "Van Nose", new Vector3(0f, 0.42f, 0.85f), new Vector3(0.98f, 0.46f, 0.4f), brief.Accent);
        AgencyDecor.Part(t, PrimitiveType.Cube, "Windscreen", new Vector3(0f, 0.82f, 0.76f), new Vector3(0.86f, 0.36f, 0.06f), AgencyArt.Hex(0xBDE8FF),
            new Vector3(-25f, 0f, 0f));
        AgencyDecor.Part(t, PrimitiveType.Cube, "Stripe", new Vector3(0f, 0.5f, -0.1f), new Vector3(1.02f, 0.12f, 1.5f), Color.White);
        AgencyDecor.Part(t, PrimitiveType.Cube, "Back Door", new Vector3(0f, 0.62f, -0.96f), new Vector3(0.8f, 0.7f, 0.02f), AgencyArt.Darker(brief.Accent, 0.8f));
        // The two signs give the four corners. The 90 degree turn lays each cylinder on its side,
        // with its axis across the van like an axle.
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                AgencyDecor.Part(t, PrimitiveType.Cylinder, "Wheel", new Vector3(0.5f * x, 0.17f, 0.6f * z), new Vector3(0.34f, 0.06f, 0.34f),
                    AgencyArt.Ink, new Vector3(0f, 0f, 90f));
        AgencyDecor.Part(t, PrimitiveType.Cube, "Sign Post", new Vector3(0f, 1.15f, -0.2f), new Vector3(0.08f, 0.2f, 0.08f), Color.White);
        AgencyDecor.Part(t, PrimitiveType.Cube, "Sign", new Vector3(0f, 1.45f, -0.2f), new Vector3(1f, 0.45f, 0.08f), Color.White);
        // Placed just behind the sign board, whose back face is at z = -0.24, so the product shows
        // toward the camera that follows the van.
        var shown = AgencyProps.Group(t, "Product Spot", new Vector3(0f, 1.46f, -0.3f));
        shown.Transform.LocalScale = new Vector3(0.32f, 0.32f, 0.32f);
        var product = AgencyProps.Product(shown.Transform, brief.Shape, brief.ProductColor);
        // Products are built from primitives that carry colliders, and these would otherwise
        // enlarge the van's hit shape.
        AgencyDecor.StripColliders(product);
        StandStill(product);

        var puffs = new SceneObject("Exhaust");
        puffs.Transform.SetParent(t, false);
        puffs.Transform.LocalPosition = new Vector3(0.3f, 0.2f, -1.05f);
        // Half a turn about x points the cone's forward axis to -z, so the puffs leave backward.
        puffs.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        var ps = puffs.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.5f, 0.8f);
        ps.Main.StartSpeed = new MinMaxCurve(0.4f, 0.8f);
        ps.Main.StartSize = new MinMaxCurve(0.14f, 0.26f);
        ps.Main.StartColor = new MinMaxGradient(AgencyArt.Hex(0xE6E3F5), Color.White);
        // In world space a puff stays where it was emitted and the van drives away from it; in
        // local space the trail would travel along with the van.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.RateOverTime = 18f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 20f;
        ps.Shape.Radius = 0.05f;
        var fade = new Gradient();
        // The colour keys stay white while the alpha falls from 0.8 to 0, so a puff fades out over
        // its life without changing the tint it started with.
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(0f, 1f) });
        // The module has to be enabled, or the gradient set next has no effect.
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = fade;
        player._distanceParticleSystem = ps;
        return van;
    }

    // The roof sign's product stands still (it is on a moving van).
    private static void StandStill(SceneObject product)
    {
        // Looks only at the product's own object, not its children; a product without a turntable
        // is left as it is.
        var turntable = product.GetComponent<AgencyTurntable>();
        if (turntable != null) EngineObject.DestroyImmediate(turntable);
    }

    // ---------------------------------------------------------------- the avenue

    // Asphalt with lane dashes between pavements, lawns and trees, a row of shops on each side, the finish arch and
    // the client's corner shop with its parking bay; a painted sky at the far end.
    private static void Avenue(AgencyMinigameBuild b, Transform r)
    {
        // The ground starts 14 behind the origin, so the road is already under the camera at -5.6.
        // The length is 110 + 14 = 124 and the centre (110 - 14) / 2 = 48, which spans -14 to 110.
        float length = RoadEnd + 14f;
        float mid = (RoadEnd - 14f) * 0.5f;
        AgencyDecor.Part(r, PrimitiveType.Cube, "Asphalt", new Vector3(0f, -0.05f, mid), new Vector3(8.4f, 0.1f, length), AgencyArt.Hex(0x4A4E69));
        // The strips join edge to edge on each side: asphalt to 4.2, curb to 4.4, pavement to 6.4,
        // lawn to 15.6. Changing one width means moving its neighbours.
        for (int side = -1; side <= 1; side += 2)
        {
            AgencyDecor.Part(r, PrimitiveType.Cube, "Curb", new Vector3(4.3f * side, 0.02f, mid), new Vector3(0.2f, 0.14f, length), Color.White);
            AgencyDecor.Part(r, PrimitiveType.Cube, "Pavement", new Vector3(5.4f * side, 0f, mid), new Vector3(2f, 0.1f, length), AgencyArt.Hex(0xD8D2E6));
            AgencyDecor.Part(r, PrimitiveType.Cube, "Lawn", new Vector3(11f * side, -0.04f, mid), new Vector3(9.2f, 0.1f, length), AgencyArt.Hex(0x8AC926));
        }
        // Each dash is 1.5 long on a step of 3.2, leaving gaps of 1.7. The two passes of the inner
        // loop give x = -1.2 and 1.2.
        for (float z = -12f; z < RoadEnd; z += 3.2f)
            for (int lane = 0; lane < 2; lane++)
                AgencyDecor.Part(r, PrimitiveType.Cube, "Lane Dash", new Vector3(-1.2f + 2.4f * lane, 0.005f, z), new Vector3(0.12f, 0.01f, 1.5f), Color.White);

        Color[] walls = { AgencyArt.Hex(0xFFC8DD), AgencyArt.Hex(0xBDE0FE), AgencyArt.Hex(0xFFE3C2), AgencyArt.Hex(0xCDB4DB), AgencyArt.Hex(0xA8DDB5) };
        int k = 0;
        // One row every 7, with k counting the rows for the patterns below. Buildings are 5.6
        // deep, so a gap remains between rows, and the tree at z + 3.5 stands in its middle.
        for (float z = -6f; z < RoadEnd; z += 7f, k++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // A fixed pattern, so the street looks the same on every build. The 20 keeps the
                // sum positive for the left side: in row 0 the left gives 17 % 5 = 2 and height
                // 4.0, the right 23 % 5 = 3 and height 4.7. Heights range from 2.6 to 5.4.
                float h = 2.6f + ((k * 7 + side * 3 + 20) % 5) * 0.7f;
                // The right side runs two colours ahead, so facing buildings never match: row 0
                // has colour 0 on the left and colour 2 on the right.
                var wall = walls[(k + (side > 0 ? 2 : 0)) % walls.Length];
                var shop = AgencyProps.Group(r, "Building", new Vector3(9.4f * side, 0f, z));
                AgencyDecor.Part(shop.Transform, PrimitiveType.Cube, "Walls", new Vector3(0f, h * 0.5f, 0f), new Vector3(5f, h, 5.6f), wall);
                AgencyDecor.Part(shop.Transform, PrimitiveType.Cube, "Roof", new Vector3(0f, h + 0.1f, 0f), new Vector3(5.2f, 0.2f, 5.8f), AgencyArt.Darker(wall, 0.8f));
                // Multiplying by -side puts the windows on the wall that faces the road, just
                // proud of its surface at 2.5.
                for (int w = 0; w < 2; w++)
                    AgencyDecor.Part(shop.Transform, PrimitiveType.Cube, "Window", new Vector3(-2.52f * side, h - 1f, -1.2f + 2.4f * w),
                        new Vector3(0.04f, 0.8f, 1.1f), AgencyArt.Hex(0xBDE8FF));
                AgencyDecor.Part(shop.Transform, PrimitiveType.Cube, "Awning", new Vector3(-2.7f * side, 1.5f, 0f), new Vector3(0.5f, 0.08f, 3.4f),
                    k % 2 == 0 ? b.Brief.Accent : AgencyArt.Pink);
                var tree = AgencyProps.Group(r, "Tree", new Vector3(6.1f * side, 0f, z + 3.5f));
                AgencyDecor.Part(tree.Transform, PrimitiveType.Cylinder, "Trunk", new Vector3(0f, 0.6f, 0f), new Vector3(0.18f, 0.6f, 0.18f), AgencyArt.Hex(0x9C6644));
                AgencyDecor.Part(tree.Transform, PrimitiveType.Sphere, "Leaves", new Vector3(0f, 1.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), AgencyArt.Hex(0x52B788));
            }
        }

        // The finish arch over the goal line, and the line itself in checks.
        for (int side = -1; side <= 1; side += 2)
            AgencyDecor.Part(r, PrimitiveType.Cylinder, "Arch Post", new Vector3(4.1f * side, 1.8f, GoalZ), new Vector3(0.2f, 1.8f, 0.2f), Color.White);
        // The banner spans heights 3.0 to 3.8: the van's sign, ending near 1.68, passes below it,
        // and the camera at 4.2 passes above.
        AgencyDecor.Part(r, PrimitiveType.Cube, "Arch Banner", new Vector3(0f, 3.4f, GoalZ), new Vector3(8.4f, 0.8f, 0.1f), b.Brief.Accent);
        // Set 0.06 toward the start so that it lies in front of the banner's face, on the side the
        // van comes from.
        AgencyDecor.Part(r, PrimitiveType.Cube, "Arch Stripe", new Vector3(0f, 3.4f, GoalZ - 0.06f), new Vector3(7.6f, 0.24f, 0.02f), Color.White);
        // Fourteen squares of 0.6 make 8.4, the asphalt's full width; the first centre at -3.9
        // puts the outer edge at -4.2. The two rows lie on either side of GoalZ.
        for (int i = 0; i < 14; i++)
            for (int j = 0; j < 2; j++)
                AgencyDecor.Part(r, PrimitiveType.Cube, "Finish Check", new Vector3(-3.9f + i * 0.6f, 0.006f, GoalZ - 0.3f + j * 0.6f),
                    new Vector3(0.6f, 0.01f, 0.6f), (i + j) % 2 == 0 ? AgencyArt.Ink : Color.White);

        // The client's corner shop past the line, its parking bay and a big product sign.
        var corner = AgencyProps.Group(r, "Corner Shop", new Vector3(7.6f, 0f, GoalZ + 11f));
        AgencyDecor.Part(corner.Transform, PrimitiveType.Cube, "Walls", new Vector3(0f, 1.6f, 0f), new Vector3(3.4f, 3.2f, 6f), Color.White);
        AgencyDecor.Part(corner.Transform, PrimitiveType.Cube, "Awning", new Vector3(-1.9f, 2.2f, 0f), new Vector3(0.6f, 0.1f, 5f), b.Brief.Accent);
        AgencyDecor.Part(corner.Transform, PrimitiveType.Cube, "Sign", new Vector3(-0.4f, 4.2f, 0f), new Vector3(0.2f, 1.6f, 4.4f), b.Brief.Accent);
        var signProduct = AgencyProps.Group(corner.Transform, "Product Spot", new Vector3(-0.7f, 4.2f, 0f));
        signProduct.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        AgencyDecor.StripColliders(AgencyProps.Product(signProduct.Transform, b.Brief.Shape, b.Brief.ProductColor));
        // The lines fall at x = 2.6 and 4.2, leaving the van, 1 wide, about 0.3 on each side when
        // it stands on ParkingSpot.
        for (int side = -1; side <= 1; side += 2)
            AgencyDecor.Part(r, PrimitiveType.Cube, "Bay Line", new Vector3(ParkingSpot.X + 0.8f * side, 0.006f, ParkingSpot.Z), new Vector3(0.08f, 0.01f, 2.6f),
                AgencyArt.Yellow);

        // The sky at the end of the avenue.
        AgencyDecor.Part(r, PrimitiveType.Cube, "Sky", new Vector3(0f, 10f, RoadEnd + 10f), new Vector3(60f, 30f, 0.2f), AgencyArt.Hex(0xBDE0FE));
        // One unit nearer than the sky, so the hills cover its lower part.
        AgencyDecor.Part(r, PrimitiveType.Cube, "Hills", new Vector3(0f, 0.5f, RoadEnd + 9f), new Vector3(60f, 3f, 0.2f), AgencyArt.Hex(0x74C69D));
    }
}

/// <summary>Sets a gameplay behaviour up while this object is on (a minigame's input source that runs with its
/// stage, outside the level's gameplay behaviours) and stops it when it goes off.</summary>
public sealed class AgencyStageGameplay : Behaviour
{
    /// <summary>
    /// May be null: OnEnable can run while the component is being added, before the caller has
    /// assigned this field, and both handlers then do nothing.
    /// </summary>
    public GameplayBehaviourBase? Behaviour;

    protected override void OnEnable()
    {
        // Runs on every switch-on, so the input source is set up afresh each time the panel
        // returns.
        if (Behaviour != null && Behaviour.IsAlive) Behaviour.Setup();
    }

    protected override void OnDisable()
    {
        // When the whole stage is torn down the source may be destroyed before this handler runs,
        // so it is checked for being alive first.
        if (Behaviour != null && Behaviour.IsAlive) Behaviour.Stop();
    }
}
