using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// What the image alpha tweens share: the image, its alpha range and curve, the start of a run and the
/// alpha write that leaves red, green and blue as they were when the run started. Each tween says how its
/// run goes (a one-shot fade or a pulse).
/// </summary>
public abstract class ImageAlphaTweenBase : Behaviour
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

    /// <summary>The run; it begins with <see cref="TryBegin"/>.</summary>
    protected abstract IEnumerator CRT();

    /// <summary>The start of a run: false (logged) without an image; else the checked duration and the
    /// image's colour to write alphas into.</summary>
    protected bool TryBegin(out float duration, out Color color)
    {
        if (!Alive(Image))
        {
            TweenTiming.MissingTarget(this, nameof(Image));
            duration = 0f;
            color = default;
            return false;
        }
        duration = TweenTiming.Checked(Duration, nameof(Duration), this);
        color = Image!.Color;
        return true;
    }

    /// <summary>Writes the alpha of the curve value <paramref name="curveValue"/> to the image.</summary>
    protected void SetAlpha(ref Color color, float curveValue)
    {
        color.A = Mathx.Lerp(StartEndAlphaValue.X, StartEndAlphaValue.Y, curveValue);
        Image!.Color = color;
    }
}
