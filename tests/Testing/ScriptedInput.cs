using System.Numerics;
using Platform;

namespace Testing;

/// <summary>Scripted input on a headless fixture. Actions are queued and fed as the following frames start.</summary>
public static class ScriptedInput
{
    /// <summary>The scripted source of the fixture's runtime, attached on first use.</summary>
    public static ScriptedInputSource Input(this HeadlessFixture f)
    {
        if (f.Runtime.Input.Source is ScriptedInputSource s) return s;
        s = new ScriptedInputSource();
        f.Runtime.Input.Source = s;
        return s;
    }

    /// <summary>Primary button down at <paramref name="position"/> next frame, up the frame after.</summary>
    public static ScriptedInputSource Click(this HeadlessFixture f, Vector2 position, int button = 0) =>
        f.Input().Click(position, button);

    /// <summary>Key down next frame, up the frame after.</summary>
    public static ScriptedInputSource Press(this HeadlessFixture f, KeyCode key) => f.Input().Tap(key);

    /// <summary>Hold a key from the next frame until <see cref="Release"/>.</summary>
    public static ScriptedInputSource Hold(this HeadlessFixture f, KeyCode key) => f.Input().Press(key);

    public static ScriptedInputSource Release(this HeadlessFixture f, KeyCode key) => f.Input().Release(key);

    /// <summary>Press at <paramref name="from"/>, <paramref name="frames"/> moves to <paramref name="to"/>, release the frame after.</summary>
    public static ScriptedInputSource Drag(this HeadlessFixture f, Vector2 from, Vector2 to, int frames, int button = 0) =>
        f.Input().Drag(from, to, frames, button);

    public static ScriptedInputSource Type(this HeadlessFixture f, string text) => f.Input().Type(text);

    /// <summary>A fresh empty folder used as the user data folder until the fixture's runtime ends.</summary>
    public static TempUserData UseTempUserData(this HeadlessFixture f)
    {
        _ = f;
        return new TempUserData();
    }
}

/// <summary>Points the user data folder at a new temporary folder; deletes it on dispose.</summary>
public sealed class TempUserData : IDisposable
{
    public string Root { get; }

    private readonly string? _previous;

    public TempUserData()
    {
        Root = Path.Combine(Path.GetTempPath(), "userdata-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        _previous = UserData.CurrentOverride;
        UserData.OverrideRoot(Root);
    }

    public string PathOf(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        if (UserData.CurrentOverride == Root) UserData.OverrideRoot(_previous);
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
