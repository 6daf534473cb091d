namespace Platform;

/// <summary>
/// Consent kept in the saved preferences as ints: 0 unknown, 1 granted, 2 refused. The keys are chosen by
/// the game. A stored int outside 0..2 is a logged error and reads as unknown. A value stored with another
/// type (the string "2", the float 2.0) cannot be trusted either way and reads as refused, with a logged
/// warning. Values are read from the prefs on every query, so a game that rewrites a key is seen at once.
/// </summary>
public sealed class PrefsConsentProvider : IConsentProvider
{
    public const string DefaultAdsKey = "Consent.Ads";
    public const string DefaultAnalyticsKey = "Consent.Analytics";

    private readonly Func<IPrefsStore?> _prefs;
    private int _lastBadAds = int.MinValue, _lastBadAnalytics = int.MinValue;
    private bool _mistypedAds, _mistypedAnalytics;

    public PrefsConsentProvider(string adsKey = DefaultAdsKey, string analyticsKey = DefaultAnalyticsKey, Func<IPrefsStore?>? prefs = null)
    {
        AdsKey = adsKey;
        AnalyticsKey = analyticsKey;
        _prefs = prefs ?? (static () => Runtime.Current?.Prefs);
    }

    public string AdsKey { get; }
    public string AnalyticsKey { get; }

    public ConsentState Ads
    {
        get => Read(AdsKey, ref _lastBadAds, ref _mistypedAds);
        set => Write(AdsKey, value);
    }

    public ConsentState Analytics
    {
        get => Read(AnalyticsKey, ref _lastBadAnalytics, ref _mistypedAnalytics);
        set => Write(AnalyticsKey, value);
    }

    private ConsentState Read(string key, ref int lastBad, ref bool mistypedReported)
    {
        var p = _prefs();
        if (p == null || !p.HasKey(key))
        {
            mistypedReported = false;
            return ConsentState.Unknown;
        }
        int v = p.GetInt(key, int.MinValue);
        // The key holds something that is not an int when two different defaults both come back.
        if (v == int.MinValue && p.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            if (!mistypedReported)
            {
                mistypedReported = true;
                Log.Warning("Consent: the saved value under \"" + key + "\" is not stored as an int; treated as refused");
            }
            return ConsentState.Refused;
        }
        mistypedReported = false;
        if (v is >= 0 and <= 2) return (ConsentState)v;
        if (v != lastBad)
        {
            lastBad = v;
            Log.Error("Consent: the saved value under \"" + key + "\" is not 0, 1 or 2; treated as unknown");
        }
        return ConsentState.Unknown;
    }

    private void Write(string key, ConsentState state)
    {
        var p = _prefs();
        if (p == null) return;
        int v = state is ConsentState.Granted or ConsentState.Refused ? (int)state : 0;
        p.SetInt(key, v);
    }
}
