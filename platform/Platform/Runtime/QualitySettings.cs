namespace Platform;

/// <summary>Display settings of the current runtime that the host applies.</summary>
public static class QualitySettings
{
    /// <summary>Vertical blanks to wait per frame: 0 turns vertical sync off, so the target frame rate applies.</summary>
    public static int VSyncCount
    {
        get => Runtime.Current?.VSyncCount ?? 1;
        set { if (Runtime.Current != null) Runtime.Current.VSyncCount = value < 0 ? 0 : value; }
    }
}

public sealed partial class Runtime
{
    public int VSyncCount { get; set; } = 1;
}
