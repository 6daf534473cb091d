using Platform;

/// <summary>Raises its event when its object is destroyed; by default only while the game is in gameplay,
/// so a level torn down after its end stays silent. Silent while the application quits.</summary>
public class DestroyTrigger : Behaviour
{
    [ContentField] internal bool _allowOnlyInGameplay = true;
    public EngineEvent OnDestroyEvent = new();
    private bool _isQuitting;

    protected override void OnApplicationQuit() => _isQuitting = true;

    protected override void OnDestroy()
    {
        if (_isQuitting || Platform.Application.IsQuitting) return;
        if (_allowOnlyInGameplay)
        {
            var manager = GameplayManager.Instance;
            if (manager == null || !manager.IsInGameplay) return;
        }
        OnDestroyEvent.Invoke();
    }
}
