using System.Collections;
using Platform;

/// <summary>
/// Plays a fade along a line by moving the three alpha keys (back, mid, front) of its colour gradient: the
/// opaque mid key runs from the start of the line to its end in <see cref="Duration"/>, the front key just
/// ahead of it and the back key a little behind. The back and front alphas are the content's.
/// </summary>
public class LineRendererRadialFade : Behaviour
{
    private const int KeyCount = 3;

    public LineRenderer? LR;
    public bool UseScaledTime = true;
    public float Duration = 0.25f;
    public float DelayAfterDone = 0.25f;
    public float DeltaFromFrontToMid = 0.01f;
    public float DeltaFromMidToBack = 0.25f;

    protected override void Reset() => LR = GetComponent<LineRenderer>();

    /// <summary>Starts the fade from the beginning (a running one is stopped).</summary>
    public void StartFade()
    {
        StopCoroutine("FadeCRT");
        StartCoroutine("FadeCRT");
    }

    /// <summary>Puts the keys back at the start of the line: back at 0, mid at
    /// <see cref="DeltaFromFrontToMid"/> (opaque or clear), front at twice that.</summary>
    public void ResetVisibility(bool isMidAlphaFull)
    {
        var gradient = TakeGradient(out var keys);
        if (gradient != null) ResetVisibility(isMidAlphaFull, gradient, keys);
    }

    private void ResetVisibility(bool isMidAlphaFull, Gradient gradient, GradientAlphaKey[] keys)
    {
        keys[0].Time = 0f;
        keys[1].Alpha = isMidAlphaFull ? 1f : 0f;
        keys[1].Time = DeltaFromFrontToMid;
        keys[2].Time = 2f * DeltaFromFrontToMid;
        Give(gradient, keys);
    }

    private IEnumerator FadeCRT()
    {
        float t = 0f;
        var gradient = TakeGradient(out var keys);
        if (gradient == null) yield break;
        // The run goes on from the reset keys, so the mid key runs opaque even on the first fade.
        ResetVisibility(true, gradient, keys);
        while (t < Duration)
        {
            float along = t / Duration;
            keys[0].Time = Mathx.Clamp01(along - DeltaFromMidToBack);
            keys[1].Time = along - DeltaFromFrontToMid;
            keys[2].Time = along;
            Give(gradient, keys);
            yield return null;
            t += UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        }
        keys[0].Time = Mathx.Clamp01(1f - DeltaFromMidToBack);
        keys[1].Time = 0.99f;
        keys[2].Time = 1f;
        Give(gradient, keys);
        if (DelayAfterDone > 0f)
        {
            if (UseScaledTime) yield return new WaitForSeconds(DelayAfterDone);
            else yield return new WaitForSecondsRealtime(DelayAfterDone);
        }
        ResetVisibility(true);
    }

    // The line's gradient and a copy of its alpha keys; none (with an error) without a line or three keys.
    private Gradient? TakeGradient(out GradientAlphaKey[] keys)
    {
        keys = Array.Empty<GradientAlphaKey>();
        if (!EngineObject.Alive(LR))
        {
            Log.Error("LineRendererRadialFade - no line renderer: nothing to fade", this);
            return null;
        }
        var gradient = LR!.ColorGradient;
        keys = gradient.AlphaKeys;
        if (keys.Length < KeyCount)
        {
            Log.Error("LineRendererRadialFade - the line's gradient has " + keys.Length + " alpha keys, the fade needs "
                + KeyCount + " (back, mid, front): nothing faded", this);
            return null;
        }
        return gradient;
    }

    private void Give(Gradient gradient, GradientAlphaKey[] keys)
    {
        gradient.AlphaKeys = keys;
        LR!.ColorGradient = gradient;
    }
}
