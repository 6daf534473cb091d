using Platform;

/// <summary>A set of job offers; a level's job selection interleaves or concatenates its sets.</summary>
public class ZembrookJobSetDataSO : DataAsset
{
    public List<ZembrookJobData> JobDataList = new();
}
