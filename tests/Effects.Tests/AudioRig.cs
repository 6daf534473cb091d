using System.Globalization;
using Platform;
using Testing;

namespace Effects.Tests;

/// <summary>An audio scene for tests: the manager with its music and effects sources, pitched players with a
/// pooled-source template, and the recording backend's starts.</summary>
public sealed class AudioRig
{
    public AudioManager Manager = null!;
    public AudioSource Music = null!;
    public AudioSource Effects = null!;
    public AudioSourcePooledMono Template = null!;
    public HeadlessFixture F = null!;

    public static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    /// <summary>Builds the scene; <paramref name="extra"/> adds more objects in the same build.</summary>
    public static AudioRig Build(HeadlessFixture f, Action<AudioRig>? extra = null, bool withManager = true)
    {
        var rig = new AudioRig { F = f };
        using (f.Runtime.BeginTemplateBuild())
        {
            var t = new SceneObject("Pooled");
            t.AddComponent<AudioSource>().PlayOnAwake = false;
            rig.Template = t.AddComponent<AudioSourcePooledMono>();
            rig.Template.EditorReset();
        }
        f.BuildScene(_ =>
        {
            if (withManager)
            {
                var o = new SceneObject("Audio");
                rig.Music = o.AddComponent<AudioSource>();
                rig.Music.PlayOnAwake = false;
                rig.Effects = o.AddComponent<AudioSource>();
                rig.Effects.PlayOnAwake = false;
                rig.Manager = o.AddComponent<AudioManager>();
                rig.Manager.AudioSourceMusic = rig.Music;
                rig.Manager.AudioSourceEffects = rig.Effects;
            }
            extra?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>A pitched player with its own clip; by default without an interval, so every play sounds.</summary>
    public AudioSingleEffectPitchBridge Pitched(string id, string? objectName = null, float minTime = -1f, AudioClip? clip = null)
    {
        var o = new SceneObject(objectName ?? "Pitched " + id);
        var p = o.AddComponent<AudioSingleEffectPitchBridge>();
        p.EditorReset();
        p.MyID = id;
        p.Clip = clip ?? Clip(id);
        p.MinTimeBetweenClip = minTime;
        p.AudioSourceTemplate = Template;
        return p;
    }

    public NullAudioBackend Recorder => F.Runtime.GetModule<AudioModule>().Recorder!;

    /// <summary>The clip names of the voices started so far, in order.</summary>
    public List<string> Started()
    {
        var starts = new List<AudioRecord>();
        Recorder.GetRecords(AudioRecordKind.Start, starts);
        return starts.ConvertAll(r => r.ClipName);
    }

    public AudioRecord LastStart()
    {
        var starts = new List<AudioRecord>();
        Recorder.GetRecords(AudioRecordKind.Start, starts);
        return starts[^1];
    }

    public int StartCount => Recorder.Count(AudioRecordKind.Start);

    public static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>A preferences store that hands back exactly what it was given, non-finite floats included, as a
/// hand-edited or damaged file can.</summary>
public sealed class RawPrefs : IPrefsStore
{
    public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int d) => Values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d) => Values.TryGetValue(key, out var v) && v is float x ? x : d;
    public string GetString(string key, string d) => Values.TryGetValue(key, out var v) && v is string s ? s : d;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public void Save() { }
}
