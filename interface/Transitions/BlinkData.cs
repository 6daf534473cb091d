/// <summary>One phase of a <see cref="CanvasGroupBlink"/>: its share of the duration, its number of
/// blinks and the visible share of each blink.</summary>
[Serializable]
public class BlinkData
{
    public float TotalDurationFactor = 1f;
    public int BlinkCount = 1;
    public float OnTimeFactor = 0.5f;
}
