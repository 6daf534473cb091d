using Platform;

/// <summary>Loads a level's navigation mesh into the navigation world at level setup and clears the world when
/// the level is torn down (and, when set, when it stops).</summary>
public class NavMeshSurfaceGameplayBehaviour : GameplayBehaviourBase
{
    public bool GetNavMeshDataFromCurrentLevelData;
    public bool ClearNavMeshOnStop;

    public override void Setup()
    {
        var model = GetNavMeshDataFromCurrentLevelData ? FromCurrentLevel() : FindObjectOfType<NavMeshDataModel>();
        if (model == null || !Alive(model.NavMeshData))
        {
            Log.Warning("NavMeshSurfaceGameplayBehaviour - no navigation data found " +
                (GetNavMeshDataFromCurrentLevelData ? "on the current level's template" : "in the scene") + ": nothing is added", this);
            return;
        }
        NavMesh.AddNavMeshData(model.NavMeshData!);
    }

    public override void Stop()
    {
        if (ClearNavMeshOnStop) NavMesh.RemoveAllNavMeshData();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        NavMesh.RemoveAllNavMeshData();
    }

    private static NavMeshDataModel? FromCurrentLevel()
    {
        var levels = LevelManager.Instance;
        if (levels?.CurrentLevelData is not LevelDataTemplateSerializable record || !Alive(record.Template)) return null;
        return record.Template!.GetComponent<NavMeshDataModel>();
    }
}
