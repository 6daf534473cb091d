using Platform;

/// <summary>
/// A guard of the prank game. It patrols, and chases the player at once (raising the wanted level to 3) when the
/// player comes into its trigger radius at level 2 or 3, when it was pranked and the level reaches 1, or the first
/// time the level reaches 3. At level 0 it goes back to its patrol and may chase again.
/// </summary>
public class Quibbleton_EnemySecurityController : PrankCharacter
{
    public const string PlayerName = "Player";

    [ContentField] internal bool _doOnce;
    [ContentField] internal bool _isInRadius;
    public Transform? MadSmiley;

    public bool IsInRadius => _isInRadius;

    protected override bool FoilStopsChase => false;

    protected override void Update()
    {
        if (Alive(MadSmiley) && MadSmiley!.SceneObject.ActiveInHierarchy) FaceCamera(MadSmiley);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        _isInRadius = true;
        if (CurrentWantedLvl > 1) ChasePlayer();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) _isInRadius = false;
    }

    public override void OnWantedLvlChange(int lvl)
    {
        switch (lvl)
        {
            case 0:
                SetEnabled(FollowBehaviour, false);
                SetEnabled(ChaseBehaviour, false);
                SetEnabled(PatrolBehaviuor, true);
                _isPranked = false;
                _doOnce = false;
                break;
            case 1:
                if (_isPranked) ChasePlayer();
                break;
            case 2:
                if (_isInRadius) ChasePlayer();
                break;
            case 3:
                if (!_doOnce) ChasePlayer();
                break;
        }
    }

    /// <summary>Shows its marker, runs after the player at once and sets the wanted level to 3.</summary>
    public override void ChasePlayer()
    {
        SetShown(MadSmiley, true);
        if (Alive(ChaseBehaviour))
        {
            ChaseBehaviour!.ObjectToFollow = PlayerTarget;
            ChaseBehaviour.Enabled = true;
        }
        SetEnabled(PatrolBehaviuor, false);
        Quibbleton_PrankController.Instance?.ChangePrankLvl(false, 3);
        _doOnce = true;
    }

    public override void FollowPlayer() => ChasePlayer();

    // The player is told by its collider object's name, not its tag.
    private static bool IsPlayer(Collider other) =>
        other != null && other.SceneObject.Name.Contains(PlayerName, StringComparison.Ordinal);
}
