using Platform;

/// <summary>Plays a pitched player by ID, optionally only after the first calls, only every n-th call, or only
/// on a share of the calls.</summary>
public class PlayAudioPitched : Behaviour
{
    public bool PlayOnEnable;
    public string PitchBridgeID = "PitchID";
    public bool UsePlayCount;
    /// <summary>Plays every n-th call; below 1 counts as 1.</summary>
    public int EachPlayCount = 1;
    internal int _currentPlayCount;
    public bool UsePlayPercentage;
    public float PlayPercentage = 0.5f;
    public bool UsePlayIgnoreCount;
    public int PlayIgnoreCount = 1;
    internal int _currentPlayIgnoreCount;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play(PitchBridgeID);
    }

    public void Play() => Play(PitchBridgeID);

    public void Play(string id)
    {
        if (UsePlayIgnoreCount)
        {
            // The counter stops once past the ignored calls, so it never wraps round.
            if (_currentPlayIgnoreCount <= PlayIgnoreCount) _currentPlayIgnoreCount++;
            if (_currentPlayIgnoreCount <= PlayIgnoreCount) return;
        }
        if (UsePlayCount)
        {
            _currentPlayCount++;
            if (_currentPlayCount % Math.Max(1, EachPlayCount) != 0) return;
            _currentPlayCount = 0;
        }
        else if (UsePlayPercentage && !(Rng.Value <= PlayPercentage)) return;
        AudioSingleEffectPitchBridge.Play(id);
    }
}
