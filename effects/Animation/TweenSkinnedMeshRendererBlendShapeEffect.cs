/*
 * Each StartBlend call runs a coroutine that writes the weight once per frame and once more at the
 * end. HasShape guards every SetWeight call, which does no checking itself. The fields are read
 * anew each frame, so changing the duration, curve or range alters a blend already under way.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>Blends one blend-shape weight from a start to an end value along a curve, once per call (a face
/// closing its eyes, a mouth opening).</summary>
public class TweenSkinnedMeshRendererBlendShapeEffect : Behaviour
{
    internal const string RoutineName = "BlendCRT";

    [ContentField] internal BlendShapeRenderer? _skinnedMeshRenderer;
    [ContentField] internal int _blendShapeIndex;
    [ContentField] internal Vector2 _startEndValue = new(0f, 100f);
    [ContentField] internal float _duration = 0.5f;
    [ContentField] internal AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Starts a blend (a running one goes on).</summary>
    public void StartBlend() => StartCoroutine(RoutineName, BlendCRT());

    /// <summary>
    /// Alive is tested first so that the shape count is never read from a missing renderer.
    /// </summary>
    private bool HasShape() =>
        Alive(_skinnedMeshRenderer) && _blendShapeIndex >= 0 && _blendShapeIndex < _skinnedMeshRenderer!.BlendShapeCount;

    private IEnumerator BlendCRT()
    {
        if (!HasShape())
        {
            Log.Error("TweenSkinnedMeshRendererBlendShapeEffect - no " + (Alive(_skinnedMeshRenderer)
                ? "blend shape " + _blendShapeIndex.ToString(CultureInfo.InvariantCulture)
                : "blend-shape renderer") + " on \"" + SceneObject.Name + "\", nothing blended", this);
            yield break;
        }
        float t = 0f;
        while (t < _duration)
        {
            // The renderer or index can change between frames, so both are checked again; a blend
            // that loses its shape ends without a log.
            if (!HasShape()) yield break;
            // With a duration of 0.5, t = 0.25 evaluates the curve at 0.5.
            SetWeight(_curve.Evaluate(t / _duration));
            t += Time.DeltaTime;
            yield return null;
        }
        // The loop ends before evaluating 1, so the curve's end is written here; with a duration
        // of 0 the loop is skipped, nothing is divided by zero, and this is the only write.
        if (HasShape()) SetWeight(_curve.Evaluate(1f));
    }

    /// <summary>
    /// A curve value of 0.5 over the range 0 to 100 gives a weight of 50.
    /// </summary>
    private void SetWeight(float curveValue) =>
        _skinnedMeshRenderer!.SetBlendShapeWeight(_blendShapeIndex, Mathx.Lerp(_startEndValue.X, _startEndValue.Y, curveValue));
}
