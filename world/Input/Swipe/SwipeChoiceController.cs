using System.Globalization;
using Platform;

/// <summary>Steps an item index left and right by the swipes of a recogniser, looping or stopping at the
/// ends, and announces the index to the content.</summary>
public class SwipeChoiceController : Behaviour
{
    public SwipeGestureRecognizer? SwipeGestureRecognizer;
    public bool LoopItems = true;
    public int ItemCount = 5;
    public int CurrentItemIndex;
    public EngineEventInt OnCurrentItemIndexChanged = new();

    private SwipeGestureRecognizer? _subscribed;
    private Action<SwipeDirection>? _onSwipe;

    protected override void OnEnable() => Refresh();

    protected override void Start()
    {
        var recognizer = SwipeGestureRecognizer;
        if (recognizer == null || !recognizer.IsAlive)
        {
            Log.Error("SwipeChoiceController - no SwipeGestureRecognizer set, swipes change nothing", this);
            return;
        }
        _onSwipe ??= OnSwipeCompleted;
        recognizer.OnSwipeCompleted.AddListener(_onSwipe);
        _subscribed = recognizer;
    }

    // The recogniser usually outlives the level that holds this controller.
    protected override void OnDestroy()
    {
        if (_subscribed == null || _onSwipe == null) return;
        _subscribed.OnSwipeCompleted.RemoveListener(_onSwipe);
        _subscribed = null;
    }

    /// <summary>Raises <see cref="OnCurrentItemIndexChanged"/> with the current index.</summary>
    public void Refresh() => OnCurrentItemIndexChanged.Invoke(CurrentItemIndex);

    private void OnSwipeCompleted(SwipeDirection direction)
    {
        if (direction is not (SwipeDirection.Right or SwipeDirection.Left)) return;
        int count = ItemCount;
        if (count < 1)
        {
            Log.Warning("SwipeChoiceController - ItemCount is " + count.ToString(CultureInfo.InvariantCulture) + ", below 1: the swipe changes nothing", this);
            return;
        }
        int index = CurrentItemIndex;
        int next = direction == SwipeDirection.Right
            ? LoopItems ? (index + 1) % count : Math.Min(index + 1, count - 1)
            : LoopItems ? (index + count - 1) % count : Math.Max(index - 1, 0);
        CurrentItemIndex = next;
        if (next != index) OnCurrentItemIndexChanged.Invoke(next);
    }
}
