using Platform;

/// <summary>A designer's record of one sound effect: its clip and, optionally, its own volume.</summary>
[Serializable]
public class AudioSFXData
{
    public AudioClip? Clip;
    /// <summary>A scale of the effective volume; -1 or lower plays at the effective volume itself.</summary>
    public float OverrideVolume = -1f;

    public void Play() => AudioManager.Require(null)?.PlayAudioSFXData(this);
}
