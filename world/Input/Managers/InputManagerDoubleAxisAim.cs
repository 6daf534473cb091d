using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>A two-slider timing aim: a horizontal slider swings until the first press, then a vertical one until
/// the second, and the aim marker between their handles is fired as the aimed point; the aim then fades out.</summary>
public class InputManagerDoubleAxisAim : GameplayBehaviourBaseUpdateable
{
    internal const string FadeRoutine = "FadeCRT";

    public DoubleAxisStateType CurrentState = DoubleAxisStateType.Hidden;
    /// <summary>Shown while aiming.</summary>
    public Canvas? AimingCanvas;
    /// <summary>Its alpha fades the aim out.</summary>
    public CanvasGroup? CanvasGroup;
    /// <summary>Seconds of the fade.</summary>
    public float FadeTime = 1f;
    public Slider? SliderHorizontal;
    public Slider? SliderVertical;
    public RectTransform? HorizontalHandleTransform;
    public RectTransform? VerticalHandleTransform;
    /// <summary>The aim marker, following the handles.</summary>
    public RectTransform? TargetTransform;
    /// <summary>Its y is the marker's height when aiming starts.</summary>
    public RectTransform? CenterTransform;
    /// <summary>Seconds since the running slider started.</summary>
    public float CurrentTime;
    /// <summary>Seconds of one slider swing; never below 0.01.</summary>
    public float Period = 1f;
    /// <summary>Raised with (horizontal handle x, vertical handle y, 0).</summary>
    public readonly SafeEvent<Vector3> OnAimComplete = new();

    private const float MinPeriod = 0.01f;

    protected override void Awake()
    {
        if (AimingCanvas != null) AimingCanvas.Enabled = false;
        SliderVertical?.SceneObject.SetActive(false);
    }

    public override void Setup()
    {
        base.Setup();
        StartAiming();
    }

    public override void Stop()
    {
        base.Stop();
        StopAiming(true);
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        StopAiming(true);
    }

    /// <summary>Shows the aim with both sliders centred and starts the horizontal one.</summary>
    public void StartAiming()
    {
        CurrentState = DoubleAxisStateType.Aim1;
        if (SliderHorizontal != null) SliderHorizontal.Value = 0.5f;
        if (SliderVertical != null) SliderVertical.Value = 0.5f;
        if (TargetTransform != null)
        {
            float y = CenterTransform != null ? CenterTransform.Position.Y : TargetTransform.Position.Y;
            TargetTransform.Position = new Vector3(HandleX, y, TargetTransform.Position.Z);
        }
        StopCoroutine(FadeRoutine);
        if (CanvasGroup != null) CanvasGroup.Alpha = 1f;
        if (AimingCanvas != null) AimingCanvas.Enabled = true;
        CurrentTime = 0f;
    }

    /// <summary>Hides the aim at once, or fades it out over <see cref="FadeTime"/>.</summary>
    public void StopAiming(bool instant)
    {
        if (instant)
        {
            CurrentState = DoubleAxisStateType.Hidden;
            if (AimingCanvas != null) AimingCanvas.Enabled = false;
            SliderVertical?.SceneObject.SetActive(false);
            return;
        }
        CurrentState = DoubleAxisStateType.Fading;
        StopCoroutine(FadeRoutine);
        StartCoroutine(FadeRoutine, FadeCRT());
    }

    public override void CustomUpdate()
    {
        switch (CurrentState)
        {
            case DoubleAxisStateType.Aim1:
                if (Input.GetMouseButtonDown(0))
                {
                    if (SliderVertical != null)
                    {
                        SliderVertical.Value = 0f;
                        SliderVertical.SceneObject.SetActive(true);
                    }
                    CurrentState = DoubleAxisStateType.Aim2;
                    CurrentTime = 0f;
                    return;
                }
                if (SliderHorizontal != null) SliderHorizontal.Value = SliderValue(CurrentTime);
                if (TargetTransform != null)
                {
                    var p = TargetTransform.Position;
                    TargetTransform.Position = new Vector3(HandleX, p.Y, p.Z);
                }
                CurrentTime += Time.DeltaTime;
                break;
            case DoubleAxisStateType.Aim2:
                if (Input.GetMouseButtonDown(0))
                {
                    StopAiming(false);
                    var aim = new Vector3(HandleX, HandleY, 0f);
                    Log.Error("On fire " + Format(aim), this);
                    OnAimComplete.Invoke(aim);
                    return;
                }
                if (SliderVertical != null) SliderVertical.Value = SliderValue(CurrentTime);
                if (TargetTransform != null)
                {
                    var p = TargetTransform.Position;
                    TargetTransform.Position = new Vector3(p.X, HandleY, p.Z);
                }
                CurrentTime += Time.DeltaTime;
                break;
        }
    }

    /// <summary>The slider value at <paramref name="time"/> seconds: 0.5 + 0.5 sin(2 pi t / period).</summary>
    internal float SliderValue(float time)
    {
        if (!(Period >= MinPeriod)) Period = MinPeriod;
        return 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * time / Period);
    }

    private float HandleX => HorizontalHandleTransform != null ? HorizontalHandleTransform.Position.X : 0f;

    private float HandleY => VerticalHandleTransform != null ? VerticalHandleTransform.Position.Y : 0f;

    private static string Format(Vector3 v) =>
        "(" + v.X.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F2", CultureInfo.InvariantCulture) + ", "
        + v.Z.ToString("F2", CultureInfo.InvariantCulture) + ")";

    private IEnumerator FadeCRT()
    {
        for (float t = 0f; t < FadeTime; t += Time.DeltaTime)
        {
            if (CanvasGroup != null) CanvasGroup.Alpha = 1f - t / FadeTime;
            yield return null;
        }
        if (CanvasGroup != null) CanvasGroup.Alpha = 0f;
        StopAiming(true);
    }
}
