using System.Collections;
using Platform;

/// <summary>Makes a trail come and go while enabled: on for <see cref="TimeEnabled"/>, then off for
/// <see cref="TimeDisabled"/>, again and again, so it draws a dashed line.</summary>
public class TrailEmissionController : Behaviour
{
    internal const string RoutineName = "CRT";

    public TrailRenderer? Trail;
    public float TimeEnabled = 0.5f;
    public float TimeDisabled = 0.5f;

    protected override void Reset() => Trail = GetComponent<TrailRenderer>();

    protected override void OnEnable() => StartCoroutine(RoutineName, CRT());

    protected override void OnDisable() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        var on = new WaitForSeconds(TimeEnabled);
        var off = new WaitForSeconds(TimeDisabled);
        while (true)
        {
            if (Alive(Trail)) Trail!.Emitting = true;
            yield return on;
            // The dash ends exactly where the trail's object is now.
            if (Alive(Trail))
            {
                Trail!.AddPosition(Trail.Transform.Position);
                Trail.Emitting = false;
            }
            yield return off;
        }
    }
}
