using System.Numerics;
using Platform;

/// <summary>Samples the path of a thrown ball, bouncing off surfaces that carry a chosen tag: for aim previews.</summary>
public class TrajectoryUtility : Behaviour
{
    private const float BounceCastRadius = 0.5f;
    private const float BounceCastDistance = 1f;

    /// <summary>A new list of <paramref name="numberOfTimeSteps"/> points (empty for 0 or less), the first one
    /// step of <paramref name="deltaTime"/> seconds (with one step of gravity) from the start. Where a sphere of
    /// <paramref name="sphereRadius"/> at the next point overlaps a collider on <paramref name="layerMask"/>
    /// tagged <paramref name="objectToBounceOfTag"/>, the path bounces off it, keeping
    /// <paramref name="bounceFactor"/> of its speed. Queries run in the default physics scene.</summary>
    public static List<Vector3> GetTrajectoryPath(Vector3 startPosition, Vector3 direction, float sphereRadius, float speed,
        float bounceFactor, float deltaTime, int numberOfTimeSteps, string objectToBounceOfTag, int layerMask)
    {
        var path = new List<Vector3>(Math.Clamp(numberOfTimeSteps, 0, 4096));
        GetTrajectoryPath(path, startPosition, direction, sphereRadius, speed, bounceFactor, deltaTime, numberOfTimeSteps, objectToBounceOfTag,
            layerMask);
        return path;
    }

    // The overlap test's one-slot result, emptied after every path so it holds on to no collider.
    private static readonly Collider[] s_overlap = new Collider[1];

    /// <summary>As <see cref="GetTrajectoryPath(Vector3, Vector3, float, float, float, float, int, string, int)"/>, into
    /// <paramref name="path"/> (cleared first): an aim preview that keeps its list computes the path again without
    /// allocating.</summary>
    public static void GetTrajectoryPath(List<Vector3> path, Vector3 startPosition, Vector3 direction, float sphereRadius, float speed,
        float bounceFactor, float deltaTime, int numberOfTimeSteps, string objectToBounceOfTag, int layerMask)
    {
        path.Clear();
        var step = direction * speed * deltaTime;
        var gravityStep = Physics.Gravity * deltaTime * deltaTime;
        var buffer = s_overlap;
        var position = startPosition;
        for (int i = 0; i < numberOfTimeSteps; i++)
        {
            step += gravityStep;
            var next = position + step;
            int found = Physics.OverlapSphereNonAlloc(next, sphereRadius, buffer, layerMask);
            if (found > 0 && buffer[0] != null && buffer[0].CompareTag(objectToBounceOfTag))
            {
                var move = next - position;
                // Without a hit there is no surface to bounce off: the path goes on unbent.
                if (Physics.SphereCast(position, BounceCastRadius, move, out var hit, BounceCastDistance))
                {
                    var bounced = Mathx.NormalizeSafe(Mathx.Reflect(move, hit.Normal)) * move.Length() * bounceFactor + gravityStep;
                    next = hit.Point + bounced;
                    step = bounced;
                }
            }
            path.Add(next);
            position = next;
        }
        buffer[0] = null!;
    }
}
