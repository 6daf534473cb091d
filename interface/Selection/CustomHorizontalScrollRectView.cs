/*
 * Snaps a horizontal scroll to evenly spaced pages and keeps a focused index in step with an index
 * provider. Setup finds the provider and the pages and places the scroll; Update does nothing
 * before that. A snap then starts in OnSelectedIndexChangedListener, when the provider changes, or
 * in Update, when a drag passes a threshold or is released short of it. Both go through StartSnap
 * to TweenCRT, which moves the scroll, raises the index event and reports the page to the
 * provider. A drag can begin only while _currentState is Idle, and it is ignored during a snap.
 */
using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// A horizontal pager: a scroll view that snaps to one page at a time, moved by dragging the scroll or by
/// swiping across the screen, and that follows (and at the end of each snap informs) an
/// <see cref="IIndexProvider"/>, which may be the view itself.
/// </summary>
public class CustomHorizontalScrollRectView : Behaviour, IIndexProvider
{
    public enum StateType { Idle = 0, BeingDragged = 1, Tweening = 2 }

    internal const string SetupRoutine = "CRT";
    internal const string TweenRoutine = "TweenCRT";

    [ContentField] internal ScrollRect? _scrollRect;
    [ContentField] internal bool _setupOnEnable;
    [ContentField] internal SceneObject? _indexProviderChildObject;
    [ContentField] internal int _initialScrollRectIndex;
    [ContentField] internal float _dragPercentageThresholdToChangeFocus = 0.6f;
    [ContentField] internal float _tweenToItemTime = 0.5f;
    [ContentField] internal AnimationCurve _tweenToNextItemAnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal bool _useScrollPositionForSwipe = true;
    [ContentField] internal bool _useEntireScreenForSwipe = true;
    [ContentField] internal float _screenDragThresholdToChangeFocus = 0.2f;
    [ContentField] internal List<CustomHorizontalScrollRectViewItem> _itemViewList = new();
    internal int _currentFocusedIndex = -1;
    internal bool _didSetup;
    private IIndexProvider? _indexProvider;
    /// <summary>
    /// In normalized scroll units, where neighbouring pages lie 1 / (count - 1) apart. Setup scales
    /// the percentage to that distance: 0.6 with 4 pages gives 0.6 / 3 = 0.2.
    /// </summary>
    internal float _dragThresholdToChangeFocus;
    internal bool _canDetectDrag = true;
    internal float _pressedDragPosition;
    internal int _tweenTargetItemIndex;
    internal Vector2 _pressedScreenPosition;
    internal StateType _currentState = StateType.Idle;
    public EngineEventInt OnCurrentFocusedIndexChanged = new();
    public EngineEvent OnSetup = new();
    [ContentField] internal float _debugHorizontalRectScrollNormalizedPosition;
    internal float _debugHorizontalRectScrollNormalizedPositionCurrent;

    // Fewer than two pages leave no distance between pages: the view stays on page 0.
    private bool _tooFewPages;
    // A snap started by a drag that is still held when the snap ends keeps the scroll locked until the
    // release; unlocked at once, the scroll view would carry on the old drag from where it began.
    private bool _snapFromHeldDrag;
    /// <summary>
    /// Set by TweenCRT when such a snap ends with the button still down; Update clears it at the
    /// release and turns the scroll on.
    /// </summary>
    private bool _unlockOnRelease;

    public StateType CurrentState => _currentState;

    public bool DidSetup() => _didSetup;
    public EngineEvent GetSetupEvent() => OnSetup;
    public int GetOptionCount() => _itemViewList.Count;
    public int GetCurrentIndex() => _currentFocusedIndex;
    public EngineEventInt GetIndexChangedEvent() => OnCurrentFocusedIndexChanged;

    /// <summary>The view follows its provider; asking it for an index does nothing.</summary>
    public void SetCurrentIndex(int index) { }

    protected override void OnEnable()
    {
        if (_setupOnEnable) Setup();
    }

    protected override void OnDisable()
    {
        // The pending unlock is dropped along with drag detection, because Update would otherwise
        // turn the scroll back on once it saw the button up.
        _canDetectDrag = false;
        _unlockOnRelease = false;
        if (EngineObject.Alive(_scrollRect)) _scrollRect!.Horizontal = false;
    }

    public void Setup()
    {
        var holder = EngineObject.Alive(_indexProviderChildObject) ? _indexProviderChildObject! : SceneObject;
        _indexProvider = holder.GetComponentInParent<IIndexProvider>();
        GetComponentsInChildren(_itemViewList);
        if (_indexProvider != null)
        {
            var changed = _indexProvider.GetIndexChangedEvent();
            // Removed before it is added, so a repeated Setup leaves a single subscription.
            changed.RemoveListener(OnSelectedIndexChangedListener);
            changed.AddListener(OnSelectedIndexChangedListener);
        }
        else Log.Error("CustomHorizontalScrollRectView - no IIndexProvider on " + holder.Name + " or above it; the view follows no provider", this);

        int count = _itemViewList.Count;
        _tooFewPages = count < 2;
        if (_tooFewPages)
        {
            Log.Error("CustomHorizontalScrollRectView - " + Name + " has " + count + " page(s) but needs at least two; it stays on page 0 and handles no drags", this);
            _dragThresholdToChangeFocus = _dragPercentageThresholdToChangeFocus;
        }
        else _dragThresholdToChangeFocus = _dragPercentageThresholdToChangeFocus / (count - 1);

        // A view that is its own provider starts focused on the page it shows; with no focus its first
        // drag would go to page 0 from wherever it stands.
        if (ReferenceEquals(_indexProvider, this) && _currentFocusedIndex < 0 && count > 0)
        {
            _currentFocusedIndex = _tooFewPages ? 0 : Math.Clamp(_initialScrollRectIndex, 0, count - 1);
            OnCurrentFocusedIndexChanged.Invoke(_currentFocusedIndex);
        }

        // Set before the event is raised, so a listener that asks DidSetup gets true and can
        // already read the option count and index.
        _didSetup = true;
        OnSetup.Invoke();
        PlaceAtInitialIndex();
        StopCoroutine(SetupRoutine);
        StartCoroutine(SetupRoutine, CRT());
    }

    /// <summary>
    /// Repeats the placement one frame after Setup, replacing whatever position the scroll took in
    /// between. An index the first pass already focused starts no second snap.
    /// </summary>
    private IEnumerator CRT()
    {
        yield return null;
        PlaceAtInitialIndex();
    }

    private void PlaceAtInitialIndex()
    {
        var scroll = _scrollRect;
        if (EngineObject.Alive(scroll))
        {
            // Page i of n sits at i / (n - 1), so page 2 of 5 is at 0.5. The float cast prevents
            // integer division, and the first branch keeps a single page from dividing by zero.
            scroll!.HorizontalNormalizedPosition = _tooFewPages ? 0f : _initialScrollRectIndex / (float)(_itemViewList.Count - 1);
            Canvas.ForceUpdateCanvases();
        }
        if (_indexProvider != null) OnSelectedIndexChangedListener(_indexProvider.GetCurrentIndex());
    }

    /// <summary>Follows the provider: snaps to the page it names.</summary>
    public void OnSelectedIndexChangedListener(int index)
    {
        // The equality test also stops echoes: a provider that answers SetCurrentIndex by raising
        // its event names the page already focused. The page test protects the division in
        // TweenCRT.
        if (index == -1 || index == _currentFocusedIndex || _tooFewPages) return;
        // Stored before the event is raised: a view that is its own provider hears that event in
        // this same method and must find the index already equal.
        _currentFocusedIndex = index;
        OnCurrentFocusedIndexChanged.Invoke(index);
        _snapFromHeldDrag = false;
        StartSnap(index);
    }

    /// <summary>Moves the scroll to <see cref="_debugHorizontalRectScrollNormalizedPosition"/>.</summary>
    public void DebugSetHorizontalRectScrollNormalized()
    {
        if (EngineObject.Alive(_scrollRect)) _scrollRect!.HorizontalNormalizedPosition = _debugHorizontalRectScrollNormalizedPosition;
    }

    protected override void Update()
    {
        if (!_didSetup) return;
        var scroll = _scrollRect;
        if (!EngineObject.Alive(scroll)) return;
        float position = scroll!.HorizontalNormalizedPosition;
        _debugHorizontalRectScrollNormalizedPositionCurrent = position;
        // Stands ahead of the drag checks, so the scroll is unlocked even when drag detection is
        // off.
        if (_unlockOnRelease && !Input.GetMouseButton(0))
        {
            _unlockOnRelease = false;
            scroll.Horizontal = true;
        }
        if (!_canDetectDrag || _tooFewPages) return;

        if (Input.GetMouseButtonDown(0))
        {
            // A press during a snap is dropped for good: the state never becomes BeingDragged, so
            // holding on after the snap ends does nothing until a new press.
            if (_currentState != StateType.Idle) return;
            _pressedDragPosition = position;
            var pointer = Input.MousePosition;
            _pressedScreenPosition = new Vector2(pointer.X, pointer.Y);
            _currentState = StateType.BeingDragged;
        }
        else if (Input.GetMouseButton(0))
        {
            if (_currentState != StateType.BeingDragged) return;
            if (_useScrollPositionForSwipe)
            {
                float d = position - _pressedDragPosition;
                // A growing scroll position leads to later pages, so the sign is added: from page
                // 1, d = 0.25 against a threshold of 0.2 targets page 2.
                if (MathF.Abs(d) >= _dragThresholdToChangeFocus) TrySnapFromDrag(_currentFocusedIndex + MathF.Sign(d));
            }
            // The state is tested again because the scroll test above may just have started a
            // snap, which a second one would replace.
            if (_currentState == StateType.BeingDragged && _useEntireScreenForSwipe)
            {
                float dx = Input.MousePosition.X - _pressedScreenPosition.X;
                // The pointer moves against the pages, so the sign is subtracted: on a screen 1000
                // wide with a threshold of 0.2, a swipe of -200 from page 1 targets page 2.
                if (MathF.Abs(dx) >= _screenDragThresholdToChangeFocus * Screen.Width) TrySnapFromDrag(_currentFocusedIndex - MathF.Sign(dx));
            }
        }
        else if (Input.GetMouseButtonUp(0))
        {
            if (_currentState != StateType.BeingDragged) return;
            // The drag fell short of the threshold, so the scroll returns to the page it came
            // from. A release after a snap has begun is filtered out above.
            if (MathF.Abs(position - _pressedDragPosition) <= _dragThresholdToChangeFocus)
            {
                _snapFromHeldDrag = false;
                StartSnap(_currentFocusedIndex);
            }
        }
    }

    private void TrySnapFromDrag(int target)
    {
        // Past either end no snap starts and the state stays BeingDragged, so the same press can
        // still turn back to a valid page or be released.
        if (target < 0 || target >= GetOptionCount())
        {
            Log.Error("Invalid index", this);
            return;
        }
        _snapFromHeldDrag = true;
        StartSnap(target);
    }

    private void StartSnap(int target)
    {
        _currentState = StateType.Tweening;
        // Written before the routine starts, because TweenCRT takes its destination from this
        // field and reads it again when it finishes.
        _tweenTargetItemIndex = target;
        // One snap at a time: a new target takes over from the running one.
        StopCoroutine(TweenRoutine);
        StartCoroutine(TweenRoutine, TweenCRT());
    }

    private IEnumerator TweenCRT()
    {
        var scroll = _scrollRect;
        if (!EngineObject.Alive(scroll))
        {
            Log.Error("CustomHorizontalScrollRectView - " + Name + " has no scroll view to snap", this);
            _currentState = StateType.Idle;
            yield break;
        }
        scroll!.Horizontal = false;
        // An unlock left over from an earlier snap would let Update free the scroll in the middle
        // of this one.
        _unlockOnRelease = false;
        float s = scroll.HorizontalNormalizedPosition;
        float e = _tweenTargetItemIndex / (float)(_itemViewList.Count - 1);
        float t = 0f;
        // A duration of zero or less skips the loop, so nothing is divided by it and the scroll
        // jumps straight to the target.
        while (t < _tweenToItemTime)
        {
            t += Time.DeltaTime;
            // The last step usually carries t past the duration; the clamp keeps the position
            // between start and target whatever the curve returns.
            float k = Mathx.Clamp01(_tweenToNextItemAnimationCurve.Evaluate(t / _tweenToItemTime));
            scroll.HorizontalNormalizedPosition = Mathx.Lerp(s, e, k);
            yield return null;
        }
        // Lands exactly on the page even when the curve does not end at 1.
        scroll.HorizontalNormalizedPosition = e;
        _currentFocusedIndex = _tweenTargetItemIndex;
        // A drag changes the focus only here. A snap that follows the provider already raised this
        // event at its start, so its listeners get the same index twice.
        OnCurrentFocusedIndexChanged.Invoke(_currentFocusedIndex);
        if (_snapFromHeldDrag && Input.GetMouseButton(0)) _unlockOnRelease = true;
        else scroll.Horizontal = true;
        _snapFromHeldDrag = false;
        // Idle comes before the report: if the provider answers with a different index, the
        // listener starts a new snap whose Tweening state must not be overwritten.
        _currentState = StateType.Idle;
        _indexProvider?.SetCurrentIndex(_currentFocusedIndex);
    }
}
