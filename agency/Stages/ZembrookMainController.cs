/*
 * Holds at most one level instance: Setup removes a leftover, then instantiates the template found
 * in LevelManager's current level data, and Unsetup destroys it. Each failed check in Setup logs
 * an error and returns with no instance held.
 */
using Platform;

/// <summary>The agency game's gameplay behaviour: puts the current level's template into the scene at setup
/// and removes it at unsetup.</summary>
public class ZembrookMainController : GameplayBehaviourBase
{
    internal SceneObject? _levelInstance;

    public SceneObject? LevelInstance => Alive(_levelInstance) ? _levelInstance : null;

    public override void Setup()
    {
        if (Alive(_levelInstance))
        {
            Log.Warning("ZembrookMainController - setup while a level instance exists; the old one is removed", this);
            Destroy(_levelInstance);
        }
        // Cleared before the checks below, so an early return leaves no reference to a destroyed
        // instance.
        _levelInstance = null;

        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Error("ZembrookMainController - no LevelManager in the scene", this);
            return;
        }
        if (levels.CurrentLevelData is not LevelDataTemplateSerializable data)
        {
            Log.Error("ZembrookMainController - the current level data is not a LevelDataTemplateSerializable", this);
            return;
        }
        if (!Alive(data.Template))
        {
            Log.Error("ZembrookMainController - the current level data has no template", this);
            return;
        }
        _levelInstance = Instantiate(data.Template!);
    }

    /// <summary>
    /// The instance goes whether or not gameplay is quitting; the flag is not read.
    /// </summary>
    public override void Unsetup(bool isQuittingGameplay)
    {
        if (Alive(_levelInstance)) Destroy(_levelInstance);
        _levelInstance = null;
    }
}
