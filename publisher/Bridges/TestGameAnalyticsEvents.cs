using System.Globalization;
using Platform;

/// <summary>A button and a slider of a test scene that send a sample level failure with a score by hand.</summary>
public class TestGameAnalyticsEvents : Behaviour
{
    public const string TestText = "Test String";

    public Slider? LevelSlider;

    public void LogLevelFail() => LogLevelFail(Mathx.RoundToInt(LevelSlider?.Value ?? 0f));

    public void LogLevelFail(int score)
    {
        Log.Info("GA TEST Log Level Fail " + score.ToString(CultureInfo.InvariantCulture), this);
        try { Services.Analytics.ProgressionEvent(ProgressionStatus.Fail, TestText, score); }
        catch (Exception e) { ServiceFailure.Report(e, "the test level fail event", this); }
    }
}
