using System.Collections;
using Platform;

/// <summary>Fades a canvas group's alpha along a curve over a duration; starting it stops the fades it is told to.</summary>
public class CanvasGroupAlphaFade : Behaviour
{
    internal const string Routine = "TweenCRT";

    public float Duration = 3f;
    /// <summary>Alpha over normalised time.</summary>
    public AnimationCurve AlphaCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public CanvasGroup? CanvasGroup;
    public bool UseUnscaledTime;
    /// <summary>Fades stopped when this one starts (may hold this one).</summary>
    public List<CanvasGroupAlphaFade> AllFadesToStop = new();

    protected override void Reset() => CanvasGroup = GetComponent<CanvasGroup>();

    public void StartTween()
    {
        StopAllFades();
        if (!EngineObject.Alive(CanvasGroup))
        {
            Log.Error("CanvasGroupAlphaFade - " + Name + " has no canvas group to fade", this);
            return;
        }
        StartCoroutine(Routine, TweenCRT());
    }

    public void StopTween() => StopCoroutine(Routine);

    public void StopAllFades()
    {
        for (int i = 0; i < AllFadesToStop.Count; i++)
            if (EngineObject.Alive(AllFadesToStop[i])) AllFadesToStop[i].StopTween();
    }

    private IEnumerator TweenCRT()
    {
        var group = CanvasGroup!;
        float t = 0f;
        while (t < Duration)
        {
            if (!EngineObject.Alive(group)) yield break;
            group.Alpha = AlphaCurve.Evaluate(Mathx.Clamp01(t / Duration));
            yield return null;
            t += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        if (EngineObject.Alive(group)) group.Alpha = AlphaCurve.Evaluate(1f);
    }
}
