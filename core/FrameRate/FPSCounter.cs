using Platform;

/// <summary>Measures frames per second in real time, averaged over <see cref="UpdateInterval"/>.</summary>
public class FPSCounter : Behaviour
{
    /// <summary>The last measured frames per second.</summary>
    public float FPS;
    public float UpdateInterval = 0.5f;

    internal float accum;
    internal int frames;
    internal float timeleft;

    protected override void Start() => timeleft = UpdateInterval;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A frame without time (time scale 0) has no rate; it is left out of the average.
        if (!(dt > 0f)) return;
        timeleft -= dt;
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft <= 0f)
        {
            FPS = accum / frames;
            timeleft = UpdateInterval;
            accum = 0f;
            frames = 0;
        }
    }
}
