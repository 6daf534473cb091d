using Platform;

/// <summary>Fades the local volume scale of an <see cref="AudioSourceScaleVolumeBySettings"/> up to 1 or down to 0
/// from wherever it is, stopping a fade under way.</summary>
public class AudioSourceScaleVolumeStoppableController : Behaviour
{
    [ContentField] internal AudioSourceScaleVolumeBySettings? _audioSourceScale;
    [ContentField] internal float _volumeScaleDuration = 1f;
    [ContentField] internal AnimationCurve _scaleVolumeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal float _start;
    [ContentField] internal float _end;

    /// <summary>Restarts the fade from the current start to the current end.</summary>
    public void Execute()
    {
        StopCoroutine(AudioVolumeScaleRoutine.Name);
        if (!HasTarget()) return;
        StartCoroutine(AudioVolumeScaleRoutine.Name, AudioVolumeScaleRoutine.Run(_audioSourceScale!, _start, _end, _volumeScaleDuration, _scaleVolumeCurve));
    }

    public void ScaleUp() => ScaleTo(1f);

    public void ScaleDown() => ScaleTo(0f);

    private void ScaleTo(float end)
    {
        StopCoroutine(AudioVolumeScaleRoutine.Name);
        if (!HasTarget()) return;
        _start = _audioSourceScale!.LocalVolumeScale;
        _end = end;
        Execute();
    }

    private bool HasTarget()
    {
        if (_audioSourceScale != null && _audioSourceScale.IsAlive) return true;
        Log.Error("AudioSourceScaleVolumeStoppableController - no AudioSourceScaleVolumeBySettings on " + SceneObject.Name, this);
        return false;
    }
}
