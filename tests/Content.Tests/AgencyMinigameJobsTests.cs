/*
 * Checks the agency's minigame jobs in two ways: the pair of offers the second level opens on, and
 * one whole scripted run for each minigame. For a run, the level that offers the job is saved
 * before the scene loads, and an AgencyMinigameDemoDriver then plays while the test only steps
 * frames and watches. The outcome is read afterwards from the driver's log lines and from the
 * analytics events in Services.Calls.
 */
using Content;
using Content.Agency;
using Platform;
using Testing;

namespace Content.Tests;

public class AgencyMinigameJobsTests
{
    private static List<string> Reports()
    {
        // Keeps the order of the calls, because the test compares the whole sequence of stage
        // events and not just their presence.
        var list = new List<string>();
        foreach (var call in Services.Calls)
            if (call.Service == "publisher-analytics" && call.Call == "Event") list.Add(call.Arg("name")!);
        return list;
    }

    [Fact]
    public void The_second_level_opens_on_a_minigame_job_beside_a_photoshoot_job_with_their_money()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, 1);
        f.Runtime.Scenes.LoadSceneNow("agency");
        f.Step(3);
        SceneObject.Find("PlayButton")!.GetComponent<Button>()!.OnClick.Invoke();
        f.StepSeconds(1.5f);

        var view = EngineObject.FindObjectOfType<ZembrookJobSelectionView>()!;
        Assert.Equal("POP FIZZ 10000$ | PIXEL PHONE 17500$",
            view.CurrentJobView!.NameText!.Text + " " + view.CurrentJobView.GoalText!.Text + " | "
            + view.NextJobView!.NameText!.Text + " " + view.NextJobView.GoalText!.Text);
        Assert.Empty(f.Errors);
    }

    // The scene's scripted run for each job: the offers, the brief, the minigame played by its scripted pointer,
    // the continue button, the scoring's checklist and the next level.
    [Theory]
    [InlineData("tapping", "POP FIZZ")]
    [InlineData("rhythm", "BEAT PHONE")]
    [InlineData("pattern", "GLOW SHADES")]
    [InlineData("penalty", "KICK SNEAKERS")]
    [InlineData("driving", "ZIP BAR")]
    [InlineData("boxing", "POWER JUICE")]
    [InlineData("pie", "SILLY FIZZ")]
    [InlineData("route", "SKY PHONE")]
    [InlineData("signing", "DEAL PHONE")]
    [InlineData("dancer", "GROOVE SHADES")]
    [InlineData("balancing", "STRIDE SNEAKERS")]
    [InlineData("maze", "QUEST COLA")]
    public void Each_minigame_job_plays_from_its_brief_through_the_minigame_to_the_scoring(string game, string product)
    {
        using var f = new HeadlessFixture(GameContent.Create());
        int level = AgencyLevels.LevelIndexOf(game);
        f.Runtime.Prefs.SetInt(LevelManager.PPKey_CurrentLevel, level);
        f.Runtime.Scenes.LoadSceneNow("agency");
        // Called for its effect, not its result: it comes before the driver is added, whose
        // scripted pointer wraps the fixture's input source.
        f.Input();
        new SceneObject("Driver").AddComponent<AgencyMinigameDemoDriver>().Game = game;

        bool won = false;
        // Ends as soon as the driver logs the next level, or after 5400 frames (60 * 90). A run
        // that gets stuck thus fails in the assertions below instead of looping forever.
        for (int i = 0; i < 60 * 90 && !f.Log.Messages(LogLevel.Info).Any(m => m.Contains("reached level", StringComparison.Ordinal)); i++)
        {
            f.Step();
            var minigame = EngineObject.FindObjectOfType<ZembrookMinigameCustomControllerBase>();
            // Remembered while stepping, because the minigame is no longer there to ask once the
            // run has reached the next level.
            if (minigame != null && minigame.CurrentState == ZembrookMinigameCustomControllerBase.StateType.Won) won = true;
        }

        var info = f.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("AgencyMinigameDemo", StringComparison.Ordinal)).ToList();
        Assert.Contains("AgencyMinigameDemo - playing the " + game + " job (" + product + ")", info);
        Assert.True(won, string.Join("\n", info));
        Assert.Contains(info, m => m.StartsWith("AgencyMinigameDemo - scored 4 of 4 requirements, 10000/10000$", StringComparison.Ordinal));
        Assert.Contains(info, m => m.StartsWith("AgencyMinigameDemo - reached level " + LevelManager.LevelNumberText(level + 1), StringComparison.Ordinal));
        // The tag counts levels from 1 and pads to four digits: saved index 1 gives "Level-0002".
        // LevelNumberText above takes an index instead, so level + 1 there names the level after
        // the one played.
        string tag = "Level-" + (level + 1).ToString("0000", System.Globalization.CultureInfo.InvariantCulture);
        // The maze walks the model cast for the job: its job casts first.
        var stages = game == "maze" ? new[] { "ProductIntroduction", "ModelSelection", "Scoring" } : new[] { "ProductIntroduction", "Scoring" };
        // Each stage must start and complete before the next one starts, with nothing in between:
        // four events for most games, six for the maze with its casting.
        Assert.Equal(stages.SelectMany(s => new[] { tag + " " + s + " Started", tag + " " + s + " Completed" }), Reports());
        Assert.Empty(f.Errors);
    }
}
