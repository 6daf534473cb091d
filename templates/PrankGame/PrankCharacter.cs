using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// What the prank game's victims and guards share: their parts (the figure's body movement, the stick-figure
/// animator, the three walking behaviours, the bucket and balloons, the ragdoll), their following of the wanted
/// level, and the reactions to falls, buckets, balloons and punches. The chase behaviour sits on an object of its
/// own, which is switched off while the character is down or stopped.
/// </summary>
public abstract class PrankCharacter : Behaviour, IEnemy
{
    internal const string FallRoutine = "FallDownCRT";
    internal const string FoilRoutine = "FallDownFoilCRT";
    internal const string BucketRoutine = "BucketCRT";
    internal const string BaloonsRoutine = "BaloonsCRT";
    public const float FallSeconds = 3f;
    public const float FoilSeconds = 1.5f;
    public const float PrankDelaySeconds = 0.375f;
    public const float BucketSeconds = 3f;
    public const float FlightSeconds = 5f;
    public const float FlightSpeed = 2f;

    public Quibbleton_EnemyMovement? Movement;
    public Quibbleton_StickmanAnimationController? AnimationController;
    public Quibbleton_ChasingBehaviour? ChaseBehaviour;
    public Quibbleton_FollowBehaviour? FollowBehaviour;
    public Quibbleton_PatrolBehaviuor? PatrolBehaviuor;
    public SceneObject? Bucket;
    public SceneObject? Baloons;
    [ContentField] internal bool _isPranked;
    public Quibbleton_EnemyRagdoll? Ragdoll;
    internal Transform? _camera;

    private readonly WaitForSeconds _fallWait = new(FallSeconds);
    private readonly WaitForSeconds _foilWait = new(FoilSeconds);
    private readonly WaitForSeconds _prankDelay = new(PrankDelaySeconds);
    private readonly WaitForSeconds _bucketWait = new(BucketSeconds);
    private Quibbleton_PrankController? _prank;

    public bool IsPranked => _isPranked;

    protected override void Start()
    {
        _prank = Quibbleton_PrankController.Instance;
        if (_prank == null)
            Log.Error(GetType().Name + " - no Quibbleton_PrankController in the scene: " + SceneObject.Name + " does not react to the wanted level", this);
        _prank?.OnChangeWantedLevel.AddListener(OnWantedLvlChange);
        _camera = Camera.Main?.Transform;
    }

    protected override void OnDestroy() => StopListening();

    /// <summary>Reacts to an announced wanted level.</summary>
    public abstract void OnWantedLvlChange(int lvl);

    public abstract void ChasePlayer();

    public abstract void FollowPlayer();

    public void GetPranked() => _isPranked = true;

    /// <summary>Knocked over for 3 s; it reacts to the wanted level when it is up again.</summary>
    public void FallDown()
    {
        _isPranked = true;
        SetEnabled(Movement, false);
        SetEnabled(PatrolBehaviuor, false);
        SetEnabled(FollowBehaviour, false);
        AnimationController?.FallDown();
        SetEnabled(AnimationController, false);
        StartCoroutine(FallRoutine, FallDownCRT(_fallWait));
    }

    /// <summary>Slipped for 1.5 s; it reacts to the wanted level when it is up again.</summary>
    public void GetFoiled()
    {
        _isPranked = true;
        SetEnabled(Movement, false);
        SetEnabled(PatrolBehaviuor, false);
        SetEnabled(FollowBehaviour, false);
        if (FoilStopsChase) SetEnabled(ChaseBehaviour, false);
        AnimationController?.FallDown2();
        SetEnabled(AnimationController, false);
        StartCoroutine(FoilRoutine, FallDownCRT(_foilWait));
    }

    public virtual void BucketPrank() => StartCoroutine(BucketRoutine, BucketCRT());

    public void BaloonsPrank() => StartCoroutine(BaloonsRoutine, BaloonsCRT());

    /// <summary>Knocked out for good: it stops listening and walking and becomes a ragdoll.</summary>
    public void GetPunched(Vector3 where)
    {
        StopListening();
        OnPunched();
        SetEnabled(ChaseBehaviour, false);
        SetChaseActive(false);
        SetEnabled(FollowBehaviour, false);
        SetEnabled(PatrolBehaviuor, false);
        SetEnabled(Movement, false);
        SetEnabled(AnimationController, false);
        Ragdoll?.Die(where);
        Enabled = false;
    }

    /// <summary>Whether a slip switches the chase off (the victim's does, the guard's does not).</summary>
    protected abstract bool FoilStopsChase { get; }

    /// <summary>Told when the character goes down and when it is up again.</summary>
    protected virtual void SetFallen(bool value)
    {
    }

    /// <summary>Told first when the character is punched.</summary>
    protected virtual void OnPunched()
    {
    }

    /// <summary>The player's figure, from the loader.</summary>
    protected static Transform? PlayerTarget => Quibbleton_LvlLoader.Instance?.Player;

    protected static int CurrentWantedLvl => Quibbleton_PrankController.Instance?.WantedLvl ?? 0;

    protected static void SetEnabled(Behaviour? behaviour, bool value)
    {
        if (Alive(behaviour)) behaviour!.Enabled = value;
    }

    protected static void SetShown(Transform? marker, bool value)
    {
        if (Alive(marker)) marker!.SceneObject.SetActive(value);
    }

    protected static void SetShown(SceneObject? o, bool value)
    {
        if (Alive(o)) o!.SetActive(value);
    }

    protected void SetChaseActive(bool value)
    {
        if (Alive(ChaseBehaviour)) ChaseBehaviour!.SceneObject.SetActive(value);
    }

    /// <summary>Turns a marker over the head to face the camera.</summary>
    protected void FaceCamera(Transform marker)
    {
        if (Alive(_camera)) marker.LookAt(_camera!.Position);
    }

    private void StopListening()
    {
        if (Alive(_prank)) _prank!.OnChangeWantedLevel.RemoveListener(OnWantedLvlChange);
        _prank = null;
    }

    private IEnumerator FallDownCRT(WaitForSeconds wait)
    {
        SetFallen(true);
        SetChaseActive(false);
        yield return wait;
        SetEnabled(AnimationController, true);
        SetChaseActive(true);
        SetEnabled(Movement, true);
        SetFallen(false);
        OnWantedLvlChange(CurrentWantedLvl);
    }

    private IEnumerator BucketCRT()
    {
        SetChaseActive(false);
        SetEnabled(Movement, false);
        yield return _prankDelay;
        AnimationController?.BucketHead();
        SetShown(Bucket, true);
        yield return _bucketWait;
    }

    private IEnumerator BaloonsCRT()
    {
        SetChaseActive(false);
        SetEnabled(Movement, false);
        yield return _prankDelay;
        AnimationController?.BaloonsFlying();
        SetShown(Baloons, true);
        float flight = 0f;
        while (flight < FlightSeconds)
        {
            float dt = Time.DeltaTime;
            flight += dt;
            Transform.Position += new Vector3(0f, FlightSpeed * dt, 0f);
            yield return null;
        }
        SceneObject.SetActive(false);
    }
}
