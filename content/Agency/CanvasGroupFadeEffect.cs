using System.Collections;
using Platform;

namespace Content.Agency;

/// <summary>A step that fades a canvas group (the black cover) to an alpha, at once or over a duration, and
/// completes when the alpha is reached. While visible the group blocks the pointer.</summary>
public sealed class CanvasGroupFadeEffect : SequenceEffectBase
{
    private const string FadeRoutine = "FadeCRT";

    public CanvasGroup? Group;
    public float TargetAlpha;
    /// <summary>Seconds; 0 or less sets the alpha at once.</summary>
    public float Duration;

    protected override void CustomExecute()
    {
        if (Group == null || !Group.IsAlive)
        {
            Log.Error("CanvasGroupFadeEffect - no canvas group set on \"" + SceneObject.Name + "\"", this);
            Complete();
            return;
        }
        StopCoroutine(FadeRoutine);
        if (Duration <= 0f)
        {
            SetAlpha(TargetAlpha);
            Complete();
            return;
        }
        StartCoroutine(FadeRoutine, FadeCRT());
    }

    private IEnumerator FadeCRT()
    {
        float from = Group!.Alpha, t = 0f;
        while (t < Duration)
        {
            SetAlpha(Mathx.Lerp(from, TargetAlpha, t / Duration));
            yield return null;
            t += Time.DeltaTime;
        }
        SetAlpha(TargetAlpha);
        Complete();
    }

    private void SetAlpha(float alpha)
    {
        Group!.Alpha = alpha;
        Group.BlocksRaycasts = alpha > 0.01f;
    }
}
