using System.Collections;
using Platform;

/// <summary>
/// A dialogue view on its own canvas: it fades its canvas group in and out and accepts touches only once it is
/// almost fully visible (alpha 0.8 or more at the end of a fade).
/// </summary>
public abstract class SimulationView : Behaviour
{
    internal const string FadeRoutine = "FadeCRT";
    public const float TouchThreshold = 0.8f;

    [ContentField] internal Canvas? _canvas;
    [ContentField] internal CanvasGroup? _canvasGroup;
    [ContentField] internal RectTransform? _canvasRectTransform;

    public Canvas? Canvas => _canvas;
    public RectTransform? CanvasRectTransform => _canvasRectTransform;
    public CanvasGroup? CanvasGroup => _canvasGroup;

    /// <summary>Caches the canvas and its group the first time, then closes the view at once.</summary>
    public virtual void Initialize()
    {
        if (_canvas == null)
        {
            _canvas = GetComponent<Canvas>();
            if (_canvas != null)
            {
                _canvas.Enabled = true;
                _canvasRectTransform = _canvas.RectTransform;
            }
            else Log.Error(GetType().Name + " - no Canvas on \"" + SceneObject.Name + "\"", this);
            _canvasGroup = GetComponent<CanvasGroup>();
            if (_canvasGroup == null) Log.Error(GetType().Name + " - no CanvasGroup on \"" + SceneObject.Name + "\": the view neither fades nor refuses touches", this);
        }
        Close(0f);
    }

    public virtual void Open(float fadeIn = 0.5f) => FadeTo(1f, fadeIn);

    public virtual void Close(float fadeOut = 0.25f) => FadeTo(0f, fadeOut);

    private void FadeTo(float target, float duration)
    {
        if (!Alive(_canvasGroup)) return;
        if (Mathx.Approximately(_canvasGroup!.Alpha, target)) return;
        if (SceneObject.ActiveInHierarchy)
        {
            Fade(1f - target, target, duration, TouchThreshold);
            return;
        }
        _canvasGroup.Alpha = target;
        SetTouches(target >= TouchThreshold);
    }

    /// <summary>Cuts a running fade and fades from <paramref name="initial"/> to <paramref name="target"/>; at the end
    /// touches are accepted exactly when the alpha is at least <paramref name="threshold"/>.</summary>
    internal void Fade(float initial, float target, float duration, float threshold)
    {
        StopAllCoroutines();
        StartCoroutine(FadeRoutine, FadeCRT(initial, target, duration, threshold));
    }

    private IEnumerator FadeCRT(float initial, float target, float duration, float threshold)
    {
        var group = _canvasGroup!;
        group.Alpha = initial;
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            group.Alpha = Mathx.Lerp(initial, target, t / duration);
            yield return null;
        }
        group.Alpha = target;
        SetTouches(group.Alpha >= threshold);
    }

    private void SetTouches(bool accept)
    {
        _canvasGroup!.Interactable = accept;
        _canvasGroup.BlocksRaycasts = accept;
    }
}
