using Platform;

/// <summary>
/// Lets content set a character's four limb goals on its biped IK: each goal names a limb, a target and
/// the weights; <see cref="Refresh"/> applies them, or zeroes the weights while IK is off.
/// </summary>
public class BipedIKCustomPosekitBridgeController : Behaviour
{
    /// <summary>One limb goal.</summary>
    [Serializable]
    public class AvatarIKGoalData
    {
        public bool IsActive;
        public AvatarIKGoal AvatarIKGoalType;
        public Transform? TargetTransform;
        public float PositionWeight;
        public float RotationWeight;
    }

    [ContentField] internal BipedIK? _bipedIK;
    [ContentField] internal bool _ikActive;
    [ContentField] internal bool _refreshInStart = true;
    [ContentField] internal List<AvatarIKGoalData> _avatarIKGoalDataList = new();

    protected override void Reset() => _bipedIK = GetComponent<BipedIK>();

    protected override void Start()
    {
        if (_refreshInStart) Refresh();
    }

    /// <summary>Switches the goals on or off at the next <see cref="Refresh"/>.</summary>
    public void SetIKActive(bool value) => _ikActive = value;

    /// <summary>Applies the goals in order (a later goal for the same limb wins): an active goal while IK is
    /// on sets the limb's target and weights; otherwise the limb's weights go to 0 and its target stays.</summary>
    public void Refresh()
    {
        if (!EngineObject.Alive(_bipedIK))
        {
            Log.Error("BipedIKCustomPosekitBridgeController - no BipedIK to drive", this);
            return;
        }
        var list = _avatarIKGoalDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var goal = list[i];
            if (goal == null) continue;
            var limb = _bipedIK!.GetGoalIK(goal.AvatarIKGoalType);
            if (_ikActive && goal.IsActive)
            {
                limb.Target = goal.TargetTransform;
                limb.IKPositionWeight = goal.PositionWeight;
                limb.IKRotationWeight = goal.RotationWeight;
            }
            else
            {
                limb.IKPositionWeight = 0f;
                limb.IKRotationWeight = 0f;
            }
        }
    }
}
