using System.Globalization;
using Platform;

/// <summary>
/// Reports session and level progression to the analytics service in the text format the chosen publisher
/// expects. V is the application's version. <c>Brisco</c>, <c>Oskerby</c> and <c>Tarvel</c>: session start
/// (V, "game"); level start and win (V, index in at least five digits); a loss is a completion of
/// (V, "game", index) followed by a failure of (V, index). <c>Gorvane</c>: no session report; "Level-" and the
/// level number (index plus one) in at least four digits for start, win and loss.
/// </summary>
public class GameAnalyticsBridge : Behaviour
{
    public enum LogEventsPublisherType { Brisco = 0, Oskerby = 1, Tarvel = 2, Gorvane = 3 }

    public const string SessionText = "game";
    public const string GorvaneLevelPrefix = "Level-";

    public bool IsSelfInitializing;
    public LogEventsPublisherType LogPublisherType = LogEventsPublisherType.Brisco;

    protected override void Start()
    {
        if (IsSelfInitializing) Init();
    }

    public void Init()
    {
        try { Services.Analytics.Initialise(); }
        catch (Exception e) { ServiceFailure.Report(e, "initialising the analytics service", this); }
    }

    public void ReportProgressionStart()
    {
        if (LogPublisherType == LogEventsPublisherType.Gorvane) return;
        Send(ProgressionStatus.Start, Application.Version, SessionText, null);
    }

    public void ReportProgressionStartLevel(int levelIndex)
    {
        if (LogPublisherType == LogEventsPublisherType.Gorvane) Send(ProgressionStatus.Start, GorvaneLevel(levelIndex), null, null);
        else Send(ProgressionStatus.Start, Application.Version, FiveDigits(levelIndex), null);
    }

    public void ReportProgressionWinLevel(int levelIndex)
    {
        if (LogPublisherType == LogEventsPublisherType.Gorvane) Send(ProgressionStatus.Complete, GorvaneLevel(levelIndex), null, null);
        else Send(ProgressionStatus.Complete, Application.Version, FiveDigits(levelIndex), null);
    }

    public void ReportProgressionLoseLevel(int levelIndex)
    {
        if (LogPublisherType == LogEventsPublisherType.Gorvane)
        {
            Send(ProgressionStatus.Fail, GorvaneLevel(levelIndex), null, null);
            return;
        }
        string index = FiveDigits(levelIndex);
        Send(ProgressionStatus.Complete, Application.Version, SessionText, index);
        Send(ProgressionStatus.Fail, Application.Version, index, null);
    }

    /// <summary>The zero-based index written with at least five digits ("00006", "100000").</summary>
    public static string FiveDigits(int levelIndex) => levelIndex.ToString("D5", CultureInfo.InvariantCulture);

    /// <summary>"Level-" and the level number written with at least four digits ("Level-0007").</summary>
    public static string GorvaneLevel(int levelIndex) =>
        GorvaneLevelPrefix + (levelIndex + 1).ToString("D4", CultureInfo.InvariantCulture);

    private void Send(ProgressionStatus status, string part1, string? part2, string? part3)
    {
        try { Services.Analytics.ProgressionEvent(status, part1, part2, part3); }
        catch (Exception e) { ServiceFailure.Report(e, "the progression report", this); }
    }
}
