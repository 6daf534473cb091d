using Platform;

namespace Effects.Tests;

/// <summary>The game flow the event bridges listen to: the state machine, the gameplay and level managers and,
/// optionally, the lives (with the bridge that ends the level at zero lives).</summary>
public sealed class FlowRig
{
    public GameLogic Logic = null!;
    public GameplayManager Manager = null!;
    public LivesController? Lives;

    /// <summary>Adds the flow objects to the scene being built.</summary>
    public static FlowRig Add(bool lives)
    {
        var rig = new FlowRig();
        var logicObject = new SceneObject("GameLogic");
        rig.Logic = logicObject.AddComponent<GameLogic>();
        foreach (var t in new[] { typeof(GameStateMenu), typeof(GameStateSetup), typeof(GameStateGameplay), typeof(GameStatePaused),
                     typeof(GameStateGameOver), typeof(GameStateLevelWon), typeof(GameStatePostOver) })
        {
            var child = new SceneObject(t.Name);
            child.Transform.SetParent(logicObject.Transform, false);
            var s = (State)child.AddComponent(t);
            rig.Logic.States.Add(s);
            if (t == typeof(GameStateMenu)) rig.Logic.InitialState = s;
        }
        var managers = new SceneObject("Managers");
        rig.Manager = managers.AddComponent<GameplayManager>();
        var levels = managers.AddComponent<LevelManager>();
        levels.LevelDataManager = DataAsset.Create<LevelDataManager>();
        levels.LevelDataManager.LevelData.Add(DataAsset.Create<LevelDataTemplateSO>());
        if (lives)
        {
            rig.Lives = managers.AddComponent<LivesController>();
            managers.AddComponent<LivesBridge>();
        }
        return rig;
    }

    /// <summary>From the menu into play.</summary>
    public void Play() => Logic.ChangeState<GameStateSetup>();
}
