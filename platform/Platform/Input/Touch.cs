using System.Numerics;

namespace Platform;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen in this frame. Positions are screen pixels, bottom-left origin.</summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;
    /// <summary>Movement since the previous frame (zero in the frame the touch began).</summary>
    public Vector2 DeltaPosition;
    /// <summary>1 for a single tap; counts up for quick repeated taps at the same place.</summary>
    public int TapCount;
}
