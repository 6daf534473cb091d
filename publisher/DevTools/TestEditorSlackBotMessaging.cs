using Platform;

/// <summary>Placeholder of a developer tool that would post messages to a team chat; it does nothing.</summary>
public class TestEditorSlackBotMessaging : Behaviour
{
}
