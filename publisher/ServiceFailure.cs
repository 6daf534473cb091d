using Platform;

/// <summary>How the publisher bridges report a call into an outside service that threw: logged with what was
/// being sent and the bridge, and swallowed, because the bridges run inside game-flow events whose later
/// listeners must still run.</summary>
internal static class ServiceFailure
{
    public static void Report(Exception e, string what, EngineObject context) =>
        Log.Exception(e, context.GetType().Name + " - " + what + " failed; the game goes on", context);
}
