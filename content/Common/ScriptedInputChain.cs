using Platform;

namespace Content;

/// <summary>An input source that feeds what the host reports, then a script, so the script wins each frame:
/// scenes that play themselves for a screenshot put it in front of the runtime's input.</summary>
public sealed class ScriptedInputChain : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly IInputSource _script;

    public ScriptedInputChain(IInputSource? inner, IInputSource script)
    {
        _inner = inner;
        _script = script;
    }

    /// <summary>Puts <paramref name="script"/> in front of the current runtime's input.</summary>
    public static void Attach(IInputSource script)
    {
        var input = Runtime.Require().Input;
        input.Source = new ScriptedInputChain(input.Source, script);
    }

    public void Poll(InputFeed feed)
    {
        _inner?.Poll(feed);
        _script.Poll(feed);
    }
}
