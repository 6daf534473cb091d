/// <summary>Whether a controlled tween plays.</summary>
public enum TrvTweenStatePlayback
{
    NotPlaying = 0,
    Playing = 1,
    Paused = 2,
}
