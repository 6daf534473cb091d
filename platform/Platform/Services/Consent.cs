namespace Platform;

/// <summary>
/// Consent kept in the saved preferences as ints: 0 unknown, 1 granted, 2 refused. The keys are chosen by
/// the game. A stored value outside 0..2 is a logged error and reads as unknown. Values are read from the
/// prefs on every query, so a game that rewrites a key is seen at once.
/// </summary>
public sealed class PrefsConsentProvider : IConsentProvider
{
    public const string DefaultAdsKey = "Consent.Ads";
    public const string DefaultAnalyticsKey = "Consent.Analytics";

    private readonly Func<IPrefsStore?> _prefs;
    private int _lastBadAds = int.MinValue, _lastBadAnalytics = int.MinValue;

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
        get => Read(AdsKey, ref _lastBadAds);
        set => Write(AdsKey, value);
    }

    public ConsentState Analytics
    {
        get => Read(AnalyticsKey, ref _lastBadAnalytics);
        set => Write(AnalyticsKey, value);
    }

    private ConsentState Read(string key, ref int lastBad)
    {
        var p = _prefs();
        if (p == null || !p.HasKey(key)) return ConsentState.Unknown;
        int v = p.GetInt(key, int.MinValue);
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
