using Platform;

/// <summary>Initialises the analytics service, before the first frame when <see cref="InitializeOnStart"/> is
/// set or when <see cref="Initialize"/> is called.</summary>
public class TarvelOrvexGameAnalyticsSdkController : Behaviour
{
    public bool InitializeOnStart;

    protected override void Start()
    {
        if (InitializeOnStart) Initialize();
    }

    public void Initialize()
    {
        try { Services.Analytics.Initialise(); }
        catch (Exception e) { ServiceFailure.Report(e, "initialising the analytics service", this); }
    }
}
