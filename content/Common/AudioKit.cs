using Platform;

namespace Content;

/// <summary>Small builders for the scenes' sound set: the pooled source the pitched effects play through, and
/// the audio manager with its effects source.</summary>
public static class AudioKit
{
    /// <summary>A template "Pooled Source" (a silent-at-start audio source with its pool handle) for
    /// <see cref="AudioSingleEffectPitchBridge.AudioSourceTemplate"/>.</summary>
    public static AudioSourcePooledMono PooledSourceTemplate()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var pooled = new SceneObject("Pooled Source");
            pooled.AddComponent<AudioSource>().PlayOnAwake = false;
            var template = pooled.AddComponent<AudioSourcePooledMono>();
            template.EditorReset();
            return template;
        }
    }

    /// <summary>Adds to <paramref name="o"/> an effects audio source (not playing on awake) and the audio manager
    /// that plays through it.</summary>
    public static AudioManager EffectsManager(SceneObject o)
    {
        var effects = o.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        var manager = o.AddComponent<AudioManager>();
        manager.AudioSourceEffects = effects;
        return manager;
    }
}
