/*
 * Finds steps by string ID and supplies steps that steer a chain: running or jumping to other
 * steps, holding, waiting and raising events. ProxyIDEffectController keeps a map that steps join
 * on enable when _register is set, or when a failed lookup scans the scene; ProxyIDEffect resolves
 * its target through it. GoToSequenceStepIDEffect bypasses the map and searches its composite's
 * own list. A composite moves on when a step raises OnExecuted, so a branch that returns without
 * raising it leaves the chain where it is.
 */
using Platform;

/// <summary>The scene's map from step ID to step.</summary>
public class ProxyIDEffectController : Behaviour
{
    private static ProxyIDEffectController? _instance;
    internal readonly Dictionary<string, SequenceEffectBase> _idToEffectDict = new(StringComparer.Ordinal);
    private readonly List<SequenceEffectBase> _scan = new();

    static ProxyIDEffectController() => Runtime.RegisterStaticReset(() => _instance = null);

    /// <summary>The scene's registry, found and cached on first use; null when the scene has none.</summary>
    public static ProxyIDEffectController? Instance
    {
        get
        {
            // A dead instance is searched for again, and a null result is not remembered: the next
            // access repeats the search.
            if (_instance == null || !_instance.IsAlive)
                _instance = Runtime.Current == null ? null : FindObjectOfType<ProxyIDEffectController>();
            return _instance;
        }
    }

    public void Register(SequenceEffectBase step)
    {
        var id = step.ID;
        if (string.IsNullOrEmpty(id)) return;
        // The first living step keeps its ID. An entry whose step is no longer alive is
        // overwritten, so a replacement can take over the ID.
        if (!_idToEffectDict.TryGetValue(id, out var existing) || !Alive(existing))
        {
            _idToEffectDict[id] = step;
            return;
        }
        // The scan in GetEffect offers steps that are already in the map, so meeting itself is not
        // a duplicate.
        if (existing == step) return;
        Log.Error("ProxyIDEffectController - duplicate SequenceEffectBase ID \"" + id + "\" on game object \"" + step.SceneObject.Name
            + "\" and \"" + existing.SceneObject.Name + "\"", step);
    }

    /// <summary>Removes the step's own entry; a refused duplicate leaves the registered step in place.</summary>
    public void Unregister(SequenceEffectBase step)
    {
        var id = step.ID;
        if (string.IsNullOrEmpty(id)) return;
        if (_idToEffectDict.TryGetValue(id, out var existing) && existing == step) _idToEffectDict.Remove(id);
    }

    public SequenceEffectBase? GetEffect(string id)
    {
        if (Find(id) is { } hit) return hit;
        _scan.Clear();
        // A miss, which includes an entry that is no longer alive, costs a scene search. It
        // registers the steps it finds whatever their _register flag says, so later lookups of
        // them hit the map.
        FindObjectsOfType(_scan);
        foreach (var s in _scan) Register(s);
        _scan.Clear();
        if (Find(id) is { } found) return found;
        Log.Error("ProxyIDEffectController - Cannot find effect with ID = \"" + id + "\"");
        return null;
    }

    private SequenceEffectBase? Find(string id) =>
        id != null && _idToEffectDict.TryGetValue(id, out var s) && Alive(s) ? s : null;
}

/// <summary>Runs, continues or stops another step found by ID, and can wait for it.</summary>
public class ProxyIDEffect : SequenceEffectBase
{
    [ContentField] internal string _otherEffectID = "";
    [ContentField] internal bool _continue;
    [ContentField] internal bool _stop;
    [ContentField] internal bool _waitForOtherEffect = true;
    [ContentField] internal bool _resetIfComposite;
    /// <summary>
    /// When set, Setup also sets up the target, and a target missing at execution is an error that
    /// withholds completion. When clear, the target is not set up from here and a missing one
    /// counts as done.
    /// </summary>
    [ContentField] internal bool _requiresOtherEffect = true;
    internal SequenceEffectBase? _otherEffect;
    internal bool _didSubscribe;

    public string OtherEffectID => _otherEffectID;

    public void SetOtherEffectID(string id, bool isContinue)
    {
        _otherEffectID = id;
        _continue = isContinue;
        Setup();
    }

    public override void Setup()
    {
        var registry = ProxyIDEffectController.Instance;
        _otherEffect = registry?.GetEffect(_otherEffectID);
        if (_otherEffect == null)
        {
            Log.Error("Cannot find Effect with ID = \"" + _otherEffectID + "\" - from game object name \"" + SceneObject.Name + "\"", this);
            return;
        }
        if (_requiresOtherEffect) _otherEffect.Setup();
    }

    protected override void CustomExecute()
    {
        var registry = ProxyIDEffectController.Instance;
        if (registry == null)
        {
            Log.Error("ProxyIDEffectController is null - called from " + SceneObject.Name, this);
            return;
        }
        _otherEffect = registry.GetEffect(_otherEffectID);
        if (_otherEffect == null)
        {
            if (!_requiresOtherEffect)
            {
                OnExecuted.Invoke(this);
                return;
            }
            Log.Error("Cannot find Effect with ID = \"" + _otherEffectID + "\" on ProxyIDEffect on " + SceneObject.Name, this);
            return;
        }
        // Tested before _stop, so with both flags set the target is continued and not stopped.
        if (_continue)
        {
            if (_otherEffect is ExternallyEnabledEffect external) external.Continue();
            else Log.Error("ProxyIDEffect - \"" + _otherEffectID + "\" is not an ExternallyEnabledEffect and cannot be continued (from " + SceneObject.Name + ")", this);
            return;
        }
        if (_stop)
        {
            _otherEffect.Stop();
            OnExecuted.Invoke(this);
            return;
        }
        if (_waitForOtherEffect)
        {
            // Subscribes before Execute below, because a target that completes at once would
            // otherwise raise its event before anyone listens.
            _didSubscribe = true;
            _otherEffect.OnExecuted.AddListener(OnOtherExecuted);
        }
        // A composite that has played to its end keeps its last index and would complete without
        // playing a step; the reset makes it start over.
        if (_resetIfComposite && _otherEffect is CompositeEffect composite) composite.ResetToFirstStep();
        _otherEffect.Execute();
        if (!_waitForOtherEffect) OnExecuted.Invoke(this);
    }

    private void OnOtherExecuted(SequenceEffectBase other)
    {
        // Detaches before reporting, so later runs of the target do not complete this step again,
        // and a listener that re-executes this step finds it ready to subscribe anew.
        _didSubscribe = false;
        other.OnExecuted.RemoveListener(OnOtherExecuted);
        OnExecuted.Invoke(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabled while waiting: the target may outlive this step, and its completion must no
        // longer reach it.
        if (_otherEffect != null && _didSubscribe)
        {
            _didSubscribe = false;
            _otherEffect.OnExecuted.RemoveListener(OnOtherExecuted);
        }
    }
}

/// <summary>Jumps a composite to one of its children.</summary>
public class GoToSequenceStepIDEffect : SequenceEffectBase
{
    [ContentField] internal CompositeEffect? _compositeEffect;
    [ContentField] internal string _sequenceEffectStepID = "";
    [ContentField] internal bool _callOnExecute;
    [ContentField] internal bool _useSequenceEffectBase;
    [ContentField] internal SequenceEffectBase? _sequenceEffectBase;
    [ContentField] internal bool _cacheCompositeEffect;

    public CompositeEffect? CompositeEffect => _compositeEffect;
    public string SequenceEffectStepID => _sequenceEffectStepID;

    public override void Setup()
    {
        // With the flag set, this lookup replaces a composite assigned earlier, including one
        // given to SetupData.
        if (_cacheCompositeEffect) _compositeEffect = GetComponentInParent<CompositeEffect>(true);
    }

    public void SetupData(CompositeEffect compositeEffect, string stepID)
    {
        _compositeEffect = compositeEffect;
        _sequenceEffectStepID = stepID;
    }

    protected override void CustomExecute()
    {
        if (!Alive(_compositeEffect))
        {
            Log.Error("GoToSequenceStepIDEffect - no composite on " + SceneObject.Name, this);
            return;
        }
        if (_useSequenceEffectBase) _compositeEffect!.PlayEffect(_sequenceEffectBase!);
        else _compositeEffect!.PlayEffectWithID(_sequenceEffectStepID);
        // When off, a composite holding this step continues only from the step jumped to. When on,
        // a composite listening to this step also moves its index back here and plays the step
        // that follows.
        if (_callOnExecute) OnExecuted.Invoke(this);
    }
}

/// <summary>Holds a chain until something outside continues it.</summary>
public class ExternallyEnabledEffect : SequenceEffectBase
{
    [ContentField] internal bool _canContinue = true;
    [ContentField] internal bool _canExecute;

    protected override void CustomExecute()
    {
        if (_canExecute) Continue();
    }

    public void Continue()
    {
        // A refused call is not stored: after SetCanContinue(true), Continue must be called again.
        // The check also applies when _canExecute lets the step pass straight through.
        if (_canContinue) OnExecuted.Invoke(this);
    }

    public void SetCanContinue(bool value) => _canContinue = value;
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
public class DelayEffect : SequenceEffectBase
{
    [ContentField] internal float _delay = 1f;

    /// <summary>
    /// Returns once the coroutine is started; completion comes from the coroutine, so the chain's
    /// next step runs inside it after the wait.
    /// </summary>
    protected override void CustomExecute() => StartCoroutine("CRT", CRT());

    private System.Collections.IEnumerator CRT()
    {
        yield return new WaitForSeconds(_delay);
        OnExecuted.Invoke(this);
    }
}

/// <summary>Raises an editor-bound event and completes.</summary>
public class EventEffect : SequenceEffectBase
{
    public EngineEvent ExecuteEvent = new();

    protected override void CustomExecute()
    {
        ExecuteEvent.Invoke();
        OnExecuted.Invoke(this);
    }
}

/// <summary>Raises the event at the current index and completes.</summary>
public class SwitchEventEffect : SequenceEffectBase
{
    [ContentField] internal int _currentIndex;
    [ContentField] internal List<EngineEvent> _eventList = new();

    public void SetIndex(int index) => _currentIndex = index;

    protected override void CustomExecute()
    {
        // The index is checked here because SetIndex accepts any value. With three events 0 to 2
        // are valid; -1 or 3 logs an error, yet the step still completes and the chain does not
        // stall.
        if (_currentIndex >= 0 && _currentIndex < _eventList.Count) _eventList[_currentIndex].Invoke();
        else Log.Error("SwitchEventEffect - index " + _currentIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " is outside the event list of " + SceneObject.Name, this);
        OnExecuted.Invoke(this);
    }
}
