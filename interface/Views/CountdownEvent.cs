using Platform;

/// <summary>The countdown's editor-bound event, raised with the count left after each entry.</summary>
[Serializable] public class CountdownEvent : EngineEvent<int> { }
