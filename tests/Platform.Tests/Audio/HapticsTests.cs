/*
 * Tests haptic presets, patterns and continuous vibration through the static Haptics facade, with
 * no device present. Each call leaves a record in Haptics.Recorder, while Haptics.Intensity shows
 * the output strength at the current moment. The tests create a HeadlessFixture first, because the
 * facade works on its runtime, and then step its clock to see the intensity change or fall back to
 * zero.
 */
using Platform;
using Testing;

namespace Platform.Tests;

public class HapticsTests
{
    [Theory]
    [InlineData(HapticType.Selection)]
    [InlineData(HapticType.Success)]
    [InlineData(HapticType.Warning)]
    [InlineData(HapticType.Failure)]
    [InlineData(HapticType.LightImpact)]
    [InlineData(HapticType.MediumImpact)]
    [InlineData(HapticType.HeavyImpact)]
    [InlineData(HapticType.RigidImpact)]
    [InlineData(HapticType.SoftImpact)]
    public void PresetsAreRecordedAndPulseTheIndicatorBriefly(HapticType type)
    {
        using var f = new HeadlessFixture();
        Haptics.Play(type);
        var r = Assert.Single(Haptics.Recorder!.Records);
        Assert.Equal(HapticRecordKind.Preset, r.Kind);
        Assert.Equal(type, r.Type);
        Assert.True(Haptics.Intensity > 0f);
        Assert.Equal(type.ToString(), f.Runtime.GetModule<HapticsModule>().LastLabel);
        // Half a second is longer than any preset's pulse may last, so a preset that leaves the
        // indicator on fails here.
        f.StepSeconds(0.5f);
        Assert.Equal(0f, Haptics.Intensity);
    }

    [Fact]
    public void NoneIsRecordedButGivesNoOutput()
    {
        using var f = new HeadlessFixture();
        Haptics.Play(HapticType.None);
        Assert.Single(Haptics.Recorder!.Records);
        Assert.Equal(0f, Haptics.Intensity);
    }

    /// <summary>
    /// Timings are in milliseconds and strengths run from 0 to 255, so the segments are 0.1 seconds
    /// at 0, 0.2 at full strength and 0.1 at 51 / 255 = 0.2. The recorded duration is that of a
    /// single pass, 0.4 seconds, even though the pattern repeats until Cancel.
    /// </summary>
    [Fact]
    public void PatternFollowsItsSegmentsAndRepeatsUntilCancelled()
    {
        using var f = new HeadlessFixture();
        var p = HapticPattern.FromTimings(new long[] { 100, 200, 100 }, new[] { 0, 255, 51 }, repeatFrom: 1);
        Haptics.PlayPattern(p, HapticType.LightImpact);
        var r = Assert.Single(Haptics.Recorder!.Records);
        Assert.Equal(HapticRecordKind.Pattern, r.Kind);
        Assert.Equal(0.4f, r.Duration, 4);
        Assert.Equal(0f, Haptics.Intensity);
        f.Step(1, 0.15f);
        Assert.Equal(1f, Haptics.Intensity);
        f.Step(1, 0.2f); // t = 0.35: third segment
        Assert.Equal(0.2f, Haptics.Intensity, 3);
        // Repeating from index 1 jumps back to 0.1 seconds, so 0.45 lands at 0.15, inside the
        // full-strength segment. A restart from the beginning would land at 0.05 and read 0.
        f.Step(1, 0.1f); // t = 0.45: repeats from the second segment
        Assert.Equal(1f, Haptics.Intensity);
        f.Runtime.GetModule<HapticsModule>().Cancel();
        Assert.Equal(0f, Haptics.Intensity);
    }

    /// <summary>
    /// Three timings against one strength leave one usable pair, so the pattern gets one segment
    /// and the mismatch is logged once instead of throwing.
    /// </summary>
    [Fact]
    public void MismatchedPatternListsAreALoggedErrorAndTheShorterWins()
    {
        using var f = new HeadlessFixture();
        var p = HapticPattern.FromTimings(new long[] { 10, 20, 30 }, new[] { 255 });
        Assert.Equal(1, p.SegmentCount);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void ContinuousStartsUpdatesAndStopsOrRunsOut()
    {
        using var f = new HeadlessFixture();
        Haptics.UpdateContinuous(1, 1); // nothing running: ignored
        Haptics.StartContinuous(0.5f, 0.2f, 1f);
        Haptics.UpdateContinuous(0.8f, 0.3f);
        Assert.Equal(0.8f, Haptics.Intensity);
        Haptics.StopContinuous();
        Haptics.StopContinuous(); // already stopped: ignored
        // The exact list proves that the update before the start and the second stop left no
        // record.
        Assert.Equal(new[] { HapticRecordKind.ContinuousStart, HapticRecordKind.ContinuousUpdate, HapticRecordKind.ContinuousStop },
            Haptics.Recorder!.Records.Select(r => r.Kind));
        // The third argument is the duration in seconds: after 0.3 seconds a 0.2-second vibration
        // must have ended without a call to StopContinuous.
        Haptics.StartContinuous(0.5f, 0.2f, 0.2f);
        f.StepSeconds(0.3f);
        Assert.False(Haptics.IsContinuousActive);
        Assert.Equal(0f, Haptics.Intensity);
    }
}
