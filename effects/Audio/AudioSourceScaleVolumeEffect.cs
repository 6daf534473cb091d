/*
 * Resolves both ends of a fade once, then leaves the shared routine to step the target's local
 * scale. Because only the scale is faded, a change of the effective volume during the fade is
 * still heard.
 */
using Platform;

/// <summary>Fades the local volume scale of an <see cref="AudioSourceScaleVolumeBySettings"/> from a start to an
/// end value (either may be the current one).</summary>
public class AudioSourceScaleVolumeEffect : Behaviour
{
    [ContentField] internal bool _executeOnEnable;
    [ContentField] internal AudioSourceScaleVolumeBySettings? _audioSourceScale;
    [ContentField] internal float _startVolumeScale;
    [ContentField] internal bool _useCurrentAsStart = true;
    [ContentField] internal float _endVolumeScale;
    [ContentField] internal bool _useCurrentAsEnd;
    /// <summary>
    /// At 0 or below the routine skips its loop and applies the curve's value at 1 straight away.
    /// </summary>
    [ContentField] internal float _volumeScaleDuration = 1f;
    [ContentField] internal AnimationCurve _scaleVolumeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    protected override void OnEnable()
    {
        if (_executeOnEnable) Execute();
    }

    /// <summary>Restarts the fade.</summary>
    public void Execute()
    {
        // Stopped before the new start, so two fades do not write the same scale in turn.
        StopCoroutine(AudioVolumeScaleRoutine.Name);
        var target = _audioSourceScale;
        if (target == null || !target.IsAlive)
        {
            Log.Error("AudioSourceScaleVolumeEffect - no AudioSourceScaleVolumeBySettings on " + SceneObject.Name, this);
            return;
        }
        // Read after the stop, so restarting a fade that had reached 0.4 goes on from 0.4 without
        // a jump.
        float start = _useCurrentAsStart ? target.LocalVolumeScale : _startVolumeScale;
        float end = _useCurrentAsEnd ? target.LocalVolumeScale : _endVolumeScale;
        StartCoroutine(AudioVolumeScaleRoutine.Name, AudioVolumeScaleRoutine.Run(target, start, end, _volumeScaleDuration, _scaleVolumeCurve));
    }
}
