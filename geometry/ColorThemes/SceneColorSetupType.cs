/// <summary>When a theme follower reads its colours: once at start, or at every enable.</summary>
public enum SceneColorSetupType
{
    Start = 0,
    EnableDisable = 1,
}
