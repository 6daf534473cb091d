using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Finds free, grounded points just outside the camera's view on the ground plane y = 0, one per
/// pass, and announces them; listeners create the objects.</summary>
public class SpawnOutOfScreenController : Behaviour
{
    internal const string SpawnRoutine = "SpawnCRT";

    /// <summary>None: the main camera, looked up and stored on first use.</summary>
    public Camera? Camera;
    public bool AlwaysDrawGizmos = true;
    public Color GizmoColor = Color.Red;
    public int SpawnAttemptPositionCount = 5;
    public float SpawnDelayTime = 0.5f;
    public bool CanSpawn = true;
    public LayerMask SpawnCheckLayerMask = Physics.AllLayers;
    public float SpawnCheckRadius = 0.4f;
    public float SpawnCheckUpOffset = 0.1f;
    public float SpawnCheckGroundedOffset = 2f;
    public float SpawnCheckEdgeDistance = 0.5f;

    internal readonly Collider[] _spawnCheckAllocCollider = new Collider[1];
    internal readonly RaycastHit[] _spawnCheckAllocRaycastHit = new RaycastHit[1];

    public readonly SafeEvent<Vector3> OnSpawnPositionReady = new();

    private readonly WaitForSeconds _wait = new(0f);
    private readonly Vector3[] _ground = new Vector3[4];
    private readonly bool[] _hasGround = new bool[4];
    // The debug drawing's own corners, so drawing never touches what a spawn pass reads.
    private readonly Vector3[] _gizmoGround = new Vector3[4];
    private readonly bool[] _gizmoHasGround = new bool[4];
    private bool _loggedNoCamera;

    public void StartSpawning()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartCoroutine(SpawnRoutine, SpawnCRT());
    }

    public void StopSpawning() => StopCoroutine(SpawnRoutine);

    // The running game has no selection: the lines show only while the debug overlay is on.
    protected override void LateUpdate()
    {
        if (AlwaysDrawGizmos && DebugDraw.OverlayVisible) DrawGizmos();
    }

    private IEnumerator SpawnCRT()
    {
        while (true)
        {
            _wait.Seconds = SpawnDelayTime;
            yield return _wait;
            SpawnPass();
        }
    }

    /// <summary>One pass: up to <see cref="SpawnAttemptPositionCount"/> candidates; the first that passes
    /// the free-space and ground tests is announced.</summary>
    internal void SpawnPass()
    {
        if (!CanSpawn) return;
        if (!UpdateGroundCorners()) return;
        for (int attempt = 0; attempt < SpawnAttemptPositionCount; attempt++)
        {
            int j = Rng.Range(0, 4);
            int k = (j + 1) % 4;
            if (!_hasGround[j] || !_hasGround[k]) continue;
            var a = _ground[j];
            var edge = _ground[k] - a;
            var normal = Mathx.NormalizeSafe(new Vector3(-edge.Z, 0f, edge.X));
            var candidate = a + edge * Rng.Value + normal * SpawnCheckEdgeDistance;
            var test = candidate + Vector3.UnitY * (SpawnCheckUpOffset + SpawnCheckRadius);
            if (IsFree(test) && IsGrounded(test))
            {
                OnSpawnPositionReady.Invoke(test);
                return;
            }
        }
    }

    private bool IsFree(Vector3 point) =>
        Physics.OverlapSphereNonAlloc(point, SpawnCheckRadius, _spawnCheckAllocCollider, SpawnCheckLayerMask, QueryTriggerInteraction.Ignore) == 0;

    private bool IsGrounded(Vector3 point) =>
        Physics.RaycastNonAlloc(point, -Vector3.UnitY, _spawnCheckAllocRaycastHit, SpawnCheckGroundedOffset, SpawnCheckLayerMask, QueryTriggerInteraction.Ignore) > 0;

    private Camera? ResolveCamera()
    {
        if (!EngineObject.Alive(Camera)) Camera = Camera.Main;
        if (Camera == null && !_loggedNoCamera)
        {
            _loggedNoCamera = true;
            Log.Error("SpawnOutOfScreenController - no camera and no main camera", this);
        }
        return Camera;
    }

    // The ground points of the rays through the screen corners (0, 0), (0, h), (w, h), (w, 0); a ray
    // parallel to the ground has none.
    private bool UpdateGroundCorners()
    {
        var cam = ResolveCamera();
        if (cam == null) return false;
        GroundCorners(cam, _ground, _hasGround);
        return true;
    }

    private static void GroundCorners(Camera cam, Vector3[] ground, bool[] hasGround)
    {
        float w = Screen.Width, h = Screen.Height;
        GroundPoint(cam, 0f, 0f, out ground[0], out hasGround[0]);
        GroundPoint(cam, 0f, h, out ground[1], out hasGround[1]);
        GroundPoint(cam, w, h, out ground[2], out hasGround[2]);
        GroundPoint(cam, w, 0f, out ground[3], out hasGround[3]);
    }

    private static void GroundPoint(Camera cam, float x, float y, out Vector3 ground, out bool hasGround)
    {
        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0f));
        var p = ray.Origin - ray.Direction * (ray.Origin.Y / ray.Direction.Y);
        hasGround = ray.Direction.Y != 0f && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
        ground = hasGround ? p : Vector3.Zero;
    }

    /// <summary>Lines from each corner ray's origin to its ground point and between consecutive ground points.</summary>
    public void DrawGizmos()
    {
        var cam = EngineObject.Alive(Camera) ? Camera : Camera.Main;
        if (cam == null) return;
        GroundCorners(cam, _gizmoGround, _gizmoHasGround);
        float w = Screen.Width, h = Screen.Height;
        var previousColor = Gizmos.Color;
        Gizmos.Color = GizmoColor;
        for (int i = 0; i < 4; i++)
        {
            if (!_gizmoHasGround[i]) continue;
            var origin = cam.ScreenPointToRay(new Vector3(i < 2 ? 0f : w, i is 1 or 2 ? h : 0f, 0f)).Origin;
            Gizmos.DrawLine(origin, _gizmoGround[i]);
            int k = (i + 1) % 4;
            if (_gizmoHasGround[k]) Gizmos.DrawLine(_gizmoGround[i], _gizmoGround[k]);
        }
        Gizmos.Color = previousColor;
    }
}
