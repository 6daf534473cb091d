using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The penalty kick job: in front of the studio's back wall (its lamps stand in as floodlights), the player
/// fixes the aim across the goal and then the height with two taps, against a swaying keeper; five goals win.</summary>
public static class AgencyPenaltyGame
{
    // The kicks fly to world positions (the goal spans x -2.4..2.4 and y 0..1.6 on the line z = 3), so the pitch is
    // laid over the studio at the world's origin, in front of its back wall.
    private const float GoalLineZ = 3f;
    private const float BallRadius = 0.18f;
    private static readonly Vector2 GoalHalfWidthAndHeight = new(2.4f, 1.6f);

    public static AgencyMinigameJob Job => new("penalty",
        new AgencyBrief("KICK SNEAKERS", "Goalstar", "sneaker", AgencyArt.Hex(0x06D6A0), AgencyArt.Green, new[]
        {
            ("Show the sneakers on the pitch", RequirementStageType.EndScoring),
            ("Score five penalty goals", RequirementStageType.SoccerPlayer),
            ("Make them look fast", RequirementStageType.EndScoring),
            ("Keep it sporty", RequirementStageType.EndScoring),
        }),
        RequirementStageType.SoccerPlayer, "SCORE GOALS!", "Tap to aim, tap again to shoot", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Pitch", Vector3.Zero);
        var r = room.Transform;
        Pitch(b, r);

        var gameObject = AgencyProps.Group(r, "Penalty", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomSoccerPlayerController>();
        game._goalCount = 5;
        game._aimValue1Speed = 0.55f;
        game._aimValue2Speed = 0.5f;
        game._ballRootTransform = AgencyProps.Group(r, "Penalty Spot", new Vector3(0f, BallRadius, -5f)).Transform;
        game._ballTemplate = Ball();
        game._xyRange = GoalHalfWidthAndHeight;
        game._zDistanceInGoal = GoalLineZ;
        game._zDistanceOutsideGoal = 3.27f; // wide or over the bar, against the wall behind the net
        game._travelTimeInGoal = 1.1f;
        game._travelTimeOutsideGoal = 1.4f;
        game._delayBetweenShooting = 0.8f;
        game._xCurveInGoal = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        game._xCurveOutsideGoal = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Up fast, then easing onto the target height.
        game._yCurveInGoal = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));
        game._yCurveOutsideGoal = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomSoccerPlayerView>();
        view._controller = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._goalText = b.Hud.Count;
        (view._slider1, view._slider1Object) = Meter(b, "Aim Meter", "AIM", horizontal: true, game._horizontalRedZonePercentage);
        (view._slider2, view._slider2Object) = Meter(b, "Height Meter", "HEIGHT", horizontal: false, 1f - game._verticalRedZonePercentage);

        var spot = AgencyJobKit.CameraSpot(b.Rooms, new Vector3(0f, 1.8f, -9.4f), new Vector3(0f, 1.05f, GoalLineZ));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // A meter: a track with its red zones (both ends across, the top upright), a white knob and a caption.
    private static (Slider, SceneObject) Meter(AgencyMinigameBuild b, string name, string caption, bool horizontal, float redZone)
    {
        var art = b.Kit.Art;
        float x = horizontal ? 110 : 900, y = horizontal ? 110 : 480, w = horizontal ? 860 : 84, h = horizontal ? 84 : 620;
        var holder = UiKit.Node(b.Hud.Panel, name);
        UiKit.Place(holder, x, y, w, h);
        var shade = UiKit.ImageAt(holder, "Shade", -14, -14, w + 28, h + 28, art.Rounded, AgencyArt.CardShade);
        shade.RaycastTarget = false;
        UiKit.ImageAt(holder, "Track", 0, 0, w, h, art.Pill, AgencyArt.Hex(0xE6E3F5)).RaycastTarget = false;
        if (horizontal)
        {
            UiKit.ImageAt(holder, "Red Zone", 0, 0, w * redZone, h, art.Pill, AgencyArt.Red).RaycastTarget = false;
            UiKit.ImageAt(holder, "Red Zone", w * (1f - redZone), 0, w * redZone, h, art.Pill, AgencyArt.Red).RaycastTarget = false;
            UiKit.ImageAt(holder, "Target", w * 0.4f, 0, w * 0.2f, h, null, AgencyArt.Hex(0x3DDC84, 0.45f)).RaycastTarget = false;
        }
        else
        {
            UiKit.ImageAt(holder, "Red Zone", 0, h * (1f - redZone), w, h * redZone, art.Pill, AgencyArt.Red).RaycastTarget = false;
        }
        var area = UiKit.Node(holder, "Knob Area");
        UiKit.Place(area, 0, 0, w, h);
        var knob = UiKit.ImageAt(area, "Knob", 0, 0, 0, 0, art.Pill, Color.White);
        knob.RaycastTarget = false;
        knob.RectTransform.SizeDelta = horizontal ? new Vector2(38f, 26f) : new Vector2(26f, 38f);
        knob.SceneObject.AddComponent<Outline>().EffectColor = AgencyArt.Ink;
        var slider = holder.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectionTransition.None;
        slider.Direction = horizontal ? Slider.SliderDirection.LeftToRight : Slider.SliderDirection.BottomToTop;
        slider.HandleRect = knob.RectTransform;
        slider.Value = 0.5f;
        var label = horizontal
            ? UiKit.RichLabelAt(holder, "<b>" + caption + "</b>", 44, TextAnchor.MiddleCenter, Color.White, 0, h + 10, w, 60, "Caption")
            : UiKit.RichLabelAt(holder, "<b>" + caption + "</b>", 40, TextAnchor.MiddleCenter, Color.White, -80, -70, w + 160, 60, "Caption");
        label.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -4f);
        holder.SceneObject.SetActive(false);
        return (slider, holder.SceneObject);
    }

    // The ball: white with dark patches; once a shot has landed it drops to the grass.
    private static SceneObject Ball()
    {
        var ball = new SceneObject("Ball");
        var body = AgencyProps.Part(ball.Transform, PrimitiveType.Sphere, "Leather", Vector3.Zero, new Vector3(2f * BallRadius, 2f * BallRadius, 2f * BallRadius), Color.White);
        Vector3[] patches = { new(0f, 0f, -1f), new(0.8f, 0.3f, -0.5f), new(-0.8f, 0.3f, -0.5f), new(0f, 0.9f, -0.3f), new(0.3f, -0.8f, -0.5f) };
        foreach (var d in patches)
        {
            var n = Vector3.Normalize(d);
            AgencyProps.Part(body.Transform, PrimitiveType.Sphere, "Patch", n * 0.45f, new Vector3(0.28f, 0.28f, 0.28f), AgencyArt.Ink);
        }
        var drop = ball.AddComponent<AgencyBallDrop>();
        drop.RestHeight = BallRadius;
        drop.KeepAbove = 1.9f; // a kick over the bar ends in the crowd on the wall and stays there
        return ball;
    }

    // The pitch over the studio floor: grass with stripes and lines, the goal with its net, the keeper, the product
    // by the penalty spot, a crowd banner and advertising boards on the wall.
    private static void Pitch(AgencyMinigameBuild b, Transform r)
    {
        var grass = AgencyArt.Hex(0x52B788);
        AgencyProps.Part(r, PrimitiveType.Cube, "Grass", new Vector3(0f, 0.01f, -3.1f), new Vector3(16f, 0.02f, 13f), grass);
        for (int i = 0; i < 6; i += 2)
            AgencyProps.Part(r, PrimitiveType.Cube, "Grass Stripe", new Vector3(0f, 0.022f, 2.2f - i * 1.9f - 0.95f), new Vector3(16f, 0.005f, 1.9f),
                AgencyArt.Hex(0x74C69D));
        var line = Color.White;
        AgencyProps.Part(r, PrimitiveType.Cube, "Goal Line", new Vector3(0f, 0.03f, GoalLineZ), new Vector3(16f, 0.01f, 0.08f), line);
        AgencyProps.Part(r, PrimitiveType.Cube, "Box Front", new Vector3(0f, 0.03f, -1.4f), new Vector3(7.6f, 0.01f, 0.08f), line);
        for (int side = -1; side <= 1; side += 2)
            AgencyProps.Part(r, PrimitiveType.Cube, "Box Side", new Vector3(3.8f * side, 0.03f, 0.8f), new Vector3(0.08f, 0.01f, 4.4f), line);
        AgencyProps.Part(r, PrimitiveType.Cylinder, "Penalty Mark", new Vector3(0f, 0.03f, -5f), new Vector3(0.3f, 0.01f, 0.3f), line);

        var goal = AgencyProps.Group(r, "Goal", new Vector3(0f, 0f, GoalLineZ));
        float half = GoalHalfWidthAndHeight.X + 0.1f, top = GoalHalfWidthAndHeight.Y + 0.1f;
        for (int side = -1; side <= 1; side += 2)
            AgencyProps.Part(goal.Transform, PrimitiveType.Cylinder, "Post", new Vector3(half * side, top * 0.5f, 0f), new Vector3(0.14f, top * 0.5f, 0.14f), line);
        AgencyProps.Part(goal.Transform, PrimitiveType.Cylinder, "Crossbar", new Vector3(0f, top, 0f), new Vector3(0.14f, half, 0.14f), line,
            new Vector3(0f, 0f, 90f));
        var net = AgencyArt.Hex(0xFFFFFF, 0.85f);
        for (int i = -6; i <= 6; i++)
            AgencyProps.Part(goal.Transform, PrimitiveType.Cube, "Net", new Vector3(i * half / 6f, top * 0.5f, 0.1f), new Vector3(0.025f, top, 0.025f), net);
        for (int j = 0; j <= 4; j++)
            AgencyProps.Part(goal.Transform, PrimitiveType.Cube, "Net", new Vector3(0f, j * top / 4f, 0.1f), new Vector3(2f * half, 0.025f, 0.025f), net);

        var keeper = b.Kit.Mannequin(r, "Keeper", AgencyArt.Orange, new Vector3(0f, 0f, GoalLineZ - 0.3f), 180f, "Pose_ArmsUp");
        var sway = keeper.AddComponent<SineAxisPosition>();
        sway.EditorReset();
        sway.MinOffset = -1.1f;
        sway.MaxOffset = 1.1f;
        sway.Period = 0.35f;
        var boots = AgencyProps.Group(r, "Product Spot", new Vector3(-0.9f, 0.35f, -4.6f));
        boots.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        AgencyProps.Product(boots.Transform, b.Brief.Shape, b.Brief.ProductColor);

        // On the studio's back wall: advertising boards along the bottom and a crowd banner above the goal.
        for (int i = -3; i <= 3; i++)
            AgencyProps.Part(r, PrimitiveType.Cube, "Ad Board", new Vector3(i * 2.3f, 0.4f, 3.43f), new Vector3(2.2f, 0.8f, 0.02f),
                i % 2 == 0 ? b.Brief.Accent : Color.White);
        Color[] fans = { AgencyArt.Pink, AgencyArt.Yellow, AgencyArt.Blue, AgencyArt.Lime, AgencyArt.Purple, AgencyArt.Orange };
        for (int row = 0; row < 4; row++)
        {
            AgencyProps.Part(r, PrimitiveType.Cube, "Stand", new Vector3(0f, 2.1f + row * 0.85f, 3.44f), new Vector3(16f, 0.5f, 0.02f), AgencyArt.Hex(0x5A4A80));
            for (int i = 0; i < 22; i++)
            {
                float fx = -7.6f + i * 0.72f + (row % 2) * 0.36f;
                AgencyProps.Part(r, PrimitiveType.Cylinder, "Fan", new Vector3(fx, 2.45f + row * 0.85f, 3.42f), new Vector3(0.34f, 0.01f, 0.34f),
                    fans[(i * 7 + row * 3) % fans.Length], new Vector3(90f, 0f, 0f));
            }
        }
    }
}

/// <summary>A ball that has come to rest in the air (a kick that landed) falls to the ground and stays there, unless
/// it came to rest above <see cref="KeepAbove"/>.</summary>
public sealed class AgencyBallDrop : Behaviour
{
    public float RestHeight = 0.18f;
    public float KeepAbove = float.MaxValue;
    private Vector3 _last;
    private int _stillFrames;
    private bool _falling;
    private float _fallSpeed;

    protected override void Start() => _last = Transform.Position;

    protected override void Update()
    {
        var p = Transform.Position;
        if (!_falling)
        {
            // Moved by the kick this frame (beyond the rounding of reading a parented position back).
            if (Vector3.DistanceSquared(p, _last) > 1e-8f)
            {
                _last = p;
                _stillFrames = 0;
                return;
            }
            if (p.Y <= RestHeight + 1e-3f || ++_stillFrames < 2) return;
            if (p.Y > KeepAbove)
            {
                Enabled = false;
                return;
            }
            _falling = true;
        }
        _fallSpeed += 9f * Time.DeltaTime;
        p.Y = MathF.Max(RestHeight, p.Y - _fallSpeed * Time.DeltaTime);
        Transform.Position = p;
        _last = p;
        if (p.Y <= RestHeight) Enabled = false;
    }
}
