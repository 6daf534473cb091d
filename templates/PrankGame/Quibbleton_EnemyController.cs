using System.Collections;
using Platform;

/// <summary>
/// A victim of the prank game. It patrols until it is pranked; then, as the wanted level rises, it shows a marker
/// over its head, fumes for 2 s and follows the player for 10 s at level 1, or chases the player at levels 2 and 3.
/// At level 0 it goes back to its patrol.
/// </summary>
public class Quibbleton_EnemyController : PrankCharacter
{
    internal const string FollowRoutine = "FollowPlayerCRT";
    internal const string ChaseRoutine = "ChaseCRT";
    public const float AngrySeconds = 2f;
    public const float FollowSeconds = 10f;

    [ContentField] internal bool _isFallDown;
    internal Coroutine? _followCRT;
    public Transform? WtfSymbol;
    public Transform? MadSmiley;
    public Transform? MadSmiley2;

    private readonly WaitForSeconds _angryWait = new(AngrySeconds);
    private readonly WaitForSeconds _followWait = new(FollowSeconds);

    public bool IsFallDown => _isFallDown;

    protected override bool FoilStopsChase => true;

    protected override void Update()
    {
        var marker = ActiveMarker(WtfSymbol) ?? ActiveMarker(MadSmiley) ?? ActiveMarker(MadSmiley2);
        if (marker != null) FaceCamera(marker);
    }

    public override void OnWantedLvlChange(int lvl)
    {
        switch (lvl)
        {
            case 0:
                // A fuming or following reaction still under way belongs to the old level: it must not start a
                // follow or a chase after the level was cleared.
                StopFollowRoutine();
                StopCoroutine(ChaseRoutine);
                SetEnabled(FollowBehaviour, false);
                SetEnabled(ChaseBehaviour, false);
                SetEnabled(PatrolBehaviuor, true);
                _isPranked = false;
                break;
            case 1 when _isPranked:
                SetShown(WtfSymbol, true);
                StartFollowRoutine();
                break;
            case 2 when _isPranked:
                SetShown(WtfSymbol, false);
                SetShown(MadSmiley, true);
                StartCoroutine(ChaseRoutine, ChaseCRT());
                break;
            case 3 when _isPranked:
                SetShown(WtfSymbol, false);
                SetShown(MadSmiley, false);
                SetShown(MadSmiley2, true);
                StartCoroutine(ChaseRoutine, ChaseCRT());
                break;
        }
    }

    public override void FollowPlayer()
    {
        _isPranked = true;
        StartFollowRoutine();
    }

    public override void ChasePlayer() => StartCoroutine(ChaseRoutine, ChaseCRT());

    public override void BucketPrank()
    {
        AnimationController?.BucketHead();
        base.BucketPrank();
    }

    protected override void SetFallen(bool value) => _isFallDown = value;

    protected override void OnPunched() => StopFollowRoutine();

    private static Transform? ActiveMarker(Transform? marker) =>
        Alive(marker) && marker!.SceneObject.ActiveInHierarchy ? marker : null;

    private void StartFollowRoutine() => _followCRT = StartCoroutine(FollowRoutine, FollowPlayerCRT());

    // Stops every follow under way: a second prank may have started one beside the one whose handle is held.
    private void StopFollowRoutine()
    {
        StopCoroutine(FollowRoutine);
        _followCRT = null;
    }

    private IEnumerator FollowPlayerCRT()
    {
        bool fell = false;
        while (_isFallDown)
        {
            fell = true;
            yield return null;
        }
        if (!fell)
        {
            AnimationController?.AngryReaction();
            yield return _angryWait;
            AnimationController?.BackToIdle();
        }
        if (Alive(FollowBehaviour))
        {
            FollowBehaviour!.ObjectToFollow = PlayerTarget;
            FollowBehaviour.Enabled = true;
        }
        SetEnabled(PatrolBehaviuor, false);
        SetEnabled(Movement, true);
        Movement?.FollowPlayer();
        yield return _followWait;
        SetEnabled(FollowBehaviour, false);
        SetEnabled(PatrolBehaviuor, true);
        _isPranked = false;
    }

    private IEnumerator ChaseCRT()
    {
        AnimationController?.AngryReaction();
        yield return _angryWait;
        AnimationController?.BackToIdle();
        if (_followCRT != null)
        {
            StopFollowRoutine();
            SetEnabled(FollowBehaviour, false);
        }
        if (Alive(ChaseBehaviour))
        {
            ChaseBehaviour!.ObjectToFollow = PlayerTarget;
            ChaseBehaviour.Enabled = true;
        }
        SetEnabled(PatrolBehaviuor, false);
    }
}
