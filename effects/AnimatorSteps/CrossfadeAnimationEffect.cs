using Platform;

/// <summary>Cross-fades its own animator to a state, when enabled or when told to; the start offset can be
/// random so that several figures do not move in step.</summary>
public class CrossfadeAnimationEffect : Behaviour
{
    [ContentField] internal Animator? _animator;
    [ContentField] internal string _animationID = "";
    [ContentField] internal bool _useFixedTime = true;
    [ContentField] internal int _animationLayerIndex;
    [ContentField] internal float _transitionDuration = 1f;
    [ContentField] internal float _transitionOffset;
    [ContentField] internal bool _useRandomTransitionOffset;
    [ContentField] internal bool _executeOnEnable = true;

    protected override void Reset() => _animator = GetComponentInChildren<Animator>(true);

    protected override void OnEnable()
    {
        if (_executeOnEnable) Execute();
    }

    /// <summary>Cross-fades: with fixed time the duration and offset are seconds, otherwise fractions of the state's length.</summary>
    public void Execute()
    {
        if (!Alive(_animator))
        {
            Log.Error("CrossfadeAnimationEffect - no animator on \"" + SceneObject.Name + "\"; \"" + _animationID + "\" not played", this);
            return;
        }
        float offset = _useRandomTransitionOffset ? Rng.Value : _transitionOffset;
        if (_useFixedTime) _animator!.CrossFadeInFixedTime(_animationID, _transitionDuration, _animationLayerIndex, offset);
        else _animator!.CrossFade(_animationID, _transitionDuration, _animationLayerIndex, offset);
    }

    public void SetAnimationID(string animationID) => _animationID = animationID;

    public void SetAnimator(Animator animator) => _animator = animator;
}
