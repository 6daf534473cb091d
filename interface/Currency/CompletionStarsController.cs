using Platform;

/// <summary>The star rating of a completed level, set by content and announced to the star views.</summary>
public class CompletionStarsController : Behaviour
{
    /// <summary>Content setting; nothing reads it.</summary>
    public List<float> PercentageThresholdPerStarList = new() { 1.5f, 2f };
    public int CurrentStarCount;
    public readonly SafeEvent<int> OnStarCountChanged = new();

    public void SetStarCount(int count)
    {
        CurrentStarCount = count;
        OnStarCountChanged.Invoke(count);
    }
}
