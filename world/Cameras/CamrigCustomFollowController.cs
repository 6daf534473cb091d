/// <summary>A placeholder follow behaviour of a camera rig: it takes part in the level but does nothing.</summary>
public class CamrigCustomFollowController : GameplayBehaviourBase
{
    public override void Setup()
    {
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
    }
}
