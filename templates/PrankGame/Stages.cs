/// <summary>The kinds of stage a prank-game level is made of.</summary>
public enum Stages
{
    MiniPrank = 0,
    MainPrank = 1,
    CollectParts = 2,
    Escape = 3,
}
