namespace Platform;

/// <summary>
/// The local date and time, owned by the runtime: what the game reads as "now" on the calendar. By default it is
/// the machine's clock. <see cref="Set"/> pins it to a chosen local moment, from which it runs on with the
/// runtime's real frame time (<see cref="TimeState.RealtimeSinceStartup"/>), so a test stepping the manual clock
/// moves it too; <see cref="Advance"/> jumps it without stepping frames (backwards as well, as a clock set back
/// would). A new runtime starts on the machine's clock again.
/// </summary>
public sealed class WallClock
{
    private readonly TimeState _clock;
    private DateTime _setLocal;
    private double _setAtRealtime;

    internal WallClock(TimeState clock) => _clock = clock;

    /// <summary>True while the clock is pinned by <see cref="Set"/> rather than reading the machine's clock.</summary>
    public bool IsSet { get; private set; }

    /// <summary>The local date and time (kind local).</summary>
    public DateTime Now
    {
        get
        {
            if (!IsSet) return DateTime.Now;
            double seconds = _clock.RealtimeSinceStartup - _setAtRealtime;
            return _setLocal.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
        }
    }

    /// <summary>Pins the clock to <paramref name="localNow"/>; a moment given in universal time is converted to
    /// local time, one of unspecified kind is taken as local.</summary>
    public void Set(DateTime localNow)
    {
        _setLocal = localNow.Kind switch
        {
            DateTimeKind.Utc => localNow.ToLocalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(localNow, DateTimeKind.Local),
            _ => localNow,
        };
        _setAtRealtime = _clock.RealtimeSinceStartup;
        IsSet = true;
    }

    /// <summary>Moves the clock by <paramref name="by"/> (negative moves it back); pins it first if it was not.</summary>
    public void Advance(TimeSpan by) => Set(Now + by);

    /// <summary>Reads the machine's clock again.</summary>
    public void UseSystemClock() => IsSet = false;
}
