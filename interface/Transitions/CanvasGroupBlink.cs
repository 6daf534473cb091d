using System.Collections;
using Platform;

/// <summary>Blinks a canvas group: after a delay, phase by phase, a number of blinks each showing the group
/// for a share of its period; it ends hidden.</summary>
public class CanvasGroupBlink : Behaviour
{
    internal const string Routine = "BlinkCRT";

    public CanvasGroup? CanvasGroup;
    public float DelayBeforeBlink;
    public float Duration = 1f;
    public List<BlinkData> BlinkDataList = new();

    /// <summary>Starts blinking (a running blink is not stopped).</summary>
    public void StartBlink()
    {
        if (!EngineObject.Alive(CanvasGroup))
        {
            Log.Error("CanvasGroupBlink - " + Name + " has no canvas group to blink", this);
            return;
        }
        StartCoroutine(Routine, BlinkCRT());
    }

    /// <summary>Stops blinking; the alpha stays where it is.</summary>
    public void StopBlink() => StopCoroutine(Routine);

    /// <summary>The duration of the phases that start from now on.</summary>
    public void SetDuration(float duration) => Duration = duration;

    public void SetGroupVisible(bool visible)
    {
        if (EngineObject.Alive(CanvasGroup)) CanvasGroup!.Alpha = visible ? 1f : 0f;
    }

    private IEnumerator BlinkCRT()
    {
        yield return new WaitForSeconds(DelayBeforeBlink);
        for (int d = 0; d < BlinkDataList.Count; d++)
        {
            var data = BlinkDataList[d];
            if (data == null) continue;
            float period = data.TotalDurationFactor * Duration / data.BlinkCount;
            for (int b = 0; b < data.BlinkCount; b++)
            {
                SetGroupVisible(true);
                yield return new WaitForSeconds(data.OnTimeFactor * period);
                SetGroupVisible(false);
                yield return new WaitForSeconds(period * (1f - data.OnTimeFactor));
            }
        }
        yield return null;
    }
}
