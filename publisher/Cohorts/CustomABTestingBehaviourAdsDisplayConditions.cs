using System.Globalization;
using Platform;

/// <summary>A cohort's interstitial display conditions. It only reports them: no setting of the advertising flow
/// is changed.</summary>
public class CustomABTestingBehaviourAdsDisplayConditions : CustomABTestingBehaviourBase
{
    public int DelayInSecondsBeforeFirstInterstitialAd = 60;
    public int DelayInSecondsBetweenInterstitialAds = 30;
    public int MaxGamesBetweenInterstitialAds = 5;

    public override void SetupOnStart()
    {
        var inv = CultureInfo.InvariantCulture;
        Log.Warning("SetInterstitialAdsDisplayConditions to (" + DelayInSecondsBeforeFirstInterstitialAd.ToString(inv) + "," +
                    DelayInSecondsBetweenInterstitialAds.ToString(inv) + "," + MaxGamesBetweenInterstitialAds.ToString(inv) + ")", this);
    }
}
