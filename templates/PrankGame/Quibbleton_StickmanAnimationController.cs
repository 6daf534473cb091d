using System.Numerics;
using Platform;

/// <summary>
/// Drives a stick figure's animator: every frame the float "Speed" is the distance its object moved since the last
/// frame over the frame time, and the reactions are triggers ("Fall", "FallFoil", "Bucket", "Baloon", "Mad",
/// "Idle"). A frame without time leaves "Speed" as it was.
/// </summary>
public class Quibbleton_StickmanAnimationController : Behaviour
{
    public const string SpeedParameter = "Speed";

    public Animator? MyAnimator;
    [ContentField] internal float _stickmanSpeeed;
    [ContentField] internal Vector3 _lastPos;

    protected override void Update()
    {
        if (!Alive(MyAnimator)) return;
        var position = MyAnimator!.Transform.Position;
        float d = Vector3.Distance(_lastPos, position);
        _stickmanSpeeed = d;
        float dt = Time.DeltaTime;
        // With no time passing (time scale 0) there is no speed to report.
        if (dt > 0f) MyAnimator.SetFloat(SpeedParameter, d / dt);
        _lastPos = position;
    }

    public void FallDown() => Trigger("Fall");

    public void FallDown2() => Trigger("FallFoil");

    public void BucketHead() => Trigger("Bucket");

    public void BaloonsFlying() => Trigger("Baloon");

    public void AngryReaction() => Trigger("Mad");

    public void BackToIdle() => Trigger("Idle");

    private void Trigger(string name)
    {
        if (Alive(MyAnimator)) MyAnimator!.SetTrigger(name);
    }
}
