using Platform;

/// <summary>
/// Initialises the social network (or, when it already is, sends the app activation) and answers its request
/// to hide or show the game: with <see cref="CanChangeTimeScale"/> game time stops while the game is hidden and
/// runs at normal speed again when it is shown; the matching editor event is raised either way.
/// </summary>
public class TarvelOrvexFacebookSDKController : Behaviour
{
    public const string FailedToInitializeMessage = "Failed to Initialize the Facebook SDK";

    public bool InitializeOnStart;
    public bool CanChangeTimeScale;
    public EngineEvent OnHideEngineEvent = new();
    public EngineEvent OnShowEngineEvent = new();

    protected override void Start()
    {
        if (InitializeOnStart) Initialize();
    }

    public void Initialize()
    {
        try
        {
            var social = Services.SocialNetwork;
            if (social.IsInitialised) social.ActivateApp();
            else social.Initialise(InitCallback, OnHideEngine);
        }
        catch (Exception e) { ServiceFailure.Report(e, "initialising the social network", this); }
    }

    /// <summary>The social network's completion callback.</summary>
    public void InitCallback()
    {
        if (!IsAlive) return;
        try
        {
            var social = Services.SocialNetwork;
            if (social.IsInitialised) social.ActivateApp();
            else Log.Error(FailedToInitializeMessage, this);
        }
        catch (Exception e) { ServiceFailure.Report(e, "activating the app on the social network", this); }
    }

    /// <summary>The social network's hide/show callback.</summary>
    public void OnHideEngine(bool isGameShown)
    {
        // The service keeps the callback for the whole run; a controller gone with its scene has nothing to do.
        if (!IsAlive) return;
        if (isGameShown)
        {
            if (CanChangeTimeScale) Time.TimeScale = 1f;
            OnShowEngineEvent.Invoke();
        }
        else
        {
            if (CanChangeTimeScale) Time.TimeScale = 0f;
            OnHideEngineEvent.Invoke();
        }
    }
}
