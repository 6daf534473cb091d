using System.Collections;
using Platform;

/// <summary>
/// Plays a tween controller forward when a pointer goes down on its UI element. A stoppable button pressed
/// during its run sets the tween back to its start; a non-stoppable one ignores presses until the tween
/// completes and, with <see cref="UseUIBlock"/>, blocks all interface input meanwhile.
/// </summary>
public class TrvTweenButtonDown : Behaviour, IPointerDownHandler
{
    internal const string RoutineName = "CRT";

    public EngineEvent OnPointerDownEventStarted = new();
    public EngineEvent OnPointerDownEventCompleted = new();
    public TrvTweenControllerBase? TrvTweenController;
    public bool UseUIBlock = true;
    public bool IsStoppableOnClickWhileProcessing = true;
    internal bool _isInProcessing;

    private bool _ready;
    private bool _raisedBlock;
    private readonly Action _markReady;

    public TrvTweenButtonDown()
    {
        _markReady = MarkReady;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsStoppableOnClickWhileProcessing && _isInProcessing)
        {
            StopCoroutine(RoutineName);
            if (Alive(TrvTweenController)) TrvTweenController!.SetToStart();
            LiftBlock();
            _isInProcessing = false;
            return;
        }
        if (_isInProcessing) return;
        if (!Alive(TrvTweenController))
        {
            Log.Error("TrvTweenButtonDown - no tween controller on \"" + Name + "\"", this);
            return;
        }
        _isInProcessing = true;
        if (UseUIBlock && !IsStoppableOnClickWhileProcessing) RaiseBlock();
        OnPointerDownEventStarted.Invoke();
        StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable()
    {
        // Hidden mid-run, the routine stops: without this the button would stay busy and the block stay on.
        if (!_isInProcessing) return;
        StopCoroutine(RoutineName);
        _isInProcessing = false;
        if (!Application.IsQuitting) LiftBlock();
    }

    private IEnumerator CRT()
    {
        _ready = false;
        TrvTweenController!.SetOnComplete(_markReady);
        TrvTweenController.PlayForward();
        while (!_ready) yield return null;
        _isInProcessing = false;
        LiftBlock();
        OnPointerDownEventCompleted.Invoke();
    }

    private void MarkReady() => _ready = true;

    // The button lifts only a block it raised itself, never another owner's.
    private void RaiseBlock()
    {
        var block = UIBlockManager.Instance;
        if (block.IsActive) return;
        block.IsActive = true;
        _raisedBlock = true;
    }

    private void LiftBlock()
    {
        if (!_raisedBlock) return;
        _raisedBlock = false;
        UIBlockManager.Instance.IsActive = false;
    }
}
