using System.Globalization;
using Platform;

/// <summary>Plays one of a list of clips, each at its own scale of the effective volume, on one source.</summary>
public class PlayAudioClipVolumeIndexed : Behaviour
{
    /// <summary>One clip of the list and its scale of the effective volume.</summary>
    [Serializable]
    public class Data
    {
        public AudioClip? Clip;
        public float VolumeScale = 1f;
    }

    public AudioSource? Source;
    public int Index;
    public List<Data> DataList = new();

    public void Execute() => Execute(Index);

    public void Execute(int i)
    {
        if (i < 0 || i >= DataList.Count)
        {
            Log.Error("PlayAudioClipVolumeIndexed - index " + i.ToString(CultureInfo.InvariantCulture) + " is outside the list of " + DataList.Count.ToString(CultureInfo.InvariantCulture) + " entries; nothing played", this);
            return;
        }
        var audio = AudioManager.Require(this);
        if (audio == null) return;
        if (Source == null || !Source.IsAlive)
        {
            Log.Error("PlayAudioClipVolumeIndexed - no audio source on " + SceneObject.Name, this);
            return;
        }
        var entry = DataList[i];
        Source.Volume = audio.CurrentVolume * entry.VolumeScale;
        Source.PlayOneShot(entry.Clip);
    }
}
