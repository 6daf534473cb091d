/*
 * Drives the tween controllers, the tween button and the block controller through scenes with
 * 0.125 s frames, and checks position, state and event order after each stretch of time. The usual
 * subject is a panel that moves 10 units along x in 1 s at constant speed, so x shows directly how
 * much play time has passed: 1.25 units a frame. Move and Controller build that panel, States and
 * X read it, and ButtonScene, Press and Journal add a button, its pointer press and a list of its
 * events. A run that should finish is stepped past its length, so the final state has settled.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

/// <summary>A preprocessor that records when it runs.</summary>
public class ProbePreprocessor : TrvTweenPreprocessorBase
{
    /// <summary>
    /// Left null, the probe only counts its runs; with a list it also shows which object it ran on.
    /// </summary>
    public List<string>? Journal;
    public int Runs;

    public override void Prepare()
    {
        Runs++;
        Journal?.Add("preprocess " + Name);
    }
}

public class TweenControllerTests
{
    /// <summary>
    /// Eight frames make exactly one second, and 0.125 has an exact binary form, so stepped times
    /// carry no rounding error.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>A linear local move of 10 along x over 1 s, set up as content would.</summary>
    private static TweenComponent Move(SceneObject o, float distance = 10f, float duration = 1f)
    {
        var tween = o.AddComponent<TweenComponent>();
        // Comes before the values below, since a reset after them could put defaults back.
        tween.EditorReset();
        tween.AnimationType = TweenAnimationType.LocalMove;
        tween.EndValue = new Vector3(distance, 0f, 0f);
        tween.Duration = duration;
        tween.Ease = Ease.Linear;
        return tween;
    }

    /// <summary>
    /// The tween is on the object before the controller's EditorReset is called. The controller is
    /// handed no reference to it, so it has to find the tween on its own object.
    /// </summary>
    private static TrvTweenControllerTween Controller(string name = "Panel")
    {
        var o = new SceneObject(name);
        Move(o);
        var c = o.AddComponent<TrvTweenControllerTween>();
        c.EditorReset();
        return c;
    }

    /// <summary>
    /// Packs location, playback and direction into one string, so that a single assert pins all
    /// three.
    /// </summary>
    private static string States(TrvTweenControllerBase c) => c.LocationState + "/" + c.PlaybackState + "/" + (c.IsForward ? "fwd" : "back");

    private static float X(Component c) => c.Transform.LocalPosition.X;

    /// <summary>
    /// At either end the location decides: from the start the call plays forward, from the end
    /// backward. A run paused half way turns round, so x goes from 5 to 2.5 in a quarter second.
    /// Each row gives the states right after the call, x after 0.25 s, and both again after 1.5 s.
    /// </summary>
    [Theory]
    [InlineData("never played", "Between/Playing/fwd", 2.5f, "End/NotPlaying/fwd", 10f)]
    [InlineData("after a forward run", "Between/Playing/back", 7.5f, "Start/NotPlaying/back", 0f)]
    [InlineData("paused in a forward run", "Between/Playing/back", 2.5f, "Start/NotPlaying/back", 0f)]
    public void ReverseAnyStateAndPlayTurnsTowardsTheOtherEnd(string before, string states, float xAfterQuarter, string finalStates, float finalX)
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        TrvTweenControllerTween c = null!;
        f.BuildScene(_ => c = Controller());
        f.Step();
        if (before == "after a forward run")
        {
            c.PlayForward();
            f.StepSeconds(1.25f);
            Assert.Equal("End/NotPlaying/fwd", States(c));
        }
        else if (before == "paused in a forward run")
        {
            c.PlayForward();
            f.StepSeconds(0.5f);
            c.Pause();
            // Time passes while the run is paused, and x must still be 5 afterwards.
            f.StepSeconds(0.5f);
            Assert.Equal(5f, X(c), 4);
        }

        c.ReverseAnyStateAndPlay();
        Assert.Equal(states, States(c));
        f.StepSeconds(0.25f);
        Assert.Equal(xAfterQuarter, X(c), 4);
        f.StepSeconds(1.25f);
        Assert.Equal(finalStates, States(c));
        Assert.Equal(finalX, X(c), 4);
        Assert.Empty(f.Log.Entries);
    }

    /// <summary>
    /// Playing backward needs the end as its starting point. From the start the controller
    /// therefore jumps to x 10, which counts as a completion and calls the one-shot callback inside
    /// PlayBackward, and only then plays back. The direction already reads "back" when the callback
    /// runs.
    /// </summary>
    [Fact]
    public void PlayBackwardFromTheStartCompletesFirstThenPlaysBack()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        TrvTweenControllerTween c = null!;
        f.BuildScene(_ => c = Controller());
        f.Step();
        var journal = new List<string>();
        // Notes the state at the moment of the call, which shows that the jump to the end came
        // first. The invariant culture keeps the number's text the same under any locale.
        c.SetOnComplete(() => journal.Add("one-shot at " + States(c) + " x " + X(c).ToString(System.Globalization.CultureInfo.InvariantCulture)));

        c.PlayBackward();
        Assert.Equal(new[] { "one-shot at End/NotPlaying/back x 10" }, journal);
        Assert.Equal("Between/Playing/back", States(c));
        f.StepSeconds(0.5f);
        Assert.Equal(5f, X(c), 4);
        f.StepSeconds(0.75f);
        Assert.Equal("Start/NotPlaying/back", States(c));

        c.PlayForward();
        f.StepSeconds(1.25f);
        Assert.Equal("End/NotPlaying/fwd", States(c));
        Assert.Single(journal); // called once, then cleared
    }

    /// <summary>
    /// A second PlayForward in mid-run does not continue: five frames have brought x to 6.25, and
    /// the call puts it back to 0 before another frame passes. The same call also has to work once
    /// the run has finished.
    /// </summary>
    [Fact]
    public void ASecondPlayForwardRestartsFromTheStart()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        TrvTweenControllerTween c = null!;
        f.BuildScene(_ => c = Controller());
        f.Step();
        c.PlayForward();
        f.StepSeconds(0.625f);
        Assert.Equal(6.25f, X(c), 4);
        c.PlayForward();
        Assert.Equal(0f, X(c));
        Assert.Equal("Between/Playing/fwd", States(c));
        f.StepSeconds(0.25f);
        Assert.Equal(2.5f, X(c), 4);
        f.StepSeconds(1f);
        Assert.Equal("End/NotPlaying/fwd", States(c));
        c.PlayForward(); // auto-kill is off: the tween survives its completion
        f.StepSeconds(0.5f);
        Assert.Equal(5f, X(c), 4);
    }

    /// <summary>
    /// PlayForward, Pause, MyTween and the first frames all come before Runs is read, and together
    /// they may prepare just once. The built tween ends at the canvas width, which the size
    /// preprocessor supplies, so preprocessing has to come before the build or the tween would keep
    /// another target.
    /// </summary>
    [Fact]
    public void PreparationRunsOnceWithThePreprocessorsBeforeTheTweenIsBuilt()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        var journal = new List<string>();
        TrvTweenControllerTween c = null!;
        TweenComponent slide = null!;
        ProbePreprocessor probe = null!;
        EventProbe editorListener = null!;
        Canvas canvas = null!;
        f.BuildScene(_ =>
        {
            canvas = new SceneObject("Canvas", true).AddComponent<Canvas>();
            var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1080f, 1920f);
            var badge = new SceneObject("Badge", true);
            badge.Transform.SetParent(canvas.Transform, false);
            editorListener = badge.AddComponent<EventProbe>();
            slide = badge.AddComponent<TweenComponent>();
            slide.AnimationType = TweenAnimationType.AnchoredPosition;
            slide.Ease = Ease.Linear;
            slide.HasOnComplete = true;
            // Bound as content would bind it, before the controller prepares. The zero hit count
            // at the end shows that the controller takes this event over.
            slide.OnComplete.Bind(editorListener.Hit);
            var size = badge.AddComponent<TrvTweenPreprocessorCanvasSize>();
            // Called once the badge is under the canvas. ReferenceCanvas is not set here, yet the
            // assert after the build expects it to be found.
            size.EditorReset();
            size.TweenAnimation = slide;
            probe = badge.AddComponent<ProbePreprocessor>();
            probe.Journal = journal;
            c = badge.AddComponent<TrvTweenControllerTween>();
            c.EditorReset();
            c.PrepareLocation = TrvTweenControllerBase.TrvTweenPrepareLocation.BeforeFirstFrame;
            c.PreprocessorList.Add(probe);
            c.PreprocessorList.Add(size);
        });
        Assert.Equal(0, probe.Runs); // not yet: it prepares before its first frame
        Assert.Same(canvas, ((TrvTweenPreprocessorCanvasSize)c.PreprocessorList[1]).ReferenceCanvas);

        c.PlayForward();
        c.Pause();
        _ = c.MyTween;
        f.Step(3);
        c.Resume();
        Assert.Equal(1, probe.Runs);
        // Read from the live canvas and not written as a number, since the scaler derives it from
        // the screen size.
        var width = canvas.RectTransform!.Rect.Width;
        Assert.True(width > 0f);
        var built = Assert.IsType<Tweener<Vector2>>(c.MyTween);
        Assert.Equal(new Vector2(width, 0f), built.EndValue);
        // Controller and component must hold the same tween object; with two, pausing one would
        // leave the other running.
        Assert.Same(built, slide.Tween);

        f.StepSeconds(1.25f);
        Assert.Equal("End/NotPlaying/fwd", States(c));
        Assert.Equal(0, editorListener.Hits); // the completion event now calls only the controller
        Assert.Equal(new[] { "preprocess Badge" }, journal);
    }

    /// <summary>
    /// Three controller kinds and four misuses make 12 cases. A controller that has not played can
    /// be neither paused, resumed nor reversed, and a playing one cannot be resumed.
    /// </summary>
    public static IEnumerable<object[]> Misuses()
    {
        foreach (var kind in new[] { "base", "standalone", "component" })
        {
            yield return new object[] { kind, "pause", "Cannot pause non-playing" };
            yield return new object[] { kind, "resume", "Cannot resume non-paused" };
            yield return new object[] { kind, "resume while playing", "Cannot resume non-paused" };
            yield return new object[] { kind, "reverse", "Cannot reverse non-playing" };
        }
    }

    /// <summary>
    /// A refused call logs its one error and leaves state and motion as they were. In the playing
    /// case two frames bring x to 2.5, and two more after the refused resume bring it to 5, so the
    /// run goes on undisturbed. In the other cases x stays put.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misuses))]
    public void MisuseLogsItsErrorAndChangesNothing(string kind, string misuse, string error)
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        Behaviour controller = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Panel");
            Move(o);
            controller = kind switch
            {
                "base" => o.AddComponent<TrvTweenControllerTween>(),
                "standalone" => o.AddComponent<TrvTweenControllerTweenStandalone>(),
                _ => o.AddComponent<TrvTweenController>(),
            };
            controller.EditorReset();
            if (controller is TrvTweenController plain) plain.PrepareTween();
        });
        f.Step();
        // The variable is typed as Behaviour, so the play and state members are looked up by name
        // at run time. Renaming one of them breaks this test when it runs, not when it is built.
        dynamic c = controller;
        if (misuse == "resume while playing")
        {
            c.PlayForward();
            f.Step(2);
        }
        string before = c.LocationState + "/" + c.PlaybackState + "/" + c.IsForward;
        float x = X(controller);
        switch (misuse)
        {
            case "pause": c.Pause(); break;
            case "reverse": c.ReverseDirection(); break;
            default: c.Resume(); break;
        }
        Assert.Equal(new[] { error }, f.Errors);
        Assert.Equal(before, c.LocationState + "/" + c.PlaybackState + "/" + c.IsForward);
        f.Step(2);
        Assert.Equal(misuse == "resume while playing" ? x + 2.5f : x, X(controller), 4);
    }

    /// <summary>
    /// Paused at x 5, the reversed run needs 0.5 s to reach 0, and 0.75 s are stepped. SetToEnd
    /// then moves the target without touching the direction, which stays False.
    /// </summary>
    [Theory]
    [InlineData("standalone")]
    [InlineData("component")]
    public void StandaloneControllersRunForwardBackAndAgain(string kind)
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        Behaviour controller = null!;
        TweenComponent tween = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Panel");
            tween = Move(o);
            controller = kind == "standalone" ? o.AddComponent<TrvTweenControllerTweenStandalone>() : o.AddComponent<TrvTweenController>();
            controller.EditorReset();
            if (controller is TrvTweenController plain) plain.PrepareTween();
        });
        dynamic c = controller;
        f.Step();
        Assert.Equal(0f, X(controller));
        c.PlayForward();
        f.StepSeconds(0.5f);
        c.Pause();
        c.ReverseAnyStateAndPlay();
        Assert.Equal("Between/Playing/False", c.LocationState + "/" + c.PlaybackState + "/" + c.IsForward);
        f.StepSeconds(0.75f);
        Assert.Equal("Start/NotPlaying/False", c.LocationState + "/" + c.PlaybackState + "/" + c.IsForward);
        c.SetToEnd();
        Assert.Equal(10f, X(controller), 4);
        Assert.Equal("End/NotPlaying/False", c.LocationState + "/" + c.PlaybackState + "/" + c.IsForward);
        // The direction is already backward here, yet x goes from 10 down to 7.5. At an end the
        // location decides; the flag is not simply flipped.
        c.ReverseAnyStateAndPlay();
        f.StepSeconds(0.25f);
        Assert.Equal(7.5f, X(controller), 4);
        // Called in mid-run, so it has to stop the playback as well as move the target.
        c.SetToStart();
        Assert.Equal(0f, X(controller), 4);
        Assert.Equal("Start/NotPlaying/False", c.LocationState + "/" + c.PlaybackState + "/" + c.IsForward);
        Assert.Empty(f.Log.Entries);
    }

    /// <summary>
    /// The error comes while the scene is being built, before any frame is stepped, and carries the
    /// controller as its context.
    /// </summary>
    [Fact]
    public void TheComponentDrivenControllerWithoutItsTweenLogsWhenCreated()
    {
        using var f = new HeadlessFixture();
        TrvTweenController c = null!;
        f.BuildScene(_ => c = new SceneObject("Lonely Panel").AddComponent<TrvTweenController>());
        var entry = Assert.Single(f.Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("No MyTweenAnimation assigned on this object \"Lonely Panel\"", entry.Message);
        Assert.Same(c, entry.Context);
    }

    /// <summary>
    /// Two moves of 1 s each, to 4 and to 8. Joined, they run together and stand at 2 and 4 after
    /// 0.5 s. Appended, the second waits for the first, so they stand at 2 and 0 and the whole
    /// takes 2 s.
    /// </summary>
    [Theory]
    [InlineData(TrvTweenListToSequenceType.Join, 1f)]
    [InlineData(TrvTweenListToSequenceType.Append, 2f)]
    public void TheSequenceControllerJoinsOrAppendsItsTweens(TrvTweenListToSequenceType type, float length)
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        TrvTweenControllerSequence c = null!;
        SceneObject a = null!, b = null!;
        f.BuildScene(_ =>
        {
            c = new SceneObject("Panel").AddComponent<TrvTweenControllerSequence>();
            c.SequenceType = type;
            a = new SceneObject("A");
            b = new SceneObject("B");
            c.MyTweenAnimationList.Add(Move(a, 4f));
            c.MyTweenAnimationList.Add(Move(b, 8f));
        });
        f.Step(2);
        Assert.Equal(0f, X(a.Transform));
        c.PlayForward();
        f.StepSeconds(0.5f);
        Assert.Equal(2f, X(a.Transform), 4);
        Assert.Equal(type == TrvTweenListToSequenceType.Join ? 4f : 0f, X(b.Transform), 4);
        // The rest of the run plus one spare frame: 0.625 s when joined, 1.625 s when appended.
        f.StepSeconds(length - 0.5f + Dt);
        Assert.Equal("End/NotPlaying/fwd", States(c));
        Assert.Equal(8f, X(b.Transform), 4);

        c.PlayBackward();
        f.StepSeconds(length + Dt);
        Assert.Equal("Start/NotPlaying/back", States(c));
        Assert.Equal(0f, X(a.Transform), 4);
        Assert.Equal(0f, X(b.Transform), 4);
        // Losing a target after the run must not make later frames log anything.
        EngineObject.Destroy(a);
        f.Step(2);
        Assert.Empty(f.Log.Entries);
    }

    /// <summary>
    /// The button sits on its own object, so a test can hide it without hiding the panel it
    /// controls. One frame is stepped before the first press.
    /// </summary>
    private static (TrvTweenButtonDown button, TrvTweenControllerTween controller, UIBlockManager block) ButtonScene(HeadlessFixture f, bool stoppable)
    {
        TrvTweenButtonDown button = null!;
        TrvTweenControllerTween controller = null!;
        UIBlockManager block = null!;
        f.BuildScene(_ =>
        {
            block = new SceneObject("UIBlockManager").AddComponent<UIBlockManager>();
            controller = Controller();
            button = new SceneObject("Button").AddComponent<TrvTweenButtonDown>();
            button.TrvTweenController = controller;
            button.IsStoppableOnClickWhileProcessing = stoppable;
        });
        f.Step();
        return (button, controller, block);
    }

    private static void Press(TrvTweenButtonDown button) => button.OnPointerDown(new PointerEventData(null));

    /// <summary>
    /// Attach it before the first press. Button events and block changes share one list, so their
    /// order against each other can be checked.
    /// </summary>
    private static List<string> Journal(TrvTweenButtonDown button, UIBlockManager block)
    {
        var journal = new List<string>();
        button.OnPointerDownEventStarted.AddListener(() => journal.Add("started"));
        button.OnPointerDownEventCompleted.AddListener(() => journal.Add("completed"));
        block.OnActiveChanged.AddListener(on => journal.Add(on ? "block on" : "block off"));
        return journal;
    }

    /// <summary>
    /// The second press stops the run: x returns to 0 at once, the direction stays forward and no
    /// "completed" follows. The block was raised by the test and not by the button, so it has to
    /// survive both runs; the only "block on" in the journal is the test's own.
    /// </summary>
    [Fact]
    public void AStoppableButtonPressedMidRunRewindsWithoutCompletingAndLeavesAnotherOwnersBlock()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        var (button, controller, block) = ButtonScene(f, stoppable: true);
        var journal = Journal(button, block);
        block.IsActive = true; // raised by someone else

        Press(button);
        f.StepSeconds(0.5f);
        Assert.Equal(5f, X(controller), 4);
        Press(button);
        Assert.Equal(0f, X(controller));
        Assert.Equal("Start/NotPlaying/fwd", States(controller));
        f.StepSeconds(1.5f);
        Assert.Equal(0f, X(controller));
        Assert.True(block.IsActive);
        Assert.Equal(new[] { "block on", "started" }, journal);

        Press(button); // a new run after the stop
        f.StepSeconds(1.25f);
        Assert.Equal(new[] { "block on", "started", "started", "completed" }, journal);
        Assert.Empty(f.Log.Entries);
    }

    /// <summary>
    /// The press at 0.5 s is ignored, which shows in x: 5 right after it and 7.5 a quarter second
    /// later, neither rewound nor restarted. The block is lifted before "completed" is raised, so
    /// listeners to that event find input free again.
    /// </summary>
    [Fact]
    public void ANonStoppableButtonIgnoresPressesAndHoldsTheBlockUntilCompletion()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        var (button, controller, block) = ButtonScene(f, stoppable: false);
        var journal = Journal(button, block);

        Press(button);
        Assert.True(block.IsActive);
        f.StepSeconds(0.5f);
        Press(button);
        Assert.Equal(5f, X(controller), 4);
        f.StepSeconds(0.25f);
        Assert.Equal(7.5f, X(controller), 4);
        Assert.True(block.IsActive);
        f.StepSeconds(0.5f);
        Assert.False(block.IsActive);
        Assert.False(button._isInProcessing);
        Assert.Equal(new[] { "block on", "started", "block off", "completed" }, journal);
    }

    /// <summary>
    /// Hiding the button has to release the block it raised, or input would stay blocked. The
    /// abandoned run raises no "completed", while the next one gives the full set of events.
    /// </summary>
    [Fact]
    public void AButtonHiddenMidRunLiftsItsBlockAndWorksWhenShownAgain()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        var (button, controller, block) = ButtonScene(f, stoppable: false);
        var journal = Journal(button, block);
        Press(button);
        f.StepSeconds(0.5f);
        button.SceneObject.SetActive(false);
        Assert.False(block.IsActive);
        f.StepSeconds(1f);
        button.SceneObject.SetActive(true);
        Press(button);
        Assert.True(block.IsActive);
        f.StepSeconds(1.25f);
        Assert.Equal(new[] { "block on", "started", "block off", "block on", "started", "block off", "completed" }, journal);
    }

    /// <summary>
    /// Without a tween the controller logs an error, goes to its end and completes inside the
    /// press. The four events keep their usual order although no frame passes, so the button has to
    /// cope with a completion that arrives while it is still handling the pointer event.
    /// </summary>
    [Fact]
    public void ARunWithNothingToPlayEndsWithinThePress()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        TrvTweenButtonDown button = null!;
        UIBlockManager block = null!;
        f.BuildScene(_ =>
        {
            block = new SceneObject("UIBlockManager").AddComponent<UIBlockManager>();
            var empty = new SceneObject("Empty").AddComponent<TrvTweenControllerTween>();
            button = new SceneObject("Button").AddComponent<TrvTweenButtonDown>();
            button.TrvTweenController = empty;
            button.IsStoppableOnClickWhileProcessing = false;
        });
        var journal = Journal(button, block);
        Press(button);
        Assert.Equal(new[] { "block on", "started", "block off", "completed" }, journal);
        Assert.Equal("End/NotPlaying/fwd", States(button.TrvTweenController!));
        Assert.Equal(new[] { "TrvTweenControllerTween - no tween to control on \"Empty\"" }, f.Errors);
    }

    /// <summary>
    /// The block is up as soon as Execute returns, still up at 0.75 s and gone once the 1 s run is
    /// over. OnComplete is called once, and not before the end.
    /// </summary>
    [Fact]
    public void TheBlockControllerBlocksInputWhileItsTweenPlays()
    {
        using var f = new HeadlessFixture { FrameDelta = Dt };
        TrvTweenBlockController blocker = null!;
        UIBlockManager block = null!;
        EventProbe done = null!;
        f.BuildScene(_ =>
        {
            block = new SceneObject("UIBlockManager").AddComponent<UIBlockManager>();
            var c = Controller();
            blocker = c.SceneObject.AddComponent<TrvTweenBlockController>();
            blocker.EditorReset();
            done = c.SceneObject.AddComponent<EventProbe>();
            blocker.OnComplete.Bind(done.Hit);
        });
        f.Step();
        blocker.Execute();
        Assert.True(block.IsActive);
        f.StepSeconds(0.75f);
        Assert.True(block.IsActive);
        Assert.Equal(0, done.Hits);
        f.StepSeconds(0.5f);
        Assert.False(block.IsActive);
        Assert.Equal(1, done.Hits);
    }
}

/// <summary>
/// A behaviour whose Hit method can be bound to a component's event; Hits then tells how often that
/// event was raised.
/// </summary>
public sealed class EventProbe : Behaviour
{
    public int Hits;
    public void Hit() => Hits++;
}
