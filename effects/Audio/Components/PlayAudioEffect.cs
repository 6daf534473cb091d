using Platform;

/// <summary>Plays one clip through the audio manager's effects source.</summary>
public class PlayAudioEffect : Behaviour
{
    public AudioClip? Clip;
    /// <summary>A scale of the effective volume; 0 or below plays at the effective volume.</summary>
    public float VolumeScale = -1f;

    public void Play() => AudioManager.Require(this)?.PlaySoundEffect(Clip, VolumeScale);
}
