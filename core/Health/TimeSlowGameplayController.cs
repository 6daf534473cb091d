using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Slows the game's time along a curve for a while, measured in real time. It sits in the
/// gameplay behaviour list, so a level's stop and unsetup always bring the time scale back to 1.</summary>
public class TimeSlowGameplayController : GameplayBehaviourBase
{
    [Serializable]
    public class SlowdownData
    {
        public string ID = "";
        public AnimationCurve LerpCurve = AnimationCurve.EaseInOut(1f, 1f, 1f, 1f);
        public float Duration = 1f;
        public bool ResetOnEnd;
        public Vector2 TimeScaleRange = new(0.1f, 1f);
    }

    private static TimeSlowGameplayController? s_instance;

    static TimeSlowGameplayController()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public AnimationCurve TimeCurve = AnimationCurve.EaseInOut(1f, 1f, 1f, 1f);
    public Vector2 TimeCurveRange = new(0.1f, 1f);
    public float RealtimeSlowdownDuration = 1f;
    public bool CanRestartSlowdown = true;
    public List<SlowdownData> SlowdownDataList = new();

    [ContentField] internal bool _isInSlowdown;
    internal Coroutine? _slowdownCRT;
    private bool _isPaused;

    public bool IsInSlowdown => _isInSlowdown;

    /// <summary>The cached controller, or the scene's controller while none is cached.</summary>
    public static TimeSlowGameplayController? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<TimeSlowGameplayController>();
            return s_instance;
        }
    }

    public override void Setup()
    {
    }

    public override void Pause() => _isPaused = true;

    public override void Resume() => _isPaused = false;

    public override void Stop() => StopSlowdown();

    public override void Unsetup(bool isQuittingGameplay)
    {
        _isPaused = false;
        StopSlowdown();
    }

    public void StartSlowdown() => StartSlowdown(TimeCurve, RealtimeSlowdownDuration, true, TimeCurveRange.X, TimeCurveRange.Y);

    /// <summary>Starts the slowdown of every record with this ID in list order; each replaces the one before
    /// when restarts are allowed.</summary>
    public void StartSlowdown(string id)
    {
        var list = SlowdownDataList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && string.Equals(list[i].ID, id, StringComparison.Ordinal)) StartSlowdown(list[i]);
    }

    public void StartSlowdown(SlowdownData data) =>
        StartSlowdown(data.LerpCurve, data.Duration, data.ResetOnEnd, data.TimeScaleRange.X, data.TimeScaleRange.Y);

    public void StartSlowdown(AnimationCurve curve, float duration, bool resetOnEnd, float lowValue, float highValue)
    {
        if (!CanRestartSlowdown && _isInSlowdown) return;
        if (float.IsNaN(duration))
        {
            Log.Error("TimeSlowGameplayController - slowdown duration is not a number; using 0", this);
            duration = 0f;
        }
        _isInSlowdown = true;
        if (_slowdownCRT != null) StopCoroutine(_slowdownCRT);
        _slowdownCRT = null;
        if (!SceneObject.ActiveInHierarchy)
        {
            _isInSlowdown = false;
            return;
        }
        var routine = StartCoroutine(SlowdownCRT(curve, duration, resetOnEnd, lowValue, highValue));
        if (_isInSlowdown) _slowdownCRT = routine;
    }

    public void StopSlowdown()
    {
        if (_slowdownCRT != null) StopCoroutine(_slowdownCRT);
        _slowdownCRT = null;
        _isInSlowdown = false;
        Time.TimeScale = 1f;
    }

    // While the game is paused the slowdown keeps its clock but leaves the time scale alone, so the
    // pause keeps the game frozen.
    private bool IsGamePaused => _isPaused || GameLogic.Instance?.CurrentState is GameStatePaused;

    private IEnumerator SlowdownCRT(AnimationCurve? curve, float duration, bool resetOnEnd, float lowValue, float highValue)
    {
        float elapsed = 0f;
        double last = Time.RealtimeSinceStartup;
        while (true)
        {
            if (elapsed >= duration)
            {
                if (resetOnEnd && !IsGamePaused) Time.TimeScale = 1f;
                _isInSlowdown = false;
                _slowdownCRT = null;
                yield break;
            }
            double now = Time.RealtimeSinceStartup;
            elapsed += (float)(now - last);
            last = now;
            float c = curve != null ? Mathx.Clamp01(curve.Evaluate(Mathx.Clamp01(elapsed / duration))) : 1f;
            if (!IsGamePaused) Time.TimeScale = lowValue + (highValue - lowValue) * c;
            yield return null;
        }
    }
}
