using System.Numerics;

namespace Platform;

/// <summary>What a timeline player does at the end: hold the last frame (still playing), loop, or stop
/// (time back to 0).</summary>
public enum TimelineWrapMode { Hold, Loop, None }

public enum TimelineState { Stopped, Playing, Paused }

/// <summary>A span of a track, in seconds from the timeline's start.</summary>
[Serializable]
public struct TimelineRange
{
    public float Start;
    public float Duration;

    public TimelineRange(float start, float duration)
    {
        Start = start;
        Duration = duration < 0f ? 0f : duration;
    }

    public readonly float End => Start + Duration;
    public readonly bool Contains(float t) => t >= Start && t < End;
}

/// <summary>One track of a timeline, evaluated at a time.</summary>
public abstract class TimelineTrack
{
    public string Name = "";
    public bool Muted;

    /// <summary>The end of the track's last clip.</summary>
    public abstract float End { get; }

    internal abstract void Evaluate(float time);

    internal virtual void OnPlay() { }
    internal virtual void OnStop() { }
}

/// <summary>Keeps an object active during its clips and inactive elsewhere; after the timeline stops
/// the object is left as it is, or set active or inactive, or put back as it was when playing began.</summary>
public sealed class ActivationTrack : TimelineTrack
{
    public enum PostPlayback { LeaveAsIs, Active, Inactive, Revert }

    public SceneObject? Target;
    public readonly List<TimelineRange> Clips = new();
    public PostPlayback AfterStop = PostPlayback.LeaveAsIs;
    private bool _wasActive;

    public ActivationTrack AddClip(float start, float duration)
    {
        Clips.Add(new TimelineRange(start, duration));
        return this;
    }

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var c in Clips) e = MathF.Max(e, c.End);
            return e;
        }
    }

    internal override void OnPlay()
    {
        if (Target != null && Target.IsAlive) _wasActive = Target.ActiveSelf;
    }

    internal override void Evaluate(float time)
    {
        if (Target == null || !Target.IsAlive) return;
        bool on = false;
        for (int i = 0; i < Clips.Count && !on; i++) on = Clips[i].Contains(time);
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }

    internal override void OnStop()
    {
        if (Target == null || !Target.IsAlive) return;
        switch (AfterStop)
        {
            case PostPlayback.Active: Target.SetActive(true); break;
            case PostPlayback.Inactive: Target.SetActive(false); break;
            case PostPlayback.Revert: Target.SetActive(_wasActive); break;
        }
    }
}

/// <summary>A clip placed on an animation track.</summary>
[Serializable]
public sealed class AnimationTrackClip
{
    public AnimationClip? Clip;
    public float Start;

    /// <summary>Seconds the clip occupies (its length when 0).</summary>
    public float Duration;

    /// <summary>Seconds into the clip at which it starts.</summary>
    public float ClipIn;
    public float Speed = 1f;

    public float Span => Duration > 0f ? Duration : (Clip != null && Speed > 0f ? Clip.Length / Speed : 0f);
    public float End => Start + Span;
}

/// <summary>
/// Plays clips on a hierarchy (an animator's object, overriding the animator while a clip is active, or any
/// transform). Clips that overlap cross-fade linearly over the overlap; outside every clip the track leaves
/// the hierarchy alone.
/// </summary>
public sealed class AnimationTrack : TimelineTrack
{
    public Animator? Animator;
    public Transform? Root;
    public readonly List<AnimationTrackClip> Clips = new();
    private PoseBinding? _binding;
    private Transform? _bound;

    public AnimationTrack AddClip(AnimationClip clip, float start, float duration = 0f, float clipIn = 0f)
    {
        Clips.Add(new AnimationTrackClip { Clip = clip, Start = start, Duration = duration, ClipIn = clipIn });
        _binding = null;
        return this;
    }

    public override float End
    {
        get
        {
            float e = 0f;
            foreach (var c in Clips) e = MathF.Max(e, c.End);
            return e;
        }
    }

    private Transform? Target => Animator != null && Animator.IsAlive ? Animator.Transform : Root != null && Root.IsAlive ? Root : null;

    internal override void Evaluate(float time)
    {
        var root = Target;
        if (root == null) return;
        if (_binding == null || _bound != root)
        {
            _bound = root;
            _binding = new PoseBinding(root);
            foreach (var c in Clips) if (c.Clip != null) _binding.Map(c.Clip);
            _binding.CaptureDefaults();
        }
        var b = _binding;
        bool any = false;
        b.BeginPose();
        b.BeginLayer();
        for (int i = 0; i < Clips.Count; i++)
        {
            var c = Clips[i];
            if (c.Clip == null) continue;
            float span = c.Span;
            if (time < c.Start || time > c.Start + span) continue;
            float w = 1f;
            // Overlaps with neighbours blend in and out.
            for (int k = 0; k < Clips.Count; k++)
            {
                if (k == i || Clips[k].Clip == null) continue;
                var o = Clips[k];
                if (o.Start < c.Start && o.End > c.Start && time < o.End) w = MathF.Min(w, (time - c.Start) / (o.End - c.Start));
                if (o.Start > c.Start && o.Start < c.End && time > o.Start) w = MathF.Min(w, (c.End - time) / (c.End - o.Start));
            }
            if (w <= 0f) continue;
            any = true;
            b.Accumulate(c.Clip, c.Clip.WrapTime(c.ClipIn + (time - c.Start) * c.Speed), w, null);
        }
        if (!any) return;
        b.EndLayer(1f, null, null);
        b.Write();
    }
}

/// <summary>Moves one transform by its own keys (local position, rotation, scale).</summary>
public sealed class TransformTrack : TimelineTrack
{
    public Transform? Target;
    public readonly AnimationClip Keys = new("Transform keys") { WrapMode = WrapMode.Once };
    private PoseBinding? _binding;

    public TransformTrack AddPosition(float time, Vector3 localPosition) { Keys.AddPositionKey("", time, localPosition); _binding = null; return this; }
    public TransformTrack AddRotation(float time, Quaternion localRotation) { Keys.AddRotationKey("", time, localRotation); _binding = null; return this; }
    public TransformTrack AddRotation(float time, Vector3 localEuler) { Keys.AddRotationKey("", time, localEuler); _binding = null; return this; }
    public TransformTrack AddScale(float time, Vector3 localScale) { Keys.AddScaleKey("", time, localScale); _binding = null; return this; }

    public override float End => Keys.Length;

    internal override void Evaluate(float time)
    {
        if (Target == null || !Target.IsAlive) return;
        if (_binding == null || _binding.Root != Target)
        {
            _binding = new PoseBinding(Target);
            _binding.Map(Keys);
        }
        _binding.BeginPose();
        _binding.BeginLayer();
        _binding.Accumulate(Keys, Mathx.Clamp(time, 0f, Keys.Length), 1f, null);
        _binding.EndLayer(1f, null, null);
        _binding.Write();
    }
}

/// <summary>A set of tracks played together by a <see cref="TimelinePlayer"/>.</summary>
public sealed class TimelineAsset : Asset
{
    public readonly List<TimelineTrack> Tracks = new();
    private float _duration = -1f;

    public TimelineAsset(string name = "Timeline") => Name = name;

    /// <summary>The end of the last track unless set explicitly.</summary>
    public float Duration
    {
        get
        {
            if (_duration >= 0f) return _duration;
            float d = 0f;
            foreach (var t in Tracks) d = MathF.Max(d, t.End);
            return d;
        }
        set => _duration = value >= 0f && !float.IsNaN(value) ? value : -1f;
    }

    public ActivationTrack AddActivationTrack(SceneObject target)
    {
        var t = new ActivationTrack { Target = target, Name = target.Name };
        Tracks.Add(t);
        return t;
    }

    public AnimationTrack AddAnimationTrack(Animator animator)
    {
        var t = new AnimationTrack { Animator = animator, Name = animator.Name };
        Tracks.Add(t);
        return t;
    }

    public AnimationTrack AddAnimationTrack(Transform root)
    {
        var t = new AnimationTrack { Root = root, Name = root.Name };
        Tracks.Add(t);
        return t;
    }

    public TransformTrack AddTransformTrack(Transform target)
    {
        var t = new TransformTrack { Target = target, Name = target.Name };
        Tracks.Add(t);
        return t;
    }
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: time advances in the animation slot (after animators, so its
/// animation tracks win) by scaled or real time; at the end it holds, loops or stops by
/// <see cref="WrapMode"/>. <see cref="Played"/>, <see cref="Paused"/> and <see cref="Stopped"/> are raised
/// on the changes of state; <see cref="Evaluate"/> applies the current time at once.
/// </summary>
public sealed class TimelinePlayer : Behaviour, IAnimationPlayer
{
    [ContentField] private TimelineAsset? _asset;
    public TimelineWrapMode WrapMode = TimelineWrapMode.None;
    public bool PlayOnAwake = true;
    public bool UseUnscaledTime;

    private float _time;
    private bool _awakePlayed;

    public event Action<TimelinePlayer>? Played;
    public event Action<TimelinePlayer>? Paused;
    public event Action<TimelinePlayer>? Stopped;

    int IAnimationPlayer.PlayerOrder => 2;

    public TimelineAsset? Asset
    {
        get => _asset;
        set => _asset = value;
    }

    public TimelineState State { get; private set; }

    public float Duration => _asset?.Duration ?? 0f;

    /// <summary>Seconds from the start (set it, then <see cref="Evaluate"/> to apply it while paused).</summary>
    public float Time
    {
        get => _time;
        set => _time = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    protected override void OnEnable()
    {
        AnimationModule.Of(SceneObject)?.Register(this);
        if (PlayOnAwake && !_awakePlayed && _asset != null)
        {
            _awakePlayed = true;
            Play();
        }
    }

    protected override void OnDisable() => AnimationModule.Of(SceneObject)?.Unregister(this);

    public void Play()
    {
        if (_asset == null)
        {
            Log.Warning("Timeline player on \"" + SceneObject.Name + "\" has nothing to play", this);
            return;
        }
        if (State == TimelineState.Playing) return;
        if (State == TimelineState.Stopped)
            foreach (var t in _asset.Tracks) t.OnPlay();
        State = TimelineState.Playing;
        Evaluate();
        Played?.Invoke(this);
    }

    public void Play(TimelineAsset asset)
    {
        if (asset != _asset)
        {
            if (State != TimelineState.Stopped) Stop();
            _asset = asset;
            _time = 0f;
        }
        Play();
    }

    public void Play(TimelineAsset asset, TimelineWrapMode wrapMode)
    {
        WrapMode = wrapMode;
        Play(asset);
    }

    public void Pause()
    {
        if (State != TimelineState.Playing) return;
        State = TimelineState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State == TimelineState.Paused) Play();
    }

    /// <summary>Stops playing; the time goes back to 0.</summary>
    public void Stop()
    {
        if (State == TimelineState.Stopped) return;
        State = TimelineState.Stopped;
        _time = 0f;
        if (_asset != null) foreach (var t in _asset.Tracks) t.OnStop();
        Stopped?.Invoke(this);
    }

    /// <summary>Applies every track at <see cref="Time"/>.</summary>
    public void Evaluate()
    {
        if (_asset == null) return;
        var tracks = _asset.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.Muted) continue;
            try { t.Evaluate(_time); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    void IAnimationPlayer.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (State != TimelineState.Playing || _asset == null || !IsActiveAndEnabled) return;
        _time += UseUnscaledTime ? unscaledDeltaTime : deltaTime;
        float d = _asset.Duration;
        if (_time >= d)
        {
            switch (WrapMode)
            {
                case TimelineWrapMode.Hold:
                    _time = d;
                    break;
                case TimelineWrapMode.Loop:
                    _time = d > 0f ? Mathx.Repeat(_time, d) : 0f;
                    break;
                default:
                    _time = d;
                    Evaluate();
                    Stop();
                    return;
            }
        }
        Evaluate();
    }
}
