using Platform;

/// <summary>
/// Walks a character's navigation agent straight at its target every 0.25 s, and loses the level when it is within
/// <see cref="Quibbleton_FollowBehaviour.FollowDistance"/> of it at one of those steps.
/// </summary>
public class Quibbleton_ChasingBehaviour : Quibbleton_FollowBehaviour
{
    public override void Follow()
    {
        if (!Alive(ObjectToFollow)) return;
        var target = ObjectToFollow!.Position;
        if ((target - Transform.Position).Length() < FollowDistance) GameplayManager.Instance?.GameOver();
        SetDestination(target);
    }
}
