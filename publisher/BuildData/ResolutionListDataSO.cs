using Platform;

/// <summary>Screen resolutions a build tool captures store images at.</summary>
public class ResolutionListDataSO : DataAsset
{
    public List<Vector2Int> ResolutionList = new();
}
