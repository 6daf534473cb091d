using Platform;

/// <summary>
/// Lets content set a character's hand and foot goals on its full-body IK: each goal names a limb, a
/// target and the weights; <see cref="IKGoalsPosekitBridgeControllerBase.Refresh"/> applies them to the
/// limb's effector, or zeroes the weights while IK is off.
/// </summary>
public class FullBodyBipedIKCustomPosekitBridgeController : IKGoalsPosekitBridgeControllerBase
{
    [ContentField] internal FullBodyBipedIK? _fullBodyBipedIK;

    protected override void Reset() => _fullBodyBipedIK = GetComponent<FullBodyBipedIK>();

    protected override bool HasIK()
    {
        if (EngineObject.Alive(_fullBodyBipedIK)) return true;
        Log.Error("FullBodyBipedIKCustomPosekitBridgeController - no FullBodyBipedIK to drive", this);
        return false;
    }

    protected override void SetGoal(AvatarIKGoal limb, Transform? target, float positionWeight, float rotationWeight)
    {
        _fullBodyBipedIK!.Solver.GetEffector(limb).Target = target;
        SetWeights(limb, positionWeight, rotationWeight);
    }

    protected override void SetWeights(AvatarIKGoal limb, float positionWeight, float rotationWeight)
    {
        var effector = _fullBodyBipedIK!.Solver.GetEffector(limb);
        effector.PositionWeight = positionWeight;
        effector.RotationWeight = rotationWeight;
    }
}
