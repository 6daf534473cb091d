using System.Collections;
using Platform;

/// <summary>One dancer of the backup dancer minigame's row: starts the dance by a cross-fade (the player's own dancer
/// that much further into the clip as its tap was late) and, for the player's dancer, goes back to idle after one
/// cycle of the dance.</summary>
public class ZembrookMinigameCustomBackupDancerEntityController : Behaviour
{
    internal const string ReturnToIdleRoutine = "CRT";

    public Animator? Animator;
    public string AnimationName = "";
    public bool IsPlayer;
    /// <summary>The cross-fade of every change of animation state, in seconds (fixed time).</summary>
    public float NormalizedTransitionDuration = 0.1f;
    public string IdleAnimationName = "Idle_Happy";

    private bool _reportedMissingAnimator;

    /// <summary>Takes the first animator on the dancer or below it (inactive objects included) when none is set.</summary>
    public void Initialize()
    {
        if (!Alive(Animator)) Animator = GetComponentInChildren<Animator>(true);
    }

    /// <summary>Cross-fades into the dance, starting <paramref name="timeOffset"/> seconds into its clip; the player's
    /// dancer then goes back to idle after one cycle, unless this was the last attempt.</summary>
    public void CrossFade(float timeOffset, bool isLastAttempt)
    {
        if (!HasAnimator()) return;
        Animator!.CrossFadeInFixedTime(AnimationName, NormalizedTransitionDuration, 0, timeOffset);
        if (!IsPlayer || isLastAttempt) return;
        StopCoroutine(ReturnToIdleRoutine);
        StartCoroutine(ReturnToIdleRoutine, CRT());
    }

    private bool HasAnimator()
    {
        if (Alive(Animator)) return true;
        if (!_reportedMissingAnimator)
        {
            _reportedMissingAnimator = true;
            Log.Error("ZembrookMinigameCustomBackupDancerEntityController - no animator on or below \"" + SceneObject.Name + "\"; the dancer does not dance", this);
        }
        return false;
    }

    // Waits until the dance's clip wraps round (from its last tenth into its first), then goes back to idle.
    private IEnumerator CRT()
    {
        float last = NormalizedTime();
        while (true)
        {
            float now = NormalizedTime();
            if (Fraction(last) >= 0.9f && Fraction(now) <= 0.1f)
            {
                if (HasAnimator()) Animator!.CrossFadeInFixedTime(IdleAnimationName, NormalizedTransitionDuration, 0, 0f);
                yield break;
            }
            last = now;
            yield return null;
        }
    }

    private float NormalizedTime() => Alive(Animator) ? Animator!.GetCurrentAnimatorStateInfo(0).NormalizedTime : 0f;

    private static float Fraction(float value) => value - MathF.Floor(value);
}
