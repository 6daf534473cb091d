using System.Collections;
using Platform;

/// <summary>
/// A step that waits until the character registered under a character ID is in a state (compared by the
/// state's short name), optionally only after it has left that state first, then completes (after an
/// optional delay). Only disabling its object ends a wait early, without completion.
/// </summary>
public class WaitAnimatorStateEffect : SequenceEffectBase
{
    [ContentField] internal string _characterID = "";
    [ContentField] internal int _layerIndex;
    [ContentField] internal string _stateName = "";
    [ContentField] internal bool _waitForOtherStateAndBack;
    [ContentField] internal float _delayAfterStateBeforeExecute;
    internal int _stateHash;

    public string CharacterID => _characterID;

    protected override void CustomExecute() => StartCoroutine("CRT", CRT());

    private IEnumerator CRT()
    {
        var registry = AnimatorIDMainController.Instance;
        if (registry == null)
        {
            Log.Error("WaitAnimatorStateEffect - no AnimatorIDMainController in the scene; step \"" + SceneObject.Name
                + "\" (ID \"" + ID + "\") cannot wait for \"" + _characterID + "\" and will not complete", this);
            yield break;
        }
        // An unknown character has already been reported by the registry.
        var character = registry.GetAnimatorID(_characterID);
        if (character == null) yield break;
        var animator = character.Animator;
        if (!Alive(animator))
        {
            Log.Error("WaitAnimatorStateEffect - character \"" + _characterID + "\" has no animator; step \"" + SceneObject.Name
                + "\" (ID \"" + ID + "\") will not complete", this);
            yield break;
        }
        _stateHash = Animator.StringToHash(_stateName);
        yield return null;

        bool waitingForOther = _waitForOtherStateAndBack;
        if (waitingForOther && !InState(animator!)) waitingForOther = false;
        while (true)
        {
            if (!Alive(animator)) yield break;
            bool inState = InState(animator!);
            if (waitingForOther)
            {
                if (!inState) waitingForOther = false;
            }
            else if (inState)
            {
                break;
            }
            yield return null;
        }
        if (_delayAfterStateBeforeExecute > 0f) yield return new WaitForSeconds(_delayAfterStateBeforeExecute);
        OnExecuted.Invoke(this);
    }

    private bool InState(Animator animator) => animator.GetCurrentAnimatorStateInfo(_layerIndex).ShortNameHash == _stateHash;
}
