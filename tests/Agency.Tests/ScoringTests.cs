/*
 * Runs end-of-level scoring from judging to display: each requirement gets a checklist row marked
 * met or unmet, met ones raise the money or percentage, and a finish event ends the run. Build
 * assembles the job and lets each test add requirements, stages and option lists through a
 * callback; Score then starts the run and steps time forward. Judging looks below the job for a
 * stage of the requirement's kind first, then for an option list. Results are read back through
 * Job, from rows, texts, bar and event counters. The last tests cover the option list and goal
 * label alone.
 */
using Platform;
using Testing;
using RequirementData = ZembrookRequirementController.RequirementData;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Agency.Tests;

public class ScoringTests
{
    private const float Short = 0.05f;

    public sealed class Job
    {
        public SceneObject Root = null!;
        public ZembrookRequirementController Requirements = null!;
        public ZembrookLevelEndScoringMainController Scoring = null!;
        public RectTransform Checklist = null!;
        public Sprite Tick = null!, Cross = null!;
        public ZembrookGoalView Goal = null!;
        public int Finished, Correct, Incorrect;

        /// <summary>
        /// The verdict is read from the icon: the tick counts as met, and a row with another sprite
        /// or none counts as unmet.
        /// </summary>
        public List<bool> RowResults()
        {
            var rows = new List<ZembrookRequirementChecklistItemView>();
            Checklist.SceneObject.GetComponentsInChildren(rows, true);
            return rows.ConvertAll(r => r.Image!.Sprite == Tick);
        }

        public List<string> RowTexts()
        {
            var rows = new List<ZembrookRequirementChecklistItemView>();
            Checklist.SceneObject.GetComponentsInChildren(rows, true);
            return rows.ConvertAll(r => r.Text!.Text);
        }

        public string ScoreText => Scoring.PercentageText!.Text;
        public float Bar => Scoring.PercentageSlider!.Value;
    }

    /// <summary>
    /// The type needs its namespace here because this method has the same name and would be found
    /// first in an expression.
    /// </summary>
    private static Sprite Sprite(string name) => Platform.Sprite.Create(new Texture2D(2, 2) { Name = name });

    /// <summary>
    /// content runs last inside the scene build, when the controllers, views and listeners exist,
    /// so it may override settings made here, such as the short pauses. One frame is stepped
    /// afterwards, before the test acts.
    /// </summary>
    private static Job Build(HeadlessFixture f, Action<Job> content)
    {
        var job = new Job { Tick = Sprite("tick"), Cross = Sprite("cross") };
        SceneObject row;
        // The row is the template from which scoring makes its checklist rows, so it is built in
        // template mode and not as part of the scene.
        using (f.Runtime.BeginTemplateBuild())
        {
            row = new SceneObject("Row", rectTransform: true);
            var view = row.AddComponent<ZembrookRequirementChecklistItemView>();
            view.Text = Kit.Label(row, "Text");
            var icon = new SceneObject("Icon", rectTransform: true);
            icon.Transform.SetParent(row.Transform, false);
            view.Image = icon.AddComponent<Image>();
            view.CorrectSprite = job.Tick;
            view.IncorrectSprite = job.Cross;
        }
        f.BuildScene(_ =>
        {
            var hud = new SceneObject("Hud");
            job.Goal = hud.AddComponent<ZembrookGoalView>();
            job.Goal.Canvas = hud.AddComponent<Canvas>();
            job.Goal.Text = Kit.Label(hud, "Goal");

            job.Root = new SceneObject("Job");
            job.Requirements = job.Root.AddComponent<ZembrookRequirementController>();
            var screen = new SceneObject("Scoring", rectTransform: true);
            screen.Transform.SetParent(job.Root.Transform, false);
            var s = screen.AddComponent<ZembrookLevelEndScoringMainController>();
            s.RequirementController = job.Requirements;
            s.RequirementChecklistViewTemplate = row;
            job.Checklist = (RectTransform)new SceneObject("Checklist", rectTransform: true).Transform;
            job.Checklist.SetParent(screen.Transform, false);
            s.RequirementChecklistViewRoot = job.Checklist;
            s.PercentageText = Kit.Label(screen, "Score");
            var bar = new SceneObject("Bar", rectTransform: true);
            bar.Transform.SetParent(screen.Transform, false);
            s.PercentageSlider = bar.AddComponent<Slider>();
            s.TimeDelayBetweenShowingRequirements = Short;
            s.TimeDelayAfterLastRequirement = Short;
            s.TimeDelayToTweenScore = Short;
            s.OnScoringFinished.AddListener(() => job.Finished++);
            s.OnCorrect.AddListener(() => job.Correct++);
            s.OnIncorrect.AddListener(() => job.Incorrect++);
            job.Scoring = s;
            content(job);
        });
        f.Step();
        return job;
    }

    /// <summary>
    /// Nothing here waits for the finish event, so a caller with many rows or longer pauses must
    /// pass enough seconds.
    /// </summary>
    private static void Score(HeadlessFixture f, Job job, float seconds = 2f)
    {
        job.Scoring.CustomStart();
        job.Scoring.StartScoring();
        f.StepSeconds(seconds);
    }

    /// <summary>
    /// Makes a minigame stage whose verdict comes from the given score: above zero is met, zero is
    /// not. Game and adapter sit on one object, so passing active as false takes both out of play.
    /// </summary>
    private static ZembrookMinigameGenericController Adapter(SceneObject parent, string name, RequirementStageType kind, float score,
        bool active = true)
    {
        var o = Kit.Child(parent, name, active);
        var game = o.AddComponent<TraceMinigame>();
        game.Score = score;
        var adapter = o.AddComponent<ZembrookMinigameGenericController>();
        adapter._minigameController = game;
        adapter._requirementStageType = kind;
        return adapter;
    }

    private static RequirementData Req(RequirementStageType kind, params string[] accepted) => Kit.Requirement(kind.ToString(), kind, accepted);

    /// <summary>
    /// Each case holds a label, a step that adds judges to the job, and the expected verdict. The
    /// label is more than a description: the test picks the requirement's kind from its wording, so
    /// renaming a case can change what is tested.
    /// </summary>
    public static TheoryData<string, Action<Job>, bool> JudgeCases => new()
    {
        { "end scoring is met by the first stage of the base kind", j => Kit.Stage(j.Root, "Intro").Score = 1f, true },
        { "end scoring with only the scoring stage itself", _ => { }, true },
        { "minigame kind met by a positive score", j => Adapter(j.Root, "Tap", RequirementStageType.Tapping, 0.2f), true },
        { "minigame kind not met by a zero score", j => Adapter(j.Root, "Tap", RequirementStageType.Tapping, 0f), false },
        { "only the first stage of a kind judges", j =>
            {
                // The first stage fails and the second would pass, so an unmet verdict shows that
                // the later stage is not consulted.
                Adapter(j.Root, "Tap1", RequirementStageType.Tapping, 0f);
                Adapter(j.Root, "Tap2", RequirementStageType.Tapping, 1f);
            }, false },
        { "inactive stage is skipped for the next one", j =>
            {
                Adapter(j.Root, "Tap1", RequirementStageType.Tapping, 0f, active: false);
                Adapter(j.Root, "Tap2", RequirementStageType.Tapping, 1f);
            }, true },
        { "a stage outside the job does not judge", j =>
            {
                // Placed under a separate root object, so its passing score must not be found from
                // the job.
                Adapter(new SceneObject("Elsewhere"), "Tap", RequirementStageType.Tapping, 1f);
            }, false },
        { "option list met when its current ID is accepted", j => Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "beach"), true },
        { "option list not met by another ID", j => Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "city"), false },
        { "option list compares case-sensitively", j => Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "Beach"), false },
        { "option list on an inactive object still judges", j =>
            Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "beach", active: false), true },
        { "only the first option list of a kind judges", j =>
            {
                Kit.Options(j.Root, "Bg1", RequirementStageType.SceneBackground, "city");
                Kit.Options(j.Root, "Bg2", RequirementStageType.SceneBackground, "beach");
            }, false },
        { "an active stage of the kind wins over the option list", j =>
            {
                // The option list would be met, and it is added first, so the unmet verdict can
                // only come from the stage.
                Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "beach");
                Adapter(j.Root, "BgGame", RequirementStageType.SceneBackground, 0f);
            }, false },
        { "an inactive stage falls through to the option list", j =>
            {
                // Unlike an inactive option list, which still judges, an inactive stage is passed
                // over; its zero score would otherwise give unmet.
                Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "beach");
                Adapter(j.Root, "BgGame", RequirementStageType.SceneBackground, 0f, active: false);
            }, true },
        { "a stage the runner does not listen to falls through to the option list", j =>
            {
                Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "beach");
                Adapter(j.Root, "BgGame", RequirementStageType.SceneBackground, 0f).IsPartOfLevelGameplay = false;
            }, true },
        { "nothing judges the kind", _ => { }, false },
    };

    [Theory]
    [MemberData(nameof(JudgeCases))]
    public void Each_requirement_is_judged_by_the_first_stage_of_its_kind_then_by_option_lists(string name, Action<Job> judges, bool met)
    {
        using var f = new HeadlessFixture();
        // Labels starting with "end scoring" or containing "option" select their own kinds, and
        // labels that match nothing fall to Tapping. A new case about option lists therefore needs
        // that word in its label, or its requirement would ask for a minigame.
        var kind = name.StartsWith("end scoring", StringComparison.Ordinal) ? RequirementStageType.EndScoring
            : name.Contains("option", StringComparison.Ordinal) ? RequirementStageType.SceneBackground
            : name == "nothing judges the kind" ? RequirementStageType.SceneLighting
            : RequirementStageType.Tapping;
        var job = Build(f, j =>
        {
            // The accepted ID matters only where an option list judges; a stage is met by its
            // score alone.
            j.Requirements.RequirementDataList.Add(Req(kind, "beach"));
            judges(j);
        });

        Score(f, job);

        Assert.Equal(new[] { met }, job.RowResults());
        Assert.Equal(1, job.Finished);
        Assert.Equal(met ? "2000/10000$" : "0/10000$", job.ScoreText);
    }

    [Fact]
    public void Requirement_without_a_judge_warns()
    {
        using var f = new HeadlessFixture();
        var job = Build(f, j => j.Requirements.RequirementDataList.Add(Req(RequirementStageType.SceneCamera, "low")));
        Score(f, job);
        Assert.Contains(f.Warnings, w => w.Contains("no stage or option list judges", StringComparison.Ordinal));
    }

    // met, unmet: requirements judged met (end scoring) and unmet (a wrong option).
    [Theory]
    [InlineData(true, 10000, 5, 0, "10000/10000$", 1f)]
    [InlineData(true, 10000, 2, 1, "4000/10000$", 0.4f)]
    [InlineData(true, 10000, 6, 0, "12000/10000$", 1f)]
    [InlineData(true, 10000, 0, 3, "0/10000$", 0f)]
    [InlineData(true, 0, 1, 0, "2000/0$", 1f)]
    [InlineData(false, 10000, 2, 3, "40%", 0.4f)]
    [InlineData(false, 10000, 3, 2, "60%", 0.6f)]
    [InlineData(false, 10000, 1, 2, "34%", 1f / 3f)]
    [InlineData(false, 10000, 0, 0, "0%", 0f)]
    public void Money_and_percentage_texts_and_bar(bool money, int goal, int met, int unmet, string text, float bar)
    {
        // Each met requirement is worth 2000 whatever the goal is: six give 12000, and the bar
        // stops at 1 although 12000 / 10000 is 1.2. A goal of zero counts as reached. In
        // percentage mode the share of met requirements is shown, rounded up in the text but not
        // in the bar, so one of three reads 34% beside a bar of 0.3333. With no requirements both
        // are zero.
        using var f = new HeadlessFixture();
        var job = Build(f, j =>
        {
            j.Scoring.UsePercentageAsMoneyGoal = money;
            j.Scoring.MoneyGoalAmount = goal;
            Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "city");
            for (int i = 0; i < unmet; i++) j.Requirements.RequirementDataList.Add(Req(RequirementStageType.SceneBackground, "beach"));
            // Spreads met entries among unmet ones, so the result is not tested only on grouped
            // lists. The remainder keeps the index between 0 and Count, the range Insert accepts.
            // With one unmet and two met, the first goes to 0 % 2 = 0 and the second to 2 % 3 = 2,
            // giving met, unmet, met.
            for (int i = 0; i < met; i++) j.Requirements.RequirementDataList.Insert(i * 2 % (j.Requirements.RequirementDataList.Count + 1),
                Req(RequirementStageType.EndScoring));
        });

        Score(f, job, 0.5f + (met + unmet) * 0.2f);

        Assert.Equal(text, job.ScoreText);
        Assert.Equal(bar, job.Bar, 4);
        Assert.Equal(met + unmet, job.RowResults().Count);
        Assert.Equal(1, job.Finished);
    }

    [Fact]
    public void A_goal_of_zero_shows_a_full_bar_throughout_the_rise()
    {
        using var f = new HeadlessFixture();
        var job = Build(f, j =>
        {
            j.Scoring.MoneyGoalAmount = 0;
            j.Scoring.TimeDelayToTweenScore = 0.5f;
            j.Requirements.RequirementDataList.Add(Req(RequirementStageType.EndScoring));
        });
        job.Scoring.CustomStart();
        job.Scoring.StartScoring();
        // Reading before stepping also covers the moment right after StartScoring, when the money
        // can still be zero and zero over zero gives no usable ratio.
        for (int frame = 0; frame < 40; frame++)
        {
            Assert.Equal(1f, job.Bar);
            f.Step();
        }
        Assert.Equal("2000/0$", job.ScoreText);
    }

    [Fact]
    public void Stage_start_shows_the_zero_text_and_hides_the_goal_which_was_set_on_enable()
    {
        using var f = new HeadlessFixture();
        var job = Build(f, j => j.Scoring.MoneyGoalAmount = 6000);
        // The label already holds 6000 before CustomStart is called, so it is filled while the
        // scene comes up, and only after content has set the amount.
        Assert.Equal("GOAL: 6000$", job.Goal.Text!.Text);
        Assert.True(job.Goal.Canvas!.Enabled);
        // Recorded inside the listener, since a check after CustomStart could not tell whether the
        // goal was hidden before or after OnStart fired.
        bool goalHiddenAtOnStart = false;
        job.Scoring.OnStart.AddListener(() => goalHiddenAtOnStart = !job.Goal.Canvas.Enabled);

        job.Scoring.CustomStart();

        Assert.Equal("0/6000$", job.ScoreText);
        Assert.True(goalHiddenAtOnStart);
        Assert.True(job.Scoring.IsActive);
    }

    // Pauses of 0.3 s between rows (and after the last row when asked), then 0.5 s before the end.
    [Theory]
    [InlineData(0, false, 0.5f)]
    [InlineData(0, true, 0.5f)]
    [InlineData(2, false, 0.8f)]
    [InlineData(2, true, 1.1f)]
    public void Scoring_finishes_after_the_pauses_between_rows_and_the_last_pause(int requirements, bool delayAfterLast, float finishAt)
    {
        // Two rows give 0.3 + 0.5 = 0.8, or 0.3 + 0.3 + 0.5 = 1.1 with the extra pause. Without
        // rows there is no last row to pause after, so both settings give 0.5.
        using var f = new HeadlessFixture();
        var job = Build(f, j =>
        {
            j.Scoring.TimeDelayBetweenShowingRequirements = 0.3f;
            j.Scoring.TimeDelayAfterLastRequirement = 0.5f;
            j.Scoring.UseTimeDelayAfterLastRequirement = delayAfterLast;
            for (int i = 0; i < requirements; i++) j.Requirements.RequirementDataList.Add(Req(RequirementStageType.EndScoring));
        });
        job.Scoring.StartScoring();
        // Looks a tenth of a second to either side of the expected time: not finished before it,
        // finished once after it.
        f.StepSeconds(finishAt - 0.1f);
        Assert.Equal(0, job.Finished);
        f.StepSeconds(0.2f);
        Assert.Equal(1, job.Finished);
        Assert.Equal(requirements, job.RowResults().Count);
    }

    [Fact]
    public void Rows_appear_one_per_pause_and_the_money_never_runs_backwards()
    {
        using var f = new HeadlessFixture();
        var job = Build(f, j =>
        {
            // Pause and rise last equally long, so the next rise starts about when the previous
            // one ends, where an outdated start value would make the money drop.
            j.Scoring.TimeDelayBetweenShowingRequirements = 1f;
            j.Scoring.TimeDelayToTweenScore = 1f;
            for (int i = 0; i < 3; i++) j.Requirements.RequirementDataList.Add(Kit.Requirement("R" + i, RequirementStageType.EndScoring));
        });
        job.Scoring.StartScoring();
        // The first row appears within StartScoring itself, before a frame has passed.
        Assert.Equal(new[] { "R0" }, job.RowTexts());
        f.StepSeconds(0.5f);
        Assert.Equal(new[] { "R0" }, job.RowTexts());
        int last = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            f.Step();
            int money = int.Parse(job.ScoreText.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(money >= last, "money fell from " + last + " to " + money + " at frame " + frame);
            last = money;
        }
        Assert.Equal(new[] { "R0", "R1", "R2" }, job.RowTexts());
        Assert.Equal("6000/10000$", job.ScoreText);
        Assert.Equal(3, job.Correct);
    }

    [Fact]
    public void A_delayed_rise_reports_the_result_judged_last_when_its_delay_ends()
    {
        using var f = new HeadlessFixture();
        var job = Build(f, j =>
        {
            // The first row is judged met at 0 s and the second unmet at 0.2 s, both before a 0.5
            // s delay can end. The event therefore reports unmet, once for the two rows, while the
            // money from the first still arrives.
            j.Scoring.TimeDelayBetweenShowingRequirements = 0.2f;
            j.Scoring.DelayBeforeTweenScore = 0.5f;
            Kit.Options(j.Root, "Bg", RequirementStageType.SceneBackground, "city");
            j.Requirements.RequirementDataList.Add(Req(RequirementStageType.EndScoring));
            j.Requirements.RequirementDataList.Add(Req(RequirementStageType.SceneBackground, "beach"));
        });
        Score(f, job);
        Assert.Equal(0, job.Correct);
        Assert.Equal(1, job.Incorrect);
        Assert.Equal("2000/10000$", job.ScoreText);
    }

    /// <summary>
    /// The list that Kit.Options makes has three IDs, so 3 is just past its end. The current ID
    /// starts as city, which differs from both valid results, so a change and a refusal can be told
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(0, "beach", false)]
    [InlineData(2, "forest", false)]
    [InlineData(3, "city", true)]
    [InlineData(-1, "city", true)]
    public void Option_list_takes_the_id_at_the_index_and_keeps_its_current_one_on_a_bad_index(int index, string current, bool error)
    {
        using var f = new HeadlessFixture();
        ZembrookIndexedDataIDController options = null!;
        f.BuildScene(_ => options = Kit.Options(new SceneObject("Choice"), "Bg", RequirementStageType.SceneBackground, "city"));

        options.SetDataOnIndex(index);

        Assert.Equal(current, options.CurrentData);
        Assert.Equal(error, f.Errors.Length > 0);
    }

    [Fact]
    public void Goal_label_joins_prefix_amount_and_suffix_and_its_canvas_follows_visibility()
    {
        using var f = new HeadlessFixture();
        ZembrookGoalView goal = null!;
        f.BuildScene(_ =>
        {
            var hud = new SceneObject("Hud");
            goal = hud.AddComponent<ZembrookGoalView>();
            goal.Canvas = hud.AddComponent<Canvas>();
            goal.Text = Kit.Label(hud, "Goal");
        });

        goal.SetAmount(12500);
        Assert.Equal("GOAL: 12500$", goal.Text!.Text);
        // The new prefix and suffix are set before the next SetAmount, which builds the whole text
        // again. The amount is written plainly, with no digit grouping and no lower limit at zero.
        goal.Prefix = "Target ";
        goal.Suffix = " EUR";
        goal.SetAmount(-3);
        Assert.Equal("Target -3 EUR", goal.Text.Text);

        // Visibility is checked on the canvas component, not on the scene object's active state.
        goal.SetVisible(false);
        Assert.False(goal.Canvas!.Enabled);
        goal.SetVisible(true);
        Assert.True(goal.Canvas.Enabled);
    }
}
