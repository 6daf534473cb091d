using System.Collections;
using Platform;

/// <summary>
/// Drives a dialogue character's animated model: cross-fades its animator to states with a speed parameter, and
/// eases the face's blend shapes to an expression. Animations never move the character: only its own slide and
/// turn do.
/// </summary>
public class SimulationCharacterAnimatorHandler : Behaviour
{
    internal const string ExpressionRoutine = "FacialExpressionCRT";

    [ContentField] internal string _animationSpeedParameterName = "AnimationSpeed";
    [ContentField] internal BlendShapeRenderer? _meshWithBlendShapes;
    [ContentField] internal Animator? _animator;
    [ContentField] internal bool _isInitialized;

    public Animator? Animator => _animator;
    public BlendShapeRenderer? MeshWithBlendShapes => _meshWithBlendShapes;

    /// <summary>Takes the animator on the same object; only the first call counts.</summary>
    public void Initialize(SimulationCharacter character)
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _animator = GetComponent<Animator>();
        if (_animator == null)
        {
            Log.Error("SimulationCharacterAnimatorHandler - no Animator on \"" + SceneObject.Name + "\": the character does not animate", this);
            return;
        }
        // The movement an animation carries is not applied: the character moves only by its slide and turn.
        _animator.ApplyRootMotion = false;
        if (Alive(_meshWithBlendShapes) && _meshWithBlendShapes!.BlendShapeCount < SimulationFacialExpressionDataSO.BlendShapeCount)
            Log.Error("SimulationCharacterAnimatorHandler - the face of \"" + SceneObject.Name + "\" has " +
                      _meshWithBlendShapes.BlendShapeCount.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      " blend shapes, fewer than an expression drives: the missing ones are left out", this);
    }

    public void PlayAnimation(SimulationAnimationDataSO? animation)
    {
        if (animation == null) return;
        CrossFadeWrapper(animation.Name, animation.NormalizedTransitionDuration, animation.Layer, animation.NormalizedTimeOffset, 1f);
    }

    public void PlayAnimation(SimulationAnimationDataSO? animation, float normalizedTransitionDuration, float normalizedTimeOffset)
    {
        if (animation == null) return;
        CrossFadeWrapper(animation.Name, normalizedTransitionDuration, animation.Layer, normalizedTimeOffset, 1f);
    }

    public void CrossFadeWrapper(string animationName, float normalizedTransitionDuration, int layer, float normalizedTimeOffset, float animationSpeed)
    {
        if (!Alive(_animator)) return;
        _animator!.SetFloat(_animationSpeedParameterName, animationSpeed);
        _animator.CrossFade(animationName, normalizedTransitionDuration, layer, normalizedTimeOffset);
    }

    public void SetFacialExpression(SimulationFacialExpressionDataSO? facialExpression) =>
        SetFacialExpression(facialExpression, facialExpression != null ? facialExpression.TransitionDuration : 0f);

    /// <summary>Eases the face to the expression over <paramref name="transitionDuration"/> seconds; a transition of
    /// 0 or less sets the weights at once. No expression changes nothing.</summary>
    public void SetFacialExpression(SimulationFacialExpressionDataSO? facialExpression, float transitionDuration)
    {
        if (!Alive(_meshWithBlendShapes)) return;
        StopAllCoroutines();
        if (facialExpression == null) return;
        if (!(transitionDuration > 0f))
        {
            // At once, also when the clock stands still: t / 0 would be 0 / 0 there.
            int count = ShapeCount;
            for (int i = 0; i < count; i++) LerpBlendShapeWeight(i, facialExpression.GetWeight(i), 1f, 0f);
            return;
        }
        if (!SceneObject.ActiveInHierarchy) return;
        StartCoroutine(ExpressionRoutine, FacialExpressionCRT(facialExpression, transitionDuration));
    }

    private int ShapeCount => Math.Min(SimulationFacialExpressionDataSO.BlendShapeCount, _meshWithBlendShapes!.BlendShapeCount);

    private IEnumerator FacialExpressionCRT(SimulationFacialExpressionDataSO expression, float duration)
    {
        float t = 0f;
        while (t <= duration)
        {
            t += Time.DeltaTime;
            if (!Alive(_meshWithBlendShapes)) yield break;
            int count = ShapeCount;
            for (int i = 0; i < count; i++) LerpBlendShapeWeight(i, expression.GetWeight(i), t, duration);
            yield return null;
        }
    }

    /// <summary>Moves the weight at <paramref name="index"/> the fraction t / duration (clamped to 0..1) from where it is
    /// towards <paramref name="targetValue"/>; once t reaches the duration (at once for a duration of 0 or less) the
    /// weight is the target.</summary>
    public void LerpBlendShapeWeight(int index, float targetValue, float t, float duration)
    {
        if (!Alive(_meshWithBlendShapes)) return;
        float fraction = duration > 0f ? t / duration : 1f;
        // At the end the target itself: easing from the weight reached so far stops a rounding step short of it.
        if (fraction >= 1f)
        {
            _meshWithBlendShapes!.SetBlendShapeWeight(index, targetValue);
            return;
        }
        float w = _meshWithBlendShapes!.GetBlendShapeWeight(index);
        if (Mathx.Approximately(w, targetValue)) return;
        _meshWithBlendShapes.SetBlendShapeWeight(index, Mathx.Lerp(w, targetValue, fraction));
    }
}
