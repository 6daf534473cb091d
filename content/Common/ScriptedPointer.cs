using System.Numerics;
using Platform;

namespace Content;

/// <summary>A pointer that a scene playing by itself moves and presses: put in front of the runtime's input, it
/// adds its position and its one-frame presses and releases after whatever the host reports, so it wins each
/// frame.</summary>
public sealed class ScriptedPointer : IInputSource
{
    public IInputSource? Inner;
    public Vector2 Position;
    public bool HasPosition, Down, Up;

    /// <summary>Puts the pointer in front of the current runtime's input.</summary>
    public void Attach()
    {
        var input = Runtime.Require().Input;
        Inner = input.Source;
        input.Source = this;
    }

    public void Poll(InputFeed feed)
    {
        Inner?.Poll(feed);
        if (HasPosition) feed.MousePosition(Position);
        if (Down) feed.MouseButtonDown(0);
        if (Up) feed.MouseButtonUp(0);
        Down = Up = false;
    }
}
