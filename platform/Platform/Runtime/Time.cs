/*
 * Holds a frame clock as plain fields in TimeState and exposes it through the static Time class,
 * which asks the current runtime for that clock on each access. Inside a fixed step, the static
 * delta getters and TimeSinceStart switch to fixed-step values, so code reading them works in both
 * kinds of step. The limits on FixedDeltaTime and MaximumDeltaTime are applied in the static
 * setters, while TimeScale is limited in TimeState itself.
 */
namespace Platform;

/// <summary>The runtime's clock. The host or a test advances it one frame at a time.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float Time;
    public float UnscaledTime;
    public double RealtimeSinceStartup;
    public float FixedDeltaTime = 0.02f;
    public float FixedTime;
    public float FixedUnscaledTime;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public bool InFixedStep;
    public float TimeSinceLevelLoad;
    internal float LevelLoadTime;
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        // A scale of -1 is stored as 0. NaN needs its own test because NaN < 0f is false.
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}

/// <summary>Engine-style access to the current runtime's clock.</summary>
public static class Time
{
    private static TimeState S => Runtime.Require().Clock;

    /// <summary>Scaled frame time; equal to <see cref="FixedDeltaTime"/> inside a fixed step.</summary>
    public static float DeltaTime { get { var s = S; return s.InFixedStep ? s.FixedDeltaTime : s.DeltaTime; } }
    public static float UnscaledDeltaTime { get { var s = S; return s.InFixedStep ? s.FixedDeltaTime : s.UnscaledDeltaTime; } }
    public static float TimeSinceStart { get { var s = S; return s.InFixedStep ? s.FixedTime : s.Time; } }
    public static float UnscaledTime => S.UnscaledTime;
    public static double RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static float FixedTime => S.FixedTime;
    /// <summary>
    /// Reads the frame clock even inside a fixed step, unlike TimeSinceStart, which moves to
    /// FixedTime there.
    /// </summary>
    public static float TimeSinceLevelLoad => S.Time - S.LevelLoadTime;
    public static int FrameCount => S.FrameCount;
    /// <summary>The local date and time of the runtime's wall clock.</summary>
    public static DateTime LocalNow => Runtime.Require().WallClock.Now;
    public static bool InFixedTimeStep => S.InFixedStep;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        // NaN fails the comparison too, so it becomes 0.0001 just as 0 or a negative step does.
        set => S.FixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set
        {
            if (value > 0f) S.MaximumDeltaTime = value;
            else Log.Error("Time.MaximumDeltaTime must be above 0; kept " + S.MaximumDeltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
