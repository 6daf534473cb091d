using Platform;

/// <summary>The lighting options of a job's scene choice.</summary>
public class ZembrookSelectionViewLightingColorData : Behaviour
{
    public List<LightingColorData> LightingColorDataList = new();
}
