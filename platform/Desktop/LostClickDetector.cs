namespace Platform.Desktop;

/// <summary>
/// Finds the clicks of one mouse button that the window library missed, by matching the presses the X
/// server reported against the presses the window library saw. The two arrive up to a poll apart (the
/// server's count is read a little later in the frame than the window's state), so a server press counts
/// as lost only when no window press matched it in the poll it arrived in or the next one; a window press
/// that comes before its server press is kept a poll to match it.
/// </summary>
public sealed class LostClickDetector
{
    private int _waiting;   // server presses from the previous poll, not matched yet
    private int _credit;    // window presses from the previous poll that no server press matched

    /// <summary>Takes one poll's counts; returns how many clicks were lost (reported once each).</summary>
    /// <param name="serverPresses">Presses the server reported since the last poll (only those over the window).</param>
    /// <param name="windowPressed">Whether the window library reported a press since the last poll.</param>
    public int Update(int serverPresses, bool windowPressed)
    {
        int fresh = Math.Max(0, serverPresses);
        int used = Math.Min(_credit, fresh);
        fresh -= used;
        _credit = 0;
        if (windowPressed)
        {
            if (_waiting > 0) _waiting--;
            else if (fresh > 0) fresh--;
            else _credit = 1;
        }
        int lost = _waiting;
        _waiting = fresh;
        return lost;
    }
}
