using Platform;

/// <summary>One piece of the lane-text levels: the token that names it, the object made for it and, in the
/// straight runner, whether a floor tile goes under it.</summary>
[Serializable]
public class GenericStraightRunnerLevelSerializableData
{
    public string ID = "";
    /// <summary>The piece's template; none places no piece (a floor tile still goes under it when required).</summary>
    public SceneObject? Template;
    public bool RequiresFloor;
}
