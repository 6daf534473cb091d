using Platform;

namespace Content;

/// <summary>The game-flow scaffold of a demo scene: the game state machine with its seven states (the menu
/// first), the gameplay manager whose behaviour list the scene fills, a level manager with one empty level, and
/// the camera service on the given camera. With <c>startPlaying</c> the scene leaves the menu for play on its
/// first frame. Also the pause moves the scenes' pause, resume and menu buttons make.</summary>
public static class GameFlowKit
{
    public sealed class Flow
    {
        public GameLogic Logic = null!;
        public GameplayManager Manager = null!;
        public LevelManager Levels = null!;
        public CameraManager? CameraManager;

        public T State<T>() where T : State => Logic.GetState<T>()!;

        /// <summary>Adds behaviours to the gameplay manager's list, in order.</summary>
        public Flow Add(params GameplayBehaviourBase[] behaviours)
        {
            Manager.GameplayBehaviourList.AddRange(behaviours);
            return this;
        }
    }

    private static readonly Type[] s_states =
    {
        typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
        typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver),
    };

    public static Flow Build(string name, Camera? camera, bool startPlaying = true)
    {
        var flow = new Flow();
        var logicObject = new SceneObject("GameLogic");
        flow.Logic = logicObject.AddComponent<GameLogic>();
        foreach (var type in s_states)
        {
            var stateObject = new SceneObject(type.Name);
            stateObject.Transform.SetParent(logicObject.Transform, false);
            var state = (State)stateObject.AddComponent(type);
            flow.Logic.States.Add(state);
        }
        flow.Logic.InitialState = flow.Logic.States[0];

        var managers = new SceneObject("Managers");
        flow.Manager = managers.AddComponent<GameplayManager>();
        flow.Levels = managers.AddComponent<LevelManager>();
        var data = DataAsset.Create<LevelDataManager>(name + "Levels");
        data.LevelData.Add(DataAsset.Create<LevelDataTemplateSO>(name + "Level"));
        flow.Levels.LevelDataManager = data;
        if (camera != null)
        {
            flow.CameraManager = camera.SceneObject.AddComponent<CameraManager>();
            flow.CameraManager.Camera = camera;
        }
        if (startPlaying) managers.AddComponent<GameFlowAutoStart>();
        return flow;
    }

    /// <summary>Pauses the game in play; in any other state nothing happens.</summary>
    public static void Pause()
    {
        var logic = GameLogic.Instance;
        if (logic?.CurrentState is GameStateGameplay) logic.ChangeState<GameStatePaused>();
    }

    /// <summary>Goes back to play from the pause; in any other state nothing happens.</summary>
    public static void Resume()
    {
        var logic = GameLogic.Instance;
        if (logic?.CurrentState is GameStatePaused) logic.ChangeState<GameStateGameplay>();
    }

    /// <summary>Leaves the pause for the menu; in any other state nothing happens.</summary>
    public static void PausedToMenu()
    {
        if (GameLogic.Instance?.CurrentState is GameStatePaused) GameplayManager.Instance?.GoToMenu();
    }
}
