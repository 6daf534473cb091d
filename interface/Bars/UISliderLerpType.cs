/// <summary>How a <see cref="UISliderTimed"/> move is timed.</summary>
public enum UISliderLerpType
{
    /// <summary>Every move takes <see cref="UISliderTimed.LerpTime"/>.</summary>
    Time = 0,
    /// <summary>A move takes its distance divided by <see cref="UISliderTimed.LerpValuePerSecond"/>.</summary>
    Value = 1,
}
