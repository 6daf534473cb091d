using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Walks a character's navigation agent round its route points while enabled: every 0.5 s it looks whether the
/// character has reached the point it heads for, and if so waits <see cref="WaitBetweenPoints"/> seconds and heads
/// for the next one, back to the first after the last.
/// </summary>
public class Quibbleton_PatrolBehaviuor : Behaviour
{
    internal const string PatrolRoutine = "RedirectPlayer";
    public const float RedirectSeconds = 0.5f;
    public const float ReachDistance = 0.2f;

    public List<Transform> RoutePoints = new();
    public float Speed;
    public float WaitBetweenPoints;
    public NavMeshAgent? Agent;
    [ContentField] internal int _nextPoint;
    // Made before the first frame: a patrol enabled at creation takes its first waits as single frames.
    internal WaitForSeconds? _wait;
    internal WaitForSeconds? _redirectWait;
    internal Coroutine? _patrolingCRT;

    protected override void Start()
    {
        _nextPoint = 0;
        _wait = new WaitForSeconds(WaitBetweenPoints);
        _redirectWait = new WaitForSeconds(RedirectSeconds);
    }

    protected override void OnEnable()
    {
        if (!HasRoute())
        {
            Log.Warning("Quibbleton_PatrolBehaviuor - " + SceneObject.Name + " has no route points (or a missing one): the patrol stays idle", this);
            return;
        }
        if (_nextPoint >= RoutePoints.Count) _nextPoint = 0;
        if (Alive(Agent))
        {
            Agent!.SetDestination(RoutePoints[_nextPoint].Position);
            Agent.Speed = Speed;
        }
        _patrolingCRT = StartCoroutine(PatrolRoutine, RedirectPlayer());
    }

    protected override void OnDisable() => StopPatrol();

    /// <summary>The point after <paramref name="next"/>, back to the first after the last.</summary>
    public void GetNextPoint(ref int next)
    {
        next++;
        if (next >= RoutePoints.Count) next = 0;
    }

    /// <summary>Sends the character to <paramref name="position"/> and stops the patrol; the component stays enabled.</summary>
    public void GoToLocation(Vector3 position)
    {
        if (Alive(Agent)) Agent!.SetDestination(position);
        StopPatrol();
    }

    private void StopPatrol()
    {
        StopCoroutine(_patrolingCRT);
        _patrolingCRT = null;
    }

    private bool HasRoute()
    {
        var points = RoutePoints;
        if (points.Count == 0) return false;
        for (int i = 0; i < points.Count; i++)
            if (!Alive(points[i])) return false;
        return true;
    }

    private IEnumerator RedirectPlayer()
    {
        while (true)
        {
            yield return _redirectWait;
            if (!HasRoute()) yield break;
            if (_nextPoint >= RoutePoints.Count) _nextPoint = 0;
            if (Vector3.Distance(Transform.Position, RoutePoints[_nextPoint].Position) >= ReachDistance) continue;
            GetNextPoint(ref _nextPoint);
            yield return _wait;
            if (!HasRoute()) yield break;
            if (Alive(Agent)) Agent!.SetDestination(RoutePoints[_nextPoint].Position);
        }
    }
}
