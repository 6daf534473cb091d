/// <summary>A runner piece that adapts itself to its lane when the level is built: its x, its lane and the
/// number of lanes.</summary>
public interface IStraightRunnerObjectSetupable
{
    void Setup(float x, int laneIndex, int laneCount);
}
