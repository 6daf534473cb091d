using Platform;

/// <summary>
/// Lets content set a character's hand and foot goals on its full-body IK: each goal names a limb, a
/// target and the weights; <see cref="Refresh"/> applies them to the limb's effector, or zeroes the
/// weights while IK is off.
/// </summary>
public class FullBodyBipedIKCustomPosekitBridgeController : Behaviour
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

    [ContentField] internal FullBodyBipedIK? _fullBodyBipedIK;
    [ContentField] internal bool _ikActive;
    [ContentField] internal bool _refreshInStart = true;
    [ContentField] internal List<AvatarIKGoalData> _avatarIKGoalDataList = new();

    protected override void Reset() => _fullBodyBipedIK = GetComponent<FullBodyBipedIK>();

    protected override void Start()
    {
        if (_refreshInStart) Refresh();
    }

    /// <summary>Switches the goals on or off at the next <see cref="Refresh"/>.</summary>
    public void SetIKActive(bool value) => _ikActive = value;

    /// <summary>Applies the goals in order (a later goal for the same limb wins): an active goal while IK is
    /// on sets the effector's target and weights; otherwise its weights go to 0 and its target stays.</summary>
    public void Refresh()
    {
        if (!EngineObject.Alive(_fullBodyBipedIK))
        {
            Log.Error("FullBodyBipedIKCustomPosekitBridgeController - no FullBodyBipedIK to drive", this);
            return;
        }
        var list = _avatarIKGoalDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var goal = list[i];
            if (goal == null) continue;
            var effector = _fullBodyBipedIK!.Solver.GetEffector(goal.AvatarIKGoalType);
            if (_ikActive && goal.IsActive)
            {
                effector.Target = goal.TargetTransform;
                effector.PositionWeight = goal.PositionWeight;
                effector.RotationWeight = goal.RotationWeight;
            }
            else
            {
                effector.PositionWeight = 0f;
                effector.RotationWeight = 0f;
            }
        }
    }
}
