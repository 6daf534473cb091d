using Platform;

namespace Testing;

/// <summary>
/// A headless runtime for one test: memory prefs, a captured log, frames stepped with chosen deltas.
/// Dispose it at the end of the test (use "using var f = new HeadlessFixture();").
/// </summary>
public sealed class HeadlessFixture : IDisposable
{
    public Runtime Runtime { get; }
    public CaptureLogSink Log { get; } = new();
    public ContentRegistry Content => Runtime.Content;

    /// <summary>Default frame delta: 1/60 s.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    private readonly string? _ownUserData;

    public HeadlessFixture(ContentRegistry? content = null, IPrefsStore? prefs = null, int seed = 12345)
    {
        Platform.Log.Reset();
        Platform.Log.ClearSinks();
        Platform.Log.AddSink(Log);
        // Tests never touch the real user-data folder: without an override, each fixture gets its own.
        if (UserData.CurrentOverride == null)
        {
            _ownUserData = Path.Combine(Path.GetTempPath(), "userdata-fixture-" + Guid.NewGuid().ToString("N"));
            UserData.OverrideRoot(_ownUserData);
        }
        Runtime = new Runtime(content, prefs ?? new MemoryPrefsStore(), seed);
    }

    /// <summary>Builds objects as one scene (awakened together when the builder returns) and makes it active.</summary>
    public Scene BuildScene(Action<Scene> build, string name = "Test")
    {
        Content.AddScene(name, build);
        return Runtime.Scenes.LoadSceneNow(name)!;
    }

    public void Step(int frames = 1, float? delta = null)
    {
        float dt = delta ?? FrameDelta;
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float? delta = null)
    {
        float dt = delta ?? FrameDelta;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    public string[] Errors => Log.Messages(LogLevel.Error).ToArray();
    public string[] Warnings => Log.Messages(LogLevel.Warning).ToArray();

    public void Dispose()
    {
        Runtime.Dispose();
        Platform.Log.Reset();
        if (_ownUserData == null) return;
        if (UserData.CurrentOverride == _ownUserData) UserData.OverrideRoot(null);
        try { if (Directory.Exists(_ownUserData)) Directory.Delete(_ownUserData, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
