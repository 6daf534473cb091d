/// <summary>A job offer with its lock state, for content that keeps one.</summary>
[Serializable]
public class ZembrookJobRuntimeData
{
    public ZembrookJobData? Data;
    public bool IsLocked;
}
