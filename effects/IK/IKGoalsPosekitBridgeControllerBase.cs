using Platform;

/// <summary>
/// What the limb-goal bridges share: content lists a goal per limb (a target and the weights) and
/// <see cref="Refresh"/> applies them, or zeroes the weights while IK is off. Each bridge says which IK it
/// drives and how a limb's goal is written there.
/// </summary>
public abstract class IKGoalsPosekitBridgeControllerBase : Behaviour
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

    [ContentField] internal bool _ikActive;
    [ContentField] internal bool _refreshInStart = true;
    [ContentField] internal List<AvatarIKGoalData> _avatarIKGoalDataList = new();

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
        if (!HasIK()) return;
        var list = _avatarIKGoalDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var goal = list[i];
            if (goal == null) continue;
            if (_ikActive && goal.IsActive) SetGoal(goal.AvatarIKGoalType, goal.TargetTransform, goal.PositionWeight, goal.RotationWeight);
            else SetWeights(goal.AvatarIKGoalType, 0f, 0f);
        }
    }

    /// <summary>Whether the IK to drive is there; false after logging when it is not.</summary>
    protected abstract bool HasIK();

    /// <summary>Sets the limb's target, then its weights.</summary>
    protected abstract void SetGoal(AvatarIKGoal limb, Transform? target, float positionWeight, float rotationWeight);

    /// <summary>Sets the limb's weights; its target stays.</summary>
    protected abstract void SetWeights(AvatarIKGoal limb, float positionWeight, float rotationWeight);
}
