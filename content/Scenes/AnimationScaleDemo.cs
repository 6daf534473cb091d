using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Runs the animation-and-scale demo: pops the gem when it is clicked and shows the camera timeline's
/// state.</summary>
public sealed class AnimationScaleDemo : Behaviour
{
    public Camera? Camera;
    public DirectionalWaveAnimationController? Wave;
    public CustomScaleTween? Pop;
    /// <summary>The object whose collider a click must hit to pop the gem.</summary>
    public SceneObject? PopStone;
    public AnimationScaleTurret? Turret;
    public AnimationScaleSpill? Spill;
    public Text? CameraLabel;
    public Text? SpillLabel;

    protected override void Start() => CameraStopped();

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || !Alive(Camera) || !Alive(Pop)) return;
        var ray = Camera!.ScreenPointToRay(Input.MousePosition);
        if (Physics.Raycast(ray, out var hit, 100f) && hit.Collider.SceneObject == PopStone) Pop!.Tween();
    }

    public void CameraPlayed()
    {
        if (CameraLabel != null) CameraLabel.Text = "Camera timeline: playing";
    }

    public void CameraStopped()
    {
        if (CameraLabel != null) CameraLabel.Text = "Camera timeline: stopped (T plays it)";
    }
}

/// <summary>Turns the turret's head by the left and right arrow keys.</summary>
public sealed class AnimationScaleTurret : Behaviour
{
    public Transform? Head;
    /// <summary>Degrees per second.</summary>
    public float TurnSpeed = 80f;

    protected override void Update()
    {
        if (!Alive(Head)) return;
        float turn = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        if (turn != 0f) Head!.Rotation = Rotations.Euler(0f, turn * TurnSpeed * Time.DeltaTime, 0f) * Head.Rotation;
    }
}

/// <summary>Feeds the spill the ground points under the dragged pointer that lie on its bed, and grows the badge
/// once the bed is covered.</summary>
public sealed class AnimationScaleSpill : Behaviour
{
    public RectangleSpreadingController? Spread;
    public GameplayBehaviourInputManagerDraggable? Drag;
    public TargetScaleAnimation? Badge;
    public Vector3 BadgeScale = new(0.45f);
    /// <summary>How far off the bed a point is still taken (world units).</summary>
    public float Margin = 0.25f;

    private int _shownPercent = -1;

    public bool IsCovered { get; private set; }

    protected override void Start()
    {
        if (!Alive(Spread)) return;
        Spread!.OnLimitsReached.AddListener(Covered);
        if (Alive(Drag))
        {
            Drag!.OnDragPressed.AddListener(Feed);
            Drag.OnDragChangedNewPosition.AddListener(Feed);
        }
        Spread.UpdateSpreading(Spread.CenterPosition);
        ShowCoverage();
    }

    protected override void OnDestroy()
    {
        if (Alive(Spread)) Spread!.OnLimitsReached.RemoveListener(Covered);
        if (!Alive(Drag)) return;
        Drag!.OnDragPressed.RemoveListener(Feed);
        Drag.OnDragChangedNewPosition.RemoveListener(Feed);
    }

    private void Feed(Vector3 screen)
    {
        var camera = CameraManager.Instance?.Camera;
        if (!Alive(camera) || !Alive(Spread)) return;
        var ray = camera!.ScreenPointToRay(screen);
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        if (!ground.Raycast(ray, out float distance)) return;
        var point = ray.Origin + ray.Direction * distance;
        var s = Spread!;
        if (point.X < s.SizeLimitsRuntimeX.X - Margin || point.X > s.SizeLimitsRuntimeX.Y + Margin
            || point.Z < s.SizeLimitsRuntimeZ.X - Margin || point.Z > s.SizeLimitsRuntimeZ.Y + Margin) return;
        s.UpdateSpreading(point);
        ShowCoverage();
    }

    private void Covered()
    {
        if (IsCovered) return;
        IsCovered = true;
        if (Alive(Badge)) Badge!.TargetScale = BadgeScale;
        ShowCoverage();
    }

    /// <summary>The covered share of the bed, 0 to 1.</summary>
    public float Coverage
    {
        get
        {
            if (!Alive(Spread) || !(Spread!.FinalSurface > 0f)) return 0f;
            var size = Spread.MaxReachedSizeRightTop - Spread.MinReachedSizeLeftBottom;
            return Mathx.Clamp01(size.X * size.Z / Spread.FinalSurface);
        }
    }

    private void ShowCoverage()
    {
        int percent = (int)MathF.Floor(Coverage * 100f + 0.5f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        var demo = FindObjectOfType<AnimationScaleDemo>();
        if (demo?.SpillLabel == null) return;
        demo.SpillLabel.Text = IsCovered ? "Spill: the whole bed is covered" : "Spill: " + percent.ToString(CultureInfo.InvariantCulture) + "% covered";
    }
}

/// <summary>Plays the demo by itself: the hero moves, the turret turns, the spill is dragged to half its bed, the
/// wave crosses the cubes, the gem pops, the camera flies, and at last the spill covers its bed.</summary>
public sealed class AnimationScaleAutoplay : Behaviour
{
    public AnimationScaleDemo? Demo;
    private readonly ScriptedInputSource _input = new();

    protected override void Start()
    {
        var camera = Demo?.Camera;
        if (camera == null) return;
        Runtime.Require().Input.Source = _input;
        var s = _input;
        s.Click(Centre("Move Button"), delay: 10);
        s.Press(KeyCode.RightArrow, 20).Release(KeyCode.RightArrow, 56);

        // Half the bed: from the middle out toward the right-far corner, then back toward the near side.
        var c = AnimationScaleScene.SpillCentre;
        var l = AnimationScaleScene.SpillLimits;
        var path = new[] { c, c + new Vector3(0.55f * l.X, 0f, 0.4f * l.Y), c + new Vector3(-0.35f * l.X, 0f, -0.4f * l.Y) };
        int frame = 60;
        s.MoveTo(SceneKit.ScreenPoint(camera, path[0]), frame).PressButton(0, frame);
        for (int leg = 1; leg < path.Length; leg++)
            for (int i = 1; i <= 40; i++)
                s.MoveTo(SceneKit.ScreenPoint(camera, Vector3.Lerp(path[leg - 1], path[leg], i / 40f)), ++frame);
        s.ReleaseButton(0, ++frame);

        s.Tap(KeyCode.Space, 170);
        s.Click(SceneKit.ScreenPoint(camera, Demo!.Pop!.Transform.Position), delay: 226);
        s.Tap(KeyCode.T, 300);

        // After the flight: the rest of the bed.
        frame = 620;
        var corners = new[] { c + new Vector3(-1.2f * l.X, 0f, -1.2f * l.Y), c + new Vector3(1.2f * l.X, 0f, 1.2f * l.Y) };
        foreach (var corner in corners)
        {
            s.MoveTo(SceneKit.ScreenPoint(camera, c), frame).PressButton(0, frame);
            for (int i = 1; i <= 20; i++) s.MoveTo(SceneKit.ScreenPoint(camera, Vector3.Lerp(c, corner, i / 20f)), frame + i);
            s.ReleaseButton(0, frame + 21);
            frame += 30;
        }
    }

    private static Vector2 Centre(string name)
    {
        var rt = (RectTransform)SceneObject.Find(name)!.Transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) / 2f, (bl.Y + tr.Y) / 2f);
    }
}
