using Platform;

/// <summary>One note of the rhythm notes minigame, on its lane's root; its ID is the index of its lane's button.</summary>
public class ZembrookMinigameCustomChordfallNoteController : Behaviour
{
    [ContentField] internal int _noteID;
    public EngineEvent OnComplete = new();
    /// <summary>Raised with the note just before its object is destroyed.</summary>
    public readonly SafeEvent<ZembrookMinigameCustomChordfallNoteController> OnDestroyEvent = new();

    private bool _isGone;

    public int NoteID => _noteID;

    /// <summary>The note was caught: raises <see cref="OnComplete"/>, then goes.</summary>
    public void Complete()
    {
        if (_isGone) return;
        OnComplete.Invoke();
        CustomDestroy();
    }

    public void CustomDestroy()
    {
        if (_isGone) return;
        _isGone = true;
        OnDestroyEvent.Invoke(this);
        Destroy(SceneObject);
    }
}
