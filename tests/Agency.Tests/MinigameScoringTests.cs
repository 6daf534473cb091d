/*
 * Checks that the level-end scoring agrees with how each minigame ended. Play builds one rig,
 * plays it to the named ending and returns the game with the requirement kind that belongs to it.
 * The test then builds a job around the finished game: one requirement, an adapter that reads the
 * game, and the scoring stage with its checklist. It compares the game's state, the adapter's
 * score, the icon in the checklist and the money text. The order matters, since the scoring reads
 * a game that is already over.
 */
using System.Numerics;
using Platform;
using Testing;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

/// <summary>What the level-end scoring reads from each minigame once it has been played to a win or a loss.</summary>
public class MinigameScoringTests
{
    // Plays one of the rigs to an end; returns the minigame and the requirement kind its adapter answers.
    private static (ZembrookMinigameCustomControllerBase Game, RequirementStageType Kind) Play(HeadlessFixture f, string game, string ending)
    {
        // The ending is a plain string that each case compares with the few values it knows; any
        // other text takes the branch that gives up early. An unknown game name ends in the
        // default case.
        switch (game)
        {
            case "tapping":
            {
                // At 60 objects a second the ten frames below leave time for about ten, stacked
                // where the single click lands; at 0.5 a second there is one every two seconds.
                // That is how the same tap can give a score of 1 in one row and 0.1 in another.
                var rig = MinigameRigs.BuildTapping(f, (r, _) => r.Game._objectSpawnCountPerSecond = ending == "goal" ? 60f : 0.5f);
                rig.Game.CustomStart();
                f.Step(10);
                if (ending != "no tap") rig.Tap(f);
                // For the "goal" ending nobody presses continue, so the game has to reach its win
                // by itself. "one tap" taps and then continues, which the test data expects to be
                // a win with a partial score.
                if (ending != "goal") rig.View.OnContinueClick();
                return (rig.Game, RequirementStageType.Tapping);
            }
            case "rhythm notes":
            {
                var rig = MinigameRigs.BuildChordfall(f, 0.5f, 1);
                rig.Game._goalCount = 1;
                rig.Game.Score = 1f; // a value from the content: a restart clears it, only the play decides
                rig.Game.CustomStart();
                // The button is pressed and held, not clicked, so it is down during all three
                // frames in which the note, starting 0.5 behind it, can arrive.
                if (ending == "goal") f.Input().MoveTo(rig.ScreenOfButton(1)).PressButton(0);
                f.Step(3);
                if (ending != "goal") rig.Game.Continue();
                return (rig.Game, RequirementStageType.Chordfall);
            }
            case "memory pattern":
            {
                // Two sequences of one light each, so finishing only the first gives the score of
                // 0.5 in the test data.
                var rig = MinigameRigs.BuildPattern(f, ending == "no sequence" ? Array.Empty<int[]>() : new[] { new[] { 0 }, new[] { 1 } });
                rig.Game.CustomStart();
                if (ending == "no sequence")
                {
                    // Without sequences there is no opening to wait for, so this returns after one
                    // frame and does not call StepUntilOpen, which would fail its assertion if the
                    // buttons stayed closed.
                    f.Step();
                    return (rig.Game, RequirementStageType.Pattern);
                }
                rig.StepUntilOpen(f);
                rig.Click(0);
                if (ending == "goal")
                {
                    rig.StepUntilOpen(f);
                    rig.Click(1);
                }
                else rig.View.OnContinueClick();
                return (rig.Game, RequirementStageType.Pattern);
            }
            case "driving":
            {
                var rig = MinigameRigs.BuildDriving(f);
                // Brings the goal from z = 20 to 2, so the one second played below is enough to
                // reach it.
                rig.Goal.Position = new Vector3(0f, 0f, 2f);
                rig.Game._canLose = true;
                rig.Game._initialRemainingCarHitCount = 1;
                // A car at z = 1.5 is 2 long and covers z = 0.5 to 2.5, so it overlaps the
                // player's box, -1 to 1, from the start. With one hit allowed and losing on, that
                // contact decides the game before the goal.
                if (ending == "crash") rig.CarAt(new Vector3(0f, 0f, 1.5f), 0f);
                rig.Game.Score = 1f;
                rig.Game.CustomStart();
                f.StepSeconds(1f);
                if (ending == "crash") rig.View.OnContinueClick();
                return (rig.Game, RequirementStageType.Driving);
            }
            case "boxing":
            {
                var rig = MinigameRigs.BuildBoxing(f);
                rig.Game._goalCount = 1;
                rig.Game.CustomStart();
                // The tap comes 1.6 seconds into the game, and another second passes before the
                // result is read or continue is clicked. Both endings wait equally long, so only
                // the tap differs.
                f.StepSeconds(1.6f);
                if (ending == "goal") rig.Tap(f);
                f.StepSeconds(1f);
                if (ending != "goal") rig.View.OnContinueClick();
                return (rig.Game, RequirementStageType.Boxing);
            }
            case "pie throwing":
            {
                var rig = MinigameRigs.BuildPieThrowing(f);
                rig.Game.CustomStart();
                f.Step(2);
                if (ending == "goal") rig.Throw(f);
                // Covers the flight of the pie and the one second's delay to the win that the rig
                // sets.
                f.StepSeconds(3f);
                if (ending != "goal") rig.View.OnContinueClick();
                return (rig.Game, RequirementStageType.PieThrowing);
            }
            case "draw route":
            {
                var rig = MinigameRigs.BuildDrawRoute(f);
                rig.Game.CustomStart();
                rig.PressAt(f, new Vector3(3f, 0f, 0f));
                // The first press took one of the two packages, and this one takes the other.
                // Giving up after one is expected to be a loss with score 0, unlike the memory
                // pattern, where one of two counts as a win with 0.5.
                if (ending == "goal") rig.PressAt(f, new Vector3(-2f, 2f, 0f));
                else rig.View.OnContinueClick();
                return (rig.Game, RequirementStageType.DrawRoute);
            }
            // The "penalty kicks" rows end up here, as would a misspelled game name.
            default:
            {
                var rig = MinigameRigs.BuildSoccer(f);
                rig.Game._goalCount = 1;
                rig.Game.Score = 1f;
                rig.Game.CustomStart();
                if (ending == "goal")
                {
                    rig.Tap(f);
                    // Tap runs no frame itself, so these steps separate the two clicks; the kick
                    // then gets 2.5 seconds to finish.
                    f.Step(2);
                    rig.Tap(f);
                    f.StepSeconds(2.5f);
                }
                else rig.View.OnContinueClick();
                return (rig.Game, RequirementStageType.SoccerPlayer);
            }
        }
    }

    /// <summary>
    /// Each row names a game, an ending, the state the game must end in and the score its adapter
    /// must give. The partial wins, 0.1 and 0.5, show that a win does not need a full score.
    /// </summary>
    [Theory]
    [InlineData("tapping", "one tap", StateType.Won, 0.1f)]
    [InlineData("tapping", "goal", StateType.Won, 1f)]
    [InlineData("tapping", "no tap", StateType.Lost, 0f)]
    [InlineData("rhythm notes", "goal", StateType.Won, 1f)]
    [InlineData("rhythm notes", "continue", StateType.Lost, 0f)]
    [InlineData("memory pattern", "goal", StateType.Won, 1f)]
    [InlineData("memory pattern", "one of two", StateType.Won, 0.5f)]
    [InlineData("memory pattern", "no sequence", StateType.Lost, 0f)]
    [InlineData("penalty kicks", "goal", StateType.Won, 1f)]
    [InlineData("penalty kicks", "continue", StateType.Lost, 0f)]
    [InlineData("driving", "goal", StateType.Won, 1f)]
    [InlineData("driving", "crash", StateType.Lost, 0f)]
    [InlineData("boxing", "goal", StateType.Won, 1f)]
    [InlineData("boxing", "continue", StateType.Lost, 0f)]
    [InlineData("pie throwing", "goal", StateType.Won, 1f)]
    [InlineData("pie throwing", "continue", StateType.Lost, 0f)]
    [InlineData("draw route", "goal", StateType.Won, 1f)]
    [InlineData("draw route", "one of two, continue", StateType.Lost, 0f)]
    public void The_scoring_reads_a_won_minigame_as_met_and_a_lost_one_as_not(string game, string ending, StateType result, float score)
    {
        using var f = new HeadlessFixture();
        var (minigame, kind) = Play(f, game, ending);
        Assert.Equal(result, minigame.CurrentState);

        // The job around it: the minigame's adapter and the scoring stage judging one requirement of its kind.
        var job = new SceneObject("Job");
        var requirements = job.AddComponent<ZembrookRequirementController>();
        requirements.RequirementDataList.Add(Kit.Requirement("Win the challenge", kind));
        // The adapter and the requirement carry the same kind, which ties the requirement to this
        // minigame. A new case in Play has to return the kind that fits its game.
        var adapter = Kit.Child(job, "Minigame Stage").AddComponent<ZembrookMinigameGenericController>();
        adapter._minigameController = minigame;
        adapter._requirementStageType = kind;
        var scoringObject = new SceneObject("Scoring", rectTransform: true);
        scoringObject.Transform.SetParent(job.Transform, false);
        var scoring = scoringObject.AddComponent<ZembrookLevelEndScoringMainController>();
        scoring.RequirementController = requirements;
        // Kept in a variable because the test later recognises a met requirement by this very
        // sprite object.
        var tick = Sprite.Create(new Texture2D(2, 2) { Name = "tick" });
        SceneObject row;
        using (f.Runtime.BeginTemplateBuild())
        {
            row = new SceneObject("Row", rectTransform: true);
            var rowView = row.AddComponent<ZembrookRequirementChecklistItemView>();
            rowView.Text = Kit.Label(row, "Text");
            rowView.Image = Kit.Child(row, "Icon").AddComponent<Image>();
            rowView.CorrectSprite = tick;
            rowView.IncorrectSprite = Sprite.Create(new Texture2D(2, 2) { Name = "cross" });
        }
        scoring.RequirementChecklistViewTemplate = row;
        var checklist = new SceneObject("Checklist", rectTransform: true);
        checklist.Transform.SetParent(scoringObject.Transform, false);
        scoring.RequirementChecklistViewRoot = (RectTransform)checklist.Transform;
        scoring.PercentageText = Kit.Label(scoringObject, "Money");
        scoring.PercentageSlider = Kit.Child(scoringObject, "Bar").AddComponent<Slider>();
        // The three delays add up to 0.15 seconds, so the half second stepped below is long enough
        // for the checklist and the money to be shown. Longer delays would need a longer wait.
        scoring.TimeDelayBetweenShowingRequirements = 0.05f;
        scoring.TimeDelayAfterLastRequirement = 0.05f;
        scoring.TimeDelayToTweenScore = 0.05f;
        f.Step();

        // Compared to five decimals, since shares such as 0.1 are not exact as floats.
        Assert.Equal(score, adapter.GetScore(new ZembrookRequirementController.ModelSolutionData()), 5);
        scoring.CustomStart();
        scoring.StartScoring();
        f.StepSeconds(0.5f);
        // The job has one requirement, so the first row found under the checklist is the one to
        // judge.
        var shown = scoring.RequirementChecklistViewRoot!.GetComponentInChildren<ZembrookRequirementChecklistItemView>()!;
        bool met = ReferenceEquals(shown.Image!.Sprite, tick);
        Assert.Equal(result == StateType.Won, met);
        // The amount follows the win and not the score: a win with 0.1 expects the same 2000 as a
        // win with 1, and a loss expects 0.
        Assert.Equal(met ? "2000/10000$" : "0/10000$", scoring.PercentageText!.Text);
    }
}
