using Platform;

/// <summary>Raised with the kind of every stage reported complete, whether or not an open stage took it.</summary>
[Serializable]
public class StageCompletteEvent : EngineEvent<Stages>
{
}
