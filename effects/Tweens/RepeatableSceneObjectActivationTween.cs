using System.Collections;
using Platform;

/// <summary>Blinks a scene object: on for <see cref="OnTime"/>, off for <see cref="OffTime"/>, again and
/// again until stopped.</summary>
public class RepeatableSceneObjectActivationTween : Behaviour
{
    internal const string RoutineName = "CRT";

    public SceneObject? ObjectToActivate;
    public float OnTime = 0.5f;
    public float OffTime = 0.5f;
    public bool StartOnEnable;

    protected override void OnEnable()
    {
        if (StartOnEnable) StartScaling();
    }

    public void StartScaling()
    {
        StopCoroutine(RoutineName);
        StartCoroutine(RoutineName, CRT());
    }

    /// <summary>Stops blinking; the object keeps its current activity.</summary>
    public void StopScaling() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        if (!Alive(ObjectToActivate))
        {
            TweenTiming.MissingTarget(this, nameof(ObjectToActivate));
            yield break;
        }
        // The times are read once per start; later changes apply at the next start.
        var on = new WaitForSeconds(OnTime);
        var off = new WaitForSeconds(OffTime);
        while (Alive(ObjectToActivate))
        {
            ObjectToActivate!.SetActive(true);
            yield return on;
            if (!Alive(ObjectToActivate)) yield break;
            ObjectToActivate!.SetActive(false);
            yield return off;
        }
    }
}
