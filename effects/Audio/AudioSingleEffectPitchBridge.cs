using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>A sound found by its ID: plays a clip (or one of a list) at a random pitch and volume through a
/// small pool of its own audio sources, at most once per <see cref="MinTimeBetweenClip"/> of real time.</summary>
public class AudioSingleEffectPitchBridge : Behaviour
{
    /// <summary>The lowest pitch a play uses; a pitch of 0 or below would never end.</summary>
    internal const float MinimumPitch = 0.01f;

    private static AudioSingleEffectPitchBridge? _instance;
    private static readonly Dictionary<string, AudioSingleEffectPitchBridge> s_idToAudioEffectBridge = new(StringComparer.Ordinal);
    private static readonly List<AudioSingleEffectPitchBridge> s_scan = new();

    static AudioSingleEffectPitchBridge()
    {
        Runtime.RegisterStaticReset(static () =>
        {
            _instance = null;
            s_idToAudioEffectBridge.Clear();
            s_scan.Clear();
        });
    }

    /// <summary>The enabled players by ID (the first enabled player of an ID keeps it).</summary>
    public static IReadOnlyDictionary<string, AudioSingleEffectPitchBridge> IDToAudioEffectBridgeDictionary => s_idToAudioEffectBridge;

    public string MyID = "ID";
    public bool CanPlay = true;
    public AudioClip? Clip;
    public bool UseClipList;
    public List<AudioClip> ClipList = new();
    public bool UseVolumeScaleRange;
    public Vector2 VolumeScaleRange = new(1f, 1f);
    public Vector2 PitchRange = new(1f, 1f);
    public float MinTimeBetweenClip = 0.1f;
    /// <summary>Parent of the pooled sources.</summary>
    public Transform? MyTransform;
    public AudioSourcePooledMono? AudioSourceTemplate;
    /// <summary>Real time of the last play that passed the interval test (kept in double precision, so the
    /// test stays exact over long sessions).</summary>
    public double LastTime = -1;
    /// <summary>The idle pooled sources, in the order they were freed.</summary>
    public List<AudioSourcePooledMono> FreeAudioSources = new();

    /// <summary>The scene's first player, found and cached.</summary>
    public static AudioSingleEffectPitchBridge? Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = FindObjectOfType<AudioSingleEffectPitchBridge>();
            return _instance;
        }
    }

    private string Key => MyID ?? "";

    /// <summary>Plays the player registered under <paramref name="id"/>; while none is, plays (and registers)
    /// every enabled player of the scene with that ID.</summary>
    public static void Play(string id)
    {
        id ??= "";
        if (s_idToAudioEffectBridge.TryGetValue(id, out var known))
        {
            if (known.IsAlive && known.IsActiveAndEnabled)
            {
                known.Play();
                return;
            }
            s_idToAudioEffectBridge.Remove(id);
        }
        s_scan.Clear();
        FindObjectsOfType(s_scan);
        bool found = false;
        for (int i = 0; i < s_scan.Count; i++)
        {
            var player = s_scan[i];
            if (!player.IsActiveAndEnabled || player.Key != id) continue;
            found = true;
            player.AddToDictionary();
            player.Play();
        }
        s_scan.Clear();
        if (!found) Log.Error("No AudioSingleEffectPitchBridge with ID \"" + id + "\"");
    }

    /// <summary>Plays at a random pitch and volume unless the last play was <see cref="MinTimeBetweenClip"/> or
    /// less ago in real time.</summary>
    public void Play()
    {
        if (!CanPlay) return;
        if (AudioManager.Require(this) == null) return;
        double now = Time.RealtimeSinceStartup;
        if (!(MinTimeBetweenClip < now - LastTime)) return;
        LastTime = now;
        float pitch = Rng.Range(PitchRange.X, PitchRange.Y);
        var clip = PickClip();
        float volumeScale = UseVolumeScaleRange ? Rng.Range(VolumeScaleRange.X, VolumeScaleRange.Y) : 1f;
        PlayOnPooledSource(pitch, clip, volumeScale);
    }

    /// <summary>Plays at the given pitch and volume scale, without the interval test and without delaying the next <see cref="Play()"/>.</summary>
    public void Play(float pitchOffset, float volumeScale)
    {
        if (!CanPlay) return;
        if (AudioManager.Require(this) == null) return;
        PlayOnPooledSource(pitchOffset, PickClip(), volumeScale);
    }

    private AudioClip? PickClip() => UseClipList ? ClipList.GetAtRandomIndex() : Clip;

    private void PlayOnPooledSource(float pitch, AudioClip? clip, float volumeScale)
    {
        if (clip == null)
        {
            Log.Warning("AudioSingleEffectPitchBridge - no clip to play on " + SceneObject.Name, this);
            return;
        }
        if (!(pitch > 0f))
        {
            Log.Warning("AudioSingleEffectPitchBridge - pitch " + pitch.ToString(CultureInfo.InvariantCulture)
                + " on " + SceneObject.Name + " was raised to " + MinimumPitch.ToString(CultureInfo.InvariantCulture), this);
            pitch = MinimumPitch;
        }
        var source = TakeSource();
        source?.Play(this, pitch, clip, volumeScale);
    }

    // The first freed source, else a new one: the pool grows as far as plays overlap.
    private AudioSourcePooledMono? TakeSource()
    {
        while (FreeAudioSources.Count > 0)
        {
            var free = FreeAudioSources[0];
            FreeAudioSources.RemoveAt(0);
            if (free != null && free.IsAlive) return free;
        }
        if (AudioSourceTemplate == null || !AudioSourceTemplate.IsAlive)
        {
            Log.Error("AudioSingleEffectPitchBridge - no AudioSourceTemplate on " + SceneObject.Name, this);
            return null;
        }
        return Instantiate(AudioSourceTemplate, Alive(MyTransform) ? MyTransform : Transform);
    }

    /// <summary>Registers this player under its ID unless another one holds it (two errors name both objects).</summary>
    public void AddToDictionary()
    {
        string id = Key;
        if (!s_idToAudioEffectBridge.TryGetValue(id, out var registered) || !registered.IsAlive)
        {
            s_idToAudioEffectBridge[id] = this;
            return;
        }
        if (registered == this) return;
        Log.Error("AudioSingleEffectPitchBrige - duplicate ID " + id + " on objects in this and next log: " + registered.SceneObject.Name, registered);
        Log.Error("AudioSingleEffectPitchBrige - duplicate ID " + id + " on objects in this and prev log: " + SceneObject.Name, this);
    }

    /// <summary>Takes back a source whose playback has ended.</summary>
    public void PlayDone(AudioSourcePooledMono source) => FreeAudioSources.Add(source);

    protected override void OnEnable() => AddToDictionary();

    // Only this player's own entry goes: a refused duplicate leaves the first player findable.
    protected override void OnDisable()
    {
        if (s_idToAudioEffectBridge.TryGetValue(Key, out var registered) && registered == this)
            s_idToAudioEffectBridge.Remove(Key);
    }

    protected override void Reset() => MyTransform = Transform;
}
