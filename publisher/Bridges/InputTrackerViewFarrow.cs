using Platform;

/// <summary>A small marker that follows the player's presses: its animator plays "Press" and "Release" at
/// the speed it is given.</summary>
public class InputTrackerViewFarrow : Behaviour
{
    [ContentField] internal Animator? _animator;
    [ContentField] internal float _speed = 1f;

    protected override void Awake()
    {
        if (EngineObject.Alive(_animator)) _animator!.SetFloat("Speed", _speed);
    }

    public void Press()
    {
        if (EngineObject.Alive(_animator)) _animator!.Play("Press");
    }

    public void Release()
    {
        if (EngineObject.Alive(_animator)) _animator!.Play("Release");
    }
}
