/*
 * Drives an input manager with scripted mouse and finger input and compares the touch calls it
 * receives with an expected journal. Each test builds a scene, steps one frame, starts play
 * through Setup or the game flow, and notes the current frame count in FirstFrame before it queues
 * the script whose calls it compares. JournalInputManager labels its entries with frames counted
 * from FirstFrame, so an action without a delay lands in f1 and one with delay 3 in f4. Frames
 * that should not count have to be stepped before FirstFrame is set.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class InputManagerTrackingTests
{
    /// <summary>
    /// Configure runs while the scene is built, AfterSetup right after Setup and before the script.
    /// Interface both builds the strip and turns on the pointer check. Frames has to reach one past
    /// the last delay: a release with delay 4 falls in f5, so 5 is the least, and 6 also shows that
    /// nothing follows.
    /// </summary>
    public sealed record TrackCase(
        Action<JournalInputManager>? Configure,
        bool Interface,
        Action<JournalInputManager>? AfterSetup,
        Action<ScriptedInputSource> Script,
        int Frames,
        string[] Expected);

    /// <summary>
    /// Lies left of the interface strip, so a press here is on free screen.
    /// </summary>
    private static readonly Vector2 A = new(50f, 50f);

    // Screen x 200..300 is an interface object when the case asks for one.
    private static readonly Dictionary<string, TrackCase> s_cases = new()
    {
        ["a press and release within one frame is a began, then an ended"] = new(
            null, false, null,
            s => s.QuickClick(A),
            3, new[] { "f1 began (50,50)", "f2 ended (50,50)" }),
        ["the same with the end-over-interface option"] = new(
            m => m.EndTouchOnPointerOverObjects = true, false, null,
            s => s.QuickClick(A),
            3, new[] { "f1 began (50,50)", "f2 ended (50,50)" }),
        ["a held mouse moves every frame, standing still too"] = new(
            null, false, null,
            s => s.MoveTo(A).PressButton(0).MoveTo(new Vector2(60f, 50f), 1).ReleaseButton(0, 3),
            5, new[] { "f1 began (50,50)", "f2 moved (60,50)", "f3 moved (60,50)", "f4 ended (60,50)" }),
        ["over an interface object the touch pauses and goes on when it leaves"] = new(
            null, true, null,
            s => s.MoveTo(new Vector2(100f, 50f)).PressButton(0).MoveTo(new Vector2(250f, 50f), 1).MoveTo(new Vector2(260f, 50f), 2)
                .MoveTo(new Vector2(350f, 50f), 3).ReleaseButton(0, 4),
            6, new[] { "f1 began (100,50)", "f4 moved (350,50)", "f5 ended (350,50)" }),
        ["with the end option a mouse touch ends once over the object and never resumes"] = new(
            m => m.EndTouchOnPointerOverObjects = true, true, null,
            s => s.MoveTo(new Vector2(100f, 50f)).PressButton(0).MoveTo(new Vector2(250f, 50f), 1).MoveTo(new Vector2(260f, 50f), 2)
                .MoveTo(new Vector2(350f, 50f), 3).ReleaseButton(0, 4),
            6, new[] { "f1 began (100,50)", "f2 ended (250,50)" }),
        ["with the end option a finger ends every frame over the object and moves on without a new began"] = new(
            m => m.EndTouchOnPointerOverObjects = true, true, null,
            s => s.TouchBegan(1, new Vector2(100f, 50f)).TouchMoved(1, new Vector2(250f, 50f), 1)
                .TouchMoved(1, new Vector2(350f, 50f), 3).TouchEnded(1, new Vector2(350f, 50f), 4),
            6, new[] { "f1 began (100,50)", "f2 ended (250,50)", "f3 ended (250,50)", "f4 moved (350,50)", "f5 ended (350,50)" }),
        ["a resting finger gives nothing and a cancelled one no end"] = new(
            null, false, null,
            s => s.TouchBegan(1, A).TouchMoved(1, new Vector2(70f, 50f), 2).TouchCanceled(1, new Vector2(70f, 50f), 3),
            6, new[] { "f1 began (50,50)", "f3 moved (70,50)" }),
        ["the mouse wins over a finger; the finger counts in frames the mouse gives nothing"] = new(
            null, false, null,
            s => s.MoveTo(A).PressButton(0).TouchBegan(1, new Vector2(400f, 400f)).TouchMoved(1, new Vector2(410f, 400f), 1)
                .ReleaseButton(0, 2).TouchMoved(1, new Vector2(420f, 400f), 3),
            5, new[] { "f1 began (50,50)", "f2 moved (50,50)", "f3 ended (50,50)", "f4 moved (420,400)" }),
        ["after a resume with the wait option the current touch is swallowed up to its end"] = new(
            m => m.ShouldWaitForUpResume = true, false, m => { m.Pause(); m.Resume(); },
            s => s.MoveTo(A).PressButton(0).MoveTo(new Vector2(60f, 50f), 1).ReleaseButton(0, 2).PressButton(0, 4),
            5, new[] { "f5 began (60,50)" }),
        ["after a resume without the wait option the touch goes through"] = new(
            null, false, m => { m.Pause(); m.Resume(); },
            s => s.MoveTo(A).PressButton(0).ReleaseButton(0, 1),
            3, new[] { "f1 began (50,50)", "f2 ended (50,50)" }),
        ["while paused nothing is tracked, not even the track call"] = new(
            m => m.TraceTrack = true, false, m => m.Pause(),
            s => s.MoveTo(A).PressButton(0),
            2, Array.Empty<string>()),
        ["the track call follows every frame, with or without a touch"] = new(
            m => m.TraceTrack = true, false, null,
            s => s.QuickClick(A, delay: 1),
            3, new[] { "f1 track False", "f2 began (50,50)", "f2 track True", "f3 ended (50,50)", "f3 track True" }),
    };

    /// <summary>
    /// Hands out only the names; the test looks each record up again. The table is filled through
    /// the indexer, so a second case with the same name would silently replace the first instead of
    /// failing.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var name in s_cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Touch_calls_follow_the_pointer(string name)
    {
        var c = s_cases[name];
        using var f = new HeadlessFixture();
        JournalInputManager m = null!;
        f.BuildScene(_ =>
        {
            if (c.Interface) InputTestKit.InterfaceStrip();
            m = new SceneObject("Input").AddComponent<JournalInputManager>();
            // Set in both directions because the check is on by default, as the last test shows.
            // Left on without the strip's event system, it would log an error and fail the final
            // assertion.
            m.CheckPointerOverObjects = c.Interface;
            c.Configure?.Invoke(m);
        });
        f.Step();
        // The scene has no game flow to call Setup, so it is called by hand; AfterSetup then
        // pauses or resumes a manager that is already set up.
        m.Setup();
        c.AfterSetup?.Invoke(m);
        // No step lies between here and the script, so its actions without a delay fall in f1 even
        // after a pause and resume.
        m.FirstFrame = Time.FrameCount;
        c.Script(f.Input());
        f.Step(c.Frames);
        Assert.Equal(c.Expected, m.Journal);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Both rows play the same script: a drag from f2 to f4 and a click in f6 and f7. With the
    /// wait, the drag leaves no entry, its release in f4 ends the wait, and the click comes through
    /// with its own began. The drag starts only after the setup, so the wait also takes a touch
    /// that was not yet down when play began.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "f6 began (80,50)", "f7 ended (80,50)" })]
    [InlineData(false, new[] { "f2 began (50,50)", "f3 moved (60,50)", "f4 ended (60,50)", "f6 began (80,50)", "f7 ended (80,50)" })]
    public void After_a_setup_from_the_menu_the_next_touch_is_swallowed_up_to_its_end(bool waitForUp, string[] expected)
    {
        using var f = new HeadlessFixture();
        JournalInputManager m = null!;
        GameLogic logic = null!;
        f.BuildScene(_ =>
        {
            m = new SceneObject("Input").AddComponent<JournalInputManager>();
            m.CheckPointerOverObjects = false;
            m.ShouldWaitForUpSetup = waitForUp;
            logic = InputTestKit.Flow(m);
        });
        f.Step();
        m.FirstFrame = Time.FrameCount;
        logic.ChangeState<GameStateSetup>(); // the menu's start button, released before this
        // No step lies between, so the setup state has to move on to gameplay inside the
        // ChangeState call itself.
        Assert.IsType<GameStateGameplay>(logic.CurrentState);
        f.Input().MoveTo(A, 1).PressButton(0, 1).MoveTo(new Vector2(60f, 50f), 2).ReleaseButton(0, 3)
            .MoveTo(new Vector2(80f, 50f), 5).QuickClick(new Vector2(80f, 50f), delay: 5);
        f.Step(8);
        Assert.Equal(expected, m.Journal);
    }

    /// <summary>
    /// ShouldWaitForUpSetup keeps its default. The first setup follows the menu and arms the wait;
    /// the second follows the post-result state, and a click right after it must give both calls.
    /// The journal is not cleared in between, so it also proves that the first click left nothing.
    /// </summary>
    [Fact]
    public void A_setup_that_did_not_come_from_the_menu_does_not_wait()
    {
        using var f = new HeadlessFixture();
        JournalInputManager m = null!;
        GameLogic logic = null!;
        f.BuildScene(_ =>
        {
            m = new SceneObject("Input").AddComponent<JournalInputManager>();
            m.CheckPointerOverObjects = false;
            logic = InputTestKit.Flow(m);
        });
        f.Step();
        logic.ChangeState<GameStateSetup>();
        f.Step(2);
        f.Input().QuickClick(A); // swallowed: it ends the wait armed after the menu
        f.Step(3);
        GameplayManager.Instance!.GameWon();
        logic.ChangeState<GameStatePostOver>();
        f.Step(2); // the post-result state moves on to a new setup by itself
        Assert.IsType<GameStateGameplay>(logic.CurrentState);
        m.FirstFrame = Time.FrameCount;
        f.Input().QuickClick(A);
        f.Step(3);
        Assert.Equal(new[] { "f1 began (50,50)", "f2 ended (50,50)" }, m.Journal);
    }

    /// <summary>
    /// The wait is lifted while the button is down: the press in f1 is swallowed, and f2 and f3
    /// then give a move and an end with no began before them. A receiver has to cope with that.
    /// </summary>
    [Fact]
    public void Stopping_the_wait_by_hand_lets_the_current_touch_through()
    {
        using var f = new HeadlessFixture();
        JournalInputManager m = null!;
        f.BuildScene(_ =>
        {
            m = new SceneObject("Input").AddComponent<JournalInputManager>();
            m.CheckPointerOverObjects = false;
            m.ShouldWaitForUpResume = true;
        });
        f.Step();
        m.Setup();
        m.Pause();
        m.Resume();
        m.FirstFrame = Time.FrameCount;
        f.Input().MoveTo(A).PressButton(0).MoveTo(new Vector2(60f, 50f), 1).ReleaseButton(0, 2);
        f.Step();
        m.PreventWaitingForUp();
        f.Step(2);
        Assert.Equal(new[] { "f2 moved (60,50)", "f3 ended (60,50)" }, m.Journal);
    }

    [Fact]
    public void Checking_the_interface_without_an_event_system_reports_once_and_lets_touches_through()
    {
        using var f = new HeadlessFixture();
        JournalInputManager m = null!;
        // CheckPointerOverObjects is left at its default and no event system is built. Three
        // frames are stepped but a single error is expected, so the report must not repeat per
        // frame.
        f.BuildScene(_ => m = new SceneObject("Input").AddComponent<JournalInputManager>());
        f.Step();
        m.Setup();
        m.FirstFrame = Time.FrameCount;
        f.Input().QuickClick(A);
        f.Step(3);
        Assert.Equal(new[] { "f1 began (50,50)", "f2 ended (50,50)" }, m.Journal);
        Assert.Single(f.Errors);
        Assert.Contains("no EventSystem", f.Errors[0]);
    }
}
