using Platform;

/// <summary>Base of components that re-read their colours whenever the theme changes: from their first frame on
/// (<see cref="SceneColorSetupType.Start"/>) or while enabled (<see cref="SceneColorSetupType.EnableDisable"/>).</summary>
public abstract class SceneColorSetupObjectBase : Behaviour
{
    public SceneColorSetupType SetupType = SceneColorSetupType.Start;

    // The manager subscribed to, so the follower leaves the very event it joined.
    private ColorRuntimeManager? _subscribed;

    public abstract void RefreshColors();

    protected override void Start()
    {
        if (SetupType != SceneColorSetupType.Start) return;
        RefreshColors();
        Subscribe();
    }

    protected override void OnEnable()
    {
        if (SetupType != SceneColorSetupType.EnableDisable) return;
        RefreshColors();
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (SetupType == SceneColorSetupType.EnableDisable) Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        var manager = ColorRuntimeManager.Instance;
        if (manager == null) return;
        manager.OnColorDataChanged.AddListener(RefreshColors);
        _subscribed = manager;
    }

    private void Unsubscribe()
    {
        _subscribed?.OnColorDataChanged.RemoveListener(RefreshColors);
        _subscribed = null;
    }
}
