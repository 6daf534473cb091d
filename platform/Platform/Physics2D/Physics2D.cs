/*
 * Forwards static calls to the Physics2DModule of the current runtime and holds no state of its
 * own. Overloads that take a list pass it straight through, while those returning one collider or
 * an array let the module fill its shared scratch list, copy the answer out and empty the list
 * again. Layer masks carry one bit per layer, and the default mask leaves out the ignore-raycast
 * layer.
 */
using System.Numerics;

namespace Platform;

/// <summary>Engine-style access to the current runtime's 2D physics.</summary>
public static class Physics2D
{
    /// <summary>
    /// These are masks, not layer numbers: layer 2 is bit value 4, and the default mask has the
    /// other 31 bits set.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up on each use and not cached, so calls follow a change of the current runtime.
    /// </summary>
    private static Physics2DModule M => Runtime.Require().GetModule<Physics2DModule>();

    public static Vector2 Gravity { get => M.Gravity; set => M.Gravity = value; }
    public static bool AutoSimulation { get => M.AutoSimulation; set => M.AutoSimulation = value; }
    public static bool QueriesHitTriggers { get => M.QueriesHitTriggers; set => M.QueriesHitTriggers = value; }

    /// <summary>
    /// Steps whether or not AutoSimulation is on; turn that off when driving the world by hand, or
    /// the fixed step advances it as well. Returns false for a step that is not positive and
    /// finite.
    /// </summary>
    public static bool Simulate(float step) => M.Simulate(step);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => M.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => M.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true) => M.IgnoreCollision(collider1, collider2, ignore);

    /// <summary>
    /// A miss gives the default hit, so check its collider before using the rest.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        M.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => M.RaycastAll(origin, direction, results, distance, layerMask);

    /// <summary>
    /// The query runs while the argument is evaluated, so the scratch list is already filled when
    /// First reads it.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => First(M.OverlapPoint(point, Scratch, layerMask));

    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers) => M.OverlapPoint(point, results, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        First(M.OverlapCircle(point, radius, Scratch, layerMask));

    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        M.OverlapCircle(point, radius, results, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        M.OverlapCircle(point, radius, Scratch, layerMask);
        // The copy must come before the clear, since the list belongs to the module and the next
        // query reuses it.
        var a = Scratch.ToArray();
        Scratch.Clear();
        return a;
    }

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        First(M.OverlapBox(point, size, angle, Scratch, layerMask));

    public static int OverlapBox(Vector2 point, Vector2 size, float angle, List<Collider2D> results, int layerMask = DefaultRaycastLayers) =>
        M.OverlapBox(point, size, angle, results, layerMask);

    private static List<Collider2D> Scratch => M.QueryScratch;

    /// <summary>
    /// Returns the first collider the query reported, which is not necessarily the nearest, or null
    /// for none. Clearing the list keeps it from holding on to colliders.
    /// </summary>
    private static Collider2D? First(int count)
    {
        var s = Scratch;
        var c = count > 0 ? s[0] : null;
        s.Clear();
        return c;
    }
}
