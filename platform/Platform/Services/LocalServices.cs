/*
 * Answers calls to the analytics, attribution and social-network interfaces by recording them in
 * the shared ServicesModule. A public method packs its arguments with Args and passes them to Send
 * or SendInitialise, which picks a status from consent, mode and readiness and hands the call to
 * Module.Record. Initialisation takes effect through Module.Later, so the ready flags change at
 * the start of a later frame and not inside the call. Three of the services must therefore be
 * initialised, and a frame must pass, before their other calls count as sent.
 */
namespace Platform;

/// <summary>Shared recording rules of the local stand-ins (consent, modes, initialisation).</summary>
internal abstract class LocalServiceBase
{
    protected readonly ServicesModule Module;
    protected readonly ServiceKind Kind;
    protected readonly string ServiceName;

    protected LocalServiceBase(ServicesModule module, ServiceKind kind, string serviceName)
    {
        Module = module;
        Kind = kind;
        ServiceName = serviceName;
    }

    /// <summary>
    /// Read from the module on each use, so SetMode affects the next call without recreating the
    /// service.
    /// </summary>
    protected ServiceMode Mode => Module.GetMode(Kind);

    /// <summary>Whether the service counts as initialised for calls that need it.</summary>
    protected abstract bool Ready { get; }

    /// <summary>
    /// Builds a new list for each call, in the order given. Record may overwrite entries to mask
    /// secrets and the ServiceCall then keeps the list, so a list must not be shared between calls.
    /// </summary>
    protected static List<KeyValuePair<string, object?>> Args(params (string key, object? value)[] args)
    {
        var list = new List<KeyValuePair<string, object?>>(args.Length);
        foreach (var (k, v) in args) list.Add(new KeyValuePair<string, object?>(k, v));
        return list;
    }

    /// <summary>Records a request and returns its status.</summary>
    protected string Send(string call, List<KeyValuePair<string, object?>> args)
    {
        string status;
        // The order decides which status wins. Consent comes first, so a call without it is marked
        // dropped in whatever mode, which keeps it out of the file. Readiness comes last: in Fail
        // mode an uninitialised service reports "failed", not "not initialised".
        if (!Module.HasConsent(Kind)) status = ServiceCall.DroppedNoConsent;
        else if (Mode == ServiceMode.NeverInitialise) status = ServiceCall.NotInitialised;
        else if (Mode == ServiceMode.Fail) status = ServiceCall.Failed;
        else if (!Ready) status = ServiceCall.NotInitialised;
        else status = ServiceCall.Sent;
        Module.Record(ServiceName, call, status, args);
        return status;
    }

    /// <summary>Records an initialisation request and returns its status: "sent" in the normal and
    /// never-initialise modes (the request is made; only the answer differs), "failed" in the fail mode.</summary>
    protected string SendInitialise(string call, List<KeyValuePair<string, object?>> args)
    {
        string status;
        // Ready is not tested here, since this is the call that leads to it. Callers must check
        // the mode as well as the status, because NeverInitialise also yields "sent".
        if (!Module.HasConsent(Kind)) status = ServiceCall.DroppedNoConsent;
        else if (Mode == ServiceMode.Fail) status = ServiceCall.Failed;
        else status = ServiceCall.Sent;
        Module.Record(ServiceName, call, status, args);
        return status;
    }
}

internal sealed class LocalPublisherAnalytics : LocalServiceBase, IPublisherAnalytics
{
    public LocalPublisherAnalytics(ServicesModule m) : base(m, ServiceKind.PublisherAnalytics, "publisher-analytics") { }

    /// <summary>
    /// This interface has no initialise step, so calls count as ready from the start; "not
    /// initialised" comes only from NeverInitialise mode.
    /// </summary>
    protected override bool Ready => true;

    public void GameStarted() => Send("GameStarted", Args());
    public void LevelStarted(int levelNumber, int attempt, int? score = null) => Level("LevelStarted", levelNumber, attempt, score);
    public void LevelRestarted(int levelNumber, int attempt, int? score = null) => Level("LevelRestarted", levelNumber, attempt, score);
    public void LevelCompleted(int levelNumber, int attempt, int? score = null) => Level("LevelCompleted", levelNumber, attempt, score);
    public void LevelFailed(int levelNumber, int attempt, int? score = null) => Level("LevelFailed", levelNumber, attempt, score);
    public void Event(string name) => Send("Event", Args(("name", name ?? "")));

    private void Level(string call, int level, int attempt, int? score) =>
        Send(call, Args(("level", level), ("attempt", attempt), ("score", score)));
}

internal sealed class LocalAnalyticsService : LocalServiceBase, IAnalyticsService
{
    public LocalAnalyticsService(ServicesModule m) : base(m, ServiceKind.Analytics, "analytics") { }

    public bool IsInitialised { get; private set; }
    protected override bool Ready => IsInitialised;

    public void Initialise()
    {
        string status = SendInitialise("Initialise", Args());
        // Sent alone is not enough, as NeverInitialise reports it too. The flag is set on the next
        // frame, so an event sent in the same frame as Initialise is still recorded as "not
        // initialised".
        if (status == ServiceCall.Sent && Mode == ServiceMode.Normal) Module.Later(() => IsInitialised = true);
    }

    public void ProgressionEvent(ProgressionStatus status, string part1, string? part2 = null, string? part3 = null, int? score = null)
    {
        // Parts must be filled from the left. For example, part1 "w1", part2 null and part3 "l3"
        // logs an error and is recorded with part1 alone; the event itself still goes through.
        if (part2 == null && part3 != null)
        {
            Log.Error("Analytics: a progression event with a third part but no second; the third part is dropped");
            part3 = null;
        }
        Send("ProgressionEvent", Args(("status", status.ToString()), ("part1", part1 ?? ""), ("part2", part2), ("part3", part3), ("score", score)));
    }

    /// <summary>
    /// Lets a score follow part1 directly: (Start, "w1", 50) is recorded with both further parts
    /// null and score 50.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string part1, int score) =>
        ProgressionEvent(status, part1, null, null, score);

    public void DesignEvent(string eventId, float? value = null) =>
        Send("DesignEvent", Args(("eventId", eventId ?? ""), ("value", value)));

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Send("BusinessEvent", Args(("currency", currency ?? ""), ("amount", amount), ("itemType", itemType ?? ""),
            ("itemId", itemId ?? ""), ("cartType", cartType ?? "")));
}

internal sealed class LocalAttribution : LocalServiceBase, IAttribution
{
    public LocalAttribution(ServicesModule m) : base(m, ServiceKind.Attribution, "attribution") { }

    public bool IsStarted { get; private set; }
    protected override bool Ready => IsStarted;

    public void Start(AttributionConfig config)
    {
        if (config == null) { Log.Error("Attribution: Start without a configuration"); return; }
        // The token is redacted before it enters the argument list, so a 12-character token is
        // recorded as "set, 12 chars". The other settings are read now, and later changes to the
        // config do not alter the record.
        string status = SendInitialise("Start", Args(("appToken", ServiceCall.Redact(config.AppToken)),
            ("environment", config.Environment.ToString()), ("logLevel", config.LogLevel.ToString()),
            ("allowSuppressLogLevel", config.AllowSuppressLogLevel), ("sendInBackground", config.SendInBackground)));
        // When the request is dropped, failed or in NeverInitialise mode nothing is queued, and
        // IsStarted keeps its value. There is no callback, so the caller has to poll IsStarted.
        if (status == ServiceCall.Sent && Mode == ServiceMode.Normal) Module.Later(() => IsStarted = true);
    }
}

internal sealed class LocalSocialNetwork : LocalServiceBase, ISocialNetwork
{
    private Action<bool>? _hideOrShow;

    public LocalSocialNetwork(ServicesModule m) : base(m, ServiceKind.SocialNetwork, "social-network") { }

    public bool IsInitialised { get; private set; }
    public bool IsLoggedIn => false;
    protected override bool Ready => IsInitialised;

    public void Initialise(Action? onInitialised = null, Action<bool>? onHideOrShow = null)
    {
        string status = SendInitialise("Initialise", Args(("hasInitCallback", onInitialised != null), ("hasHideCallback", onHideOrShow != null)));
        // Kept whatever the status, and a null argument leaves an earlier callback in place.
        // SimulateHide and OnApplicationPause use it only once IsInitialised is true.
        if (onHideOrShow != null) _hideOrShow = onHideOrShow;
        // Only a request that was really sent can hang. Without consent the status is "dropped"
        // even in this mode, so the completion callback still arrives.
        if (Mode == ServiceMode.NeverInitialise && status == ServiceCall.Sent) return;
        // Decided now and captured by the queued callback, so changing the mode before the next
        // frame does not change the outcome.
        bool succeeds = status == ServiceCall.Sent && Mode == ServiceMode.Normal;
        // The completion callback always arrives (failure included), except when initialisation never ends.
        Module.Later(() =>
        {
            // The flag must be set before the callback runs, because the game checks IsInitialised
            // inside it to tell success from failure.
            if (succeeds) IsInitialised = true;
            onInitialised?.Invoke();
        });
    }

    public void ActivateApp() => Send("ActivateApp", Args());

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        IReadOnlyDictionary<string, object>? copy = null;
        // The recorded call outlives this method, so it gets its own shallow copy; the game may
        // reuse or change its dictionary afterwards.
        if (parameters != null) copy = new Dictionary<string, object>(parameters);
        Send("LogAppEvent", Args(("name", name ?? ""), ("valueToSum", valueToSum), ("parameters", copy)));
    }

    /// <summary>
    /// Returns true when the hide or show was recorded and its callback queued. It records directly
    /// as sent, without going through Send, so consent and mode are not consulted here.
    /// </summary>
    internal bool SimulateHide(bool hidden)
    {
        var cb = _hideOrShow;
        if (cb == null || !IsInitialised)
        {
            Log.Warning("Social network: the game cannot be " + (hidden ? "hidden" : "shown") +
                        " before the service is initialised with a hide/show callback");
            return false;
        }
        Module.Record(ServiceName, hidden ? "HideGame" : "ShowGame", ServiceCall.Sent, Args());
        // The callback expects isGameShown, the opposite of hidden: hiding passes false. The
        // delegate is captured now, so a later Initialise does not redirect this notice.
        Module.Later(() => cb(!hidden));
        return true;
    }

    /// <summary>
    /// Reports an application pause to the game as a hide and a resume as a show. Unlike
    /// SimulateHide it records nothing and stays silent when there is no callback or no
    /// initialisation, since pauses can happen at any time.
    /// </summary>
    internal void OnApplicationPause(bool paused)
    {
        var cb = _hideOrShow;
        if (cb == null || !IsInitialised) return;
        Module.Later(() => cb(!paused));
    }
}
