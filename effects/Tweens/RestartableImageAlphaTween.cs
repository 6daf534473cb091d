using System.Collections;
using System.Numerics;
using Platform;

/// <summary>A one-shot fade of a UI image's alpha along a curve; it ends at the alpha of the curve's last
/// value. Red, green and blue stay as they were when the fade started.</summary>
public class RestartableImageAlphaTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public Image? Image;
    public Vector2 StartEndAlphaValue = new(0f, 1f);
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.25f;
    public bool StartOnEnable;

    protected override void Reset()
    {
        Image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        if (StartOnEnable) StartTween();
    }

    public void StartTween()
    {
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    private IEnumerator CRT()
    {
        if (!Alive(Image))
        {
            TweenTiming.MissingTarget(this, nameof(Image));
            yield break;
        }
        float duration = TweenTiming.Checked(Duration, nameof(Duration), this);
        var color = Image!.Color;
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

    private void SetAlpha(ref Color color, float curveValue)
    {
        color.A = Mathx.Lerp(StartEndAlphaValue.X, StartEndAlphaValue.Y, curveValue);
        Image!.Color = color;
    }
}
