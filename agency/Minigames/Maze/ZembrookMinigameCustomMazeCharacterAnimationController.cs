/*
 * Setup of the maze hands in the picked model's animator through SetAnimator and then calls
 * Initialize; each step afterwards calls SetWalkingActive with true at its start and false at its
 * end. Both calls go through HasAnimator, so a missing animator leaves the walker moving without
 * animation.
 */
using Platform;

/// <summary>Drives the maze walker's animator: its first state, then walking and idle by triggers.</summary>
public class ZembrookMinigameCustomMazeCharacterAnimationController : Behaviour
{
    [ContentField] internal Animator? _animator;
    [ContentField] internal string _initialState = "Idle";
    [ContentField] internal string _triggerToWalk = "To_Walk";
    [ContentField] internal string _triggerToIdle = "To_Idle";

    /// <summary>
    /// Keeps a missing animator to one error, though every step asks twice; SetAnimator clears it,
    /// so a new assignment can report again.
    /// </summary>
    private bool _reportedMissingAnimator;

    public Animator? Animator => Alive(_animator) ? _animator : null;

    public void SetAnimator(Animator? animator)
    {
        _animator = animator;
        _reportedMissingAnimator = false;
    }

    /// <summary>Plays the first state.</summary>
    public void Initialize()
    {
        if (HasAnimator()) _animator!.Play(_initialState);
    }

    public void SetWalkingActive(bool value)
    {
        if (HasAnimator()) _animator!.SetTrigger(value ? _triggerToWalk : _triggerToIdle);
    }

    private bool HasAnimator()
    {
        if (Alive(_animator)) return true;
        if (!_reportedMissingAnimator)
        {
            _reportedMissingAnimator = true;
            Log.Error("ZembrookMinigameCustomMazeCharacterAnimationController - no animator on \"" + SceneObject.Name + "\"; the walker is not animated", this);
        }
        return false;
    }
}
