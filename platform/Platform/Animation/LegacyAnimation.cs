/*
 * Start records each play request, and Advance then drives it frame by frame: it moves the clocks,
 * collects the events passed, poses the bones through Apply and fires those events last. Advance
 * is reached through IAnimationPlayer, for which OnEnable registers this component and OnDisable
 * removes it. At most two clips are held, the current one and the one fading out, each with its
 * own clock. The bone binding is built on first use by Start or Sample and kept from then on.
 */
namespace Platform;

/// <summary>
/// Plays single clips by name on the hierarchy below this object, without a state machine. A clip that
/// does not loop stops on its last pose (<see cref="IsPlaying"/> turns false); a cross-fade blends the
/// previous clip out over the fade. Events of the playing clip are called on the behaviours of this object.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IAnimationPlayer
{
    [Serializable]
    public sealed class NamedClip
    {
        public string Name = "";
        public AnimationClip? Clip;
    }

    public List<NamedClip> Clips = new();

    /// <summary>The clip played by <see cref="Play()"/> and when enabled with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip;
    public bool PlayAutomatically = true;

    /// <summary>Overrides the clips' own wrap modes unless Default.</summary>
    public WrapMode WrapMode = WrapMode.Default;
    public float Speed = 1f;

    private PoseBinding? _binding;
    private AnimationClip? _current, _previous;
    private float _time, _previousTime, _fade, _fadeLength;
    private bool _playing;
    private bool _autoPlayed;
    /// <summary>
    /// Buffer reused between frames: CollectEvents fills it and Advance empties it after firing.
    /// </summary>
    private readonly List<AnimationEvent> _events = new(4);

    int IAnimationPlayer.PlayerOrder => 1;

    public bool IsPlaying => _playing;
    public AnimationClip? CurrentClip => _current;
    public int ClipCount => Clips.Count;

    /// <summary>Seconds into the current clip (growing past its end while it loops).</summary>
    public float Time
    {
        get => _time;
        // A jump fires none of the events it skips, because the next Advance collects from the new
        // time on. The pose follows at that Advance or at Sample.
        set => _time = float.IsNaN(value) ? 0f : value;
    }

    public void AddClip(AnimationClip clip, string? name = null)
    {
        if (clip == null) return;
        Clips.Add(new NamedClip { Name = name ?? StripPrefix(clip.Name), Clip = clip });
        Clip ??= clip;
    }

    public AnimationClip? GetClip(string name)
    {
        // The first match in list order wins, whether by entry name or by the clip's own name, so
        // an early entry can hide a later one.
        foreach (var c in Clips)
            if (c.Clip != null && (c.Name == name || c.Clip.Name == name)) return c.Clip;
        return null;
    }

    private static string StripPrefix(string n) =>
        n.StartsWith(MannequinClips.Prefix, StringComparison.Ordinal) ? n[MannequinClips.Prefix.Length..] : n;

    public bool IsPlayingClip(string name) => _playing && _current != null && GetClip(name) == _current;

    protected override void OnEnable()
    {
        AnimationModule.Of(SceneObject)?.Register(this);
        // Automatic play happens once. Disabling keeps the clip, its time and the playing flag, so
        // enabling again resumes instead of restarting.
        if (PlayAutomatically && !_autoPlayed && Clip != null)
        {
            _autoPlayed = true;
            Play();
        }
    }

    protected override void OnDisable() => AnimationModule.Of(SceneObject)?.Unregister(this);

    public bool Play() => Clip != null && Start(Clip, 0f);

    /// <summary>Plays the clip called <paramref name="name"/> from its start; false (with a warning) when
    /// there is none.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning("The animation \"" + name + "\" is not in the list of " + SceneObject.Name, this);
            return false;
        }
        return Start(clip, 0f);
    }

    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning("The animation \"" + name + "\" is not in the list of " + SceneObject.Name, this);
            return false;
        }
        return Start(clip, fadeLength);
    }

    private bool Start(AnimationClip clip, float fade)
    {
        _binding ??= Bind();
        // _current outlives Stop and the end of a clip, so a fade can also start from a held pose.
        // Fading to the clip already playing blends its old time with its new start.
        if (fade > 0f && _current != null)
        {
            _previous = _current;
            _previousTime = _time;
            _fade = 0f;
            _fadeLength = fade;
        }
        else _previous = null;
        _current = clip;
        _time = 0f;
        _playing = true;
        return true;
    }

    private PoseBinding Bind()
    {
        var b = new PoseBinding(Transform);
        foreach (var c in Clips) if (c.Clip != null) b.Map(c.Clip);
        if (Clip != null) b.Map(Clip);
        b.CaptureDefaults();
        return b;
    }

    /// <summary>Stops playing, keeping the pose.</summary>
    public void Stop() => _playing = false;

    /// <summary>Samples the current clip at <see cref="Time"/> now.</summary>
    public void Sample()
    {
        // Works while stopped too; no clock moves and no event fires.
        if (_current == null) return;
        _binding ??= Bind();
        Apply();
    }

    private WrapMode ModeOf(AnimationClip c) => WrapMode == WrapMode.Default ? c.WrapMode : WrapMode;

    /// <summary>
    /// Folds a running time into the clip. With length 2 and t = 3.5, Loop gives 1.5, PingPong 0.5
    /// and the other modes 2.
    /// </summary>
    private float ClipTime(AnimationClip c, float t)
    {
        float len = c.Length;
        if (len <= 0f) return 0f;
        return ModeOf(c) switch
        {
            WrapMode.Loop => Mathx.Repeat(t, len),
            WrapMode.PingPong => Mathx.PingPong(t, len),
            _ => Mathx.Clamp(t, 0f, len),
        };
    }

    void IAnimationPlayer.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!_playing || _current == null || !IsActiveAndEnabled) return;
        float d = deltaTime * Speed;
        float prev = _time;
        _time += d;
        var mode = ModeOf(_current);
        float len = _current.Length;
        CollectEvents(_current, prev, _time, mode == WrapMode.Loop || mode == WrapMode.PingPong);
        if (_previous != null)
        {
            _previousTime += d;
            // The fade runs on scaled time, so 0.3 at Speed 2 lasts 0.15 seconds; the absolute
            // value lets it progress when Speed is negative.
            _fade += MathF.Abs(d);
            if (_fade >= _fadeLength) _previous = null;
        }
        bool ended = (mode == WrapMode.Once || mode == WrapMode.Default || mode == WrapMode.Clamp) && _time >= len;
        Apply();
        if (ended) _playing = false;
        if (_events.Count > 0)
        {
            // Fired after the pose is written and _playing is cleared, so a handler that calls
            // Play is not undone by the ending clip.
            for (int i = 0; i < _events.Count; i++) AnimationEventDispatch.Fire(SceneObject, _events[i]);
            _events.Clear();
        }
    }

    private void Apply()
    {
        var b = _binding!;
        b.BeginPose();
        b.BeginLayer();
        // A fade 0.1 into 0.3 weighs the new clip 1/3 and the old one 2/3; without a previous clip
        // the current one gets full weight.
        float f = _previous != null && _fadeLength > 0f ? Mathx.Clamp01(_fade / _fadeLength) : 1f;
        if (_previous != null) b.Accumulate(_previous, ClipTime(_previous, _previousTime), 1f - f, null);
        b.Accumulate(_current!, ClipTime(_current!, _time), f, null);
        b.EndLayer(1f, null, null);
        b.Write();
    }

    /// <summary>
    /// The window includes prev but not now, so an event on a frame boundary fires in one frame
    /// only.
    /// </summary>
    private void CollectEvents(AnimationClip clip, float prev, float now, bool loops)
    {
        var evs = clip.Events;
        float len = clip.Length;
        if (evs.Count == 0 || len <= 0f || now <= prev) return;
        for (int i = 0; i < evs.Count; i++)
        {
            float te = evs[i].Time;
            if (!loops)
            {
                if (te >= prev && te < now) _events.Add(evs[i]);
                continue;
            }
            // Starts at the first repeat not before prev. With length 1, an event at 0.25 and a
            // step from 1.9 to 2.4, k starts at 2 and the event fires for 2.25. The guard limits
            // each event to eight passes per frame.
            for (int k = (int)MathF.Ceiling((prev - te) / len), guard = 0; guard < 8; k++, guard++)
            {
                float t = te + k * len;
                if (t >= now) break;
                if (t >= prev) _events.Add(evs[i]);
            }
        }
    }
}
