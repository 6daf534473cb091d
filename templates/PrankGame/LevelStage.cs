/// <summary>One stage of a prank-game level and whether it is done.</summary>
[Serializable]
public class LevelStage
{
    public Stages Stage = Stages.MiniPrank;
    public bool IsComplette;
}
