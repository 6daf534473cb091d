/// <summary>Where a controlled tween stands.</summary>
public enum TrvTweenStateLocation
{
    Start = 0,
    Between = 1,
    End = 2,
}
