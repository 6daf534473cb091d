using Platform;

/// <summary>A wet floor placed in the level: the first character to step on it slips and falls; it is used once.</summary>
public class Quibbleton_Prank_WetFloor : Quibbleton_PrankBase
{
    public override void ActivatePrank(SceneObject enemy)
    {
        base.ActivatePrank(enemy);
        EnemyOf(enemy)?.FallDown();
        SetEnabled(GetComponent<BoxCollider>(), false);
    }
}
