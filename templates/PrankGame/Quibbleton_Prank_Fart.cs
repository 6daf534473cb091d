using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The fart: a mini prank carried behind the player. A character that walks into its cloud is pranked; the puff
/// and its sound play, the player strikes the fart pose and stands still for 0.75 s, and the fart cannot go off
/// again for 2 s. It goes when the level is won or lost.
/// </summary>
public class Quibbleton_Prank_Fart : Quibbleton_PrankBase
{
    internal const string MovementRoutine = "FartMovementDisabilisator";
    public static readonly Vector3 AttachPosition = new(0f, 1f, -0.5f);
    public const float HoldSeconds = 0.75f;
    public const float RestSeconds = 1.25f;

    public ParticleSystem? FartSystem;
    public SphereCollider? FartCollider;
    public AudioSource? FartSource;
    public Animator? PlayerAnimator;
    public Quibbleton_PlayerMovement? PlayerMovement;

    private readonly WaitForSeconds _holdWait = new(HoldSeconds);
    private readonly WaitForSeconds _restWait = new(RestSeconds);
    private GameplayManager? _manager;

    protected override void Start()
    {
        if (AttachToPlayer(AttachPosition)) Transform.LocalRotation = Quaternion.Identity;
        PlayerAnimator = AnimatorUnderParent();
        PlayerMovement = Transform.Parent?.Parent?.SceneObject.GetComponentInChildren<Quibbleton_PlayerMovement>();
        _manager = GameplayManager.Instance;
        _manager?.OnGameWon.AddListener(StopFarting);
        _manager?.OnGameOver.AddListener(StopFarting);
    }

    protected override void OnDestroy() => Unsubscribe();

    public override void ActivatePrank(SceneObject enemy)
    {
        EnemyOf(enemy)?.GetPranked();
        base.ActivatePrank(enemy);
        if (Alive(FartSystem)) FartSystem!.Play();
        if (Alive(FartSource)) FartSource!.Play();
        Trigger(PlayerAnimator, "Fart");
        StartCoroutine(MovementRoutine, FartMovementDisabilisator());
    }

    /// <summary>The level is over: the fart goes.</summary>
    public void StopFarting(int levelIndex)
    {
        Unsubscribe();
        Destroy(SceneObject);
    }

    private void Unsubscribe()
    {
        if (Alive(_manager))
        {
            _manager!.OnGameWon.RemoveListener(StopFarting);
            _manager.OnGameOver.RemoveListener(StopFarting);
        }
        _manager = null;
    }

    private IEnumerator FartMovementDisabilisator()
    {
        SetEnabled(PlayerMovement, false);
        SetEnabled(FartCollider, false);
        yield return _holdWait;
        SetEnabled(PlayerMovement, true);
        yield return _restWait;
        SetEnabled(FartCollider, true);
    }
}
