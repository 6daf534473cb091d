/*
 * Checks the settable wall clock: once set, it advances by the real length of the stepped frames
 * and ignores the game's time scale. It can be moved by hand, returned to the machine clock, and
 * does not carry over to another runtime.
 */
using Platform;
using Testing;

namespace Platform.Tests;

public class WallClockTests
{
    /// <summary>
    /// DateTime equality ignores Kind, so tests that care about it assert Kind separately.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 3, 7, 15, 4, 9, DateTimeKind.Local);

    [Fact]
    public void A_set_clock_runs_on_with_real_frame_time_even_when_game_time_stands_still()
    {
        using var f = new HeadlessFixture();
        var clock = f.Runtime.WallClock;
        Assert.False(clock.IsSet);
        clock.Set(Moment);
        Assert.Equal(Moment, Time.LocalNow);
        Assert.Equal(DateTimeKind.Local, Time.LocalNow.Kind);

        f.Step(60, 0.5f);
        Assert.Equal(Moment.AddSeconds(30), clock.Now);
        Time.TimeScale = 0f;
        // With game time stopped, 20 frames of 0.5 s still add 10 s to the 30 s from before.
        f.Step(20, 0.5f);
        Assert.Equal(Moment.AddSeconds(40), clock.Now);
    }

    [Fact]
    public void Advance_jumps_both_ways_and_a_new_runtime_reads_the_machine_clock_again()
    {
        using (var f = new HeadlessFixture())
        {
            var clock = f.Runtime.WallClock;
            clock.Set(Moment);
            clock.Advance(TimeSpan.FromHours(1));
            Assert.Equal(Moment.AddHours(1), clock.Now);
            clock.Advance(TimeSpan.FromHours(-3));
            Assert.Equal(Moment.AddHours(-2), clock.Now);
            f.Step(1, 2f);
            Assert.Equal(Moment.AddHours(-2).AddSeconds(2), clock.Now);
            clock.UseSystemClock();
            Assert.False(clock.IsSet);
        }
        using var g = new HeadlessFixture();
        Assert.False(g.Runtime.WallClock.IsSet);
    }

    [Theory]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    public void Set_takes_every_kind_as_the_same_local_moment(DateTimeKind kind)
    {
        using var f = new HeadlessFixture();
        // UTC needs a real conversion, since SpecifyKind merely relabels the same digits. One hour
        // ahead of UTC, 15:04:09 is passed as 14:04:09 and must come back as 15:04:09.
        var given = kind == DateTimeKind.Utc ? Moment.ToUniversalTime() : DateTime.SpecifyKind(Moment, kind);
        f.Runtime.WallClock.Set(given);
        Assert.Equal(DateTimeKind.Local, f.Runtime.WallClock.Now.Kind);
        Assert.Equal(Moment, f.Runtime.WallClock.Now);
    }
}
