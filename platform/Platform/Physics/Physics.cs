/*
 * Gives static access to the 3D physics of the current runtime. Settings and collision-ignore
 * pairs go to the runtime's physics module, while stepping, transform syncing and spatial queries
 * go to that module's main world. Ray overloads unpack into origin and direction, and optional
 * arguments supply the layer mask and trigger handling. Queries that return arrays, and the
 * overlap queries that fill a caller's array, first gather into scratch lists held by the module,
 * then copy out and empty them. The scene extension instead resolves the world that a particular
 * scene simulates in.
 */
using System.Numerics;

namespace Platform;

/// <summary>Engine-style access to the current runtime's 3D physics: settings and queries of the main world.</summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer index: 1 &lt;&lt; 2 is 4, the bit of layer 2, which the default layer
    /// names call "Ignore Raycast".
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit except bit 2 (~4 is -5), so casts that leave out the mask pass over objects on
    /// layer 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// -1 has all 32 bits set, so it selects every layer, including the one that the default
    /// raycast mask leaves out.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Resolved again on each access instead of being cached in a static field, so no module is
    /// held here after its runtime is replaced.
    /// </summary>
    private static PhysicsModule M => Runtime.Require().GetModule<PhysicsModule>();
    private static PhysicsScene W => M.Main;

    /// <summary>
    /// These four settings read and write the module directly. Nothing is stored in this class, so
    /// a value belongs to the runtime it was set on.
    /// </summary>
    public static Vector3 Gravity { get => M.Gravity; set => M.Gravity = value; }
    public static bool AutoSimulation { get => M.AutoSimulation; set => M.AutoSimulation = value; }
    public static bool QueriesHitTriggers { get => M.QueriesHitTriggers; set => M.QueriesHitTriggers = value; }
    public static bool AutoSyncTransforms { get => M.AutoSyncTransforms; set => M.AutoSyncTransforms = value; }

    /// <summary>The main physics world.</summary>
    public static PhysicsScene DefaultPhysicsScene => W;

    /// <summary>Steps the main world by hand (for use with <see cref="AutoSimulation"/> off).</summary>
    public static void Simulate(float step) => W.Simulate(step);

    public static void SyncTransforms() => W.SyncTransforms();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => M.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => M.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => M.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => M.GetIgnoreCollision(collider1, collider2);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The direction is handed to the world exactly as given; unlike Linecast, nothing here scales
    /// it to unit length.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Goes through the origin and direction overload below, so it shares its scratch list and also
    /// allocates a new array per call.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Passing an array as the third argument selects the world's multi-hit Raycast, which returns
    /// a count instead of a bool.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray.Origin, radius, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Casts a ray limited to the segment, so colliders beyond the end point are not reported.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        // Points closer than 1e-6 give no usable direction, and dividing by a zero length would
        // produce NaN. Such a segment reports no hit without querying the world, even when it lies
        // inside a collider.
        if (len < 1e-6f) { hitInfo = default; return false; }
        // The difference is scaled to unit length and its length becomes the range: from (0,0,0)
        // to (0,3,4) the direction is (0, 0.6, 0.8) and the maximum distance 5.
        return W.Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray, nearest first (allocates the array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The list belongs to the module and is reused between calls, so it must not be returned;
        // the caller gets its own array and the list is emptied for the next query.
        var list = M.HitScratch;
        W.RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        var a = list.ToArray();
        list.Clear();
        return a;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> into a caller
    /// array (nearest first); returns the number of hits stored.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The radius sits between origin and direction here, whereas the Ray overload takes it after
    /// the ray.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The same scratch list serves the array-returning and NonAlloc forms of both the sphere
        // and box overlaps, so its contents must be copied out before another of them runs.
        var list = M.ColliderQueryScratch;
        W.OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        var a = list.ToArray();
        // Emptied after copying so that the module does not keep references to the found
        // colliders.
        list.Clear();
        return a;
    }

    /// <summary>
    /// Writes straight into the caller's list, bypassing the shared scratch list and the array
    /// allocation.
    /// </summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The whole result is gathered before it is cut to the array's length, so a return value equal
    /// to that length can mean that more colliders were found.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = M.ColliderQueryScratch;
        W.OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        return CopyOut(list, results);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = M.ColliderQueryScratch;
        W.OverlapBox(center, halfExtents, orientation, list, layerMask, queryTriggerInteraction);
        var a = list.ToArray();
        list.Clear();
        return a;
    }

    /// <summary>
    /// Needed because the full overload has no default orientation; it searches an axis-aligned box
    /// on all layers with the global trigger setting.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapBox(center, halfExtents, orientation, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The results array comes before the orientation here, the reverse of the List overload.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = M.ColliderQueryScratch;
        W.OverlapBox(center, halfExtents, orientation, list, layerMask, queryTriggerInteraction);
        return CopyOut(list, results);
    }

    /// <summary>
    /// The default mask differs from OverlapSphere's: with defaults, a collider on layer 2 can be
    /// returned by OverlapSphere but is not counted here.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.CheckBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Moves gathered colliders into the caller's array in list order and empties the list, which
    /// the NonAlloc overlaps rely on to release the shared scratch.
    /// </summary>
    private static int CopyOut(List<Collider> list, Collider[] results)
    {
        // Bounded by both sizes: 5 colliders and 3 slots store the first 3 and return 3, while 2
        // colliders and 3 slots return 2 and leave the last slot with its old value.
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }
}

/// <summary>Physics helpers on scenes.</summary>
public static class PhysicsSceneExtensions
{
    /// <summary>The 3D physics world the scene simulates in (its own when created with
    /// <see cref="PhysicsScene.Create"/>, else the main world).</summary>
    public static PhysicsScene GetPhysicsScene(this Scene scene) => Runtime.Require().GetModule<PhysicsModule>().GetPhysicsScene(scene);
}
