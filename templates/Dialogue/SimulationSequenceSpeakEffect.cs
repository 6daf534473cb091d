using System.Collections;
using Platform;

/// <summary>
/// One line of dialogue: the speech bubble shows the character's line while the character plays its animation and
/// expression; the step finishes <see cref="_delayNext"/> seconds plus 0.125 s per character of the line later,
/// closing the bubble.
/// </summary>
public class SimulationSequenceSpeakEffect : SimulationSequenceEffectBase
{
    public const float SPEECH_DURATION_MULTIPLIER_FOR_TEXT_LENGTH_BASED_MODE = 0.125f;
    internal const string SpeakRoutine = "SpeakCRT";
    internal const float CloseFade = 0.25f;

    [ContentField] internal SimulationCharacter? _character;
    [ContentField] internal string _speechText = "What should I say?";
    [ContentField] internal SimulationAnimationDataSO? _animation;
    [ContentField] internal SimulationFacialExpressionDataSO? _facialExpression;
    [ContentField] internal float _delayNext = 2f;

    /// <summary>How long the line stays: the delay plus the line's share.</summary>
    public float SpeechDuration => _delayNext + SPEECH_DURATION_MULTIPLIER_FOR_TEXT_LENGTH_BASED_MODE * (_speechText?.Length ?? 0);

    protected override void CustomExecute()
    {
        StopCoroutine(SpeakRoutine);
        StartCoroutine(SpeakRoutine, SpeakCRT());
    }

    private IEnumerator SpeakCRT()
    {
        bool hasCharacter = Alive(_character);
        if (!hasCharacter)
            Log.Error("SimulationSequenceSpeakEffect - no character on step \"" + SceneObject.Name + "\": the line is shown without a name, and nobody moves", this);
        var bubble = SimulationSpeechBubbleView.Instance;
        if (!string.IsNullOrEmpty(_speechText))
        {
            if (bubble != null) bubble.Open(_speechText, hasCharacter ? _character : null);
            else Log.Error("SimulationSequenceSpeakEffect - no speech bubble in the scene for step \"" + SceneObject.Name + "\": the line is not shown", this);
        }
        var handler = hasCharacter ? _character!.AnimatorHandler : null;
        if (_animation != null) handler?.PlayAnimation(_animation);
        if (_facialExpression != null) handler?.SetFacialExpression(_facialExpression);
        yield return new WaitForSeconds(SpeechDuration);
        if (bubble != null && bubble.IsAlive) bubble.Close(CloseFade);
        OnExecuted.Invoke(this);
    }
}
