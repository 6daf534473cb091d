using System.Collections;
using Platform;

/// <summary>
/// The run shared by the tween steps: a value moved from its start to its end over a duration, shaped by
/// a curve, driven frame by frame by the routine "CRT"; the step completes inside <c>Execute</c>, when the
/// tween ends, or after a fixed delay (the routine "CRT2"). A step whose target is missing logs an error
/// once per execution, writes nothing and still completes on the same timing.
/// </summary>
public abstract class TweenStepBase : SequenceEffectBase
{
    /// <summary>When a tween step completes; the values of each step's own <c>ExecutionType</c>.</summary>
    protected enum Completion
    {
        Immediately = 0,
        AtEnd = 1,
        AfterDelay = 2,
    }

    protected const string TweenRoutine = "CRT";
    protected const string DelayRoutine = "CRT2";

    protected abstract float TweenDuration { get; }
    protected abstract Completion CompletionKind { get; }
    protected abstract float CompletionDelay { get; }

    /// <summary>Maps elapsed fraction to interpolation factor.</summary>
    protected abstract float EvaluateCurve(float fraction);

    /// <summary>Resolves the run's target; false (after logging) when something the tween writes is missing.</summary>
    protected abstract bool Prepare();

    /// <summary>Runs at the start of the routine before its first frame (placing the target, taking a snapshot).</summary>
    protected virtual void BeginTween()
    {
    }

    /// <summary>The start state of a run that has no frames (duration 0 or less).</summary>
    protected virtual void BeginInstant()
    {
    }

    /// <summary>Applies the value of one frame: <paramref name="factor"/> is the curve at <paramref name="fraction"/>.</summary>
    protected abstract void Apply(float factor, float fraction);

    /// <summary>Applies the end value with <paramref name="factor"/> = the curve at 1.</summary>
    protected virtual void ApplyEnd(float factor) => Apply(factor, 1f);

    protected override void CustomExecute()
    {
        // Without its target a run only keeps the timing.
        bool hasTarget = Prepare();
        if (TweenDuration <= 0f) RunInstant(hasTarget);
        else StartCoroutine(TweenRoutine, TweenCRT(hasTarget));
        switch (CompletionKind)
        {
            case Completion.AfterDelay:
                StartCoroutine(DelayRoutine, DelayCRT());
                break;
            case Completion.Immediately:
                OnExecuted.Invoke(this);
                break;
        }
    }

    /// <summary>The zero-duration path: the end value at once, completing now when the type says at the end.</summary>
    private void RunInstant(bool hasTarget)
    {
        if (hasTarget)
        {
            BeginInstant();
            ApplyEnd(EvaluateCurve(1f));
        }
        if (CompletionKind == Completion.AtEnd) OnExecuted.Invoke(this);
    }

    private IEnumerator TweenCRT(bool hasTarget)
    {
        float duration = TweenDuration;
        if (hasTarget) BeginTween();
        float t = 0f;
        while (t < duration)
        {
            float u = t / duration;
            if (hasTarget) Apply(EvaluateCurve(u), u);
            t += Time.DeltaTime;
            yield return null;
        }
        if (hasTarget) ApplyEnd(EvaluateCurve(1f));
        if (CompletionKind == Completion.AtEnd) OnExecuted.Invoke(this);
    }

    private IEnumerator DelayCRT()
    {
        yield return new WaitForSeconds(CompletionDelay);
        OnExecuted.Invoke(this);
    }

    /// <summary>Logs the missing-target error of a run: the step's class, its object and its ID.</summary>
    protected void LogMissing(string what)
    {
        Log.Error(GetType().Name + " - " + what + " is missing on step \"" + SceneObject.Name + "\" (ID \"" + ID
            + "\"); nothing is tweened and the step completes as its execution type says", this);
    }
}
