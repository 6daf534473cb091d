/// <summary>How a list of tweens is joined into one sequence: all in parallel, or one after another.</summary>
public enum TrvTweenListToSequenceType
{
    Join = 0,
    Append = 1,
}
