using System.Globalization;
using Platform;

/// <summary>
/// Shows the in-level progress on a slider with a percentage label, at once or smoothed: eased toward the
/// latest value, or (in the delta mode) moved toward it at <see cref="LerpSpeed"/> per second.
/// </summary>
public class ProgressView : Behaviour
{
    public Slider? ProgressSlider;
    public Text? ProgressText;
    public RichText? ProgressText_Rich;
    public bool UseSmoothedProgressDisplay;
    public bool UseDeltaUpdatePerFrame;
    public float LerpSpeed = 5f;
    [ContentField] internal float _targetValue;

    // Below this the eased display takes the target: the easing alone only ever halves the distance.
    private const float SettleDistance = 1e-4f;

    private ProgressController? _progress;
    // The percentage each label shows, so a label is written (and a string made) only when it changes.
    private int _plainPercent = int.MinValue;
    private int _richPercent = int.MinValue;

    protected override void Start()
    {
        _progress = ProgressController.Instance;
        if (_progress == null)
        {
            Enabled = false;
            return;
        }
        _progress.OnProgressValueChanged.AddListener(HandleProgressChanged);
        _progress.OnInstantlyUpdateProgress.AddListener(UpdateProgressUI);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_progress))
        {
            _progress!.OnProgressValueChanged.RemoveListener(HandleProgressChanged);
            _progress.OnInstantlyUpdateProgress.RemoveListener(UpdateProgressUI);
        }
        _progress = null;
    }

    private void HandleProgressChanged(float value)
    {
        var slider = ProgressSlider;
        if (!EngineObject.Alive(slider)) return;
        if (value <= 0f)
        {
            slider!.MinValue = 0f;
            slider.MaxValue = 1f;
        }
        if (UseSmoothedProgressDisplay) _targetValue = value;
        else UpdateProgressUI(value);
    }

    protected override void Update()
    {
        if (!UseSmoothedProgressDisplay) return;
        var slider = ProgressSlider;
        if (!EngineObject.Alive(slider)) return;
        float shown = slider!.Value;
        if (shown == _targetValue) return;
        float next;
        if (UseDeltaUpdatePerFrame)
        {
            float step = LerpSpeed * Time.DeltaTime;
            float left = _targetValue - shown;
            next = MathF.Abs(left) <= step ? _targetValue : shown + MathF.Sign(left) * step;
        }
        else
        {
            next = VectorUtilityQor.Lerp(shown, _targetValue, Time.DeltaTime * LerpSpeed);
            if (MathF.Abs(_targetValue - next) <= SettleDistance) next = _targetValue;
        }
        if (next != shown) UpdateProgressUI(next);
    }

    /// <summary>Sets the slider and shows the whole percentage (rounded down) in the first active label of the pair.</summary>
    public void UpdateProgressUI(float t)
    {
        if (EngineObject.Alive(ProgressSlider)) ProgressSlider!.Value = t;
        int percent = (int)MathF.Floor(t * 100f);
        if (EngineObject.Alive(ProgressText) && ProgressText!.SceneObject.ActiveInHierarchy)
        {
            if (percent != _plainPercent) ProgressText.Text = Percent(percent);
            _plainPercent = percent;
        }
        else if (EngineObject.Alive(ProgressText_Rich) && ProgressText_Rich!.SceneObject.ActiveInHierarchy)
        {
            if (percent != _richPercent) ProgressText_Rich.Text = Percent(percent);
            _richPercent = percent;
        }
    }

    private static string Percent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Shows or hides the slider's object.</summary>
    public void SetProgressSliderActive(bool isActive)
    {
        if (EngineObject.Alive(ProgressSlider)) ProgressSlider!.SceneObject.SetActive(isActive);
    }
}
