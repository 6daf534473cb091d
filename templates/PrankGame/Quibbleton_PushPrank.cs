using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The push: a mini prank held in front of the player. A character that walks into it is shoved over (it slips
/// for a moment) and the player strikes the push pose; it cannot push again for 2 s. It goes when the level is won
/// or lost.
/// </summary>
public class Quibbleton_PushPrank : Quibbleton_PrankBase
{
    internal const string PauseRoutine = "PushPause";
    public static readonly Vector3 AttachPosition = new(0f, 1f, 1f);
    public const float PauseSeconds = 2f;

    public Animator? PlayerAnimator;

    private readonly WaitForSeconds _pauseWait = new(PauseSeconds);
    private GameplayManager? _manager;

    protected override void Start()
    {
        if (AttachToPlayer(AttachPosition)) Transform.Rotation = Quaternion.Identity;
        PlayerAnimator = AnimatorUnderParent();
        _manager = GameplayManager.Instance;
        _manager?.OnGameWon.AddListener(StopPushing);
        _manager?.OnGameOver.AddListener(StopPushing);
    }

    protected override void OnDestroy() => Unsubscribe();

    public override void ActivatePrank(SceneObject enemy)
    {
        base.ActivatePrank(enemy);
        EnemyOf(enemy)?.GetFoiled();
        Trigger(PlayerAnimator, "Push");
        StartCoroutine(PauseRoutine, PushPause());
    }

    /// <summary>The level is over: the push goes.</summary>
    public void StopPushing(int levelIndex)
    {
        Unsubscribe();
        Destroy(SceneObject);
    }

    private void Unsubscribe()
    {
        if (Alive(_manager))
        {
            _manager!.OnGameWon.RemoveListener(StopPushing);
            _manager.OnGameOver.RemoveListener(StopPushing);
        }
        _manager = null;
    }

    private IEnumerator PushPause()
    {
        var own = GetComponent<Collider>();
        SetEnabled(own, false);
        yield return _pauseWait;
        SetEnabled(own, true);
    }
}
