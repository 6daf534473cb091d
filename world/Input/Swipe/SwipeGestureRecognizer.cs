using System.Numerics;
using Platform;

/// <summary>Watches the first finger on the screen and recognises at most one swipe per touch: once the finger
/// has been down long enough and has travelled far enough, its travel is classified into a direction; a touch
/// that ends without a swipe can be a tap. Runs every frame on its own, timed in real time, so swipes work the
/// same while the game is paused by time scale.</summary>
public class SwipeGestureRecognizer : Behaviour
{
    /// <summary>Which directions a swipe can result in.</summary>
    public enum SwipeTrackingType
    {
        FourDirections = 0,
        LeftRight = 1,
        UpDown = 2,
    }

    private static SwipeGestureRecognizer? s_instance;

    static SwipeGestureRecognizer()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public float MinTouchDurationTime = 0.05f;
    /// <summary>Minimum travel as a fraction of the screen height.</summary>
    public float MinTouchMagnitudeScreenPercent = 0.1f;
    public SwipeTrackingType TrackingType = SwipeTrackingType.FourDirections;
    public bool UseTap = true;
    public bool UseMaxTouchDurationForTap = true;
    public float MaxTouchDurationForTap = 0.25f;
    public bool CanUpdate = true;
    /// <summary>A touch is being watched and has not yet produced a swipe, tap, end or cancel.</summary>
    public bool IsTrackingMoves;
    internal Vector2 startPos;
    internal float _touchStartTime;

    public readonly SafeEvent<Vector2> OnSwipeStarted = new();
    public readonly SafeEvent<Vector2> OnSwipeMoved = new();
    public readonly SafeEvent<SwipeDirection> OnSwipeCompleted = new();
    public readonly SafeEvent<Vector2> OnSwipeCompletedVector = new();
    public readonly SafeEvent OnTapCompleted = new();
    public readonly SafeEvent OnSwipeEnded = new();
    public readonly SafeEvent OnSwipeCancelled = new();

    /// <summary>The scene's recogniser, looked up while none is cached; never created.</summary>
    public static SwipeGestureRecognizer? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<SwipeGestureRecognizer>();
            return s_instance;
        }
    }

    /// <summary>Stops watching the current touch and raises <see cref="OnSwipeCancelled"/> (also when nothing was watched).</summary>
    public void CancelSwipe()
    {
        IsTrackingMoves = false;
        OnSwipeCancelled.Invoke();
    }

    protected override void Update()
    {
        if (!CanUpdate || Input.TouchCount < 1) return;
        var touch = Input.GetTouch(0);
        float now = (float)Time.RealtimeSinceStartup;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                IsTrackingMoves = true;
                startPos = touch.Position;
                _touchStartTime = now;
                OnSwipeStarted.Invoke(startPos);
                break;
            case TouchPhase.Moved:
                if (IsTrackingMoves) Moved(touch.Position, now);
                break;
            case TouchPhase.Ended:
                if (!IsTrackingMoves) break;
                if (UseTap && (!UseMaxTouchDurationForTap || now - _touchStartTime <= MaxTouchDurationForTap)) OnTapCompleted.Invoke();
                OnSwipeEnded.Invoke();
                IsTrackingMoves = false;
                break;
            case TouchPhase.Canceled:
                if (!IsTrackingMoves) break;
                IsTrackingMoves = false;
                OnSwipeCancelled.Invoke();
                break;
        }
    }

    private void Moved(Vector2 position, float now)
    {
        OnSwipeMoved.Invoke(position);
        if (now - _touchStartTime < MinTouchDurationTime) return;
        var travel = position - startPos;
        float height = Screen.Height;
        if (height <= 0f || travel.Length() / height < MinTouchMagnitudeScreenPercent) return;
        var direction = Classify(travel, TrackingType);
        OnSwipeCompleted.Invoke(direction);
        OnSwipeCompletedVector.Invoke(travel);
        IsTrackingMoves = false;
    }

    /// <summary>The direction of a travel: in four directions 45 degrees is Right, 135 Up, 180 Left, -45 and
    /// -135 Down; left-right makes straight up or down Left; up-down makes straight left or right Up.</summary>
    internal static SwipeDirection Classify(Vector2 travel, SwipeTrackingType trackingType)
    {
        // In double, so the boundary angles come out exact.
        double angle = Math.Atan2(travel.Y, travel.X) * (180.0 / Math.PI);
        double wrapped = (angle + 360.0) % 360.0;
        switch (trackingType)
        {
            case SwipeTrackingType.FourDirections:
                if (angle > -45.0 && angle <= 45.0) return SwipeDirection.Right;
                if (angle > 45.0 && angle <= 135.0) return SwipeDirection.Up;
                if (wrapped > 135.0 && wrapped < 225.0) return SwipeDirection.Left;
                return SwipeDirection.Down;
            case SwipeTrackingType.LeftRight:
                return wrapped >= 90.0 && wrapped <= 270.0 ? SwipeDirection.Left : SwipeDirection.Right;
            default:
                return wrapped >= 0.0 && wrapped <= 180.0 ? SwipeDirection.Up : SwipeDirection.Down;
        }
    }
}
