/*
 * Plays the countdown frame by frame and compares a journal of everything it does with a written
 * timeline. Start builds the scene on a HudRig, adds listeners, starts play and returns a Run.
 * Events write to the journal as they are raised, while label and time scale changes are noticed
 * by Poll after a frame, so within one frame events come first. Tests must advance time through
 * Run.Step and not through the fixture, or the time stamps fall behind. The later tests end or
 * pause the level midway and check who controls the time scale.
 */
using System.Globalization;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The level-start countdown on a manual clock of 1/16 s frames (exact in binary).</summary>
public class CountdownTests
{
    private const float Frame = 1f / 16f;

    private sealed class Run
    {
        public HudRig Rig = null!;
        public StartCountdownView View = null!;
        public Text Label = null!;
        public Canvas LabelCanvas = null!;
        public Canvas Blocker = null!;
        public readonly List<string> Journal = new();
        public int Frames;
        /// <summary>
        /// These are the values before play starts. Poll writes only differences, so an empty label
        /// and a time scale of 1 leave no entry at the beginning.
        /// </summary>
        private string _text = "";
        private float _scale = 1f;

        /// <summary>
        /// The label is looked at before the time scale, which fixes their order when both change
        /// in one frame, as in "3@0 scale0@0".
        /// </summary>
        public void Poll()
        {
            string at = "@" + (Frames * Frame).ToString("0.###", CultureInfo.InvariantCulture);
            if (Label.Text != _text)
            {
                _text = Label.Text;
                Journal.Add(_text + at);
            }
            if (Time.TimeScale != _scale)
            {
                _scale = Time.TimeScale;
                Journal.Add("scale" + _scale.ToString(CultureInfo.InvariantCulture) + at);
            }
        }

        public void Step(HeadlessFixture f, int frames = 1, float delta = Frame)
        {
            for (int i = 0; i < frames; i++)
            {
                // The count goes up before the frame runs, so events raised during it carry the
                // same time as the changes polled after it. Stamps assume frames of the usual
                // length; a longer delta still counts as one.
                Frames++;
                f.Step(1, delta);
                Poll();
            }
        }
    }

    private static Run Start(HeadlessFixture f, Action<StartCountdownView>? configure = null)
    {
        var run = new Run();
        run.Rig = HudRig.Build(f, rig =>
        {
            var o = new SceneObject("Countdown", true);
            o.Transform.SetParent(rig.Canvas, false);
            run.LabelCanvas = o.AddComponent<Canvas>();
            run.LabelCanvas.Enabled = false;
            run.Label = o.AddComponent<Text>();
            var blocker = new SceneObject("Blocker", true);
            blocker.Transform.SetParent(rig.Canvas, false);
            run.Blocker = blocker.AddComponent<Canvas>();
            run.Blocker.Enabled = false;
            run.View = o.AddComponent<StartCountdownView>();
            run.View.CountdownCanvas = run.LabelCanvas;
            run.View.BlockInputCanvas = run.Blocker;
            run.View.Text = run.Label;
            // Runs after the view has its canvases and label but before play starts, so a test can
            // override any setting in time for the first entry.
            configure?.Invoke(run.View);
        });
        var timeLabel = (Func<string>)(() => "@" + (run.Frames * Frame).ToString("0.###", CultureInfo.InvariantCulture));
        run.View.OnCountdownStart.AddListener(() => run.Journal.Add("start" + timeLabel()));
        run.View.OnCountdownEnd.AddListener(() => run.Journal.Add("end" + timeLabel()));
        run.View.OnTimerChanged.AddListener(v => run.Journal.Add("T" + v.ToString(CultureInfo.InvariantCulture) + timeLabel()));
        // The listeners must be in place before this call, because it starts the countdown at
        // once. The poll after it records the first label and the frozen time scale at time 0.
        run.Rig.Play();
        run.Poll();
        return run;
    }

    /// <summary>
    /// The first entry stays for 0.75 s and the following ones for 0.5 s. The world runs again 0.5
    /// s after GO! and the end comes 0.5 s later. The T values drop by one per entry with no floor,
    /// so five custom entries reach T-2. With no pauses around go, end stands before GO! although
    /// both fall in the same frame, since the event is written at once and the label is polled
    /// afterwards.
    /// </summary>
    public static IEnumerable<object[]> Timelines()
    {
        yield return new object[] { "defaults", "start@0 3@0 scale0@0 T2@0.75 2@0.75 T1@1.25 1@1.25 T0@1.75 GO!@1.75 scale1@2.25 end@2.75" };
        yield return new object[] { "three to three", "start@0 3@0 scale0@0 T2@0.75 GO!@0.75 scale1@1.25 end@1.75" };
        yield return new object[] { "five custom entries",
            "start@0 Ready@0 scale0@0 T2@0.75 Set@0.75 T1@1.25 Steady@1.25 T0@1.75 Almost@1.75 T-1@2.25 Now@2.25 T-2@2.75 GO!@2.75 scale1@3.25 end@3.75" };
        yield return new object[] { "no pauses around go", "start@0 3@0 scale0@0 T2@0.75 2@0.75 T1@1.25 1@1.25 T0@1.75 end@1.75 GO!@1.75 scale1@1.75" };
    }

    [Theory]
    [MemberData(nameof(Timelines))]
    public void The_countdown_shows_its_entries_and_holds_the_world_still_until_after_go(string setup, string expected)
    {
        using var f = new HeadlessFixture();
        var run = Start(f, v =>
        {
            if (setup == "three to three") v.MinNumber = 3;
            if (setup == "five custom entries")
            {
                v.UseCustomTextList = true;
                v.CustomTextList.AddRange(new[] { "Ready", "Set", "Steady", "Almost", "Now" });
            }
            if (setup == "no pauses around go")
            {
                v.GoTimeBeforeUnscaleTime = 0f;
                v.GoTimeAfterUnscaleTime = 0f;
            }
        });
        Assert.True(run.Blocker.Enabled);
        Assert.True(run.LabelCanvas.Enabled);
        Assert.True(run.View.IsFrozen);
        // 80 frames are 5 s, more than the longest timeline, which ends at 3.75 s; anything that
        // came after the end would show up in the journal too.
        run.Step(f, 80);
        Assert.Equal(expected, string.Join(" ", run.Journal));
        Assert.False(run.Blocker.Enabled);
        Assert.False(run.LabelCanvas.Enabled);
        Assert.False(run.View.IsFrozen);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_frame_that_runs_over_an_entry_shortens_the_next_one_by_the_excess()
    {
        using var f = new HeadlessFixture();
        var run = Start(f);
        // Twelve frames make 0.75 s, the moment at which the second entry appears.
        run.Step(f, 12);
        Assert.Equal("2", run.Label.Text);
        run.Step(f, 1, 0.625f); // 1/16 + 0.625: 0.1875 past the entry's half second
        run.Step(f);
        Assert.Equal("1", run.Label.Text);
        int frames = 0;
        // The limit of 20 frames keeps the test from hanging if the label never changes.
        while (run.Label.Text == "1" && frames < 20)
        {
            run.Step(f);
            frames++;
        }
        Assert.Equal(5, frames); // 0.5 - 0.1875 left, in 1/16 s frames; 8 without the carry
        Assert.Equal("GO!", run.Label.Text);
    }

    [Fact]
    public void An_empty_custom_list_is_logged_and_the_numbers_count_instead()
    {
        using var f = new HeadlessFixture();
        var run = Start(f, v => v.UseCustomTextList = true);
        run.Step(f, 80);
        // This is the default timeline unchanged, so falling back to numbers alters neither the
        // texts nor the timing.
        Assert.Equal("start@0 3@0 scale0@0 T2@0.75 2@0.75 T1@1.25 1@1.25 T0@1.75 GO!@1.75 scale1@2.25 end@2.75", string.Join(" ", run.Journal));
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Go_during_a_pause_leaves_the_world_paused_until_the_resume()
    {
        using var f = new HeadlessFixture();
        var run = Start(f);
        // 0.625 s is still within the first number. The 60 frames after the pause make 4.375 s in
        // all, well past the end at 2.75 s.
        run.Step(f, 10);
        run.Rig.Logic.ChangeState<GameStatePaused>();
        run.Step(f, 60); // the countdown goes on in real time and ends
        Assert.Contains("end@2.75", run.Journal);
        // The countdown has let go of the world by now, but the pause still holds it. The scale
        // returns to 1 only when gameplay resumes.
        Assert.Equal(0f, Time.TimeScale);
        run.Rig.Logic.ChangeState<GameStateGameplay>();
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The second value is the time scale seen by the teardown listeners. It is 1 where the
    /// countdown was the only thing holding the world, and 0 when the level is left from a pause,
    /// which still holds it at that point.
    /// </summary>
    public static IEnumerable<object[]> Stops()
    {
        yield return new object[] { "won", 1f };
        yield return new object[] { "lost", 1f };
        yield return new object[] { "replay", 1f };
        yield return new object[] { "menu from a pause", 0f };
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_level_ended_in_the_frozen_phase_lets_the_world_run_unless_paused(string how, float scaleAtTeardown)
    {
        using var f = new HeadlessFixture();
        var run = Start(f);
        run.Rig.Manager.ShouldAutoGoToNextState = false;
        // No time scale is negative here, so a result of -1 would mean that neither listener ran.
        float seen = -1f;
        run.Rig.Manager.OnGameStop.AddListener(() => seen = Time.TimeScale);
        run.Rig.Manager.OnUnsetup.AddListener(_ => seen = Time.TimeScale);
        // 14 frames are 0.875 s, during the second number and long before the world would be
        // released at 2.25 s.
        run.Step(f, 14);
        switch (how)
        {
            case "won": run.Rig.Manager.GameWon(); break;
            case "lost": run.Rig.Manager.GameOver(); break;
            case "replay": run.Rig.Manager.DoResetLevelKeepScore(); break;
            default:
                run.Rig.Logic.ChangeState<GameStatePaused>();
                run.Rig.Manager.GoToMenu();
                break;
        }
        Assert.Equal(scaleAtTeardown, seen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(run.Blocker.Enabled);
        Assert.False(run.LabelCanvas.Enabled);
        // Takes in the changes made by the teardown itself, so the count that follows grows only
        // if the stopped countdown does something more. The 60 frames, 3.75 s, would cover the
        // rest of its timeline.
        run.Poll();
        int entries = run.Journal.Count;
        run.Step(f, 60);
        Assert.Equal(entries, run.Journal.Count); // nothing more shown, the time scale left alone
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void In_the_floating_text_mode_every_entry_flies_from_the_root()
    {
        using var f = new HeadlessFixture();
        RectTransform root = null!;
        var run = Start(f, v =>
        {
            // The root is a sibling of the view under the same canvas, and the flying texts must
            // become its direct children. The label and its canvas stay unused in this mode.
            root = (RectTransform)new SceneObject("Countdown Root", true).Transform;
            root.SetParent(v.Transform.Parent, false);
            v.UseFloatingText = true;
            v.FloatingTextRoot = root;
        });
        Assert.False(run.LabelCanvas.Enabled);
        run.Step(f, 80);
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, HudRig.ItemTexts());
        Assert.All(HudRig.Items(), i => Assert.Same(root, i.Transform.Parent));
        Assert.Equal("", run.Label.Text);
        Assert.False(run.LabelCanvas.Enabled);
    }

    [Fact]
    public void The_scene_countdown_is_found_and_writes_its_label()
    {
        using var f = new HeadlessFixture();
        var run = Start(f);
        Assert.Same(run.View, StartCountdownView.Instance);
        // The label is read back without stepping a frame, so SetText has to write it directly.
        run.View.SetText("Ready");
        Assert.Equal("Ready", run.Label.Text);
    }
}
