namespace Platform;

/// <summary>
/// Writes changed prefs soon after they change, so progress survives a killed game: at the end of a frame
/// at most once per <see cref="IntervalSeconds"/> of real time, and at once when the application is paused
/// or loses focus (and again at the end of that frame, after the game has reacted). The store decides
/// whether anything changed; an unchanged store writes nothing. The desktop host adds it.
/// </summary>
public sealed class PrefsAutoSaveModule : IEndOfFrameModule, IApplicationStateModule
{
    private Runtime _runtime = null!;
    private double _lastSave;
    private bool _saveAtEndOfFrame;

    /// <summary>Real seconds between two saves at the end of a frame.</summary>
    public float IntervalSeconds { get; set; } = 1f;

    public int Order => 1000;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        _lastSave = runtime.Clock.RealtimeSinceStartup;
    }

    public void EndOfFrame()
    {
        double now = _runtime.Clock.RealtimeSinceStartup;
        if (!_saveAtEndOfFrame && now - _lastSave < IntervalSeconds) return;
        _saveAtEndOfFrame = false;
        Save(now);
    }

    public void ApplicationPaused(bool paused)
    {
        if (!paused) return;
        Save(_runtime.Clock.RealtimeSinceStartup);
        _saveAtEndOfFrame = true;
    }

    public void ApplicationFocused(bool focused)
    {
        if (focused) return;
        Save(_runtime.Clock.RealtimeSinceStartup);
        _saveAtEndOfFrame = true;
    }

    private void Save(double now)
    {
        _lastSave = now;
        try { _runtime.Prefs.Save(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
