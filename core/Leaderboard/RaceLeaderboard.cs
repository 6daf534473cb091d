using Platform;

/// <summary>A racer as the leaderboard sees it.</summary>
public interface IEntityID
{
    bool IsPlayer();

    string GetName();
}

/// <summary>Supplies the ranking of a race, first place first.</summary>
public abstract class AbstractRaceLeaderboardDataProvider : Behaviour
{
    public abstract List<IEntityID> GetEntityIDList();
}

/// <summary>One row of the race board: the racer's name and a canvas that marks the player's row.</summary>
public class RaceLeaderboardElementUI : Behaviour
{
    public Text? NameText;
    public Canvas? PlayerSelectionCanvas;
}

/// <summary>Fills the board's rows with the ranking when play stops.</summary>
public class RaceLeaderboardManagerUI : Behaviour
{
    public AbstractRaceLeaderboardDataProvider? DataProvider;
    public List<RaceLeaderboardElementUI> RaceLeaderboardElementUIList = new();

    private Action? _handler;

    protected override void Start()
    {
        var manager = GameplayManager.Instance;
        if (manager == null)
        {
            Log.Error("RaceLeaderboardManagerUI - no GameplayManager in the scene", this);
            return;
        }
        _handler ??= Fill;
        manager.OnGameStop.AddListener(_handler);
    }

    /// <summary>Shows the first racers, one per row; a ranking shorter than the board changes nothing.</summary>
    public void Fill()
    {
        if (!IsAlive) return;
        if (DataProvider == null || !DataProvider.IsAlive)
        {
            Log.Error("RaceLeaderboardManagerUI - no DataProvider set on " + Name, this);
            return;
        }
        var entities = DataProvider.GetEntityIDList();
        var rows = RaceLeaderboardElementUIList;
        if (entities == null || entities.Count < rows.Count) return;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var entity = entities[i];
            if (row == null || !row.IsAlive || entity == null) continue;
            if (row.NameText != null) row.NameText.Text = entity.GetName();
            var canvas = row.PlayerSelectionCanvas;
            bool isPlayer = entity.IsPlayer();
            if (canvas != null && canvas.Enabled != isPlayer) canvas.Enabled = isPlayer;
        }
    }
}
