using System.Collections;
using Platform;

/// <summary>
/// Moves the dialogue camera to this step's viewpoint (its own transform), from the previous viewpoint when
/// <see cref="_prevCamera"/> is set. The step finishes after <see cref="_delayNext"/> seconds, whether or not the
/// motion has ended.
/// </summary>
public class SimulationSequenceCameraEffect : SimulationSequenceEffectBase
{
    internal const string MotionRoutine = "MotionCRT";
    internal const string CompletionRoutine = "CompletionCRT";

    [ContentField] internal float _delayNext = 2f;
    [ContentField] internal SimulationSequenceCameraEffect? _prevCamera;
    [ContentField] internal float _duration = 2f;
    [ContentField] internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal Transform? _myTransform;

    public override void Setup()
    {
        _myTransform = Transform;
        // A camera on a viewpoint only previews it while the scene is edited.
        var preview = GetComponent<Camera>();
        if (preview != null) Destroy(preview);
    }

    protected override void CustomExecute()
    {
        StopAllCoroutines();
        var own = _myTransform ?? Transform;
        var start = Alive(_prevCamera) ? _prevCamera!.Transform : own;
        StartCoroutine(MotionRoutine, MotionCRT(start, own));
        StartCoroutine(CompletionRoutine, CompletionCRT());
    }

    private IEnumerator MotionCRT(Transform start, Transform target)
    {
        var camera = SimulationCamera.Instance;
        if (camera == null)
            Log.Error("SimulationSequenceCameraEffect - no dialogue camera in the scene for step \"" + SceneObject.Name + "\": the view does not move", this);
        else
            camera.Transition(start.Position, start.Rotation, target.Position, target.Rotation, _duration, _curve);
        yield return new WaitForSeconds(_duration);
    }

    private IEnumerator CompletionCRT()
    {
        yield return new WaitForSeconds(_delayNext);
        OnExecuted.Invoke(this);
    }
}
