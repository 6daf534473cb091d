/*
 * Execute raises the shared interface block and plays the controller; the controller's completion
 * callback lowers the block, then invokes OnComplete.
 */
using Platform;

/// <summary>Plays a tween controller forward while all interface input is blocked, and lifts the block
/// when the tween completes.</summary>
public class TrvTweenBlockController : Behaviour
{
    public TrvTweenControllerBase? TrvTweenController;
    public EngineEvent OnComplete = new();

    private readonly Action _onTweenComplete;

    public TrvTweenBlockController()
    {
        _onTweenComplete = HandleTweenComplete;
    }

    protected override void Reset()
    {
        TrvTweenController = GetComponent<TrvTweenControllerBase>();
    }

    public void Execute()
    {
        if (!Alive(TrvTweenController))
        {
            Log.Error("TrvTweenBlockController - no tween controller on \"" + Name + "\"", this);
            return;
        }
        // Block and callback are set before PlayForward because it completes at once when no tween
        // is active. The controller drops its callback when calling it, so each run sets it again.
        UIBlockManager.Instance.IsActive = true;
        TrvTweenController!.SetOnComplete(_onTweenComplete);
        TrvTweenController.PlayForward();
    }

    private void HandleTweenComplete()
    {
        UIBlockManager.Instance.IsActive = false;
        OnComplete.Invoke();
    }
}
