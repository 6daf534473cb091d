using System.Collections;
using Platform;

/// <summary>
/// Activates the app on the social network at start and on every return from the background. At start it
/// activates at once when the network is initialised; otherwise it initialises it itself
/// (<see cref="IsSelfInitializing"/>) or waits, checking every frame, for another component to have done so.
/// On a return from the background before initialisation it initialises only when self-initialising.
/// </summary>
public class FacebookBridge : Behaviour
{
    internal const string WaitRoutine = "WaitForFBInitializeCRT";
    public const string InitCompleteFormat = "OnInitCompleteCalled IsLoggedIn='{0}' IsInitialized='{1}'";

    public bool IsSelfInitializing;
    public bool AreLogsEnabled;

    protected override void Start()
    {
        try
        {
            var social = Services.SocialNetwork;
            if (social.IsInitialised) social.ActivateApp();
            else if (IsSelfInitializing) social.Initialise(OnInitComplete, OnHideEngine);
            else StartCoroutine(WaitRoutine, WaitForFBInitializeCRT());
        }
        catch (Exception e) { ServiceFailure.Report(e, "starting the social network", this); }
    }

    private IEnumerator WaitForFBInitializeCRT()
    {
        while (true)
        {
            yield return null;
            if (!Services.SocialNetwork.IsInitialised) continue;
            Activate();
            yield break;
        }
    }

    /// <summary>The social network's completion callback: activates the app (also when it did not initialise).</summary>
    public void OnInitComplete()
    {
        if (!IsAlive) return;
        try
        {
            var social = Services.SocialNetwork;
            string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, InitCompleteFormat,
                social.IsLoggedIn ? "True" : "False", social.IsInitialised ? "True" : "False");
            if (AreLogsEnabled) Log.Info(text, this);
            social.ActivateApp();
        }
        catch (Exception e) { ServiceFailure.Report(e, "activating the app on the social network", this); }
    }

    /// <summary>The social network's hide/show callback; this bridge leaves the game as it is.</summary>
    public void OnHideEngine(bool isGameShown) { }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        try
        {
            var social = Services.SocialNetwork;
            if (social.IsInitialised) social.ActivateApp();
            else if (IsSelfInitializing) social.Initialise(Activate);
        }
        catch (Exception e) { ServiceFailure.Report(e, "activating the app after the return from the background", this); }
    }

    private void Activate()
    {
        if (!IsAlive) return;
        try { Services.SocialNetwork.ActivateApp(); }
        catch (Exception e) { ServiceFailure.Report(e, "activating the app on the social network", this); }
    }
}
