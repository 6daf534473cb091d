using Platform;

/// <summary>How the input components read the pointer: the engine reports the primary mouse button as touch 0,
/// so the touch records of real fingers are the touches after it.</summary>
internal static class PointerInput
{
    /// <summary>The first touch of a real finger, if a finger touches the screen.</summary>
    public static bool TryGetFirstFingerTouch(out Touch touch)
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.FingerId != 0) return true;
        }
        touch = default;
        return false;
    }
}
