using Platform;

/// <summary>One animator state a dialogue character cross-fades to, with the fade's settings.</summary>
public class SimulationAnimationDataSO : DataAsset
{
    /// <summary>The animator state's name (not the asset's own name, which stays the object's).</summary>
    public new string Name = "";
    public float NormalizedTransitionDuration = 0.05f;
    public int Layer;
    public float NormalizedTimeOffset;
}
