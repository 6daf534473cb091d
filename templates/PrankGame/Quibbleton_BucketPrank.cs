using System.Numerics;
using Platform;

/// <summary>
/// The bucket: a mini prank held in front of the player. The first character to walk into it gets the bucket over
/// its head and stops for good; the player plays the bucket throw.
/// </summary>
public class Quibbleton_BucketPrank : Quibbleton_PrankBase
{
    public static readonly Vector3 AttachPosition = new(0f, 1f, 1f);

    public BoxCollider? BucketCollider;
    public Animator? BucketAnime;

    protected override void Start()
    {
        AttachToPlayer(AttachPosition);
        BucketAnime = AnimatorUnderParent();
    }

    public override void ActivatePrank(SceneObject enemy)
    {
        base.ActivatePrank(enemy);
        EnemyOf(enemy)?.BucketPrank();
        Trigger(BucketAnime, "Bucket");
        SetEnabled(BucketCollider, false);
    }
}
