using Platform;
using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>The desktop input source's mapping from what the window reports to the runtime's input feed.</summary>
public class InputMappingTests
{
    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(false, true, true, 1)]  // pressed and still down
    [InlineData(false, true, false, 2)] // pressed and released between two polls
    [InlineData(false, false, true, 0)] // down without a press (a lock key, focus gained while held)
    [InlineData(true, false, true, 0)]
    [InlineData(true, false, false, 1)]
    [InlineData(true, true, true, 2)]   // released and pressed again between two polls
    [InlineData(true, true, false, 3)]
    public void Each_change_since_the_last_poll_is_counted(bool held, bool pressed, bool down, int changes)
    {
        Assert.Equal(changes, DesktopInputSource.ChangeCount(held, pressed, down));
    }

    // A click and a key tap that both began and ended between two polls read as down that frame and up the next.
    [Fact]
    public void A_press_and_release_between_two_polls_reads_as_down_then_up()
    {
        var runtime = new Runtime();
        try
        {
            var source = new MappedSource();
            runtime.Input.Source = source;
            var journal = new List<string>();

            source.Next = (pressed: true, down: false);
            for (int frame = 0; frame < 3; frame++)
            {
                runtime.Step(1f / 60f);
                var input = runtime.Input;
                journal.Add(frame + ": mouse " + input.GetMouseButtonDown(0) + "/" + input.GetMouseButton(0) + "/" + input.GetMouseButtonUp(0)
                            + " key " + input.GetKeyDown(KeyCode.Escape) + "/" + input.GetKey(KeyCode.Escape) + "/" + input.GetKeyUp(KeyCode.Escape));
                source.Next = (pressed: false, down: false);
            }

            Assert.Equal(new[]
            {
                "0: mouse True/True/False key True/True/False",
                "1: mouse False/False/True key False/False/True",
                "2: mouse False/False/False key False/False/False",
            }, journal);
        }
        finally { runtime.Dispose(); }
    }

    // Server presses arrive up to one poll before or after the window's own; only unmatched ones are lost clicks.
    public static TheoryData<string, (int server, bool window)[], int[]> ServerAndWindowPresses => new()
    {
        { "a tap the window missed", new[] { (1, false), (0, false), (0, false) }, new[] { 0, 1, 0 } },
        { "both see it in one poll", new[] { (1, true), (0, false) }, new[] { 0, 0 } },
        { "the window sees it a poll later", new[] { (1, false), (0, true), (0, false) }, new[] { 0, 0, 0 } },
        { "the server reports it a poll later", new[] { (0, true), (1, false), (0, false) }, new[] { 0, 0, 0 } },
        { "a missed tap then a seen press", new[] { (1, false), (1, false), (0, true), (0, false) }, new[] { 0, 1, 0, 0 } },
        { "two taps inside one poll count once each", new[] { (2, false), (0, false) }, new[] { 0, 2 } },
        { "no server events at all", new[] { (0, true), (0, false), (0, true) }, new[] { 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(ServerAndWindowPresses))]
    public void Clicks_lost_by_the_window_are_found_from_the_server_presses(string what, (int server, bool window)[] polls, int[] lost)
    {
        var detector = new LostClickDetector();
        var found = new int[polls.Length];
        for (int i = 0; i < polls.Length; i++) found[i] = detector.Update(polls[i].server, polls[i].window);
        Assert.True(lost.SequenceEqual(found), what + ": " + string.Join(",", found));
    }

    // Feeds one poll's report through the same mapping the window source uses.
    private sealed class MappedSource : IInputSource
    {
        public (bool pressed, bool down) Next;
        private bool _button, _key;

        public void Poll(InputFeed feed)
        {
            DesktopInputSource.FeedButton(feed, 0, ref _button, DesktopInputSource.ChangeCount(_button, Next.pressed, Next.down));
            DesktopInputSource.FeedKey(feed, KeyCode.Escape, ref _key, DesktopInputSource.ChangeCount(_key, Next.pressed, Next.down));
        }
    }
}
