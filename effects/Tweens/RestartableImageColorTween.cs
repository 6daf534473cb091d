/*
 * Fades the image inside one named coroutine, which StartTween always stops before starting, so a
 * restart begins again from StartColor and two runs never write the image together. OnEnable and
 * OnDisable only call the same start and stop methods, each behind its own flag.
 */
using System.Collections;
using Platform;

/// <summary>A one-shot change of a UI image's colour from a start to an end colour along a curve, ending
/// exactly at the end colour.</summary>
public class RestartableImageColorTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public Image? Image;
    public Color StartColor = Color.White;
    public Color EndColor = Color.Black;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.25f;
    public bool UseScaledTime = true;
    public bool StartOnEnable;
    public bool StopOnDisable = true;

    protected override void Reset()
    {
        Image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        if (StartOnEnable) StartTween();
    }

    protected override void OnDisable()
    {
        if (StopOnDisable) StopTween();
    }

    public void StartTween()
    {
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    /// <summary>Stops; the colour stays where it is.</summary>
    public void StopTween() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        if (!Alive(Image))
        {
            TweenTiming.MissingTarget(this, nameof(Image));
            yield break;
        }
        // Read once per run and kept above zero, so the division below is defined; colours, curve
        // and time scale are read every frame.
        float duration = TweenTiming.Checked(Duration, nameof(Duration), this);
        float t = 0f;
        while (t < duration)
        {
            if (!Alive(Image)) yield break;
            Image!.Color = Color.Lerp(StartColor, EndColor, Curve.Evaluate(t / duration));
            t += TweenTiming.FrameTime(UseScaledTime);
            yield return null;
        }
        // The loop's last fraction is below 1 (0.25 s with 0.1 s frames gives 0, 0.4, 0.8), so the
        // end colour is written here, whatever the curve's last value.
        if (Alive(Image)) Image!.Color = EndColor;
    }
}
