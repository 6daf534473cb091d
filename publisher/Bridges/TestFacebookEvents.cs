/*
 * Sends two sample app events to the social network, a reached level and a completed tutorial,
 * each from its own public method. The level is read from the slider at the moment of sending,
 * while ChangeLevel only updates the label. A failing send is caught and reported, so it does not
 * reach the caller.
 */
using System.Globalization;
using Platform;

/// <summary>Buttons and a slider of a test scene that send sample app events to the social network by hand.</summary>
public class TestFacebookEvents : Behaviour
{
    public const string LevelAchievedEvent = "fb_mobile_level_achieved";
    public const string LevelParameter = "fb_level";
    public const string TutorialCompletedEvent = "fb_mobile_tutorial_completion";

    public Text? LevelText;
    public Slider? LevelSlider;

    /// <summary>Shows the slider's value, rounded to a whole number.</summary>
    public void ChangeLevel(float value)
    {
        if (LevelText != null) LevelText.Text = Mathx.RoundToInt(value).ToString(CultureInfo.InvariantCulture);
    }

    public void LogAchievedLevel()
    {
        // Without a slider the value falls back to 0, so the event goes out with sum 0 and level
        // "0".
        int n = Mathx.RoundToInt(LevelSlider?.Value ?? 0f);
        LogAchievedLevelEvent(n, n.ToString(CultureInfo.InvariantCulture));
    }

    public void LogAchievedLevelEvent(int valueToSum, string level)
    {
        Log.Info("FACEBOOK TEST Log Achieved Level " + valueToSum.ToString(CultureInfo.InvariantCulture) + " " + level, this);
        try
        {
            // The number travels as the event's value and the text as its parameter; a null text
            // is sent as an empty string.
            Services.SocialNetwork.LogAppEvent(LevelAchievedEvent, valueToSum,
                new Dictionary<string, object> { [LevelParameter] = level ?? "" });
        }
        catch (Exception e) { ServiceFailure.Report(e, "the level achieved event", this); }
    }

    public void LogTutorialCompleted()
    {
        try { Services.SocialNetwork.LogAppEvent(TutorialCompletedEvent); }
        catch (Exception e) { ServiceFailure.Report(e, "the tutorial completed event", this); }
    }
}
