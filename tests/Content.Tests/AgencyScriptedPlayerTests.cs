using System.Globalization;
using Content;
using Content.Agency;
using Platform;
using Testing;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Tests;

/// <summary>The whole agency game played by the scripted player, level after level from the menu: once answering
/// every requirement right, once wrong.</summary>
public class AgencyScriptedPlayerTests
{
    private static readonly string[] StageKinds = { "intro", "casting", "posing", "photoshoot", "scoring" };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scripted_player_plays_every_level_from_the_menu_through_each_stage_to_the_next_level(bool right)
    {
        // Thirty frames a second: the whole game twice stays quick.
        using var f = new HeadlessFixture(GameContent.Create()) { FrameDelta = 1f / 30f };
        f.Runtime.Scenes.LoadSceneNow("agency");
        var player = new AgencyScriptedPlayer(f, right);
        int levels = AgencyLevels.All.Length;
        player.Play(levels, 30 * 60 * levels);

        string played = string.Join("\n", player.Runs.Select(r => LevelManager.LevelNumberText(r.LevelIndex) + " " + r.Job + ": "
            + string.Join(" > ", r.Stages)));
        Assert.True(player.Runs.Count == levels && player.Openings.Count == levels + 1,
            "the player finished " + player.Runs.Count + " of " + levels + " levels:\n" + played + "\nnow at " + player.Status + "\n" + string.Join("\n", f.Errors)
            + string.Join("\n", f.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("AgencyMinigameDemo", StringComparison.Ordinal)).TakeLast(10)));
        Assert.Empty(f.Errors);

        var kinds = new HashSet<string>();
        for (int i = 0; i < levels; i++)
        {
            var run = player.Runs[i];
            string where = "level " + LevelManager.LevelNumberText(run.LevelIndex) + " (" + run.Job + ")";
            Assert.Equal(i, run.LevelIndex);
            Assert.Equal(AgencyLevels.Opening(i), Key(run.Job));
            // Each level opens on another job than the one just played.
            Assert.NotEqual(run.Job, player.Openings[i + 1]);
            Assert.Equal("intro", run.Stages[0]);
            Assert.Equal("scoring", run.Stages[^1]);
            Assert.Equal(run.Stages.Count, run.Stages.Distinct().Count()); // no stage ran twice

            // The checklist shows what the player aimed at, requirement by requirement (a wish of the kind every job
            // meets, or of a minigame that cannot be lost, is met in the wrong run too), and the money follows it.
            Assert.True(run.Requirements.Count > 0 && run.Ticked.Count == run.Requirements.Count, where + ": no checklist");
            Assert.False(run.ChecklistOverMoney, where + ": the checklist runs into the money");
            Assert.True(run.Aimed.SequenceEqual(run.Ticked), where + ": aimed " + Marks(run.Aimed) + ", ticked " + Marks(run.Ticked));
            if (right) Assert.All(run.Ticked, Assert.True);
            else if (run.Stages.Contains("casting")) Assert.Contains(false, run.Ticked);
            int met = run.Ticked.Count(t => t);
            int money = met * AgencyJobKit.MoneyPerRequirement;
            string earned = money.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(earned + "/" + run.Goal.ToString(CultureInfo.InvariantCulture) + "$", run.ScoringMoney);
            Assert.Equal("<b>+" + earned + "$</b>", run.ResultMoney);
            foreach (var s in run.Stages) kinds.Add(s);
        }

        // Together the levels play every stage kind and every minigame, and ask for every kind of requirement.
        foreach (var kind in StageKinds) Assert.Contains(kind, kinds);
        foreach (var job in AgencyMinigameJobs.Jobs())
            Assert.True(player.Runs.Exists(r => r.Job == job.Brief.Product), "no level plays the " + job.Key + " job");
        var requirementKinds = new HashSet<RequirementStageType>();
        foreach (var run in player.Runs)
            foreach (var r in run.Requirements) requirementKinds.Add(r.RequirementStageType);
        foreach (var kind in Enum.GetValues<RequirementStageType>()) Assert.Contains(kind, requirementKinds);
    }

    private static string Marks(List<bool> list) => string.Concat(list.Select(b => b ? "y" : "n"));

    // The level table names the minigame jobs by their key.
    private static string Key(string product)
    {
        foreach (var job in AgencyMinigameJobs.Jobs())
            if (job.Brief.Product == product) return job.Key;
        return product;
    }
}
