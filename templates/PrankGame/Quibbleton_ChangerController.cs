using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The changing cabin: the player is pulled in, the door opens, clothes fly for a while, and the player is let
/// out two steps in front of it in a new outfit. That completes the escape and clears the wanted level.
/// </summary>
public class Quibbleton_ChangerController : Behaviour
{
    internal const string SwapRoutine = "SwapChlotesCRT";
    public const string DoorTrigger = "OpenDoor";
    public const float PullSeconds = 0.3f;
    public const float DoorSeconds = 0.8f;
    public const float ExitDistance = 2f;

    public Animator? DorAnimator;
    public ParticleSystem? ChlotesParticle;
    public float ChlotesChangeTime;

    private readonly WaitForSeconds _doorWait = new(DoorSeconds);
    private Quibbleton_PlayerMovement? _inside;

    /// <summary>Runs the outfit swap for the player that <paramref name="mover"/> moves.</summary>
    public void ChangeChlotes(Quibbleton_PlayerMovement mover) => StartCoroutine(SwapRoutine, SwapChlotesCRT(mover));

    // A swap cut short (the level goes while the player is inside) must not keep the player from moving.
    protected override void OnDisable() => LetGo();

    public IEnumerator SwapChlotesCRT(Quibbleton_PlayerMovement mover)
    {
        if (!Alive(mover))
        {
            Log.Warning("Quibbleton_ChangerController - no Quibbleton_PlayerMovement to pull into " + SceneObject.Name + ": nothing happens", this);
            yield break;
        }
        _inside = mover;
        mover.IsControllable = false;
        var body = mover.PlayerPosition;
        if (Alive(body)) body!.DoMove(Transform.Position, PullSeconds);
        Trigger(DorAnimator, DoorTrigger);
        yield return _doorWait;
        if (Alive(ChlotesParticle)) ChlotesParticle!.Play();
        yield return new WaitForSeconds(ChlotesChangeTime);
        Trigger(DorAnimator, DoorTrigger);
        var exit = Transform.Position + Transform.Forward * ExitDistance;
        if (Alive(body)) body!.DoMove(exit, PullSeconds).OnComplete(() => GiveControl(mover));
        else GiveControl(mover);
        Quibbleton_LvlProgresTracker.Instance?.CompletteStage(Stages.Escape);
        Quibbleton_PrankController.Instance?.RemoveWantedStatus();
    }

    private void GiveControl(Quibbleton_PlayerMovement mover)
    {
        if (ReferenceEquals(_inside, mover)) _inside = null;
        if (Alive(mover)) mover.IsControllable = true;
    }

    private void LetGo()
    {
        var mover = _inside;
        _inside = null;
        if (!Alive(mover)) return;
        if (Alive(mover!.PlayerPosition)) Tween.Kill(mover.PlayerPosition!);
        mover.IsControllable = true;
    }

    private static void Trigger(Animator? animator, string name)
    {
        if (Alive(animator)) animator!.SetTrigger(name);
    }
}
