using Platform;

/// <summary>A fixed vocabulary over one character's animator: its speed, its triggers and the states every
/// character shares (idle, move, shoot, damage, die, victory), bound to buttons and events by the content.</summary>
public class SimpleAnimationController : Behaviour
{
    internal const string SpeedParameter = "Speed";

    public Animator? Animator;

    /// <summary>Sets the animator's float "Speed" (0 freezes a character that died).</summary>
    public void SetSpeed(float value)
    {
        if (HasAnimator()) Animator!.SetFloat(SpeedParameter, value);
    }

    public void ChangeState(string stateName) => PlayState(stateName);

    public void SetTrigger(string triggerName)
    {
        if (HasAnimator()) Animator!.SetTrigger(triggerName);
    }

    public void ResetTrigger(string triggerName)
    {
        if (HasAnimator()) Animator!.ResetTrigger(triggerName);
    }

    public void Idle() => PlayState("Idle");

    public void Move() => PlayState("Move");

    public void Shoot() => PlayState("Shoot");

    public void Damage() => PlayState("Damage");

    public void Die() => PlayState("Die");

    public void Victory() => PlayState("Victory");

    // The animator's own choice of layer and time.
    private void PlayState(string stateName)
    {
        if (HasAnimator()) Animator!.Play(stateName);
    }

    private bool HasAnimator()
    {
        if (Alive(Animator)) return true;
        Log.Error("SimpleAnimationController - no Animator on \"" + SceneObject.Name + "\", nothing played", this);
        return false;
    }
}
