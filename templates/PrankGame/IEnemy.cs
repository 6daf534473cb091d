using System.Numerics;

/// <summary>What a prank can do to a character of the prank game. Pranks find it on the object of the collider
/// they touched.</summary>
public interface IEnemy
{
    void ChasePlayer();
    void FallDown();
    void FollowPlayer();
    void BucketPrank();
    void BaloonsPrank();
    void GetPunched(Vector3 where);
    void GetFoiled();
    void GetPranked();
}
