using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>Runs the procedural-meshes scene: regenerates the gallery on +/−, pulls the clay's rings in under a
/// dragged pointer and scores it against the target profile, turns the lathe, drifts the wobble's noise and
/// changes its depth, drags the ball that dents the sphere and restores the sphere on R.</summary>
public sealed class ProceduralMeshesDriver : Behaviour
{
    public const float SpanStep = 30f;
    public const float MinSpan = 30f;
    public const float MaxSpan = 360f;
    public const int RingStep = 3;
    public const int MinRingPoints = 3;
    public const int MaxRingPoints = 48;
    public const float LatheSpeed = 40f;          // degrees per second
    public const float PullSpeed = 0.9f;          // units of radius per second under the pointer
    public const int BrushRings = 7;              // rings each side of the pointer that are pulled too
    public const float MinClayRadius = 0.2f;
    public const float DepthSpeed = 0.5f;         // per second while Up/Down are held
    public const float MaxDepth = 1.2f;
    public const float BallPickPixels = 70f;
    /// <summary>How deep the ball presses into the sphere's surface under the pointer.</summary>
    public const float DentDepth = 0.3f;
    public static readonly Vector3 BallHome = new(ProceduralMeshesScene.DentCentre.X + 1.5f, ProceduralMeshesScene.DentCentre.Y - 0.55f, ProceduralMeshesScene.DentCentre.Z + 0.95f);
    /// <summary>Off the sphere the ball moves in this horizontal plane.</summary>
    public static readonly float BallPlaneY = BallHome.Y;

    /// <summary>The profile the clay is scored against (0 at the headstock end, 1 at the tail).</summary>
    public static readonly AnimationCurve TargetCurve = new(
        new Keyframe(0f, 0.95f), new Keyframe(0.28f, 0.5f), new Keyframe(0.62f, 0.9f), new Keyframe(1f, 0.55f));
    public static readonly AnimationCurve FlatCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public Camera? Camera;
    public GenerateArcModel? Arc;
    public GenerateArcModel2? Arc2;
    public GenerateRingModel? Ring;
    public MeshFilter? RingInside;
    public GenerateCylinderSliceMesh? Wedge;
    public GenerateFloorWithHoleMesh? Floor;
    public GenerateMeshFromPoints? Typed;
    public CylinderMeshGeneratorMono? Clay;
    /// <summary>The small piece showing the target shape.</summary>
    public CylinderMeshGeneratorMono? Target;
    public Mesh3DNoise? Noise;
    public Transform? NoiseDrift;
    public DeformMeshInsideSphereController? Dent;
    public Transform? Ball;
    public Text? GalleryStatus;
    public Text? ClayStatus;
    public Text? NoiseStatus;

    /// <summary>The arcs' and the wedge's span in degrees.</summary>
    public float Span { get; private set; } = 240f;
    public int RingPoints { get; private set; } = 12;
    /// <summary>0 while nothing matches the target, 100 when the clay lies on it.</summary>
    public float Score { get; private set; }
    public float Distance { get; private set; }
    /// <summary>The curve C lays next: 0 the target, 1 flat.</summary>
    public int NextCurve { get; private set; }
    public bool DraggingBall => _drag == DragKind.Ball;
    public bool PullingClay => _drag == DragKind.Clay;

    private enum DragKind { None, Clay, Ball }

    private DragKind _drag;
    private float[] _radii = Array.Empty<float>();
    private float _startDistance;
    private bool _clayStatusStale = true;
    private float _shownDepth = -1f;
    private Mesh? _ringInsideMesh;

    protected override void Start()
    {
        RegenerateGallery();
        Floor?.Generate();
        Typed?.Generate();
        if (Clay != null)
        {
            Clay.GenerateMesh();
            _radii = new float[Clay.GeneratedRingSteps + 1];
            for (int i = 0; i < _radii.Length; i++) _radii[i] = Clay.Radius;
            Clay.CalculateTargetVerticesFromCurve(TargetCurve);
            _startDistance = Clay.GetCurrentTargetDistance();
            RefreshScore();
        }
        if (Target != null)
        {
            Target.GenerateMesh();
            Target.ApplyCurveToEntireMesh(TargetCurve);
        }
        ShowGalleryStatus();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) ChangeGallery(+1);
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) ChangeGallery(-1);
        if (Input.GetKeyDown(KeyCode.C)) ApplyNextCurve();
        if (Input.GetKeyDown(KeyCode.R)) Dent?.ResetDeform();
        if (Noise != null)
        {
            if (Input.GetKey(KeyCode.UpArrow)) Noise.Depth = MathF.Min(MaxDepth, Noise.Depth + DepthSpeed * dt);
            if (Input.GetKey(KeyCode.DownArrow)) Noise.Depth = MathF.Max(0f, Noise.Depth - DepthSpeed * dt);
        }
        Pointer(dt);
        Turn(dt);
        ShowStatus();
    }

    // ---------------------------------------------------------------- the gallery

    public void ChangeGallery(int direction)
    {
        Span = Mathx.Clamp(Span + direction * SpanStep, MinSpan, MaxSpan);
        RingPoints = Math.Clamp(RingPoints + direction * RingStep, MinRingPoints, MaxRingPoints);
        RegenerateGallery();
        ShowGalleryStatus();
    }

    private void RegenerateGallery()
    {
        if (Arc != null)
        {
            // The opening faces the front, so the caption shows through it.
            Arc.StartAngle = 90f - Span * 0.5f;
            Arc.EndAngle = 90f + Span * 0.5f;
            Arc.Generate();
        }
        if (Arc2 != null)
        {
            Arc2.StartAngle = 90f - Span * 0.5f;
            Arc2.EndAngle = 90f + Span * 0.5f;
            Arc2.Generate();
        }
        if (Wedge != null) Wedge.GenerateMyMesh(Wedge.TestRadius, Wedge.TestHeight, Span);
        if (Ring != null)
        {
            Ring.RadialCount = RingPoints + 1; // a closed loop of RingPoints sides: the last column repeats the first
            Ring.Generate();
            TurnInsideOut();
        }
    }

    // The ring's inside: its mesh with every triangle turned over and the normals flipped.
    private void TurnInsideOut()
    {
        if (RingInside == null || Ring?.MeshFilter?.SharedMesh is not { } outside) return;
        if (_ringInsideMesh != null) EngineObject.Destroy(_ringInsideMesh);
        var inside = outside.Copy();
        inside.Name = "Ring Inside";
        var tris = inside.GetTriangles(0);
        for (int t = 0; t < tris.Length; t += 3) (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
        inside.SetTriangles(tris, 0);
        var normals = inside.Normals;
        for (int i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        inside.SetNormals(normals);
        RingInside.SharedMesh = _ringInsideMesh = inside;
    }

    private void ShowGalleryStatus()
    {
        if (GalleryStatus == null) return;
        GalleryStatus.Text = "arcs and wedge " + Span.ToString("0", CultureInfo.InvariantCulture) + "\u00B0    ring "
            + RingPoints.ToString(CultureInfo.InvariantCulture) + " sides";
    }

    // ---------------------------------------------------------------- the pointer: clay and ball

    private void Pointer(float dt)
    {
        if (Camera == null) return;
        var screen = Input.MousePosition;
        if (Input.GetMouseButtonDown(0)) _drag = Pick(new Vector2(screen.X, screen.Y));
        if (_drag == DragKind.None) return;
        if (!Input.GetMouseButton(0))
        {
            _drag = DragKind.None;
            return;
        }
        var ray = Camera.ScreenPointToRay(screen);
        if (_drag == DragKind.Clay)
        {
            if (ClayHit(ray, out float x)) Pull(x, dt);
        }
        else MoveBall(ray);
    }

    private DragKind Pick(Vector2 screen)
    {
        var ray = Camera!.ScreenPointToRay(screen);
        if (Ball != null)
        {
            var s = Camera.WorldToScreenPoint(Ball.Position);
            if (s.Z > 0f && Vector2.Distance(new Vector2(s.X, s.Y), screen) < BallPickPixels) return DragKind.Ball;
        }
        if (ClayHit(ray, out _)) return DragKind.Clay;
        if (Dent != null && HitSphere(ray, ProceduralMeshesScene.DentCentre, ProceduralMeshesScene.DentRadius + 0.3f, out _)) return DragKind.Ball;
        return DragKind.None;
    }

    // Where the pointer's ray crosses the horizontal plane through the clay's axis, when that is over the clay.
    private bool ClayHit(Ray ray, out float x)
    {
        x = 0f;
        if (Clay == null) return false;
        var axis = ProceduralMeshesScene.ClayCentre;
        if (!OnPlane(ray, axis.Y, out var p)) return false;
        x = p.X;
        return MathF.Abs(p.Z - axis.Z) < ProceduralMeshesScene.ClayRadius + 0.35f && MathF.Abs(p.X - axis.X) <= ProceduralMeshesScene.ClayLength * 0.5f;
    }

    // The nearer crossing of the ray with the sphere around centre, when there is one ahead.
    private static bool HitSphere(Ray ray, Vector3 centre, float radius, out Vector3 point)
    {
        point = default;
        var o = ray.Origin - centre;
        float b = Vector3.Dot(o, ray.Direction);
        float disc = b * b - (o.LengthSquared() - radius * radius);
        if (disc < 0f) return false;
        float along = -b - MathF.Sqrt(disc);
        if (along <= 0f) return false;
        point = ray.GetPoint(along);
        return true;
    }

    private static bool OnPlane(Ray ray, float y, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return false;
        float along = (y - ray.Origin.Y) / ray.Direction.Y;
        if (along <= 0f) return false;
        point = ray.GetPoint(along);
        return true;
    }

    /// <summary>Pulls the rings around world <paramref name="x"/> in, most at the pointer, less toward the brush's edges.</summary>
    public void Pull(float x, float dt)
    {
        if (Clay == null || _radii.Length == 0) return;
        int centre = Clay.GetRoundedRingIndexFromX(x);
        for (int k = -BrushRings; k <= BrushRings; k++)
        {
            int i = centre + k;
            if (i < 0 || i >= _radii.Length) continue;
            float w = k / (float)(BrushRings + 1);
            float falloff = 1f - w * w;
            _radii[i] = MathF.Max(MinClayRadius, _radii[i] - PullSpeed * dt * falloff);
            Clay.SetRingRadius(i, _radii[i]);
        }
        Clay.UpdateMesh();
        RefreshScore();
    }

    public void ApplyNextCurve()
    {
        if (Clay == null || _radii.Length == 0) return;
        var curve = NextCurve == 0 ? TargetCurve : FlatCurve;
        Clay.ApplyCurveToEntireMesh(curve);
        for (int i = 0; i < _radii.Length; i++) _radii[i] = Clay.Radius * curve.Evaluate(i / (float)(_radii.Length - 1));
        NextCurve = 1 - NextCurve;
        RefreshScore();
    }

    private void RefreshScore()
    {
        if (Clay == null) return;
        Distance = Clay.GetCurrentTargetDistance();
        Score = _startDistance > 0f ? Mathx.Clamp(100f * (1f - Distance / _startDistance), 0f, 100f) : 100f;
        _clayStatusStale = true;
    }

    /// <summary>Over the sphere the ball sits pressed <see cref="DentDepth"/> into the surface under the pointer;
    /// elsewhere it follows the pointer on its plane, within reach of the sphere.</summary>
    public void MoveBall(Ray ray)
    {
        if (Ball == null) return;
        var c = ProceduralMeshesScene.DentCentre;
        Vector3 at;
        if (HitSphere(ray, c, ProceduralMeshesScene.DentRadius + ProceduralMeshesScene.BallRadius - DentDepth, out var onSphere)) at = onSphere;
        else if (OnPlane(ray, BallPlaneY, out var p))
        {
            float reach = ProceduralMeshesScene.DentRadius + 1.4f;
            var flat = new Vector2(p.X - c.X, p.Z - c.Z);
            if (flat.Length() > reach) flat = flat / flat.Length() * reach;
            at = new Vector3(c.X + flat.X, BallPlaneY, c.Z + flat.Y);
        }
        else return;
        if (at == Ball.Position) return;
        Ball.Position = at;
        Dent?.Deform(at, ProceduralMeshesScene.BallRadius);
    }

    // ---------------------------------------------------------------- motion and status

    private void Turn(float dt)
    {
        if (Clay != null) Clay.Transform.Rotate(Vector3.UnitY, LatheSpeed * dt, Space.Self);
        if (NoiseDrift != null)
        {
            float t = Time.TimeSinceStart;
            NoiseDrift.Position = new Vector3(MathF.Sin(0.35f * t) * 4f, MathF.Cos(0.27f * t) * 3f, MathF.Sin(0.21f * t) * 5f);
        }
    }

    private void ShowStatus()
    {
        if (_clayStatusStale && ClayStatus != null)
        {
            _clayStatusStale = false;
            ClayStatus.Text = "clay score " + Score.ToString("0", CultureInfo.InvariantCulture) + "%    distance to target "
                + Distance.ToString("0.00", CultureInfo.InvariantCulture);
        }
        if (Noise != null && NoiseStatus != null)
        {
            float shown = MathF.Round(Noise.Depth * 100f) / 100f;
            if (shown != _shownDepth)
            {
                _shownDepth = shown;
                NoiseStatus.Text = "wobble depth " + shown.ToString("0.00", CultureInfo.InvariantCulture);
            }
        }
    }
}

/// <summary>
/// Plays the procedural-meshes scene by itself when PROCEDURAL_MESHES_DEMO is set: widens the gallery, pulls
/// the clay in along part of its length, drags the ball over the sphere and deepens the wobble. Not part of
/// the game: only the scene builder adds it, and only when asked.
/// </summary>
public sealed class ProceduralMeshesScriptedDemo : Behaviour
{
    public ProceduralMeshesDriver? Driver;

    private readonly ScriptedInputSource _script = new();

    protected override void Start()
    {
        ScriptedInputChain.Attach(_script);
        var cam = Driver?.Camera;
        if (cam == null) return;
        var clay = ProceduralMeshesScene.ClayCentre;
        _script.Tap(KeyCode.Equals, 8);
        _script.Drag(SceneKit.ScreenPoint(cam, clay + new Vector3(-2.6f, 0f, 0f)), SceneKit.ScreenPoint(cam, clay + new Vector3(-1.2f, 0f, 0f)), 40, 0, 15);
        _script.Drag(SceneKit.ScreenPoint(cam, clay + new Vector3(1.0f, 0f, 0f)), SceneKit.ScreenPoint(cam, clay + new Vector3(2.4f, 0f, 0f)), 30, 0, 65);
        var dent = ProceduralMeshesScene.DentCentre;
        _script.Drag(SceneKit.ScreenPoint(cam, ProceduralMeshesDriver.BallHome), SceneKit.ScreenPoint(cam, dent + new Vector3(0.7f, 0.9f, -0.6f)), 20, 0, 100);
        _script.Drag(SceneKit.ScreenPoint(cam, dent + new Vector3(0.7f, 0.9f, -0.6f)), SceneKit.ScreenPoint(cam, dent + new Vector3(-0.8f, 0.95f, -0.45f)), 40, 0, 124);
        _script.Press(KeyCode.UpArrow, 165).Release(KeyCode.UpArrow, 190);
    }
}
