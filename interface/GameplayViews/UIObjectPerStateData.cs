using Platform;

/// <summary>A group of interface objects and the game states they belong to: the objects are shown when the
/// game enters one of the states from outside the group and hidden when it leaves the group.</summary>
[Serializable]
public class UIObjectPerStateData
{
    /// <summary>The state components of the game state machine.</summary>
    public List<State> StateList = new();
    public List<SceneObject> GoList = new();

    /// <summary>From no state the objects show exactly when the new state is in the group. Otherwise they
    /// change only when the game crosses the group's border, so objects other code set while the game moves
    /// between two states of the group stay as they are.</summary>
    public void SetActive(State? oldState, State? newState)
    {
        bool inNew = Holds(newState);
        if (oldState == null)
        {
            SetGoListActive(inNew);
            return;
        }
        if (Holds(oldState) != inNew) SetGoListActive(inNew);
    }

    public void SetGoListActive(bool value)
    {
        var list = GoList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].SetActive(value);
    }

    private bool Holds(State? state)
    {
        if (state == null) return false;
        var list = StateList;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], state)) return true;
        return false;
    }
}
