using Platform;

/// <summary>What a build for one publisher needs of its scenes and services: read by build tools only.</summary>
public abstract class PublisherSceneDataSO : DataAsset
{
    public string PublisherID = "";
    public int RequiredSceneCount = 1;
    public bool RequiresFB = true;
    public bool RequiresGA = true;
    public bool RequiresGABridge;
    public bool RequiresAppsFlyer;
    public bool RequiresFlurry;
    public bool RequiresAdjust;
    /// <summary>Scenes a build must place before the gameplay scene.</summary>
    public List<string> RequiredSceneNameBeforeGameplayList = new();
    public List<string> RequiredScriptingDefineSymbolList = new();

    public void CheckScene() { }
}
