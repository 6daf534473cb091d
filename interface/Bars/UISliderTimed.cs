using System.Collections;
using Platform;

/// <summary>A slider that moves to a new value over time, by a fixed time per move or at a fixed rate.</summary>
public class UISliderTimed : Behaviour
{
    internal const string Routine = "CRT";
    internal const float MinimumValuePerSecond = 0.01f;

    public Slider? Slider;
    public UISliderLerpType LerpType = UISliderLerpType.Value;
    public AnimationCurve LerpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float LerpTime = 0.5f;
    public float LerpValuePerSecond = 1f;
    [ContentField] internal float _targetValue;

    /// <summary>Moves the slider to <paramref name="value"/>, at once or over time; a new target restarts
    /// the move from where the slider stands.</summary>
    public void SetValue(float value, bool instant)
    {
        if (!EngineObject.Alive(Slider))
        {
            Log.Error("UISliderTimed - " + Name + " has no slider; the value is not shown", this);
            return;
        }
        StopCoroutine(Routine);
        if (instant)
        {
            Slider!.Value = value;
            return;
        }
        _targetValue = value;
        StartCoroutine(Routine, CRT());
    }

    private IEnumerator CRT()
    {
        var slider = Slider!;
        float start = slider.Value, end = _targetValue;
        float duration = LerpTime;
        if (LerpType == UISliderLerpType.Value)
        {
            if (LerpValuePerSecond <= MinimumValuePerSecond) LerpValuePerSecond = MinimumValuePerSecond;
            duration = MathF.Abs(end - start) / LerpValuePerSecond;
        }
        float t = 0f;
        while (t < duration)
        {
            if (!EngineObject.Alive(slider)) yield break;
            slider.Value = Mathx.Lerp(start, end, LerpCurve.Evaluate(t / duration));
            yield return null;
            t += Time.DeltaTime;
        }
        if (EngineObject.Alive(slider)) slider.Value = end;
    }
}
