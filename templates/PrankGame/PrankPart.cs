using Platform;

/// <summary>One part of the main prank in the crafter's list: its name, whether it was collected, and the tick shown
/// once it is.</summary>
[Serializable]
public class PrankPart
{
    public string Part = "";
    public bool Check;
    public SceneObject? CheckImg;
}
