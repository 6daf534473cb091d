using Platform;

/// <summary>
/// Lets content set a character's four limb goals on its biped IK: each goal names a limb, a target and
/// the weights; <see cref="IKGoalsPosekitBridgeControllerBase.Refresh"/> applies them, or zeroes the
/// weights while IK is off.
/// </summary>
public class BipedIKCustomPosekitBridgeController : IKGoalsPosekitBridgeControllerBase
{
    [ContentField] internal BipedIK? _bipedIK;

    protected override void Reset() => _bipedIK = GetComponent<BipedIK>();

    protected override bool HasIK()
    {
        if (EngineObject.Alive(_bipedIK)) return true;
        Log.Error("BipedIKCustomPosekitBridgeController - no BipedIK to drive", this);
        return false;
    }

    protected override void SetGoal(AvatarIKGoal limb, Transform? target, float positionWeight, float rotationWeight)
    {
        _bipedIK!.GetGoalIK(limb).Target = target;
        SetWeights(limb, positionWeight, rotationWeight);
    }

    protected override void SetWeights(AvatarIKGoal limb, float positionWeight, float rotationWeight)
    {
        var solver = _bipedIK!.GetGoalIK(limb);
        solver.IKPositionWeight = positionWeight;
        solver.IKRotationWeight = rotationWeight;
    }
}
