using System.Globalization;
using Platform;

/// <summary>Plays one, all, a random one or the next one of a list of pitched players by ID.</summary>
public class PlayAudioPitchedIndexed : Behaviour
{
    public List<string> PitchBridgeIDList = new();
    internal int _currentIndex;

    public void Play(int i)
    {
        if (i < 0 || i >= PitchBridgeIDList.Count)
        {
            Log.Error("Invalid index " + i.ToString(CultureInfo.InvariantCulture) + " with list count " + PitchBridgeIDList.Count.ToString(CultureInfo.InvariantCulture), this);
            return;
        }
        AudioSingleEffectPitchBridge.Play(PitchBridgeIDList[i]);
    }

    public void PlayAll()
    {
        for (int i = 0; i < PitchBridgeIDList.Count; i++) Play(i);
    }

    public void PlayRandom()
    {
        if (PitchBridgeIDList.Count > 0) Play(Rng.Range(0, PitchBridgeIDList.Count));
    }

    /// <summary>Steps to the next position first, so the first call plays position 1 (0 in a list of one).</summary>
    public void PlayOrdered()
    {
        if (PitchBridgeIDList.Count == 0) return;
        _currentIndex = (_currentIndex + 1) % PitchBridgeIDList.Count;
        Play(_currentIndex);
    }
}
