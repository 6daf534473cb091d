/*
 * Tests the race leaderboard, which copies racer names and the player mark into its rows when a
 * race ends, and the lookup and level events of unlock content. Board builds a game flow scene
 * with a canvas of rows fed by TestRaceProvider. Tests then set the racers, start play and end it
 * through the manager. Racers and Rows convert between objects and a short text form in which *
 * marks the player.
 */
using Platform;
using Testing;

namespace Core.Tests;

public class TestRacer : IEntityID
{
    public string Name = "";
    public bool Player;

    public bool IsPlayer() => Player;

    public string GetName() => Name;
}

public class TestRaceProvider : AbstractRaceLeaderboardDataProvider
{
    public List<IEntityID> Racers = new();

    /// <summary>
    /// Returns whatever Racers holds at the time of the call, so a test can swap the order between
    /// races.
    /// </summary>
    public override List<IEntityID> GetEntityIDList() => Racers;
}

public class LeaderboardTests
{
    private static (GameFlowScene g, RaceLeaderboardManagerUI board, TestRaceProvider provider) Board(HeadlessFixture f, int rows)
    {
        RaceLeaderboardManagerUI board = null!;
        TestRaceProvider provider = null!;
        var g = GameFlowScene.Build(f, new FlowOptions
        {
            Extra = _ =>
            {
                provider = new SceneObject("Provider").AddComponent<TestRaceProvider>();
                var canvas = new SceneObject("Board", rectTransform: true);
                canvas.AddComponent<Canvas>();
                board = canvas.AddComponent<RaceLeaderboardManagerUI>();
                board.DataProvider = provider;
                for (int i = 0; i < rows; i++)
                {
                    var row = new SceneObject("Row" + i, rectTransform: true).AddComponent<RaceLeaderboardElementUI>();
                    row.Transform.SetParent(canvas.Transform, false);
                    row.NameText = new SceneObject("Name", rectTransform: true).AddComponent<Text>();
                    // A placeholder that shows whether the board has written the row.
                    row.NameText.Text = "-";
                    row.NameText.Transform.SetParent(row.Transform, false);
                    var mark = new SceneObject("Mark", rectTransform: true);
                    mark.Transform.SetParent(row.Transform, false);
                    // The mark canvas starts enabled, so an unwritten row reads -* in Rows.
                    row.PlayerSelectionCanvas = mark.AddComponent<Canvas>();
                    board.RaceLeaderboardElementUIList.Add(row);
                }
            },
        });
        f.Step();
        return (g, board, provider);
    }

    private static string Rows(RaceLeaderboardManagerUI board) =>
        string.Join(" ", board.RaceLeaderboardElementUIList.Select(r => r.NameText!.Text + (r.PlayerSelectionCanvas!.Enabled ? "*" : "")));

    /// <summary>
    /// "Ann Bob*" becomes two racers with Bob as the player. Names cannot contain spaces, and the
    /// trailing * is stripped.
    /// </summary>
    private static List<IEntityID> Racers(string spec) =>
        spec.Split(' ').Select(n => (IEntityID)new TestRacer { Name = n.TrimEnd('*'), Player = n.EndsWith('*') }).ToList();

    /// <summary>
    /// Rows take racers from the front and the rest are dropped, so a player in fifth place leaves
    /// a three-row board with no mark.
    /// </summary>
    [Theory]
    [InlineData(3, "Ann Bob* Cid Dan Eve", "Ann Bob* Cid")]
    [InlineData(3, "Ann Bob Cid Dan Eve*", "Ann Bob Cid")]
    [InlineData(4, "Ann Bob* Cid", "-* -* -* -*")]   // fewer racers than rows: unchanged
    [InlineData(2, "Ann* Bob", "Ann* Bob")]
    public void The_board_is_filled_when_play_stops(int rows, string racers, string expected)
    {
        using var f = new HeadlessFixture();
        var (g, board, provider) = Board(f, rows);
        provider.Racers = Racers(racers);
        g.Play();
        // Starting play must not fill the board, only the end of the race.
        Assert.DoesNotContain("Ann", Rows(board));
        g.Manager.GameWon();
        Assert.Equal(expected, Rows(board));
    }

    [Fact]
    public void The_player_mark_follows_the_player_through_later_races()
    {
        using var f = new HeadlessFixture();
        var (g, board, provider) = Board(f, 2);
        provider.Racers = Racers("Ann* Bob");
        g.Play();
        g.Manager.GameOver();
        // The player moves from the first row to the second, so the refill must clear the old mark
        // as well as set the new one.
        provider.Racers = Racers("Bob Ann*");
        g.Logic.ChangeState<GameStatePostOver>();
        f.Step(2);
        g.Manager.GameWon();
        Assert.Equal("Bob Ann*", Rows(board));
    }

    [Fact]
    public void Unlock_content_is_found_by_id_and_the_controller_republishes_the_level()
    {
        var data = DataAsset.Create<LevelUnlockContentDataManager>();
        var hat = DataAsset.Create<LevelUnlockContentDataSOTemplate>();
        hat.ID = "hat";
        hat.LevelRequirement = 2;
        var again = DataAsset.Create<LevelUnlockContentDataSO>();
        again.ID = "hat";
        data.DataList.Add(hat);
        data.DataList.Add(again);
        // Two entries share the id and the first in the list wins. Matching is case-sensitive, and
        // an unknown id gives null.
        Assert.Same(hat, data.GetDataByID("hat"));
        Assert.Null(data.GetDataByID("Hat"));
        Assert.Null(data.GetDataByID("boots"));

        using var f = new HeadlessFixture();
        var thresholds = DataAsset.Create<ExperienceLevelDataManagerSOList>();
        thresholds.ExperienceLevelThresholdsList.Add(10);
        var levels = new List<int>();
        ExperienceLevelController xp = null!;
        f.BuildScene(_ =>
        {
            xp = new SceneObject("Experience").AddComponent<ExperienceLevelController>();
            xp.DataManager = thresholds;
            var c = new SceneObject("Unlocks").AddComponent<LevelUnlockContentController>();
            c.ExperienceLevelController = xp;
            c.Data = data;
            // Subscribed during the build so that the level 0 published at the start is caught
            // too.
            c.OnExperienceLevelChanged.AddListener(levels.Add);
        });
        f.Step();
        // The list holds the single threshold 10, yet 25 points carry the level on to 2. Each
        // level passed is published, not just the last.
        xp.AddExperience(25);
        Assert.Equal(new[] { 0, 1, 2 }, levels);
    }
}
