using Platform;

namespace Content;

/// <summary>Takes a demo scene from the menu into play on its first frame, as the menu's start button would.</summary>
public sealed class GameFlowAutoStart : Behaviour
{
    protected override void Update()
    {
        Enabled = false;
        var logic = GameLogic.Instance;
        if (logic?.CurrentState is GameStateMenu) logic.ChangeState<GameStateSetup>();
    }
}
