namespace Platform;

/// <summary>Input state of one runtime, latched once per frame.</summary>
public sealed class InputState
{
    internal void BeginFrame() { }
    internal void EndFrame() { }
}
