/// <summary>The phases of the two-slider aim.</summary>
public enum DoubleAxisStateType
{
    Hidden = 0,
    /// <summary>The horizontal slider is running.</summary>
    Aim1 = 1,
    /// <summary>The vertical slider is running.</summary>
    Aim2 = 2,
    Fading = 3,
}
