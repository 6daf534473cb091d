/*
 * Plays canvases as a looping slideshow by toggling their Enabled flag. Show resets CurrentTime
 * and CurrentIndex and starts CRT, which advances both fields frame by frame until Hide stops it
 * by its routine name. CanvasEnablingAnimationController selects views by comparing ID.
 */
using System.Collections;
using Platform;

/// <summary>A flip-book of canvases: shows them one after another, each for its own time, looping until hidden.</summary>
public class CanvasEnablingAnimationView : Behaviour
{
    internal const string Routine = "CRT";

    public string ID = "";
    public TimeSampling CurrentTimeSampling = TimeSampling.Both;
    public List<CanvasEnablingAnimationData> DataList = new();
    public float CurrentTime;
    public int CurrentIndex;

    protected override void Awake()
    {
        for (int i = 0; i < DataList.Count; i++) SetCanvas(i, false);
    }

    /// <summary>Starts the flip-book from its first canvas (a running one is not stopped).</summary>
    public void Show()
    {
        if (DataList.Count == 0)
        {
            Log.Error("CanvasEnablingAnimationView - " + Name + " (ID \"" + ID + "\") has no canvases to show; nothing is shown", this);
            return;
        }
        CurrentTime = 0f;
        CurrentIndex = 0;
        StartCoroutine(Routine, CRT());
    }

    /// <summary>Stops the flip-book and hides every canvas.</summary>
    public void Hide()
    {
        // Stop first, so that the routine can't enable another canvas after the loop below has
        // disabled them.
        StopCoroutine(Routine);
        for (int i = 0; i < DataList.Count; i++) SetCanvas(i, false);
    }

    /// <summary>
    /// Any value but Scaled and Unscaled follows scaled time while the time scale is above zero and
    /// unscaled time otherwise, so pages still turn during a pause.
    /// </summary>
    public float GetTimeSample() => CurrentTimeSampling switch
    {
        TimeSampling.Scaled => Time.DeltaTime,
        TimeSampling.Unscaled => Time.UnscaledDeltaTime,
        _ => Time.TimeScale > 0f ? Time.DeltaTime : Time.UnscaledDeltaTime,
    };

    private IEnumerator CRT()
    {
        SetCanvas(CurrentIndex, true);
        while (true)
        {
            int count = DataList.Count;
            if (count == 0) yield break;
            // The list is read anew each frame, so the index may be past its end if entries were
            // removed.
            if (CurrentIndex >= count) CurrentIndex = 0;
            CurrentTime += GetTimeSample();
            var entry = DataList[CurrentIndex];
            if (CurrentTime > entry.Time)
            {
                // Carries the overshoot over: at 1.02 s on a 1 s page, the next starts at 0.02 s.
                // At most one page turns per frame.
                CurrentTime -= entry.Time;
                SetCanvas(CurrentIndex, false);
                CurrentIndex = (CurrentIndex + 1) % count;
                SetCanvas(CurrentIndex, true);
            }
            yield return null;
        }
    }

    private void SetCanvas(int index, bool enabled)
    {
        var canvas = DataList[index]?.Canvas;
        if (EngineObject.Alive(canvas)) canvas!.Enabled = enabled;
    }
}
