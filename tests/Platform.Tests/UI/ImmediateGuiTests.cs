using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests.UI;

/// <summary>The immediate-mode GUI pass: who is called, what it records and when a button counts as clicked.</summary>
public class ImmediateGuiTests
{
    private sealed class TwoButtons : Behaviour
    {
        public readonly List<string> Clicks = new();
        public int Passes;

        protected override void OnGUI()
        {
            Passes++;
            if (ImmediateGui.Button(new Rect(10, 10, 200, 30), "Top")) Clicks.Add("Top");
            if (ImmediateGui.Button(new Rect(10, 50, 200, 30), "Below")) Clicks.Add("Below");
        }
    }

    // Game-screen pixels have their origin at the bottom left; the GUI's at the top left.
    private static Vector2 Screen(float x, float yFromTop) => new(x, ScreenState.DefaultHeight - yFromTop);

    private static (HeadlessFixture f, TwoButtons gui) Rig()
    {
        var f = new HeadlessFixture();
        TwoButtons? gui = null;
        f.BuildScene(_ => gui = new SceneObject("Gui").AddComponent<TwoButtons>());
        f.Step();
        return (f, gui!);
    }

    public static TheoryData<float, float, float, float, string> Presses => new()
    {
        // press x, y (from the top), release x, y, clicked
        { 20, 20, 20, 20, "Top" },
        { 100, 60, 150, 70, "Below" },
        { 20, 20, 20, 60, "" },      // pressed on one, released on the other
        { 300, 20, 20, 20, "" },     // pressed outside
        { 20, 45, 20, 45, "" },      // the gap between them
        { 20, 939, 20, 939, "" },    // the same height counted from the bottom
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_is_a_release_over_the_button_it_was_pressed_over(float px, float py, float rx, float ry, string clicked)
    {
        var (f, gui) = Rig();
        using var _ = f;
        f.Input().MoveTo(Screen(px, py)).PressButton(0).MoveTo(Screen(rx, ry), 1).ReleaseButton(0, 1);
        f.Step(4);
        Assert.Equal(clicked, string.Join(",", gui.Clicks));
    }

    [Fact]
    public void The_pass_records_the_buttons_of_the_frame_and_shows_the_one_held()
    {
        var (f, gui) = Rig();
        using var _ = f;
        f.Input().MoveTo(Screen(20, 60)).PressButton(0);
        f.Step();
        var buttons = f.Runtime.Gui.Buttons;
        Assert.Equal(new[] { "Top", "Below" }, buttons.Select(b => b.Text));
        Assert.Equal(new Rect(10, 50, 200, 30), buttons[1].Rect);
        Assert.False(buttons[0].Held);
        Assert.True(buttons[1].Held && buttons[1].Hover);
        Assert.False(f.Runtime.Gui.InPass);
    }

    [Fact]
    public void Disabled_behaviours_are_not_called_and_buttons_outside_the_pass_do_nothing()
    {
        var (f, gui) = Rig();
        using var _ = f;
        int before = gui.Passes;
        gui.Enabled = false;
        f.Step(2);
        Assert.Equal(before, gui.Passes);
        Assert.Empty(f.Runtime.Gui.Buttons);
        gui.Enabled = true;
        f.Step();
        Assert.Equal(before + 1, gui.Passes);
        Assert.False(ImmediateGui.Button(new Rect(0, 0, 1000, 1000), "Outside"));
    }
}
