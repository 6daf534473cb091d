/// <summary>Which frame time a <see cref="CanvasEnablingAnimationView"/> counts.</summary>
public enum TimeSampling
{
    /// <summary>The scaled frame time while the time scale is above 0, else the unscaled one.</summary>
    Both = 0,
    Unscaled = 1,
    Scaled = 2,
}
