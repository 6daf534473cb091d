namespace Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A parameter of a controller with its default value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>A test of one parameter: a bool or trigger set (If) or clear (IfNot), a float or int above
/// or below the threshold, an int equal or not equal to it.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Mode = mode;
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
        Threshold = threshold;
    }

    public AnimatorConditionMode Mode { get; }
    public string Parameter { get; }
    public int ParameterHash { get; }
    public float Threshold { get; }
}

/// <summary>
/// A transition out of a state (or from any state): taken when all its conditions hold and, with
/// <see cref="HasExitTime"/>, when the state's normalized time passes <see cref="ExitTime"/> (every loop for
/// exit times below 1 on looping states; once for the rest, and for non-looping states at any time after).
/// A transition without exit time needs at least one condition. Triggers it tests are consumed when taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> _conditions = new();

    /// <summary>The state entered; null with <see cref="IsExit"/> (back to the layer's default state).</summary>
    public AnimatorState? Destination;
    public bool IsExit;
    public bool HasExitTime;
    public float ExitTime = 0.75f;

    /// <summary>Duration in seconds when <see cref="HasFixedDuration"/>, else as a fraction of the source state.</summary>
    public float Duration = 0.25f;
    public bool HasFixedDuration = true;

    /// <summary>Where the destination starts, as a fraction of its length.</summary>
    public float Offset;

    /// <summary>For any-state transitions: whether the destination may be entered again while current.</summary>
    public bool CanTransitionToSelf = true;

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Shorthand: a condition on a trigger or bool being set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorStateTransition WithDuration(float duration, bool fixedDuration = true)
    {
        Duration = duration < 0f ? 0f : duration;
        HasFixedDuration = fixedDuration;
        return this;
    }

    public AnimatorStateTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}

/// <summary>A state of a layer: a clip played at a speed (optionally multiplied by a float parameter),
/// and its transitions.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> _transitions = new();
    private string _tag = "";

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? motion)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Motion = motion;
    }

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }
    public int NameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>The clip played; null plays nothing (an empty state lets lower layers show through).</summary>
    public AnimationClip? Motion;
    public float Speed = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (empty = none).</summary>
    public string SpeedParameter = "";

    public string Tag
    {
        get => _tag;
        set { _tag = value ?? ""; TagHash = Animator.StringToHash(_tag); }
    }

    public int TagHash { get; private set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>The state's length in seconds at speed 1 (an empty state counts as 1 s).</summary>
    public float Length
    {
        get
        {
            float l = Motion?.Length ?? 0f;
            return l > 0f ? l : 1f;
        }
    }

    public bool IsLooping => Motion != null && Motion.IsLooping;

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        var t = new AnimatorStateTransition { Destination = destination, HasExitTime = hasExitTime };
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition back to the layer's default state.</summary>
    public AnimatorStateTransition AddExitTransition(bool hasExitTime = true)
    {
        var t = new AnimatorStateTransition { IsExit = true, HasExitTime = hasExitTime };
        _transitions.Add(t);
        return t;
    }
}

/// <summary>A layer of a controller: states, the default state, any-state transitions, a default weight,
/// and an optional mask of bones (a bone brings its subtree; none = everything).</summary>
public sealed class AnimatorControllerLayer
{
    internal readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorStateTransition> _anyState = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();

    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight = 1f;
    public AnimatorState? DefaultState;

    /// <summary>Bone names of the mask (null or empty = no mask).</summary>
    public List<string>? MaskBones;

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>Adds a state; the first state added becomes the default one.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        if (_byHash.TryGetValue(Animator.StringToHash(name), out var existing))
        {
            Log.Error("Layer \"" + Name + "\" already has a state \"" + name + "\"");
            return existing;
        }
        var s = new AnimatorState(this, name, motion);
        _states.Add(s);
        _byHash[s.NameHash] = s;
        _byHash[s.FullPathHash] = s;
        DefaultState ??= s;
        return s;
    }

    /// <summary>A state by short-name or full-path hash.</summary>
    public AnimatorState? FindState(int hash) => _byHash.TryGetValue(hash, out var s) ? s : null;

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { Destination = destination };
        _anyState.Add(t);
        return t;
    }
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs, built in code: parameters and layers of states with
/// clips and transitions. Shared read-only by every animator that uses it; each animator keeps its own
/// parameter values and playback.
/// </summary>
public sealed class AnimatorController : Asset
{
    internal readonly List<AnimatorControllerLayer> _layers = new();
    internal readonly List<AnimatorControllerParameter> _parameters = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(name);
        if (_layers.Count > 0) l.DefaultWeight = 0f;
        _layers.Add(l);
        return l;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in _parameters)
            if (p.Name == name)
            {
                Log.Error("Controller \"" + Name + "\" already has a parameter \"" + name + "\"");
                return p;
            }
        var prm = new AnimatorControllerParameter(name, type);
        _parameters.Add(prm);
        return prm;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.DefaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>Every clip used by a state, each once, into <paramref name="results"/> (cleared first).</summary>
    public void GetClips(List<AnimationClip> results)
    {
        results.Clear();
        foreach (var l in _layers)
            foreach (var s in l._states)
                if (s.Motion != null && !results.Contains(s.Motion)) results.Add(s.Motion);
    }
}
