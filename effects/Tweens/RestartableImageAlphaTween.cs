using System.Collections;
using Platform;

/// <summary>A one-shot fade of a UI image's alpha along a curve; it ends at the alpha of the curve's last
/// value. Red, green and blue stay as they were when the fade started.</summary>
public class RestartableImageAlphaTween : ImageAlphaTweenBase
{
    protected override IEnumerator CRT()
    {
        if (!TryBegin(out float duration, out var color)) yield break;
        float t = 0f;
        while (t < duration)
        {
            if (!Alive(Image)) yield break;
            SetAlpha(ref color, Curve.Evaluate(t / duration));
            t += Time.DeltaTime;
            yield return null;
        }
        if (Alive(Image)) SetAlpha(ref color, Curve.Evaluate(1f));
    }
}
