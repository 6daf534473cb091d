/*
 * Plays a list of steps in order, driven by completion events instead of a loop. Setup prepares
 * the children and listens to their OnExecuted; without it the first child's completion goes
 * unheard and the chain halts there. Execute starts the step after the current index, and each
 * completion returns through OnChildExecuted, which sets the index and calls PlayNextEffect, until
 * no step is left and the composite raises its own OnExecuted. SequenceEffectController starts
 * such a composite from outside.
 */
using Platform;

/// <summary>Runs its child steps one after another and completes after the last one.</summary>
public class CompositeEffect : SequenceEffectBase
{
    [ContentField] internal List<SequenceEffectBase> _sequenceEffectList = new();
    [ContentField] internal bool _cacheInactive;
    [ContentField] internal bool _showLog = true;
    [ContentField] internal bool _cacheInEnable;
    [ContentField] internal bool _setupInEnable;
    /// <summary>
    /// Position of the step last started or reported, or -1 before the first. It stays on the last
    /// position after completion, so executing again without a reset completes at once and plays
    /// nothing.
    /// </summary>
    [ContentField] internal int _currentEffectIndex = -1;
    [ContentField] internal bool _isStopped;

    public List<SequenceEffectBase> SequenceEffectList => _sequenceEffectList;
    public int CurrentEffectIndex => _currentEffectIndex;
    public bool IsStopped => _isStopped;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_cacheInEnable) CacheEffectsFromChildren();
        if (_setupInEnable) Setup();
    }

    /// <summary>Rebuilds the child list from the hierarchy: nested composites stay as one step each and
    /// their own children leave this list.</summary>
    public void CacheEffectsFromChildren()
    {
        var composites = new List<CompositeEffect>();
        GetComponentsInChildren(composites, _cacheInactive);
        // Nested composites rebuild their lists first, because the loop below reads those lists to
        // decide which steps to drop here.
        foreach (var c in composites)
            if (c != this) c.CacheEffectsFromChildren();

        var list = new List<SequenceEffectBase>();
        GetComponentsInChildren(list, false);
        list.Remove(this);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CompositeEffect nested) continue;
            foreach (var step in nested._sequenceEffectList)
            {
                int at = list.IndexOf(step);
                if (at < 0) continue;
                list.RemoveAt(at);
                // Removing an entry in front of the nested composite shifts it down, so the index
                // follows. With [x, N, B] and x belonging to N, removing x moves N from 1 to 0;
                // without the decrement, B would be skipped.
                if (at < i) i--;
            }
        }
        _sequenceEffectList = list;
    }

    public override void Setup()
    {
        foreach (var child in _sequenceEffectList)
        {
            if (!Alive(child)) continue;
            child.Setup();
            child.OnExecuted.AddListener(OnChildExecuted);
        }
        _currentEffectIndex = -1;
        base.Setup();
    }

    protected override void CustomExecute()
    {
        if (_isStopped)
        {
            // A stopped composite never runs again; say so rather than leave a waiting caller in silence.
            Log.Warning("CompositeEffect - executed after Stop on \"" + SceneObject.Name + "\"; it stays stopped and will not complete", this);
            return;
        }
        PlayNextEffect();
    }

    public void PlayNextEffect()
    {
        if (_isStopped) return;
        // With three steps, index 2 means that the last one has run. An empty list completes at
        // once, since -1 >= -1.
        if (_currentEffectIndex >= _sequenceEffectList.Count - 1)
        {
            OnExecuted.Invoke(this);
            return;
        }
        // Moves before Execute, because a child that completes at once re-enters this method
        // before Execute returns; a later increment would corrupt the position reached by those
        // inner calls.
        _currentEffectIndex++;
        var child = _sequenceEffectList[_currentEffectIndex];
        LogExecution(child);
        child.Execute();
    }

    /// <summary>Jumps to a child by reference and executes it (a composite child restarts at its first step).</summary>
    public void PlayEffect(SequenceEffectBase step)
    {
        int index = _sequenceEffectList.IndexOf(step);
        if (index < 0)
        {
            Log.Error("CompositeEffect - PlayEffect: \"" + (Alive(step) ? step.SceneObject.Name : "null") + "\" is not a step of sequence " + SceneObject.Name, this);
            return;
        }
        _currentEffectIndex = index;
        LogExecution(step);
        if (step is CompositeEffect nested) nested._currentEffectIndex = -1;
        step.Execute();
    }

    public void PlayEffectWithID(string id)
    {
        foreach (var child in _sequenceEffectList)
        {
            if (Alive(child) && string.Equals(child.ID, id, StringComparison.Ordinal))
            {
                PlayEffect(child);
                return;
            }
        }
        Log.Info("PlayEffectWithID \"" + id + "\" not found in sequence " + SceneObject.Name, this);
    }

    public void ResetToFirstStep() => _currentEffectIndex = -1;

    public override void Stop()
    {
        // Set before the children are stopped, so a completion raised during or after their Stop
        // ends at the check in PlayNextEffect.
        _isStopped = true;
        foreach (var child in _sequenceEffectList)
            if (Alive(child)) child.Stop();
    }

    private void OnChildExecuted(SequenceEffectBase step)
    {
        if (_showLog)
            Log.Warning("On Executed listener " + step.GetType().Name + " on composite " + SceneObject.Name, step);
        // The position comes from the step that reported, so after a jump the chain goes on with
        // the step behind the one jumped to.
        _currentEffectIndex = _sequenceEffectList.IndexOf(step);
        PlayNextEffect();
    }

    private void LogExecution(SequenceEffectBase child)
    {
        if (_showLog)
            Log.Info("Executing effect of type \"" + child.GetType().Name + "\" on object \"" + child.SceneObject.Name + "\"", child);
    }
}

/// <summary>Starts a composite from the outside, from its first child.</summary>
public class SequenceEffectController : Behaviour
{
    [ContentField] internal CompositeEffect? _effect;
    [ContentField] internal bool _executeOnEnable = true;

    protected override void OnEnable()
    {
        if (_executeOnEnable) Execute();
    }

    public void Execute()
    {
        if (!Alive(_effect))
        {
            Log.Error("SequenceEffectController - no composite set on " + SceneObject.Name, this);
            return;
        }
        // The order matters: Setup attaches listeners to the list as it stands, so the list is
        // rebuilt first, and Setup also rewinds the index that Execute starts from.
        _effect!.CacheEffectsFromChildren();
        _effect.Setup();
        _effect.Execute();
    }

    public void PlayNextEffect() => _effect?.PlayNextEffect();
    public void PlayEffectWithID(string id) => _effect?.PlayEffectWithID(id);
}
