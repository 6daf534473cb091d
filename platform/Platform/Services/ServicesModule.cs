using System.Globalization;

namespace Platform;

/// <summary>
/// The runtime's outside services. Holds one implementation per kind (local stand-ins by default), the
/// consent provider in front of them, the record of calls and the queue of callbacks.
///
/// Recording: every call becomes a <see cref="ServiceCall"/> in <see cref="Calls"/> (the last
/// <see cref="MaxCalls"/>) and one JSON line in the file <see cref="FilePath"/> ("services.jsonl" in the user
/// data folder). Keys, tokens and player identifiers appear only as "set, N chars".
///
/// Consent: analytics, attribution and social-network calls need analytics consent, ad calls need ads
/// consent. A call without consent is kept in memory as "dropped: no consent" and is never written to the
/// file; a dropped ad show still answers with its failure callback, so callers never wait forever.
/// Unknown consent counts as granted unless <see cref="RequireExplicitConsent"/> is set; a provider that throws
/// counts as refused. Consent is checked again when an ad's result is recorded, so a result after consent was
/// withdrawn while the ad showed is dropped too. Player identifiers are recorded like keys.
///
/// Callbacks: queued by the services and delivered at the start of a later frame, never inside the call.
/// </summary>
public sealed class ServicesModule : IFrameStartModule, IApplicationStateModule, IShutdownModule
{
    private readonly struct Pending
    {
        public readonly Action Callback;
        public readonly int DueFrame;
        public Pending(Action callback, int dueFrame) { Callback = callback; DueFrame = dueFrame; }
    }

    private Runtime _runtime = null!;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _delivering = new();
    private readonly List<ServiceCall> _calls = new();
    private readonly ServiceMode[] _modes = new ServiceMode[5];
    private StreamWriter? _file;
    private string? _openPath;
    private bool _fileFailed;
    private string? _filePath;

    internal LocalPublisherAnalytics LocalPublisherAnalytics { get; private set; } = null!;
    internal LocalAnalyticsService LocalAnalytics { get; private set; } = null!;
    internal LocalAttribution LocalAttribution { get; private set; } = null!;
    internal LocalSocialNetwork LocalSocialNetwork { get; private set; } = null!;
    internal LocalAdMediation LocalAds { get; private set; } = null!;

    public IPublisherAnalytics PublisherAnalytics { get; set; } = null!;
    public IAnalyticsService Analytics { get; set; } = null!;
    public IAttribution Attribution { get; set; } = null!;
    public ISocialNetwork SocialNetwork { get; set; } = null!;
    public IAdMediation Ads { get; set; } = null!;
    public IConsentProvider Consent { get; set; } = new PrefsConsentProvider();

    /// <summary>The simulated-ad overlay's state (drawn by the desktop host, answered by tests).</summary>
    public SimulatedAdState SimulatedAds { get; } = new();

    /// <summary>When set, unknown consent blocks calls like refused consent.</summary>
    public bool RequireExplicitConsent { get; set; }

    /// <summary>Write the JSON lines to <see cref="FilePath"/>.</summary>
    public bool WriteFile { get; set; } = true;

    /// <summary>The JSON-lines file; by default "services.jsonl" in the user data folder.</summary>
    public string FilePath
    {
        get => _filePath ?? DefaultFilePath();
        set { _filePath = value; CloseFile(); _fileFailed = false; }
    }

    public int MaxCalls { get; set; } = 1000;

    /// <summary>The recorded calls, oldest first.</summary>
    public IReadOnlyList<ServiceCall> Calls => _calls;

    /// <summary>Raised when a call is recorded (the desktop panel listens).</summary>
    public event Action<ServiceCall>? CallRecorded;

    /// <summary>Raised when the application is paused (true) or resumes (false).</summary>
    public event Action<bool>? ApplicationPauseChanged;

    public int PendingCallbackCount => _pending.Count;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        LocalPublisherAnalytics = new LocalPublisherAnalytics(this);
        LocalAnalytics = new LocalAnalyticsService(this);
        LocalAttribution = new LocalAttribution(this);
        LocalSocialNetwork = new LocalSocialNetwork(this);
        LocalAds = new LocalAdMediation(this);
        PublisherAnalytics = LocalPublisherAnalytics;
        Analytics = LocalAnalytics;
        Attribution = LocalAttribution;
        SocialNetwork = LocalSocialNetwork;
        Ads = LocalAds;
    }

    public ServiceMode GetMode(ServiceKind kind) => _modes[(int)kind];
    public void SetMode(ServiceKind kind, ServiceMode mode) => _modes[(int)kind] = mode;

    /// <summary>Desk switch: the local social network hides the game (true) or shows it again (false), as its
    /// own screens would; its hide/show callback hears (isGameShown) on the next frame. Nothing happens (a
    /// warning, false) before it is initialised with such a callback.</summary>
    public bool SimulateSocialNetworkHide(bool hidden) => LocalSocialNetwork.SimulateHide(hidden);

    public void ClearCalls() => _calls.Clear();

    /// <summary>Fills <paramref name="into"/> with the recorded calls of one service.</summary>
    public void GetCalls(string service, List<ServiceCall> into)
    {
        for (int i = 0; i < _calls.Count; i++) if (_calls[i].Service == service) into.Add(_calls[i]);
    }

    internal static string DefaultFilePath() => UserData.Path("services.jsonl");

    internal int Frame => _runtime.Clock.FrameCount;

    internal bool HasConsent(ServiceKind kind)
    {
        ConsentState s;
        // A provider that cannot answer counts as a refusal, never as a grant.
        try { s = kind == ServiceKind.AdMediation ? Consent.Ads : Consent.Analytics; }
        catch (Exception e) { Log.Exception(e, "Services: the consent provider failed; treated as refused"); s = ConsentState.Refused; }
        return s == ConsentState.Granted || (s == ConsentState.Unknown && !RequireExplicitConsent);
    }

    /// <summary>Queues <paramref name="callback"/> for the start of the next frame.</summary>
    internal void Later(Action callback) => _pending.Add(new Pending(callback, Frame + 1));

    internal ServiceCall Record(string service, string call, string status, List<KeyValuePair<string, object?>> args)
    {
        if (SecretRedaction.Any) ScrubSecrets(args);
        var c = new ServiceCall(Frame, _runtime.Clock.UnscaledTime, service, call, status, args);
        if (_calls.Count >= Math.Max(1, MaxCalls)) _calls.RemoveRange(0, Math.Max(1, _calls.Count / 4));
        _calls.Add(c);
        if (!c.IsDropped && WriteFile) WriteLine(c.Json);
        try { CallRecorded?.Invoke(c); } catch (Exception e) { Log.Exception(e); }
        return c;
    }

    // A value of a secret setting passed as a plain argument is masked before it is kept or written.
    private static void ScrubSecrets(List<KeyValuePair<string, object?>> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var kv = args[i];
            if (kv.Value is string s && SecretRedaction.Holds(s))
                args[i] = new KeyValuePair<string, object?>(kv.Key, SecretRedaction.Scrub(s));
            else if (kv.Value is IReadOnlyDictionary<string, object> map && MapHoldsSecret(map))
            {
                var copy = new Dictionary<string, object>(map.Count);
                foreach (var e in map)
                    copy[SecretRedaction.Scrub(e.Key)] = e.Value is string v ? SecretRedaction.Scrub(v) : e.Value;
                args[i] = new KeyValuePair<string, object?>(kv.Key, copy);
            }
        }
    }

    private static bool MapHoldsSecret(IReadOnlyDictionary<string, object> map)
    {
        foreach (var e in map)
            if (SecretRedaction.Holds(e.Key) || (e.Value is string v && SecretRedaction.Holds(v))) return true;
        return false;
    }

    private void WriteLine(string line)
    {
        if (_fileFailed) return;
        try
        {
            string path = FilePath;
            if (_file == null || _openPath != path)
            {
                CloseFile();
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite),
                    new System.Text.UTF8Encoding(false)) { AutoFlush = true };
                _openPath = path;
            }
            _file.Write(line);
            _file.Write('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _fileFailed = true;
            CloseFile();
            Log.Error("Services: cannot write the service log (" + e.GetType().Name + "); calls are kept in memory only");
        }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        _openPath = null;
    }

    void IFrameStartModule.FrameStart()
    {
        if (_pending.Count == 0) return;
        int frame = Frame;
        _delivering.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].DueFrame <= frame) _delivering.Add(_pending[i]);
        if (_delivering.Count == 0) return;
        int keep = 0;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].DueFrame > frame) _pending[keep++] = _pending[i];
        _pending.RemoveRange(keep, _pending.Count - keep);
        for (int i = 0; i < _delivering.Count; i++)
        {
            try { _delivering[i].Callback(); } catch (Exception e) { Log.Exception(e); }
        }
        _delivering.Clear();
    }

    void IApplicationStateModule.ApplicationPaused(bool paused)
    {
        try { ApplicationPauseChanged?.Invoke(paused); } catch (Exception e) { Log.Exception(e); }
        LocalSocialNetwork.OnApplicationPause(paused);
    }

    void IApplicationStateModule.ApplicationFocused(bool focused) { }

    void IShutdownModule.Shutdown() => CloseFile();

    internal static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Engine-style access to the current runtime's outside services.</summary>
public static class Services
{
    private static ServicesModule M => Runtime.Require().GetModule<ServicesModule>();

    public static IPublisherAnalytics PublisherAnalytics => M.PublisherAnalytics;
    public static IAnalyticsService Analytics => M.Analytics;
    public static IAttribution Attribution => M.Attribution;
    public static ISocialNetwork SocialNetwork => M.SocialNetwork;
    public static IAdMediation Ads => M.Ads;
    public static IConsentProvider Consent => M.Consent;
    public static IReadOnlyList<ServiceCall> Calls => M.Calls;
    public static void SetMode(ServiceKind kind, ServiceMode mode) => M.SetMode(kind, mode);
    public static bool SimulateSocialNetworkHide(bool hidden) => M.SimulateSocialNetworkHide(hidden);
}
