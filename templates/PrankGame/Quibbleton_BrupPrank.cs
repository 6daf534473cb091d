using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The burp: a mini prank carried by the player. A character that walks into it is burped at and follows the
/// player; 2 s later the burp is used up and gone, so the next wanted-level reset brings a new mini prank.
/// </summary>
public class Quibbleton_BrupPrank : Quibbleton_PrankBase
{
    internal const string KillRoutine = "KillPrenk";
    public static readonly Vector3 AttachPosition = new(0f, 1f, 0.5f);
    public const float KillSeconds = 2f;

    public ParticleSystem? BurpSystem;

    private readonly WaitForSeconds _killWait = new(KillSeconds);

    protected override void Start()
    {
        if (AttachToPlayer(AttachPosition)) Transform.LocalRotation = Quaternion.Identity;
    }

    public override void ActivatePrank(SceneObject enemy)
    {
        base.ActivatePrank(enemy);
        EnemyOf(enemy)?.FollowPlayer();
        if (Alive(BurpSystem)) BurpSystem!.Play();
        StartCoroutine(KillRoutine, KillPrenk());
    }

    private IEnumerator KillPrenk()
    {
        yield return _killWait;
        Quibbleton_RandomMiniprank.Instance?.ClearPrank(SceneObject);
        Destroy(SceneObject);
    }
}
