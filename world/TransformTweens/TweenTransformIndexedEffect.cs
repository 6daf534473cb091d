using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Tweens a transform, usually the camera, to the pose of one entry of <see cref="TransformList"/>, chosen by
/// index. Each choice restarts the tween from wherever the transform is, so a new choice mid-way continues
/// smoothly.
/// </summary>
public class TweenTransformIndexedEffect : Behaviour
{
    internal const string RoutineName = "CRT";

    public Transform? TargetTransform;
    /// <summary>With no target set, take the camera service's camera when enabled.</summary>
    public bool SetTargetTransformToMainCamera;
    /// <summary>Take the camera service's own transform instead of its camera transform.</summary>
    public bool UseCameraManagerTransform;
    /// <summary>The poses; callers may refill it at any time, entries are read when a tween starts.</summary>
    public List<Transform> TransformList = new();
    public float TweenDuration = 0.5f;
    public AnimationCurve TweenCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public int CurrentIndex;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(TargetTransform) || !SetTargetTransformToMainCamera) return;
        var cameraManager = CameraManager.Instance;
        if (cameraManager == null)
        {
            Log.Error("TweenTransformIndexedEffect - no CameraManager in the scene: the target stays unset", this);
            return;
        }
        TargetTransform = UseCameraManagerTransform ? cameraManager.Transform : cameraManager.CameraTransform;
    }

    /// <summary>Stops the running tween and tweens to the entry <paramref name="index"/>; an index outside the
    /// list is refused with an error and nothing more runs.</summary>
    public void SetupToIndex(int index)
    {
        StopCoroutine(RoutineName);
        if ((uint)index >= (uint)TransformList.Count)
        {
            Log.Error("TweenTransformIndexedEffect - index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " is outside the TransformList of " + TransformList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " on \"" + SceneObject.Name + "\": no tween starts", this);
            return;
        }
        CurrentIndex = index;
        StartCoroutine(RoutineName, CRT());
    }

    private IEnumerator CRT()
    {
        var entry = TransformList[CurrentIndex];
        if (!EngineObject.Alive(entry) || !EngineObject.Alive(TargetTransform))
        {
            Log.Error("TweenTransformIndexedEffect - " + (EngineObject.Alive(entry) ? "no TargetTransform" : "the entry " + CurrentIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of TransformList is missing")
                + " on \"" + SceneObject.Name + "\": no tween starts", this);
            yield break;
        }
        entry.GetPositionAndRotation(out var endPosition, out var endRotation);
        TargetTransform!.GetPositionAndRotation(out var startPosition, out var startRotation);
        float elapsed = 0f;
        while (elapsed < TweenDuration)
        {
            if (EngineObject.Alive(TargetTransform))
            {
                float a = TweenCurve.Evaluate(elapsed / TweenDuration);
                TargetTransform!.SetPositionAndRotation(TransformBlend.Lerp(startPosition, endPosition, a), TransformBlend.Slerp(startRotation, endRotation, a));
            }
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // A target destroyed during the tween gets no final write.
        if (EngineObject.Alive(TargetTransform)) TargetTransform!.SetPositionAndRotation(endPosition, endRotation);
    }
}
