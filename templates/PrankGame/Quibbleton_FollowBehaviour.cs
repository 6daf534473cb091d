using System.Collections;
using Platform;

/// <summary>
/// Walks a character's navigation agent after a target: every 0.25 s while enabled it heads for the point
/// <see cref="FollowDistance"/> short of the target, and stays where it is while it is that close already.
/// </summary>
public class Quibbleton_FollowBehaviour : Behaviour
{
    internal const string PathRoutine = "AIpathFinder";
    public const float StepSeconds = 0.25f;

    public Transform? ObjectToFollow;
    public NavMeshAgent? Agent;
    public float FollowingSpeed;
    public float FollowDistance;
    internal readonly WaitForSeconds _wait = new(StepSeconds);
    internal Coroutine? _aiPathCRT;

    protected override void OnEnable()
    {
        if (Alive(Agent)) Agent!.Speed = FollowingSpeed;
        _aiPathCRT = StartCoroutine(PathRoutine, AIpathFinder());
    }

    protected override void OnDisable()
    {
        StopCoroutine(_aiPathCRT);
        _aiPathCRT = null;
    }

    /// <summary>One step after the target.</summary>
    public virtual void Follow()
    {
        if (!Alive(ObjectToFollow)) return;
        var target = ObjectToFollow!.Position;
        var offset = target - Transform.Position;
        float length = offset.Length();
        if (length > FollowDistance) SetDestination(target - offset / length * FollowDistance);
    }

    protected void SetDestination(System.Numerics.Vector3 position)
    {
        if (Alive(Agent)) Agent!.SetDestination(position);
    }

    private IEnumerator AIpathFinder()
    {
        while (true)
        {
            yield return _wait;
            Follow();
        }
    }
}
