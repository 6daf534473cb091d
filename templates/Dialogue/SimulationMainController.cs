using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Loads a dialogue level: at the start of play it instantiates the current level's template at the world origin,
/// names it "Level N" and keeps its level controller; at the end of the level the instance is destroyed again.
/// </summary>
public class SimulationMainController : GameplayBehaviourBase
{
    /// <summary>The loaded level's controller, or none (no level loaded, or a template without one).</summary>
    public SimulationLevelController? CurrentLevel { get; private set; }

    /// <summary>The root of the loaded level's instance.</summary>
    public SceneObject? LevelInstance => Alive(_levelInstance) ? _levelInstance : null;

    private SceneObject? _levelInstance;

    public override void Setup()
    {
        // A second setup without an unsetup in between must not leave the earlier level standing.
        UnloadLevel();
        var levels = LevelManager.Instance;
        var data = levels?.CurrentLevelData;
        if (data is not LevelDataTemplateSerializable record)
        {
            Log.Error("SimulationMainController - the current level record is " +
                      (data == null ? "missing" : "a " + data.GetType().Name) + ", not a template record: no dialogue level is loaded", this);
            return;
        }
        if (!Alive(record.Template))
        {
            Log.Error("SimulationMainController - the current level record names no template: no dialogue level is loaded", this);
            return;
        }
        int index = levels!.CurrentLevelIndex;
        _levelInstance = Instantiate(record.Template!, Vector3.Zero, Quaternion.Identity);
        CurrentLevel = _levelInstance.GetComponent<SimulationLevelController>();
        if (CurrentLevel == null)
            Log.Error("SimulationMainController - the level template \"" + record.Template!.Name +
                      "\" has no SimulationLevelController on its root: its script does not start", _levelInstance);
        _levelInstance.Name = string.Format(CultureInfo.InvariantCulture, "Level {0}", index + 1);
    }

    public override void Unsetup(bool isQuittingGameplay) => UnloadLevel();

    private void UnloadLevel()
    {
        if (Alive(_levelInstance)) Destroy(_levelInstance);
        _levelInstance = null;
        CurrentLevel = null;
    }
}
