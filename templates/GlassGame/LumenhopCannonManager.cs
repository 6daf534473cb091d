using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The cannon: at setup it starts firing balls at a fixed rhythm (after an initial delay) from
/// <see cref="SpawnPositionTransform"/>, keeps the balls in flight and the current one, and counts the balls used
/// in the level, which the score's par bonus reads.
/// </summary>
public class LumenhopCannonManager : GameplayBehaviourBase
{
    internal const string SpawnRoutine = "SpawnCRT";

    private static LumenhopCannonManager? s_instance;

    static LumenhopCannonManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public bool Autofire = true;
    public SceneObject? BallTemplate;
    public float InitialDelay;
    public float DelayBetweenFiring = 2f;
    internal float _lastDelayBetweenFiring;
    internal WaitForSeconds? _wfs;
    public Transform? SpawnPositionTransform;
    public List<LumenhopBall> BallInstances = new();
    public readonly SafeEvent<LumenhopBall?> OnCurrentBallChanged = new();
    public readonly SafeEvent OnBallCollidedFirstGlassEvent = new();
    public EngineEvent OnBallFired = new();
    public LumenhopBall? CurrentBall;
    public int UsedBallCountThisLevel;

    /// <summary>The cached manager, or the scene's one while none is cached.</summary>
    public static LumenhopCannonManager? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<LumenhopCannonManager>();
            return s_instance;
        }
    }

    public override void Setup()
    {
        UsedBallCountThisLevel = 0;
        if (!Autofire) return;
        // A second setup without a stop in between must not fire twice as often.
        StopCoroutine(SpawnRoutine);
        StartCoroutine(SpawnRoutine, SpawnCRT());
    }

    public override void Stop()
    {
        if (Autofire) StopCoroutine(SpawnRoutine);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        if (Autofire) StopCoroutine(SpawnRoutine);
        ClearBalls();
        CurrentBall = null;
    }

    private IEnumerator SpawnCRT()
    {
        yield return new WaitForSeconds(InitialDelay);
        while (true)
        {
            Fire();
            if (_wfs == null || _lastDelayBetweenFiring != DelayBetweenFiring)
            {
                _lastDelayBetweenFiring = DelayBetweenFiring;
                _wfs = new WaitForSeconds(DelayBetweenFiring);
            }
            yield return _wfs;
        }
    }

    /// <summary>Fires one ball from the spawn point, straight along its set velocity.</summary>
    public void Fire()
    {
        if (!Alive(BallTemplate))
        {
            Log.Error("LumenhopCannonManager - no BallTemplate: nothing is fired", this);
            return;
        }
        var position = Alive(SpawnPositionTransform) ? SpawnPositionTransform!.Position : Transform.Position;
        var instance = Instantiate(BallTemplate!, position, Quaternion.Identity);
        var ball = instance.GetComponent<LumenhopBall>();
        if (ball == null)
        {
            Log.Error("LumenhopCannonManager - the ball template has no LumenhopBall", this);
            Destroy(instance);
            return;
        }
        BallInstances.Add(ball);
        CurrentBall = ball;
        UsedBallCountThisLevel++;
        OnCurrentBallChanged.Invoke(ball);
        OnBallFired.Invoke();
    }

    /// <summary>Fires only while the game is in gameplay (for editor-bound calls).</summary>
    public void FireInGameplay()
    {
        var manager = GameplayManager.Instance;
        if (manager != null && manager.IsInGameplay) Fire();
    }

    /// <summary>Destroys every ball without its gameplay event.</summary>
    public void ClearBalls()
    {
        for (int i = 0; i < BallInstances.Count; i++)
            if (Alive(BallInstances[i])) BallInstances[i].CustomDestroy(false);
        BallInstances.Clear();
    }

    /// <summary>A ball whose time is up: out of the list and destroyed with its gameplay event.</summary>
    public void OnBallDestroy(LumenhopBall ball)
    {
        BallInstances.Remove(ball);
        ball.CustomDestroy(true);
    }

    public void OnBallCollidedFirstGlass(LumenhopBall ball) => OnBallCollidedFirstGlassEvent.Invoke();
}
