/*
 * Runs a coroutine that waits first and plays afterwards, so enabling is followed by a delay, not
 * by an immediate sound; disabling ends the loop.
 */
using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Plays a pitched player by ID again and again, after random delays of scaled game time.</summary>
public class PlayAudioPitchedLoopInvoker : Behaviour
{
    internal const string RoutineName = "CRT";

    public bool StartOnEnable = true;
    public string PitchBridgeID = "PitchID";
    public Vector2 TimeDelayRange = new(0.1f, 0.2f);

    protected override void OnEnable()
    {
        if (StartOnEnable) StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            // Drawn anew on each round into the one reused wait object, so the default range gives
            // gaps between 0.1 and 0.2 seconds.
            wait.Seconds = Rng.Range(TimeDelayRange.X, TimeDelayRange.Y);
            yield return wait;
            AudioSingleEffectPitchBridge.Play(PitchBridgeID);
        }
    }
}
