/*
 * Plays a controller's states as layered, cross-faded poses. Each frame Advance scales the delta
 * and calls Evaluate, which steps the layers' clocks, collects passed events, tests transitions,
 * blends the layers through the PoseBinding, writes the pose and then fires the events. Playback
 * state sits in one LayerRun per layer, and parameter values in arrays indexed like the
 * controller's parameter list; states and parameters are found by StringToHash ids. Play, the
 * cross-fades and taken transitions end in SetCurrent or BeginFade, which change the LayerRun, so
 * the pose follows at the next ApplyPose. Ensure builds the binding, layers and parameter tables
 * on first use, and Initialize rebuilds them.
 */
using System.Globalization;

namespace Platform;

/// <summary>
/// Decides which of the two frame deltas Advance passes to Evaluate.
/// </summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>Playback of one state of a layer.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float time, float speedMultiplier)
    {
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.NameHash;
        TagHash = state.TagHash;
        float len = state.Length;
        // Time already contains the playback speed, so it is divided by the unscaled length: 3
        // seconds into a 2 second state gives 1.5.
        NormalizedTime = time / len;
        Speed = state.Speed;
        SpeedMultiplier = speedMultiplier;
        // A 2 second state at speed -2 reports 1 second. Near zero speed the plain length is
        // returned to avoid dividing by zero; the parameter multiplier and Animator.Speed are left
        // out.
        Length = MathF.Abs(state.Speed) > 1e-6f ? len / MathF.Abs(state.Speed) : len;
        Loop = state.IsLooping;
    }

    public int FullPathHash { get; }
    public int ShortNameHash { get; }
    public int TagHash { get; }

    /// <summary>Time in lengths of the state: the integer part counts loops (and keeps growing past 1
    /// on states that do not loop), the fraction is the position in the clip.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one pass of the state takes at its own speed.</summary>
    public float Length { get; }
    public float Speed { get; }
    public float SpeedMultiplier { get; }
    public bool Loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        // An empty name hashes to 0 and so do the fields of a default info; without the zero test
        // the two would match.
        return h != 0 && (h == ShortNameHash || h == FullPathHash);
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;

    /// <summary>
    /// A default info, returned when there is no state to report, has both hashes 0.
    /// </summary>
    public bool IsValid => ShortNameHash != 0 || FullPathHash != 0;
}

/// <summary>A clip playing on a layer and its share of the layer's pose.</summary>
public readonly struct AnimatorClipInfo
{
    public AnimatorClipInfo(AnimationClip clip, float weight)
    {
        Clip = clip;
        Weight = weight;
    }

    public AnimationClip Clip { get; }
    public float Weight { get; }
}

/// <summary>Progress of a layer's transition.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration)
    {
        NormalizedTime = normalizedTime;
        Duration = duration;
    }

    /// <summary>0 at the start, 1 at the end.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds the transition takes.</summary>
    public float Duration { get; }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the hierarchy below this object: parameters, layers of
/// states with clips and transitions, cross-fades, animation events. Advanced in the frame's animation
/// slot (after Update, before LateUpdate, so late followers and IK win over it). A disabled animator holds
/// its pose; unless <see cref="KeepAnimatorStateOnDisable"/>, it starts over from the default states and
/// parameter values when enabled again. Root motion is not applied: clips keyed on the root move the root
/// like any other transform. Evaluating allocates nothing once bound.
/// </summary>
public sealed class Animator : Behaviour, IAnimationPlayer
{
    [ContentField] private AnimatorController? _controller;
    [ContentField] private float _speed = 1f;

    /// <summary>Root motion is not extracted; the flag is kept for content that sets it.</summary>
    public bool ApplyRootMotion;
    public bool KeepAnimatorStateOnDisable;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    private PoseBinding? _binding;
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// _floats, _ints, _bools and _types run in parallel, one slot per controller parameter. Which
    /// value array counts depends on _types; triggers share _bools with bools.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private AnimatorControllerParameterType[] _types = Array.Empty<AnimatorControllerParameterType>();
    /// <summary>
    /// Parameter name hash to array index.
    /// </summary>
    private readonly Dictionary<int, int> _paramIndex = new();
    /// <summary>
    /// Holds just the states whose SpeedParameter was found at Initialize; a state missing here has
    /// multiplier 1. Keys compare by reference, so two equal-looking states stay separate.
    /// </summary>
    private readonly Dictionary<AnimatorState, int> _speedParam = new(ReferenceEqualityComparer.Instance);
    private HashSet<int>? _warned;
    /// <summary>
    /// Filled while the layers step and drained after the pose is written, so receivers do not run
    /// in the middle of an evaluation.
    /// </summary>
    private readonly List<AnimationEvent> _pendingEvents = new(4);
    /// <summary>
    /// Filled by the first GetBoneTransform call and dropped by Initialize, so new bones are found
    /// after Rebind.
    /// </summary>
    private Transform?[]? _bones;
    private bool _initialized;
    /// <summary>
    /// Set on disable but acted on at the next enable, which leaves the pose and state untouched in
    /// between.
    /// </summary>
    private bool _needsReset;

    int IAnimationPlayer.PlayerOrder => 0;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            // Before first use the field alone is enough, as Ensure reads it later; afterwards the
            // binding, layers and parameters must be rebuilt for the new controller.
            if (_initialized) Initialize();
        }
    }

    /// <summary>Playback speed of every layer (1 = normal).</summary>
    public float Speed
    {
        get => _speed;
        // A NaN would spread into the state times and stay there. Negative speeds are kept and
        // play backwards.
        set => _speed = float.IsNaN(value) ? 0f : value;
    }

    public bool IsInitialized => _initialized;
    public int LayerCount { get { Ensure(); return _layers.Length; } }
    public int ParameterCount { get { Ensure(); return _types.Length; } }

    /// <summary>
    /// Returns the controller's definition with its defaults, not the live value held in this
    /// animator's arrays.
    /// </summary>
    public AnimatorControllerParameter? GetParameter(int index)
    {
        Ensure();
        var ps = _controller?._parameters;
        return ps != null && index >= 0 && index < ps.Count ? ps[index] : null;
    }

    // ---------------------------------------------------------------- hash

    /// <summary>The id of a state, layer path or parameter name (CRC-32 of its UTF-8 text; 0 for "").</summary>
    public static int StringToHash(string name)
    {
        // Zero is reserved: Resolve reads it as "the layer's current state".
        if (string.IsNullOrEmpty(name)) return 0;
        // CRC-32 starts from all ones and is inverted at the end; "123456789" gives 0xCBF43926,
        // which is -873187034 as an int.
        uint crc = 0xFFFFFFFFu;
        for (int i = 0; i < name.Length; i++)
        {
            int cp = name[i];
            // A surrogate pair is joined into one code point first, so it is hashed as four UTF-8
            // bytes instead of two groups of three.
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                cp = char.ConvertToUtf32(name[i], name[i + 1]);
                i++;
            }
            // Bytes are fed to the CRC as they are formed, so no buffer is allocated. U+00E9, for
            // example, takes the two-byte branch and yields C3 A9.
            if (cp < 0x80) crc = Crc(crc, (byte)cp);
            else if (cp < 0x800) { crc = Crc(crc, (byte)(0xC0 | (cp >> 6))); crc = Crc(crc, (byte)(0x80 | (cp & 0x3F))); }
            else if (cp < 0x10000)
            {
                crc = Crc(crc, (byte)(0xE0 | (cp >> 12)));
                crc = Crc(crc, (byte)(0x80 | ((cp >> 6) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | (cp & 0x3F)));
            }
            else
            {
                crc = Crc(crc, (byte)(0xF0 | (cp >> 18)));
                crc = Crc(crc, (byte)(0x80 | ((cp >> 12) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | ((cp >> 6) & 0x3F)));
                crc = Crc(crc, (byte)(0x80 | (cp & 0x3F)));
            }
        }
        // Unchecked, because hashes with the top bit set become negative ints.
        return unchecked((int)~crc);
    }

    private static readonly uint[] s_crcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out the effect of one byte, lowest bit first, with the reflected CRC-32
            // polynomial; Crc then needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, byte b) => s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);

    // ---------------------------------------------------------------- lifecycle

    protected override void OnEnable()
    {
        // Must come before the reset, which fills arrays that Initialize creates.
        Ensure();
        if (_needsReset) { _needsReset = false; ResetState(); }
        AnimationModule.Of(SceneObject)?.Register(this);
    }

    protected override void OnDisable()
    {
        AnimationModule.Of(SceneObject)?.Unregister(this);
        if (!KeepAnimatorStateOnDisable) _needsReset = true;
    }

    private void Ensure()
    {
        if (!_initialized) Initialize();
    }

    private void Initialize()
    {
        // Set even when there is no controller, so Ensure does not rebuild on each call; assigning
        // a controller later runs Initialize again.
        _initialized = true;
        _binding = new PoseBinding(Transform);
        _bones = null;
        _paramIndex.Clear();
        _speedParam.Clear();
        var c = _controller;
        if (c == null)
        {
            // Empty layers make Evaluate return early, and the cleared _paramIndex keeps the old
            // value arrays out of reach.
            _layers = Array.Empty<LayerRun>();
            _types = Array.Empty<AnimatorControllerParameterType>();
            return;
        }
        var clips = new List<AnimationClip>();
        c.GetClips(clips);
        // The clips are mapped before CaptureDefaults, so the rest pose is taken once the binding
        // knows what the clips key.
        foreach (var clip in clips) _binding.Map(clip);
        _binding.CaptureDefaults();

        int np = c._parameters.Count;
        _floats = new float[np];
        _ints = new int[np];
        _bools = new bool[np];
        _types = new AnimatorControllerParameterType[np];
        for (int i = 0; i < np; i++)
        {
            _types[i] = c._parameters[i].Type;
            // With two parameters of the same hash, the later one wins the lookup.
            _paramIndex[c._parameters[i].NameHash] = i;
        }
        _layers = new LayerRun[c._layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new LayerRun(c._layers[i]);
            // Speed parameters are resolved to indices once here, so stepping a state needs no
            // string hashing. An unknown name is ignored.
            foreach (var s in c._layers[i]._states)
                if (!string.IsNullOrEmpty(s.SpeedParameter) && _paramIndex.TryGetValue(StringToHash(s.SpeedParameter), out int pi))
                    _speedParam[s] = pi;
        }
        ResetState();
    }

    private void ResetState()
    {
        var c = _controller;
        if (c == null) return;
        for (int i = 0; i < _types.Length; i++)
        {
            // The loop runs to the count seen by Initialize, so the controller's parameter list
            // must not have shrunk since.
            var p = c._parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            // Triggers start unset whatever their DefaultBool says.
            _bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            // The base layer counts fully, and later layers start from their defined weight.
            l.Weight = i == 0 ? 1f : l.Def.DefaultWeight;
            // Also ends a running fade and drops a frozen pose.
            l.SetCurrent(l.Def.DefaultState, 0f);
        }
        _pendingEvents.Clear();
    }

    /// <summary>Binds the hierarchy again (after bones were added or replaced): the current pose becomes
    /// the rest pose, states and parameters start over.</summary>
    public void Rebind() => Initialize();

    // ---------------------------------------------------------------- frame

    void IAnimationPlayer.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsActiveAndEnabled) return;
        // The animator's speed is applied here, so d further down already contains it; state
        // speeds are multiplied in later by EffectiveSpeed.
        Evaluate((UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDeltaTime : deltaTime) * _speed);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and applies the pose now.</summary>
    public void Evaluate(float deltaTime)
    {
        Ensure();
        if (_layers.Length == 0 || _binding == null) return;
        // All layers step before the pose is built, so a transition without duration shows its new
        // state in this same evaluation.
        for (int i = 0; i < _layers.Length; i++) StepLayer(_layers[i], deltaTime);
        ApplyPose();
        // Fired last: receivers see the new pose, and a Play or CrossFade they call shows at the
        // next evaluation.
        if (_pendingEvents.Count > 0) FireEvents();
    }

    private void StepLayer(LayerRun l, float d)
    {
        if (l.Current.State == null) return;
        // A frozen source pose has no running clock, so it neither moves nor raises events.
        if (!l.CurrentIsSnapshot) Advance(ref l.Current, d);
        if (l.InTransition)
        {
            Advance(ref l.Next, d);
            // The absolute value lets a fade finish during reverse playback. At speed 0 the fade
            // stands still with the rest.
            l.TransElapsed += MathF.Abs(d);
            // The small tolerance ends the fade when the summed deltas fall just short of the
            // duration through rounding.
            if (l.TransElapsed >= l.TransDuration - 1e-6f)
            {
                // The destination moves over with its time, so it plays on without a jump. The
                // snapshot flag must fall as well, or ApplyPose would go on showing the frozen
                // pose.
                l.Current = l.Next;
                l.Next = default;
                l.InTransition = false;
                l.CurrentIsSnapshot = false;
            }
        }
        // No transition is tested during a fade, so a trigger set meanwhile waits until it ends.
        // The step that completes the fade already tests the new state.
        if (!l.InTransition) CheckTransitions(l);
    }

    private void Advance(ref StatePlay p, float d)
    {
        // Prev and Time bracket this step; CollectEvents and ExitReached both work on that
        // interval.
        p.Prev = p.Time;
        p.Time += d * EffectiveSpeed(p.State!);
        var clip = p.State!.Motion;
        // Time is passed unwrapped, so CollectEvents can tell loops apart.
        if (clip != null && clip.Events.Count > 0 && p.Time != p.Prev) CollectEvents(clip, p.Prev, p.Time);
    }

    private float EffectiveSpeed(AnimatorState s)
    {
        float v = s.Speed;
        // Animator.Speed is not included, since the step delta already carries it.
        if (_speedParam.TryGetValue(s, out int pi)) v *= _floats[pi];
        return v;
    }

    private float SpeedMultiplier(AnimatorState s) => _speedParam.TryGetValue(s, out int pi) ? _floats[pi] : 1f;

    // Events fire once per pass over their time: [prev, now) going forward, (now, prev] going back.
    private void CollectEvents(AnimationClip clip, float prev, float now)
    {
        float len = clip.Length;
        if (len <= 0f) return;
        var evs = clip.Events;
        bool loops = clip.IsLooping;
        bool forward = now > prev;
        // The interval is ordered here, and the forward flag then decides which of its ends is
        // inclusive.
        float lo = forward ? prev : now, hi = forward ? now : prev;
        for (int i = 0; i < evs.Count; i++)
        {
            var e = evs[i];
            float te = e.Time;
            if (!loops)
            {
                // Half-open tests keep an event on a frame border from firing twice: with steps
                // 0.4 to 0.5 and 0.5 to 0.6, an event at 0.5 fires in the second.
                if (forward ? (te >= lo && te < hi) : (te > lo && te <= hi)) _pendingEvents.Add(e);
                continue;
            }
            // First loop in which the event can lie inside the step. With length 2, event time 0.5
            // and a step from 4.4 to 4.6, 1.95 rounds up to 2, giving 4.5, which fires. Going back
            // over the same span, floor plus one also gives 2.
            int k0 = forward ? (int)MathF.Ceiling((lo - te) / len) : (int)MathF.Floor((lo - te) / len) + 1;
            // At most eight loops are looked at per event, which bounds the work and the number of
            // calls after a very large delta.
            for (int k = k0, guard = 0; guard < 8; k++, guard++)
            {
                float t = te + k * len;
                if (forward ? t >= hi : t > hi) break;
                // Tested against the start again because rounding in k0 can land just before the
                // interval.
                if (forward ? t >= lo : t > lo) _pendingEvents.Add(e);
            }
        }
    }

    private void FireEvents()
    {
        var so = SceneObject;
        int n = _pendingEvents.Count;
        // The second bound matters when a receiver empties the list, for example by calling
        // Rebind, whose reset clears it.
        for (int i = 0; i < n && i < _pendingEvents.Count; i++) AnimationEventDispatch.Fire(so, _pendingEvents[i]);
        _pendingEvents.Clear();
    }

    private void ApplyPose()
    {
        var b = _binding!;
        b.BeginPose();
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            // Has to run before the layer is accumulated: it fits the buffers and mask to the
            // binding's current channels.
            l.Prepare(b);
            b.BeginLayer();
            float f = l.Progress;
            // Source and destination shares add up to 1: 0.1 seconds into a 0.4 second fade they
            // are 0.75 and 0.25.
            float wc = l.InTransition ? 1f - f : 1f;
            // A snapshot replaces the source clip, and its stored channel weights go in with it.
            if (l.CurrentIsSnapshot) b.AccumulateStored(l.SnapValues, l.SnapWeights, wc);
            else if (l.Current.State?.Motion is { } clip) b.Accumulate(clip, clip.WrapTime(l.Current.Time), wc, l.Mask);
            if (l.InTransition && l.Next.State?.Motion is { } next) b.Accumulate(next, next.WrapTime(l.Next.Time), f, l.Mask);
            // LastValues and LastWeights are handed over to keep this layer's own result, which
            // TakeSnapshot copies when a fade is interrupted.
            b.EndLayer(i == 0 ? 1f : l.Weight, l.LastValues, l.LastWeights);
        }
        // The transforms are written once, after the layers are combined.
        b.Write();
    }

    // ---------------------------------------------------------------- transitions

    private void CheckTransitions(LayerRun l)
    {
        // Any-state transitions come before the state's own, each in list order. The first that
        // qualifies is taken, so a layer takes at most one per step.
        var cur = l.Current.State;
        if (cur == null) return;
        var any = l.Def._anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // An any-state transition needs a condition even when it has an exit time; without one
            // it could be taken again and again from whichever state is current.
            if (t.Destination == null || t._conditions.Count == 0) continue;
            // Without this, a bool that stays true would restart the destination state over and
            // over.
            if (!t.CanTransitionToSelf && t.Destination == cur) continue;
            if (t.HasExitTime && !ExitReached(l.Current, t.ExitTime)) continue;
            if (!ConditionsHold(t)) continue;
            Take(l, t);
            return;
        }
        var list = cur._transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // An exit time alone is enough here, but a transition with neither exit time nor
            // conditions is not taken.
            if (t.HasExitTime) { if (!ExitReached(l.Current, t.ExitTime)) continue; }
            else if (t._conditions.Count == 0) continue;
            if (!ConditionsHold(t)) continue;
            Take(l, t);
            return;
        }
    }

    private static bool ExitReached(in StatePlay p, float exitTime)
    {
        var s = p.State!;
        float len = s.Length;
        float prev = p.Prev / len, now = p.Time / len;
        // Exit times count in forward playback; a paused or reversed state does not reach them.
        if (now <= prev) return false;
        // Stays true once passed, so a condition that becomes true later can still take the
        // transition.
        if (!s.IsLooping) return now >= exitTime;
        // From 1 upwards the exit time names one moment counted over loops: 2.5 is met in the
        // single step that crosses two and a half lengths.
        if (exitTime >= 1f) return prev < exitTime && now >= exitTime;
        // Below 1 it is met once per loop: with exit time 0.75, going from 1.7 to 1.8 lengths, the
        // floors rise from 0 to 1. The last test covers exit time 0 at the very start, where the
        // floors do not change.
        return MathF.Floor(now - exitTime) > MathF.Floor(prev - exitTime) || (prev == 0f && exitTime == 0f);
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var cs = t._conditions;
        // All conditions must hold; an empty list holds, which is what a transition with just an
        // exit time relies on.
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            // An unknown parameter blocks the transition without a warning.
            if (!_paramIndex.TryGetValue(c.ParameterHash, out int pi)) return false;
            var type = _types[pi];
            // If and IfNot read _bools and so serve triggers too. For ints, equality rounds the
            // threshold first, so 2.9999 compares as 3, while Greater and Less use it unrounded.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => _bools[pi],
                AnimatorConditionMode.IfNot => !_bools[pi],
                AnimatorConditionMode.Greater => type == AnimatorControllerParameterType.Int ? _ints[pi] > c.Threshold : _floats[pi] > c.Threshold,
                AnimatorConditionMode.Less => type == AnimatorControllerParameterType.Int ? _ints[pi] < c.Threshold : _floats[pi] < c.Threshold,
                AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? _ints[pi] == (int)MathF.Round(c.Threshold) : _floats[pi] == c.Threshold,
                AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? _ints[pi] != (int)MathF.Round(c.Threshold) : _floats[pi] != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(LayerRun l, AnimatorStateTransition t)
    {
        // Uses up the triggers this transition tested; others stay set for later.
        var cs = t._conditions;
        for (int i = 0; i < cs.Count; i++)
            if (_paramIndex.TryGetValue(cs[i].ParameterHash, out int pi) && _types[pi] == AnimatorControllerParameterType.Trigger)
                _bools[pi] = false;
        // An exit transition leads back to the layer's default state.
        var dest = t.IsExit ? l.Def.DefaultState : t.Destination;
        if (dest == null) return;
        var src = l.Current.State!;
        // A relative duration counts in lengths of the source: 0.25 of a 2 second state at speed
        // 2, with animator speed 1, is 0.25 seconds.
        float seconds = t.HasFixedDuration ? t.Duration : t.Duration * SecondsPerLength(src);
        BeginFade(l, dest, seconds, t.Offset * dest.Length);
    }

    private float SecondsPerLength(AnimatorState s)
    {
        // Combines state speed, speed parameter and animator speed. When the product is about zero
        // the plain length is used, avoiding an infinite duration.
        float sp = MathF.Abs(EffectiveSpeed(s) * _speed);
        return sp > 1e-6f ? s.Length / sp : s.Length;
    }

    private void BeginFade(LayerRun l, AnimatorState dest, float seconds, float startTime)
    {
        // With no time to fade, or nothing to fade from, the switch is immediate.
        if (seconds <= 0f || l.Current.State == null)
        {
            l.SetCurrent(dest, startTime);
            return;
        }
        if (l.InTransition || dest == l.Current.State)
        {
            // Fade from the pose the layer shows now, frozen.
            if (l.InTransition && l.Progress >= 0.5f) l.Current = l.Next;
            // A layer can blend just two sources, so a fade begun during another, or onto the
            // state already playing, needs the shown pose as its source. After the halfway point
            // Next has become Current, so queries report the state that dominated.
            l.TakeSnapshot();
        }
        l.Next = new StatePlay(dest, startTime);
        l.InTransition = true;
        l.TransElapsed = 0f;
        l.TransDuration = seconds;
    }

    // ---------------------------------------------------------------- play and cross-fade

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>Switches to a state at once. Hash 0 is the layer's current state (only its time moves).
    /// Without a time, a state that is already current keeps playing; another one starts at 0.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        // Resolve has already logged the reason when it fails.
        if (!Resolve(hash, layer, name, "Play", out var l, out var state)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Lets code call Play each frame without restarting the state. During a fade the call
            // goes through instead, cancelling the fade and starting the state at 0.
            if (state == l.Current.State && !l.InTransition) return;
            normalizedTime = 0f;
        }
        if (float.IsNaN(normalizedTime)) normalizedTime = 0f;
        l.SetCurrent(state, normalizedTime * state.Length);
    }

    /// <summary>
    /// Same rules as Play, but the time is in seconds: 1 here equals 0.5 in Play for a 2 second
    /// state.
    /// </summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity)
    {
        if (!Resolve(StringToHash(stateName), layer, stateName, "PlayInFixedTime", out var l, out var state)) return;
        if (float.IsNegativeInfinity(fixedTime))
        {
            if (state == l.Current.State && !l.InTransition) return;
            fixedTime = 0f;
        }
        l.SetCurrent(state, float.IsNaN(fixedTime) ? 0f : fixedTime);
    }

    /// <summary>Cross-fades to a state over <paramref name="normalizedTransitionDuration"/> lengths of the
    /// current state, starting it at <paramref name="normalizedTimeOffset"/> of its own length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        CrossFade(stateNameHash, normalizedTransitionDuration, layer, normalizedTimeOffset, null);

    private void CrossFade(int hash, float duration, int layer, float offset, string? name)
    {
        if (!Resolve(hash, layer, name, "CrossFade", out var l, out var state)) return;
        if (float.IsNegativeInfinity(offset) || float.IsNaN(offset)) offset = 0f;
        // Same halfway rule as BeginFade, so the duration is measured on the state that will act
        // as the source.
        var src = l.InTransition && l.Progress >= 0.5f ? l.Next.State : l.Current.State;
        // With no source state the destination's length stands in, though BeginFade then switches
        // at once.
        float seconds = Sanitize(duration) * SecondsPerLength(src ?? state);
        BeginFade(l, state, seconds, offset * state.Length);
    }

    /// <summary>Cross-fades to a state over <paramref name="fixedTransitionDuration"/> seconds, starting it
    /// <paramref name="fixedTimeOffset"/> seconds into its clip.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, fixedTimeOffset, stateName);

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        CrossFadeInFixedTime(stateNameHash, fixedTransitionDuration, layer, fixedTimeOffset, null);

    private void CrossFadeInFixedTime(int hash, float duration, int layer, float offset, string? name)
    {
        if (!Resolve(hash, layer, name, "CrossFadeInFixedTime", out var l, out var state)) return;
        if (float.IsNaN(offset) || float.IsInfinity(offset)) offset = 0f;
        // Duration and offset are already in seconds, so neither is scaled by a state length.
        BeginFade(l, state, Sanitize(duration), offset);
    }

    /// <summary>
    /// NaN, negative and infinite durations become 0, which BeginFade treats as an immediate
    /// switch.
    /// </summary>
    private static float Sanitize(float v) => float.IsNaN(v) || v < 0f ? 0f : float.IsInfinity(v) ? 0f : v;

    /// <summary>
    /// Finds the layer and state for the play and fade calls. Layer -1 searches the layers in order
    /// and takes the first that has the state. The out values are usable only when this returns
    /// true.
    /// </summary>
    private bool Resolve(int hash, int layer, string? name, string what, out LayerRun l, out AnimatorState state)
    {
        Ensure();
        l = null!;
        state = null!;
        if (_layers.Length == 0)
        {
            WarnOnce(int.MinValue, "Animator on \"" + SceneObject.Name + "\" has no controller to play");
            return false;
        }
        if (layer >= _layers.Length || layer < -1)
        {
            Log.Error(what + ": layer index " + layer.ToString(CultureInfo.InvariantCulture) + " is out of range on \"" + SceneObject.Name + "\"", this);
            return false;
        }
        if (hash == 0)
        {
            // A null or empty name also hashes to 0 and lands here; layer -1 then means the base
            // layer.
            l = _layers[layer < 0 ? 0 : layer];
            if (l.Current.State == null) return false;
            state = l.Current.State;
            return true;
        }
        if (layer >= 0)
        {
            l = _layers[layer];
            var s = l.Def.FindState(hash);
            if (s == null) { StateMissing(what, hash, name); return false; }
            state = s;
            return true;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            var s = _layers[i].Def.FindState(hash);
            if (s == null) continue;
            l = _layers[i];
            state = s;
            return true;
        }
        StateMissing(what, hash, name);
        return false;
    }

    /// <summary>
    /// The name is known when the call came through a string overload; otherwise the hash is
    /// printed.
    /// </summary>
    private void StateMissing(string what, int hash, string? name) =>
        Log.Warning(what + ": state " + (name != null ? "\"" + name + "\"" : hash.ToString(CultureInfo.InvariantCulture)) +
                    " could not be found on \"" + SceneObject.Name + "\"", this);

    // ---------------------------------------------------------------- state queries

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        var s = l?.Current.State;
        // During a fade this is still the source state; the destination is reported by
        // GetNextAnimatorStateInfo until the fade completes. With no state the result is a default
        // info, whose IsValid is false.
        return s == null ? default : new AnimatorStateInfo(s, l!.Current.Time, SpeedMultiplier(s));
    }

    /// <summary>The state being faded to (default when the layer is not in a transition).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l == null || !l.InTransition || l.Next.State == null) return default;
        return new AnimatorStateInfo(l.Next.State, l.Next.Time, SpeedMultiplier(l.Next.State));
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.InTransition ?? false;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l == null || !l.InTransition ? default : new AnimatorTransitionInfo(l.Progress, l.TransDuration);
    }

    /// <summary>The clip of the current state with its weight (falling during a transition).</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var list = new List<AnimatorClipInfo>(1);
        GetCurrentAnimatorClipInfo(layerIndex, list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller reusing a list must empty it first.
    /// </summary>
    public void GetCurrentAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> results)
    {
        var l = Layer(layerIndex);
        var clip = l?.Current.State?.Motion;
        if (clip == null) return;
        results.Add(new AnimatorClipInfo(clip, l!.InTransition ? 1f - l.Progress : 1f));
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex)
    {
        var list = new List<AnimatorClipInfo>(1);
        GetNextAnimatorClipInfo(layerIndex, list);
        return list.ToArray();
    }

    public void GetNextAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> results)
    {
        var l = Layer(layerIndex);
        if (l == null || !l.InTransition) return;
        var clip = l.Next.State?.Motion;
        if (clip != null) results.Add(new AnimatorClipInfo(clip, l.Progress));
    }

    /// <summary>
    /// A state has a single Motion, so the count is 1 or 0.
    /// </summary>
    public int GetCurrentAnimatorClipInfoCount(int layerIndex) => Layer(layerIndex)?.Current.State?.Motion != null ? 1 : 0;

    public bool HasState(int layerIndex, int stateId) => Layer(layerIndex)?.Def.FindState(stateId) != null;

    public int GetLayerIndex(string layerName)
    {
        Ensure();
        // Exact, case-sensitive comparison; with duplicate names the lowest index is returned.
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Def.Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Def.Name ?? "";

    public float GetLayerWeight(int layerIndex) => layerIndex == 0 ? (Layer(0) != null ? 1f : 0f) : Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>Sets a layer's weight (0..1); the base layer always weighs 1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var l = Layer(layerIndex);
        // ApplyPose passes 1 for layer 0 regardless, so storing a weight for it would have no
        // effect.
        if (l == null || layerIndex == 0) return;
        l.Weight = float.IsNaN(weight) ? 0f : Mathx.Clamp01(weight);
    }

    private LayerRun? Layer(int index)
    {
        Ensure();
        if (index >= 0 && index < _layers.Length) return _layers[index];
        // Without a controller there are no layers, and queries then return their defaults without
        // logging an error.
        if (_layers.Length > 0)
            Log.Error("Layer index " + index.ToString(CultureInfo.InvariantCulture) + " is out of range on \"" + SceneObject.Name + "\"", this);
        return null;
    }

    // ---------------------------------------------------------------- parameters

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    private void SetFloat(int id, float value, string? name)
    {
        // NaN is stored as 0, since through a speed parameter it would end up in a state's time.
        if (Param(id, name, AnimatorControllerParameterType.Float, out int i)) _floats[i] = float.IsNaN(value) ? 0f : value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    private float GetFloat(int id, string? name) => Param(id, name, AnimatorControllerParameterType.Float, out int i) ? _floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    private void SetInteger(int id, int value, string? name)
    {
        if (Param(id, name, AnimatorControllerParameterType.Int, out int i)) _ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    private int GetInteger(int id, string? name) => Param(id, name, AnimatorControllerParameterType.Int, out int i) ? _ints[i] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    private void SetBool(int id, bool value, string? name)
    {
        if (Param(id, name, AnimatorControllerParameterType.Bool, out int i)) _bools[i] = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    private bool GetBool(int id, string? name)
    {
        Ensure();
        // Triggers are answered before Param, which would reject them as not being bools and warn.
        if (_paramIndex.TryGetValue(id, out int i) && _types[i] == AnimatorControllerParameterType.Trigger) return _bools[i];
        return Param(id, name, AnimatorControllerParameterType.Bool, out i) && _bools[i];
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);

    private void SetTrigger(int id, string? name)
    {
        // Stays true over frames until Take or ResetTrigger clears it.
        if (Param(id, name, AnimatorControllerParameterType.Trigger, out int i)) _bools[i] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);

    private void ResetTrigger(int id, string? name)
    {
        if (Param(id, name, AnimatorControllerParameterType.Trigger, out int i)) _bools[i] = false;
    }

    public bool HasParameter(string name)
    {
        Ensure();
        return _paramIndex.ContainsKey(StringToHash(name));
    }

    /// <summary>
    /// Common gate of the parameter accessors: true with a valid index when the id exists and has
    /// the requested type. Otherwise it warns once, setters do nothing and getters return 0 or
    /// false.
    /// </summary>
    private bool Param(int id, string? name, AnimatorControllerParameterType type, out int index)
    {
        Ensure();
        if (!_paramIndex.TryGetValue(id, out index))
        {
            WarnOnce(id, "Animator on \"" + SceneObject.Name + "\" has no parameter " + (name != null ? "\"" + name + "\"" : id.ToString(CultureInfo.InvariantCulture)));
            return false;
        }
        if (_types[index] != type)
        {
            // The changed key keeps this warning apart from the missing-parameter one, so each can
            // appear once for the same id.
            WarnOnce(id ^ 0x5bd1e995, "Animator parameter " + (name != null ? "\"" + name + "\"" : id.ToString(CultureInfo.InvariantCulture)) +
                                      " is a " + _types[index] + ", not a " + type);
            return false;
        }
        return true;
    }

    private void WarnOnce(int key, string message)
    {
        _warned ??= new HashSet<int>();
        // Add returns false for a key already seen. The set survives Initialize, so a changed
        // controller does not repeat old warnings.
        if (_warned.Add(key)) Log.Warning(message, this);
    }

    // ---------------------------------------------------------------- bones

    /// <summary>The transform of a humanoid bone: the descendant carrying the bone's name, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (_bones == null)
        {
            // Names come ordered by enum value, so the index equals (int)bone as long as HumanBone
            // runs from 0 without gaps. Bones not found are cached as null until Initialize drops
            // the array.
            var names = Enum.GetNames<HumanBone>();
            _bones = new Transform?[names.Length];
            for (int i = 0; i < names.Length; i++)
                _bones[i] = Transform.SceneObject.Name == names[i] ? Transform : Transform.FindDeep(names[i]);
        }
        int k = (int)bone;
        if (k < 0 || k >= _bones.Length) return null;
        var t = _bones[k];
        // A cached bone may have been destroyed since the lookup.
        return t != null && t.IsAlive ? t : null;
    }

    // ---------------------------------------------------------------- layer playback

    private struct StatePlay
    {
        public AnimatorState? State;
        /// <summary>
        /// Seconds of state time, not wrapped: it grows past the length, and WrapTime maps it into
        /// the clip when the pose is sampled.
        /// </summary>
        public float Time;
        public float Prev;

        public StatePlay(AnimatorState? state, float time)
        {
            State = state;
            Time = time;
            // Equal to Time, so starting in the middle of a state does not count as having passed
            // the events before that point.
            Prev = time;
        }
    }

    private sealed class LayerRun
    {
        public readonly AnimatorControllerLayer Def;
        public float Weight;
        public StatePlay Current;
        public StatePlay Next;
        public bool InTransition;
        /// <summary>
        /// While set, SnapValues and SnapWeights supply the source pose, and Current.State just
        /// names the state for queries and later fades.
        /// </summary>
        public bool CurrentIsSnapshot;
        public float TransElapsed;
        public float TransDuration;
        /// <summary>
        /// This layer's blended result from the latest ApplyPose, one entry per binding channel and
        /// parallel to LastWeights.
        /// </summary>
        public System.Numerics.Vector4[] LastValues = Array.Empty<System.Numerics.Vector4>();
        public float[] LastWeights = Array.Empty<float>();
        public System.Numerics.Vector4[] SnapValues = Array.Empty<System.Numerics.Vector4>();
        public float[] SnapWeights = Array.Empty<float>();
        public bool[]? Mask;
        /// <summary>
        /// Binding layout the buffers were last fitted to; -1 stands for none yet.
        /// </summary>
        private int _layout = -1;

        public LayerRun(AnimatorControllerLayer def) => Def = def;

        /// <summary>
        /// Share of the destination: 0 outside a fade, 1 when the duration is not positive, which
        /// also avoids dividing by zero.
        /// </summary>
        public float Progress => !InTransition ? 0f : TransDuration <= 0f ? 1f : Mathx.Clamp01(TransElapsed / TransDuration);

        public void SetCurrent(AnimatorState? s, float time)
        {
            Current = new StatePlay(s, time);
            Next = default;
            InTransition = false;
            CurrentIsSnapshot = false;
            TransElapsed = 0f;
        }

        public void TakeSnapshot()
        {
            int n = LastWeights.Length;
            if (SnapWeights.Length != n)
            {
                SnapWeights = new float[n];
                SnapValues = new System.Numerics.Vector4[n];
            }
            // Copied rather than shared, because the Last buffers are handed to EndLayer again on
            // the next evaluation.
            Array.Copy(LastWeights, SnapWeights, n);
            Array.Copy(LastValues, SnapValues, n);
            CurrentIsSnapshot = true;
        }

        // Buffers follow the binding's channel layout (resized only when channels were added).
        public void Prepare(PoseBinding b)
        {
            // The usual path: with an unchanged layout nothing is resized and the mask is kept.
            if (_layout == b.Layout) return;
            _layout = b.Layout;
            int n = b.Count;
            if (LastWeights.Length < n)
            {
                // Resizing keeps the existing entries, so known channels hold their values and
                // added ones start at 0.
                Array.Resize(ref LastWeights, n);
                Array.Resize(ref LastValues, n);
            }
            // A frozen pose must cover the new channels as well; they get weight 0 and so add
            // nothing to the fade.
            if (CurrentIsSnapshot && SnapWeights.Length < n)
            {
                Array.Resize(ref SnapWeights, n);
                Array.Resize(ref SnapValues, n);
            }
            // The mask depends on the channel layout, so it is rebuilt together with the buffers.
            b.BuildMask(Def.MaskBones, ref Mask);
        }
    }
}
