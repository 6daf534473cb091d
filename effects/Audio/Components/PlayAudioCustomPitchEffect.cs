using System.Globalization;
using Platform;

/// <summary>Plays a clip transposed by musical intervals (the default offsets are a major scale over one and a
/// half octaves). The master volume is not applied.</summary>
public class PlayAudioCustomPitchEffect : Behaviour
{
    public AudioClip? AudioClip;
    public AudioSource? AudioSource;
    public List<int> ScaleOffsetList = new() { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16, 17 };

    /// <summary>Plays the clip <paramref name="n"/> semitones up (down when negative): pitch 2^(n/12).</summary>
    public void PlaySemitoneOffset(int n)
    {
        if (AudioSource == null || !AudioSource.IsAlive)
        {
            Log.Error("PlayAudioCustomPitchEffect - no audio source on " + SceneObject.Name, this);
            return;
        }
        AudioSource.Pitch = MathF.Pow(2f, n / 12f);
        AudioSource.PlayOneShot(AudioClip);
    }

    /// <summary>Plays the clip at the <paramref name="i"/>-th offset of <see cref="ScaleOffsetList"/>.</summary>
    public void PlayScaleOffset(int i)
    {
        if (i < 0 || i >= ScaleOffsetList.Count)
        {
            Log.Error("PlayAudioCustomPitchEffect - index " + i.ToString(CultureInfo.InvariantCulture) + " is outside the list of " + ScaleOffsetList.Count.ToString(CultureInfo.InvariantCulture) + " offsets; nothing played", this);
            return;
        }
        PlaySemitoneOffset(ScaleOffsetList[i]);
    }
}
