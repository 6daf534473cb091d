using Platform;

/// <summary>Something that offers a current index among a number of options (paged selections).</summary>
public interface IIndexProvider
{
    /// <summary>Whether the provider knows its options yet.</summary>
    bool DidSetup();

    /// <summary>Raised when the provider has set itself up.</summary>
    EngineEvent GetSetupEvent();

    int GetOptionCount();

    /// <summary>The current option; -1 means none.</summary>
    int GetCurrentIndex();

    /// <summary>Raised with the new index on every change.</summary>
    EngineEventInt GetIndexChangedEvent();

    /// <summary>Asks the provider to take this index.</summary>
    void SetCurrentIndex(int index);
}
