using System.Numerics;

/// <summary>One pose of the posing: the animator's held pose while posing from it, how the posing rig is turned,
/// and where the five effector targets stand (in the rig's local space, indexed by <see cref="PosekitCustomBodyPartType"/>).</summary>
[Serializable]
public class PosekitCustomPoseData
{
    /// <summary>The key of the pose.</summary>
    public string PoseName = "";
    /// <summary>The value of the model animator's int "Pose" while posing from this pose.</summary>
    public int PoseNumber;
    /// <summary>The local rotation of the posing rig while this pose is applied, in degrees.</summary>
    public Vector3 PoseIKControllerRotationEuler;
    /// <summary>One local position per body part, in the posing rig's local space.</summary>
    public List<Vector3> PoseOffsetPerBodyPart = new();
}
