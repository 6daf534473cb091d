using Platform;

/// <summary>Shows and hides interface objects by game state: the menu's objects in the menu, the head-up
/// display through play and pause, the result panels at the end, each group as its record lists.</summary>
public class GameplayView : Behaviour
{
    public List<UIObjectPerStateData> UIObjectsPerStateList = new();

    private GameplayManager? _manager;

    protected override void Start()
    {
        _manager = GameplayManager.Instance;
        if (_manager == null) Log.Error("GameplayView - no GameplayManager in the scene; the objects follow no game state", this);
        else _manager.OnGameStateChanged.AddListener(SetUIObjectsPerState);
        SetUIObjectsPerState(null, GameLogic.Instance?.CurrentState);
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _manager.IsAlive) _manager.OnGameStateChanged.RemoveListener(SetUIObjectsPerState);
        _manager = null;
    }

    /// <summary>Applies every record, in list order, to the change from <paramref name="oldState"/> to
    /// <paramref name="newState"/>.</summary>
    public void SetUIObjectsPerState(State? oldState, State? newState)
    {
        var list = UIObjectsPerStateList;
        for (int i = 0; i < list.Count; i++) list[i]?.SetActive(oldState, newState);
    }
}
