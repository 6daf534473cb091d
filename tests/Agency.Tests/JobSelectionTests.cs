/*
 * Checks the job selection: two cards offer the current and the next job, a left swipe moves the
 * offers on, and accepting creates the job under the level. Build makes a scene with controller,
 * view, cards and recorded events, steps one frame so that setup has run, and hands everything
 * back in a Selection. Tests then call the controller or click the button, step past the slide,
 * and compare short strings for the offers and the card faces. After accepting, the job's stages
 * wait until FinishTransition is called.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

public class JobSelectionTests
{
    private sealed class Selection
    {
        public ZembrookJobSelectionController Controller = null!;
        public ZembrookJobSelectionView View = null!;
        public LevelManager Levels = null!;
        public Transform Front = null!, Back = null!, JobParent = null!, ReparentTarget = null!;
        public Canvas Controls = null!;
        public Button Accept = null!;
        public Material Page = null!;
        public CountingStep HideBlack = null!, Signing = null!;
        public SwipeGestureRecognizer Recognizer = null!;
        /// <summary>
        /// Measured by Build after its first frame; slides are compared with these instead of the
        /// anchored positions set while building.
        /// </summary>
        public Vector3 FrontAt, BackAt; // where the cards rest once the canvas has its screen size
        public readonly List<string> Journal = new();
    }

    /// <summary>A job template: runner, product introduction, a trace stage and (unless left out) the scoring.</summary>
    private static ZembrookJobData Job(HeadlessFixture f, string name, bool withScoring = true, bool useSigning = true)
    {
        // The whole hierarchy is created inside the template scope, so it serves as something to
        // instantiate rather than as part of the running scene. The scope closes when the method
        // returns.
        using (f.Runtime.BeginTemplateBuild())
        {
            var root = new SceneObject("Job " + name);
            var runner = root.AddComponent<ZembrookMinigameMainController>();
            // The signing choice sits on the job's own runner; the controller has to find it there
            // to decide whether to skip the listed steps.
            runner.UseInitialSigning = useSigning;
            Kit.Child(root, "Introduction").AddComponent<ZembrookProductIntroductionMainController>();
            Kit.Stage(root, "Stage");
            if (withScoring) Kit.Child(root, "Scoring").AddComponent<ZembrookLevelEndScoringMainController>();
            // The texture is named after the job so that a card's text can prove it shows the
            // right picture.
            var texture = new Texture2D(4, 4) { Name = "Picture " + name };
            return new ZembrookJobData { Name = name, Sprite = Sprite.Create(texture), Template = root };
        }
    }

    private static ZembrookJobSetDataSO Set(string name, params ZembrookJobData[] jobs)
    {
        var set = DataAsset.Create<ZembrookJobSetDataSO>(name);
        set.JobDataList.AddRange(jobs);
        return set;
    }

    /// <summary>
    /// One inner array of names becomes one set, in order; every job made here has scoring and
    /// signing.
    /// </summary>
    private static ZembrookJobSetDataSO[] Sets(HeadlessFixture f, string[][] names)
    {
        var sets = new ZembrookJobSetDataSO[names.Length];
        for (int s = 0; s < names.Length; s++)
        {
            var jobs = new ZembrookJobData[names[s].Length];
            for (int j = 0; j < jobs.Length; j++) jobs[j] = Job(f, names[s][j]);
            sets[s] = Set("Set " + s, jobs);
        }
        return sets;
    }

    /// <summary>
    /// Writes the private field by reflection, so renaming that field still compiles and fails here
    /// at run time with a null reference. Call it before the controller's first frame, when the
    /// offers are chosen from the index.
    /// </summary>
    internal static void SetLevelIndex(LevelManager levels, int index) =>
        typeof(LevelManager).GetField("_currentLevelIndex", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(levels, index);

    /// <summary>
    /// The view's image and labels are wired by hand; Face reads these same parts back from the
    /// cards made from this template.
    /// </summary>
    private static ZembrookJobSelectionButtonView FaceTemplate(HeadlessFixture f)
    {
        using (f.Runtime.BeginTemplateBuild())
        {
            var face = new SceneObject("Face", rectTransform: true);
            var view = face.AddComponent<ZembrookJobSelectionButtonView>();
            var picture = new SceneObject("Picture", rectTransform: true);
            picture.Transform.SetParent(face.Transform, false);
            view._spriteImage = picture.AddComponent<Image>();
            view._nameText = Kit.Label(face, "Name");
            view._goalText = Kit.Label(face, "Goal");
            return view;
        }
    }

    /// <summary>
    /// Objects, references and listeners are all set inside the BuildScene callback, before the
    /// first frame, since that frame runs the setup. The sets keep the order they are given in, and
    /// that order decides the order of the jobs.
    /// </summary>
    private static Selection Build(HeadlessFixture f, int levelIndex, bool alternating, params ZembrookJobSetDataSO[] sets)
    {
        var s = new Selection();
        var face = FaceTemplate(f);
        f.BuildScene(_ =>
        {
            var registry = new SceneObject("Registry");
            registry.AddComponent<ProxyIDEffectController>();
            s.HideBlack = Kit.Child(registry, "HideBlack").AddComponent<CountingStep>();
            // Registered under the ID the job's runner uses for its instant cover, so the test can
            // count whether the runner executes it.
            s.HideBlack.SetRegisteredID(ZembrookMinigameMainController.HideBlackInstantID);
            s.Signing = Kit.Child(registry, "Signing").AddComponent<CountingStep>();

            s.Levels = new SceneObject("Managers").AddComponent<LevelManager>();
            // Has to come before the step below: setup picks the first two offers from this index.
            SetLevelIndex(s.Levels, levelIndex);
            s.Recognizer = new SceneObject("Swipes").AddComponent<SwipeGestureRecognizer>();

            var level = new SceneObject("Level");
            var canvasObject = new SceneObject("Cards Canvas", rectTransform: true);
            canvasObject.Transform.SetParent(level.Transform, false);
            canvasObject.AddComponent<Canvas>();
            s.Front = new SceneObject("Front", rectTransform: true).Transform;
            s.Front.SetParent(canvasObject.Transform, false);
            ((RectTransform)s.Front).AnchoredPosition = new Vector2(-20f, 0f);
            s.Back = new SceneObject("Back", rectTransform: true).Transform;
            s.Back.SetParent(canvasObject.Transform, false);
            ((RectTransform)s.Back).AnchoredPosition = new Vector2(20f, 30f);
            s.ReparentTarget = new SceneObject("Transition", rectTransform: true).Transform;
            s.ReparentTarget.SetParent(canvasObject.Transform, false);
            // Away from the cards, so a reparent that failed to keep the world position would
            // visibly move the card.
            s.ReparentTarget.Position = new Vector3(10f, 20f, 0f);
            s.JobParent = Kit.Child(level, "Jobs").Transform;

            var controlsObject = new SceneObject("Controls", rectTransform: true);
            controlsObject.Transform.SetParent(level.Transform, false);
            s.Controls = controlsObject.AddComponent<Canvas>();
            s.Accept = Kit.Child(controlsObject, "Accept").AddComponent<Button>();

            var c = Kit.Child(level, "Selection").AddComponent<ZembrookJobSelectionController>();
            s.Controller = c;
            c._jobSetDataList.AddRange(sets);
            c._addJobsInAlternatingOrder = alternating;
            c._jobParentTransform = s.JobParent;
            c._swipeGestureRecognizer = s.Recognizer;
            c._currentJobTransform = s.Front;
            c._nextJobTransform = s.Back;
            // Only steps in this list are skipped when the accepted job does without the initial
            // signing.
            c._sequenceEffectListToSkipSigning.Add(s.Signing);

            s.Page = new Material(Shader.Find("UI/Default"));
            s.View = c.SceneObject.AddComponent<ZembrookJobSelectionView>();
            s.View._controller = c;
            s.View._jobSelectionButtonViewTemplate = face;
            s.View._acceptJobButton = s.Accept;
            s.View._screenSpaceCanvas = s.Controls;
            s.View._transformToReparentSelectedJobTo = (RectTransform)s.ReparentTarget;
            s.View._pageFlipMaterial = s.Page;

            // The listeners are attached before the first frame so that the two setup events are
            // journaled too. Each turn of the loop has its own name variable, so every listener
            // adds its own event.
            foreach (var (name, evt) in new[]
                     {
                         ("OnPreSetup", c.OnPreSetup), ("OnSetup", c.OnSetup), ("OnJobAccepted", c.OnJobAccepted),
                         ("OnFinishTransition", c.OnFinishTransition), ("OnJobsChanged", c.OnJobsChanged),
                         ("OnProductIntroductionEnd", c.OnProductIntroductionEnd),
                     })
                evt.AddListener(() => s.Journal.Add(name));
        });
        // Runs the setup and gives the canvas its size; the resting positions read before this
        // would not be the ones the cards return to.
        f.Step();
        s.FrontAt = s.Front.Position;
        s.BackAt = s.Back.Position;
        return s;
    }

    /// <summary>
    /// Current and next job name, with a dash for a missing job.
    /// </summary>
    private static string Offers(Selection s) => (s.Controller.CurrentJobData?.Name ?? "-") + " " + (s.Controller.NextJobData?.Name ?? "-");

    private static string Faces(Selection s) => Face(s.View.CurrentJobView) + " | " + Face(s.View.NextJobView);

    /// <summary>
    /// Tells a view that was never made (none) from one that is switched off (hidden). A visible
    /// face reads as name, money and picture; empty money leaves two spaces in a row.
    /// </summary>
    private static string Face(ZembrookJobSelectionButtonView? v) =>
        v == null ? "none" : !v.SceneObject.ActiveSelf ? "hidden" : v.NameText!.Text + " " + v.GoalText!.Text + " " + v.SpriteImage!.Sprite?.Texture.Name;

    /// <summary>
    /// Calls the controller's handler directly, bypassing the recognizer, and waits longer than a
    /// slide takes, so the offers have settled on return. A refused swipe only lets the time pass.
    /// </summary>
    private static void Swipe(HeadlessFixture f, Selection s, SwipeDirection direction = SwipeDirection.Left)
    {
        s.Controller.OnSwipeCompleted(direction);
        f.StepSeconds(0.6f);
    }

    /// <summary>
    /// Alternating takes one job from each set per round and passes over sets that have run out: in
    /// the third row round 1 gives a1 b1 c1, round 2 b2 c2 and round 3 b3. Without it the sets are
    /// simply joined.
    /// </summary>
    public static TheoryData<string[][], bool, string> Orders => new()
    {
        { new[] { new[] { "a1", "a2", "a3" }, new[] { "b1" } }, true, "a1 b1 a2 a3" },
        { new[] { new[] { "a1", "a2", "a3" }, new[] { "b1" } }, false, "a1 a2 a3 b1" },
        { new[] { new[] { "a1" }, new[] { "b1", "b2", "b3" }, new[] { "c1", "c2" } }, true, "a1 b1 c1 b2 c2 b3" },
        { new[] { new[] { "a1" }, new[] { "b1", "b2", "b3" }, new[] { "c1", "c2" } }, false, "a1 b1 b2 b3 c1 c2" },
        { new[] { new[] { "a1", "a2" } }, true, "a1 a2" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_sets_are_interleaved_or_concatenated(string[][] sets, bool alternating, string expected)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, alternating, Sets(f, sets));
        var names = new List<string>();
        foreach (var job in s.Controller.JobDataList) names.Add(job.Name);
        Assert.Equal(expected, string.Join(" ", names));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The index is wrapped into the three jobs: 4 gives 1, -1 gives 2, -5 gives 1 and int.MaxValue
    /// gives 1. The next offer is one further and wraps as well, so index 2 is followed by j0, and
    /// the step to the next must not overflow at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, "j0 j1")]
    [InlineData(4, "j1 j2")]
    [InlineData(-1, "j2 j0")] // edited saved data: wraps into the list instead of indexing before it
    [InlineData(-5, "j1 j2")]
    [InlineData(int.MaxValue, "j1 j2")]
    public void The_level_index_chooses_the_first_offers(int levelIndex, string expected)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, levelIndex, true, Sets(f, new[] { new[] { "j0", "j1", "j2" } }));
        Assert.Equal(expected, Offers(s));
        var names = expected.Split(' ');
        // The money on the card comes from the scoring stage inside each job's template, which is
        // why it is the same for every job here.
        Assert.Equal(names[0] + " 10000$ Picture " + names[0] + " | " + names[1] + " 10000$ Picture " + names[1], Faces(s));
        Assert.Equal(new[] { "OnPreSetup", "OnSetup" }, s.Journal);
        Assert.True(s.Controller.IsInSelection);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_left_swipe_slides_the_next_offer_in_and_draws_a_new_one_behind_it()
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, true, Sets(f, new[] { new[] { "j0", "j1", "j2" } }));

        s.Controller.OnSwipeCompleted(SwipeDirection.Left);
        f.Step(15); // a quarter of a second: both cards on their way
        Assert.True(s.Controller.IsInSwiping);
        // The front card leaves to the left at its own height while the back card moves toward the
        // front card's place. The offers change only when the slide ends.
        Assert.True(s.Front.Position.X < s.FrontAt.X - 1f && s.Front.Position.Y == s.FrontAt.Y);
        Assert.True(s.Back.Position.X < s.BackAt.X && s.Back.Position.X > s.FrontAt.X);
        Assert.Equal("j0 j1", Offers(s));
        s.Controller.OnSwipeCompleted(SwipeDirection.Left); // ignored: a swipe runs
        f.StepSeconds(0.4f);

        Assert.False(s.Controller.IsInSwiping);
        // The same two transforms are back at rest after the slide; what has moved on is the jobs
        // they show.
        Assert.Equal(s.FrontAt, s.Front.Position);
        Assert.Equal(s.BackAt, s.Back.Position);
        Assert.Equal("j1 j2", Offers(s));
        Assert.Equal("j1 10000$ Picture j1 | j2 10000$ Picture j2", Faces(s));

        Swipe(f, s);
        Swipe(f, s);
        // With three jobs, three counted swipes go once round: j1 j2, j2 j0, j0 j1. The swipe made
        // during the slide raised no event, so the count is 3 and not 4.
        Assert.Equal("j0 j1", Offers(s));
        Assert.Equal(3, s.Journal.FindAll(e => e == "OnJobsChanged").Count);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(SwipeDirection.Right)]
    [InlineData(SwipeDirection.Up)]
    [InlineData(SwipeDirection.Down)]
    public void Other_swipes_do_nothing(SwipeDirection direction)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, true, Sets(f, new[] { new[] { "j0", "j1", "j2" } }));
        Swipe(f, s, direction);
        Assert.Equal("j0 j1", Offers(s));
        Assert.DoesNotContain("OnJobsChanged", s.Journal);
    }

    [Fact]
    public void A_drag_to_the_left_through_the_recognizer_moves_the_offers_on()
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, true, Sets(f, new[] { new[] { "j0", "j1", "j2" } }));
        // Sends real pointer input 300 pixels to the left, which covers the link from the
        // recognizer to the controller that the other tests bypass.
        f.Input().Drag(new Vector2(400f, 480f), new Vector2(100f, 480f), 10);
        f.StepSeconds(1f);
        Assert.Equal("j1 j2", Offers(s));
    }

    [Fact]
    public void Accepting_puts_the_job_under_the_level_and_its_stages_wait_for_the_transition()
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, true, Sets(f, new[] { new[] { "j0", "j1", "j2" } }));

        s.Controller.OnSwipeCompleted(SwipeDirection.Left);
        // Five frames in, the slide is still running, so the click below has to be refused.
        f.Step(5);
        s.Accept.OnClick.Invoke(); // refused during the swipe: the controls stay
        Assert.Null(s.Controller.JobInstance);
        Assert.True(s.Controls.Enabled);
        Assert.True(s.View.NextJobView!.SceneObject.ActiveSelf);
        f.StepSeconds(0.6f);

        s.Accept.OnClick.Invoke();
        var job = s.Controller.JobInstance!;
        // The swipe finished before this click, so the accepted job is j1, the offer then in
        // front.
        Assert.Equal("j1", s.Controller.SelectedJobData!.Name);
        Assert.Same(s.JobParent, job.Transform.Parent);
        Assert.True(job.ActiveInHierarchy);
        // Creating the instance must leave the template itself active, as it can be offered and
        // instantiated again.
        Assert.True(s.Controller.SelectedJobData.Template!.ActiveSelf);
        var runner = job.GetComponentInChildren<ZembrookMinigameMainController>()!;
        // The controller switches off the runner's own start; otherwise the stages would begin in
        // the job's first frame, under the transition.
        Assert.False(runner.StartMinigamesInStart);
        Assert.False(s.Controls.Enabled);
        Assert.False(s.View.NextJobView!.SceneObject.ActiveSelf);
        Assert.False(s.Controller.IsInSelection);

        f.Step(3); // the runner's first frame passes: nothing starts before the transition ends
        var introduction = job.GetComponentInChildren<ZembrookProductIntroductionMainController>()!;
        Assert.False(introduction.IsActive);
        Swipe(f, s); // no more swipes count
        Assert.Equal("j1 j2", Offers(s));
        Assert.False(s.Controller.AcceptJob()); // nor a second job
        Assert.Same(job, s.Controller.JobInstance);

        // Stands for the end of the transition, and only now does the first stage begin.
        s.Controller.FinishTransition();
        Assert.True(introduction.IsActive);
        Assert.Equal(0, s.HideBlack.Executions); // the selection's transition owns the cover
        // Ending the introduction must reach the controller, which raises its own event for it as
        // the last entry in the journal.
        introduction.CustomEnd();
        Assert.Equal(new[] { "OnPreSetup", "OnSetup", "OnJobsChanged", "OnJobAccepted", "OnFinishTransition", "OnProductIntroductionEnd" }, s.Journal);
        // The warning belongs to the second AcceptJob; the click during the swipe was refused
        // without it.
        Assert.Single(f.Warnings, w => w.Contains("a job was already accepted", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_job_without_the_initial_signing_skips_the_listed_steps(bool useSigning, bool skipped)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, true, Set("Set", Job(f, "j0", useSigning: useSigning)));
        // Clears whatever ran during setup, so the count below covers just the call made by this
        // test.
        s.Signing.Executions = 0;
        Assert.True(s.Controller.AcceptJob());
        var completions = 0;
        // A skipped step must still report completion once, or a sequence waiting on it would stop
        // there. Executions tells whether the step's own work ran.
        s.Signing.OnExecuted.AddListener(_ => completions++);
        s.Signing.Execute();
        Assert.Equal(1, completions);
        Assert.Equal(skipped ? 0 : 1, s.Signing.Executions);
    }

    [Fact]
    public void One_job_is_shown_on_both_cards()
    {
        using var f = new HeadlessFixture();
        // Index 3 wraps to 0 in a list of one, and the next offer wraps to the same job, before
        // and after a swipe.
        var s = Build(f, 3, true, Set("Set", Job(f, "only")));
        Assert.Equal("only only", Offers(s));
        Swipe(f, s);
        Assert.Equal("only only", Offers(s));
    }

    /// <summary>
    /// Each case holds a function rather than finished sets, because jobs can only be built with
    /// the fixture the test creates. The last row shows that an empty set is logged without losing
    /// the jobs of the set beside it.
    /// </summary>
    public static TheoryData<string, Func<HeadlessFixture, ZembrookJobSetDataSO[]>, string, string> Empty => new()
    {
        { "no sets", _ => Array.Empty<ZembrookJobSetDataSO>(), "-", "no job to offer" },
        { "an empty set", _ => new[] { Set("Empty") }, "-", "job set \"Empty\" has no jobs" },
        { "a missing set", _ => new ZembrookJobSetDataSO[] { null! }, "-", "job set 0 on \"Selection\" is missing" },
        { "an empty set beside a full one", f => new[] { Set("Empty"), Set("Full", Job(f, "j0"), Job(f, "j1")) }, "j0", "job set \"Empty\" has no jobs" },
    };

    [Theory]
    [MemberData(nameof(Empty))]
    public void Sets_without_jobs_are_logged_and_an_empty_list_shows_no_card(string name, Func<HeadlessFixture, ZembrookJobSetDataSO[]> sets,
        string front, string error)
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, true, sets(f));
        Assert.Contains(f.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal(front, s.Controller.CurrentJobData?.Name ?? "-");
        // The remaining checks are for an empty list; the mixed case has a job to show and ends
        // here.
        if (front != "-") return;

        Assert.Equal("hidden | hidden", Faces(s));
        Assert.Equal(new[] { "OnPreSetup", "OnSetup" }, s.Journal); // the content still leaves its cover
        // Neither a swipe nor the accept button may do anything without a job, and the controls
        // stay enabled because nothing was accepted.
        Swipe(f, s);
        s.Accept.OnClick.Invoke();
        Assert.Null(s.Controller.JobInstance);
        Assert.True(s.Controls.Enabled, name);
    }

    [Fact]
    public void A_job_without_a_scoring_stage_shows_no_money_on_its_card()
    {
        using var f = new HeadlessFixture();
        var s = Build(f, 0, true, Set("Set", Job(f, "plain", withScoring: false), Job(f, "paid")));
        // The job without scoring is still offered, with its money text empty, hence the two
        // spaces; the card beside it is unaffected.
        Assert.Equal("plain  Picture plain | paid 10000$ Picture paid", Faces(s));
        Assert.Contains(f.Errors, e => e.Contains("job \"plain\" has no ZembrookLevelEndScoringMainController; its card shows no money", StringComparison.Ordinal));
    }

    [Fact]
    public void Reparent_gives_the_page_the_accepted_picture_and_keeps_the_card_where_it_is()
    {
        using var f = new HeadlessFixture();
        // Index 1 puts j1 in front, so the page must get the accepted job's picture and not simply
        // the first one in the list.
        var s = Build(f, 1, true, Sets(f, new[] { new[] { "j0", "j1" } }));
        Assert.True(s.Controller.AcceptJob());
        s.View.Reparent();
        Assert.Same(s.Controller.SelectedJobData!.Sprite!.Texture, s.Page.GetTexture("_MainTex"));
        Assert.Same(s.ReparentTarget, s.Front.Parent);
        // The card has a new parent but the same world position, so it does not jump when the page
        // flip takes it over.
        Assert.Equal(s.FrontAt, s.Front.Position);
        Assert.Empty(f.Errors);
    }
}
