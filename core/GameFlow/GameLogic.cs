using Platform;

/// <summary>The game's state machine. Publishes itself and enters its initial state when created.</summary>
public class GameLogic : StateMachine
{
    private static GameLogic? s_instance;

    static GameLogic()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The scene's game state machine; null before creation and once destroyed.</summary>
    public static GameLogic? Instance => s_instance != null && s_instance.IsAlive ? s_instance : null;

    protected override void Awake()
    {
        s_instance = this;
        // The level index and data are ready before the first state is entered.
        LevelManager.Instance?.Initialize();
        Initialize();
    }
}
