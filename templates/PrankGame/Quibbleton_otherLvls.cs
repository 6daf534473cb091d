using Platform;

/// <summary>The script of the other levels: a mini prank, the parts, the main prank and an escape, without hints.</summary>
public class Quibbleton_otherLvls : Behaviour
{
    protected override void Start() =>
        PrankLevelScript.AppendStages(this, Stages.MiniPrank, Stages.CollectParts, Stages.MainPrank, Stages.Escape);
}
