/*
 * Plays the part of an ad network locally. LocalAdMediation takes the mediation calls, records
 * them, and hands an accepted show to SimulatedAdState as its pending request. That request waits
 * until AnswerWatched or AnswerClosedEarly runs its callback, which leads back to
 * LocalAdMediation.Answered and ends in the closing events. Events are raised through
 * Module.Later, not inside the call that causes them. A show succeeds only after Initialise and a
 * load of the same unit have both taken effect, and it uses that load up. Banners need no load and
 * bypass the pending slot.
 */
namespace Platform;

public enum SimulatedAdKind { Rewarded, Interstitial }

/// <summary>An ad the local ad mediation is showing, waiting for the player (or a test) to answer.</summary>
public sealed class SimulatedAdRequest
{
    internal SimulatedAdRequest(SimulatedAdKind kind, string adUnit, string? placement, int frame, Action<bool> answer)
    {
        Kind = kind;
        AdUnit = adUnit;
        Placement = placement;
        OpenedFrame = frame;
        Answer = answer;
    }

    public SimulatedAdKind Kind { get; }
    public string AdUnit { get; }
    public string? Placement { get; }
    /// <summary>
    /// Taken when the show is accepted, before the deferred opened event is raised.
    /// </summary>
    public int OpenedFrame { get; }
    /// <summary>
    /// Leads back to LocalAdMediation.Answered with the kind and unit captured at show time.
    /// SimulatedAdState.Answer empties the pending slot before invoking it, so one opening gives at
    /// most one result.
    /// </summary>
    internal Action<bool> Answer { get; }
}

/// <summary>
/// State of the simulated-ad overlay: the ad waiting for an answer and the banners shown. The desktop
/// host draws it (labelled "SIMULATED AD", buttons "watched to the end" and "closed early"); tests answer
/// through <see cref="SimulatedAds"/>.
/// </summary>
public sealed class SimulatedAdState
{
    public const string Label = "SIMULATED AD";
    public const string WatchedButton = "watched to the end";
    public const string ClosedEarlyButton = "closed early";

    /// <summary>
    /// Holds at most one entry per unit, because SetBanner removes the old entry before adding a
    /// new one. The order is that of the latest show of each unit.
    /// </summary>
    private readonly List<(string unit, BannerPosition position)> _banners = new();

    public SimulatedAdRequest? Pending { get; private set; }
    public bool IsShowing => Pending != null;
    public int BannerCount => _banners.Count;
    /// <summary>
    /// The index must be in 0..BannerCount-1, otherwise the list throws. Hiding or showing a banner
    /// again shifts the indices, so don't keep one across such calls.
    /// </summary>
    public string BannerUnitAt(int i) => _banners[i].unit;
    public BannerPosition BannerPositionAt(int i) => _banners[i].position;

    /// <summary>
    /// Overwrites a pending request without answering it, so the caller must check IsShowing first,
    /// as LocalAdMediation.Show does.
    /// </summary>
    internal void Open(SimulatedAdRequest request) => Pending = request;

    /// <summary>Answers the pending ad as watched to the end; false when no ad is pending.</summary>
    public bool AnswerWatched() => Answer(true);

    /// <summary>Answers the pending ad as closed before the end; false when no ad is pending.</summary>
    public bool AnswerClosedEarly() => Answer(false);

    private bool Answer(bool watched)
    {
        var p = Pending;
        if (p == null) return false;
        // Cleared before the callback runs, so code reached from the callback already sees no ad
        // showing, and a repeated answer returns false instead of reporting a second result.
        Pending = null;
        // A callback that throws is only logged: the ad still counts as answered and the method
        // returns true.
        try { p.Answer(watched); } catch (Exception e) { Log.Exception(e); }
        return true;
    }

    internal void SetBanner(string unit, BannerPosition position, bool shown)
    {
        // Removing first makes a repeated show an update. With A and B shown, showing A at another
        // position leaves B, A. One removal is enough because units are unique in the list.
        for (int i = 0; i < _banners.Count; i++)
            if (_banners[i].unit == unit) { _banners.RemoveAt(i); break; }
        if (shown) _banners.Add((unit, position));
    }

    internal bool HasBanner(string unit)
    {
        for (int i = 0; i < _banners.Count; i++) if (_banners[i].unit == unit) return true;
        return false;
    }
}

/// <summary>Engine-style access to the current runtime's simulated-ad overlay.</summary>
public static class SimulatedAds
{
    /// <summary>
    /// Null when no runtime is current; the members below then report no ad and a failed answer
    /// instead of throwing.
    /// </summary>
    private static SimulatedAdState? S => Runtime.Current?.GetModule<ServicesModule>().SimulatedAds;

    public static SimulatedAdRequest? Pending => S?.Pending;
    public static bool IsShowing => S?.IsShowing ?? false;
    public static bool AnswerWatched() => S?.AnswerWatched() ?? false;
    public static bool AnswerClosedEarly() => S?.AnswerClosedEarly() ?? false;
}

internal sealed class LocalAdMediation : LocalServiceBase, IAdMediation
{
    private string? _sdkKey;
    /// <summary>
    /// Units loaded but not yet shown. The deferred load step adds them and an accepted Show
    /// removes them. Being a set, it counts two loads of one unit before a show as one.
    /// </summary>
    private readonly HashSet<string> _rewardedReady = new();
    private readonly HashSet<string> _interstitialReady = new();

    public LocalAdMediation(ServicesModule m) : base(m, ServiceKind.AdMediation, "ad-mediation") { }

    /// <summary>
    /// Turns true only in the deferred step of a successful Initialise, and nothing in this class
    /// turns it back.
    /// </summary>
    public bool IsInitialised { get; private set; }
    protected override bool Ready => IsInitialised;

    public event Action? Initialised;
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string>? RewardedOpened;
    public event Action<string>? RewardedWatched;
    public event Action<string>? RewardedClosed;
    public event Action<string, string>? RewardedShowFailed;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string>? InterstitialOpened;
    public event Action<string>? InterstitialClosed;
    public event Action<string, string>? InterstitialShowFailed;
    public event Action<string>? BannerShown;

    private SimulatedAdState Overlay => Module.SimulatedAds;

    public void SetSdkKey(string key)
    {
        // Kept even without consent, so a later Initialise without an argument can use it. Consent
        // alone decides the recorded status, not the mode or initialisation.
        _sdkKey = key;
        Module.Record(ServiceName, "SetSdkKey", Module.HasConsent(Kind) ? ServiceCall.Sent : ServiceCall.DroppedNoConsent,
            Args(("sdkKey", ServiceCall.Redact(key))));
    }

    public void SetUserId(string userId) =>
        Module.Record(ServiceName, "SetUserId", Module.HasConsent(Kind) ? ServiceCall.Sent : ServiceCall.DroppedNoConsent,
            Args(("userId", ServiceCall.Redact(userId))));

    public void Initialise(string? sdkKey = null)
    {
        // Null keeps the key given earlier through SetSdkKey; any other argument replaces it.
        if (sdkKey != null) _sdkKey = sdkKey;
        // The caller warns about a missing key in its own words; the service only notes it.
        if (string.IsNullOrEmpty(_sdkKey)) Log.Info("Ad mediation: initialising without an SDK key");
        string status = SendInitialise("Initialise", Args(("sdkKey", ServiceCall.Redact(_sdkKey))));
        // Outside Normal mode neither the flag nor the event follows, even if the call counts as
        // sent, so later shows are refused.
        if (status != ServiceCall.Sent || Mode != ServiceMode.Normal) return;
        // The flag is set just before the event in the same step, so an Initialised handler
        // already finds the service ready.
        Module.Later(() =>
        {
            IsInitialised = true;
            Initialised?.Invoke();
        });
    }

    public void ShowMediationDebugger() => Send("ShowMediationDebugger", Args());

    // ---- rewarded

    public void LoadRewarded(string adUnit)
    {
        adUnit ??= "";
        string status = Send("LoadRewarded", Args(("adUnit", adUnit)));
        // The unit becomes ready in the deferred step, just before RewardedLoaded, so a handler
        // may show it at once. On any other status, that status is passed on as the failure
        // reason.
        if (status == ServiceCall.Sent)
            Module.Later(() => { _rewardedReady.Add(adUnit); RewardedLoaded?.Invoke(adUnit); });
        else
            Module.Later(() => RewardedLoadFailed?.Invoke(adUnit, status));
    }

    /// <summary>
    /// Tells only that a load has completed. Show can still refuse the unit, for example when
    /// consent is gone or another ad is showing.
    /// </summary>
    public bool IsRewardedReady(string adUnit) => adUnit != null && _rewardedReady.Contains(adUnit);

    public void ShowRewarded(string adUnit, string? placement = null) => Show(SimulatedAdKind.Rewarded, adUnit ?? "", placement);

    // ---- interstitial

    public void LoadInterstitial(string adUnit)
    {
        adUnit ??= "";
        string status = Send("LoadInterstitial", Args(("adUnit", adUnit)));
        if (status == ServiceCall.Sent)
            Module.Later(() => { _interstitialReady.Add(adUnit); InterstitialLoaded?.Invoke(adUnit); });
        else
            Module.Later(() => InterstitialLoadFailed?.Invoke(adUnit, status));
    }

    public bool IsInterstitialReady(string adUnit) => adUnit != null && _interstitialReady.Contains(adUnit);

    public void ShowInterstitial(string adUnit, string? placement = null) => Show(SimulatedAdKind.Interstitial, adUnit ?? "", placement);

    private void Show(SimulatedAdKind kind, string adUnit, string? placement)
    {
        bool rewarded = kind == SimulatedAdKind.Rewarded;
        var ready = rewarded ? _rewardedReady : _interstitialReady;
        string call = rewarded ? "ShowRewarded" : "ShowInterstitial";
        string status;
        string? error = null;
        // The first matching case decides, so missing consent outranks the mode, and the mode
        // outranks readiness. A loaded unit shown while another ad is open fails with "another ad
        // is showing" and stays ready for a later try.
        if (!Module.HasConsent(Kind)) status = ServiceCall.DroppedNoConsent;
        else if (Mode == ServiceMode.NeverInitialise) status = ServiceCall.NotInitialised;
        else if (Mode == ServiceMode.Fail) status = ServiceCall.Failed;
        else if (!Ready) status = ServiceCall.NotInitialised;
        else if (!ready.Contains(adUnit)) { status = ServiceCall.Failed; error = "not ready"; }
        else if (Overlay.IsShowing) { status = ServiceCall.Failed; error = "another ad is showing"; }
        else status = ServiceCall.Sent;
        var args = Args(("adUnit", adUnit), ("placement", placement));
        // Sets these two refusals apart in the record from a Failed caused by the mode, which has
        // the same status. The text also replaces the status as the reason in the event.
        if (error != null) args.Add(new KeyValuePair<string, object?>("error", error));
        Module.Record(ServiceName, call, status, args);
        if (status != ServiceCall.Sent)
        {
            string reason = error ?? status;
            Module.Later(() =>
            {
                if (rewarded) RewardedShowFailed?.Invoke(adUnit, reason);
                else InterstitialShowFailed?.Invoke(adUnit, reason);
            });
            return;
        }
        // Only an accepted show gets here, so a refused one doesn't cost the load. Showing the
        // unit again needs a new load.
        ready.Remove(adUnit);
        var request = new SimulatedAdRequest(kind, adUnit, placement, Module.Frame, watched => Answered(kind, adUnit, watched));
        // The overlay opens at once while the opened event is deferred, so a second Show right
        // after this one is already refused.
        Overlay.Open(request);
        Module.Later(() =>
        {
            if (rewarded) RewardedOpened?.Invoke(adUnit);
            else InterstitialOpened?.Invoke(adUnit);
        });
    }

    /// <summary>
    /// Runs when the overlay is answered. It records the result first, then defers the closing
    /// events.
    /// </summary>
    private void Answered(SimulatedAdKind kind, string adUnit, bool watched)
    {
        bool rewarded = kind == SimulatedAdKind.Rewarded;
        // Consent may have been withdrawn while the ad showed: the result is then dropped, but the game still
        // hears how the ad ended.
        Module.Record(ServiceName, rewarded ? "RewardedResult" : "InterstitialResult",
            Module.HasConsent(Kind) ? ServiceCall.Sent : ServiceCall.DroppedNoConsent,
            Args(("adUnit", adUnit), ("result", watched ? SimulatedAdState.WatchedButton : SimulatedAdState.ClosedEarlyButton)));
        Module.Later(() =>
        {
            if (rewarded)
            {
                // The watched event comes before the closed one, so a game can grant the reward
                // before it handles closing. A rewarded ad closed early raises only
                // RewardedClosed. For interstitials the answer shows only in the record.
                if (watched) RewardedWatched?.Invoke(adUnit);
                RewardedClosed?.Invoke(adUnit);
            }
            else InterstitialClosed?.Invoke(adUnit);
        });
    }

    // ---- banners

    public void ShowBanner(string adUnit, BannerPosition position = BannerPosition.Bottom)
    {
        adUnit ??= "";
        string status = Send("ShowBanner", Args(("adUnit", adUnit), ("position", position.ToString())));
        // A refused banner raises no failure event, and a banner already shown for the unit stays
        // as it was.
        if (status != ServiceCall.Sent) return;
        Overlay.SetBanner(adUnit, position, true);
        Module.Later(() => BannerShown?.Invoke(adUnit));
    }

    public void HideBanner(string adUnit)
    {
        adUnit ??= "";
        Send("HideBanner", Args(("adUnit", adUnit)));
        // Runs whatever the status of the call above, so a banner can be taken down even after
        // consent is withdrawn. The position is ignored when hiding.
        Overlay.SetBanner(adUnit, BannerPosition.Bottom, false);
    }

    public bool IsBannerShown(string adUnit) => adUnit != null && Overlay.HasBanner(adUnit);
}
