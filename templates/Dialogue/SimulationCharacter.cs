/*
 * Awake finds the animator handler among the character and its children, initializes it and starts
 * the default animation and expression. Later animation and expression calls are passed straight
 * to that handler, and without one they do nothing. Slides and turns are coroutines that write
 * position and rotation separately, each with its own handle, so a slide and a turn can run at
 * once while a new one replaces only its own kind.
 */
using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// A character of a dialogue level: its name and speech colour for the bubble, its default animation and
/// expression, and slides and turns that move it. Animation and expression go through its animator handler.
/// </summary>
public class SimulationCharacter : Behaviour
{
    [ContentField] internal string _displayName = "";
    [ContentField] internal Color _speechColor = Color.Black;
    [ContentField] internal SimulationAnimationDataSO? _defaultAnimation;
    [ContentField] internal SimulationFacialExpressionDataSO? _defaultFacialExpression;
    private Coroutine? _slideRoutine;
    private Coroutine? _turnRoutine;
    [ContentField] internal Transform? _myTransform;

    public SimulationCharacterAnimatorHandler? AnimatorHandler { get; private set; }
    public Color SpeechColor => _speechColor;
    public string DisplayName => _displayName;
    /// <summary>
    /// Falls back to the base transform, so it also works before Awake has filled the cached field.
    /// </summary>
    public new Transform Transform => _myTransform ?? base.Transform;

    protected override void Awake()
    {
        _myTransform = base.Transform;
        AnimatorHandler = GetComponentInChildren<SimulationCharacterAnimatorHandler>(false);
        if (AnimatorHandler == null)
        {
            Log.Error("SimulationCharacter - no SimulationCharacterAnimatorHandler below \"" + SceneObject.Name + "\": the character neither animates nor changes expression", this);
            return;
        }
        // Must come before the default animation and expression below, which already go through
        // the handler.
        AnimatorHandler.Initialize(this);
        if (_defaultAnimation == null) Log.Warning("SimulationCharacter - \"" + SceneObject.Name + "\" has no default animation", this);
        if (_defaultFacialExpression == null) Log.Warning("SimulationCharacter - \"" + SceneObject.Name + "\" has no default facial expression", this);
        // The zeros stand in for the asset's own transition duration and time offset. A missing
        // default is only warned about above, and null is still handed on.
        PlayAnimation(_defaultAnimation, 0f, 0f);
        SetFacialExpression(_defaultFacialExpression, 0f);
    }

    public void PlayAnimation(SimulationAnimationDataSO? animation) => AnimatorHandler?.PlayAnimation(animation);

    public void PlayAnimation(SimulationAnimationDataSO? animation, float overrideNormalizedTransitionDuration, float overrideNormalizedTimeOffset) =>
        AnimatorHandler?.PlayAnimation(animation, overrideNormalizedTransitionDuration, overrideNormalizedTimeOffset);

    public void SetFacialExpression(SimulationFacialExpressionDataSO? facialExpression) => AnimatorHandler?.SetFacialExpression(facialExpression);

    public void SetFacialExpression(SimulationFacialExpressionDataSO? facialExpression, float overrideTransitionDuration) =>
        AnimatorHandler?.SetFacialExpression(facialExpression, overrideTransitionDuration);

    /// <summary>Slides the character in a straight line to <paramref name="position"/> over the duration; a running
    /// slide is replaced.</summary>
    public void SlideTo(Vector3 position, float slideDuration)
    {
        // Two slides running together would both write the position every frame. The new slide
        // starts from wherever the stopped one left the character.
        if (_slideRoutine != null) StopCoroutine(_slideRoutine);
        _slideRoutine = StartCoroutine(SlideCRT(position, slideDuration));
    }

    /// <summary>Turns the character to look along <paramref name="direction"/> (world up) over the duration; a
    /// running turn is replaced.</summary>
    public void TurnTo(Vector3 direction, float turnDuration)
    {
        if (_turnRoutine != null) StopCoroutine(_turnRoutine);
        // The argument is a direction, not a point: to face a point, pass that point minus the
        // character's position.
        _turnRoutine = StartCoroutine(TurnCRT(Rotations.LookRotation(direction, Vector3.UnitY), turnDuration));
    }

    private IEnumerator SlideCRT(Vector3 target, float duration)
    {
        var t = Transform;
        var start = t.Position;
        float time = 0f;
        // With a duration of 1 and frames of 0.4 s the fractions are 0, 0.4 and 0.8; at 1.2 the
        // loop ends and the target is set exactly. A duration of zero or less skips the loop, so
        // nothing is divided by zero.
        while (time < duration)
        {
            t.Position = Mathx.Lerp(start, target, time / duration);
            yield return null;
            time += Time.DeltaTime;
        }
        t.Position = target;
        // A slide stopped midway does not get here, so it cannot clear its replacement's handle.
        _slideRoutine = null;
    }

    private IEnumerator TurnCRT(Quaternion target, float duration)
    {
        var t = Transform;
        var start = t.Rotation;
        float time = 0f;
        // Same timing as the slide, with the rotation interpolated spherically from the one held
        // at the start.
        while (time < duration)
        {
            t.Rotation = Mathx.Slerp(start, target, time / duration);
            yield return null;
            time += Time.DeltaTime;
        }
        t.Rotation = target;
        _turnRoutine = null;
    }
}
