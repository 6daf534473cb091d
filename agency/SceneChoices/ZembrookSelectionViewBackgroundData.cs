using Platform;

/// <summary>The background options of a job's scene choice.</summary>
public class ZembrookSelectionViewBackgroundData : Behaviour
{
    public List<BackgroundData> BackgroundDataList = new();
}
